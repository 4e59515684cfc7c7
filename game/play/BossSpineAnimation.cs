/*
 * Plays the boss's body clips on track 0 and the throw gestures on track 1 of one skeleton, while
 * a second skeleton shows the meteorites of the side stance. The skeletons and clip references are
 * filled in first, then InitializeAnimations hooks three handlers to the body's animation state.
 * After that, SetupExpression and SetupExpressionSecondary look up a clip and start it, and the
 * handlers react to the entry that started, was interrupted or completed: they queue the follower,
 * play a dust, move the meteorites or hide a finished gesture. The runBase flag, written by the
 * lookup, hands control to the base class and silences the handlers.
 */
using Engine;
using Engine.Skeletal;

namespace Game.Play;

/// <summary>
/// The boss's skeletal wrapper, with the meteorites of its side-throw stance and three dusts. What follows a clip is
/// chosen when the clip starts, by the clip's expression: a wind-up flows into the hit, a stance intro into the
/// stance idle, a hurt or success clip back to the idle stance remembered at its start. Track 0 carries the body,
/// track 1 the throw gestures layered over it.
/// </summary>
public sealed class BossSpineAnimation : CharacterAnimation
{
    public SkeletonAnimation? skeletonAnimation;
    public AnimationState? spineState;
    public Skeleton? skeleton;
    public Renderer? m_skeletonMesh;
    /// <summary>
    /// The reference SetupExpression last used, null when its lookup found none. SmashFrame
    /// compares against it to avoid repeating a frame; throw gestures leave it untouched.
    /// </summary>
    public AnimationReferenceAsset? animationToRun;
    public AnimationReferenceAsset? animationToAdd;
    public AnimationReferenceAsset? idleAnimation;
    public AnimationReferenceAsset? classicTapIdleAnimationIntro, classicTapIdleAnimation;
    public AnimationReferenceAsset? centerTapIdleAnimationIntro, centerTapIdleAnimation;
    public AnimationReferenceAsset? hitAnimation, hitFailAnimation, hitSuccessAnimation;
    public AnimationReferenceAsset? anticipationAnimation, quickAnticipationAnimation;
    public AnimationReferenceAsset? attackAnimationL, attackAnimationR;
    public AnimationReferenceAsset? attackAnimationCenterLeft, attackAnimationCenterRight;
    public AnimationReferenceAsset[] smashFrames = Array.Empty<AnimationReferenceAsset>();
    public AnimationReferenceAsset? meteoritesIntro, meteoritesIdle, meteoritesOut;
    public AnimationState? meteoriteState;
    public SkeletonAnimation? meteoriteSkeletonAnimation;
    /// <summary>Dust 0 for the left throw, 1 for the right throw, 2 for the centre throws.</summary>
    public ParticleSystem?[] dusts = new ParticleSystem?[3];
    /// <summary>
    /// True while the base class's expression strategy drives the boss instead of a clip chosen
    /// here. GetAnimationByExpression writes it as a side effect.
    /// </summary>
    public bool runBase;
    public CharacterExpressions actualExpression = CharacterExpressions.None;
    public bool initialized;
    /// <summary>
    /// Written whenever one of the three idle stances starts, and read when a hurt or success clip
    /// starts, to queue the stance to return to.
    /// </summary>
    public CharacterExpressions lastIdle = CharacterExpressions.Idle;

    /// <summary>
    /// Shared by all smash redraws and still holding the previous redraw's index, so it must be
    /// cleared before each use.
    /// </summary>
    readonly HashSet<int> m_excluded = new(1);
    Action<TrackEntry>? m_onStart, m_onInterrupt, m_onComplete;

    public TrackEntry? ActiveTrack => spineState?.GetCurrent(0);

