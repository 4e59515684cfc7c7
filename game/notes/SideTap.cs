using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The side note: a classic note, small or big and skinned the same, whose sprite slides in from beside the lanes
/// (the flipped one from the other side). Judged where its sprite is drawn.
/// </summary>
public sealed class SideTap : TrackSpriteNote
{
    public readonly bool fliped;

    public SideTap(CreatedEventType _type, bool _fliped, bool _isBig, int _skinIndex, Gameplay? _field = null) : base(_isBig, _type, _skinIndex, _field)
    {
        fliped = _fliped;
        if (finalRenderer is not null) finalRenderer.transform.position = new Vector3(30f, 30f, 0f);
    }

    public bool Flipped() => fliped;

    protected override bool Pulses => true;

    protected override int HitPointsSlot() => isBig ? 3 : fliped ? 2 : 1;

    public override Vector3 SpritePose(float _noteY, float _lineY, bool _top, out float _angle)
    {
        var g = field;
        _angle = 0f;
        float a = g.sideTapAnimStart, b = fliped ? g.flipedSideTapAnimEnd : g.sideTapAnimEnd;
        // A path of no length (start and end at one height) leaves the sprite on its track point.
        if (a == b) return new Vector3(g.LaneX(_top), _noteY, 0f);
        float t = (_noteY - a) / (b - a);
        float e = fliped ? (_top ? -1f : 1f) : (_top ? 1f : -1f);
        float x = Mathf.LerpUnclamped(e * g.speedTapOutPosFinal.x, g.LaneX(_top), g.sideTapCurve.Evaluate(t));
        float y = t >= 0f && t <= 1f ? Mathf.Lerp(a, b, g.sideTapXCurve.Evaluate(t)) : _noteY;
        return new Vector3(x, y, 0f);
    }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var g = field;
        var at = SpritePosition(_nowHorizontalPosition, _top, _selfPos);
        int a = Accuracy(MathF.Abs(_nowHorizontalPosition - at.y));
        g.AddFeverAndNormalPoints(g.baseHitPoints[HitPointsSlot()] * g.accuracyMultipliers[a]);
        g.TapAnimation(a, _top ? 0 : 1, at, isBig, false, false);
        g.AddCombo(1, a, _top ? 0 : 1);
        Judged(_top, a, at);
        return null;
    }

    public override float MinHorizontalDistTo(float _nowLinePosition, float _selfPos) =>
        MathF.Abs(_nowLinePosition - SpritePose(field.EventWorldY(_selfPos), field.hitLineY, true, out _).y);

    public override bool CanHit() => !tapped;

    public override float Hit() => field.sideTapDamage;

    /// <summary>The classic note's skins of the background.</summary>
    public override void RefreshView(bool _endgameView, bool _top) => playField?.noteViews.Skin(this, _top);

    /// <summary>The companion's skill may turn a side note into another kind.</summary>
    public override bool CanTransform() => true;
}
