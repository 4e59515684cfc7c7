/*
 * Exercises UIController's static screen state and menu stack together with the footer's back
 * button. The constructor builds a scene of containers and inactive templates, hooks a counter to
 * the return to the lobby, and initializes the controller last. Most tests open a menu through a
 * Show call, close it through the footer, Escape or CloseActualMenu, and then compare uiState,
 * prevUiState and actualMenus. The later ones step the back button's slide by frames and the
 * reward veil by explicit times. All of this state is static, so it is reset before each test.
 */
using Engine;
using Game.Pool;

namespace Game.Tests.Menus;

/// <summary>The screen state, the stack of full-screen menus and back navigation, with menus made from small templates.</summary>
public sealed class MenuStackTests : GameTestBase
{
    /// <summary>
    /// Counts its closes and otherwise leaves the work to UIMenu, so a test can tell one close from
    /// two.
    /// </summary>
    sealed class TestMenu : UIMenu
    {
        public int closes;

        public override void CloseMenu(bool _returnPrefab)
        {
            closes++;
            base.CloseMenu(_returnPrefab);
        }
    }

    readonly UIController m_ui;
    /// <summary>
    /// Raised by the getBackToMainLobby hook. It tells a song screen going back to the lobby from a
    /// menu merely closing, as both can end in UIState.Main.
    /// </summary>
    int m_lobbyReturns;

    /// <summary>
    /// The order matters: statics are cleared first so that the hook set below survives, and
    /// Initialize comes last, when the containers, templates and footer it may use exist.
    /// </summary>
    public MenuStackTests()
    {
        UIController.ResetStatics();
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = new GameObject("Menus").transform;
        m_ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        m_ui.lobby = new GameObject("Lobby").transform;
        m_ui.characterMenuPrefab = Template("Characters");
        m_ui.characterMenuNoSafePrefab = new GameObject("CharactersNoSafe");
        m_ui.petMenuPrefab = Template("Pets");
        m_ui.achievementsMenuPrefab = Template("Achievements");
        m_ui.creditMenuPrefab = Template("Credits");
        m_ui.shopMenuPrefab = Template("Shop");
        UIController.getBackToMainLobby = () => m_lobbyReturns++;
        new GameObject("Footer").AddComponent<FooterController>();
        UIController.Initialize();
    }

