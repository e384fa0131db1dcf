namespace Moonhost.Engine;

/// <summary>
/// A list that phases iterate through a snapshot, so callbacks may add or remove entries while the phase
/// runs. The snapshot is re-copied only after a change, so a steady scene copies and allocates nothing.
/// </summary>
internal class SnapshotList<T> where T : class
{
    private T[] items = new T[16];
    private T[] snapshot = new T[16];
    private int snapshotCount;
    private bool dirty;

    public int Count { get; private set; }

    public void Add(T item) => Insert(Count, item);

    protected void Insert(int index, T item)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        Array.Copy(items, index, items, index + 1, Count - index);
        items[index] = item;
        Count++;
        dirty = true;
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    protected void RemoveAt(int index)
    {
        Count--;
        Array.Copy(items, index + 1, items, index, Count - index);
        items[Count] = null!;
        dirty = true;
    }

    protected virtual int IndexOf(T item) => Array.IndexOf(items, item, 0, Count);

    /// <summary>The live entry at <paramref name="index"/> (for lookups outside a phase's snapshot walk).</summary>
    public T ItemAt(int index) => items[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        dirty = true;
    }

    /// <summary>The entries as they were when this was called; valid until the next call. Only the phase that
    /// owns the list takes snapshots, so a walk is never re-copied under its feet.</summary>
    public ReadOnlySpan<T> Snapshot()
    {
        if (dirty)
        {
            if (snapshot.Length < Count) snapshot = new T[items.Length];
            Array.Copy(items, snapshot, Count);
            if (snapshotCount > Count) Array.Clear(snapshot, Count, snapshotCount - Count);
            snapshotCount = Count;
            dirty = false;
        }
        return new ReadOnlySpan<T>(snapshot, 0, snapshotCount);
    }
}

/// <summary>Behaviours kept in creation order (instance ids only grow), so hooks run in creation order.</summary>
internal sealed class BehaviourList : SnapshotList<Behaviour>
{
    public new void Add(Behaviour b)
    {
        int index = Search(b.InstanceId);
        if (index >= 0) return;
        Insert(~index, b);
    }

    protected override int IndexOf(Behaviour item)
    {
        int index = Search(item.InstanceId);
        return index >= 0 ? index : -1;
    }

    private int Search(int id)
    {
        int lo = 0, hi = Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int midId = ItemAt(mid).InstanceId;
            if (midId == id) return mid;
            if (midId < id) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }
}
