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

    /// <summary>The last key at or before <paramref name="time"/> and the eased progress from it to the next
    /// (0 at or after the last key); false before the first key.</summary>
    protected bool Locate(float time, out int key, out float progress)
    {
        key = KeyAt(time);
        progress = 0f;
        if (key < 0) return false;
        if (key < Times.Length - 1)
        {
            float start = Times[key], span = Times[key + 1] - start;
            progress = Eases[key].Progress(span > 0 ? (time - start) / span : 1f);
        }
        return true;
    }

    /// <summary>Component <paramref name="component"/> of the value <paramref name="progress"/> of the way from key
    /// <paramref name="key"/> to the next (the key's own value at the last key).</summary>
    protected float ValueAt(int key, float progress, int component)
    {
        float a = Values[key * Stride + component];
        if (key == Times.Length - 1) return a;
        return a + (Values[(key + 1) * Stride + component] - a) * progress;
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
        if (!Locate(time, out int key, out float progress)) return;
        float x = ValueAt(key, progress, 0);
        float y = Stride == 2 ? ValueAt(key, progress, 1) : 0f;
        var bone = skeleton.BoneArray[BoneIndex];
        if (replace)
        {
            switch (Property)
            {
                case BoneProperty.Rotation: bone.Rotation = x; break;
                case BoneProperty.Position: (bone.X, bone.Y) = (x, y); break;
                case BoneProperty.Scale: (bone.ScaleX, bone.ScaleY) = (x, y); break;
                case BoneProperty.Shear: (bone.ShearX, bone.ShearY) = (x, y); break;
            }
            return;
        }
        ref readonly var from = ref skeleton.TrackBase[BoneIndex];
        switch (Property)
        {
            case BoneProperty.Rotation:
                // The shorter way round, so a mix from 350° to 10° turns 20°, not 340°.
                bone.Rotation += ShortestTurn(x - from.Rotation) * weight;
                break;
            case BoneProperty.Position:
                bone.X += (x - from.X) * weight;
                bone.Y += (y - from.Y) * weight;
                break;
            case BoneProperty.Scale:
                bone.ScaleX += (x - from.ScaleX) * weight;
                bone.ScaleY += (y - from.ScaleY) * weight;
                break;
            case BoneProperty.Shear:
                bone.ShearX += ShortestTurn(x - from.ShearX) * weight;
                bone.ShearY += ShortestTurn(y - from.ShearY) * weight;
                break;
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
        if (!Locate(time, out int key, out float progress)) return;
        var slot = skeleton.SlotArray[SlotIndex];
        var color = new Color(ValueAt(key, progress, 0), ValueAt(key, progress, 1), ValueAt(key, progress, 2), ValueAt(key, progress, 3));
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
