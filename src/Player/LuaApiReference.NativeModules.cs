using System.Reflection;

namespace Moonhost.Player;

/// <summary>
/// The declarations of the native modules every script state can require (the host's native library puts
/// them into package.preload): written by hand from what each module registers, one file a module, at the
/// path where a language server looks for the module's name ("socket.core" in socket/core.lua).
/// </summary>
internal static class LuaApiReferenceNativeModules
{
    private const string ResourcePrefix = "NativeModules/";
    private const string Extension = ".lua";

    /// <summary>The module names declared, as scripts require them.</summary>
    public static IEnumerable<string> Modules() =>
        Resources().Select(r => r[ResourcePrefix.Length..^Extension.Length]);

    /// <summary>The file of each module, relative to the reference folder, with its text.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Files()
    {
        var assembly = Assembly.GetExecutingAssembly();
        foreach (string resource in Resources())
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
            string module = resource[ResourcePrefix.Length..^Extension.Length];
            yield return new(Path.Combine(module.Split('.')) + Extension, reader.ReadToEnd().Replace("\r\n", "\n"));
        }
    }

    private static IEnumerable<string> Resources() =>
        Assembly.GetExecutingAssembly().GetManifestResourceNames()
            .Where(r => r.StartsWith(ResourcePrefix, StringComparison.Ordinal) && r.EndsWith(Extension, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
}
