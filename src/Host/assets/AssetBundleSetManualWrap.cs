using Moonhost.Scripting;

namespace Moonhost.Host.AssetBundles;

/// <summary>
/// <c>GetList</c> for the scripts: a table keyed by bundle name whose values are tables with "name",
/// "md5" and "size". Written by hand because the generator gives maps no Lua form.
/// </summary>
[ExtendLuaClass(typeof(AssetBundleSet))]
public static unsafe class AssetBundleSetManualWrap
{
    public static void reg(LuaClassBuilder b) => b.Method("GetList", &GetList);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    [MonoPInvokeCallback(typeof(Action<nint>))]
    private static int GetList(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var set = LuaConvert.Self<AssetBundleSet>(L);
            L.PushSuccess();
            L.NewTable(0, set.list_?.Count ?? 0);
            foreach (var (name, info) in set.list_ ?? [])
            {
                L.NewTable(0, 3);
                L.PushString(name);
                L.RawSetField(-2, "name");
                L.PushString(info.md5_);
                L.RawSetField(-2, "md5");
                L.PushInteger(info.size_);
                L.RawSetField(-2, "size");
                L.RawSetField(-2, name);
            }
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
