using System.Collections;
using Engine;
using Game.Sound;
using Game.Widgets;

namespace Game.Play;

/// <summary>
/// The smash phase: opened by a smash note's first hit, every press on either lane is then a smash touch that scores
/// and raises a rising sound. It ends at the next smash-end marker, which hands the note the touches and the seconds
/// so it can judge them, or breaks off after more than a second without a touch. The note that opened the phase
/// supplies the behaviour through one subscription of each kind; a later subscription replaces the earlier one.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>Seconds since the phase opened (frame time summed).</summary>
    public float smashTotalTime;
    public Action<int, float, int>? SmashEndAction;
    public Action<Vector3>? SmashUpdate;
    public Action? SmashInterrupt;
    public Func<IEnumerator>? SmashExtraUpdate;
    /// <summary>The smash counter; its parent is shown during a phase.</summary>
    public ScoreController? smashScoreDisplay;
    public AnimationCurve smashAnimCurve = new(new Keyframe(0f, 1.4f), new Keyframe(1f, 1f));
    /// <summary>Touches a second the autoplay makes during a phase.</summary>
    public float autoPlaySmashRate = 10f;
    float m_autoPlaySmashTimer;
    /// <summary>The extra updates of ended phases, each stepped once at the end of every frame until it is done.</summary>
    readonly List<IEnumerator> m_extraUpdates = new(4);

    /// <summary>The hit zone's world position, handed to the phase's update each frame.</summary>
    Vector3 HitZonePosition => gameZone is not null ? gameZone.position : new Vector3(0f, hitLineY, 0f);

    /// <summary>Opens a phase: the opening touch counts as the first.</summary>
    public void StartSmashTap()
    {
        SmashClean();
        smashActive = true;
        lastSmashHit = Time.timeSinceLevelLoad;
        smashTotalTaps = 1;
        smashTotalTime = 0f;
        m_autoPlaySmashTimer = 0f;
        StartSmashAnim();
        SmashDisplayParent()?.SetActive(true);
    }

    public void SubscribeSmashEnd(Action<int, float, int>? _actionEnd) => SmashEndAction = _actionEnd;
    public void SubscribeSmashUpdate(Action<Vector3>? _actionUpdate) => SmashUpdate = _actionUpdate;
    public void SubscribeSmashInterrupt(Action? _actionInterrupt) => SmashInterrupt = _actionInterrupt;
    public void SubscribeSmashTapCallback(Action? _actionTap) => SmashHitCallback = _actionTap;
    public void SubscribeSmashExtraUpdate(Func<IEnumerator>? _update) => SmashExtraUpdate = _update;

    /// <summary>The end marker: the note judges the phase, and its extra update runs over the frames after.</summary>
    public void EndSmashHit(int _smashDieSide)
    {
        SmashEndAction?.Invoke(smashTotalTaps, smashTotalTime, _smashDieSide);
        smashActive = false;
        pointers.activeSmashPointersAnim = false;
        if (SmashExtraUpdate is { } extra)
        {
            // Run by the field itself rather than as an engine routine, so an ended phase starts nothing that allocates.
            m_extraUpdates.Add(extra());
            SmashExtraUpdate = null;
        }
        SmashClean();
    }

    /// <summary>A phase cut off by a stop or a death: nobody is left to judge it, so it ends without its callbacks.</summary>
    public void DropSmashPhase()
    {
        smashActive = false;
        pointers.activeSmashPointersAnim = false;
        SmashClean();
    }

    public void SmashClean()
    {
        SmashDisplayParent()?.SetActive(false);
        SmashEndAction = null;
        SmashUpdate = null;
        SmashInterrupt = null;
        SmashHitCallback = null;
        SmashExtraUpdate = null;
    }

    GameObject? SmashDisplayParent() => smashScoreDisplay?.transform.parent?.gameObject;

    /// <summary>1 (perfect) above the threshold of touches a second, else 0 (great). A phase of no time is perfect.</summary>
    public int EvaluateSmash(int _hits, float _time) => (float)_hits / _time > smashTapsPerSecondPerfectThreshold ? 1 : 0;

    /// <summary>The counter pops and shows the touches so far.</summary>
    public void StartSmashAnim()
    {
        smashAnimTimer = smashAnimTime;
        if (smashScoreDisplay is null) return;
        float s = smashAnimCurve.Evaluate(0f);
        smashScoreDisplay.transform.localScale = new Vector3(s, s, 1f);
        smashScoreDisplay.UpdateNumber(smashTotalTaps);
    }

    /// <summary>
    /// A press during a smash phase: points, the character's strike on the lane, a "smash_hit" whose pitch rises with
    /// every touch, the both-lanes hit effect with stars (mirrored at random), the note's touch callback and the
    /// counter's pop.
    /// </summary>
    public void SmashHit(bool _top)
    {
        AddNormalPoints(smashPoints);
        if (_top) oruAnimator?.TapTop(false, true, true);
        else oruAnimator?.TapBottom(false, true, true);
        lastSmashHit = Time.timeSinceLevelLoad;
        VexaAudio.WEvent("smash_hit", 0f, 1f, PlayRules.SmashHitPitch(smashTotalTaps));
        smashTotalTaps++;
        var at = hitEffects.PlayBoth(HitZonePosition);
        StartHitParticles(at, Engine.Random.value > 0.5f);
        SmashHitCallback?.Invoke();
        StartSmashAnim();
    }

    /// <summary>At the end of each frame, one step of each ended phase's extra update; a finished one is dropped.</summary>
    protected override void LateUpdate()
    {
        for (int i = m_extraUpdates.Count - 1; i >= 0; i--)
            if (!m_extraUpdates[i].MoveNext()) m_extraUpdates.RemoveAt(i);
    }

    /// <summary>Each frame: the counter's pop, then the phase's break-off after a second of silence, else its update.</summary>
    void StepSmashPhase(float _dt)
    {
        if (smashAnimTimer > 0f)
        {
            smashAnimTimer -= _dt;
            if (smashScoreDisplay is not null)
            {
                float s = smashAnimTimer > 0f ? smashAnimCurve.Evaluate(1f - smashAnimTimer / smashAnimTime) : 1f;
                smashScoreDisplay.transform.localScale = new Vector3(s, s, 1f);
            }
        }
        if (!smashActive) return;
        if (Time.timeSinceLevelLoad - lastSmashHit > 1f)
        {
            smashActive = false;
            pointers.activeSmashPointersAnim = false;
            SmashInterrupt?.Invoke();
            SmashClean();
            return;
        }
        smashTotalTime += _dt;
        SmashUpdate?.Invoke(HitZonePosition);
        if (!play || !GetAutoplay()) return;
        m_autoPlaySmashTimer += _dt;
        if (m_autoPlaySmashTimer < 1f / autoPlaySmashRate) return;
        m_autoPlaySmashTimer -= 1f / autoPlaySmashRate;
        DownRoutine(Engine.Random.value > 0.5f);
    }
}
