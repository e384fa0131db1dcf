using System.Runtime.InteropServices;

namespace Moonhost.Tests.Native;

/// <summary>
/// A module opener for the test states: maps the native module names to their luaopen_* exports in
/// the native script library, the way the host's opener does ("luaopen_" + the name with every "."
/// replaced by "_"), for the two modules these tests cover.
/// </summary>
internal static class HostModules
{
    private static readonly nint Library = NativeLibrary.Load(NativeTree.Library);

    public static nint Open(string moduleName) => moduleName switch
    {
        "sproto.core" or "sproto_core" => NativeLibrary.GetExport(Library, "luaopen_sproto_core"),
        "enet" => NativeLibrary.GetExport(Library, "luaopen_enet"),
        _ => 0,
    };
}
