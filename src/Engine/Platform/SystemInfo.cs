using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Moonhost.Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>
/// What the machine is: operating system, processor, memory, graphics and an identifier of the
/// device. Read from the OS once per process (Linux: /proc and /etc/machine-id; elsewhere what the
/// runtime knows).
/// </summary>
public static class SystemInfo
{
    private static readonly Lazy<Dictionary<string, string>> CpuInfo = new(() => ReadKeyValues("/proc/cpuinfo", ':'));
    private static readonly Lazy<Dictionary<string, string>> MemInfo = new(() => ReadKeyValues("/proc/meminfo", ':'));
    private static readonly Lazy<string> UniqueId = new(MakeUniqueIdentifier);

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>"Linux", "Windows", "MacOSX" or "Other".</summary>
    public static string OperatingSystemFamily =>
        System.OperatingSystem.IsLinux() ? "Linux" : System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "MacOSX" : "Other";

    public static DeviceType DeviceType => DeviceType.Desktop;

    public static string DeviceModel => RuntimeInformation.ProcessArchitecture + " " + OperatingSystemFamily + " computer";

    public static string DeviceName => Environment.MachineName;

    /// <summary>
    /// A stable identifier of this device for this program: a digest of the OS's machine id (of the
    /// host and user names where there is none), so the machine id itself never leaves the machine.
    /// </summary>
    public static string DeviceUniqueIdentifier => UniqueId.Value;

    public static int ProcessorCount => Environment.ProcessorCount;

    public static string ProcessorType =>
        CpuInfo.Value.TryGetValue("model name", out var model) ? model : RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>Processor clock in MHz; 0 when the OS does not tell.</summary>
    public static int ProcessorFrequency =>
        CpuInfo.Value.TryGetValue("cpu MHz", out var mhz) && double.TryParse(mhz, NumberStyles.Float, CultureInfo.InvariantCulture, out double f) ? (int)f : 0;

    /// <summary>Memory of the machine in MB.</summary>
    public static int SystemMemorySize
    {
        get
        {
            if (MemInfo.Value.TryGetValue("MemTotal", out var total) && long.TryParse(total.Split(' ')[0], out long kb))
                return (int)(kb / 1024);
            return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        }
    }

    /// <summary>The window back end that draws ("raylib", "headless").</summary>
    public static string GraphicsDeviceName => EngineContext.CurrentOrNull?.Backend.Name ?? "none";

    /// <summary>Battery charge 0 to 1; 1 when the machine has no battery.</summary>
    public static float BatteryLevel => AppUtils.GetBatteryPercentage() / 100f;

    public static bool SupportsAudio => EngineContext.CurrentOrNull?.AudioDevice.IsAudible ?? false;

    private static Dictionary<string, string> ReadKeyValues(string file, char separator)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file))
                return values;
            foreach (var line in File.ReadLines(file))
            {
                int at = line.IndexOf(separator);
                if (at > 0)
                    values.TryAdd(line[..at].Trim(), line[(at + 1)..].Trim());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: the properties fall back to what the runtime knows.
        }
        return values;
    }

    private static string MakeUniqueIdentifier()
    {
        string seed;
        try
        {
            seed = File.Exists("/etc/machine-id") ? File.ReadAllText("/etc/machine-id").Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            seed = "";
        }
        if (seed.Length == 0)
            seed = Environment.MachineName + "/" + Environment.UserName;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("moonhost device id\n" + seed));
        return Convert.ToHexStringLower(digest.AsSpan(0, 16));
    }
}
