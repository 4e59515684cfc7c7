using System.Collections;
using Engine;
using Engine.Skeletal;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// The smash enemy: an animated enemy of the background in use that comes down the middle or sweeps in from a side,
/// announced by an alert. The first touch on either lane opens the smash phase, in which the enemy is held at the hit
/// line and changes its smash pose; the smash-end marker scores the phase by the touch rate and the enemy flies off to
/// the marker's side. A second without a touch fails the phase and hurts the player; an enemy that reaches the hit
/// line untouched hurts the player and leaves the combo as it was.
/// </summary>
public sealed class SmashTap : WholeLineTap
{
    public const string skeletonPath = "Skeletons/SmashEnemy";
    /// <summary>The points slot of a scored smash enemy.</summary>
    public const int SmashPointsSlot = 9;

    public readonly int side;
    /// <summary>The enemy's visible body, placed in world space.</summary>
    public Transform? endgamePosition;
    public GameObject? alert;
    public SkeletonAnimation? skeletonAnimation;
    public SmashTapInfoContainer? infoContainer;
    public readonly List<AnimationReferenceAsset> smashFrames = new(4);
    public int lastTap = -1;
    public float changeProbability = 1f;
    public int frameSelected = -1;
    public bool deathAnim, deathTop;
    public float deathAnimTime = -1f, deathAnimTimer = -1f;
    public Vector3 deathStartPos;
    public float rnd1, rnd2, rnd3;
    public float alertTime = -1f, alertTimer = -1f;
    public bool smashAlertActive;
    /// <summary>It reached the hit line untouched and hurt the player: it takes no touch after that.</summary>
    public bool hurt;

    Transform? m_holder;
    readonly Action<int, float, int> m_end;
    readonly Action<Vector3> m_update;
    readonly Action m_interrupt, m_touch;
    readonly Func<IEnumerator> m_extra;
    readonly HashSet<int> m_excluded = new(1);
    readonly FlyOff m_flyOff;

    public SmashTap(float _pos, bool _endgameView, int _side, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, false, _type, "alert_smash", _field)
    {
        side = _side;
        m_end = SmashEnd;
        m_update = SmashUpdate;
        m_interrupt = SmashInterrupt;
        m_touch = SmashTapCallback;
        m_extra = ExtraUpdate;
        m_flyOff = new FlyOff(this);
        if (m_object is null || _field is null) return;
        // The sprite's children: the editor look's mark, then the holder of the body (alert, enemy, review marker).
        var mark = new GameObject("Mark");
        mark.transform.SetParent(m_object.transform, false);
        mark.AddComponent<SpriteRenderer>().sprite = NoteKindArt.Icon("circle");
        m_holder = new GameObject("Holder").transform;
        m_holder.SetParent(m_object.transform, false);
        endgamePosition = new GameObject("Body").transform;
        endgamePosition.SetParent(m_holder, false);
        alert = BuildAlert(endgamePosition);
        var enemyHolder = new GameObject("Enemy").transform;
        enemyHolder.SetParent(endgamePosition, false);
        if (debugIndicator is not null) debugIndicator.transform.SetParent(endgamePosition, false);
        BuildEnemy(_field, enemyHolder);
        endgamePosition.position = new Vector3(30f, 30f, 0f);
        alert.SetActive(false);
    }

    static GameObject BuildAlert(Transform _parent)
    {
        var a = new GameObject("Alert");
        a.transform.SetParent(_parent, false);
        a.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var frame = new GameObject("Frame").transform;
        frame.SetParent(a.transform, false);
        var sign = new GameObject("Sign");
        sign.transform.SetParent(frame, false);
        var sr = sign.AddComponent<SpriteRenderer>();
        sr.sprite = NoteKindArt.Icon("alert_smash");
        sr.sortingOrder = 30;
        return a;
    }

    /// <summary>The background's enemy with its skin, in its setup pose, with its smash poses.</summary>
    void BuildEnemy(Gameplay _field, Transform _parent)
    {
        var go = new GameObject("SmashEnemy");
        go.transform.SetParent(_parent, false);
        var view = go.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = skeletonPath;
        string skin = _field.actualScenario?.smashTapSkin is { Length: > 0 } s ? s : Scenarios.names[0];
        view.initialSkinName = skin;
        view.sortingOrder = 5;
        view.Initialize(false);
        skeletonAnimation = view;
        infoContainer = go.AddComponent<SmashTapInfoContainer>();
        infoContainer.skeletonAnimation = view;
        if (view.skeletonData is { } data)
        {
            for (int i = 0; data.FindReference("smashFames_" + i) is { } r; i++) smashFrames.Add(r);
            infoContainer.smashFames = smashFrames.ToArray();
            // The poses played once and cleared, so the skeleton's track entries are at hand before play and a
            // pose change in a smash phase allocates nothing.
            if (view.state is { } state)
            {
                foreach (var reference in smashFrames)
                    if (reference.Resolve(data) is { } clip) state.SetAnimation(0, clip, true);
                state.ClearTracks();
                view.skeleton?.SetToSetupPose();
            }
        }
        go.transform.localScale = Vector3.one;
        go.transform.localRotation = Quaternion.identity;
        go.transform.localPosition = Vector3.zero;
    }

