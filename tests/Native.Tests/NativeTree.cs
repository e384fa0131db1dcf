namespace Moonhost.Tests.Native;

/// <summary>
/// The repository's native/ folder (the Lua test scripts live in native/tests) and the native script
/// library that the Scripting project builds and copies next to the test assemblies.
/// </summary>
internal static class NativeTree
{
    public static string NativeFolder { get; } = FindNativeFolder();

    public static string TestScriptsFolder => Path.Combine(NativeFolder, "tests");

    public static string Library { get; } = Path.Combine(AppContext.BaseDirectory, "libmoonlua.so");

    private static string FindNativeFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "native");
            if (File.Exists(Path.Combine(candidate, "CMakeLists.txt")))
                return candidate;
        }
        throw new DirectoryNotFoundException(
            $"No native/CMakeLists.txt above {AppContext.BaseDirectory}; run the tests from inside the repository.");
    }
}
