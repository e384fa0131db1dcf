using System.Numerics;
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary><c>GetPreferredSize()</c> on rectangle transforms: lays the rectangle out now and returns its
/// preferred width and height.</summary>
[ExtendLuaClass(typeof(RectTransform))]
public static unsafe class RectTransformExtension
{
    /// <summary>The Lua API reference of the member added here.</summary>
    public const string LuaApi = """
        ---Lays the rectangle out now and returns its preferred width and height.
        ---@return Vector2
        function RectTransform:GetPreferredSize() end
        """;

    public static void reg(LuaClassBuilder b) => b.Method("GetPreferredSize", &GetPreferredSize);

    public static Vector2 GetPreferredSize(RectTransform rect)
    {
        LayoutRebuilder.RebuildImmediate(rect);
        return new Vector2(LayoutSizes.GetPreferredSize(rect, 0), LayoutSizes.GetPreferredSize(rect, 1));
    }

    [UnmanagedCallersOnly]
    private static int GetPreferredSize(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var size = GetPreferredSize(LuaConvert.Self<RectTransform>(L));
            L.PushSuccess();
            LuaValueTables.Push(L, size);
            return 2;
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}
