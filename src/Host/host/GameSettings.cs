using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// The few host settings a game gives in its "game.json" at the root of its package: the host name
/// of the privacy pages ("privacy_host"). Read once, on first use.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "game.json";
    public const string PrivacyHostKey = "privacy_host";
    public const string DefaultPrivacyHost = "privacy.moonhost.example";

    private static (string Package, GameSettings Settings)? sCurrent;

    public GameSettings(string privacyHost) => PrivacyHost = privacyHost;

    public string PrivacyHost { get; }

    /// <summary>The settings of the running package, read on first use (again when the package changes).</summary>
    public static GameSettings Current
    {
        get
        {
            string package = Application.PackagePath;
            if (sCurrent is not { } current || current.Package != package)
                sCurrent = current = (package, Load(NativeAppUtils.ReadFile(PackageUrl(FileName))));
            return current.Settings;
        }
    }

    /// <summary>URL of a file at the root of the application package (a zip or a folder).</summary>
    internal static string PackageUrl(string entry) => "jar:file://" + Application.PackagePath + "!/" + entry;

    /// <summary>
    /// Settings from the text of "game.json". A missing file or key gives the default host; a value
    /// that is not a plain host name (it would change the page's address) or bad JSON gives it with a warning.
    /// </summary>
    public static GameSettings Load(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return new GameSettings(DefaultPrivacyHost);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(PrivacyHostKey, out var host)
                && host.ValueKind == JsonValueKind.String)
            {
                string name = host.GetString()!;
                if (Uri.CheckHostName(name) == UriHostNameType.Dns)
                    return new GameSettings(name);
                Log.Warning($"{FileName}: \"{PrivacyHostKey}\" is \"{name}\", not a host name; using {DefaultPrivacyHost}.");
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"{FileName} is not valid JSON ({e.Message}); using the default settings.");
        }
        return new GameSettings(DefaultPrivacyHost);
    }
}
