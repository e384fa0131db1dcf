namespace Moonhost.Engine;

/// <summary>Settings of the platform services for one context (paths, screen simulation, switches).</summary>
public sealed class PlatformServices
{
    private string? dataPath;
    private bool dataPathReady;

    internal PlatformServices(string? packagePath, string? dataPath)
    {
        PackagePath = packagePath ?? AppContext.BaseDirectory;
        this.dataPath = dataPath;
    }

    /// <summary>The read-only application package (a zip file or a folder).</summary>
    public string PackagePath { get; set; }

    /// <summary>The writable data folder; created on first use. Default: $XDG_DATA_HOME/moonhost (or
    /// ~/.local/share/moonhost) on Linux, the local application data folder elsewhere.</summary>
    public string DataPath
    {
        get
        {
            var path = dataPath ??= DefaultDataPath();
            if (!dataPathReady)
            {
                Directory.CreateDirectory(path);
                dataPathReady = true;
            }
            return path;
        }
        set
        {
            dataPath = value;
            dataPathReady = false;
        }
    }

    /// <summary>Seconds without input before the screen may sleep; <see cref="Screen.NeverSleep"/> or
    /// <see cref="Screen.SystemSleepSetting"/>. Stored only: desktops keep their own setting.</summary>
    public int SleepTimeout { get; set; } = Screen.SystemSleepSetting;

    /// <summary>Simulated safe-area insets in pixels (left, bottom, right, top), for testing notched layouts.</summary>
    public (float Left, float Bottom, float Right, float Top) SafeAreaInsets { get; set; }

    public bool AnalyticsEnabled { get; set; } = true;

    public bool PerformanceReportingEnabled { get; set; } = true;

    /// <summary>Opens URLs for <see cref="Application.OpenUrl"/>; replaceable so tests launch nothing.</summary>
    public IUrlLauncher UrlLauncher { get; set; } = new SystemUrlLauncher();

    private static string DefaultDataPath()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var root = !string.IsNullOrEmpty(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
            return System.IO.Path.Combine(root, "moonhost");
        }
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Moonhost");
    }
}
