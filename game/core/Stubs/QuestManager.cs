using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the daily missions and achievements. Each entry point says so in one log line.</summary>
public static class QuestManager
{
    public static void Initialize() => Debug.Log("QuestManager.Initialize: the daily missions are not built yet");

    public static void EvaluateQuests(int _type, int _amount) =>
        Debug.Log("QuestManager.EvaluateQuests: the daily missions are not built yet");

    public static void EvaluateStageAchievements(SongMeta? _song, Difficulties _difficulty) =>
        Debug.Log("QuestManager.EvaluateStageAchievements: the stage achievements are not built yet");

    public static void EvaluateAchievements(int _type, int _amount, int _extra) =>
        Debug.Log("QuestManager.EvaluateAchievements: the achievements are not built yet");
}
