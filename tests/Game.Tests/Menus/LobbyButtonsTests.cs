/*
 * Presses the lobby's row of buttons through a scripted pointer and checks what opens. The
 * constructor clears static UI state, sets up a UIController with bare menu templates, and lays
 * out the buttons so that a button's x equals its number in LobbyButtons.Kind. Tap and PressKey
 * feed input and step the host frame by frame, and the tests then read UIController's state, its
 * menu stack and the hook counters. The hooks and flags are static, so Dispose or a finally block
 * has to put them back.
 */
using Engine;
using Game.Pool;

namespace Game.Tests.Menus;

/// <summary>The lobby's button row: what each button opens, how a tap finds its button, and when the row takes no taps.</summary>
public sealed class LobbyButtonsTests : GameTestBase
{
    /// <summary>
    /// Adds nothing to UIMenu; the templates only need a component that counts as a menu.
    /// </summary>
    sealed class TestMenu : UIMenu
    {
    }

    readonly UIController m_ui;
    readonly LobbyButtons m_row;
    readonly ScriptedInput m_input = new();
    int m_missions, m_settings;

    public LobbyButtonsTests()
    {
        InitGame();
        UIController.ResetStatics();
        // Nothing in front of the lobby: no popup or overlay left open by an earlier test.
        Game.PopUps.PopUpManager.CleanActualPopUp();
        UILevelRewardController.onScreen = false;
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = new GameObject("Menus").transform;
        m_ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        m_ui.characterMenuPrefab = Template("Characters");
        m_ui.petMenuPrefab = Template("Pets");
        m_ui.achievementsMenuPrefab = Template("Achievements");
        m_ui.creditMenuPrefab = Template("Credits");
        m_ui.shopMenuPrefab = Template("Shop");
        new GameObject("Footer").AddComponent<FooterController>();
        // Comes after the containers, prefabs and footer are in place.
        UIController.Initialize();
        // Both hooks only count, so pressing these buttons leaves the state and the menu stack
        // untouched.
        UILobby.openMissions = () => m_missions++;
        UILobby.openSettings = () => m_settings++;
        EngineLoop.input = m_input;

        m_row = new GameObject("Row").AddComponent<LobbyButtons>();
        // Pointer positions are taken as world positions unchanged, which lets the tests tap at a
        // button's own coordinates.
        m_row.screenToWorld = static p => p;
        m_row.row = new GameObject("Tiles");
        for (int i = 0; i < LobbyButtons.count; i++)
        {
            var button = new GameObject("Button" + i).transform;
            button.SetParent(m_row.row.transform, false);
            // Button i stands at x = i, one unit from its neighbours.
            button.position = new Vector3(i, 0f, 0f);
            m_row.buttons[i] = button;
        }
        // Button 1 thus reaches from 0.6 to 1.4 and button 2 starts at 1.6, which leaves a gap of
        // 0.2 between them.
        m_row.halfSize = new Vector2(0.4f, 0.4f);
    }

    public override void Dispose()
    {
        UILobby.openMissions = UILobby.openSettings = null;
        // Reset to a function that answers false, not to null, so later tests find no song
        // selected.
        UIController.songSelected = static () => false;
        base.Dispose();
    }

    /// <summary>
    /// Switched off after its menu component is added, so the template is not itself a visible
    /// menu.
    /// </summary>
    static GameObject Template(string _name)
    {
        var go = new GameObject(_name);
        go.AddComponent<TestMenu>();
        go.SetActive(false);
        return go;
    }

    /// <summary>Presses at one point and releases at another, a frame each.</summary>
    void Tap(Vector2 _down, Vector2 _up)
    {
        // The press gets a frame of its own; the move and the release arrive together in the
        // second, and a third runs with the pointer up.
        m_input.PointerDown(0, _down);
        host.Step();
        m_input.PointerMove(0, _up);
        m_input.PointerUp(0);
        host.Step();
        host.Step();
    }

