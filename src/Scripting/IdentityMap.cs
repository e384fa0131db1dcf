using System.Runtime.CompilerServices;

namespace Moonhost.Scripting;

/// <summary>
/// Host object to handle slot, by reference identity. Open addressing with linear probing over the
/// objects' identity hash codes, so finding the handle of an object already seen by scripts is one
/// hash and a few array reads, with no comparer calls. Main thread only, like its owner.
/// </summary>
internal sealed class IdentityMap
{
    private object?[] _keys = new object?[256];
    private int[] _values = new int[256];
    private int _count;

    internal bool TryGetValue(object key, out int value)
    {
        var keys = _keys;
        int mask = keys.Length - 1;
        for (int i = RuntimeHelpers.GetHashCode(key) & mask; ; i = (i + 1) & mask)
        {
            object? k = keys[i];
            if (ReferenceEquals(k, key))
            {
                value = _values[i];
                return true;
            }
            if (k == null)
            {
                value = 0;
                return false;
            }
        }
    }

    /// <summary>Adds a key that is not in the map.</summary>
    internal void Add(object key, int value)
    {
        // At most half full, so probe runs stay short and a free entry always ends them.
        if ((_count + 1) * 2 > _keys.Length) Resize(_keys.Length * 2);
        Place(key, value);
        _count++;
    }

    internal void Remove(object key)
    {
        var keys = _keys;
        int mask = keys.Length - 1;
        int hole = RuntimeHelpers.GetHashCode(key) & mask;
        while (!ReferenceEquals(keys[hole], key))
        {
            if (keys[hole] == null) return;
            hole = (hole + 1) & mask;
        }
        _count--;
        // Shift later entries of the probe run back into the hole, so no lookup stops early at it.
        for (int j = (hole + 1) & mask; keys[j] is { } k; j = (j + 1) & mask)
        {
            int home = RuntimeHelpers.GetHashCode(k) & mask;
            bool reachable = hole <= j ? home > hole && home <= j : home > hole || home <= j;
            if (reachable) continue;
            keys[hole] = k;
            _values[hole] = _values[j];
            hole = j;
        }
        keys[hole] = null;
    }

    internal void Clear()
    {
        _keys = new object?[256];
        _values = new int[256];
        _count = 0;
    }

    private void Place(object key, int value)
    {
        int mask = _keys.Length - 1;
        int i = RuntimeHelpers.GetHashCode(key) & mask;
        while (_keys[i] != null) i = (i + 1) & mask;
        _keys[i] = key;
        _values[i] = value;
    }

    private void Resize(int size)
    {
        var keys = _keys;
        var values = _values;
        _keys = new object?[size];
        _values = new int[size];
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] is { } k) Place(k, values[i]);
    }
}
