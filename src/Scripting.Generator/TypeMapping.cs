/*
 * Decides how a C# type passes between Lua and the generated wrappers, as text templates that are
 * pasted into generated code. For is the only way to get a mapping: it tries special types,
 * arrays, enums, delegates and named cases before the general rules for structs, generics and
 * classes. The order matters, because many types would also fit a later, broader rule. For calls
 * itself for array elements and, through DelegateShapeSupported, for callback arguments and
 * results. MemberSet uses a null result to leave a member out and shows the reason in its
 * diagnostic.
 */
using Microsoft.CodeAnalysis;

namespace Moonhost.Scripting.Generator;

/// <summary>How one C# type crosses the boundary in generated code: the read, the overload test, the push.</summary>
internal sealed class TypeMapping
{
    private TypeMapping(string check, string test, string push, string luaType)
    {
        Check = check;
        Test = test;
        Push = push;
        LuaType = luaType;
    }

    /// <summary>Format with {0} = stack index expression: reads and converts the argument.</summary>
    public string Check { get; }
    /// <summary>As <see cref="Check"/> for a parameter declared not null: nil fails as a wrong argument. Null when
    /// the mapping reads no host object.</summary>
    public string? CheckRequired { get; private set; }
    /// <summary>Format with {0} = stack index expression: whether the argument fits (overload selection).</summary>
    public string Test { get; }
    /// <summary>Format with {0} = value expression: pushes the value.</summary>
    public string Push { get; }
    /// <summary>The type as Lua annotations name it.</summary>
    public string LuaType { get; }

    /// <summary>
    /// Lets For refuse delegates nested in arrays or in other delegates, where a callback has no
    /// form.
    /// </summary>
    public bool IsDelegate { get; private set; }

    /// <summary>The value-table kind (a <c>LuaValueKind</c> name) of a vector or quaternion, else null.</summary>
    public string? ValueKind { get; private set; }

    /// <summary>
    /// The global:: prefix makes the name resolve from the root, whatever namespace the generated
    /// code stands in.
    /// </summary>
    private const string C = "global::Moonhost.Scripting.LuaConvert";
    private const string V = "global::Moonhost.Scripting.LuaValueTables";

