using System.Runtime.InteropServices;
using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

/// <summary>
/// The host entry points of the native script library (libmoonlua) for callers outside the binding
/// layer: the break signal, the extra modules, the debug print hook and the module open functions.
/// </summary>
public static unsafe class LuaNativeLibrary
{
    /// <summary>The library name as P/Invoke resolves it (libmoonlua.so next to the assemblies).</summary>
    public const string Name = LuaNative.Moon;

    private static readonly Lazy<nint> s_handle = new(() => NativeLibrary.Load("lib" + Name + ".so", typeof(LuaNativeLibrary).Assembly, null));

    /// <summary>Breaks the watched script call running on <paramref name="L"/>; safe from any thread, ignored when none runs.</summary>
    public static void SetBreakSig(nint L) => LuaNative.luaS_SetBreakSig(L);

    /// <summary>Puts the library's extra modules (lpeg, socket.core, mime.core, utf8, enet, sproto.core) in package.preload.</summary>
    public static void OpenExtLibs(nint L) => LuaNative.luaS_openextlibs(L);

    /// <summary>
    /// Hands the library the function that receives its debug lines (NUL-terminated UTF-8). It may be
    /// called on any thread; its result is ignored.
    /// </summary>
    public static void SetDebugPrintFunc(delegate* unmanaged<byte*, int> callback) => LuaNative.SetDebugPrintFunc(callback);

    /// <summary>The address of an exported function such as "luaopen_lpeg", or 0 when the library has none.</summary>
    public static nint FindExport(string name) => NativeLibrary.TryGetExport(s_handle.Value, name, out var f) ? f : 0;
}
