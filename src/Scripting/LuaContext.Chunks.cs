using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Loading and running chunks, and the module searchers every state starts with.
public sealed unsafe partial class LuaContext
{
    /// <summary>
    /// Runs a chunk by name through the chunk loader, in protected mode. A missing chunk or an error
    /// is reported to the log and swallowed; the result says whether it ran to the end.
    /// </summary>
    public bool DoFile(string name)
    {
        var bytes = ChunkLoader?.Invoke(name);
        if (bytes == null)
        {
            LuaLog.Error($"Cannot run the script '{name}': the chunk loader has no chunk by that name.");
            return false;
        }
        return Run(bytes, ChunkNameOf(name), name);
    }

    /// <summary>The Lua chunk name of a chunk the loader served under <paramref name="name"/>.</summary>
    internal string ChunkNameOf(string name) => ChunkNamer?.Invoke(name) ?? name;

    /// <summary>Loads and runs source or precompiled bytes in protected mode, reporting errors.</summary>
    public bool DoBuffer(ReadOnlySpan<byte> chunk, string chunkName) => Run(chunk, chunkName, chunkName);

    private bool Run(ReadOnlySpan<byte> chunk, string chunkName, string scriptName)
    {
        var L = State;
        int top = L.GetTop();
        if (!LoadBuffer(L, chunk, chunkName, scriptName, out string? error))
        {
            LuaLog.Error(error!);
            L.SetTop(top);
            return false;
        }
        bool ok = ProtectedCall(0, 0);
        L.SetTop(top);
        return ok;
    }

    public bool DoString(string code, string chunkName = "=(string)") =>
        DoBuffer(System.Text.Encoding.UTF8.GetBytes(code), chunkName);

    /// <param name="scriptName">The script as the failure message names it (the chunk or module name asked for).</param>
    internal static bool LoadBuffer(LuaState L, ReadOnlySpan<byte> chunk, string chunkName, string scriptName, out string? error)
    {
        byte* name = stackalloc byte[Utf8Key.MaxLength];
        byte* mode = stackalloc byte[3] { (byte)'b', (byte)'t', 0 };
        int status;
        fixed (byte* p = chunk)
            status = LuaNative.luaL_loadbufferx(L, p, (nuint)chunk.Length, Utf8Key.Write(Truncate(chunkName), name), mode);
        if (status == LuaNative.LUA_OK)
        {
            error = null;
            return true;
        }
        error = $"Cannot load the script '{scriptName}': {L.ToString(-1)}";
        L.Pop(1);
        return false;
    }

    private static string Truncate(string s) => s.Length <= 120 ? s : s[..120];

    private static bool LoadEmbedded(LuaState L, string file)
    {
        using var stream = typeof(LuaContext).Assembly.GetManifestResourceStream("Moonhost.Scripting.Lua." + file)
            ?? throw new LuaBindingException($"The embedded script '{file}' is missing from the Moonhost.Scripting assembly.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        if (LoadBuffer(L, bytes, "=" + file, file, out string? error)) return true;
        LuaLog.Error(error!);
        return false;
    }

    private int InstallSearchers(LuaState L)
    {
        int top = L.GetTop();
        if (!LoadEmbedded(L, "searchers.lua"))
            throw new LuaBindingException("The binding layer's module searchers failed to load; see the log for the Lua error.");
        L.PushFunction(&LuaSearchers.OpenNative);
        L.PushFunction(&LuaSearchers.LoadChunk);
        // The traceback handler does not exist yet, so this one call runs without it.
        if (LuaNative.luaS_pcallwatched(L, 2, 1, 0) != LuaNative.LUA_OK)
            throw new LuaBindingException($"The binding layer's module searchers failed: {L.ToString(-1)}");
        int handler = L.Ref();
        L.SetTop(top);
        return handler;
    }
}
