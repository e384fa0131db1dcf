namespace Moonhost.Engine;

/// <summary>
/// One posable instance of <see cref="SkeletonData"/>: bones (parents before children), slots, the
/// draw order and the current skin. Animations write the local values; <see cref="UpdateWorldTransform"/>
/// turns them into world transforms, which the mesh builder reads.
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] _bones;
    readonly Slot[] _slots;
    readonly Slot[] _drawOrder;
    // Per-track starting point of a blend: the bone values and slot colours before a track applies.
    internal readonly BonePose[] TrackBase;
    internal readonly Color[] TrackBaseColors;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var boneData = data.Bones[i];
            _bones[i] = new Bone(boneData, boneData.Parent == null ? null : _bones[boneData.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
            _slots[i] = new Slot(data.Slots[i], _bones[data.Slots[i].Bone.Index], this);
        _drawOrder = (Slot[])_slots.Clone();
        TrackBase = new BonePose[_bones.Length];
        TrackBaseColors = new Color[_slots.Length];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;

    // The arrays themselves, for the timelines that index them every frame.
    internal Bone[] BoneArray => _bones;
    internal Slot[] SlotArray => _slots;
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots from back to front; animations may reorder them.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    /// <summary>The skin looked in before the data's default skin; none uses the default skin alone.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Tints every slot.</summary>
    public Color Color = Color.White;

    /// <summary>Placement of the root bones in skeleton space.</summary>
    public float X, Y;

    /// <summary>Mirrors the skeleton (−1 flips).</summary>
    public float ScaleX = 1f, ScaleY = 1f;

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Name == name);

    /// <summary>Switches to the named skin (none or "" for the default skin alone) and shows its setup attachments.</summary>
    /// <exception cref="ArgumentException">The data has no such skin.</exception>
    public void SetSkin(string? name)
    {
        Skin = string.IsNullOrEmpty(name) ? null : Data.FindSkin(name) ?? throw new ArgumentException(
            $"Skeleton '{Data.Name}' has no skin '{name}'; its skins are: {string.Join(", ", Data.Skins.Select(s => s.Name))}.", nameof(name));
        foreach (var slot in _slots)
        {
            slot.Attachment = null;
            slot.AttachmentName = slot.Data.AttachmentName;
        }
    }

    /// <summary>The attachment of a slot by name: from the current skin, else the default skin; none when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin?.Get(slotIndex, name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
            slot.SetToSetupPose();
        ResetDrawOrder();
    }

    internal void ResetDrawOrder() => _slots.CopyTo(_drawOrder, 0);

    /// <summary>Puts the slots in the given order (slot indices, back to front).</summary>
    internal void SetDrawOrder(ReadOnlySpan<int> order)
    {
        for (int i = 0; i < order.Length; i++)
            _drawOrder[i] = _slots[order[i]];
    }

    /// <summary>Computes every bone's world transform from its local values, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
        {
            if (bone.Parent is { } parent)
                bone.UpdateWorldTransform(parent);
            else
                bone.UpdateWorldTransform(ScaleX, 0, 0, ScaleY, X, Y);
        }
    }

    internal void CaptureTrackBase()
    {
        for (int i = 0; i < _bones.Length; i++)
            TrackBase[i] = new BonePose(_bones[i]);
        for (int i = 0; i < _slots.Length; i++)
            TrackBaseColors[i] = _slots[i].Color;
    }
}

/// <summary>The local values of a bone at one moment.</summary>
internal readonly struct BonePose(Bone bone)
{
    public readonly float X = bone.X, Y = bone.Y, Rotation = bone.Rotation;
    public readonly float ScaleX = bone.ScaleX, ScaleY = bone.ScaleY, ShearX = bone.ShearX, ShearY = bone.ShearY;
}
