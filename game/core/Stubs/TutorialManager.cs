using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the tutorial. Each entry point says so in one log line.</summary>
public static class TutorialManager
{
    public static void Initialize() => Debug.Log("TutorialManager.Initialize: the tutorial is not built yet");

    /// <summary>Whether the first-chest tutorial or the tutorial song runs; neither exists yet.</summary>
    public static bool IsInGameplayTutorial() => false;

    public static void FinishFirstLoadGameplayTutorial() =>
        Debug.Log("TutorialManager.FinishFirstLoadGameplayTutorial: the tutorial is not built yet");

    public static void FinishGameplayTutorial() => Debug.Log("TutorialManager.FinishGameplayTutorial: the tutorial is not built yet");
}
