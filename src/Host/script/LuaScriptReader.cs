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

    /// <summary>The pack assets in load order; a key in a later pack replaces the earlier body.</summary>
    public static readonly IReadOnlyList<string> pack_list = ["sctexture_d", "sctexture_m"];

    internal const string PackFailedMessage = "Init Script Bytes Read failed!";

    /// <summary>Installs the chunk loader, then reads both packs.</summary>
    public void DoInit()
    {
        LuaLoaders.ChunkLoader = LuaLoader;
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
            ScriptPack.ReadInto(pack.Bytes, path, lua_dict_);
        }
    }

    /// <summary>
    /// A game may ship without its second pack; one the sets do not list is not asked for, so that this
    /// expected absence logs its one information line rather than the bundle manager's errors.
    /// </summary>
    private static bool IsPacked(string path)
    {
        GameResourceMgr._GetAssetBundleByPath(path, out var bundle, out _);
        return AssetBundleManager.IsListed(bundle);
    }

    /// <summary>The chunk for a chunk or module name, or null when the store has none.</summary>
    public static byte[]? LuaLoader(string name) =>
        lua_dict_.TryGetValue(ToStoreKey(name), out var chunk) ? chunk : null;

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
