using System.Diagnostics;

namespace Moonhost.Engine;

/// <summary>Hands a checked http(s) URL to the desktop.</summary>
public interface IUrlLauncher
{
    void Launch(Uri url);
}

/// <summary>Starts the desktop's URL opener with the URL as one argument (no shell involved).</summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public void Launch(Uri url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
    }
}