    /// <summary>
    /// Missions and Settings go through hooks and leave the stack empty, while Credits puts a menu
    /// on the stack although the state stays Main.
    /// </summary>
    [Theory]
    // button: state afterwards, menus on the stack, missions hook calls, settings hook calls
    [InlineData(LobbyButtons.Kind.Shop, UIState.Shop, 1, 0, 0)]
    [InlineData(LobbyButtons.Kind.Characters, UIState.Characters, 1, 0, 0)]
    [InlineData(LobbyButtons.Kind.Pets, UIState.Pets, 1, 0, 0)]
    [InlineData(LobbyButtons.Kind.Achievements, UIState.Achievements, 1, 0, 0)]
    [InlineData(LobbyButtons.Kind.Missions, UIState.Main, 0, 1, 0)]
    [InlineData(LobbyButtons.Kind.Settings, UIState.Main, 0, 0, 1)]
    [InlineData(LobbyButtons.Kind.Credits, UIState.Main, 1, 0, 0)]
    public void A_tap_on_a_button_opens_its_screen(LobbyButtons.Kind _kind, UIState _state, int _menus, int _missions, int _settings)
    {
        int x = (int)_kind;
        // Press and release differ but both lie within 0.4 of the centre on each axis, so a small
        // slide inside the button still counts as a tap.
        Tap(new Vector2(x + 0.3f, -0.3f), new Vector2(x - 0.2f, 0.35f));

        Assert.Equal(_state, UIController.uiState);
        Assert.Equal(_menus, UIController.actualMenus.Count);
        Assert.Equal(_missions, m_missions);
        Assert.Equal(_settings, m_settings);
        if (_kind == LobbyButtons.Kind.Shop) Assert.Equal("Main", UIController.from);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_press_that_slides_off_its_button_or_lands_between_buttons_opens_nothing()
    {
        // Pressed on button 1 and released on button 2: neither may open.
        Tap(new Vector2(1f, 0f), new Vector2(2f, 0f));
        // 2.5 is half a unit from buttons 2 and 3, outside the 0.4 either reaches.
        Tap(new Vector2(2.5f, 0f), new Vector2(2.5f, 0f));
        // The right column, but 0.45 is above the button's upper edge at 0.4.
        Tap(new Vector2(3f, 0.45f), new Vector2(3f, 0.45f));

        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Empty(UIController.actualMenus);
    }

    [Fact]
    public void The_row_takes_no_tap_while_a_menu_or_the_level_up_overlay_is_in_front()
    {
        UIController.ShowPets();
        // This point belongs to the shop button, so a tap that got through would change the state
        // from Pets.
        Tap(new Vector2(0f, 0f), new Vector2(0f, 0f));
        Assert.Equal(UIState.Pets, UIController.uiState);
        Assert.Single(UIController.actualMenus);

        UIController.CloseActualMenu();
        UILevelRewardController.onScreen = true;
        // The flag is static, so it is cleared even if the assertion fails.
        try
        {
            Tap(new Vector2(4f, 0f), new Vector2(4f, 0f));
            Assert.Equal(0, m_missions);
        }
        finally
        {
            UILevelRewardController.onScreen = false;
        }
    }

    sealed class TestPopUp : Game.PopUps.PopUp
    {
    }

    [Fact]
    public void A_shown_popup_holds_the_row_back_and_one_destroyed_without_closing_does_not()
    {
        var popUp = new GameObject("PopUp").AddComponent<TestPopUp>();
        Game.PopUps.PopUpManager.SetActualPopUp(popUp);
        Tap(new Vector2(4f, 0f), new Vector2(4f, 0f));
        Assert.Equal(0, m_missions);

        // The manager is not told that its popup is gone; the step lets the destruction take
        // effect before the next tap.
        EngineObject.Destroy(popUp.gameObject);
        host.Step();
        Tap(new Vector2(4f, 0f), new Vector2(4f, 0f));
        Assert.Equal(1, m_missions);
    }

    [Fact]
    public void The_row_leaves_while_the_selected_song_panel_is_open_and_comes_back_after()
    {
        bool panel = true;
        // The hook reads the local variable, so changing panel later changes its answer without
        // setting the hook again.
        UIController.songSelected = () => panel;
        // The row's visibility follows on the next frame, hence a step after each change.
        host.Step();
        Assert.False(m_row.row!.activeSelf);
        Tap(new Vector2(5f, 0f), new Vector2(5f, 0f));
        Assert.Equal(0, m_settings);

        panel = false;
        host.Step();
        Assert.True(m_row.row.activeSelf);
        Tap(new Vector2(5f, 0f), new Vector2(5f, 0f));
        Assert.Equal(1, m_settings);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("popup")]
    [InlineData("level-up overlay")]
    public void The_row_leaves_while_anything_stands_in_front_of_the_lobby_and_comes_back_after(string _front)
    {
        switch (_front)
        {
            case "menu": UIController.ShowPets(); break;
            case "popup": Game.PopUps.PopUpManager.SetActualPopUp(new GameObject("PopUp").AddComponent<TestPopUp>()); break;
            // The third case name has no branch of its own and falls to the default.
            default: UILevelRewardController.onScreen = true; break;
        }
        try
        {
            host.Step();
            Assert.False(m_row.row!.activeSelf);
            // -1 means no button, here even at the exact centre of button 5, because the row is
            // hidden.
            Assert.Equal(-1, m_row.ButtonAt(new Vector3(5f, 0f, 0f)));
        }
        finally
        {
            // Clears all three fronts whichever was set; a menu is closed only if one is on the
            // stack.
            if (UIController.actualMenus.Count > 0) UIController.CloseActualMenu();
            Game.PopUps.PopUpManager.CleanActualPopUp();
            UILevelRewardController.onScreen = false;
        }
        host.Step();
        Assert.True(m_row.row.activeSelf);
        Tap(new Vector2(5f, 0f), new Vector2(5f, 0f));
        Assert.Equal(1, m_settings);
    }

    [Fact]
    public void An_unset_popup_hook_logs_an_error_and_opens_nothing()
    {
        UILobby.openMissions = null;
        // Called directly, without a pointer, so only the missing hook is under test.
        LobbyButtons.Press(LobbyButtons.Kind.Missions);
        Assert.True(Logged("no missions popup in this scene"));
        Assert.Equal(UIState.Main, UIController.uiState);
    }
    /// <summary>Holds a key down for one frame, then lets it go.</summary>
    void PressKey(KeyCode _key)
    {
        // The key is up again for a whole frame, so a later call counts as a new press.
        m_input.SetKey(_key, true);
        host.Step();
        m_input.SetKey(_key, false);
        host.Step();
    }

    [Fact]
    public void Credits_opened_in_the_lobby_after_a_song_close_back_to_the_lobby_with_the_back_button_out_of_view()
    {
        // Replaces the constructor's plain template, because this test needs the real credits
        // controller's way of closing.
        var credits = new GameObject("Credits");
        credits.AddComponent<UICreditController>();
        credits.SetActive(false);
        m_ui.creditMenuPrefab = credits;
        var back = new GameObject("Back").transform;
        var footer = FooterController.instance!;
        footer.backButton = back;
        // The back button waits two units below its on-screen place, and both positions are known
        // so that its return can be checked exactly.
        footer.anchoredInitialPosition = back.localPosition = new Vector3(0f, -2f, 0f);
        footer.onScreenPosition = Vector3.zero;
        // Back from a song: the lobby's state, with the end-of-song screen's as the one before.
        UIController.PrepareEnterGame();
        // Leaves Main as the state and Game as the previous one, the case in which a close that
        // returned to the previous state would end in Game.
        UIController.DoEnterMain();
        Assert.Equal(UIState.Game, UIController.prevUiState);

        Tap(new Vector2(6f, 0f), new Vector2(6f, 0f));
        Assert.IsType<UICreditController>(UIController.actualMenus.Single());
        // Waits at most 120 frames, two seconds at sixty a second, and fails if the footer has not
        // come in by then.
        Assert.True(host.StepUntil(() => footer.onScreen, 120));

        FooterController.CloseMenuButton();
        // The button's position is settled only when its tween has stopped, so the checks wait for
        // that.
        Assert.True(host.StepUntil(() => !footer.backAnimationCurve.CanRunTween(), 120));

        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.False(footer.onScreen);
        Assert.Equal(footer.anchoredInitialPosition, back.localPosition);

        // Esc works in the lobby again, and the shop opens as the lobby's.
        Tap(new Vector2(6f, 0f), new Vector2(6f, 0f));
        Assert.Single(UIController.actualMenus);
        PressKey(KeyCode.Escape);
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);
        Tap(new Vector2(0f, 0f), new Vector2(0f, 0f));
        // The shop records the lobby as its origin, although a game came before it.
        Assert.Equal("Main", UIController.from);
        UIController.CloseActualMenu();
        Assert.Equal(UIState.Main, UIController.uiState);
    }
}
