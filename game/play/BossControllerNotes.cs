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
