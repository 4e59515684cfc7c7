/*
 * Blends one bone's keyed rotation, translation or scale into its local pose. Apply interpolates
 * between two neighbouring keys, combines the result with the setup pose, and moves the bone's
 * present value towards it by alpha. Below alpha 1, whatever the bone held before still shows
 * through, so the order of Reset and Apply calls matters.
 */
namespace Engine.Skeletal;

internal sealed class BoneTimeline : Timeline
{
    readonly float[] m_values; // one value per key for rotation, two (x, y) otherwise
    readonly KeyCurve[] m_curves;

    public BoneTimeline(int bone, BoneProperty property, float[] times, float[] values, KeyCurve[] curves) : base(bone, times)
    {
        this.property = property;
        m_values = values;
        m_curves = curves;
    }

    public BoneProperty property { get; }

    public override void Reset(Skeleton skeleton)
    {
        var bone = skeleton.bones[target];
        var d = bone.data;
        switch (property)
        {
            case BoneProperty.Rotate: bone.rotation = d.rotation; break;
            case BoneProperty.Translate: bone.x = d.x; bone.y = d.y; break;
            default: bone.scaleX = d.scaleX; bone.scaleY = d.scaleY; break;
        }
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.bones[target];
        var d = bone.data;
        int i = Locate(time, m_curves, out float f);
        // At the last key, next equals i, so the difference is zero and the value holds instead of
        // reading past the array.
        int next = Math.Min(i + 1, times.Length - 1);
        if (property == BoneProperty.Rotate)
        {
            float v = m_values[i] + (m_values[next] - m_values[i]) * f;
            // With setup 30, keyed 20, current 10 and alpha 0.5, the target is 50 and the bone
            // moves to 30.
            bone.rotation += (d.rotation + v - bone.rotation) * alpha;
            return;
        }
        float x = m_values[i * 2] + (m_values[next * 2] - m_values[i * 2]) * f;
        float y = m_values[i * 2 + 1] + (m_values[next * 2 + 1] - m_values[i * 2 + 1]) * f;
        if (property == BoneProperty.Translate)
        {
            bone.x += (d.x + x - bone.x) * alpha;
            bone.y += (d.y + y - bone.y) * alpha;
        }
        else
        {
            // Keys multiply the setup scale, so a key of 1 targets the setup scale itself.
            bone.scaleX += (d.scaleX * x - bone.scaleX) * alpha;
            bone.scaleY += (d.scaleY * y - bone.scaleY) * alpha;
        }
    }
}
