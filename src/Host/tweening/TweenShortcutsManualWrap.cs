/*
 * Lets Lua scripts start tweens on transforms, rectangle transforms and canvas groups. Each reg
 * method gives the class builder script names paired with the addresses of native-callable
 * functions. When a script calls such a name, the function wraps the raw state pointer, converts
 * the receiver and the arguments, calls the matching shortcut and ends in TweenWrap.Return. An
 * exception on the way ends in LuaWrap.Fail instead. The wrappers hold no state of their own, so a
 * call works only from the Lua stack it is given.
 */
using System.Runtime.InteropServices;
using Moonhost.Engine;
using Moonhost.Scripting;

namespace Moonhost.Host.Tweening;

// The shortcut tweens as methods of the bound engine classes. The shortcuts are C# extension methods of
// engine types, which the wrapper generator cannot reach, so these wrappers are written by hand; each
// follows the calling convention (true and the tween as an opaque handle, or false and the error text).

/// <summary>Script methods <c>DOMove</c>, <c>DOMoveX/Y/Z</c> and <c>DOScale</c> (number or vector) of transforms.</summary>
[ExtendLuaClass(typeof(Transform))]
public static unsafe class TransformTweenManualWrap
{
    /// <summary>
    /// Binds names to function addresses rather than delegates, so no delegate object has to be
    /// kept alive for native code. Scripts see only the string: changing it breaks their calls,
    /// while renaming the C# method behind it does not.
    /// </summary>
    public static void reg(LuaClassBuilder b)
    {
        b.Method("DOMove", &DOMove);
        b.Method("DOMoveX", &DOMoveX);
        b.Method("DOMoveY", &DOMoveY);
        b.Method("DOMoveZ", &DOMoveZ);
        b.Method("DOScale", &DOScale);
    }

    /// <summary>
    /// Native code enters here directly and managed code cannot call it. The catch has to cover
    /// every exception, because one that escaped into the native caller would bring the process
    /// down.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int DOMove(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<Transform>(L);
            // The receiver comes first on the stack, so the target is at index 2 and the duration
            // at index 3. C# evaluates both conversions before the call, so one that throws leaves
            // no tween behind.
            return TweenWrap.Return(L, self.DOMove(LuaValueTables.CheckVector3(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOMoveX(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<Transform>(L);
            return TweenWrap.Return(L, self.DOMoveX(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOMoveY(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<Transform>(L);
            return TweenWrap.Return(L, self.DOMoveY(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOMoveZ(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<Transform>(L);
            return TweenWrap.Return(L, self.DOMoveZ(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOScale(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<Transform>(L);
            // Both overloads need the duration, so it is read before one is chosen; if this
            // conversion throws, the target's type is never looked at.
            float duration = LuaConvert.CheckFloat(L, 3);
            // A target of 2 takes this branch and the single-number overload; a table falls
            // through to the vector overload below.
            if (LuaConvert.IsNumber(L, 2))
            {
                return TweenWrap.Return(L, self.DOScale(LuaConvert.CheckFloat(L, 2), duration));
            }
            if (LuaConvert.IsTable(L, 2))
            {
                return TweenWrap.Return(L, self.DOScale(LuaValueTables.CheckVector3(L, 2), duration));
            }
            // A target that is neither, such as nil or a boolean, starts no tween and reports the
            // error without an exception.
            return LuaWrap.Fail(L, LuaWrap.NoMatchedOverload);
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}

/// <summary>Script methods <c>DOAnchorPos</c>, <c>DOAnchorPosX/Y</c> and <c>DOAnchorPos3D</c> of rectangle transforms.</summary>
[ExtendLuaClass(typeof(RectTransform))]
public static unsafe class RectTransformTweenManualWrap
{
    public static void reg(LuaClassBuilder b)
    {
        b.Method("DOAnchorPos", &DOAnchorPos);
        b.Method("DOAnchorPosX", &DOAnchorPosX);
        b.Method("DOAnchorPosY", &DOAnchorPosY);
        b.Method("DOAnchorPos3D", &DOAnchorPos3D);
    }

    [UnmanagedCallersOnly]
    private static int DOAnchorPos(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<RectTransform>(L);
            // The target is read as two components here and as three in DOAnchorPos3D; the
            // duration stays at index 3 in both.
            return TweenWrap.Return(L, self.DOAnchorPos(LuaValueTables.CheckVector2(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOAnchorPosX(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<RectTransform>(L);
            return TweenWrap.Return(L, self.DOAnchorPosX(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOAnchorPosY(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<RectTransform>(L);
            return TweenWrap.Return(L, self.DOAnchorPosY(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }

    [UnmanagedCallersOnly]
    private static int DOAnchorPos3D(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<RectTransform>(L);
            return TweenWrap.Return(L, self.DOAnchorPos3D(LuaValueTables.CheckVector3(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}

/// <summary>Script method <c>DOFade</c> of canvas groups.</summary>
[ExtendLuaClass(typeof(CanvasGroup))]
public static unsafe class CanvasGroupTweenManualWrap
{
    public static void reg(LuaClassBuilder b) => b.Method("DOFade", &DOFade);

    [UnmanagedCallersOnly]
    private static int DOFade(nint l)
    {
        var L = new LuaState(l);
        try
        {
            var self = LuaConvert.Self<CanvasGroup>(L);
            return TweenWrap.Return(L, self.DOFade(LuaConvert.CheckFloat(L, 2), LuaConvert.CheckFloat(L, 3)));
        }
        catch (Exception e) { return LuaWrap.Fail(L, e); }
    }
}

/// <summary>The successful ending shared by the shortcut wrappers.</summary>
internal static class TweenWrap
{
    /// <summary>
    /// Runs once the shortcut has created the tween. The success flag must be pushed before the
    /// handle, because Lua receives results in the order they were pushed.
    /// </summary>
    public static int Return(LuaState L, Tween tween)
    {
        L.PushSuccess();
        LuaConvert.PushObject(L, tween);
        // Counts the flag and the handle. Lua takes this many values from the top of the stack, so
        // another pushed result needs a higher number.
        return 2;
    }
}
