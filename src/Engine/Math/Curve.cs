namespace Moonhost.Engine;

/// <summary>How a curve continues outside its key range.</summary>
public enum CurveWrap
{
    /// <summary>The end value holds.</summary>
    Clamp,
    /// <summary>The key range repeats.</summary>
    Loop,
    /// <summary>The key range repeats, every other time backwards.</summary>
    PingPong,
}

/// <summary>
/// A keyframed curve: cubic Hermite between keys using their tangents, the end values held outside the
/// key range (unless a wrap mode says otherwise), a constant with one key and 0 with none. A value type in
/// spirit: cloning copies it.
/// </summary>
public sealed class Curve
{
    private Keyframe[] keys;

    /// <summary>Before the first key; <see cref="CurveWrap.Clamp"/> by default.</summary>
    public CurveWrap PreWrap { get; set; }

    /// <summary>After the last key; <see cref="CurveWrap.Clamp"/> by default.</summary>
    public CurveWrap PostWrap { get; set; }

    public Curve() => keys = [];

    public Curve(params Keyframe[] keys) => this.keys = Sorted(keys);

    /// <summary>The straight ramp from (0, 0) to (1, 1); evaluates exactly to t on [0, 1].</summary>
    public static Curve Ramp() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    public static Curve Constant(float time, float value) => new(new Keyframe(time, value));

    /// <summary>A copy of the keys, ordered by time. Setting replaces all keys.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value ?? []);
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Adds a key, keeping time order; returns its index. A key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        int index = Array.FindIndex(keys, k => k.Time >= key.Time);
        if (index >= 0 && keys[index].Time == key.Time)
        {
            keys[index] = key;
            return index;
        }
        if (index < 0) index = keys.Length;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        keys = grown;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keys);
        list.RemoveAt(index);
        keys = [.. list];
    }

    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (k.Length == 1) return k[0].Value;
        float start = k[0].Time, span = k[^1].Time - start;
        var wrap = time < start ? PreWrap : time > k[^1].Time ? PostWrap : CurveWrap.Clamp;
        if (wrap == CurveWrap.Loop && span > 0f) time = start + MathUtil.Repeat(time - start, span);
        else if (wrap == CurveWrap.PingPong && span > 0f) time = start + MathUtil.PingPong(time - start, span);
        if (time <= start) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        return Interpolate(k[i - 1], k[i], time);
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float m0 = a.OutTangent * span;
        float m1 = b.InTangent * span;
        float d = b.Value - a.Value;
        // Hermite basis gathered into polynomial form (Horner): with the ramp's keys c2 and c3 are exactly
        // zero, so the ramp evaluates to s without rounding error.
        float c2 = 3f * d - 2f * m0 - m1;
        float c3 = m0 + m1 - 2f * d;
        return a.Value + s * (m0 + s * (c2 + s * c3));
    }

    public Curve Clone() => new() { keys = (Keyframe[])keys.Clone(), PreWrap = PreWrap, PostWrap = PostWrap };

    private static Keyframe[] Sorted(Keyframe[] source)
    {
        var copy = (Keyframe[])source.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}