    /// <summary>Fills the clip references from the ones stored with the skeletons' data, by field name.</summary>
    public void UseReferencesOf(SkeletonData _data, SkeletonData? _meteorites)
    {
        idleAnimation = _data.FindReference("idleAnimation");
        classicTapIdleAnimationIntro = _data.FindReference("classicTapIdleAnimationIntro");
        classicTapIdleAnimation = _data.FindReference("classicTapIdleAnimation");
        centerTapIdleAnimationIntro = _data.FindReference("centerTapIdleAnimationIntro");
        centerTapIdleAnimation = _data.FindReference("centerTapIdleAnimation");
        hitAnimation = _data.FindReference("hitAnimation");
        hitFailAnimation = _data.FindReference("hitFailAnimation");
        hitSuccessAnimation = _data.FindReference("hitSuccessAnimation");
        anticipationAnimation = _data.FindReference("anticipationAnimation");
        quickAnticipationAnimation = _data.FindReference("quickAnticipationAnimation");
        attackAnimationL = _data.FindReference("attackAnimationL");
        attackAnimationR = _data.FindReference("attackAnimationR");
        attackAnimationCenterLeft = _data.FindReference("attackAnimationCenterLeft");
        attackAnimationCenterRight = _data.FindReference("attackAnimationCenterRight");
        var frames = new List<AnimationReferenceAsset>();
        // Frames are numbered from 0 and the search stops at the first missing number: with
        // smashFrames_0, _1 and _3 stored, only the first two are kept.
        for (int i = 0; _data.FindReference("smashFrames_" + i) is { } r; i++) frames.Add(r);
        smashFrames = frames.ToArray();
        // Without meteorite data the three meteorite references keep their values; where they are
        // null, the side stance simply plays without meteorites.
        if (_meteorites is null) return;
        meteoritesIntro = _meteorites.FindReference("meteoritesIntro");
        meteoritesIdle = _meteorites.FindReference("meteoritesIdle");
        meteoritesOut = _meteorites.FindReference("meteoritesOut");
    }

    /// <summary>The length of a reference's clip in seconds, or the fallback when it has none.</summary>
    public float ClipLength(AnimationReferenceAsset? _reference, float _fallback)
    {
        var data = skeletonAnimation?.skeletonData;
        return _reference?.Resolve(data) is { } clip ? clip.duration : _fallback;
    }

    public override void InitializeAnimations()
    {
        // A second call returns here, which keeps the handlers from being subscribed twice and
        // every follower from being queued twice.
        if (initialized || skeletonAnimation is null) return;
        if (!skeletonAnimation.valid) skeletonAnimation.Initialize(false);
        spineState = skeletonAnimation.state;
        skeleton = skeletonAnimation.skeleton;
        m_skeletonMesh = skeletonAnimation;
        // The flag is set only after this test, so a call made before the skeleton has a state can
        // be repeated later.
        if (spineState is null) return;
        initialized = true;
        m_onStart = StartAnimation;
        m_onInterrupt = InterruptAnimation;
        m_onComplete = CompleteAnimation;
        spineState.Start += m_onStart;
        spineState.Interrupt += m_onInterrupt;
        spineState.Complete += m_onComplete;
        runBase = false;
        if (meteoriteSkeletonAnimation is not null)
        {
            if (!meteoriteSkeletonAnimation.valid) meteoriteSkeletonAnimation.Initialize(false);
            meteoriteState = meteoriteSkeletonAnimation.state;
        }
    }

    /// <summary>Sets the whole skeleton's speed, then plays the expression's clip on track 0 (or runs its strategy).</summary>
    public override void SetupExpression(CharacterExpressions _expression, AnimationReferenceAsset? _animation, float _speedUp)
    {
        // The speed belongs to the skeleton, not to the clip: a gesture still running on track 1
        // changes speed too, and the value holds until the next call.
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = _speedUp;
        // A clip passed in skips the lookup, so runBase then keeps the value left by the previous
        // one.
        var reference = _animation ?? GetAnimationByExpression(_expression);
        animationToRun = reference;
        if (runBase)
        {
            base.SetupExpression(_expression, _animation, _speedUp);
            return;
        }
        // Set even when no clip resolves, in which case track 0 goes on with what it was playing.
        // When a clip does start, StartAnimation overwrites this with the clip's own expression.
        actualExpression = _expression;
        if (reference?.Resolve(spineState?.data) is { } clip) spineState!.SetAnimation(0, clip, reference.loop);
    }

