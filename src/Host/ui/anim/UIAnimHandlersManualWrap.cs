using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host;

/// <summary>
/// The engine's activation, per-frame and deactivation hooks of the UI animations under the hook names, so
/// that scripts can replay an animation (<c>anim:OnEnable()</c>) or step the collect effect by hand.
/// </summary>
[ExtendLuaClass(typeof(UIAnimBase))]
public static unsafe class UIAnimBaseManualWrap
{
    public static void reg(LuaClassBuilder b) => b.Method("OnEnable", &OnEnable);

    [UnmanagedCallersOnly]
    private static int OnEnable(nint state) => UIAnimHandlerCall.Run<UIAnimBase>(state, static a => a.Restart());
}

[ExtendLuaClass(typeof(UIAnimReciveRes))]
public static unsafe class UIAnimReciveResManualWrap
{
    public static void reg(LuaClassBuilder b)
    {
        b.Method("OnEnable", &OnEnable);
        b.Method("Update", &Update);
        b.Method("OnDisable", &OnDisable);
    }

    [UnmanagedCallersOnly]
    private static int OnEnable(nint state) => UIAnimHandlerCall.Run<UIAnimReciveRes>(state, static e => e.Play());

    [UnmanagedCallersOnly]
    private static int Update(nint state) => UIAnimHandlerCall.Run<UIAnimReciveRes>(state, static e => e.Step());

    [UnmanagedCallersOnly]
    private static int OnDisable(nint state) => UIAnimHandlerCall.Run<UIAnimReciveRes>(state, static e => e.Stop());
}

/// <summary>One hook called on the script's object with no arguments and no results.</summary>
internal static class UIAnimHandlerCall
{
    public static int Run<T>(nint state, Action<T> hook) where T : Behaviour
    {
        var L = new LuaState(state);
        try
        {
            hook(LuaConvert.Self<T>(L));
            L.PushBoolean(true);
            return 1;
        }
        catch (Exception e)
        {
            return LuaWrap.Fail(L, e);
        }
    }
}
