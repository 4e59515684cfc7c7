using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the menu screens. Each entry point says so in one log line.</summary>
public static class UIController
{
    public static void Initialize() => Debug.Log("UIController.Initialize: the menus are not built yet");
}
