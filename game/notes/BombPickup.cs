using Game.Play;

namespace Game.Notes;

/// <summary>
/// The bomb's place in the lane-note family: presses and autoplay avoid it. Until the pickups are built it counts
/// as avoided when it passes untouched and as set off when pressed.
/// </summary>
public class BombPickup : SubTap
{
    public BombPickup(Gameplay? _field = null) : base(false, CreatedEventType.bombPickup, 0, _field) { }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var gameplay = field;
        gameplay.HitPlayer(gameplay.bombDamage);
        gameplay.AddBombTapped();
        // Gone off: it leaves the track.
        if (finalRenderer is not null) finalRenderer.enabled = false;
        tapped = true;
        lastTap = 1;
        tappedType = 1;
        return null;
    }

    public override void RestoreTap()
    {
        base.RestoreTap();
        if (finalRenderer is not null) finalRenderer.enabled = true;
    }

    public override bool CanHit() => false;

    public override bool Cleared() => !tapped;

    public override float Hit() => 0f;

    public override void AddFinalStats() => field.AddBomb(!tapped);

    public override bool CanTransform() => false;
}
