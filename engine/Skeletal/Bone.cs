/*
 * Keeps a bone's editable local pose apart from the world transform derived from it. Changes to
 * the local fields don't reach a, b, c, d, worldX or worldY until Skeleton.UpdateWorldTransform
 * runs. That pass takes the bones in list order, so a parent must precede its children, or they
 * would combine with its stale transform.
 */
namespace Engine.Skeletal;

/// <summary>A bone's current local pose and the world transform computed from it (skeleton space, y up).</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        this.data = data;
        this.parent = parent;
        SetToSetupPose();
    }

    public BoneData data { get; }
    public Bone? parent { get; }
    public float x, y, rotation, scaleX, scaleY;
    /// <summary>World transform: x' = a·x + b·y + worldX, y' = c·x + d·y + worldY.</summary>
    public float a { get; private set; }
    public float b { get; private set; }
    public float c { get; private set; }
    public float d { get; private set; }
    public float worldX { get; private set; }
    public float worldY { get; private set; }

    public void SetToSetupPose()
    {
        x = data.x;
        y = data.y;
        rotation = data.rotation;
        scaleX = data.scaleX;
        scaleY = data.scaleY;
    }

    internal void UpdateWorldTransform(Skeleton skeleton)
    {
        float rad = rotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
        // Only a root applies the skeleton's scale and position; children inherit both through the
        // parent's matrix. A skeleton scaleX of -1 therefore mirrors the whole figure.
        if (parent is null)
        {
            float sx = skeleton.scaleX, sy = skeleton.scaleY;
            a = la * sx; b = lb * sx; c = lc * sy; d = ld * sy;
            worldX = x * sx + skeleton.x;
            worldY = y * sy + skeleton.y;
            return;
        }
        var p = parent;
        a = p.a * la + p.b * lc;
        b = p.a * lb + p.b * ld;
        c = p.c * la + p.d * lc;
        d = p.c * lb + p.d * ld;
        // The parent's matrix carries the local offset: under a parent at the origin turned 90
        // degrees (b = -1, c = 1), a child at x = 10 lands at (0, 10).
        worldX = p.a * x + p.b * y + p.worldX;
        worldY = p.c * x + p.d * y + p.worldY;
    }

    public Vector2 LocalToWorld(float lx, float ly) => new(a * lx + b * ly + worldX, c * lx + d * ly + worldY);

    /// <summary>The bone's world rotation in degrees.</summary>
    public float worldRotation => MathF.Atan2(c, a) * Mathf.Rad2Deg;
}
