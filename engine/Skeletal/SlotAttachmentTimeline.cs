namespace Engine.Skeletal;

/// <summary>Switches what a slot shows at key times; a track mixed in at less than half weight leaves the attachment alone.</summary>
internal sealed class SlotAttachmentTimeline : Timeline
{
    readonly string?[] m_names;

    public SlotAttachmentTimeline(int slot, float[] times, string?[] names) : base(slot, times) => m_names = names;

    public override void Reset(Skeleton skeleton) => skeleton.slots[target].SetAttachmentToSetupPose();

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha < 0.5f) return;
        var t = times;
        int i = 0;
        if (time >= t[0])
            while (i < t.Length - 1 && t[i + 1] <= time) i++;
        var slot = skeleton.slots[target];
        slot.attachment = m_names[i] is { } name ? skeleton.GetAttachment(target, name) : null;
    }
}
