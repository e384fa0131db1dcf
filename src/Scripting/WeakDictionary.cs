using System.Diagnostics.CodeAnalysis;

namespace Moonhost.Scripting;

/// <summary>
/// A map whose values are held weakly: a value nothing else holds may be reclaimed, after which its
/// entry reads as null until it is re-pointed by <see cref="Add"/> or removed.
/// </summary>
public sealed class WeakDictionary<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly Dictionary<TKey, WeakReference<TValue>> _entries = new();

    /// <summary>Reads (null when reclaimed; an absent key throws) or writes (as <see cref="Add"/>).</summary>
    public TValue? this[TKey key]
    {
        get => _entries[key].TryGetTarget(out var v) ? v : null;
        set => Add(key, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int Count => _entries.Count;

    /// <summary>
    /// Adds the entry; re-points an entry whose value was reclaimed; fails with "key exists" when the
    /// key already holds a live value.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (_entries.TryGetValue(key, out var weak))
        {
            if (weak.TryGetTarget(out _)) throw new ArgumentException("key exists", nameof(key));
            weak.SetTarget(value);
            return;
        }
        _entries.Add(key, new WeakReference<TValue>(value));
    }

    public bool ContainsKey(TKey key) => _entries.ContainsKey(key);

    public bool Remove(TKey key) => _entries.Remove(key);

    /// <summary>False and null when absent; true and the value, or null when reclaimed, when present.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue? value)
    {
        if (_entries.TryGetValue(key, out var weak))
        {
            value = weak.TryGetTarget(out var v) ? v : null;
            return true;
        }
        value = null;
        return false;
    }

    public IEnumerable<TKey> Keys => _entries.Keys;

    public IEnumerable<TValue?> Values => _entries.Values.Select(static w => w.TryGetTarget(out var v) ? v : null);

    public void Clear() => _entries.Clear();
}
