using System.Runtime.CompilerServices;

namespace Moonhost.Scripting;

/// <summary>The two endings of the wrapper calling convention.</summary>
public static class LuaWrap
{
    /// <summary>
    /// Pushes false and the exception's full text (type name, message and stack) and returns 2; the
    /// native trampoline raises it as a Lua error in the calling script.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Fail(LuaState L, Exception e)
    {
        L.PushBoolean(false);
        L.PushString(e.ToString());
        return 2;
    }

    /// <summary>Pushes false and a plain message (no stack) and returns 2.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Fail(LuaState L, string message)
    {
        L.PushBoolean(false);
        L.PushString(message);
        return 2;
    }

    public const string NoMatchedOverload = "No matched override function to call";
}
