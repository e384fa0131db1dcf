namespace Moonhost.Engine;

/// <summary>
/// A set of attachments by slot and attachment name. A skeleton looks an attachment up in its current
/// skin first and then in its data's default skin, so a skin only needs the parts it changes.
/// </summary>
public sealed class Skin(string name)
{
    readonly Dictionary<(int Slot, string Name), Attachment> _attachments = [];

    public string Name { get; } = name;

    public int Count => _attachments.Count;

    public void Add(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public Attachment? Get(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));
}
