using System.Runtime.InteropServices;

namespace Moonhost.Tests.Scripting;

/// <summary>Resolves native module openers from the native script library, as the host does.</summary>
internal static class NativeModules
{
    private static readonly nint s_library = NativeLibrary.Load("libmoonlua.so", typeof(NativeModules).Assembly, null);

    internal static nint Find(string moduleName) =>
        NativeLibrary.TryGetExport(s_library, "luaopen_" + moduleName.Replace('.', '_'), out var f) ? f : 0;
}
