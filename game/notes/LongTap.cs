namespace Game.Notes;

/// <summary>
/// The hold note's place in the lane-note family: its end position and whether it was held to the end. Until the
/// hold itself is built it judges its head like a classic note and returns no hold.
/// </summary>
public class LongTap : SubTap
{
    public float endPos;
    public bool cleared;

    public LongTap(CreatedEventType _type, Game.Play.Gameplay? _field = null) : base(false, _type, 0, _field) { }

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top, float _selfPos)
    {
        base.Tapped(_nowHorizontalPosition, _top, _selfPos);
        cleared = true;
        return null;
    }

    public override void RestoreTap()
    {
        base.RestoreTap();
        cleared = false;
    }

    public override bool CanTransform() => false;
}
