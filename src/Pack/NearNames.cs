namespace Moonhost.Pack;

/// <summary>Suggests the known name closest to a misspelt one, so an error can say "did you mean".</summary>
internal static class NearNames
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

    /// <summary>Levenshtein distance: insertions, deletions and substitutions.</summary>
    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
