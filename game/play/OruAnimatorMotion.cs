/*
 * Moves and tints the player character and its duplicate, one frame at a time. The Start methods
 * and TweenDuplicate arm timers, end points and curves; Update then runs the Step methods, which
 * count the timers down by Time.deltaTime and write positions, tints and alpha. For side movements
 * and the fade a negative timer means stopped, while invulnerability, star and entrance stop at
 * zero. Character and duplicate both take their targets, times and curves from Movement. A strike
 * chains by itself: when its timer runs out, its step starts Returning, which ends in IdleMid.
 */
using Engine;

namespace Game.Play;

/// <summary>The per-frame part of the player character: movements, the duplicate, tints and the entrance.</summary>
public sealed partial class OruAnimator
{
    /// <summary>Starts a movement of the character from where it is now.</summary>
    public void StartAnim(SideAnimState _state)
    {
        Movement(_state, out sideAnimEndPos, out sideAnimTime, out sideAnimCurve);
        // The old state has to be saved before the next line overwrites it.
        lastSideTapAnim = sideAnimState;
        sideAnimState = _state;
        sideAnimTimer = sideAnimTime;
        sideAnimStartPos = transform.localPosition;
    }

    /// <summary>
    /// Where, how long and how a movement goes. A held pose's reach is divided by the container's scale, so it ends
    /// on the lane whatever the placement tunables.
    /// </summary>
    void Movement(SideAnimState _state, out Vector3 _end, out float _time, out Func<float, float> _curve)
    {
        // Each delegate is made once and reused, so it stays bound to the curve object found at
        // the first movement; a curve object assigned later would not be picked up.
        m_hitCurve ??= hitAnimXCurve.Evaluate;
        m_returnCurve ??= returnAnimXCurve.Evaluate;
        float d = Gameplay.instance?.tapBaseDistance ?? 1.7f;
        // A missing container or a zero scale counts as 1, which keeps the divisions below finite.
        // With d = 1.7 and s = 0.85 the local reach is 2, and 2 × 0.85 gives 1.7 again.
        float s = oruContainer is null || oruContainer.localScale.x == 0f ? 1f : oruContainer.localScale.x;
        float y = sideHitAnimYOffset;
        switch (_state)
        {
            case SideAnimState.Returning: (_end, _time, _curve) = (Vector3.zero, sideAnimReturnTime, m_returnCurve); break;
            case SideAnimState.Top: (_end, _time, _curve) = (new Vector3(-sideHitAnimXOffset, y, 0f), sideHitAnimTime, m_hitCurve); break;
            case SideAnimState.Bottom: (_end, _time, _curve) = (new Vector3(sideHitAnimXOffset, y, 0f), sideHitAnimTime, m_hitCurve); break;
            case SideAnimState.Center: (_end, _time, _curve) = (new Vector3(0f, y, 0f), sideHitAnimTime, m_hitCurve); break;
            case SideAnimState.GuitarTop: (_end, _time, _curve) = (new Vector3(-d / s, y, 0f), attackAnimTime, s_expoOut); break;
            case SideAnimState.GuitarBottom: (_end, _time, _curve) = (new Vector3(d / s, y, 0f), attackAnimTime, s_expoOut); break;
            case SideAnimState.GuitarForward: (_end, _time, _curve) = (new Vector3(0f, y, 0f), attackAnimTime, s_expoOut); break;
            case SideAnimState.GuitarReturn: (_end, _time, _curve) = (middlePos?.localPosition ?? Vector3.zero, returnAnimTime, s_expoOut); break;
            // States without a movement, IdleMid among them, get a time of -1, so the timer they
            // set already counts as run out.
            default: (_end, _time, _curve) = (Vector3.zero, -1f, s_expoOut); break;
        }
    }

    /// <summary>The duplicate strikes one lane from the character's place; the character keeps its pose.</summary>
    public void DuplicateAnim(bool _top)
    {
        // Undoes the parking done by FinishDuplicateAnim, which moves this same transform.
        if (duplicate is not null) duplicate.transform.localPosition = Vector3.zero;
        StartDuplicateAnim(_top ? SideAnimState.Top : SideAnimState.Bottom);
        duplicate?.SetupExpression(_top ? CharacterExpressions.LAttack : CharacterExpressions.RAttack, null, 1f);
    }