    /// <summary>
    /// Gives C# source text such as "int" or "global::System.Type", fit for pasting into casts and
    /// type arguments.
    /// </summary>
    public static string Display(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The mapping, or null with a reason when the type cannot cross.</summary>
    public static TypeMapping? For(ITypeSymbol type, out string? reason)
    {
        reason = null;
        string full = Display(type);
        switch (type.SpecialType)
        {
            // Special types come first because they would otherwise match broader rules: the
            // numbers are value types, and string and object are classes.
            case SpecialType.System_Boolean: return new(C + ".CheckBool(L, {0})", C + ".IsBool(L, {0})", "L.PushBoolean({0})", "boolean");
            case SpecialType.System_Int32: return new(C + ".CheckInt(L, {0})", C + ".IsNumber(L, {0})", "L.PushInteger({0})", "integer");
            case SpecialType.System_Int64: return new(C + ".CheckLong(L, {0})", C + ".IsNumber(L, {0})", "L.PushInteger({0})", "integer");
            // These types are read as long and then narrowed by a cast. In an unchecked context
            // the cast wraps: if CheckLong returns 300 for a byte, the result is 44.
            case SpecialType.System_Int16: case SpecialType.System_Byte: case SpecialType.System_SByte:
            case SpecialType.System_UInt16: case SpecialType.System_UInt32:
                // In interpolated strings {{0}} yields the literal {0}, which stays in the
                // template for the emitter to fill.
                return new($"({full}){C}.CheckLong(L, {{0}})", C + ".IsNumber(L, {0})", "L.PushInteger({0})", "integer");
            // C# has no implicit conversion from ulong to long, hence the cast in Push. Values
            // above long.MaxValue turn negative there, ulong.MaxValue becoming -1, and the cast in
            // Check restores the same bits.
            case SpecialType.System_UInt64:
                return new($"({full}){C}.CheckLong(L, {{0}})", C + ".IsNumber(L, {0})", "L.PushInteger((long){0})", "integer");
            case SpecialType.System_Single: return new(C + ".CheckFloat(L, {0})", C + ".IsNumber(L, {0})", "L.PushNumber({0})", "number");
            case SpecialType.System_Double: return new(C + ".CheckNumber(L, {0})", C + ".IsNumber(L, {0})", "L.PushNumber({0})", "number");
            case SpecialType.System_String: return new(C + ".CheckString(L, {0})!", C + ".IsString(L, {0})", "L.PushString({0})", "string");
            case SpecialType.System_Char: return new(C + ".CheckChar(L, {0})", C + ".IsString(L, {0})", C + ".Push(L, {0})", "string");
            // The test is the constant "true", so an object parameter fits any argument when an
            // overload is chosen.
            case SpecialType.System_Object: return new(C + ".CheckObject<object>(L, {0})!", "true", C + ".PushAny(L, {0})", "any");
            // Void gets empty templates rather than null, since null would mean that the type
            // cannot cross.
            case SpecialType.System_Void: return new("", "", "", "nil");
        }
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) { reason = "multi-dimensional arrays have no Lua form"; return null; }
            // byte[] is handled before the general element rule, so it is annotated as a string
            // and accepts a string or a table. Other arrays accept only tables.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
                return new(C + ".CheckBytes(L, {0})!", $"({C}.IsString(L, {{0}}) || {C}.IsTable(L, {{0}}))", C + ".PushBytes(L, {0})", "string");
            // The recursion handles nested arrays: int[][] asks for int[], which asks for int,
            // giving "integer", "integer[]" and then "integer[][]".
            var element = For(array.ElementType, out reason);
            // The element's own reason is kept if there is one. A delegate element maps
            // successfully and leaves the reason null, so the text here fills it.
            if (element == null || element.IsDelegate) { reason ??= "arrays of callbacks have no Lua form"; return null; }
            string e = Display(array.ElementType);
            return new($"{C}.CheckArray<{e}>(L, {{0}})!", C + ".IsTable(L, {0})", $"{C}.PushArray<{e}>(L, {{0}})", element.LuaType + "[]");
        }
        // (long){0} casts only the operand next to it, so the value pasted in must be a simple or
        // parenthesised expression.
        if (type.TypeKind == TypeKind.Enum)
            return new($"({full}){C}.CheckLong(L, {{0}})", C + ".IsNumber(L, {0})", "L.PushInteger((long){0})", "integer");
        if (type.TypeKind == TypeKind.Delegate)
        {
            var invoke = ((INamedTypeSymbol)type).DelegateInvokeMethod;
            // If there is no Invoke method the reason stays null, and MemberSet.Mappable falls
            // back to its general text.
            if (invoke == null || !DelegateShapeSupported(invoke, out reason)) return null;
            return new($"global::Moonhost.Scripting.LuaDelegation.FromArgument<{full}>(L, {{0}})", C + ".IsFunction(L, {0})", C + ".PushObject(L, {0})", "function") { IsDelegate = true };
        }
        // Must come before the value type rule: spans are structs, but a ref-like type cannot be
        // the type argument of an ordinary generic method such as Check<T>.
        if (type.TypeKind == TypeKind.Pointer || type.TypeKind == TypeKind.FunctionPointer || type.IsRefLikeType)
        {
            reason = "pointers and spans have no Lua form";
            return null;
        }
        string name = type.ToDisplayString();
        // These types need their own conversions and would otherwise fall to the general struct or
        // class rules below.
        switch (name)
        {
            // Test only asks for a table, for this and the other three value kinds, so it cannot
            // tell a Vector2 from a Vector3. ValueKind carries that difference.
            case "System.Numerics.Vector2": return new(V + ".CheckVector2(L, {0})", C + ".IsTable(L, {0})", V + ".Push(L, {0})", "Vector2") { ValueKind = "Vector2" };
            case "System.Numerics.Vector3": return new(V + ".CheckVector3(L, {0})", C + ".IsTable(L, {0})", V + ".Push(L, {0})", "Vector3") { ValueKind = "Vector3" };
            case "System.Numerics.Vector4": return new(V + ".CheckVector4(L, {0})", C + ".IsTable(L, {0})", V + ".Push(L, {0})", "Vector4") { ValueKind = "Vector4" };
            case "System.Numerics.Quaternion": return new(V + ".CheckQuaternion(L, {0})", C + ".IsTable(L, {0})", V + ".Push(L, {0})", "Quaternion") { ValueKind = "Quaternion" };
            case "System.Type": return new(C + ".CheckObject<global::System.Type>(L, {0})!", C + ".IsObject<global::System.Type>(L, {0})", C + ".PushAny(L, {0})", "table");
            case "Moonhost.Scripting.LuaFunction": return new(C + ".CheckFunction(L, {0})!", C + ".IsFunction(L, {0})", "({0}).Push(L)", "function");
        }
        // Nullable<T> is itself a value type, so it has to be refused before the next rule accepts
        // it.
        if (type is INamedTypeSymbol { IsGenericType: true } generic && generic.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T)
        {
            reason = "nullable value types have no Lua form";
            return null;
        }
        // Takes the structs left over, including generic ones and decimal. They are tested as
        // tables and annotated with their Lua class name.
        if (type.IsValueType)
            return new($"{C}.Check<{full}>(L, {{0}})", C + ".IsTable(L, {0})", $"{C}.Push<{full}>(L, {{0}})", LuaNameRule.ClassName((INamedTypeSymbol)type));
        // Must stand before the refusal of generic types below, to which it is the exception.
        if (type is INamedTypeSymbol { IsGenericType: true, IsReferenceType: true } handle && IsMoonhostType(handle) && !IsCollection(handle))
        {
            // A generic class of our own that holds no elements (a tween of one value kind) is an opaque handle
            // for scripts; annotations name its nearest non-generic base, the type scripts can reason about.
            var nearest = handle.BaseType;
            while (nearest is { IsGenericType: true }) nearest = nearest.BaseType;
            // An interface has no base type, and a class may have only object left above its
            // generic bases; both are annotated as "any".
            string baseName = nearest is null || nearest.SpecialType == SpecialType.System_Object ? "any" : LuaNameRule.ClassName(nearest);
            string handleType = full.TrimEnd('?');
            return new($"{C}.CheckObject<{handleType}>(L, {{0}})!", $"{C}.IsObject<{handleType}>(L, {{0}})", C + ".PushObject(L, {0})", baseName);
        }
        // Generic delegates such as Action<int> have already returned above, so this refuses types
        // like List<int>, as well as generic classes from elsewhere that are not collections.
        if (type is INamedTypeSymbol { IsGenericType: true })
        {
            reason = "generic collections have no Lua form";
            return null;
        }
        // Non-generic classes and interfaces end up here. This is the only mapping that sets
        // CheckRequired, so callers must expect null from the others.
        string luaType = type is INamedTypeSymbol named ? LuaNameRule.ClassName(named) : "any";
        string nonNull = full.TrimEnd('?');
        return new($"{C}.CheckObject<{nonNull}>(L, {{0}})!", $"{C}.IsObject<{nonNull}>(L, {{0}})", C + ".PushObject(L, {0})", luaType)
        {
            CheckRequired = $"{C}.CheckRequired<{nonNull}>(L, {{0}})",
        };
    }

    private static bool IsMoonhostType(INamedTypeSymbol type)
    {
        // Climbs to the outermost namespace: from Moonhost.Engine.X it goes to Moonhost.Engine and
        // stops at Moonhost, whose parent is the global one. A.Moonhost ends at A and does not
        // count.
        var ns = type.ContainingNamespace;
        while (ns is { ContainingNamespace.IsGlobalNamespace: false }) ns = ns.ContainingNamespace;
        return ns?.Name == "Moonhost";
    }

    /// <summary>
    /// AllInterfaces includes inherited interfaces, and IEnumerable&lt;T&gt; extends IEnumerable,
    /// so implementing either one is enough.
    /// </summary>
    private static bool IsCollection(INamedTypeSymbol type) =>
        type.AllInterfaces.Any(i => i.ToDisplayString() == "System.Collections.IEnumerable");

    /// <summary>
    /// Accepts a delegate with at most three parameters, passed by value, whose types map and are
    /// not delegates; the same holds for its result. On false, reason is set.
    /// </summary>
    private static bool DelegateShapeSupported(IMethodSymbol invoke, out string? reason)
    {
        reason = null;
        if (invoke.Parameters.Length > 3 || (invoke.ReturnsVoid && invoke.Parameters.Length > 4))
        {
            reason = "callbacks with more than three arguments have no Lua form";
            return false;
        }
        foreach (var p in invoke.Parameters)
        {
            // Action<List<int>> keeps the reason that For gives for the list. Action<Action> maps
            // its argument without a reason, and a ref or out argument never reaches For, so both
            // get the general text.
            if (p.RefKind != RefKind.None || For(p.Type, out reason) is null or { IsDelegate: true })
            {
                reason ??= "callback arguments must be plain values";
                return false;
            }
        }
        // The pattern "null or { IsDelegate: true }" applies to the result of For alone.
        // Func<bool> passes, Func<Action> does not, and void results are not looked up.
        if (!invoke.ReturnsVoid && For(invoke.ReturnType, out reason) is null or { IsDelegate: true })
        {
            reason ??= "callback results must be plain values";
            return false;
        }
        return true;
    }
}
