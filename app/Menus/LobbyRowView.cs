using Engine;
using Game;
using Kestal;
using Visual;

namespace App.Menus;

/// <summary>
/// The lobby's button row along the bottom of the screen, above the footer: seven round tiles with their icons and
/// labels, the characters and pets tiles carrying the menu controller's badges. Built once with the lobby.
/// </summary>
internal static class LobbyRowView
{
    /// <summary>The row's height on the reference screen (pixels from the top), and the step between tiles.</summary>
    public const float rowY = 872f, step = 74f;
    /// <summary>The labels' size: the longest label of every language keeps a gap to its neighbours.</summary>
    public const int labelSize = 11;
    /// <summary>The least gap between two neighbouring labels, in reference pixels.</summary>
    public const float labelGap = 10f;

    static readonly string[] s_icons = { "shop", "characters", "pets", "achievements", "missions", "settings", "credits" };
    static readonly Action<UILobby> s_build = Build;

    /// <summary>Adds the row to the lobby's parts once.</summary>
    public static void Register()
    {
        if (!UILobby.parts.Contains(s_build)) UILobby.parts.Add(s_build);
    }

    public static void Build(UILobby _lobby)
    {
        var go = new GameObject("LobbyButtons");
        go.transform.SetParent(_lobby.transform, false);
        // At the picture's bottom on a tall screen.
        Game.Ui.Menus.MenuFit.instance?.bottom.Add(go.transform);
        var buttons = go.AddComponent<LobbyButtons>();
        var row = new GameObject("Row");
        row.transform.SetParent(go.transform, false);
        buttons.row = row;
        var tile = Load("tile");
        for (int i = 0; i < LobbyButtons.count; i++)
        {
            float x = 270f + (i - (LobbyButtons.count - 1) * 0.5f) * step;
            var button = new GameObject(((LobbyButtons.Kind)i).ToString()).transform;
            button.SetParent(row.transform, false);
            button.position = Art.At(x, rowY);
            Art.Place("Tile", tile, button, Art.At(x, rowY), "GUI", 4);
            Art.Place("Icon", Load(s_icons[i]), button, Art.At(x, rowY - 2f), "GUI", 5);
            var label = Art.Label("Label", Localization.GetText(LobbyButtons.section, i), button, Art.At(x, rowY + 48f), labelSize, Art.Cream, "GUI", 5);
            // Relabelled with the rest of the game's texts when the language changes.
            MenuViews.Localize(label.gameObject, LobbyButtons.section, i);
            buttons.buttons[i] = button;
        }
        if (UIController.instance is { } ui)
        {
            ui.characterNotificationImage = Badge(buttons.buttons[(int)LobbyButtons.Kind.Characters]!);
            ui.petNotificationImage = Badge(buttons.buttons[(int)LobbyButtons.Kind.Pets]!);
            UIController.RefreshSelectorNotification();
        }
        // The interface tutorial points at these two when it teaches the collection screens.
        Game.TutorialTargets.Register(Game.TutorialTargets.charactersButton, buttons.buttons[(int)LobbyButtons.Kind.Characters]!);
        Game.TutorialTargets.Register(Game.TutorialTargets.petsButton, buttons.buttons[(int)LobbyButtons.Kind.Pets]!);
    }

    /// <summary>The red badge at a tile's upper right corner, hidden until the controller shows it.</summary>
    static SpriteRenderer Badge(Transform _button)
    {
        var at = _button.position + new Vector3(0.27f, 0.27f, 0f);
        var badge = Art.Place("Badge", Resources.Load<Sprite>("Art/Menus/notification")!, _button, at, "GUI", 6);
        badge.gameObject.SetActive(false);
        return badge;
    }

    static Sprite Load(string _name) => Resources.Load<Sprite>("Art/Menus/Lobby/" + _name)!;
}
