/*
 * Drives the song screen from the lobby to the panel, into play and back, on a scene built by hand
 * around the fixture's carousel. A tap on the centre disc opens the panel; CloseActualMenu, the
 * end-of-song screen or the song manager's exited event leads back. Some changes are made inside
 * the call and others run as tweens that need host.Step, and the tests tell them apart by
 * asserting before or after they step. The UI state, the song in play and the end-of-collapse flag
 * are static and shared by the objects under test.
 */
using Engine;
using Engine.UI;
using Game.Play;
using Game.Pool;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>
/// The song screen over a carousel of the first album: the lobby, the panel opened by the centre disc, back
/// navigation with and without a menu over it, the start of play and the three ways back from a song.
/// </summary>
public sealed class SongScreenTests : CarouselFixture
{
    /// <summary>
    /// Adds nothing to UIMenu; it gives the characters template a menu component for the UI
    /// controller to open.
    /// </summary>
    sealed class TestMenu : UIMenu
    {
    }

    readonly SongScreen m_screen;
    readonly UIController m_ui;
    readonly Transform m_figures;
    readonly RectTransform m_discsMenu;
    readonly UIDifficultyController[] m_buttons = new UIDifficultyController[3];
    readonly UIPackManager m_dropdown;
    readonly CanvasGroup m_selector;
    readonly Image m_leftArrow, m_rightArrow;

    public SongScreenTests()
    {
        ListenToLog();
        Build(1);
        // The UI controller keeps its state in statics, so they are reset before a new controller
        // is made; otherwise an earlier test's state would carry over.
        UIController.ResetStatics();
        ObjectPool.Initialize(new GameObject("Pool").transform, new GameObject("UIPool").transform);
        m_ui = new GameObject("UIController").AddComponent<UIController>();
        m_ui.menuContainer = new GameObject("Menus").transform;
        m_ui.menuNoSafeContainer = new GameObject("MenusNoSafe").transform;
        m_ui.lobby = new GameObject("Lobby").transform;
        var template = new GameObject("Characters");
        template.AddComponent<TestMenu>();
        // The template is switched off so that it is not itself a live menu in the scene.
        template.SetActive(false);
        m_ui.characterMenuPrefab = template;
        new GameObject("Footer").AddComponent<FooterController>().backButton = new GameObject("Back").transform;

        m_discsMenu = new GameObject("DiscsMenu").AddComponent<RectTransform>();
        m_discsMenu.anchoredPosition = new Vector2(0f, SongScreen.DiscsRestY);
        carousel.discsMenuRect = m_discsMenu;
        m_figures = new GameObject("Figures").transform;
        // 0.4 is the figures' home: the tests expect this x in the lobby and endCharacterX while
        // the panel is open.
        m_figures.localPosition = new Vector3(0.4f, -2f, 0f);
        m_screen = new GameObject("SongScreen").AddComponent<SongScreen>();
        m_screen.carousel = carousel;
        m_screen.preview = preview;
        m_screen.characterAndPetContainer = m_figures;
        m_dropdown = new GameObject("AlbumDropdown").AddComponent<UIPackManager>();
        m_dropdown.dropdownCanvasGroup = m_dropdown.gameObject.AddComponent<CanvasGroup>();
        m_dropdown.dropdownButton = m_dropdown.gameObject.AddComponent<Button>();
        m_screen.albumDropdown = m_dropdown;
        m_selector = m_screen.selectorCanvasGroup = new GameObject("Selector").AddComponent<CanvasGroup>();
        // As the lobby's view builds them: see-through until the panel opens.
        m_leftArrow = m_screen.leftArrowImage = new GameObject("ArrowLeft").AddComponent<Image>();
        m_rightArrow = m_screen.rightArrowImage = new GameObject("ArrowRight").AddComponent<Image>();
        m_leftArrow.color = m_rightArrow.color = m_screen.whiteWithoutAlpha;
        // A button's index is the number of its difficulty, so m_buttons[0] is Easy. Widths run
        // from 100, narrow, to 220, chosen.
        for (int d = 0; d < 3; d++)
        {
            var rt = new GameObject("Difficulty" + d).AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(100f, 56f);
            var button = m_buttons[d] = rt.gameObject.AddComponent<UIDifficultyController>();
            button.difficulty = (Difficulties)d;
            button.buttonRect = rt;
            button.minWidth = 100f;
            button.maxWidth = 220f;
            m_screen.difficultyController[d] = button;
        }
        // As the panel's view does: the chosen difficulty grows once the difficulty panel has faded in.
        m_screen.prepareDifficultySelectedButtons = () =>
        {
            foreach (var b in m_buttons)
            {
                // The false asks for an animated change; with true the new width is there at once.
                if (b.difficulty == UISongManager.actualDifficultySelectedIndex) b.GrowButton(false);
                else b.CompressButton(false);
            }
        };
        // There is no song manager in this scene; the test of quitting a song binds one of its
        // own.
        m_screen.Bind(null);
        UIController.Initialize();

        Song(1, 0).SetFreshUnlocked();
        // Position 0 brings the album's first song to the centre, the one just unlocked.
        carousel.SetContentAnchoredPosition(0f);
    }