    /// <summary>
    /// Duplicate's counterpart of StartAnim, with its own set of fields. It restores the full
    /// duplicate alpha and drops a running fade, so a caller that wants a fade must start it after
    /// this call.
    /// </summary>
    void StartDuplicateAnim(SideAnimState _state)
    {
        // Read before the timer is overwritten below: a duplicate caught in mid-movement goes on
        // from where its mover is, otherwise it starts from the character's local position.
        bool moving = duplicateSideAnimTimer >= 0f;
        Movement(_state, out duplicateSideAnimEndPos, out duplicateSideAnimTime, out var curve);
        duplicateSideAnimCurve = curve;
        duplicateLastSideTapAnim = duplicateSideAnimState;
        duplicateSideAnimState = _state;
        duplicateSideAnimTimer = duplicateSideAnimTime;
        duplicateSideAnimStartPos = moving && duplicateMover is not null ? duplicateMover.localPosition : transform.localPosition;
        duplicate?.SetAlpha(duplicateAlpha);
        CancelFade();
    }

    /// <summary>
    /// Arms only the wait; StepEntrance starts the slide when that wait runs down through zero, so
    /// characterStartOffsetTime must be above zero for the entrance to play.
    /// </summary>
    public void StartFirstAnimation()
    {
        SetCharacterOut();
        characterStartOffsetTimer = characterStartOffsetTime;
    }

    public void SetCharacterOut()
    {
        if (mainContainer is not null && characterOutPosition is not null) mainContainer.localPosition = characterOutPosition.localPosition;
    }

    /// <summary>
    /// Arms the hurt phase and the first blink together; StepInvulnerability uses up the hurt timer
    /// first and leaves the blink timer untouched until then.
    /// </summary>
    public void StartInvulnerability(float _time)
    {
        invulnerabilityTimer = _time;
        invulnerabilityAnimationHurtTimer = invulnerabilityAnimationHurtTime;
        invulnerabilityAnimationBlinkTimer = invulnerabilityAnimationBlinkTime;
    }

    public void StartStar(float _time)
    {
        starTimer = _time;
        starAnimTimer = 0f;
    }

    public void ActiveShield(bool _active)
    {
        if (animator?.shield is { } shield) shield.gameObject.SetActive(_active);
    }

    /// <summary>
    /// Stops both side movements where they stand: with IdleMid and a negative timer the steps no
    /// longer write a position. A running duplicate fade goes on.
    /// </summary>
    public void CancelSideAnim()
    {
        sideAnimState = duplicateSideAnimState = SideAnimState.IdleMid;
        sideAnimTimer = duplicateSideAnimTimer = -1f;
    }

    /// <summary>
    /// The delay is used up first, then the fade runs for its own time, so the alpha reaches its
    /// end after the sum of both. A time of 0 still gets one step, because only a negative timer
    /// means no fade.
    /// </summary>
    public void StartDuplicateFade(float _time, float _delay)
    {
        duplicateFadeTime = _time;
        duplicateFadeTimer = _time;
        duplicateFadeDelay = _delay;
    }

    public void CancelFade() => duplicateFadeTimer = -1f;

    public void FinishDuplicateAnim()
    {
        if (duplicate is not null) duplicate.transform.position = new Vector3(30f, 30f, 0f);
    }

    /// <summary>Moves the duplicate's container along the function, then keeps it there 0.25 s more before the end call.</summary>
    public void TweenDuplicate(Vector3 _from, Vector3 _to, Func<float, float> _function, float _time, Action? _onEnd)
    {
        // A call during a running tween replaces it, and the replaced tween's end call is then
        // never made.
        duplicateAnimStartPos = _from;
        duplicateAnimEndPos = _to;
        duplicateAnimFunction = _function;
        duplicateAnimTime = _time;
        duplicateAnimTimer = _time;
        duplicateAnimTimerExtended = 0.25f;
        duplicateAnimOnEnd = _onEnd;
        duplicateAnimActive = true;
    }

    public void SetPosition(float _x) => transform.position = new Vector3(_x, transform.position.y, transform.position.z);

