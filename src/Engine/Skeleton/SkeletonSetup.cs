namespace Moonhost.Engine;

/// <summary>
/// The setup pose of one bone: its place relative to its parent. Angles are degrees counter-clockwise;
/// shear tilts the bone's x axis by <see cref="ShearX"/> and its y axis by <see cref="ShearY"/>.
/// </summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    /// <summary>The parent, declared before this bone; none for a root.</summary>
    public BoneData? Parent { get; } = parent;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float ShearX { get; set; }
    public float ShearY { get; set; }
    /// <summary>Drawn length along the bone's x axis; only for tools and debugging.</summary>
    public float Length { get; set; }
}

/// <summary>The setup of one slot: the bone it follows, its tint and the attachment it shows at first.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; set; } = Color.White;
    /// <summary>The attachment shown in the setup pose, looked up in the skin by this name; none shows nothing.</summary>
    public string? AttachmentName { get; set; }
}

/// <summary>A named event that animations fire, with the payload its keys use unless they give their own.</summary>
public sealed class SkeletonEventData(string name)
{
    public string Name { get; } = name;
    public float Number { get; set; }
    public string Text { get; set; } = "";
}

/// <summary>One firing of an event: its data with the payload of the key that fired it.</summary>
public sealed class SkeletonEvent(SkeletonEventData data, float time, float number, string text)
{
    public SkeletonEventData Data { get; } = data;
    public string Name => Data.Name;
    /// <summary>The key's time within its animation.</summary>
    public float Time { get; } = time;
    public float Number { get; } = number;
    public string Text { get; } = text;
}
