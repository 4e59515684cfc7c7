namespace Engine.Skeletal;

/// <summary>A named set of attachments by slot and attachment name; a skeleton looks in its skin first, then in the default skin.</summary>
public sealed class Skin
{
    readonly Dictionary<(int slot, string name), Attachment> m_attachments = new();

    public Skin(string name) => this.name = name;

    public string name { get; }
    public int count => m_attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => m_attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        m_attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>Every attachment of the skin (allocates: loading and tools only).</summary>
    public IEnumerable<Attachment> Attachments => m_attachments.Values;
}
