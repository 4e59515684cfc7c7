using Game.Notes;

namespace Game.Play;

/// <summary>The boss comes with its own issue: cues reach it here and nothing moves yet.</summary>
public static class BossController
{
    public static void TriggerAnim(CreatedEventType _type, float _offset, float _nowLine, bool _clipControlled) { }

    /// <summary>Seconds by which a cue's animation starts before its event.</summary>
    public static float AnimDuration(CreatedEventType _type) => _type == CreatedEventType.bossEntry ? 1f : 0f;
}
