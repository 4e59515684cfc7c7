using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the daily missions' configuration "Meta/QuestConfig".</summary>
public sealed class QuestConfig
{
    public void InitializePrefs() => Debug.Log("QuestConfig.InitializePrefs: daily missions are not built yet");
}
