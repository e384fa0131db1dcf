namespace Moonhost.Engine;

/// <summary>A posed slot: the attachment it shows now and its tint, on its bone.</summary>
public sealed class Slot
{
    readonly Skeleton _skeleton;
    Attachment? _attachment;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    public Color Color;

    /// <summary>The attachment shown, or none.</summary>
    public Attachment? Attachment { get => _attachment; set => _attachment = value; }

    /// <summary>The name of the attachment shown, or none. Setting looks the name up in the skeleton's skins.</summary>
    public string? AttachmentName
    {
        get => _attachment?.Name;
        set
        {
            if (value == _attachment?.Name && _attachment != null)
                return;
            _attachment = value == null ? null : _skeleton.GetAttachment(Data.Index, value);
        }
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        AttachmentName = Data.AttachmentName;
    }
}
