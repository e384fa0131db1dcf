namespace Moonhost.Scripting;

/// <summary>Marks a bind list class (a static <c>GetBindList()</c> returning binders); lists run in ascending order.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LuaBinderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}

/// <summary>A host class for which wrappers are generated (bound by <c>BindCustom</c> unless listed elsewhere).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum)]
public sealed class CustomLuaClassAttribute : Attribute
{
    /// <summary>The script name when it is not the type name, e.g. "AssetBundles.AssetBundleSet".</summary>
    public string? LuaName { get; set; }
}

/// <summary>A member or type left out of the wrappers.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class DoNotToLuaAttribute : Attribute;

/// <summary>Exports only the static members of a class that is not otherwise bound.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StaticExportAttribute : Attribute;

/// <summary>
/// A hand-written class whose <c>public static void reg(LuaClassBuilder b)</c> adds members to the
/// class table of <paramref name="targetType"/>; the target's generated registration calls it last.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ExtendLuaClassAttribute(Type targetType) : Attribute
{
    public Type targetType { get; } = targetType;
}

/// <summary>Hand-written overloads for <paramref name="targetType"/>; registered like an extension, after it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class OverloadLuaClassAttribute(Type targetType) : Attribute
{
    public Type targetType { get; } = targetType;
}

/// <summary>A hand-written class with <c>public static void reg(nint L)</c>, appended to the bind list named <paramref name="bindName"/>.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ManualLuaClassAttribute(string bindName) : Attribute
{
    public string bindName { get; } = bindName;
}

/// <summary>A static operation that native code calls back through a pointer of the given delegate type.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MonoPInvokeCallbackAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}

/// <summary>
/// Binds a type from another assembly (the engine, which cannot carry Lua attributes) into the named
/// bind list. One line per class; a list binds its types in the order of these lines.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindTypeAttribute(Type type, string list) : Attribute
{
    public Type Type { get; } = type;
    public string List { get; } = list;

    /// <summary>The script name when it differs from the one the naming rule gives.</summary>
    public string? LuaName { get; set; }
}
