namespace Game.Notes;

/// <summary>
/// The smash enemies and the boss's smash starts keep their place and kind on the timeline; they play once the smash
/// phase is in, and until then stand inert: never tappable, never hurting, not counted, and never cleared, so the
/// result counts no smash it did not see.
/// </summary>
public class WholeLineNote : Tap
{
    public readonly int side;
    public readonly bool quickVersion;

    public WholeLineNote(float _pos, bool _endgameView, CreatedEventType _type, int _side = 0, bool _quickVersion = false, Game.Play.Gameplay? _field = null)
        : base(_pos, _type, _field)
    {
        side = _side;
        quickVersion = _quickVersion;
        pEndgameView = _endgameView;
    }

    public override bool TopTap() => false;

    public override bool BottomTap() => false;

    public override bool Cleared() => false;
}
