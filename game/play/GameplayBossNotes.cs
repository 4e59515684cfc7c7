using Engine;

namespace Game.Play;

/// <summary>The paths and squash of the boss's projectiles from their appearance height to the hit line.</summary>
public sealed partial class Gameplay
{
    /// <summary>The side projectile's swing across its lane, by progress.</summary>
    public AnimationCurve bossNormalTapsAnim = new(new Keyframe(0f, 1.2f, 0f, 0f), new Keyframe(0.6f, 0f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));
    /// <summary>The projectiles' squash, by progress.</summary>
    public AnimationCurve bossNormalTapsScaleXAnim = new(new Keyframe(0f, 0.7f, 0f, 0f), new Keyframe(0.5f, 1.2f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve bossFlippedClassicTapXCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve bossFlippedClassicTapYCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
}
