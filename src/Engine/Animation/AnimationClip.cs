namespace Moonhost.Engine;

/// <summary>
/// Keyframed values over time: curves on properties of an object and its children, object keys (sprites),
/// and events. An asset, loaded from editor data (an ".anim" entry) or built in code. Its length is the
/// stored one, or the time of the last key or event when none is stored.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    [EditorField] float length;
    [EditorField] float frameRate = 30f;
    [EditorField] WrapMode wrapMode = WrapMode.Once;
    [EditorField] List<AnimationCurveBinding> curves = [];
    [EditorField] List<AnimationEvent> events = [];

    /// <summary>Bumped on every change, so components that resolved this clip's bindings resolve them again.</summary>
    internal int Version { get; private set; }

    public AnimationClip() { }

    public AnimationClip(string name) => Name = name;

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float last = 0f;
            foreach (var c in curves) last = MathF.Max(last, c.LastKeyTime);
            foreach (var e in events) last = MathF.Max(last, e.Time);
            return last;
        }
        set
        {
            length = MathF.Max(0f, value);
            Version++;
        }
    }

    public float FrameRate { get => frameRate; set => frameRate = value; }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            Version++;
        }
    }

    /// <summary>Whether playback starts again at the end (loop or ping-pong).</summary>
    public bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The events, ordered by time.</summary>
    public AnimationEvent[] Events
    {
        get => [.. events];
        set
        {
            events = [.. value ?? []];
            SortEvents();
        }
    }

    internal IReadOnlyList<AnimationCurveBinding> Curves => curves;

    internal IReadOnlyList<AnimationEvent> EventList => events;

    public int CurveCount => curves.Count;

    /// <summary>Sets (or, with a null curve, removes) the curve of one property.</summary>
    public void SetCurve(string relativePath, string typeName, string propertyName, Curve? curve)
    {
        int index = curves.FindIndex(c => c.Path == relativePath && c.Type == typeName && c.Property == propertyName);
        if (curve is null)
        {
            if (index >= 0) curves.RemoveAt(index);
        }
        else if (index >= 0) curves[index].Curve = curve;
        else curves.Add(new AnimationCurveBinding(relativePath, typeName, propertyName, curve));
        Version++;
    }

    /// <summary>Sets the sprite keys of one property (a sprite renderer's or image's "sprite").</summary>
    public void SetObjectCurve(string relativePath, string typeName, string propertyName, List<ObjectKeyframe> keys)
    {
        curves.RemoveAll(c => c.Path == relativePath && c.Type == typeName && c.Property == propertyName);
        curves.Add(new AnimationCurveBinding(relativePath, typeName, propertyName, keys));
        Version++;
    }

    public void ClearCurves()
    {
        curves.Clear();
        Version++;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        events.Add(animationEvent);
        SortEvents();
    }

    /// <summary>The clip time that <paramref name="time"/> seconds of playback show under <paramref name="mode"/>.</summary>
    public float LocalTime(float time, WrapMode mode)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return (mode == WrapMode.Default ? wrapMode : mode) switch
        {
            WrapMode.Loop => MathUtil.Repeat(time, len),
            WrapMode.PingPong => MathUtil.PingPong(time, len),
            _ => Math.Clamp(time, 0f, len),
        };
    }

    void SortEvents()
    {
        StableSort.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
        Version++;
    }
}
