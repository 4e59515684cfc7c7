namespace Game.Notes;

/// <summary>
/// The hold note's place in the lane-note family: its end position and whether it was held to the end. Until the
/// hold itself is built it judges its head like a classic note and returns no hold; with no hold it is never held to
/// its end, so it never counts as ridden.
/// </summary>
public class LongTap : SubTap
{
    public float endPos;
    public bool cleared;

    public LongTap(CreatedEventType _type, Game.Play.Gameplay? _field = null) : base(false, _type, 0, _field) { }

    /// <summary>The head and the end share one points slot.</summary>
    protected override int HitPointsSlot() => 7;

    public override void RestoreTap()
    {
        base.RestoreTap();
        cleared = false;
    }

    public override bool CanTransform() => false;
}
