using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the chest slots. Each entry point says so in one log line.</summary>
public static class SlotManager
{
    public static void Initialize() => Debug.Log("SlotManager.Initialize: the chest slots are not built yet");

    public static void CheckOldChests() => Debug.Log("SlotManager.CheckOldChests: the chest slots are not built yet");
}