    /// <summary>The alert runs as long as the boss's smash travel and its normal wind-up.</summary>
    static float AlertSeconds => BossCues.AnimHitPoint(CreatedEventType.bossSmashAndStayStart) + BossCues.GetAnticipationDuration(false);

    public override void StartPlaying(float _nowLineXPos, float _actualPos)
    {
        // No alert for an enemy already nearer than the boss smash's travel when play starts.
        if (_actualPos >= pos - Span(BossCues.AnimHitPoint(CreatedEventType.bossSmashAndStayStart))) preEventTriggered = true;
        base.StartPlaying(_nowLineXPos, _actualPos);
    }

    public override void Update(float _nowLineXPos, float _actualPos)
    {
        if (playField is not { } field) return;
        if (!preEventTriggered && Gameplay.play && _actualPos >= pos - Span(AlertSeconds))
        {
            field.ActiveSmashAlert(AlertSeconds, true);
            ActiveSmashAlert(AlertSeconds);
            preEventTriggered = true;
        }
        if (smashAlertActive)
        {
            if (AlertInner() is { } inner) inner.localScale = BossController.instance?.SmashAlertAnim(alertTimer, false) ?? Vector3.one;
            alertTimer += Time.deltaTime;
            if (alertTimer > alertTime) EndSmashAlert();
        }
        if (!deathAnim) Move(field);
    }

    Transform? AlertInner()
    {
        var t = alert?.transform;
        if (t is null || t.childCount == 0) return null;
        var first = t.GetChild(0);
        return first.childCount > 0 ? first.GetChild(0) : null;
    }

    /// <summary>The body along the sweep-in curves (the sides) or swaying down the middle like a classic note.</summary>
    void Move(Gameplay _field)
    {
        if (m_object is null || endgamePosition is null) return;
        var sprite = m_object.transform.position;
        float y = sprite.y, a0 = _field.sideSmashTapAnimStart, b0 = _field.flipedSideTapAnimEnd;
        float t = b0 != a0 ? (y - a0) / (b0 - a0) : 1f;
        float x = 0f;
        if (side >= 1)
        {
            float a = (side == 1 ? -1f : 1f) * _field.tapOutPosBigFinal.x;
            x = a + (sprite.x - a) * _field.sideTapCurve.Evaluate(t);
        }
        float travel = t >= 0f && t <= 1f ? Mathf.Lerp(a0, b0, Mathf.Clamp01(_field.sideTapXCurve.Evaluate(t))) : y;
        endgamePosition.position = new Vector3(x, travel, endgamePosition.position.z);
        if (!topTapped && !bottomTapped && side is not (1 or 2))
            endgamePosition.localPosition = new Vector3(_field.NormalTapSway(travel, false), 0f, 0f);
    }

