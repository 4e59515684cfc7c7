using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The sneaky note: first a portal near the top of the play area, then a sprite that comes out of it and curves
/// down into its lane (the flipped one mirrors the sides). Touched and judged on its track point, even while only
/// its portal shows.
/// </summary>
public sealed class SneakySideTap : TrackSpriteNote
{
    public readonly bool fliped;
    /// <summary>The portal, a sprite of its own under the note container.</summary>
    public SpriteRenderer? endgameViewRenderPortal;

    public SneakySideTap(CreatedEventType _type, bool _fliped, bool _isBig, Gameplay? _field = null) : base(_isBig, _type, 0, _field)
    {
        fliped = _fliped;
        endgameViewRenderPortal = NoteKindArt.Part(_field, "Portal", 9);
        if (finalRenderer is not null) finalRenderer.transform.position = new Vector3(30f, 30f, 0f);
    }

    public bool Flipped() => fliped;

    /// <summary>Progress from the top of the play area (0) to the hit line (1).</summary>
    float Progress(float _noteY, float _lineY)
    {
        float top = field.Get916ScreenTopPos();
        return top == _lineY ? 1f : (top - _noteY) / (top - _lineY);
    }

    /// <summary>The sprite comes out of its portal at the path curve's second key.</summary>
    public bool SpriteShown(float _noteY, float _lineY) => Progress(_noteY, _lineY) >= field.sneakySideTapXCurve[1].time;

    public override Vector3 SpritePose(float _noteY, float _lineY, bool _top, out float _angle)
    {
        var g = field;
        float top = g.Get916ScreenTopPos();
        float t = Progress(_noteY, _lineY);
        float e = fliped ? (_top ? -1f : 1f) : (_top ? 1f : -1f);
        float xc = g.sneakySideTapXCurve.Evaluate(t);
        float s = t > 1f ? -1f : 1f;
        float m = fliped ? (_top ? -1f : 1f) : (_top ? 1f : -1f);
        float baseAngle = fliped ? g.sneakyFlipedBaseAngle : g.sneakyBaseAngle;
        _angle = SpriteShown(_noteY, _lineY) ? Mathf.LerpUnclamped(s * m * baseAngle, 0f, xc) : 0f;
        return new Vector3(Mathf.LerpUnclamped(e * g.sneakyStartPosFinal.x, g.LaneX(_top), xc),
            Mathf.LerpUnclamped(top, _lineY, g.sneakySideTapYCurve.Evaluate(t)), 0f);
    }

    protected override void Dress(float _noteY, float _lineY, bool _top)
    {
        bool shown = SpriteShown(_noteY, _lineY);
        if (finalRenderer is not null && finalRenderer.enabled != shown) finalRenderer.enabled = shown;
        if (endgameViewRenderPortal is null) return;
        if (endgameViewRenderPortal.enabled == shown) endgameViewRenderPortal.enabled = !shown;
        if (!shown) endgameViewRenderPortal.transform.position = SpritePose(_noteY, _lineY, _top, out _);
    }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var g = field;
        int a = Accuracy(MathF.Abs(_nowHorizontalPosition - g.EventWorldY(_selfPos)));
        g.AddFeverAndNormalPoints(g.baseHitPoints[5] * g.accuracyMultipliers[a]);
        var at = SpritePosition(_nowHorizontalPosition, _top, _selfPos);
        g.TapAnimation(a, _top ? 0 : 1, at, isBig, true, false);
        g.AddCombo(1, a, _top ? 0 : 1);
        g.PlayNoteSound(g.hitSounds.sneak_Tap, 0.7f);
        // Touched while still in its portal, the sprite flies off in sight.
        if (finalRenderer is not null) finalRenderer.enabled = true;
        if (endgameViewRenderPortal is not null) endgameViewRenderPortal.enabled = false;
        Judged(_top, a, at);
        return null;
    }

    public override bool CanHit() => !tapped;

    public override float Hit() => field.sideTapDamage;

    public override void RefreshView(bool _endgameView, bool _top)
    {
        Wear("sneaky_top", "sneaky_bottom", _top);
        if (endgameViewRenderPortal is not null && playField is { } g)
            endgameViewRenderPortal.sprite = NoteKindArt.Skin(g, (_top ? "portal_top_" : "portal_bottom_") + Math.Min(skinIndex, 1));
    }

    public override void Remove()
    {
        base.Remove();
        if (endgameViewRenderPortal is not null) EngineObject.Destroy(endgameViewRenderPortal.gameObject);
        endgameViewRenderPortal = null;
    }
}
