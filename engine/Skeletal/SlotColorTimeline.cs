/*
 * Animates a slot's colour: Reset restores the setup colour, then Apply mixes the keyed colour
 * over whatever the slot holds.
 */
namespace Engine.Skeletal;

internal sealed class SlotColorTimeline : Timeline
{
    readonly Color[] m_colors;
    readonly KeyCurve[] m_curves;

    public SlotColorTimeline(int slot, float[] times, Color[] colors, KeyCurve[] curves) : base(slot, times)
    {
        m_colors = colors;
        m_curves = curves;
    }

    public override void Reset(Skeleton skeleton)
    {
        var slot = skeleton.slots[target];
        slot.color = slot.data.color;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.slots[target];
        int i = Locate(time, m_curves, out float f);
        // On the last key there is no next one; the clamp blends that key with itself, holding its
        // colour.
        int next = Math.Min(i + 1, times.Length - 1);
        var keyed = Color.LerpUnclamped(m_colors[i], m_colors[next], f);
        slot.color = Color.LerpUnclamped(slot.color, keyed, alpha);
    }
}