    public override bool IsTappable(float _nowLinePosition, bool _top) => !hurt && base.IsTappable(_nowLinePosition, _top);

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top)
    {
        var field = playField!;
        if (!topTapped && !bottomTapped)
        {
            tapTimeStamp = Time.timeSinceLevelLoad;
            field.HitAnim(2, BodyPosition(_nowHorizontalPosition), false, false, false);
            field.StartSmashTap();
            field.SubscribeSmashEnd(m_end);
            field.SubscribeSmashUpdate(m_update);
            field.SubscribeSmashInterrupt(m_interrupt);
            field.SubscribeSmashExtraUpdate(m_extra);
            field.SubscribeSmashTapCallback(m_touch);
        }
        if (_top) topTapped = true;
        else bottomTapped = true;
        return null;
    }

    Vector3 BodyPosition(float _fallbackY) => endgamePosition?.position ?? new Vector3(0f, _fallbackY, 0f);

    /// <summary>Each frame of the phase the enemy stays at the hit line.</summary>
    public void SmashUpdate(Vector3 _position)
    {
        if (m_object is not null) m_object.transform.position = _position;
    }

    public void SmashTapCallback()
    {
        if (Engine.Random.value < changeProbability)
        {
            ChangeSmashExpresion();
            changeProbability = 0.4f;
        }
        else changeProbability += 0.2f;
    }

    /// <summary>
    /// A new smash pose, never the one showing. With a single pose that pose plays again; with none the enemy keeps
    /// its look (there is nothing to draw among).
    /// </summary>
    public void ChangeSmashExpresion()
    {
        int n = smashFrames.Count;
        if (n == 0) return;
        int next = Engine.Random.Range(0, n);
        if (next == frameSelected && n > 1)
        {
            m_excluded.Clear();
            m_excluded.Add(frameSelected);
            int other = BossSpineAnimation.GiveMeANumber(0, n - 1, m_excluded, null);
            if (other != int.MinValue) next = other;
        }
        frameSelected = next;
        if (skeletonAnimation?.state is { } state && smashFrames[next].Resolve(state.data) is { } clip) state.SetAnimation(0, clip, true);
    }

    public void SmashEnd(int _hits, float _time, int _deathSideAnim)
    {
        var field = playField!;
        if (orTapRenderer is not null) orTapRenderer.enabled = false;
        int a = field.EvaluateSmash(_hits, _time);
        var at = BodyPosition(field.hitLineY);
        field.TapAnimation(a, 2, at, false, true, false);
        field.AddCombo(1, a, 2);
        field.AddFeverAndNormalPoints(field.rules.NotePoints(SmashPointsSlot, a));
        deathAnim = true;
        deathTop = _deathSideAnim == -1 ? Engine.Random.value > 0.5f : _deathSideAnim == 0;
        deathAnimTime = deathAnimTimer = field.GetDeathAnimTime();
        deathStartPos = at;
        rnd1 = Engine.Random.value;
        rnd2 = Engine.Random.value;
        rnd3 = Engine.Random.value;
        lastTap = a;
        Mark(a == 1 ? Color.green : Color.magenta);
    }

    /// <summary>The fly-off, frame by frame for up to 4 s, even once the enemy has left the update window.</summary>
    public IEnumerator ExtraUpdate()
    {
        m_flyOff.Restart();
        return m_flyOff;
    }

    /// <summary>One step of the fly-off: its path until its timer runs out, then its end; the first step always runs.</summary>
    void FlyOffStep()
    {
        if (!deathAnim || endgamePosition is null || playField is not { } field) return;
        if (deathAnimTimer > 0f)
        {
            field.DeathAnim(endgamePosition, deathStartPos, deathTop, 1f - deathAnimTimer / deathAnimTime);
            deathAnimTimer -= Time.deltaTime;
            return;
        }
        field.DeathAnim(endgamePosition, deathStartPos, deathTop, 1f);
        deathAnim = false;
    }

    /// <summary>The fly-off routine, made once with the enemy and restarted at each phase's end.</summary>
    sealed class FlyOff : IEnumerator
    {
        readonly SmashTap m_tap;
        float m_elapsed;
        bool m_done;

        public FlyOff(SmashTap _tap) => m_tap = _tap;

        public object? Current => null;

        public void Restart()
        {
            m_elapsed = 0f;
            m_done = false;
        }

        public bool MoveNext()
        {
            if (m_done) return false;
            m_tap.FlyOffStep();
            m_elapsed += Time.deltaTime;
            m_done = m_elapsed >= 4f;
            return true;
        }

        public void Reset() => Restart();
    }

    public void SmashInterrupt()
    {
        var field = playField!;
        field.HitPlayer(field.normalSmashFailDamage);
        field.BreakCombo();
        Mark(Color.red);
    }

    void Mark(Color _color)
    {
        if (debugIndicator is not null) debugIndicator.color = _color;
    }

    public void ActiveSmashAlert(float _time)
    {
        smashAlertActive = true;
        alert?.SetActive(true);
        if (AlertInner() is { } inner) inner.localScale = Vector3.zero;
        alertTime = _time;
        alertTimer = 0f;
    }

    public void EndSmashAlert()
    {
        smashAlertActive = false;
        alert?.SetActive(false);
    }

    public override bool CanHit() => !topTapped && !bottomTapped && !hurt;

    public override float Damage()
    {
        hurt = true;
        return playField?.normalSmashFailDamage ?? 0f;
    }

    /// <summary>Counted once; untouched it is marked red, and the combo stays as it was.</summary>
    public override void AddFinalStats()
    {
        playField!.AddTotalTaps(1);
        if (!topTapped && !bottomTapped) Mark(Color.red);
    }

    public override void RestoreTaps()
    {
        if (endgamePosition is not null)
        {
            endgamePosition.localPosition = Vector3.zero;
            endgamePosition.localRotation = Quaternion.identity;
        }
        topTapped = bottomTapped = deathAnim = preEventTriggered = hurt = false;
        deathAnimTimer = -1f;
        changeProbability = 1f;
        lastTap = -1;
        if (orTapRenderer is not null) orTapRenderer.enabled = !pendgameView;
        EndSmashAlert();
        RefreshTapPosition();
    }

    /// <summary>The sprite and its mark show only in the editing look; the enemy in both.</summary>
    public override void RefreshView(bool _endgameView)
    {
        pendgameView = _endgameView;
        if (orTapRenderer is not null) orTapRenderer.enabled = !_endgameView;
        if (m_object is not null && m_object.transform.childCount > 0) m_object.transform.GetChild(0).gameObject.SetActive(!_endgameView);
    }

    public override void RefreshPlayView(bool _playing)
    {
        if (debugIndicator is not null) debugIndicator.gameObject.SetActive(!_playing);
    }

    public override string ToString() => "-4&" + side.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