    public override void Dispose()
    {
        // Both are static. A flag left up, or a callback into a destroyed screen, could make a
        // button animation in the next test fade a panel that is gone.
        UIDifficultyController.callUISongManagerAtEnd = false;
        UIDifficultyController.getBackToSelectSongsEndAnimation = null;
        EngineObject.Destroy(m_screen.gameObject);
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because paging changes which disc is at the centre.
    /// </summary>
    SongController Centre => carousel.actualSongControllerPlaying!;

    /// <summary>
    /// Waits for the cross-fade and for the paging tween. The arrows' fade and the difficulty
    /// buttons may still be running afterwards, and a test that depends on them has to wait for
    /// them itself.
    /// </summary>
    void OpenPanel()
    {
        carousel.SelectPlayButton(Centre);
        Assert.True(host.StepUntil(() => m_screen.panelShown >= 1f && !carousel.tweenPageAnimation.CanRunTween(), 600));
    }

    [Fact]
    public void The_centre_disc_opens_the_panel_from_the_lobby_and_back_brings_the_lobby_back_with_its_discs()
    {
        // A side disc in the lobby only pages (its tween waits for the panel); the centre disc opens the panel.
        carousel.SelectPlayButton(carousel.orderedSpawnedSongs[3].disc);
        Assert.Equal(UISongManagerState.MainLobby, m_screen.screenState);
        carousel.GoToScreen(0);

        OpenPanel();
        Assert.Equal(UISongManagerState.SelectSong, m_screen.screenState);
        Assert.True(UIController.songSelected());
        Assert.True(carousel.inSelectSong());
        Assert.Same(Song(1, 0), m_screen.actualSongPlaying);
        Assert.Equal(m_screen.endCharacterX, m_figures.localPosition.x, 3);
        Assert.True(FooterController.instance!.moveToCenter);

        // With no menu open, closing means leaving the panel. The state and the song change inside
        // the call, before a frame has run.
        UIController.CloseActualMenu();
        Assert.Equal(UISongManagerState.MainLobby, m_screen.screenState);
        Assert.Null(m_screen.actualSongPlaying);
        Assert.False(UIController.songSelected());
        // The panel fades out, the figures come home, the discs slide out and back into the lobby.
        Assert.True(host.StepUntil(() => m_discsMenu.anchoredPosition.y <= SongScreen.DiscsOutY + 1f, 600));
        // The discs start at rest height, so this wait proves a return just because the wait
        // before it has seen them out at DiscsOutY.
        Assert.True(host.StepUntil(() => Math.Abs(m_discsMenu.anchoredPosition.y - SongScreen.DiscsRestY) < 0.01f
            && !carousel.discEntranceAnimation.CanRunTween(), 600));
        Assert.Equal(0f, m_screen.panelShown);
        Assert.Equal(0.4f, m_figures.localPosition.x, 3);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Back_with_a_menu_over_the_panel_closes_only_the_menu_then_the_panel()
    {
        OpenPanel();
        UIController.ShowCharactersButton();
        Assert.Equal(UIState.Characters, UIController.uiState);

        // Each call takes away one layer: first the characters menu, with the panel left as it
        // was, then the panel.
        UIController.CloseActualMenu();
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Equal(UISongManagerState.SelectSong, m_screen.screenState);

        UIController.CloseActualMenu();
        Assert.Equal(UISongManagerState.MainLobby, m_screen.screenState);
    }

    /// <summary>
    /// _panel also gives the alpha of the lobby's parts, which is 1 - _panel: 1 after MainMenu and
    /// 0 after Replay.
    /// </summary>
    [Theory]
    // end-of-song button, where the screen lands, how far the panel is shown
    [InlineData(GameOverButtonPressed.MainMenu, UISongManagerState.MainLobby, 0f)]
    [InlineData(GameOverButtonPressed.Replay, UISongManagerState.SelectSong, 1f)]
    public void The_end_of_song_screen_s_way_back_lands_in_the_lobby_or_the_panel_at_once(GameOverButtonPressed _button,
        UISongManagerState _landing, float _panel)
    {
        OpenPanel();
        PlayStarted();
        // The discs are put out of view by hand, so the check of their height below shows that the
        // return set them back.
        m_discsMenu.anchoredPosition = new Vector2(0f, SongScreen.DiscsOutY);

        var end = new GameObject("EndGame").AddComponent<UIEndGameController>();
        if (_button == GameOverButtonPressed.MainMenu) end.GameOverAndBackToMainMenu();
        else end.GetBackToSongSelected(false);

        // No frame is stepped between the way back and these checks, so each result must already
        // be set inside the call.
        Assert.Equal(_landing, m_screen.screenState);
        Assert.Equal(_panel, m_screen.panelShown);
        // The drop-down and the lobby's group in full in the lobby, gone in the panel; the arrows white either way.
        Assert.Equal((1f - _panel, 1f - _panel), (m_dropdown.dropdownCanvasGroup!.alpha, m_selector.alpha));
        Assert.Equal(_landing == UISongManagerState.MainLobby, m_dropdown.dropdownButton!.interactable);
        Assert.Equal((Color.white, Color.white), (m_leftArrow.color, m_rightArrow.color));
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Equal(UIState.Game, UIController.prevUiState);
        Assert.Equal(Vector3.zero, m_ui.lobby!.localPosition);
        Assert.Equal(SongScreen.DiscsRestY, m_discsMenu.anchoredPosition.y);
        Assert.Equal(_landing == UISongManagerState.SelectSong ? m_screen.endCharacterX : 0.4f, m_figures.localPosition.x, 3);
        Assert.Null(GeneralStats.songInGame);
        // The carousel pages again where the screen landed.
        Assert.Equal(_landing == UISongManagerState.SelectSong, carousel.inSelectSong());
        Assert.Equal(_landing == UISongManagerState.MainLobby, carousel.inMainLobby());
    }

    [Fact]
    public void A_song_quit_without_the_end_of_song_screen_returns_to_the_lobby_on_the_next_frame()
    {
        var manager = new GameObject("Song").AddComponent<GameSongManager>();
        m_screen.Bind(manager);
        OpenPanel();
        PlayStarted();

        // Without a subscription from Bind, exited would be null, nothing would run and the state
        // check below would fail.
        manager.exited?.Invoke();
        host.Step();
        Assert.Equal(UISongManagerState.MainLobby, m_screen.screenState);
        Assert.Equal(UIState.Main, UIController.uiState);
        Assert.Equal(Vector3.zero, m_ui.lobby!.localPosition);
    }

    /// <summary>
    /// PlaySong returns false for three reasons here: the cross-fade still runs, the scene has no
    /// play field, or the song is locked. showPlayField tells the last two apart, since it is
    /// called when the field is missing and not when the song is locked.
    /// </summary>
    [Fact]
    public void Play_is_ignored_while_the_panel_fades_and_for_a_locked_song_and_a_missing_field_keeps_the_panel()
    {
        carousel.SelectPlayButton(Centre);
        Assert.False(m_screen.PlaySong()); // the cross-fade still runs
        Assert.Equal(UISongManagerState.SelectSong, m_screen.screenState);
        Assert.True(host.StepUntil(() => m_screen.panelShown >= 1f, 600));

        bool shown = false;
        m_screen.showPlayField = () => shown = true;
        Assert.False(m_screen.PlaySong()); // no play field in this scene
        Assert.True(shown);
        Assert.Contains(Errors, e => e.Contains("[PANEL]", StringComparison.Ordinal));
        Assert.Equal(UISongManagerState.SelectSong, m_screen.screenState);
        Assert.Equal(UIState.Main, UIController.uiState);

        // Cleared again, so that a call made for the locked song would be noticed.
        shown = false;
        carousel.GoinPageLeft(); // the album's last song, locked for a new player
        Assert.True(host.StepUntil(() => !carousel.tweenPageAnimation.CanRunTween(), 600));
        Assert.False(Centre.songStored!.IsUnlocked());
        Assert.False(m_screen.PlaySong());
        Assert.False(shown);
        Assert.Equal(UIState.Main, UIController.uiState);
    }


    (float dropdown, float selector) SelectorAlpha() => (m_dropdown.dropdownCanvasGroup!.alpha, m_selector.alpha);

    /// <summary>
    /// At panelShown 0.25 the drop-down stands at 1 - 2 * 0.25 = 0.5, and from 0.5 on it is held at
    /// 0. The two saw flags are needed because fades that jumped straight to their end would meet
    /// the checks in the loop as well.
    /// </summary>
    [Fact]
    public void Opening_the_panel_fades_the_drop_down_out_by_halfway_and_the_arrows_in_to_white()
    {
        Assert.Equal((1f, 1f), SelectorAlpha());
        carousel.SelectPlayButton(Centre);
        Assert.False(m_dropdown.dropdownButton!.interactable);
        bool sawHalfway = false, sawPartArrow = false;
        int frames = 0;
        // The cross-fade and the arrows' fade are separate tweens and need not end together, so
        // the loop goes on until both are done.
        while (m_screen.songDescriptionAnimation.CanRunTween() || m_screen.fadeArrowTween.CanRunTween())
        {
            host.Step();
            float p = m_screen.panelShown;
            var (dropdown, selector) = SelectorAlpha();
            Assert.Equal(selector, dropdown);
            // Twice the cross-fade's rate: gone once it is halfway.
            Assert.Equal(Mathf.Clamp01(1f - 2f * p), dropdown, 4);
            sawHalfway |= p is > 0f and < 0.5f && dropdown > 0f;
            Assert.Equal(m_leftArrow.color, m_rightArrow.color);
            Assert.Equal((1f, 1f, 1f), (m_leftArrow.color.r, m_leftArrow.color.g, m_leftArrow.color.b));
            sawPartArrow |= m_leftArrow.color.a is > 0f and < 1f;
            // Fails the test after 600 steps, so a tween that does not end cannot hang the run.
            Assert.True(++frames < 600);
        }
        Assert.True(sawHalfway && sawPartArrow, "the fades jumped instead of running");
        Assert.Equal((0f, 0f), SelectorAlpha());
        Assert.False(m_dropdown.dropdownButton.interactable);
        Assert.Equal((Color.white, Color.white), (m_leftArrow.color, m_rightArrow.color));
    }

    [Fact]
    public void The_animated_return_fades_the_drop_down_in_at_once_and_the_arrows_out_only_after_the_collapse()
    {
        // Easy is made both the difficulty in use and the stored one, so that m_buttons[0] is the
        // wide button and there is a collapse to wait for.
        UISongManager.actualDifficultySelectedIndex = Difficulties.Easy;
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Easy);
        OpenPanelWithButtons();
        // The arrows must have reached white before leaving, or a fade-in still running would
        // break the check that they stay white during the collapse.
        Assert.True(host.StepUntil(() => !m_screen.fadeArrowTween.CanRunTween(), 600));

        UIController.CloseActualMenu();
        // The drop-down takes presses again from the start of its fade.
        Assert.True(m_dropdown.dropdownButton!.interactable);
        bool sawPart = false;
        while (m_screen.songDescriptionAnimation.CanRunTween())
        {
            host.Step();
            var (dropdown, selector) = SelectorAlpha();
            Assert.Equal(selector, dropdown);
            // The way back runs at the plain rate: at panelShown 0.25 the drop-down stands at
            // 0.75, where opening has 0.5.
            Assert.Equal(1f - m_screen.panelShown, dropdown, 4);
            sawPart |= dropdown is > 0f and < 1f;
            Assert.True(m_dropdown.dropdownButton.interactable);
        }
        Assert.True(sawPart, "the drop-down jumped back instead of fading in");
        Assert.Equal((1f, 1f), SelectorAlpha());

        // The arrows stay white while the difficulty buttons collapse; the collapse's end fades them out.
        while (m_buttons[0].animating)
        {
            Assert.Equal(Color.white, m_leftArrow.color);
            host.Step();
        }
        // No step is made after the last shrinking frame, so the end of the collapse must itself
        // have started this fade.
        Assert.True(m_screen.fadeArrowTween.CanRunTween());
        Assert.True(host.StepUntil(() => !m_screen.fadeArrowTween.CanRunTween(), 600));
        Assert.Equal((m_screen.whiteWithoutAlpha, m_screen.whiteWithoutAlpha), (m_leftArrow.color, m_rightArrow.color));
    }

    [Fact]
    public void The_arrows_fade_holds_during_play_and_the_return_to_the_lobby_after_it_shows_them_white_at_once()
    {
        OpenPanel();
        // Play starts while the arrows are still coming in: their fade waits through the song.
        m_screen.fadeArrowTween.SetTweenParameters(m_screen.whiteWithoutAlpha, Color.white);
        host.Step();
        var during = m_leftArrow.color;
        PlayStarted();
        host.Step();
        host.Step();
        Assert.Equal(during, m_leftArrow.color);
        Assert.True(m_screen.fadeArrowTween.CanRunTween());

        // This return drops the waiting fade and leaves the arrows white, while the animated
        // return fades them out. The step made afterwards shows that no leftover tween writes
        // another colour.
        m_screen.GetBackToMainLobbyNoWait();
        Assert.False(m_screen.fadeArrowTween.CanRunTween());
        Assert.Equal((Color.white, Color.white), (m_leftArrow.color, m_rightArrow.color));
        Assert.Equal((1f, 1f), SelectorAlpha());
        Assert.True(m_dropdown.dropdownButton!.interactable);
        host.Step();
        Assert.Equal((Color.white, Color.white), (m_leftArrow.color, m_rightArrow.color));
        Assert.Equal((1f, 1f), SelectorAlpha());
    }

    float[] Widths() => m_buttons.Select(b => b.width).ToArray();

    /// <summary>
    /// Goes further than OpenPanel: the difficulty panel has faded in and the chosen button has
    /// reached its width.
    /// </summary>
    void OpenPanelWithButtons()
    {
        OpenPanel();
        Assert.True(host.StepUntil(() => m_screen.difficultyShown >= 1f && m_buttons.All(b => !b.animating), 600));
    }

    [Fact]
    public void The_difficulty_buttons_fade_in_narrow_then_the_chosen_one_grows()
    {
        UISongManager.actualDifficultySelectedIndex = Difficulties.Easy;
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Easy);
        carousel.SelectPlayButton(Centre);
        Assert.Equal(new[] { 100f, 100f, 100f }, Widths());
        Assert.True(m_screen.spawnDifficultySelectedTween.CanRunTween());
        // Nothing grows while the difficulty panel still fades in.
        Assert.True(host.StepUntil(() => m_screen.difficultyShown >= 1f, 600));
        // The step that brings the fade to 1 also runs prepareDifficultySelectedButtons, so the
        // chosen button is already animating here.
        Assert.True(m_buttons[0].animating);
        Assert.True(host.StepUntil(() => m_buttons.All(b => !b.animating), 600));
        Assert.Equal(new[] { 220f, 100f, 100f }, Widths());
    }