    /// <summary>A throw gesture over the stance: it replaces whatever track 1 had queued and shows at full weight.</summary>
    public void SetupExpressionSecondary(CharacterExpressions _expression)
    {
        // The lookup below overwrites runBase, which describes the body on track 0. Saving and
        // restoring it keeps a gesture from changing who drives the body.
        bool body = runBase;
        var reference = GetAnimationByExpression(_expression);
        runBase = body;
        if (spineState is null || reference?.Resolve(spineState.data) is not { } clip) return;
        if (spineState.GetCurrent(1) is { } current) spineState.ClearNext(current);
        var entry = spineState.SetAnimation(1, clip, reference.loop);
        entry.alpha = 1f;
    }

    /// <summary>
    /// Looks up the clip for an expression and decides who plays it. An expression without a case
    /// returns null and leaves runBase true, so SetupExpression passes it to the base class; a
    /// listed one sets runBase to false even if its reference is null. Callers that only want the
    /// reference must restore the flag.
    /// </summary>
    public AnimationReferenceAsset? GetAnimationByExpression(CharacterExpressions _expression)
    {
        runBase = true;
        AnimationReferenceAsset? found;
        switch (_expression)
        {
            case CharacterExpressions.Idle: found = idleAnimation; break;
            case CharacterExpressions.LAttack: found = attackAnimationL; break;
            case CharacterExpressions.RAttack: found = attackAnimationR; break;
            case CharacterExpressions.Hurt: found = hitFailAnimation; break;
            case CharacterExpressions.BossHitSuccess: found = hitSuccessAnimation; break;
            case CharacterExpressions.BossSmash: found = SmashFrame(); break;
            case CharacterExpressions.BossHit: found = hitAnimation; break;
            case CharacterExpressions.BossAnticipation: found = anticipationAnimation; break;
            case CharacterExpressions.BossQuickAnticipation: found = quickAnticipationAnimation; break;
            case CharacterExpressions.BossCenterTapIntro: found = centerTapIdleAnimationIntro; break;
            case CharacterExpressions.BossCenterTapIdle: found = centerTapIdleAnimation; break;
            case CharacterExpressions.BossCenterTapLeft: found = attackAnimationCenterLeft; break;
            case CharacterExpressions.BossCenterTapRight: found = attackAnimationCenterRight; break;
            case CharacterExpressions.BossClassicTapIntro: found = classicTapIdleAnimationIntro; break;
            case CharacterExpressions.BossClassicTapIdle: found = classicTapIdleAnimation; break;
            default: return null;
        }
        runBase = false;
        return found;
    }

    /// <summary>
    /// A smash frame other than the one showing. With one frame the redraw finds no other, and that frame plays again
    /// (the draw's "no candidate" value would index past the frames).
    /// </summary>
    AnimationReferenceAsset? SmashFrame()
    {
        int n = smashFrames.Length;
        if (n == 0) return null;
        int first = Engine.Random.Range(0, n);
        // The first draw stands unless it hits the last frame run. With 3 frames and frame 1 last,
        // drawing 0 or 2 is final, while drawing 1 leads to a second draw between 0 and 2, so each
        // of those ends up with an even chance.
        if (!ReferenceEquals(smashFrames[first], animationToRun)) return smashFrames[first];
        m_excluded.Clear();
        m_excluded.Add(first);
        int other = GiveMeANumber(0, n - 1, m_excluded, null);
        return smashFrames[other == int.MinValue ? first : other];
    }

