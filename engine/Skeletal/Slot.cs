/*
 * Holds the live colour and attachment of one slot, which timelines overwrite during animation and
 * SetToSetupPose restores from its SlotData.
 */
namespace Engine.Skeletal;

/// <summary>A slot's current colour and attachment.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        this.data = data;
        this.bone = bone;
        this.skeleton = skeleton;
    }

    public SlotData data { get; }
    public Bone bone { get; }
    public Skeleton skeleton { get; }
    public Color color = Color.white;
    public Attachment? attachment;

    public void SetToSetupPose()
    {
        color = data.color;
        SetAttachmentToSetupPose();
    }

    /// <summary>
    /// A setup pose without an attachment name empties the slot; otherwise the skeleton looks the
    /// name up under this slot's index.
    /// </summary>
    public void SetAttachmentToSetupPose() =>
        attachment = data.attachmentName is { } name ? skeleton.GetAttachment(data.index, name) : null;

    public override string ToString() => data.name;
}
