using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// What the hold, fast, ghost, side and sneaky notes, the pickups and the bomb read of the play field: their paths
/// on the way down, their colours in the review look, their clicks and the pickup effects.
/// </summary>
public sealed partial class Gameplay
{
    public Color sideTapColor = Color.yellow;
    public Color flipedSideTapColor = new(1f, 0.5f, 0f, 1f);

    // The paths by progress: along the track (X) and across the lanes (Y) for the fast notes, across and down for
    // the side notes, and the sneaky note's way out of its portal.
    public AnimationCurve speedTapXPosCurve = new(new Keyframe(0f, 0f, 1.6f, 1.6f), new Keyframe(1f, 1f, 0.4f, 0.4f));
    public AnimationCurve speedTapYPosCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve flippedSpeedTapXPosCurve = new(new Keyframe(0f, 0f, 1.6f, 1.6f), new Keyframe(1f, 1f, 0.4f, 0.4f));
    public AnimationCurve flippedSpeedTapYPosCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.7f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve sideTapCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.8f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve sideTapXCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
    public AnimationCurve sneakySideTapXCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.25f, 0f, 0f, 0f), new Keyframe(0.85f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve sneakySideTapYCurve = new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>Told of each pickup effect ("Health", "Points"): the companion answers with its pickup move.</summary>
    public event Action<string>? pickupEffectPlayed;
    /// <summary>The last pickup effect played, "" before any.</summary>
    public string lastPickupEffect = "";

    /// <summary>A note kind's click at the factor times the effects volume.</summary>
    public void PlayNoteSound(int _handle, float _factor) => HitSounds.Play(_handle, _factor);

    public void StartShield() => life.StartShield();

    public void StartStar() => life.StartStar();

    /// <summary>The pickup's effect over the character, and the companion's answer.</summary>
    public void PickupEffect(string _effect)
    {
        lastPickupEffect = _effect;
        pickupEffectPlayed?.Invoke(_effect);
        StartHitParticles(CharacterPosition(), false);
        PlayCompanion("Pickup");
    }

    /// <summary>Where the player character stands: the bomb's nearness is measured from there.</summary>
    public Vector3 CharacterPosition() => oruAnimator is null ? new Vector3(0f, hitLineY, 0f) : oruAnimator.transform.position;

    /// <summary>The beats counted since play started.</summary>
    public int lastBPMInterpolationIndex => clock.lastBPMInterpolationIndex;
}
