using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the game's section of the debug overlay. Each entry point says so in one log line.</summary>
public static class DebugMenu_Gameplay
{
    public static void AddToDebugMenu() => Debug.Log("DebugMenu_Gameplay: the game's debug section is not built yet");

    /// <summary>The shop's gem and pack cells grant without the store; honoured only in a test build.</summary>
    public static bool debugUpgrades;
}
