using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The fast note: its sprite swoops in from beside the field ahead of its true place, along the speed curves, and
/// turns as it comes; the flipped one enters from the other side and turns the other way. Judged on its track point.
/// </summary>
public sealed class FastTap : TrackSpriteNote
{
    public readonly bool fliped;

    public FastTap(CreatedEventType _type, bool _fliped, bool _isBig, Gameplay? _field = null) : base(_isBig, _type, 0, _field)
    {
        fliped = _fliped;
        if (finalRenderer is not null) finalRenderer.transform.position = new Vector3(30f, 30f, 0f);
    }

    public bool Flipped() => fliped;

    public override Vector3 SpritePose(float _noteY, float _lineY, bool _top, out float _angle)
    {
        var g = field;
        float s = g.speedTapStart;
        float p = _lineY == s ? 1f : (_noteY - s) / (_lineY - s);
        bool beyond = p > 1f;
        float t = beyond ? 2f - p : p;
        float start = beyond ? _lineY - (s - _lineY) : s;
        var xCurve = fliped ? g.flippedSpeedTapXPosCurve : g.speedTapXPosCurve;
        var yCurve = fliped ? g.flippedSpeedTapYPosCurve : g.speedTapYPosCurve;
        float x = xCurve.Evaluate(t), y = yCurve.Evaluate(t);
        // The side it enters from and its turn: mirrored between the lanes and for the flipped note.
        float r = fliped ? (_top ? -1f : 1f) : (_top ? 1f : -1f);
        float f = fliped ? 0f : (_top ? -25f : 25f);
        float e = fliped ? (_top ? 180f : -180f) : (_top ? -155f : 155f);
        float l = beyond ? 1f - (y + x) / 4f : (y + x) / 4f;
        _angle = Mathf.LerpUnclamped(f, e, l);
        return new Vector3(Mathf.LerpUnclamped(r * g.speedTapOutPosFinal.x, g.LaneX(_top), y), Mathf.Lerp(start, _lineY, x), 0f);
    }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var g = field;
        int a = Accuracy(MathF.Abs(_nowHorizontalPosition - g.EventWorldY(_selfPos)));
        g.AddFeverAndNormalPoints(g.baseHitPoints[fliped ? 6 : 5] * g.accuracyMultipliers[a]);
        var at = SpritePosition(_nowHorizontalPosition, _top, _selfPos);
        g.TapAnimation(a, _top ? 0 : 1, at, false, true, false);
        g.AddCombo(1, a, _top ? 0 : 1);
        g.PlayNoteSound(g.hitSounds.speed_Tap, 0.8f);
        Judged(_top, a, at);
        return null;
    }

    public override bool CanHit() => !tapped;

    public override float Hit() => field.fastTapDamage;

    public override void RefreshView(bool _endgameView, bool _top) => Wear("fast_top", "fast_bottom", _top);
}