    public void SetDuplicatePosition(Vector3 _pos)
    {
        if (movementContainer is not null) movementContainer.localPosition = _pos;
    }

    /// <summary>
    /// Applies the placement tunables around a base of y = -6.69 and scale 1: a scale offset of
    /// 0.05 gives 1.05. A held pose already under way keeps the end point worked out with the
    /// former scale, since Movement divides only at the start.
    /// </summary>
    public void RefreshCharacterPos()
    {
        if (oruContainer is null) return;
        oruContainer.localPosition = new Vector3(oruXPosOffset, oruYPosOffset - 6.69f, 0f);
        float s = 1f + oruScaleOffset;
        oruContainer.localScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// The order matters: the star step tints after the invulnerability step, so its tint call is
    /// the later one when both run, and a fade armed by the duplicate's movement first counts down
    /// in the next frame.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        StepInvulnerability(dt);
        StepDuplicateFade(dt);
        StepStar(dt);
        StepTweenDuplicate(dt);
        StepCharacterMovement(dt);
        StepDuplicateMovement(dt);
        StepEntrance(dt);
    }

    /// <summary>
    /// Runs through hurt phase, blinks and a final hold, one phase per frame, and sets the tint
    /// amount to 0 in the frame the time runs out.
    /// </summary>
    void StepInvulnerability(float _dt)
    {
        if (invulnerabilityTimer <= 0f) return;
        invulnerabilityTimer -= _dt;
        if (invulnerabilityTimer <= 0f)
        {
            Tint(Color.white, 0f);
            return;
        }
        if (invulnerabilityAnimationHurtTimer > 0f)
        {
            // The hurt clip shows the hit; the blinking starts after it.
            invulnerabilityAnimationHurtTimer -= _dt;
            return;
        }
        if (invulnerabilityAnimationBlinkTimer > 0f)
        {
            invulnerabilityAnimationBlinkTimer -= _dt;
            // The remaining share of the blink is the curve's input, so the curve is read
            // backwards, from near 1 down to 0.
            Tint(Color.white, 0.8f * blinkCurve.Evaluate(Mathf.Max(0f, invulnerabilityAnimationBlinkTimer) / invulnerabilityAnimationBlinkTime));
            return;
        }
        // A new blink starts only if a whole one still fits. With a blink time of 0.2 and 0.15
        // left, the tint holds at the curve's first value until the end.
        if (invulnerabilityTimer >= invulnerabilityAnimationBlinkTime) invulnerabilityAnimationBlinkTimer = invulnerabilityAnimationBlinkTime;
        else Tint(Color.white, blinkCurve.Evaluate(0f));
    }

    void StepDuplicateFade(float _dt)
    {
        if (duplicateFadeTimer < 0f) return;
        if (duplicateFadeDelay > 0f)
        {
            duplicateFadeDelay -= _dt;
            return;
        }
        duplicateFadeTimer -= _dt;
        // Progress goes from 0 to 1; the Max keeps an overrun of the last frame from pushing it
        // past 1, and a zero time counts as finished.
        float t = duplicateFadeTime > 0f ? 1f - Mathf.Max(0f, duplicateFadeTimer) / duplicateFadeTime : 1f;
        duplicate?.SetAlpha(Mathf.Lerp(duplicateAlpha, 0f, returnAnimXCurve.Evaluate(t)));
        if (duplicateFadeTimer < 0f) duplicateFadeTimer = -1f;
    }

    void StepStar(float _dt)
    {
        if (starTimer <= 0f) return;
        starTimer -= _dt;
        starAnimTimer += _dt;
        if (starTimer <= 0f)
        {
            Tint(Color.white, 0f);
            return;
        }
        // Maps the cosine from -1..1 to 0..1, so the tint swings between 0.2 and 0.8 about every
        // 0.79 s. The phase follows the level clock, not the moment the star began.
        float pulse = (MathF.Cos(8f * Time.timeSinceLevelLoad) + 1f) / 2f;
        Tint(Color.yellow, Mathf.Lerp(0.2f, 0.8f, pulse));
    }

