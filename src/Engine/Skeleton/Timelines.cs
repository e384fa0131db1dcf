namespace Moonhost.Engine;

/// <summary>
/// One animated property of a skeleton over time. Before its first key a timeline leaves the property
/// as it is; after its last key the last value holds.
/// </summary>
public abstract class SkeletonTimeline
{
    protected SkeletonTimeline(float[] times)
    {
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1])
                throw new ArgumentException($"Timeline key times must not decrease; key {i} at {times[i]} follows {times[i - 1]}.", nameof(times));
        Times = times;
    }

    public float[] Times { get; }

    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>Whether the timeline switches between values (attachments, draw order) instead of blending.</summary>
    public abstract bool IsDiscrete { get; }

    /// <summary>
    /// Applies the value at <paramref name="time"/>. With <paramref name="replace"/> the value is set outright;
    /// otherwise a blending timeline moves the property from the track's starting point (captured by the
    /// caller) by <paramref name="weight"/> × (value − starting point), so the weights of a mix add up.
    /// A discrete timeline always sets its value.
    /// </summary>
    internal abstract void Apply(Skeleton skeleton, float time, float weight, bool replace);

    /// <summary>The last key at or before <paramref name="time"/>, or −1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        var times = Times;
        if (times.Length == 0 || time < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>A timeline of numbers (<see cref="Stride"/> per key) eased between keys.</summary>
public abstract class CurveTimeline : SkeletonTimeline
{
    protected CurveTimeline(float[] times, float[] values, KeyEase[] eases, int stride) : base(times)
    {
        if (values.Length != times.Length * stride)
            throw new ArgumentException($"A timeline of {times.Length} keys needs {times.Length * stride} values; {values.Length} were given.", nameof(values));
        if (eases.Length != times.Length)
            throw new ArgumentException($"A timeline of {times.Length} keys needs as many eases; {eases.Length} were given.", nameof(eases));
        Values = values;
        Eases = eases;
        Stride = stride;
    }

    public float[] Values { get; }
    public KeyEase[] Eases { get; }
    public int Stride { get; }

    public override bool IsDiscrete => false;

    /// <summary>Writes the eased value at <paramref name="time"/>; false before the first key.</summary>
    public bool Evaluate(float time, Span<float> result)
    {
        int key = KeyAt(time);
        if (key < 0) return false;
        int stride = Stride;
        var values = Values.AsSpan();
        if (key == Times.Length - 1)
        {
            values.Slice(key * stride, stride).CopyTo(result);
            return true;
        }
        float start = Times[key], span = Times[key + 1] - start;
        float p = Eases[key].Progress(span > 0 ? (time - start) / span : 1f);
        for (int i = 0; i < stride; i++)
        {
            float a = values[key * stride + i], b = values[(key + 1) * stride + i];
            result[i] = a + (b - a) * p;
        }
        return true;
    }
}

/// <summary>Which local values of a bone a <see cref="BoneTimeline"/> drives.</summary>
public enum BoneProperty
{
    /// <summary>One value: degrees.</summary>
    Rotation,
    /// <summary>Two values: x, y.</summary>
    Position,
    /// <summary>Two values: x, y.</summary>
    Scale,
    /// <summary>Two values: x, y degrees.</summary>
    Shear,
}

/// <summary>A bone's rotation, position, scale or shear over time, as absolute local values.</summary>
public sealed class BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] values, KeyEase[] eases)
    : CurveTimeline(times, values, eases, property == BoneProperty.Rotation ? 1 : 2)
{
    public int BoneIndex { get; } = boneIndex;
    public BoneProperty Property { get; } = property;

    internal override void Apply(Skeleton skeleton, float time, float weight, bool replace)
    {
        Span<float> v = stackalloc float[2];
        if (!Evaluate(time, v)) return;
        var bone = skeleton.BoneArray[BoneIndex];
        if (replace)
        {
            Set(bone, v);
            return;
        }
        ref readonly var from = ref skeleton.TrackBase[BoneIndex];
        switch (Property)
        {
            case BoneProperty.Rotation:
                // The shorter way round, so a mix from 350° to 10° turns 20°, not 340°.
                bone.Rotation += ShortestTurn(v[0] - from.Rotation) * weight;
                break;
            case BoneProperty.Position:
                bone.X += (v[0] - from.X) * weight;
                bone.Y += (v[1] - from.Y) * weight;
                break;
            case BoneProperty.Scale:
                bone.ScaleX += (v[0] - from.ScaleX) * weight;
                bone.ScaleY += (v[1] - from.ScaleY) * weight;
                break;
            case BoneProperty.Shear:
                bone.ShearX += ShortestTurn(v[0] - from.ShearX) * weight;
                bone.ShearY += ShortestTurn(v[1] - from.ShearY) * weight;
                break;
        }
    }

    void Set(Bone bone, ReadOnlySpan<float> v)
    {
        switch (Property)
        {
            case BoneProperty.Rotation: bone.Rotation = v[0]; break;
            case BoneProperty.Position: (bone.X, bone.Y) = (v[0], v[1]); break;
            case BoneProperty.Scale: (bone.ScaleX, bone.ScaleY) = (v[0], v[1]); break;
            case BoneProperty.Shear: (bone.ShearX, bone.ShearY) = (v[0], v[1]); break;
        }
    }

    static float ShortestTurn(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);
}

