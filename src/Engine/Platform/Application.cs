using System.Net.NetworkInformation;

namespace Moonhost.Engine;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>Application services of the current context.</summary>
public static class Application
{
    private static PlatformServices Services => EngineContext.Current.Platform;

    /// <summary>"Linux", "Windows" or "OSX"; the content is built under this name.</summary>
    public static string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string PackagePath => Services.PackagePath;

    public static string DataPath => Services.DataPath;

    public static bool IsFocused => EngineContext.Current.IsFocused;

    public static bool IsQuitting => EngineContext.Current.QuitRequested;

    public static bool AnalyticsEnabled { get => Services.AnalyticsEnabled; set => Services.AnalyticsEnabled = value; }

    public static bool PerformanceReportingEnabled
    {
        get => Services.PerformanceReportingEnabled;
        set => Services.PerformanceReportingEnabled = value;
    }

    /// <summary>Asks the frame loop to stop after the current frame.</summary>
    public static void Quit() => EngineContext.Current.RequestQuit();

    /// <summary>Opens an http or https URL in the desktop browser. Any other URL is refused with a warning
    /// (a game must not make the desktop open files or run handlers). Returns whether it was handed over.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open the URL '{url}': only http and https addresses can be opened.");
            return false;
        }
        try
        {
            Services.UrlLauncher.Launch(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open the URL '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>From the machine's network interfaces: a usable non-loopback interface that is up counts.</summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
                bool carrier = false;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    switch (nic.NetworkInterfaceType)
                    {
                        case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel:
                            continue;
                        case NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp:
                            carrier = true;
                            continue;
                        default:
                            return NetworkReachability.ViaLocalAreaNetwork;
                    }
                }
                return carrier ? NetworkReachability.ViaCarrierDataNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }
}
