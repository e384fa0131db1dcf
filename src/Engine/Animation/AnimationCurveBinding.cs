namespace Moonhost.Engine;

/// <summary>
/// One animated value of a clip: which object (a path below the animated object, "" for itself), which
/// component of it (a component type name, or "SceneObject" for the object itself) and which property.
/// A property is a member path ("localPosition.x", "color.a", "speed_"), "active" for the object's own
/// active flag, or "material.NAME" / "material.NAME.r" for a float or colour channel of the renderer's
/// material. Float values come from <see cref="Curve"/>; object values (sprites) from <see cref="ObjectKeys"/>.
/// </summary>
public sealed class AnimationCurveBinding
{
    [EditorField] string path = "";
    [EditorField] string type = "Transform";
    [EditorField] string property = "";
    [EditorField] Curve? curve;
    [EditorField] List<ObjectKeyframe>? objectKeys;

    public AnimationCurveBinding() { }

    public AnimationCurveBinding(string path, string type, string property, Curve curve)
    {
        Path = path;
        Type = type;
        Property = property;
        this.curve = curve;
    }

    public AnimationCurveBinding(string path, string type, string property, List<ObjectKeyframe> objectKeys)
    {
        Path = path;
        Type = type;
        Property = property;
        this.objectKeys = objectKeys;
    }

    public string Path { get => path; set => path = value ?? ""; }
    public string Type { get => type; set => type = value ?? ""; }
    public string Property { get => property; set => property = value ?? ""; }
    public Curve? Curve { get => curve; set => curve = value; }
    public List<ObjectKeyframe>? ObjectKeys { get => objectKeys; set => objectKeys = value; }

    /// <summary>Whether this binding sets an object reference (a sprite) rather than a number.</summary>
    public bool IsObjectCurve => objectKeys is { Count: > 0 };

    /// <summary>The time of the last key.</summary>
    internal float LastKeyTime
    {
        get
        {
            float last = 0f;
            if (curve is { Length: > 0 }) last = curve[curve.Length - 1].Time;
            if (objectKeys != null)
                foreach (var k in objectKeys) last = MathF.Max(last, k.Time);
            return last;
        }
    }

    /// <summary>The object of the last key at or before <paramref name="time"/> (the first key before it).</summary>
    internal EngineObject? ObjectAt(float time)
    {
        var keys = objectKeys!;
        var value = keys[0].Value;
        float best = float.NegativeInfinity;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i].Time <= time && keys[i].Time >= best)
            {
                best = keys[i].Time;
                value = keys[i].Value;
            }
        return value;
    }
}

/// <summary>An object (a sprite, say) that a clip sets from a time on.</summary>
public sealed class ObjectKeyframe
{
    [EditorField] float time;
    [EditorField] Sprite? value;

    public ObjectKeyframe() { }

    public ObjectKeyframe(float time, Sprite? value)
    {
        this.time = time;
        this.value = value;
    }

    public float Time { get => time; set => time = value; }
    public Sprite? Value { get => value; set => this.value = value; }
}