    /// <summary>
    /// Leaving raises callUISongManagerAtEnd; the end of the collapse then starts the difficulty
    /// panel's fade and lowers the flag. The fade therefore depends on an animation coming to its
    /// end, and the next test covers the case where none runs.
    /// </summary>
    [Fact]
    public void Leaving_the_panel_collapses_the_buttons_first_and_fades_the_difficulty_panel_only_when_the_collapse_ends()
    {
        UISongManager.actualDifficultySelectedIndex = Difficulties.Easy;
        GeneralStats.userDifficultySelected!.SetValue((int)Difficulties.Easy);
        OpenPanelWithButtons();
        Assert.Equal(220f, m_buttons[0].width);

        UIController.CloseActualMenu();
        Assert.True(UIDifficultyController.callUISongManagerAtEnd);
        Assert.True(m_buttons[0].animating);
        int frames = 0;
        while (m_buttons[0].animating)
        {
            // The panel stays in full view while its buttons shrink.
            Assert.Equal(1f, m_screen.difficultyShown);
            Assert.False(m_screen.spawnDifficultySelectedTween.CanRunTween());
            host.Step();
            Assert.True(++frames < 600);
        }
        // A collapse over in a single step would say little about the panel holding still
        // meanwhile, so more than one is required.
        Assert.True(frames > 1);
        Assert.Equal(new[] { 100f, 100f, 100f }, Widths());
        // The collapse's end started the fade, once, and cleared the flag.
        Assert.False(UIDifficultyController.callUISongManagerAtEnd);
        Assert.True(m_screen.spawnDifficultySelectedTween.CanRunTween());
        Assert.True(host.StepUntil(() => m_screen.difficultyShown <= 0f && !m_screen.spawnDifficultySelectedTween.CanRunTween(), 600));
        // A later width animation (a panel opened again) fades nothing.
        m_buttons[1].GrowButton(false);
        // With the flag down, the end of this animation has no further effect; a flag left up
        // would start the fade again.
        Assert.True(host.StepUntil(() => !m_buttons[1].animating, 600));
        Assert.Equal(0f, m_screen.difficultyShown);
        Assert.False(m_screen.spawnDifficultySelectedTween.CanRunTween());
    }

