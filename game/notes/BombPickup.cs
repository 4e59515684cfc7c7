using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The bomb: a lane note to avoid. Touching it, or letting it come within the field's bomb distance of the
/// character, hurts; it blinks with the beat. Presses and autoplay prefer any other note to it. An avoided bomb
/// counts in the player's favour and never breaks the combo.
/// </summary>
public class BombPickup : SubTap
{
    /// <summary>The auto-player has already pressed a lane for this bomb.</summary>
    public bool autoPlayTap;
    /// <summary>The beat count at which the frame was last set.</summary>
    public float lastInterPolationIndex = float.MaxValue;
    /// <summary>The two frames, taken when the note is skinned (a resource reload after it is not seen by it).</summary>
    Sprite?[]? m_frames;

    public BombPickup(Gameplay? _field = null) : base(false, CreatedEventType.bombPickup, 0, _field) { }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        GoOff();
        return null;
    }

    void GoOff()
    {
        var gameplay = field;
        gameplay.HitPlayer(gameplay.bombDamage);
        gameplay.AddBombTapped();
        // Gone off: it leaves the track.
        if (finalRenderer is not null) finalRenderer.enabled = false;
        tapped = true;
        lastTap = 1;
        tappedType = 1;
    }

    /// <summary>Rides the track; goes off near the character; the auto-player steps away from it; blinks with the beat.</summary>
    public override void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (playField is not { } g) return;
        float x = g.LaneX(_top), y = g.EventWorldY(_selfPos);
        if (basePoint is not null) basePoint.position = new Vector3(x, y, 0f);
        var c = g.CharacterPosition();
        float r = g.bombPickupThreshold;
        float near = MathF.Min(Planar(c, x, y), Planar(c + new Vector3(0f, 1f, 0f), x, y));
        if (g.GetAutoplay() && Gameplay.play && !tapped && !autoPlayTap && near < r + 0.6f)
        {
            autoPlayTap = true;
            if (x < 0f) g.BottomDownRoutine();
            else g.TopDownRoutine();
        }
        if (!tapped && near < r) GoOff();
        int beat = g.lastBPMInterpolationIndex;
        if (lastInterPolationIndex != beat)
        {
            if (finalRenderer is not null && m_frames is not null) finalRenderer.sprite = m_frames[((beat % 2) + 2) % 2];
            lastInterPolationIndex = beat;
        }
    }

    static float Planar(Vector3 _p, float _x, float _y)
    {
        float dx = _p.x - _x, dy = _p.y - _y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public override void RestoreTap()
    {
        base.RestoreTap();
        if (finalRenderer is not null) finalRenderer.enabled = true;
        autoPlayTap = false;
    }

    public override void RefreshView(bool _endgameView, bool _top)
    {
        base.RefreshView(_endgameView, _top);
        if (finalRenderer is not null) m_frames ??= new[] { NoteKindArt.Icon("bomb_0"), NoteKindArt.Icon("bomb_1") };
    }

    public override bool CanHit() => false;

    public override bool Cleared() => !tapped;

    public override float Hit() => 0f;

    /// <summary>Counts one bomb; its review marker is red when it was avoided, green when it went off.</summary>
    public override void AddFinalStats()
    {
        if (debugIndicator is not null) debugIndicator.color = !tapped ? Color.red : Color.green;
        field.AddBomb(!tapped);
    }

    public override bool CanTransform() => false;
}
