using System.Diagnostics;

namespace Moonhost.Engine;

/// <summary>
/// Finds the default font: WenQuanYi Micro Hei (Latin and CJK) shipped beside the player (a published
/// game carries it, so it runs where the font is not installed) or installed on this machine, otherwise
/// the first TrueType file fontconfig lists. The file is read once per process.
/// </summary>
public static class SystemFonts
{
    public const string PreferredPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    /// <summary>Where a published game keeps the default font, relative to the player's folder.</summary>
    public const string ShippedPath = "fonts/wqy-microhei.ttc";

    // Thread-safe (the default mode locks while it runs), so a worker may read it ahead of the first text.
    static readonly Lazy<(byte[] Data, string Name)?> s_defaultFile = new(FindDefaultFile, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts reading the default font's file (several megabytes) on a worker, so a host can overlap it
    /// with opening its window; the first text then waits for the read or finds it done. A task, not a bare
    /// work item: a failed read reaches that first text, as it would without the head start.
    /// </summary>
    public static void StartReadingDefault() => _ = Task.Run(() => s_defaultFile.Value);

    internal static Font CreateDefault()
    {
        if (s_defaultFile.Value is { } file)
            return new TrueTypeFont(file.Data, file.Name, 0);
        Log.Warning("No TrueType font was found (install fonts-wqy-microhei); text uses the fixed-metric font.");
        return new FixedMetricFont();
    }

    static (byte[], string)? FindDefaultFile()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedPath);
        string? path = File.Exists(shipped) ? shipped
            : File.Exists(PreferredPath) ? PreferredPath
            : FontconfigTrueTypeFiles().FirstOrDefault();
        return path == null ? null : (File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    static IEnumerable<string> FontconfigTrueTypeFiles()
    {
        string output;
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-list", ": file")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process == null)
                return [];
            output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return []; // fontconfig is not installed
        }
        return output.Split('\n')
            .Select(line => line.Trim().TrimEnd(':').Trim())
            .Where(p => p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(p))
            .Order(StringComparer.Ordinal);
    }
}
