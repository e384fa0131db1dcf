using System.Text.Json;
using Moonhost.Engine;

namespace Moonhost.Host;

/// <summary>
/// The few host settings a game gives in its "game.json" at the root of its package: the host name
/// of the privacy pages ("privacy_host") and the server key pin of the scripts' TLS channel
/// ("tls": {"pin", "xor", "add"}), and the public key that update sets must be signed with
/// ("update_key"). Read once, on first use.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "game.json";
    public const string PrivacyHostKey = "privacy_host";
    public const string TlsKey = "tls";
    public const string UpdateKeyKey = "update_key";
    public const string DefaultPrivacyHost = "privacy.moonhost.example";

    private static GameSettings? sCurrent;

    public GameSettings(string privacyHost, TlsPinSettings? tlsPin = null, byte[]? updateKey = null)
    {
        PrivacyHost = privacyHost;
        TlsPin = tlsPin ?? TlsPinSettings.None;
        UpdateKey = updateKey;
    }

    /// <summary>
    /// The public key (DER SubjectPublicKeyInfo) that signs update sets; null when the game configures
    /// none. A configured key that does not decode is kept as it is, so every update set is refused
    /// rather than accepted unchecked.
    /// </summary>
    public byte[]? UpdateKey { get; }

    public string PrivacyHost { get; }

    /// <summary>The pin the TLS channel checks servers against; none (every server refused) when not set.</summary>
    public TlsPinSettings TlsPin { get; }

    /// <summary>The settings of the running package, read on first use.</summary>
    public static GameSettings Current
    {
        get => sCurrent ??= Load(NativeAppUtils.ReadFile(PackageUrl(FileName)));
        internal set => sCurrent = value;
    }

    /// <summary>URL of a file at the root of the application package (a zip or a folder).</summary>
    internal static string PackageUrl(string entry) => "jar:file://" + Application.PackagePath + "!/" + entry;

    /// <summary>
    /// Settings from the text of "game.json". A missing file or key gives the default; a privacy host that
    /// is not a plain host name (it would change the page's address), a malformed pin or bad JSON gives the
    /// default with a warning.
    /// </summary>
    public static GameSettings Load(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return new GameSettings(DefaultPrivacyHost);
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return new GameSettings(DefaultPrivacyHost);
            return new GameSettings(ReadPrivacyHost(root), ReadTlsPin(root), ReadUpdateKey(root));
        }
        catch (JsonException e)
        {
            Log.Warning($"{FileName} is not valid JSON ({e.Message}); using the default settings.");
        }
        return new GameSettings(DefaultPrivacyHost);
    }

    private static string ReadPrivacyHost(JsonElement root)
    {
        if (!root.TryGetProperty(PrivacyHostKey, out var host) || host.ValueKind != JsonValueKind.String)
            return DefaultPrivacyHost;
        string name = host.GetString()!;
        if (Uri.CheckHostName(name) == UriHostNameType.Dns)
            return name;
        Log.Warning($"{FileName}: \"{PrivacyHostKey}\" is \"{name}\", not a host name; using {DefaultPrivacyHost}.");
        return DefaultPrivacyHost;
    }

    private static TlsPinSettings ReadTlsPin(JsonElement root)
    {
        if (!root.TryGetProperty(TlsKey, out var tls) || tls.ValueKind != JsonValueKind.Object)
            return TlsPinSettings.None;
        static string? Text(JsonElement o, string key) =>
            o.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText() : null;
        try
        {
            return TlsPinSettings.Parse(Text(tls, "pin"), Text(tls, "xor"), Text(tls, "add"));
        }
        catch (FormatException e)
        {
            Log.Warning($"{FileName}: \"{TlsKey}\": {e.Message} The TLS channel refuses every server until it is fixed.");
            return TlsPinSettings.None;
        }
    }

    private static byte[]? ReadUpdateKey(JsonElement root)
    {
        if (!root.TryGetProperty(UpdateKeyKey, out var key))
            return null;
        try
        {
            if (key.ValueKind == JsonValueKind.String)
                return Convert.FromBase64String(key.GetString()!);
        }
        catch (FormatException)
        {
        }
        Log.Warning($"{FileName}: \"{UpdateKeyKey}\" is not a base64 public key; every update set is refused until it is fixed.");
        return [];
    }
}
