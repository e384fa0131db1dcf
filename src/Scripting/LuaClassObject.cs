namespace Moonhost.Scripting;

/// <summary>
/// Stands for a host class, not an instance, when a type reaches a script; class tables carry one
/// too, so a script may pass a class table where the host expects a type.
/// </summary>
public sealed class LuaClassObject(Type type)
{
    internal const string ClassTableKey = "__hostclass";

    public Type GetClsType() => type;

    public override string ToString() => "class " + type.FullName;

    internal static void Register(LuaState L)
    {
        var builder = LuaClassBuilder.Begin(L, "LuaClassObject", typeof(LuaClassObject), null);
        builder.End();
    }

    /// <summary>The host type recorded in the metatable of a class table, or null.</summary>
    internal static Type? TypeOfClassTable(LuaState L, int idx)
    {
        if (!L.GetMetatable(idx)) return null;
        L.RawGetField(-1, ClassTableKey);
        var type = (LuaContext.FromState(L).Objects.ToObject(L, -1) as LuaClassObject)?.GetClsType();
        L.Pop(2);
        return type;
    }
}

/// <summary>
/// Marker passed by a script in the place of an output argument (the <c>LuaOut</c> class table);
/// the wrapper then returns the output value as an extra result.
/// </summary>
public sealed class LuaOut
{
    internal static void Register(LuaState L)
    {
        var builder = LuaClassBuilder.Begin(L, "LuaOut", typeof(LuaOut), null);
        builder.End();
    }

    internal static bool IsMarker(LuaState L, int idx) =>
        L.Type(idx) == LuaType.Table && LuaClassObject.TypeOfClassTable(L, idx) == typeof(LuaOut);
}

/// <summary>Base of binding-layer value types; registering one does nothing.</summary>
public class LuaValueType
{
    public static void reg(nint L) { }
}
