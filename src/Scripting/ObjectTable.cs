using System.Runtime.InteropServices;

namespace Moonhost.Scripting;

/// <summary>
/// Host objects seen from Lua. Each live object has one int slot and at most one userdata, so the
/// same object always reaches a script as the same (rawequal) value. The userdata holds the slot,
/// never a raw GC handle; a weak-valued registry table maps slots to userdata for identity.
/// </summary>
internal sealed unsafe class ObjectTable
{
    /// <summary>
    /// Layout of every handle userdata; the magic tells ours from other modules' userdata. The native
    /// library reads the same layout (native/src/handles.c).
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Handle
    {
        internal const ulong MagicValue = 0x4D4F4F4E484F5354; // "MOONHOST"
        internal ulong Magic;
        internal int Slot;
        internal int Reserved;
    }

    private object?[] _slots = new object?[256];
    private int[] _nextFree = new int[256];
    private int _freeHead = -1;
    private int _used;
    private readonly IdentityMap _slotOf = new();
    private readonly int _weakTableRef;
    // The slot whose new userdata is being made: a GC step inside that allocation may finalise the
    // slot's previous userdata, and that finaliser must not free the slot being re-used.
    private int _slotInCreation = -1;

    internal ObjectTable(LuaState L)
    {
        L.NewTable();
        L.NewTable(0, 1);
        L.PushString("v");
        L.RawSetField(-2, "__mode");
        L.SetMetatable(-2);
        _weakTableRef = L.Ref();
    }

    internal object? Get(int slot) => (uint)slot < (uint)_used ? _slots[slot] : null;

    /// <summary>The host object of the handle at <paramref name="idx"/>, or null when it is not a handle.</summary>
    internal object? ToObject(LuaState L, int idx)
    {
        int slot = Interop.LuaNative.luaS_toslot(L, idx);
        return slot < 0 ? null : Get(slot);
    }

    internal void Push(LuaState L, object obj, TypeRegistry types)
    {
        if (_slotOf.TryGetValue(obj, out int slot))
        {
            if (Interop.LuaNative.luaS_pushslot(L, _weakTableRef, slot) != 0) return;
        }
        else
        {
            slot = Allocate(obj);
        }
        // The userdata of this slot was collected (or never existed): make a new one.
        _slotInCreation = slot;
        var h = (Handle*)Interop.LuaNative.lua_newuserdata(L, (nuint)sizeof(Handle));
        h->Magic = Handle.MagicValue;
        h->Slot = slot;
        h->Reserved = 0;
        L.RawGetI(LuaState.RegistryIndex, types.MetatableRefFor(L, obj.GetType()));
        L.SetMetatable(-2);
        L.RawGetI(LuaState.RegistryIndex, _weakTableRef);
        L.PushValue(-2);
        L.RawSetI(-2, slot);
        L.Pop(1);
        _slotInCreation = -1;
    }

    /// <summary>
    /// __gc of a handle. The weak table drops a finalised userdata before its finaliser runs, and the
    /// same object may already have been pushed again with a new userdata for the same slot; the slot
    /// is freed only when no userdata holds it any more.
    /// </summary>
    internal void Collect(LuaState L, int idx)
    {
        var h = (Handle*)L.ToUserdata(idx);
        if (h == null || h->Magic != Handle.MagicValue) return;
        int slot = h->Slot;
        h->Magic = 0;
        L.RawGetI(LuaState.RegistryIndex, _weakTableRef);
        bool replaced = L.RawGetI(-1, slot) == LuaType.Userdata;
        L.Pop(2);
        if (!replaced && slot != _slotInCreation) Free(slot);
    }

    private int Allocate(object obj)
    {
        int slot;
        if (_freeHead >= 0)
        {
            slot = _freeHead;
            _freeHead = _nextFree[slot];
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _used * 2);
                Array.Resize(ref _nextFree, _used * 2);
            }
            slot = _used++;
        }
        _slots[slot] = obj;
        _slotOf.Add(obj, slot);
        return slot;
    }

    private void Free(int slot)
    {
        if (_slots[slot] is { } obj) _slotOf.Remove(obj);
        _slots[slot] = null;
        _nextFree[slot] = _freeHead;
        _freeHead = slot;
    }

    internal void Clear()
    {
        _slotOf.Clear();
        _slots = [];
        _nextFree = [];
        _used = 0;
        _freeHead = -1;
    }
}
