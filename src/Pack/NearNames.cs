namespace Moonhost.Pack;

/// <summary>Suggests the known name closest to a misspelt one, so an error can say "did you mean".</summary>
public static class NearNames
{
    /// <summary>" (did you mean "x"?)" for the nearest of <paramref name="known"/> within a few edits, else "".</summary>
    public static string Hint(string wrong, IEnumerable<string> known)
    {
        int limit = Math.Max(1, wrong.Length / 3);
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            int d = Distance(wrong.ToLowerInvariant(), name.ToLowerInvariant());
            if (d <= limit && d < bestDistance)
            {
                best = name;
                bestDistance = d;
            }
        }
        return best is null ? "" : $" (did you mean \"{best}\"?)";
    }

    /// <summary>Edit distance where swapping two neighbouring letters counts as one edit, the commonest typo.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
