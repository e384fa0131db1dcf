using System.Globalization;
using System.Text;
using Moonhost.Engine;

namespace Moonhost.Player;

/// <summary>The overlay's lines for the profiler's named samples: the costliest first.</summary>
public static class ProfilerLines
{
    /// <summary>Appends one line per sample of <paramref name="samples"/>, at most <paramref name="max"/>, the
    /// most time first, and a count of the ones left out; nothing when there are none.</summary>
    public static void Append(StringBuilder text, ReadOnlySpan<ProfilerSample> samples, int max)
    {
        if (samples.IsEmpty)
            return;
        // Stable, so samples of equal time keep the order they were first used in.
        var ordered = samples.ToArray().OrderByDescending(s => s.Milliseconds).ToArray();
        var c = CultureInfo.InvariantCulture;
        text.Append("\nsamples (last frame)");
        for (int i = 0; i < ordered.Length && i < max; i++)
            text.Append(c, $"\n  {ordered[i].Name}  {ordered[i].Milliseconds:0.00} ms  x{ordered[i].Calls}");
        if (ordered.Length > max)
            text.Append(c, $"\n  … {ordered.Length - max} more");
    }
}
