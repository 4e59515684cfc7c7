using Engine;
using Game.Play;

namespace Game.Notes;

/// <summary>
/// A smash against the boss: the boss winds up and travels to the hit line as for a hit cue; the first touch on either
/// lane stops it at its smash place and opens the smash phase, which the next smash-end marker scores by the touch rate
/// and which fails after more than a second without a touch. Untouched at the hit line it hurts the player once. After
/// this smash the boss leaves; <see cref="BossSmashAndStayStart"/> keeps it in play. A void smash start, or one that
/// has already hurt, opens no phase.
/// </summary>
public class BossSmashStart : BossAttackTap
{
    /// <summary>The chance that the next smash touch changes the boss's smash pose.</summary>
    public float changeProbability = 1f;
    /// <summary>The accuracy of the scored phase: 1 perfect, 0 great, -1 none.</summary>
    public int lastTap = -1;

    /// <summary>The points slot of a scored boss smash.</summary>
    public const int SmashPointsSlot = 12;

    readonly Action<int, float, int> m_end;
    readonly Action m_interrupt, m_touch;

    public BossSmashStart(float _pos, bool _endgameView, bool _quickVersion, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, _quickVersion, _type, "alert_smash", _field)
    {
        m_end = SmashEnd;
        m_interrupt = SmashInterrupt;
        m_touch = SmashTapCallback;
    }

    protected override bool SmashAttack => true;

    /// <summary>The boss's answer to a scored phase, a failed phase and a miss at the hit line.</summary>
    protected virtual (string scored, string failed, string missed) Outcomes => ("smashDie", "hitAndGo", "hitBackEnd");

    /// <summary>What the boss shows at the opening touch.</summary>
    protected virtual void OpeningExpression() => BossCues.SetupExpression(CharacterExpressions.Hurt);

    Vector3 BossPosition(float _fallbackY) => BossController.instance?.boss is { } b ? b.transform.position : new Vector3(0f, _fallbackY, 0f);

    public override TapCallback? Tapped(float _nowHorizontalPosition, bool _top)
    {
        var field = playField!;
        if (!topTapped && !bottomTapped)
        {
            tapTimeStamp = Time.timeSinceLevelLoad;
            field.HitAnim(2, BossPosition(_nowHorizontalPosition), false, false, false);
            field.StartSmashTap();
            field.SubscribeSmashEnd(m_end);
            field.SubscribeSmashInterrupt(m_interrupt);
            field.SubscribeSmashTapCallback(m_touch);
            BossController.instance?.SmashPos();
            OpeningExpression();
            callback = null;
            field.PointersSmashPosition();
        }
        if (_top) topTapped = true;
        else bottomTapped = true;
        return null;
    }

    /// <summary>Each smash touch after the opening one may change the boss's pose: surely at first, then less often.</summary>
    public void SmashTapCallback()
    {
        if (Engine.Random.value < changeProbability)
        {
            BossCues.ChangeSmashExpresion();
            changeProbability = 0.4f;
        }
        else changeProbability += 0.2f;
    }

    /// <summary>The end marker: the phase scored by its touch rate.</summary>
    public void SmashEnd(int _hits, float _time, int _deathSide)
    {
        var field = playField!;
        BossCues.TriggerAnim(Outcomes.scored);
        int a = field.EvaluateSmash(_hits, _time);
        lastTap = a;
        field.AddCombo(1, a, 2);
        field.AddFeverAndNormalPoints(field.rules.NotePoints(SmashPointsSlot, a));
        field.TapAnimation(a, 2, BossPosition(field.hitLineY), false, false, false);
        Mark(a == 1 ? Color.green : Color.magenta);
    }

    /// <summary>More than a second without a touch: the boss hits the player.</summary>
    public void SmashInterrupt()
    {
        var field = playField!;
        BossCues.TriggerAnim(Outcomes.failed);
        field.HitPlayer(field.bossSmashFailDamage);
        field.BreakCombo();
        Mark(Color.red);
    }

    void Mark(Color _color)
    {
        if (debugIndicator is not null) debugIndicator.color = _color;
    }

    public override float Damage()
    {
        callback = null;
        if (Attacking)
        {
            hitted = true;
            BossCues.TriggerAnim(Outcomes.missed);
            BossCues.SetupExpression(CharacterExpressions.BossHitSuccess);
            Mark(Color.red);
            playField?.ResetPointersAnimation();
        }
        return playField?.bossSmashFailDamage ?? 0f;
    }

    public override void RestoreTaps()
    {
        RestoreAttack();
        changeProbability = 1f;
        lastTap = -1;
    }

    /// <summary>Counted once; untouched it breaks the combo. The marker's colour comes from the phase or the miss.</summary>
    public override void AddFinalStats()
    {
        var field = playField!;
        field.AddTotalTaps(1);
        if (!topTapped && !bottomTapped) field.BreakCombo();
    }

    public override string ToString() => quickVersion ? "-15" : "-6";
}

/// <summary>A smash against the boss after which the boss stays in play.</summary>
public sealed class BossSmashAndStayStart : BossSmashStart
{
    public BossSmashAndStayStart(float _pos, bool _endgameView, bool _quickVersion, CreatedEventType _type, Gameplay? _field = null)
        : base(_pos, _endgameView, _quickVersion, _type, _field) { }

    protected override (string scored, string failed, string missed) Outcomes => ("smashBack", "hitAndStay", "hitBack");

    protected override void OpeningExpression() => BossCues.ChangeSmashExpresion();

    public override string ToString() => quickVersion ? "-16" : "-11";
}
