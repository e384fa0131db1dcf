using Moonhost.Engine;
using Moonhost.Host.AssetBundles;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// Serves the scripts' chunks out of the two script packs in the bundles: both packs are read into
/// one process-wide store at start-up, and the binding layer asks <see cref="LuaLoader"/> for a
/// chunk whenever one is run by name or required.
/// </summary>
public sealed class LuaScriptReader
{
    private static readonly Dictionary<string, byte[]> lua_dict_ = new(StringComparer.Ordinal);

    // The pack each stored chunk came from, which names the source folder the author edits it in.
    private static readonly Dictionary<string, string> _chunk_pack_ = new(StringComparer.Ordinal);

    /// <summary>The pack assets in load order; a key in a later pack replaces the earlier body.</summary>
    public static readonly IReadOnlyList<string> pack_list = ["sctexture_d", "sctexture_m"];

    internal const string PackFailedMessage = "Init Script Bytes Read failed!";

    /// <summary>Installs the chunk loader (and the chunk names it serves under), then reads both packs.</summary>
    public void DoInit()
    {
        LuaLoaders.ChunkLoader = LuaLoader;
        LuaLoaders.ChunkNamer = ChunkName;
        InitReader();
    }

    /// <summary>
    /// Reads both packs into the store. Keys present in neither pack keep their earlier bodies, so a
    /// restart only replaces what the new packs bring.
    /// </summary>
    /// <exception cref="ScriptPackFormatException">A pack is malformed; start-up stops.</exception>
    public static void InitReader()
    {
        foreach (string path in pack_list)
        {
            if (!IsPacked(path) || GameResourceMgr.LoadAssetSync(path, typeof(TextAsset)) is not TextAsset pack)
            {
                Log.Info(PackFailedMessage);
                continue;
            }
            var chunks = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            ScriptPack.ReadInto(pack.Bytes, path, chunks);
            foreach (var (key, body) in chunks)
            {
                lua_dict_[key] = body;
                _chunk_pack_[key] = path;
            }
        }
    }

    /// <summary>
    /// A game may ship without its second pack; when the sets do not list it, it is not asked for, so that
    /// this expected absence logs its one information line rather than the bundle manager's errors. The
    /// first pack is always asked for: its absence is a fault whose errors name the cause.
    /// </summary>
    private static bool IsPacked(string path)
    {
        if (path == pack_list[0])
            return true;
        GameResourceMgr._GetAssetBundleByPath(path, out var bundle, out _);
        return AssetBundleManager.IsListed(bundle);
    }

    /// <summary>The chunk for a chunk or module name, or null when the store has none.</summary>
    public static byte[]? LuaLoader(string name) =>
        lua_dict_.TryGetValue(ToStoreKey(name), out var chunk) ? chunk : null;

    /// <summary>
    /// The Lua chunk name of a stored chunk: "@", its pack's source folder and its key, the file its
    /// author edits ("demo.screens.menu" → "@scripts/demo/screens/menu.lua"), so that compile errors and
    /// tracebacks name it; null for a name the store does not hold.
    /// </summary>
    public static string? ChunkName(string name)
    {
        string key = ToStoreKey(name);
        if (!_chunk_pack_.TryGetValue(key, out var pack))
            return null;
        return ScriptPack.SourceFolders.TryGetValue(pack, out var folder) ? "@" + folder + "/" + key : "@" + pack + "/" + key;
    }

    /// <summary>
    /// Dots become folder separators and ".lua" is appended unless present, keeping the name's case:
    /// "GameEntry" → "GameEntry.lua", "net.socket" → "net/socket.lua", "a.lua" → "a/lua.lua".
    /// </summary>
    public static string ToStoreKey(string name)
    {
        string key = name.Replace('.', '/');
        return key.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? key : key + ".lua";
    }

    public static bool HasFile(string key) => lua_dict_.ContainsKey(key);

    /// <exception cref="KeyNotFoundException">The store has no such key.</exception>
    public static byte[] GetData(string key) => lua_dict_[key];

    /// <summary>Scripts are only reloaded by a restart.</summary>
    public void Check2Reload() { }
}
