using System.Reflection;

namespace Moonhost.Host.Tweening;

/// <summary>
/// The code address of a general setter's method, so that the update pass can call it on its target
/// directly: the delegate object is one more object per tween to load from memory on every step.
/// </summary>
internal static class SetterEntry
{
    /// <summary>
    /// The address to call with the delegate's target as the first argument, or 0 when the setter must be
    /// called through its delegate. Only a single, non-virtual instance method of a class, closed over a
    /// target, takes its target where a static method takes its first argument; every other kind of
    /// delegate (static methods, methods closed over their first argument, virtual methods and delegates
    /// over another delegate, methods of structs, which expect the unboxed value, generic methods, which
    /// may need their instantiation passed, multicast delegates and methods emitted at run time) keeps the
    /// delegate. Code of collectible assemblies may be unloaded, so it keeps the delegate too.
    /// </summary>
    public static nint Of(Delegate? setter)
    {
        if (setter is not { HasSingleTarget: true, Target: not null })
        {
            return 0;
        }
        MethodInfo method = setter.Method;
        if (method.IsStatic || method.IsVirtual || method.IsGenericMethod || method is not { DeclaringType: { IsValueType: false } type })
        {
            return 0;
        }
        Assembly assembly = type.Assembly;
        if (assembly.IsDynamic || assembly.IsCollectible)
        {
            return 0;
        }
        return method.MethodHandle.GetFunctionPointer();
    }
}
