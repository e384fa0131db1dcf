using Moonhost.Engine;

namespace Moonhost.Host;

public sealed partial class NativeAppUtils
{
    private const string AppUtilsClassName = "com.apputils.apputils.AppUtils";

    private static JavaClass? jc_;

    /// <summary>"wifi", "2G" to "5G", or "none" when unreachable or unknown.</summary>
    public static string GetNetWorkState()
    {
        switch (Application.InternetReachability)
        {
            case NetworkReachability.ViaLocalAreaNetwork:
                return "wifi";
            case NetworkReachability.ViaCarrierDataNetwork when UtilityClass() is { } utils:
                return NetworkName(utils.CallStatic<int>("GetNetWorkState"));
            default:
                return "none";
        }
    }

    /// <summary>The name of a network code of the utility class.</summary>
    internal static string NetworkName(int code) => code switch
    {
        1 => "wifi",
        2 => "2G",
        3 => "3G",
        4 => "4G",
        5 => "5G",
        _ => "none",
    };

    /// <summary>Battery charge 0 to 100 from the utility class; 100 when it cannot be reached.</summary>
    public static int GetBatteryPercentage() =>
        UtilityClass() is { } utils ? utils.CallStatic<int>("GetBatteryPercentage") : 100;

    private static JavaClass? UtilityClass() => jc_ ??= JavaBridge.FindClass(AppUtilsClassName);
}
