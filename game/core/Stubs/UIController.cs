using Engine;
using Kestal;

namespace Game.Stubs;

/// <summary>Not built yet: the menu screens. Each entry point says so in one log line.</summary>
public static class UIController
{
    public static void Initialize() => Debug.Log("UIController.Initialize: the menus are not built yet");

    /// <summary>
    /// The shop as the place to get what could not be afforded, for the reason given; the callback restores the
    /// caller when it closes. Not built yet: the shop is never shown, so the callback is not called.
    /// </summary>
    public static void ShowShop(string _from, Action? _closeExtraCallback, bool _moveOutBackButton) =>
        Debug.Log("UIController.ShowShop: the shop is not built yet (" + _from + ")");

    /// <summary>One tap of the debug overlay's hidden opener; the scene binds it to an interface element.</summary>
    public static void TickDebugMenu() => DebugMenu.TickOpen();
}
