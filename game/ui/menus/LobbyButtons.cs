using Engine;
using Game.PopUps;
using Game.Sound;

namespace Game;

/// <summary>
/// The lobby's row of buttons along its bottom: shop, characters, pets, achievements, missions, settings and
/// credits. Each button is a world object (its picture and label) with a box around its middle; a press and release
/// on the same box calls that button's entry, while the lobby is the screen in front (no menu, popup or level-up
/// overlay over it). The characters and pets buttons carry the menu controller's badges.
/// </summary>
public sealed class LobbyButtons : Behaviour
{
    public enum Kind
    {
        Shop = 0,
        Characters = 1,
        Pets = 2,
        Achievements = 3,
        Missions = 4,
        Settings = 5,
        Credits = 6,
    }

    public const int count = 7;

    /// <summary>The localization section of the buttons' labels, one entry per kind in kind order.</summary>
    public const string section = "LobbyButtons";

    public static LobbyButtons? instance;

    /// <summary>The buttons' world objects, by kind; a missing one cannot be pressed.</summary>
    public readonly Transform?[] buttons = new Transform?[count];

    /// <summary>Half the width and height of a button's box, in world units.</summary>
    public Vector2 halfSize = new(0.36f, 0.42f);

    /// <summary>
    /// The row's root: out of view while the selected-song panel is open, whose play button takes its place, and while
    /// a full-screen menu, a popup or the level-up overlay is in front of the lobby.
    /// </summary>
    public GameObject? row;

    /// <summary>Converts a pointer position to the world; the main camera's by default.</summary>
    public Func<Vector3, Vector3>? screenToWorld;

    int m_pressed = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Whether the lobby takes presses now: in its own state with nothing open over it.</summary>
    public static bool Reachable() =>
        UIController.uiState == UIState.Main && !Covered() && UIController.instance is not { veilBlocking: true };

    /// <summary>Whether a menu, a popup or the level-up overlay stands in front of the lobby.</summary>
    public static bool Covered() => UIController.actualMenus.Count > 0 || PopUpShown() || UILevelRewardController.onScreen;

    /// <summary>A popup in front: one that is still there and shown (a destroyed or parked one does not count).</summary>
    static bool PopUpShown() => PopUpManager.actualOpenPopUp is { } popUp && popUp != null && popUp.gameObject.activeInHierarchy;

    protected override void Update()
    {
        bool shown = !UIController.songSelected() && !Covered();
        if (row != null && row.activeSelf != shown) row.SetActive(shown);
        if (Input.GetMouseButtonDown(0))
            m_pressed = Reachable() ? ButtonAt(Input.mousePosition) : -1;
        if (!Input.GetMouseButtonUp(0) || m_pressed < 0)
            return;
        int pressed = m_pressed;
        m_pressed = -1;
        if (Reachable() && ButtonAt(Input.mousePosition) == pressed)
            Press((Kind)pressed);
    }

    /// <summary>The button whose box holds the pointer position, or -1.</summary>
    public int ButtonAt(Vector3 _screen)
    {
        var convert = screenToWorld ?? (static p => Camera.main is { } cam ? cam.ScreenToWorldPoint(p) : p);
        var world = convert(_screen);
        for (int i = 0; i < count; i++)
        {
            var button = buttons[i];
            if (button == null || !button.gameObject.activeInHierarchy)
                continue;
            // Under the tutorial's veil only the button it lifted takes a press.
            if (InterfaceTutorial.Blocks(button))
                continue;
            var at = button.position;
            if (MathF.Abs(world.x - at.x) <= halfSize.x && MathF.Abs(world.y - at.y) <= halfSize.y)
                return i;
        }
        return -1;
    }

    /// <summary>Carries out a button: the menu controller's entry, or the hook of the popup that owns it.</summary>
    public static void Press(Kind _kind)
    {
        switch (_kind)
        {
            case Kind.Shop:
                UIController.ShowShopButton();
                break;
            case Kind.Characters:
                UIController.ShowCharactersButton();
                break;
            case Kind.Pets:
                UIController.ShowPets();
                break;
            case Kind.Achievements:
                UIController.ShowAchievements();
                break;
            case Kind.Missions:
                Hook(UILobby.openMissions, "missions");
                break;
            case Kind.Settings:
                Hook(UILobby.openSettings, "settings");
                break;
            case Kind.Credits:
                // The credits slide the footer's back button out when they close, as the settings' opening does.
                UIController.ShowCredits(FooterController.StartBackButtonOutAnimation);
                break;
        }
    }

    static void Hook(Action? _open, string _what)
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        if (_open is null)
            Debug.LogError("[LOBBY] no " + _what + " popup in this scene");
        else
            _open();
    }
}
