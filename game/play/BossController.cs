using Engine;
using Game.Notes;

namespace Game.Play;

/// <summary>
/// Moves the boss and picks its expressions. Entry, exit and the moves after an attack run on the controller's own
/// timer (frame time); an attack hands the boss to the song clock instead: <see cref="TriggerAnim(CreatedEventType, float, float, bool)"/>
/// returns a driver that the cue calls every frame with its progress, so the boss reaches the hit line on the beat
/// whatever the frame rate. The cue later names the outcome, which gives the boss back to the own timer.
/// </summary>
public sealed class BossController : Behaviour
{
    public static BossController? instance;

    public GameObject? boss;
    public Transform? outPos;
    public Vector3 outPosFinal = new(0f, 14f, 0f);
    public Transform? inPos;
    public Transform? hitPos;
    public Transform? bossSmashPosition;
    public Transform? bossContainter;
    public GameObject? bossAlert;
    public SpriteRenderer? bossAlertSpriteRenderer;
    public SpriteRenderer? bossBoxRenderer;
    public BossSpineAnimation? animator;
    public float smashDelay = 0.2f;
    public bool bossAlertActive;
    public bool ingamePosition;
    public float bossInAnimationDuration = 1f;
    public AnimationCurve bossEnterCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float hitTravelDuration = 0.5f;
    public float quickHitTravelDuration = 0.5f;
    public AnimationCurve bossHitCurve = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2f, 2f));
    public float bossFromPlayerToIdleDuration = 0.5f;
    public AnimationCurve bossFromPlayerToIdleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float bossFromPlayerToOutDuration = 0.8f;
    public AnimationCurve bossFromPlayerToOutCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float bossFromSmashToHitDuration = 0.3f;
    public float bossNormalExitDuration = 1f;
    public AnimationCurve bossExitCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>The wind-up of a normal attack; must be positive (a level with attacks is refused otherwise).</summary>
    public float bossAnticipationDuration = 1f;
    public float bossAnticipationDurationDefault = 1f;
    public float bossQuickAnticipationDuration = 0.5f;
    public float bossQuickAnticipationDurationDefault = 0.5f;
    public AnimationCurve alertCurve = new(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
    public SpriteRenderer?[] pointers = Array.Empty<SpriteRenderer?>();
    public bool initialized;
    public bool clipControlled;
    public float alertTimer;
    public bool quickAlert;
    public float animTimer = -1f;
    public float animTime = -1f;
    public bool animActive;
    public Vector3 finalAnimPos = new(30f, 30f, 0f);
    public Vector3 startAnimPos = new(30f, 30f, 0f);
    public AnimType animEase;
    public Action? animOnEnd;
    public float smashAlertAnimTime = 0.7f;
    public AnimationCurve alertStartCurveX = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve alertStartCurveY = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float smashAlertAnimStartTime = 0.7f;
    public float bossPosDebugTimer;
    public SpriteRenderer? bossDebugRender;

    /// <summary>Seconds left before the shown alert starts pulsing (-1 idle): the alert's start delay runs on game time.</summary>
    float m_alertDelay = -1f;
    Vector3 m_hitTarget;
    // Made once, so an attack or an outcome builds no delegate.
    readonly Action<float, float> m_hitDriver;
    readonly Action<float, float> m_smashDriver;
    readonly Action m_endAfterHit;
    readonly Action m_stayAfterHit;

    public BossController()
    {
        m_hitDriver = DriveHit;
        m_smashDriver = DriveSmash;
        m_endAfterHit = EndAfterHit;
        m_stayAfterHit = StayAfterHit;
    }

    /// <summary>The in-game place: <see cref="inPos"/> raised by the play field's boss offset.</summary>
    public Vector3 inPosFinal
    {
        get
        {
            var p = inPos is null ? new Vector3(0f, 6f, 0f) : inPos.position;
            return p + new Vector3(0f, Gameplay.instance?.bossOffset ?? 0.5f, 0f);
        }
    }

    Vector3 HitPlace => new(0f, hitPos is null ? -2f : hitPos.position.y, 0f);

    protected override void Awake()
    {
        instance = this;
        TakeAnticipationDefaults();
        if (bossDebugRender is not null) bossDebugRender.enabled = false;
    }

    /// <summary>The wind-up clips' own lengths; a rig that gives the skeleton after creation calls it again.</summary>
    public void TakeAnticipationDefaults()
    {
        if (animator is null) return;
        bossAnticipationDurationDefault = animator.ClipLength(animator.anticipationAnimation, bossAnticipationDurationDefault);
        bossQuickAnticipationDurationDefault = animator.ClipLength(animator.quickAnticipationAnimation, bossQuickAnticipationDurationDefault);
    }

    protected override void OnEnable() => SetPosition(outPosFinal);

    protected override void Start()
    {
        if (!initialized)
        {
            initialized = true;
            animator?.InitializeAnimations();
        }
        SetPosition(outPosFinal);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void SetPosition(Vector3 _p)
    {
        if (boss is not null) boss.transform.position = new Vector3(_p.x, _p.y, 0f);
    }

    Vector3 Position => boss?.transform.position ?? Vector3.zero;

    // Timing ------------------------------------------------------------------------------------------------------

    static bool IsQuick(CreatedEventType _type) => _type is CreatedEventType.bossQuickHitTap or CreatedEventType.bossQuickHitAndEndTap
        or CreatedEventType.bossQuickFinalSequenceStart or CreatedEventType.bossQuickSmashAndStayStart;

    static bool IsHit(CreatedEventType _type) => _type is CreatedEventType.bossHitTap or CreatedEventType.bossHitAndEndTap
        or CreatedEventType.bossQuickHitTap or CreatedEventType.bossQuickHitAndEndTap;

    static bool IsSmash(CreatedEventType _type) => _type is CreatedEventType.bossFinalSequenceStart or CreatedEventType.bossSmashAndStayStart
        or CreatedEventType.bossQuickFinalSequenceStart or CreatedEventType.bossQuickSmashAndStayStart;

    /// <summary>Whether a cue kind is an attack, which hands the boss to the song clock.</summary>
    public static bool IsAttack(CreatedEventType _type) => IsHit(_type) || IsSmash(_type);

    /// <summary>Seconds before a cue at which its boss animation starts (attacks add their wind-up); -1 for a kind with none.</summary>
    public float AnimDuration(CreatedEventType _type) => _type switch
    {
        CreatedEventType.bossEntry => bossInAnimationDuration,
        CreatedEventType.bossExit => bossNormalExitDuration,
        CreatedEventType.bossHitTap or CreatedEventType.bossHitAndEndTap or CreatedEventType.bossFinalSequenceStart
            or CreatedEventType.bossSmashAndStayStart => hitTravelDuration,
        CreatedEventType.bossQuickHitTap or CreatedEventType.bossQuickHitAndEndTap or CreatedEventType.bossQuickFinalSequenceStart
            or CreatedEventType.bossQuickSmashAndStayStart => quickHitTravelDuration,
        CreatedEventType.NormalIdle => 0f,
        CreatedEventType.SideAttackIdle => animator?.ClipLength(animator.classicTapIdleAnimationIntro, 0f) ?? 0f,
        CreatedEventType.CentralAttackIdle => animator?.ClipLength(animator.centerTapIdleAnimationIntro, 0f) ?? 0f,
        _ => -1f,
    };

    /// <summary>Seconds of travel before the cue; -1 for kinds that do not travel.</summary>
    public float AnimHitPoint(CreatedEventType _type) => _type switch
    {
        CreatedEventType.bossEntry => bossInAnimationDuration,
        CreatedEventType.bossExit => bossNormalExitDuration,
        CreatedEventType.bossHitTap or CreatedEventType.bossFinalSequenceStart or CreatedEventType.bossHitAndEndTap
            or CreatedEventType.bossSmashAndStayStart => hitTravelDuration,
        CreatedEventType.bossQuickHitTap or CreatedEventType.bossQuickHitAndEndTap or CreatedEventType.bossQuickFinalSequenceStart
            or CreatedEventType.bossQuickSmashAndStayStart => quickHitTravelDuration,
        _ => -1f,
    };

    public float GetAnticipationDuration(bool _quick) => _quick ? bossQuickAnticipationDuration : bossAnticipationDuration;

    /// <summary>The error of a wind-up time that cannot be played (the clip's speed divides by it), else null.</summary>
    public string? AnticipationError() =>
        bossAnticipationDuration > 0f && bossQuickAnticipationDuration > 0f ? null
            : $"the boss's wind-up times must be positive (normal {bossAnticipationDuration}, quick {bossQuickAnticipationDuration})";

    /// <summary>The height at which boss projectiles appear.</summary>
    public float SideTapY() => 6.3f;

    // Cues --------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts the boss animation of a cue kind, <paramref name="_offset"/> seconds late, with the hit line at
    /// <paramref name="_nowLine"/>. Attack kinds return the driver (progress, hit-line height); other kinds none.
    /// </summary>
    public Action<float, float>? TriggerAnim(CreatedEventType _type, float _offset, float _nowLine, bool _clipControlled)
    {
        switch (_type)
        {
            case CreatedEventType.bossEntry:
                Move(inPosFinal, AnimType.bossEnter, bossInAnimationDuration, _offset, null);
                ingamePosition = true;
                return null;
            case CreatedEventType.bossExit:
                Move(outPosFinal, AnimType.bossExit, bossInAnimationDuration, _offset, null);
                ingamePosition = false;
                return null;
            case CreatedEventType.NormalIdle:
            case CreatedEventType.SideAttackIdle:
            case CreatedEventType.CentralAttackIdle:
                ChangeStance(_type);
                return null;
        }
        if (!IsAttack(_type)) return null;
        bool quick = IsQuick(_type), smash = IsSmash(_type);
        float anticipation = GetAnticipationDuration(quick);
        if (animator is not null)
        {
            var reference = quick ? animator.quickAnticipationAnimation : animator.anticipationAnimation;
            float length = animator.ClipLength(reference, quick ? bossQuickAnticipationDurationDefault : bossAnticipationDurationDefault);
            // A wind-up of no time is refused with the level; should one still come, the clip plays at its own speed.
            float speed = anticipation > 0f ? length / anticipation : 1f;
            animator.SetupExpression(quick ? CharacterExpressions.BossQuickAnticipation : CharacterExpressions.BossAnticipation, null, speed);
        }
        animActive = false;
        animTimer = -1f - _offset;
        animOnEnd = null;
        if (smash)
        {
            animEase = AnimType.smash;
        }
        else
        {
            startAnimPos = Position;
            m_hitTarget = new Vector3(0f, _nowLine, 0f);
            finalAnimPos = m_hitTarget;
            animEase = AnimType.bossHit;
        }
        clipControlled = _clipControlled;
        quickAlert = quick;
        StartAlert(smash, anticipation);
        return smash ? m_smashDriver : m_hitDriver;
    }

    void StartAlert(bool _smash, float _anticipation)
    {
        if (bossAlert is not null)
        {
            bossAlert.SetActive(true);
            if (AlertInner() is { } inner) inner.localScale = Vector3.zero;
        }
        m_alertDelay = smashDelay;
        bossAlertActive = false;
        var g = Gameplay.instance;
        if (bossAlertSpriteRenderer is not null && g is not null) bossAlertSpriteRenderer.sprite = _smash ? g.smashAlertSprite : g.hitAlertSprite;
        g?.ActiveSmashAlert(_anticipation, _smash);
        alertTimer = 0f;
    }

    Transform? AlertInner()
    {
        var t = bossAlert?.transform;
        if (t is null || t.childCount == 0) return null;
        var first = t.GetChild(0);
        return first.childCount > 0 ? first.GetChild(0) : null;
    }

    void HideAlert()
    {
        bossAlertActive = false;
        m_alertDelay = -1f;
        bossAlert?.SetActive(false);
    }

    void DriveHit(float _t, float _h)
    {
        float v = Evaluate(AnimType.bossHit, MathF.Max(0f, _t));
        SetPosition(Vector3.LerpUnclamped(startAnimPos, m_hitTarget, v));
    }

    void DriveSmash(float _t, float _h)
    {
        float v = bossHitCurve.Evaluate(MathF.Min(MathF.Max(0f, _t), 1f));
        SetPosition(Vector3.LerpUnclamped(inPosFinal, new Vector3(0f, _h, 0f), v));
    }

    void ChangeStance(CreatedEventType _type)
    {
        if (animator is null) return;
        var showing = animator.GetActualExpression();
        if (showing is CharacterExpressions.Idle or CharacterExpressions.BossCenterTapIdle or CharacterExpressions.BossClassicTapIdle)
        {
            var play = _type switch
            {
                CreatedEventType.SideAttackIdle => CharacterExpressions.BossClassicTapIntro,
                CreatedEventType.CentralAttackIdle => CharacterExpressions.BossCenterTapIntro,
                _ => CharacterExpressions.Idle,
            };
            animator.SetupExpression(play, null, 1f);
            return;
        }
        // Busy winding up or hitting: the stance waits for the next hurt or success clip to end.
        animator.SetLastIdle(_type switch
        {
            CreatedEventType.SideAttackIdle => CharacterExpressions.BossClassicTapIdle,
            CreatedEventType.CentralAttackIdle => CharacterExpressions.BossCenterTapIdle,
            _ => CharacterExpressions.Idle,
        });
    }

    // Outcomes ----------------------------------------------------------------------------------------------------

    /// <summary>The outcome of an attack by name; every name, known or not, ends the song clock's control.</summary>
    public void TriggerAnim(string _type)
    {
        clipControlled = false;
        switch (_type)
        {
            case "hitBack":
                Move(inPosFinal, AnimType.fromPlayerToIdle, bossFromPlayerToIdleDuration, 0f, null);
                break;
            case "smashBack":
                Play(CharacterExpressions.Hurt);
                Move(inPosFinal, AnimType.fromPlayerToIdle, bossFromPlayerToIdleDuration, 0f, null);
                break;
            case "hitBackEnd":
                Move(outPosFinal, AnimType.fromPlayerToOut, bossFromPlayerToOutDuration, 0f, null);
                ingamePosition = false;
                break;
            case "smashDie":
                Play(CharacterExpressions.Hurt);
                Move(outPosFinal, AnimType.fromPlayerToOut, bossFromPlayerToOutDuration, 0f, null);
                ingamePosition = false;
                break;
            case "hitAndGo":
                Play(CharacterExpressions.BossHit);
                Move(HitPlace, AnimType.easeOutCirc, bossFromSmashToHitDuration, 0f, m_endAfterHit);
                break;
            case "hitAndStay":
                Play(CharacterExpressions.BossHit);
                Move(HitPlace, AnimType.easeOutCirc, bossFromSmashToHitDuration, 0f, m_stayAfterHit);
                break;
        }
    }

    void Play(CharacterExpressions _expression) => animator?.SetupExpression(_expression, null, 1f);

    /// <summary>The failed smash's hit has landed and the boss leaves; it still counts as standing in play, as designed.</summary>
    public void EndAfterHit()
    {
        TriggerAnim("hitBackEnd");
        ingamePosition = true;
        Play(CharacterExpressions.BossHitSuccess);
    }

    public void StayAfterHit()
    {
        TriggerAnim("hitBack");
        Play(CharacterExpressions.BossHitSuccess);
    }

    /// <summary>An own-timer movement from where the boss is, started <paramref name="_offset"/> seconds late.</summary>
    void Move(Vector3 _target, AnimType _ease, float _time, float _offset, Action? _onEnd)
    {
        clipControlled = false;
        startAnimPos = Position;
        finalAnimPos = _target;
        animEase = _ease;
        animTime = _time;
        animTimer = _time - _offset;
        animActive = true;
        animOnEnd = _onEnd;
    }

    public void ChangeSmashExpresion() => Play(CharacterExpressions.BossSmash);

    public void SmashPos()
    {
        CancelAnim();
        if (bossSmashPosition is not null) SetPosition(bossSmashPosition.position);
    }

    public void CancelAnim()
    {
        animTimer = -1f;
        animActive = false;
    }

    // Per frame ---------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_alertDelay >= 0f)
        {
            m_alertDelay -= dt;
            if (m_alertDelay < 0f) bossAlertActive = true;
        }
        if (bossAlertActive)
        {
            if (AlertInner() is { } inner) inner.localScale = SmashAlertAnim(alertTimer, true);
            alertTimer += dt;
            if (alertTimer > GetAnticipationDuration(quickAlert) - smashDelay) HideAlert();
        }
        if (bossPosDebugTimer > 0f)
        {
            bossPosDebugTimer -= dt;
            if (bossPosDebugTimer <= 0f && bossContainter is not null) bossContainter.localPosition = Vector3.zero;
        }
        if (clipControlled) return;
        if (animTimer > 0f)
        {
            float v = Evaluate(animEase, 1f - animTimer / animTime);
            if (animEase != AnimType.smash) SetPosition(Vector3.LerpUnclamped(startAnimPos, finalAnimPos, v));
            animTimer -= dt;
        }
        else if (animActive)
        {
            animActive = false;
            SetPosition(finalAnimPos);
            animOnEnd?.Invoke();
        }
    }

    /// <summary>The alert's inner scale: its opening per axis, then a pulse (shifted by the start delay when asked).</summary>
    public Vector3 SmashAlertAnim(float _timer, bool _delay)
    {
        if (_timer < smashAlertAnimTime)
        {
            float p = _timer / smashAlertAnimStartTime;
            return new Vector3(alertStartCurveX.Evaluate(p), alertStartCurveY.Evaluate(p), 1f);
        }
        float s = alertCurve.Evaluate((_timer + (_delay ? smashDelay : 0f)) % smashAlertAnimTime / smashAlertAnimTime);
        return new Vector3(s, s, s);
    }

    /// <summary>The easing of a movement at progress <paramref name="_p"/>.</summary>
    public float Evaluate(AnimType _type, float _p)
    {
        int i = (int)_type;
        if (i <= 20) return Easing.Evaluate((EaseType)i, _p);
        // Past the circular kinds the engine's list has two kinds of its own (linear, spring).
        if (i <= 29) return Easing.Evaluate((EaseType)(i + 2), _p);
        return _type switch
        {
            AnimType.bossHit => bossHitCurve.Evaluate(MathF.Min(_p, 1f)),
            AnimType.fromPlayerToIdle => bossFromPlayerToIdleCurve.Evaluate(_p),
            AnimType.fromPlayerToOut => bossFromPlayerToOutCurve.Evaluate(_p),
            AnimType.bossEnter => bossEnterCurve.Evaluate(_p),
            AnimType.bossExit => bossExitCurve.Evaluate(_p),
            _ => _p,
        };
    }

    // Places ------------------------------------------------------------------------------------------------------

    public void SetPointer(float _xPositon, float _alpha)
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            if (pointers[i] is not { } sr) continue;
            var p = sr.transform.position;
            sr.transform.position = new Vector3(i == 1 ? -_xPositon : _xPositon, p.y, p.z);
            sr.color = new Color(1f, 1f, 1f, _alpha);
        }
    }

    public void RefreshBossScale(float _scale)
    {
        if (bossContainter is not null) bossContainter.localScale = new Vector3(_scale, _scale, _scale);
    }

    public void SetEndgameview(bool _endgameView)
    {
        if (bossBoxRenderer is not null) bossBoxRenderer.enabled = !_endgameView;
    }

    public void ShowBossPos()
    {
        if (bossContainter is null) return;
        bossContainter.position = inPosFinal;
        bossPosDebugTimer = 1f;
    }

    /// <summary>Per song: the waiting place is taken from its marker and the boss put there.</summary>
    public void Initialize()
    {
        if (outPos is not null) outPosFinal = outPos.position;
        startAnimPos = outPosFinal;
        SetPosition(outPosFinal);
    }

    public void ResetPos() => ResetPos(false);

    /// <summary>
    /// Restart and game over: the boss waits out of view, or (not forced, already waiting there) comes to its in-game
    /// place. The in-game place includes the boss offset, so the next move starts where the boss is seen.
    /// </summary>
    public void ResetPos(bool _forceOut)
    {
        if (!initialized)
        {
            initialized = true;
            animator?.InitializeAnimations();
        }
        CancelAnim();
        clipControlled = false;
        HideAlert();
        bool waiting = Position == new Vector3(outPosFinal.x, outPosFinal.y, 0f);
        SetPosition(waiting && !_forceOut ? inPosFinal : outPosFinal);
        animator?.ResetToIdle();
        ChangeStance(CreatedEventType.NormalIdle);
    }

    /// <summary>
    /// Paid continue: the boss at its in-game place when it stood in play, else out of view. An attack cut off by the
    /// continue has no cue left to end it, so the song clock's control and any movement end here too.
    /// </summary>
    public void ResetLastPos()
    {
        CancelAnim();
        clipControlled = false;
        HideAlert();
        SetPosition(ingamePosition ? inPosFinal : outPosFinal);
        animator?.ResetToIdle();
        ChangeStance(CreatedEventType.NormalIdle);
    }

    public void Null() { }

    /// <summary>The easing of a boss movement; values 0-29 follow the Penner equations in the engine's order of kinds.</summary>
    public enum AnimType
    {
        easeInQuad, easeOutQuad, easeInOutQuad,
        easeInCubic, easeOutCubic, easeInOutCubic,
        easeInQuart, easeOutQuart, easeInOutQuart,
        easeInQuint, easeOutQuint, easeInOutQuint,
        easeInSine, easeOutSine, easeInOutSine,
        easeInExpo, easeOutExpo, easeInOutExpo,
        easeInCirc, easeOutCirc, easeInOutCirc,
        easeInBounce, easeOutBounce, easeInOutBounce,
        easeInBack, easeOutBack, easeInOutBack,
        easeInElastic, easeOutElastic, easeInOutElastic,
        smash, bossHit, quickBossHit, fromPlayerToIdle, fromPlayerToOut, bossEnter, bossExit,
    }
}