    void StepTweenDuplicate(float _dt)
    {
        if (!duplicateAnimActive) return;
        duplicateAnimTimer -= _dt;
        float t = duplicateAnimTime > 0f ? Mathf.Clamp01(1f - duplicateAnimTimer / duplicateAnimTime) : 1f;
        float k = duplicateAnimFunction?.Invoke(t) ?? t;
        // Unclamped, so a function that returns more than 1 overshoots the end point; t itself is
        // clamped and stays at 1 during the extra hold.
        SetDuplicatePosition(Vector3.LerpUnclamped(duplicateAnimStartPos, duplicateAnimEndPos, k));
        if (duplicateAnimTimer > 0f) return;
        duplicateAnimTimerExtended -= _dt;
        if (duplicateAnimTimerExtended > 0f) return;
        // Cleared before the end call, so that the callback may start another tween without it
        // being switched off here.
        duplicateAnimActive = false;
        duplicateAnimTimerExtended = -1f;
        duplicateAnimOnEnd?.Invoke();
    }

    void StepCharacterMovement(float _dt)
    {
        if (sideAnimTimer >= 0f)
        {
            float t = sideAnimTime > 0f ? 1f - sideAnimTimer / sideAnimTime : 1f;
            // Drawn before the timer is reduced: with a time of 0.1 and frames of 0.04, t is 0,
            // 0.4 and 0.8, and the fourth frame sets the exact end point below.
            transform.localPosition = Vector3.LerpUnclamped(sideAnimStartPos, sideAnimEndPos, sideAnimCurve?.Invoke(t) ?? t);
            sideAnimTimer -= _dt;
            return;
        }
        if (sideAnimState == SideAnimState.IdleMid) return;
        transform.localPosition = sideAnimEndPos;
        // The Guitar poses other than GuitarReturn have no case: they are held, their end point
        // written again each frame until another movement starts or CancelSideAnim is called.
        switch (sideAnimState)
        {
            case SideAnimState.Returning:
            case SideAnimState.GuitarReturn:
                sideAnimState = SideAnimState.IdleMid;
                break;
            case SideAnimState.Top:
            case SideAnimState.Bottom:
            case SideAnimState.Center:
                StartAnim(SideAnimState.Returning);
                break;
        }
    }

    void StepDuplicateMovement(float _dt)
    {
        if (duplicateSideAnimTimer < 0f) return;
        // Reduced before drawing, unlike the character's step, so the frame that runs out draws t
        // = 1 and also starts what follows.
        duplicateSideAnimTimer -= _dt;
        float t = duplicateSideAnimTime > 0f ? Mathf.Clamp01(1f - duplicateSideAnimTimer / duplicateSideAnimTime) : 1f;
        float k = Mathf.Clamp01(duplicateSideAnimCurve?.Invoke(t) ?? t);
        if (duplicateMover is not null) duplicateMover.localPosition = Vector3.Lerp(duplicateSideAnimStartPos, duplicateSideAnimEndPos, k);
        if (duplicateSideAnimTimer >= 0f) return;
        if (duplicateSideAnimState == SideAnimState.Returning)
        {
            duplicateSideAnimState = SideAnimState.IdleMid;
            duplicateSideAnimTimer = -1f;
            return;
        }
        // A strike turns back at once and fades out on the way, after waiting half of the return.
        StartDuplicateAnim(SideAnimState.Returning);
        // Must follow StartDuplicateAnim, which cancels fades. A return time of 0.3 gives 0.15 of
        // waiting and 0.15 of fading.
        float half = sideAnimReturnTime * 0.5f;
        StartDuplicateFade(half, half);
    }

    void StepEntrance(float _dt)
    {
        if (characterStartOffsetTimer > 0f)
        {
            characterStartOffsetTimer -= _dt;
            // The slide takes its first step in this same frame, as the code below already sees
            // the timer set.
            if (characterStartOffsetTimer <= 0f) characterAnimationTimer = characterAnimationTime;
        }
        if (characterAnimationTimer <= 0f || mainContainer is null) return;
        characterAnimationTimer -= _dt;
        var from = characterOutPosition?.localPosition ?? Vector3.zero;
        float t = 1f - Mathf.Max(0f, characterAnimationTimer) / characterAnimationTime;
        mainContainer.localPosition = Vector3.LerpUnclamped(from, Vector3.zero, characterAnimationCurve.Evaluate(t));
    }
}