/// <summary>A slot's tint over time (r, g, b, a per key).</summary>
public sealed class SlotColorTimeline(int slotIndex, float[] times, float[] values, KeyEase[] eases)
    : CurveTimeline(times, values, eases, 4)
{
    public int SlotIndex { get; } = slotIndex;

    internal override void Apply(Skeleton skeleton, float time, float weight, bool replace)
    {
        Span<float> v = stackalloc float[4];
        if (!Evaluate(time, v)) return;
        var slot = skeleton.SlotArray[SlotIndex];
        var color = new Color(v[0], v[1], v[2], v[3]);
        slot.Color = replace ? color : slot.Color + (color - skeleton.TrackBaseColors[SlotIndex]) * weight;
    }
}

/// <summary>Which attachment a slot shows over time (none hides it).</summary>
public sealed class SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names) : SkeletonTimeline(times)
{
    public int SlotIndex { get; } = slotIndex;
    public string?[] Names { get; } = names.Length == times.Length ? names
        : throw new ArgumentException($"An attachment timeline of {times.Length} keys needs as many names; {names.Length} were given.", nameof(names));

    public override bool IsDiscrete => true;

    internal override void Apply(Skeleton skeleton, float time, float weight, bool replace)
    {
        int key = KeyAt(time);
        if (key >= 0)
            skeleton.SlotArray[SlotIndex].AttachmentName = Names[key];
    }
}

/// <summary>The order slots draw in over time: per key every slot index, back to front, or none for the setup order.</summary>
public sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : SkeletonTimeline(times)
{
    public int[]?[] Orders { get; } = orders.Length == times.Length ? orders
        : throw new ArgumentException($"A draw order timeline of {times.Length} keys needs as many orders; {orders.Length} were given.", nameof(orders));

    public override bool IsDiscrete => true;

    internal override void Apply(Skeleton skeleton, float time, float weight, bool replace)
    {
        int key = KeyAt(time);
        if (key < 0) return;
        if (Orders[key] is { } order)
            skeleton.SetDrawOrder(order);
        else
            skeleton.ResetDrawOrder();
    }
}

/// <summary>Events at points in time; fired by the animation state as playback passes them.</summary>
public sealed class EventTimeline(float[] times, SkeletonEvent[] events) : SkeletonTimeline(times)
{
    public SkeletonEvent[] Events { get; } = events.Length == times.Length ? events
        : throw new ArgumentException($"An event timeline of {times.Length} keys needs as many events; {events.Length} were given.", nameof(events));

    public override bool IsDiscrete => true;

    internal override void Apply(Skeleton skeleton, float time, float weight, bool replace) { }

    /// <summary>Reports each event with <paramref name="after"/> &lt; time ≤ <paramref name="upTo"/>, in time order.</summary>
    internal void Collect(float after, float upTo, List<SkeletonEvent> fired)
    {
        for (int i = 0; i < Times.Length; i++)
            if (Times[i] > after && Times[i] <= upTo)
                fired.Add(Events[i]);
    }
}
