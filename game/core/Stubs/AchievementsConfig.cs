using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the achievements' configuration "Meta/AchievementsConfig".</summary>
public sealed class AchievementsConfig
{
    public void InitializePrefs() => Debug.Log("AchievementsConfig.InitializePrefs: achievements are not built yet");
}
