using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the daily missions and achievements. Each entry point says so in one log line.</summary>
public static class QuestManager
{
    public static void Initialize() => Debug.Log("QuestManager.Initialize: the daily missions are not built yet");
}