    [Fact]
    public void Leaving_with_every_button_narrow_fades_at_once_and_opening_again_mid_collapse_keeps_the_panel()
    {
        // Every button already narrow: no animation would end, so the fade starts at once.
        OpenPanelWithButtons();
        foreach (var b in m_buttons) b.CompressButton(true);
        UIController.CloseActualMenu();
        Assert.False(UIDifficultyController.callUISongManagerAtEnd);
        Assert.True(m_screen.spawnDifficultySelectedTween.CanRunTween());
        Assert.True(host.StepUntil(() => m_screen.difficultyShown <= 0f, 600));

        // Left, then the centre disc tapped again before the collapse ends: the panel opens and stays.
        OpenPanelWithButtons();
        UIController.CloseActualMenu();
        Assert.True(UIDifficultyController.callUISongManagerAtEnd);
        // One step in, the collapse is under way with its flag up. Opening again has to lower the
        // flag, or the end of a button animation would fade out the panel that has just been
        // opened.
        host.Step();
        carousel.SelectPlayButton(Centre);
        Assert.Equal(UISongManagerState.SelectSong, m_screen.screenState);
        Assert.False(UIDifficultyController.callUISongManagerAtEnd);
        Assert.True(host.StepUntil(() => m_screen.difficultyShown >= 1f && m_buttons.All(b => !b.animating), 600));
        m_buttons[2].GrowButton(false);
        // One more animation is run to its end to show that no fade is still pending on it.
        Assert.True(host.StepUntil(() => !m_buttons[2].animating, 600));
        Assert.Equal(1f, m_screen.difficultyShown);
    }

