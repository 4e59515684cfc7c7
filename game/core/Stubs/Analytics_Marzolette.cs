using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the game's analytics vocabulary. The calls the core makes already arrive here.</summary>
public static class Analytics_Marzolette
{
    public static void Initialize() => Debug.Log("Analytics_Marzolette.Initialize: the game's analytics events are not built yet");

    public static void ChangedSoft(int _delta) { }

    public static void ChangedHard(int _delta) { }

    public static void PlayerLevelUp(int _level) { }
}
