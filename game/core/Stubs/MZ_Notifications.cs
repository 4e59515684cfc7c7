using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the chest-ready notifications. Each entry point says so in one log line.</summary>
public static class MZ_Notifications
{
    public static void Initialize() => Debug.Log("MZ_Notifications.Initialize: the chest-ready notifications are not built yet");
}
