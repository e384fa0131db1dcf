namespace Moonhost.Engine;

/// <summary>
/// Why reflection over our own types is safe in the natively compiled player: it keeps our assemblies
/// whole (TrimmerRootAssembly in src/Player/Player.csproj), so every type, constructor, field and
/// method in them is there at run time, whatever code names it.
/// </summary>
internal static class RootedTypes
{
    public const string Components =
        "The type derives from one of our own base classes (component, behaviour, engine object, listener list), so it is in our assemblies, which the natively compiled player keeps whole.";

    public const string AnimationPaths =
        "An animation path starts at a component (our assemblies, kept whole) and steps through member types that are ours or the framework vector kinds, whose public members DynamicDependency keeps.";

    public const string JavaObjects =
        "A Java object wraps a value a registered class hands out; the registered classes are ours (kept whole). A method trimmed from another type is reported as missing, like any unknown method.";

    public const string EditorData =
        "Editor data names types only through the declared fields of our own types (components and the plain data they hold), which the natively compiled player keeps whole; framework element types (lists, numbers, vectors) are the ones those fields already use.";
}