    /// <summary>
    /// A weighted draw among the numbers <paramref name="_from"/>..<paramref name="_to"/> not excluded; weight 1 each
    /// without weights. The smallest integer when there is no candidate or the weights do not match the numbers.
    /// The weights are indexed from <paramref name="_from"/> (their count is checked against the range), and a
    /// number of weight 0 is never drawn.
    /// </summary>
    public static int GiveMeANumber(int _from, int _to, ISet<int>? _excluded, float[]? _probs)
    {
        if (_probs is not null && _probs.Length != _to - _from + 1)
        {
            Debug.LogError("mismatch between pobabilities and numbers qty");
            return int.MinValue;
        }
        float sum = 0f;
        for (int n = _from; n <= _to; n++)
        {
            if (_excluded is null || !_excluded.Contains(n)) sum += Weight(n);
        }
        // Written as a negated comparison so that a NaN sum is turned away along with zero.
        if (!(sum > 0f)) return int.MinValue;
        // With numbers 5 to 7 and weights 1, 0, 3 the sum is 4. A draw of 2.5 passes 5, whose
        // running total is 1, skips 6, and returns 7, where the total reaches 4.
        float r = Engine.Random.Range(0f, sum);
        float running = 0f;
        int last = int.MinValue;
        for (int n = _from; n <= _to; n++)
        {
            if (_excluded is not null && _excluded.Contains(n)) continue;
            float w = Weight(n);
            // Without this skip, a draw of exactly 0 would return a leading number of weight 0,
            // since 0 >= 0 holds.
            if (!(w > 0f)) continue;
            running += w;
            last = n;
            if (running >= r) return n;
        }
        // Reached only if the running total never meets the draw; the last eligible number is then
        // returned rather than the "no candidate" value.
        return last;

        float Weight(int _n) => _probs is null ? 1f : _probs[_n - _from];
    }

    public void ResetToIdle()
    {
        // Clearing comes before the idle clip is set, so that no queued follower or throw gesture
        // survives the reset.
        spineState?.ClearTracks();
        skeleton?.SetToSetupPose();
        if (meteoriteState is not null)
        {
            meteoriteState.ClearTracks();
            if (meteoritesOut?.Resolve(meteoriteState.data) is { } clip) meteoriteState.SetAnimation(0, clip, false);
        }
        SetupExpression(CharacterExpressions.Idle, null, 1f);
    }

    public CharacterExpressions GetActualExpression() => actualExpression;

    public void ChangeStatusCharacter(CharacterExpressions _expression) => actualExpression = _expression;

    public void SetLastIdle(CharacterExpressions _expression) => lastIdle = _expression;

    public override void RunAnimation(float _speed)
    {
        // Clips advance through their own animation state; only a base class strategy needs this
        // per-call update.
        if (runBase) currentExpression?.Update(this);
    }

    public override void SetVisualOrder(int _order)
    {
        // The mesh is assigned in InitializeAnimations, so an order given before that is dropped.
        if (m_skeletonMesh is not null) m_skeletonMesh.sortingOrder = _order;
    }

    /// <summary>
    /// Any value other than the two tap stances, including one given through SetLastIdle, falls
    /// back to the plain idle clip.
    /// </summary>
    AnimationReferenceAsset? IdleReference(CharacterExpressions _idle) => _idle switch
    {
        CharacterExpressions.BossClassicTapIdle => classicTapIdleAnimation,
        CharacterExpressions.BossCenterTapIdle => centerTapIdleAnimation,
        _ => idleAnimation,
    };

    void Queue(AnimationReferenceAsset? _reference)
    {
        // When the follower cannot be resolved nothing is queued, and animationToAdd keeps the
        // last one that was.
        if (spineState is null || _reference?.Resolve(spineState.data) is not { } clip) return;
        spineState.AddAnimation(0, clip, _reference.loop, 0f);
        animationToAdd = _reference;
    }

