using Game.Notes;

namespace Game.Play;

/// <summary>
/// What the boss's attack cues and projectiles ask of the boss, answered by the play field's boss
/// (<see cref="BossController.instance"/>) when there is one and by its defaults otherwise; the last outcome,
/// expression and gesture asked for are kept, so a field without a boss still shows what its cues did.
/// </summary>
public static class BossCues
{
    static CharacterExpressions s_actualExpression = CharacterExpressions.Idle;

    /// <summary>The last outcome the boss was told ("hitBack", "hitBackEnd", ...), "" before any.</summary>
    public static string lastOutcome = "";

    /// <summary>The expression the boss was last told to show.</summary>
    public static CharacterExpressions lastExpression;

    /// <summary>The last attack gesture the boss played over its expression.</summary>
    public static CharacterExpressions lastGesture;

    /// <summary>How many gestures the boss played.</summary>
    public static int gestures;

    static BossController? Boss => BossController.instance;

    /// <summary>Seconds of the boss's whole move for a cue.</summary>
    public static float AnimDuration(CreatedEventType _type) => Boss?.AnimDuration(_type) ?? (_type == CreatedEventType.bossEntry ? 1f : 0f);

    /// <summary>Seconds the boss travels from its wind-up to the hit line.</summary>
    public static float AnimHitPoint(CreatedEventType _type) => Boss?.AnimHitPoint(_type) ?? 0.5f;

    /// <summary>Seconds of the boss's wind-up before it travels, normal or quick.</summary>
    public static float GetAnticipationDuration(bool _quick) => Boss?.GetAnticipationDuration(_quick) ?? (_quick ? 0.5f : 1f);

    /// <summary>Starts an attack that the cue then drives frame by frame with (progress, hit-line height); none without a boss.</summary>
    public static Action<float, float>? StartAttack(CreatedEventType _type, float _lateness, float _nowLine) =>
        Boss?.TriggerAnim(_type, _lateness, _nowLine, true);

    /// <summary>A move the boss makes on its own timer (a projectile's cue).</summary>
    public static void TriggerAnim(CreatedEventType _type, float _offset, float _nowLine, bool _clipControlled) =>
        Boss?.TriggerAnim(_type, _offset, _nowLine, _clipControlled);

    /// <summary>The boss takes the outcome of an exchange.</summary>
    public static void TriggerAnim(string _outcome)
    {
        lastOutcome = _outcome;
        Boss?.TriggerAnim(_outcome);
    }

    /// <summary>How many times the boss was told to change its smash pose.</summary>
    public static int smashPoses;

    /// <summary>The boss shows a new smash pose.</summary>
    public static void ChangeSmashExpresion()
    {
        lastExpression = CharacterExpressions.BossSmash;
        smashPoses++;
        Boss?.ChangeSmashExpresion();
    }

    public static void SetupExpression(CharacterExpressions _expression)
    {
        lastExpression = _expression;
        Boss?.animator?.SetupExpression(_expression, null, 1f);
    }

    /// <summary>The world height at which the boss's projectiles come into sight.</summary>
    public static float SideTapY() => Boss?.SideTapY() ?? 6.3f;

    /// <summary>The boss's current expression, as its animator shows it (the kept one without a boss).</summary>
    public static CharacterExpressions actualExpression
    {
        get => Boss?.animator is { } animator ? animator.actualExpression : s_actualExpression;
        set => s_actualExpression = value;
    }

    public static void SetupExpressionSecondary(CharacterExpressions _gesture)
    {
        lastGesture = _gesture;
        gestures++;
        Boss?.animator?.SetupExpressionSecondary(_gesture);
    }
}
