using Moonhost.Scripting.Interop;

namespace Moonhost.Scripting;

// Function references handed to the host: one delegate per function, released on the main thread.
public sealed partial class LuaContext
{
    /// <summary>Reference check: releases the references that host objects dropped since the last check.</summary>
    public void CheckRef()
    {
        if (IsClosed) return;
        var L = State;
        while (_releases.TryDequeue(out int reference))
        {
            // A delegate for the same function may have been made again after the old one died.
            if (Delegates.TryGetValue(reference, out var live) && live != null) continue;
            Delegates.Remove(reference);
            ReleaseReference(L, reference);
        }
    }

    internal void EnqueueRelease(int reference)
    {
        if (!IsClosed) _releases.Enqueue(reference);
    }

    internal void ReleaseReference(LuaState L, int reference)
    {
        // Forget the function -> reference entry that lets one function keep one delegate.
        int top = L.GetTop();
        L.RawGetI(LuaState.RegistryIndex, _functionRefsRef);
        L.RawGetI(LuaState.RegistryIndex, reference);
        L.PushValue(-1);
        if (L.RawGet(-3) == LuaType.Number && L.ToInteger(-1) == reference)
        {
            L.Pop(1);
            L.PushNil();
            L.RawSet(-3);
        }
        L.SetTop(top);
        L.Unref(reference);
    }

    /// <summary>The delegate reference of the function at <paramref name="idx"/>: the same object for the same function.</summary>
    internal LuaDelegate DelegateFor(LuaState L, int idx)
    {
        idx = L.AbsIndex(idx);
        L.RawGetI(LuaState.RegistryIndex, _functionRefsRef);
        L.PushValue(idx);
        if (L.RawGet(-2) == LuaType.Number)
        {
            int reference = (int)L.ToInteger(-1);
            L.Pop(2);
            if (Delegates.TryGetValue(reference, out var existing) && existing != null) return existing;
            var revived = new LuaDelegate(this, reference);
            Delegates.Add(reference, revived);
            return revived;
        }
        L.Pop(1);
        L.PushValue(idx);
        int r = L.Ref();
        L.PushValue(idx);
        L.PushInteger(r);
        L.RawSet(-3);
        L.Pop(1);
        var d = new LuaDelegate(this, r);
        Delegates.Add(r, d);
        return d;
    }
}
