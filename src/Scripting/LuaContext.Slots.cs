using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Each native state carries the slot of its context, so the wrappers find the context from the bare pointer.
public sealed partial class LuaContext
{
    // Contexts are looked up by the slot stored in their native state. Tests create contexts on
    // several threads at once, so slot allocation is locked; readers only index the published array.
    private static readonly object s_slotLock = new();
    private static volatile LuaContext?[] s_contexts = new LuaContext?[16];

    /// <summary>The context that owns a raw state (or one of its threads).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static LuaContext FromState(nint L) => s_contexts[LuaNative.HostId(L)] ?? NotLive(L);

    // Kept out of line so that the lookup above stays small enough to inline into every wrapper.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LuaContext NotLive(nint L) =>
        throw new LuaBindingException($"The Lua state 0x{L:x} does not belong to a live context.");

    private static int AllocateSlot(LuaContext context)
    {
        lock (s_slotLock)
        {
            var slots = s_contexts;
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] == null)
                {
                    slots[i] = context;
                    return i;
                }
            }
            var grown = new LuaContext?[slots.Length * 2];
            Array.Copy(slots, grown, slots.Length);
            grown[slots.Length] = context;
            s_contexts = grown;
            return slots.Length;
        }
    }

    private static void FreeSlot(int slot)
    {
        lock (s_slotLock) s_contexts[slot] = null;
    }
}
