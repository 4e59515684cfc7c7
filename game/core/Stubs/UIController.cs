using Engine;
using Kestal;

namespace Game.Stubs;

/// <summary>Not built yet: the menu screens. Each entry point says so in one log line.</summary>
public static class UIController
{
    public static void Initialize() => Debug.Log("UIController.Initialize: the menus are not built yet");

    /// <summary>One tap of the debug overlay's hidden opener; the scene binds it to an interface element.</summary>
    public static void TickDebugMenu() => DebugMenu.TickOpen();
}
