using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>The ghost note: rides the track like a classic note but fades out on its way to the hit line.</summary>
public sealed class GhostTap : TrackSpriteNote
{
    public GhostTap(bool _isBig, CreatedEventType _type, Gameplay? _field = null) : base(_isBig, _type, 0, _field) { }

    protected override bool Pulses => true;

    public override Vector3 SpritePose(float _noteY, float _lineY, bool _top, out float _angle)
    {
        _angle = 0f;
        return new Vector3(field.LaneX(_top), _noteY, 0f);
    }

    /// <summary>How visible the ghost is at height <paramref name="_noteY"/>: fully above the fade's start, gone below its end, fully once touched.</summary>
    public float Alpha(float _noteY)
    {
        if (tapped) return 1f;
        var g = field;
        float span = g.ghostTapAnimEnd - g.ghostTapAnimStart;
        return span == 0f ? (_noteY > g.ghostTapAnimStart ? 1f : 0f) : Mathf.Lerp(1f, 0f, (_noteY - g.ghostTapAnimStart) / span);
    }

    protected override void Dress(float _noteY, float _lineY, bool _top)
    {
        if (finalRenderer is not null) finalRenderer.color = new Color(1f, 1f, 1f, Alpha(_noteY));
    }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var g = field;
        int a = Accuracy(MathF.Abs(_nowHorizontalPosition - g.EventWorldY(_selfPos)));
        g.AddFeverAndNormalPoints(g.baseHitPoints[8] * g.accuracyMultipliers[a]);
        var at = SpritePosition(_nowHorizontalPosition, _top, _selfPos);
        g.TapAnimation(a, _top ? 0 : 1, at, false, true, false);
        g.AddCombo(1, a, _top ? 0 : 1);
        g.PlayNoteSound(g.hitSounds.ghost_Tap, 0.9f);
        // A touched ghost shows fully while it flies off.
        if (finalRenderer is not null) finalRenderer.color = Color.white;
        Judged(_top, a, at);
        return null;
    }

    /// <summary>A ghost never hurts by itself; its damage counts only beside a note in the other lane.</summary>
    public override bool CanHit() => false;

    public override float Hit() => field.ghostTapDamage;

    public override void RefreshView(bool _endgameView, bool _top)
    {
        if (finalRenderer is not null) finalRenderer.sprite = NoteKindArt.Icon("ghost");
    }
}