    [Fact]
    public void Every_way_into_the_lobby_puts_the_bars_back_on_the_menu_music_at_69_beats_a_minute()
    {
        new GameObject("VexaAudio").AddComponent<Game.Sound.VexaAudio>();
        var bar = new GameObject("Bar").AddComponent<Game.Music.AudioSyncScale>();
        carousel.barSyncers = new Game.Music.AudioSyncer[] { bar };
        // Puts the bars on the preview with 64 and 0.05, unlike the menu's 69 and 0.112, so a way
        // back that leaves the bars alone cannot pass.
        void OnThePreview() => carousel.SetAudioBarSetup(true, 64, 0.05f, source);
        void OnTheMenuMusic(string _way)
        {
            var menu = UISongManager.menuAudioSource;
            Assert.NotNull(menu);
            Assert.NotSame(source, menu);
            // ReferenceEquals asks for the very same instance, whatever == means for the type, and
            // the message names the way that failed.
            Assert.True(ReferenceEquals(menu, bar.audioSource), _way + ": the bars are not on the menu music");
            Assert.Equal((69, 0.112f, true), (bar.bpm, bar.offset, bar.run));
        }

        OpenPanel();
        OnThePreview();
        UIController.CloseActualMenu();
        OnTheMenuMusic("the animated return");
        // In the lobby a disc's stop (a side disc tapped) leaves the bars on the menu music.
        carousel.SelectPlayButton(carousel.orderedSpawnedSongs[3].disc);
        OnTheMenuMusic("a side disc tapped in the lobby");
        carousel.GoToScreen(0);

        OpenPanel();
        OnThePreview();
        PlayStarted();
        m_screen.GetBackToMainLobbyNoWait();
        OnTheMenuMusic("the return after play");

        OnThePreview();
        // Called by itself with the screen already in the lobby, so the result cannot come from a
        // return.
        UISongManager.RunMenuBars();
        OnTheMenuMusic("the start-up");
    }

    /// <summary>
    /// Brings the screen to the state of a running song without loading a play field.
    /// PauseSongManagerUI takes the screen to OutMenu and PrepareEnterGame parks the lobby;
    /// songInGame is set so that a return has something to clear. The asserts make sure that a test
    /// of the way back really starts outside the menus.
    /// </summary>
    void PlayStarted()
    {
        m_screen.PauseSongManagerUI();
        UIController.PrepareEnterGame();
        GeneralStats.songInGame = Centre.songStored;
        Assert.Equal(UISongManagerState.OutMenu, m_screen.screenState);
        Assert.Equal(ObjectPool.parking, m_ui.lobby!.position);
    }
}
