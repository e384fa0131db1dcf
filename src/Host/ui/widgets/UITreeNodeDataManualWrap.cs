/*
 * Scripts read and assign a tree node's children through two native callbacks, which catch
 * exceptions and return LuaWrap.Fail's result, since none may escape an unmanaged entry point.
 */
using System.Runtime.InteropServices;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>The children of a tree node as a script array: read gives a fresh array, write replaces the list.</summary>
[ExtendLuaClass(typeof(UITreeNodeData))]
public static unsafe class UITreeNodeDataManualWrap
{
    public static void reg(LuaClassBuilder b) => b.Property("child", &GetChild, &SetChild);

    [UnmanagedCallersOnly]
    private static int GetChild(nint state)
    {
        var L = new LuaState(state);
        try
        {
            var node = LuaConvert.Self<UITreeNodeData>(L);
            // Success is reported as a leading true, so the getter returns two values and the
            // setter one.
            L.PushBoolean(true);
            LuaConvert.PushArray(L, node.child.ToArray());
            return 2;
        }
        catch (Exception e)
        {
            return LuaWrap.Fail(L, e);
        }
    }

    [UnmanagedCallersOnly]
    private static int SetChild(nint state)
    {
        var L = new LuaState(state);
        try
        {
            var node = LuaConvert.Self<UITreeNodeData>(L);
            // Null becomes an empty list. Unlike AddChild, this sets no parent links, which
            // SetExpand and GetRootNode follow upwards.
            node.child = [.. LuaConvert.CheckArray<UITreeNodeData>(L, 2) ?? []];
            L.PushBoolean(true);
            return 1;
        }
        catch (Exception e)
        {
            return LuaWrap.Fail(L, e);
        }
    }
}
