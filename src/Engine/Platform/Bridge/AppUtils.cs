using System.Net.NetworkInformation;

namespace Moonhost.Engine;

/// <summary>
/// Desktop stand-in of the Java utility class "com.apputils.apputils.AppUtils": battery level and
/// network type read from this machine.
/// </summary>
public static class AppUtils
{
    public const string JavaName = "com.apputils.apputils.AppUtils";

    /// <summary>Network codes of the Java side: 1 Wi-Fi, 2 to 5 the mobile generations, anything else unknown.</summary>
    public const int NetworkWifi = 1;
    public const int NetworkUnknown = 0;

    private const string PowerSupplyRoot = "/sys/class/power_supply";

    /// <summary>Battery charge 0 to 100; 100 when the machine has no battery.</summary>
    public static int GetBatteryPercentage() => ReadBatteryPercentage(PowerSupplyRoot);

    /// <summary>A machine on any working interface counts as Wi-Fi: desktops have no carrier network.</summary>
    public static int GetNetWorkState()
    {
        foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (adapter.OperationalStatus == OperationalStatus.Up
                && adapter.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                return NetworkWifi;
        }
        return NetworkUnknown;
    }

    /// <summary>The first battery's capacity under <paramref name="root"/>, clamped to 0..100; 100 without one.</summary>
    public static int ReadBatteryPercentage(string root)
    {
        if (!Directory.Exists(root))
            return 100;
        foreach (var supply in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
        {
            if (ReadTrimmed(Path.Combine(supply, "type")) != "Battery")
                continue;
            if (int.TryParse(ReadTrimmed(Path.Combine(supply, "capacity")), out int capacity))
                return Math.Clamp(capacity, 0, 100);
        }
        return 100;
    }

    private static string? ReadTrimmed(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