    /// <summary>
    /// Makes a menu template that is switched off, so it does not act as a live menu in the scene.
    /// Opening it therefore has to activate the instance.
    /// </summary>
    static GameObject Template(string _name)
    {
        var go = new GameObject(_name);
        go.AddComponent<TestMenu>();
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The newest menu is at the end of the list. With an empty stack this throws, so read it only
    /// after opening something.
    /// </summary>
    static TestMenu Top => (TestMenu)UIController.actualMenus[^1];

    public static IEnumerable<object[]> Openings() => new[]
    {
        new object[] { "characters", UIState.Characters },
        new object[] { "pets", UIState.Pets },
        new object[] { "achievements", UIState.Achievements },
        new object[] { "shop", UIState.Shop },
    };

    static void Open(string _which)
    {
        switch (_which)
        {
            case "characters": UIController.ShowCharactersButton(); break;
            case "pets": UIController.ShowPets(); break;
            case "achievements": UIController.ShowAchievements(); break;
            case "shop": UIController.ShowShopButton(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Back_from_each_menu_opened_in_the_lobby_returns_to_the_lobby_and_gives_the_menu_back_to_the_pool(string _which, UIState _state)
    {
        Assert.Equal(UIState.Main, UIController.uiState);
        Open(_which);
        Assert.Equal(_state, UIController.uiState);
        Assert.Equal(UIState.Main, UIController.prevUiState);
        var menu = Top;
        Assert.Same(m_ui.menuContainer, menu.transform.parent);

        FooterController.CloseMenuButton();

        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Equal(1, menu.closes);
        Assert.False(menu.gameObject.activeSelf);
        // Closing a menu must not also fire the return to the lobby, although the state ends at
        // Main in both cases.
        Assert.Equal(0, m_lobbyReturns);
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_menu_reopens_from_the_pool_after_it_closed(string _which, UIState _state)
    {
        Open(_which);
        var first = Top;
        UIController.CloseActualMenu();
        Open(_which);
        // The same instance must come back: a closed menu is reused from the pool, not built
        // again. Any state a menu keeps in its fields can thus survive into its next opening.
        Assert.Same(first, Top);
        Assert.Single(UIController.actualMenus);
        Assert.Equal(_state, UIController.uiState);
    }

    [Fact]
    public void After_a_song_a_menu_opened_in_the_lobby_closes_back_to_the_lobby()
    {
        UIController.PrepareEnterGame();
        Assert.Equal(UIState.Game, UIController.uiState);
        UIController.DoEnterMain();
        // After a song the previous state is Game. Opening a menu has to replace it with Main, or
        // closing that menu would lead back into the finished song.
        Assert.Equal(UIState.Game, UIController.prevUiState);

        UIController.ShowCharacters(null);
        UIController.CloseActualMenu();

        Assert.Equal(UIState.Main, UIController.uiState);
    }

    [Fact]
    public void The_shop_opened_on_the_end_of_song_screen_closes_back_to_it()
    {
        UIController.PrepareEnterGame();
        // Called in the Game state with no continue offer active, the button takes the end-of-song
        // key, and closing the shop restores Game instead of Main.
        UIController.ShowShopButton();
        Assert.Equal("GameOverWin_Header", UIController.from);
        Assert.Equal(UIState.Shop, UIController.uiState);

        UIController.CloseActualMenu();

        Assert.Equal(UIState.Game, UIController.uiState);
    }

    [Fact]
    public void Credits_keep_the_state_and_closing_them_applies_the_rule_to_the_previous_one()
    {
        bool closed = false;
        UIController.ShowCredits(() => closed = true);
        // Credits go on the stack without a state of their own, so uiState can't be used to tell
        // whether they are open.
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Single(UIController.actualMenus);
        UIController.CloseActualMenu();
        Assert.True(closed);
        Assert.Equal(UIState.Main, UIController.uiState);
    }

    [Theory]
    [InlineData(UIState.Pets, "Pets_Header")]
    [InlineData(UIState.PetsDescription, "PetsDescription_Header")]
    [InlineData(UIState.Characters, "Characters_Header")]
    [InlineData(UIState.CharactersDescription, "CharactersDescription_Header")]
    public void A_shop_opened_over_a_collection_screen_restores_that_screen_and_keeps_it_on_the_stack(UIState _state, string _key)
    {
        UIController.ShowCharacters(null);
        // The state is set by hand because the four collection screens are stood in for by one
        // open menu. The shop must remember this state, not the one ShowCharacters set.
        UIController.uiState = _state;
        UIController.ShowShopButton();
        Assert.Equal(_key, UIController.from);
        Assert.Equal(2, UIController.actualMenus.Count);
        Assert.True(UIController.shopBackButtonStays);

        UIController.CloseActualMenu();

        Assert.Single(UIController.actualMenus);
        Assert.Equal(_state, UIController.uiState);
        // The second close shows that the shop left the lower menu's way back intact: it still
        // leads to Main, not to the shop or to the collection screen again.
        UIController.CloseActualMenu();
        Assert.Equal(UIState.Main, UIController.uiState);
    }

    [Fact]
    public void The_shop_button_picks_the_panel_key_when_the_selected_song_panel_is_open_and_the_main_key_otherwise()
    {
        // Counts the callback that the selected-song panel gets when a shop opened from it closes.
        int restarts = 0;
        UIController.shopClosedToSongSelected = () => restarts++;
        UIController.songSelected = static () => true;
        UIController.ShowShopButton();
        Assert.Equal("SongSelected_Header", UIController.from);
        UIController.CloseActualMenu();
        Assert.Equal(1, restarts);

        UIController.songSelected = static () => false;
        UIController.ShowShopButton();
        Assert.Equal("Main", UIController.from);
        Assert.False(UIController.shopBackButtonStays);
    }

    [Fact]
    public void The_shop_button_in_the_shop_does_nothing()
    {
        UIController.ShowShopButton();
        UIController.ShowShopButton();
        Assert.Single(UIController.actualMenus);
        // A second press that recorded Shop as the previous state would make the back button lead
        // from the shop to the shop.
        Assert.Equal(UIState.Main, UIController.prevUiState);
    }

    [Fact]
    public void The_shop_button_during_play_with_only_the_restart_offer_opens_nothing()
    {
        UIController.PrepareEnterGame();
        // The flag is static, so the finally block clears it even when the call throws; left on,
        // it would change what the shop button does in later tests.
        Play.Gameplay.continueActive = true;
        try
        {
            UIController.ShowShopButton();
        }
        finally
        {
            Play.Gameplay.continueActive = false;
        }
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Game, UIController.uiState);
        Assert.True(Logged("no continue offer on screen"));
    }

    [Fact]
    public void Without_its_template_the_shop_records_the_reason_logs_one_error_and_changes_nothing()
    {
        m_ui.shopMenuPrefab = null;
        bool called = false;
        UIController.ShowShop("SongSelected_MissingBoosterCurrency", () => called = true, false);
        // The reason is stored before the template is looked up, so it is kept even though no shop
        // opens. State, stack and callback stay untouched.
        Assert.Equal("SongSelected_MissingBoosterCurrency", UIController.from);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Empty(UIController.actualMenus);
        Assert.False(called);
        Assert.Single(log, l => l.text.Contains("UIController.ShowShop: no shop template in this scene (SongSelected_MissingBoosterCurrency)"));
    }

    [Fact]
    public void Back_with_no_menu_open_returns_the_song_screen_to_the_lobby_and_with_a_menu_closes_only_that_menu()
    {
        // With an empty stack, back means leaving the song screen, so the counter goes to 1. The
        // menu closed afterwards must leave it there.
        FooterController.CloseMenuButton();
        Assert.Equal(1, m_lobbyReturns);

        UIController.ShowCharacters(null);
        UIController.CloseActualMenu();
        Assert.Equal(1, m_lobbyReturns);
    }

    [Fact]
    public void Back_does_nothing_when_the_top_menu_no_longer_exists()
    {
        UIController.ShowCharacters(null);
        var menu = Top;
        // Destroys the object at once, while its entry is still on the stack. The close then has
        // to notice the dead entry and leave both stack and state as they are.
        EngineObject.DestroyImmediate(menu.gameObject);
        UIController.CloseActualMenu();
        Assert.Single(UIController.actualMenus);
        Assert.Equal(UIState.Characters, UIController.uiState);
    }

    [Fact]
    public void The_back_buttons_extra_callback_runs_once()
    {
        int runs = 0;
        // The callback is set once and the button pressed twice, so a count of 1 shows that it is
        // dropped after use and must be set again for another close.
        FooterController.SetExtraCloseCallback(() => runs++);
        UIController.ShowPets();
        FooterController.CloseMenuButton();
        UIController.ShowPets();
        FooterController.CloseMenuButton();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Esc_goes_back_like_the_back_button_but_not_during_play()
    {
        UIController.ShowPets();
        // The press is placed on the coming frame, and two steps are run so that the frame holding
        // it is fully handled.
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step();
        host.Step();
        Assert.Empty(UIController.actualMenus);
        Assert.Equal(UIState.Main, UIController.uiState);

        UIController.PrepareEnterGame();
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step();
        host.Step();
        // No menu is open here, so an Escape that got through would count as a return to the
        // lobby. Zero shows that play swallowed the key.
        Assert.Equal(0, m_lobbyReturns);
    }

    [Fact]
    public void The_back_button_slides_in_from_below_and_out_again_until_it_is_wholly_out_of_view()
    {
        var footer = FooterController.instance!;
        footer.backButton = new GameObject("Back").transform;
        footer.anchoredInitialPosition = new Vector3(0f, -6f, 0f);
        footer.onScreenPosition = new Vector3(0f, -4.5f, 0f);
        footer.backButton.localPosition = footer.anchoredInitialPosition;

        FooterController.StartBackButtonAnimation(0, true, false);
        // The loop ends when the button arrives and gives up after 60 frames, so a stuck animation
        // fails the assert below instead of hanging.
        for (int i = 0; i < 60 && !footer.onScreen; i++) host.Step();
        Assert.True(footer.onScreen);
        Assert.Equal(-4.5f, footer.backButton.localPosition.y, 3);

        FooterController.StartBackButtonOutAnimation();
        // The button refuses presses while it slides out and accepts them again once the slide is
        // over, which the last assert checks.
        Assert.False(footer.backInteractable);
        for (int i = 0; i < 60 && footer.backAnimationCurve.CanRunTween(); i++) host.Step();
        // Back at the out-of-view place, not a button's height under its resting place with its top still showing.
        Assert.Equal(-6f, footer.backButton.localPosition.y, 3);
        Assert.False(footer.onScreen);
        Assert.True(footer.backInteractable);
    }

    [Fact]
    public void Playing_parks_the_lobby_and_the_bars_and_the_lobby_comes_back()
    {
        var footer = FooterController.instance!;
        UIController.PrepareEnterGame();
        // Lobby and footer are moved to the pool's parking place. Coming back sets their local
        // position to zero, so both must rest at the origin of their parents.
        Assert.Equal(ObjectPool.parking, m_ui.lobby!.position);
        Assert.Equal(ObjectPool.parking, footer.transform.position);
        UIController.DoEnterMain();
        Assert.Equal(Vector3.zero, m_ui.lobby.localPosition);
        Assert.Equal(Vector3.zero, footer.transform.localPosition);
    }

    [Fact]
    public void The_reward_veil_fades_in_opens_the_slot_chest_once_and_fades_out_in_half_the_time()
    {
        int opened = 0;
        UIController.openSlotChest = () => opened++;
        // With a fade of 1 second, two steps of 0.5 bring progVeil to 1, where the chest opens and
        // the veil stops blocking input. Fading out runs at double speed: 0.25 s takes it from 1
        // to 0.5, another 0.25 s ends it, and progVeil becomes -1, the idle value.
        m_ui.veilAnimation = 1f;
        UIController.DoEnterReward(true, null);
        m_ui.StepVeil(0.5f);
        Assert.Equal(0.5f, m_ui.progVeil, 3);
        Assert.True(m_ui.veilBlocking);
        m_ui.StepVeil(0.5f);
        Assert.Equal(1, opened);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.False(m_ui.veilBlocking);
        m_ui.StepVeil(0.25f);
        Assert.Equal(0.5f, m_ui.progVeil, 3);
        m_ui.StepVeil(0.25f);
        Assert.Equal(-1f, m_ui.progVeil);
        // A step on an idle veil must do nothing; the count below stays at 1.
        m_ui.StepVeil(1f);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_veil_called_from_a_slot_during_play_keeps_the_game_state_and_a_callback_veil_runs_its_callback()
    {
        int opened = 0, called = 0;
        UIController.openSlotChest = () => opened++;
        UIController.PrepareEnterGame();
        UIController.DoEnterReward(true, null);
        // A single step far longer than the fade reaches full veil and opens the chest just once.
        // The next long step finishes the fade-out, so the second veil starts from idle.
        m_ui.StepVeil(10f);
        Assert.Equal(UIState.Game, UIController.uiState);
        Assert.Equal(1, opened);

        m_ui.StepVeil(10f);
        UIController.DoEnterReward(false, () => called++);
        m_ui.StepVeil(10f);
        Assert.Equal(1, called);
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// The limits passed below are 0.5 s and 20 units. A move of 50 across in 0.1 s passes, and the
    /// sign of the difference picks the type: positive gives Left, negative Right. The other rows
    /// each break one condition: 60 up against 50 across, 10 across against the threshold of 20,
    /// and an age of 2 s. A refused swipe also reports None.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.1f, true, SwipeTypes.Left)]
    [InlineData(-50f, 0f, 0.1f, true, SwipeTypes.Right)]
    [InlineData(50f, 60f, 0.1f, false, SwipeTypes.None)]
    [InlineData(10f, 0f, 0.1f, false, SwipeTypes.None)]
    [InlineData(50f, 0f, 2f, false, SwipeTypes.None)]
    public void The_swipe_test_needs_a_mostly_horizontal_move_past_the_threshold_in_time(float _dx, float _dy, float _age, bool _swipe, SwipeTypes _type)
    {
        // The start is set back from the current time, so the move's age is _age without stepping
        // any frames.
        float start = Time.time - _age;
        bool swipe = UIController.SwipeValidator(new Vector2(100f + _dx, 100f + _dy), new Vector2(100f, 100f), start, 0.5f, 20f, out var type);
        Assert.Equal(_swipe, swipe);
        Assert.Equal(_type, type);
    }
}
