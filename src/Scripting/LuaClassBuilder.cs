namespace Moonhost.Scripting;

/// <summary>
/// Registers one host class: its class table (a dotted name nests it in global tables), static
/// members, constants and static properties on the class table, instance methods and properties on
/// the type's metatable, and the link to the base type so inherited members resolve through the
/// base's tables. Generated binders call it; each function must follow the wrapper calling convention.
/// Keeps its tables on the Lua stack from <see cref="Begin"/> to <see cref="End"/>.
/// </summary>
public readonly unsafe ref struct LuaClassBuilder
{
    private readonly LuaState _L;
    private readonly int _top;
    // Stack slots: class table, methods, getters, setters, static getters, static setters, class metatable.
    private int ClassTable => _top + 1;
    private int Methods => _top + 2;
    private int Getters => _top + 3;
    private int Setters => _top + 4;
    private int StaticGetters => _top + 5;
    private int StaticSetters => _top + 6;
    private int ClassMeta => _top + 7;

    private LuaClassBuilder(LuaState L, int top)
    {
        _L = L;
        _top = top;
    }

    public static LuaClassBuilder Begin(nint state, string luaName, Type type, Type? baseType)
    {
        var L = new LuaState(state);
        var context = LuaContext.FromState(L);
        int top = L.GetTop();
        PushClassTable(L, luaName);
        var info = context.Types.GetOrCreate(L, type);
        if (baseType != null) context.Types.SetBase(L, info, baseType);
        context.Types.MarkBound(info);
        if (info.ClassRef == 0)
        {
            L.PushValue(-1);
            info.ClassRef = L.Ref();
        }
        L.RawGetI(LuaState.RegistryIndex, info.MethodsRef);
        L.RawGetI(LuaState.RegistryIndex, info.GettersRef);
        L.RawGetI(LuaState.RegistryIndex, info.SettersRef);
        var builder = new LuaClassBuilder(L, top);
        builder.PushClassMeta(context, luaName, type, baseType);
        return builder;
    }

    /// <summary>Gets or creates the table at a dotted global path and pushes it.</summary>
    private static void PushClassTable(LuaState L, string path)
    {
        L.RawGetI(LuaState.RegistryIndex, Interop.LuaNative.LUA_RIDX_GLOBALS);
        foreach (var part in path.Split('.'))
        {
            if (L.GetField(-1, part) != LuaType.Table)
            {
                L.Pop(1);
                L.NewTable();
                L.PushValue(-1);
                L.SetField(-3, part);
            }
            L.Remove(-2);
        }
    }

    /// <summary>
    /// Leaves static getters, static setters and the class table's metatable on the stack. The metatable
    /// resolves static properties and falls back to the base class table for other static members.
    /// </summary>
    private void PushClassMeta(LuaContext context, string luaName, Type type, Type? baseType)
    {
        var L = _L;
        if (L.GetMetatable(ClassTable) && L.RawGetField(-1, LuaClassObject.ClassTableKey) != LuaType.Nil)
        {
            // Registered before (a second binder for the same class, such as an extension): reuse.
            L.Pop(1);
            L.RawGetField(-1, "__staticget");
            L.RawGetField(-2, "__staticset");
            L.Rotate(StaticGetters, -1);
            return;
        }
        L.SetTop(Setters);
        L.NewTable(); // static getters
        L.NewTable(); // static setters
        L.NewTable(0, 8); // class metatable
        L.PushValue(StaticGetters);
        L.RawSetField(ClassMeta, "__staticget");
        L.PushValue(StaticSetters);
        L.RawSetField(ClassMeta, "__staticset");
        LuaConvert.PushObject(L, new LuaClassObject(type));
        L.RawSetField(ClassMeta, LuaClassObject.ClassTableKey);
        // Static lookups that miss fall back to the base class table (or nothing).
        if (baseType != null && context.Types.GetOrCreate(L, baseType).ClassRef is int baseClass and > 0)
            L.RawGetI(LuaState.RegistryIndex, baseClass);
        else L.NewTable();
        L.PushValue(StaticGetters);
        L.PushValue(StaticSetters);
        L.PushString(luaName);
        // The members side is the base class table, which scripts can change, so its lookups are not cached.
        Interop.LuaNative.luaS_pushmemberaccess(L, cacheMethods: 0);
        L.RawSetField(ClassMeta, "__newindex");
        L.RawSetField(ClassMeta, "__index");
        L.PushValue(ClassMeta);
        L.SetMetatable(ClassTable);
        L.PushString(luaName);
        L.RawSetField(ClassMeta, "__name");
    }

    public void Method(string name, delegate* unmanaged<nint, int> fn)
    {
        _L.PushFunction(fn);
        _L.RawSetField(Methods, name);
    }

    public void StaticMethod(string name, delegate* unmanaged<nint, int> fn)
    {
        _L.PushFunction(fn);
        _L.RawSetField(ClassTable, name);
    }

    /// <summary>An instance property; either accessor may be null (write-only callbacks have no getter).</summary>
    public void Property(string name, delegate* unmanaged<nint, int> getter, delegate* unmanaged<nint, int> setter)
    {
        if (getter != null) { _L.PushFunction(getter); _L.RawSetField(Getters, name); }
        if (setter != null) { _L.PushFunction(setter); _L.RawSetField(Setters, name); }
    }

    /// <summary>
    /// An instance property of a value-table kind (a vector or quaternion). Its accessors move the
    /// value's numbers through a buffer the native library provides: a getter writes them, a setter
    /// reads them, or reads argument 2 itself when the buffer is null (the table needs a full read).
    /// </summary>
    public void ValueProperty(string name, LuaValueKind kind, delegate* unmanaged<nint, float*, int> getter, delegate* unmanaged<nint, float*, int> setter) =>
        ValueAccessors(Getters, Setters, name, kind, getter, setter);

    /// <summary>A static property of a value-table kind; the accessors work as <see cref="ValueProperty"/>'s.</summary>
    public void StaticValueProperty(string name, LuaValueKind kind, delegate* unmanaged<nint, float*, int> getter, delegate* unmanaged<nint, float*, int> setter) =>
        ValueAccessors(StaticGetters, StaticSetters, name, kind, getter, setter);

    private void ValueAccessors(int getters, int setters, string name, LuaValueKind kind, delegate* unmanaged<nint, float*, int> getter, delegate* unmanaged<nint, float*, int> setter)
    {
        if (getter != null)
        {
            Interop.LuaNative.luaS_pushvalueaccessor(_L, getter, (int)kind);
            _L.RawSetField(getters, name);
        }
        if (setter != null)
        {
            Interop.LuaNative.luaS_pushvalueaccessor(_L, setter, (int)kind);
            _L.RawSetField(setters, name);
        }
    }

    /// <summary>
    /// A static property. Like instance accessors, the getter gets (class table) and the setter
    /// (class table, value), so the value is argument 2 in both kinds of setter.
    /// </summary>
    public void StaticProperty(string name, delegate* unmanaged<nint, int> getter, delegate* unmanaged<nint, int> setter)
    {
        if (getter != null) { _L.PushFunction(getter); _L.RawSetField(StaticGetters, name); }
        if (setter != null) { _L.PushFunction(setter); _L.RawSetField(StaticSetters, name); }
    }

    // Constants are served by the class table's __index like read-only static properties, not stored
    // in the class table itself, so an assignment from a script is refused instead of changing the
    // value for every later script.
    public void Constant(string name, long value)
    {
        _L.PushInteger(value);
        _L.RawSetField(StaticGetters, name);
    }

    public void Constant(string name, double value)
    {
        _L.PushNumber(value);
        _L.RawSetField(StaticGetters, name);
    }

    public void Constant(string name, string value)
    {
        _L.PushString(value);
        _L.RawSetField(StaticGetters, name);
    }

    /// <summary>
    /// Makes the class table callable: <c>ClassName(args)</c> runs the constructor wrapper, which
    /// receives the class table as argument 1, so its own arguments start at 2.
    /// </summary>
    public void Constructor(delegate* unmanaged<nint, int> fn)
    {
        _L.PushFunction(fn);
        _L.RawSetField(ClassMeta, "__call");
    }

    /// <summary>Ends the registration; member lookups cached before it are dropped, so they see what it added.</summary>
    public void End()
    {
        Interop.LuaNative.luaS_memberschanged(_L);
        _L.SetTop(_top);
    }
}
