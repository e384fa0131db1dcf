using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>Names and folder paths of the two bundle sets: the package's inner set and the writable data folder's external set.</summary>
[CustomLuaClass]
public static class AssetBundleConst
{
    public const string build_path = "AssetBundles";
    public const string set_filename = BundleSetFile.FileName;
    public const string set_version_filename = BundleSetVersionFile.FileName;

    /// <summary>Bundle-name fragments that mark language bundles; the scripts may replace the list.</summary>
    public static string[] lang_abname { get; set; } = ["uireslanguage", "soundlanguage"];

    /// <summary>"jar:file://" + package path + "!/assets/" + platform + "/".</summary>
    public static string inner_path => AssetLocation.JarPrefix + Application.PackagePath + "!/assets" + "/" + GetPlatformName() + "/";

    /// <summary>The writable data folder + "/" + platform + "/".</summary>
    public static string external_path => Application.DataPath + "/" + GetPlatformName() + "/";

    public static string GetPlatformName() => _GetPlatformForAssetBundles();

    /// <summary>A new array with the entries of <see cref="lang_abname"/> in order (a table from index 1 in Lua).</summary>
    public static string[] GetLangABName() => [.. lang_abname];

    // Linux is named "Linux" rather than left empty: an empty name would make the manifest bundle's
    // path the set folder itself and start-up could never read it.
    private static string _GetPlatformForAssetBundles() =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsMacOS() ? "OSX"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsBrowser() ? "WebGL"
        : OperatingSystem.IsLinux() ? "Linux"
        : "";
}