    void QueueMeteorites()
    {
        if (meteoriteState is null) return;
        if (meteoritesIntro?.Resolve(meteoriteState.data) is { } intro) meteoriteState.AddAnimation(0, intro, false, 0f);
        if (meteoritesIdle?.Resolve(meteoriteState.data) is { } idle) meteoriteState.AddAnimation(0, idle, true, 0f);
    }

    bool MeteoritesShowing()
    {
        // The null test on the name matters: with nothing playing, a null name would equal the
        // name of a missing reference and count as showing. Only the current entry is examined,
        // not those queued behind it.
        var name = meteoriteState?.GetCurrent(0)?.animation.name;
        return name is not null && (name == meteoritesIdle?.animationName || name == meteoritesIntro?.animationName);
    }

    /// <summary>A clip started: what follows it is queued by its expression.</summary>
    public void StartAnimation(TrackEntry _entry)
    {
        if (runBase) return;
        var started = (CharacterExpressions)_entry.animation.expression;
        // Gestures on track 1 must not replace the body's expression.
        if (_entry.trackIndex == 0) actualExpression = started;
        switch (started)
        {
            case CharacterExpressions.Idle:
            case CharacterExpressions.BossCenterTapIdle:
                lastIdle = started;
                break;
            case CharacterExpressions.BossClassicTapIdle:
                lastIdle = started;
                // After a stance intro the meteorites are already on their way and are not queued
                // again. When the stance returns after a hurt clip, the leaving clip may be
                // current instead, and they are brought back.
                if (!MeteoritesShowing()) QueueMeteorites();
                break;
            case CharacterExpressions.LAttack: dusts[0]?.Play(); break;
            case CharacterExpressions.RAttack: dusts[1]?.Play(); break;
            case CharacterExpressions.BossCenterTapLeft:
            case CharacterExpressions.BossCenterTapRight:
                dusts[2]?.Play();
                break;
            case CharacterExpressions.Hurt:
            case CharacterExpressions.BossHitSuccess:
                // If the boss is hurt in the centre stance, lastIdle is still BossCenterTapIdle,
                // as a hurt clip does not write it, so the centre idle is queued.
                Queue(IdleReference(lastIdle));
                break;
            case CharacterExpressions.BossAnticipation:
            case CharacterExpressions.BossQuickAnticipation:
                Queue(hitAnimation);
                break;
            case CharacterExpressions.BossCenterTapIntro:
                Queue(centerTapIdleAnimation);
                break;
            case CharacterExpressions.BossClassicTapIntro:
                Queue(classicTapIdleAnimation);
                QueueMeteorites();
                break;
        }
    }

    /// <summary>The side stance replaced: the meteorites leave.</summary>
    public void InterruptAnimation(TrackEntry _entry)
    {
        // Only the looping side stance sends the meteorites away; an interrupted stance intro does
        // not.
        if (runBase || (CharacterExpressions)_entry.animation.expression != CharacterExpressions.BossClassicTapIdle) return;
        if (meteoriteState is not null && meteoritesOut?.Resolve(meteoriteState.data) is { } clip) meteoriteState.AddAnimation(0, clip, false, 0f);
    }

    /// <summary>A throw gesture done with nothing after it: track 1 fades out so the stance shows alone.</summary>
    public void CompleteAnimation(TrackEntry _entry)
    {
        // With another entry waiting on track 1 the weight is left alone.
        if (runBase || _entry.trackIndex != 1 || _entry.next is not null) return;
        // The entry stays on track 1 at weight 0 instead of being removed; the next gesture gets a
        // new entry whose weight is set back to 1.
        if ((CharacterExpressions)_entry.animation.expression is CharacterExpressions.LAttack or CharacterExpressions.RAttack
            or CharacterExpressions.BossCenterTapLeft or CharacterExpressions.BossCenterTapRight) _entry.alpha = 0f;
    }
}
