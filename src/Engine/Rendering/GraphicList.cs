namespace Moonhost.Engine;

/// <summary>
/// A growable list of graphics kept in structs: adding one stores the reference without the type check
/// every store into an array of a class others derive from needs (marks come by the thousand per frame).
/// </summary>
internal sealed class GraphicList
{
    struct Slot
    {
        public Graphic Graphic;
    }

    Slot[] _slots = new Slot[16];

    public int Count { get; private set; }

    public Graphic this[int index] => (uint)index < (uint)Count
        ? _slots[index].Graphic
        : throw new ArgumentOutOfRangeException(nameof(index), $"The list holds {Count} graphics; there is none at {index}.");

    public void Add(Graphic graphic)
    {
        if (Count == _slots.Length)
            Array.Resize(ref _slots, Count * 2);
        _slots[Count++].Graphic = graphic;
    }

    /// <summary>Empties the list and lets go of the graphics it held.</summary>
    public void Clear()
    {
        Array.Clear(_slots, 0, Count);
        Count = 0;
    }
}
