using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The host's side of the native script library: routes <c>require</c> of the six native module
/// names to their open functions, hands the library the callback for its debug output, and carries
/// the watchdog's break signal.
/// </summary>
public static unsafe class LibLuaDLL
{
    /// <summary>File name of the native script library that the entry points below bind to.</summary>
    public const string LUADLL = LuaNativeLibrary.Name;

    private static readonly string[] NativeOpenFunctions =
    [
        "luaopen_lpeg", "luaopen_sproto_core", "luaopen_enet",
        "luaopen_socket_core", "luaopen_mime_core", "luaopen_utf8",
    ];

    private static bool _sIsInitedLuaLog;

    /// <summary>Installs the module opener, then hands over the debug print callback (once per process).</summary>
    public static void DoInit()
    {
        LuaLoaders.ModuleOpener = OpenLuaLib;
        InitLuaDllLogFunc();
    }

    public static void InitLuaDllLogFunc()
    {
        if (_sIsInitedLuaLog)
            return;
        _sIsInitedLuaLog = true;
        LuaNativeLibrary.SetDebugPrintFunc(&LuaDllLogStrNative);
    }

    public static bool IsInitedLuaLog => _sIsInitedLuaLog;

    /// <summary>Writes one debug line of the native library to the engine log; runs on any thread.</summary>
    public static void LuaDllLogStr(string text) => Log.Info(text);

    /// <summary>
    /// The native open function for module <paramref name="name"/> ("socket.core" and "socket_core"
    /// alike), for Lua to call; 0 when the name is not one of the six native modules. Lua calls the
    /// function itself, so an error while opening is raised in native code, never through managed frames.
    /// </summary>
    public static nint OpenLuaLib(string? name)
    {
        if (!IsNativeModule(name))
            return 0;
        return LuaNativeLibrary.FindExport(OpenFunctionName(name!));
    }

    /// <summary>"luaopen_" followed by the module name with every "." replaced by "_".</summary>
    public static string OpenFunctionName(string moduleName) => "luaopen_" + moduleName.Replace('.', '_');

    public static bool IsNativeModule(string? name) =>
        !string.IsNullOrEmpty(name) && Array.IndexOf(NativeOpenFunctions, OpenFunctionName(name)) >= 0;

    /// <summary>Asks the native library to break the watched script call running on <paramref name="L"/>; safe from any thread.</summary>
    public static void luaS_SetBreakSig(nint L) => LuaNativeLibrary.SetBreakSig(L);

    [UnmanagedCallersOnly]
    private static int LuaDllLogStrNative(byte* text)
    {
        try
        {
            LuaDllLogStr(Marshal.PtrToStringUTF8((nint)text) ?? "");
        }
        catch (Exception e)
        {
            // Nothing may unwind into the native caller.
            Log.Exception(e);
        }
        return 0;
    }
}
