namespace Moonhost.Scripting;

/// <summary>
/// The Lua side of each bound host type in one state: its instance metatable and the method, getter
/// and setter tables the metatable looks members up in (each chained to the base type's table of the
/// same kind), and its class table. A type is created on first mention, so a derived type may be
/// registered before its base and still inherit whatever the base registers later.
/// </summary>
internal sealed class TypeRegistry
{
    internal sealed class TypeInfo
    {
        internal required Type Type;
        internal int MetaRef, MethodsRef, GettersRef, SettersRef, ClassRef;
        internal bool Bound;
        internal bool HasBase;
    }

    private readonly Dictionary<Type, TypeInfo> _types = new();
    private readonly Dictionary<Type, int> _metaRefOf = new();
    internal TypeInfo GetOrCreate(LuaState L, Type type)
    {
        if (_types.TryGetValue(type, out var info)) return info;
        info = new TypeInfo { Type = type };
        int top = L.GetTop();
        L.NewTable(); // methods
        L.NewTable(); // getters
        L.NewTable(); // setters
        info.MethodsRef = Ref(L, top + 1);
        info.GettersRef = Ref(L, top + 2);
        info.SettersRef = Ref(L, top + 3);
        L.NewTable(0, 6); // metatable, at top + 4
        L.PushString(LuaNames.Of(type));
        L.RawSetField(top + 4, "__name");
        unsafe
        {
            L.PushFunction(&LuaObjectMeta.Collect);
            L.RawSetField(top + 4, "__gc");
            L.PushFunction(&LuaObjectMeta.ToText);
            L.RawSetField(top + 4, "__tostring");
        }
        L.PushValue(top + 1);
        L.PushValue(top + 2);
        L.PushValue(top + 3);
        L.PushString(LuaNames.Of(type));
        Interop.LuaNative.luaS_pushmemberaccess(L, cacheMethods: 1);
        L.RawSetField(top + 4, "__newindex");
        L.RawSetField(top + 4, "__index");
        info.MetaRef = Ref(L, top + 4);
        L.SetTop(top);
        _types.Add(type, info);
        _metaRefOf.Clear(); // nearest-registered-ancestor answers may change
        return info;
    }

    /// <summary>Makes the member tables of <paramref name="type"/> inherit those of <paramref name="baseType"/>.</summary>
    internal void SetBase(LuaState L, TypeInfo info, Type baseType)
    {
        if (info.HasBase) return;
        var b = GetOrCreate(L, baseType);
        Chain(L, info.MethodsRef, b.MethodsRef);
        Chain(L, info.GettersRef, b.GettersRef);
        Chain(L, info.SettersRef, b.SettersRef);
        info.HasBase = true;
    }

    private static void Chain(LuaState L, int childRef, int baseRef)
    {
        L.RawGetI(LuaState.RegistryIndex, childRef);
        L.NewTable(0, 1);
        L.RawGetI(LuaState.RegistryIndex, baseRef);
        L.RawSetField(-2, "__index");
        L.SetMetatable(-2);
        L.Pop(1);
    }

    /// <summary>The metatable for objects of a run-time type: its own, or that of its nearest bound ancestor.</summary>
    internal int MetatableRefFor(LuaState L, Type type)
    {
        if (_metaRefOf.TryGetValue(type, out int r)) return r;
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_types.TryGetValue(t, out var info) && (info.Bound || t == typeof(object)))
            {
                _metaRefOf[type] = info.MetaRef;
                return info.MetaRef;
            }
        }
        var fallback = GetOrCreate(L, typeof(object)).MetaRef;
        _metaRefOf[type] = fallback;
        return fallback;
    }

    internal void MarkBound(TypeInfo info)
    {
        info.Bound = true;
        _metaRefOf.Clear();
    }

    private static int Ref(LuaState L, int idx)
    {
        L.PushValue(idx);
        return L.Ref();
    }

    internal void Clear()
    {
        _types.Clear();
        _metaRefOf.Clear();
    }
}
