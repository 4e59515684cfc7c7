using Game.Notes;

namespace Game.Play;

/// <summary>What the boss's attack cues ask of the boss: its timings, its attack drivers and its outcomes.</summary>
public static partial class BossController
{
    /// <summary>Seconds the boss travels from its wind-up to the hit line.</summary>
    public static float AnimHitPoint(CreatedEventType _type) => 0.5f;

    /// <summary>Seconds of the boss's wind-up before it travels, normal or quick.</summary>
    public static float GetAnticipationDuration(bool _quick) => _quick ? 0.5f : 1f;

    /// <summary>
    /// Starts an attack that the cue drives frame by frame with (progress, hit-line height); the boss that answers
    /// with a driver replaces this one, which only starts the animation.
    /// </summary>
    public static Action<float, float>? StartAttack(CreatedEventType _type, float _lateness, float _nowLine)
    {
        TriggerAnim(_type, _lateness, _nowLine, true);
        return null;
    }

    /// <summary>The last outcome the boss was told ("hitBack", "hitBackEnd", ...), "" before any.</summary>
    public static string lastOutcome = "";

    /// <summary>The boss takes the outcome of an exchange.</summary>
    public static void TriggerAnim(string _outcome) => lastOutcome = _outcome;

    /// <summary>The expression the boss was last told to show.</summary>
    public static CharacterExpressions lastExpression;

    public static void SetupExpression(CharacterExpressions _expression) => lastExpression = _expression;
}

public static partial class BossController
{
    /// <summary>The world height at which the boss's projectiles come into sight.</summary>
    public static float SideTapY() => 6.3f;

    /// <summary>The boss's current expression, as its animator shows it.</summary>
    public static CharacterExpressions actualExpression;

    /// <summary>The last attack gesture the boss played over its expression.</summary>
    public static CharacterExpressions lastGesture;

    /// <summary>How many gestures the boss played.</summary>
    public static int gestures;

    public static void SetupExpressionSecondary(CharacterExpressions _gesture)
    {
        lastGesture = _gesture;
        gestures++;
    }
}
