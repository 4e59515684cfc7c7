using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A pickup: taken by touching it in its lane, never judged for accuracy and never hurting; it counts as a pickup
/// in the combo. Its icon rides the track without pulse or sway.
/// </summary>
public abstract class Pickup : SubTap
{
    protected Pickup(CreatedEventType _type, Gameplay? _field) : base(false, _type, 0, _field) { }

    /// <summary>The icon's picture under "Art/Notes/".</summary>
    protected abstract string Icon { get; }

    /// <summary>What taking it does: its effect, its sound and its effect animation.</summary>
    protected abstract void Use(Gameplay _g);

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        var g = field;
        Use(g);
        g.AddCombo(1, -1, -1);
        if (finalRenderer is not null) finalRenderer.enabled = false;
        tapped = true;
        lastTap = 1;
        tappedType = 1;
        return null;
    }

    protected static void PickupSound(Gameplay _g) => _g.PlayNoteSound(_g.hitSounds.score_Pickup, 0.6f);

    public override bool CanHit() => false;

    public override float Hit() => 0f;

    public override void Update(float _nowLineXPos, float _actualPos, float _selfPos, bool _top)
    {
        if (basePoint is null || playField is not { } g) return;
        basePoint.position = new Vector3(g.LaneX(_top), g.EventWorldY(_selfPos), 0f);
    }

    public override void RestoreTap()
    {
        base.RestoreTap();
        if (finalRenderer is not null) finalRenderer.enabled = true;
    }

    public override void RefreshView(bool _endgameView, bool _top)
    {
        if (finalRenderer is not null) finalRenderer.sprite = NoteKindArt.Icon(Icon);
    }

    public override bool CanTransform() => false;
}

/// <summary>The heart: heals, or scores at full life.</summary>
public sealed class LifePickup : Pickup
{
    public LifePickup(Gameplay? _field = null) : base(CreatedEventType.lifePickup, _field) { }

    protected override string Icon => "pickup_life";

    protected override void Use(Gameplay _g)
    {
        _g.AddLife(_g.lifePickupQty);
        PickupSound(_g);
        _g.PickupEffect("Health");
    }
}

/// <summary>The music note: points, with no fever.</summary>
public sealed class PointsPickup : Pickup
{
    public PointsPickup(Gameplay? _field = null) : base(CreatedEventType.pointsPickup, _field) { }

    protected override string Icon => "pickup_points";

    protected override void Use(Gameplay _g)
    {
        _g.AddNormalPoints(_g.pointsPickupPoints);
        PickupSound(_g);
        _g.PickupEffect("Points");
    }
}

/// <summary>The shield: takes the next hit, or scores when one is already up.</summary>
public sealed class ShieldPickup : Pickup
{
    public ShieldPickup(Gameplay? _field = null) : base(CreatedEventType.shieldPickup, _field) { }

    protected override string Icon => "pickup_shield";

    protected override void Use(Gameplay _g)
    {
        _g.StartShield();
        PickupSound(_g);
    }
}

/// <summary>The star: a while with no damage, or points when one is already running.</summary>
public sealed class StarPickup : Pickup
{
    public StarPickup(Gameplay? _field = null) : base(CreatedEventType.starPickup, _field) { }

    protected override string Icon => "pickup_star";

    protected override void Use(Gameplay _g)
    {
        _g.StartStar();
        Gameplay.Sound("star_pickup");
    }
}
