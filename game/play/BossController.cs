using Game.Notes;

namespace Game.Play;

/// <summary>The boss comes with its own issue: cues reach it here and nothing moves yet.</summary>
public static partial class BossController
{
    public static void TriggerAnim(CreatedEventType _type, float _offset, float _nowLine, bool _clipControlled) { }

    /// <summary>Per song, when the play field is prepared.</summary>
    public static void Initialize() { }

    /// <summary>Once, when the play field starts: the boss's scale.</summary>
    public static void RefreshBossScale(float _scaleOffset) { }

    /// <summary>The boss in the skinned play look (true) or the plain editing look.</summary>
    public static void SetEndgameview(bool _view) { }

    /// <summary>The attack alert's inner scale at a time into the alert; the boss's own animation fills it, until then it stays whole.</summary>
    public static Engine.Vector3 SmashAlertAnim(float _time, bool _smash) => Engine.Vector3.one;

    /// <summary>Seconds by which a cue's animation starts before its event.</summary>
    public static float AnimDuration(CreatedEventType _type) => _type == CreatedEventType.bossEntry ? 1f : 0f;
}
