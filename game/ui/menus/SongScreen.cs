using Engine;
using Engine.UI;
using Game.Play;
using Game.Sound;
using Game.Tweens;
using Image = Engine.UI.Image;

namespace Game.Ui.Menus;

/// <summary>The song screen's faces: the lobby, the selected-song panel over the carousel, a song in play.</summary>
public enum UISongManagerState
{
    MainLobby = 0,
    SelectSong = 1,
    OutMenu = 2,
}

/// <summary>
/// The song screen under every menu: the lobby with the carousel, and on a tap of the centre disc the selected-song
/// panel, from which a song starts on the play field. It keeps the screen's face, runs the cross-fade between the
/// lobby and the panel (the views read <see cref="panelShown"/>), moves the lobby's figures aside while the panel
/// is open, and takes the way back from the end-of-song screen to the lobby or to the panel.
/// </summary>
public sealed class SongScreen : Behaviour
{
    public static SongScreen? instance;

    public UISongManagerState screenState = UISongManagerState.MainLobby;
    public SongCarousel? carousel;
    public SongPreview? preview;
    public UIPackManager? albumDropdown;
    public UILobby? lobby;

    /// <summary>The lobby/panel cross-fade: 0 the lobby, 1 the panel open; its value is <see cref="panelShown"/>.</summary>
    public TweenCurve songDescriptionAnimation = new(0.35f);
    public float panelShown;

    /// <summary>
    /// A group of the lobby that fades with the album drop-down's own group: both in full view in the lobby, gone
    /// while the panel is open (they leave in the first half of the cross-fade).
    /// </summary>
    public CanvasGroup? selectorCanvasGroup;

    /// <summary>
    /// The carousel's arrows: see-through in the lobby, they fade to white once the panel opens and back out when it
    /// closes, after its difficulty buttons have collapsed.
    /// </summary>
    public Image? leftArrowImage, rightArrowImage;
    public TweenCurve fadeArrowTween = new(0.25f);
    public Color whiteWithoutAlpha = new(1f, 1f, 1f, 0f);

    /// <summary>The figures' parent, moved to <see cref="endCharacterX"/> while the panel is open.</summary>
    public Transform? characterAndPetContainer;
    public float endCharacterX = -6f;
    public float initialWidthCharacter;
    public TweenCurve characterAnimation = new(0.35f);

    /// <summary>Where the discs menu rests in the lobby and the panel, and where it slides to when it leaves.</summary>
    public const float DiscsRestY = -12.6f, DiscsOutY = -1500f;

    /// <summary>
    /// The difficulty buttons (Easy, Normal, Hard) and their panel's alpha, <see cref="difficultyShown"/>: it fades in
    /// once the panel opens, after which the chosen button grows; on leaving, the buttons collapse first and the
    /// panel fades out only when the first of their animations ends.
    /// </summary>
    public UIDifficultyController?[] difficultyController = new UIDifficultyController?[3];
    public TweenCurve spawnDifficultySelectedTween = new(0.2f);
    public float difficultyShown;

    /// <summary>The chosen difficulty's button animates to its width, the others to theirs (the panel's view sets it).</summary>
    public Action? prepareDifficultySelectedButtons;

    /// <summary>The panel's view fills itself in for the centre song at its difficulty.</summary>
    public Action? refreshPanel;

    /// <summary>Brings the play field into view before a song starts (the scene's field).</summary>
    public Action? showPlayField;

    /// <summary>The centre song while the panel is open; none in the lobby.</summary>
    public SongMeta? actualSongPlaying;

    bool m_exitPending;
    GameSongManager? m_manager;

    protected override void Awake()
    {
        instance = this;
        spawnDifficultySelectedTween.InitializeTween();
        fadeArrowTween.InitializeTween();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
        UIEndGameController.returned -= Returned;
        if (m_manager is not null) m_manager.exited -= Exited;
    }

    /// <summary>Hooks the carousel, the menu controller and the end-of-song screen to this screen. Once, after building.</summary>
    public void Bind(GameSongManager? _manager)
    {
        if (carousel is { } c)
        {
            c.inSelectSong = () => screenState == UISongManagerState.SelectSong;
            c.inMainLobby = () => screenState == UISongManagerState.MainLobby;
            c.openPanel = _ => GoToSelectSong();
            c.centreChanged = CentreChanged;
        }
        UIController.songSelected = () => instance?.screenState == UISongManagerState.SelectSong;
        UIController.getBackToMainLobby = () => instance?.GetBackToMainLobby();
        UIController.stopSelectedMusic = UISongManager.StopSelectedMusic;
        UIDifficultyController.getBackToSelectSongsEndAnimation = () => instance?.GetBackToSelectSongsEndAnimation();
        UIEndGameController.returned -= Returned;
        UIEndGameController.returned += Returned;
        m_manager = _manager;
        if (_manager is not null) _manager.exited += Exited;
        if (characterAndPetContainer is not null) initialWidthCharacter = characterAndPetContainer.localPosition.x;
    }

    /// <summary>The centre disc changed or a paging ended: the difficulty for that song, then the panel's texts.</summary>
    void CentreChanged(SongMeta? _song)
    {
        if (_song is not null) SongPanel.ChooseSong(_song);
        if (screenState == UISongManagerState.SelectSong) actualSongPlaying = _song;
        refreshPanel?.Invoke();
        if (screenState == UISongManagerState.SelectSong) ShowSongTitle();
    }

    SongMeta? Centre => carousel?.actualSongControllerPlaying?.songStored;

    /// <summary>The centre disc was tapped in the lobby: the panel opens over the carousel.</summary>
    public void GoToSelectSong()
    {
        if (carousel is { } c)
        {
            int stored = GeneralStats.actualSong?.content ?? c.selectedPage;
            if (c.selectedPage != stored)
            {
                c.actualSongControllerPlaying?.RunAudioSync(false);
                c.selectedPage = stored;
            }
            c.GoToScreen(c.selectedPage);
        }
        if (characterAndPetContainer is { } figures)
        {
            initialWidthCharacter = figures.localPosition.x;
            characterAnimation.SetTweenParameters(figures.localPosition, new Vector3(endCharacterX, figures.localPosition.y, figures.localPosition.z));
        }
        songDescriptionAnimation.SetTweenParameters(panelShown, 1f);
        if (albumDropdown?.dropdownButton is { } button) button.interactable = false;
        if (Centre is { } song) SongPanel.ChooseSong(song);
        screenState = UISongManagerState.SelectSong;
        FooterController.StartBackButtonAnimation(0, true, true);
        actualSongPlaying = Centre;
        carousel?.DiscsInAnimation();
        refreshPanel?.Invoke();
        PrepareColorButtons();
        fadeArrowTween.SetTweenParameters(whiteWithoutAlpha, Color.white);
        BoosterManager.instance?.LoadInfo();
        ShowSongTitle();
        VexaAudio.WEvent("cancel_menu", 0f, 1f, 1f);
    }

    /// <summary>Back (button or Esc) with no menu open: the panel closes and the lobby comes back, animated.</summary>
    public void GetBackToMainLobby()
    {
        if (screenState != UISongManagerState.SelectSong)
            return;
        screenState = UISongManagerState.MainLobby;
        lobby?.LoadTitleCharacterAndPet();
        FooterController.StartBackButtonOutAnimation();
        VexaAudio.WEvent("music_loop", 0f, 1f, 1f);
        preview?.StopSelectedMusic();
        actualSongPlaying = null;
        songDescriptionAnimation.SetTweenParameters(panelShown, 0f);
        if (albumDropdown?.dropdownButton is { } button) button.interactable = true;
        if (characterAndPetContainer is { } figures)
            characterAnimation.SetTweenParameters(figures.localPosition, new Vector3(initialWidthCharacter, figures.localPosition.y, figures.localPosition.z));
        carousel?.actualSongControllerPlaying?.RunAudioSync(false);
        Game.UISongManager.RunMenuBars();
        Game.UISongManager.PlayParticles();
        carousel?.DiscsOutAnimation();
        refreshPanel?.Invoke();
        HideDifficultySelectedButtons();
    }

    /// <summary>
    /// Opening the panel: every difficulty button narrow at once, then the difficulty panel fades in. A collapse
    /// still under way from a panel left a moment ago no longer fades the panel out when its animation ends.
    /// </summary>
    void PrepareColorButtons()
    {
        UIDifficultyController.callUISongManagerAtEnd = false;
        foreach (var button in difficultyController) button?.CompressButton(true);
        spawnDifficultySelectedTween.SetTweenParameters(difficultyShown, 1f);
    }

    /// <summary>
    /// Leaving the panel: the buttons collapse, and the first of their animations to end fades the difficulty panel
    /// out. When none has any width to lose (every button narrow already) the panel fades at once, since no
    /// animation would end to start it.
    /// </summary>
    public void HideDifficultySelectedButtons()
    {
        spawnDifficultySelectedTween.StopTween();
        difficultyController[0]?.ActivateCallBack();
        bool collapsing = false;
        foreach (var button in difficultyController)
        {
            if (button is null) continue;
            button.CompressButton(false);
            collapsing |= button.animating;
        }
        if (collapsing)
            return;
        UIDifficultyController.callUISongManagerAtEnd = false;
        GetBackToSelectSongsEndAnimation();
    }

    /// <summary>The collapse has ended: the difficulty panel and the arrows fade out.</summary>
    public void GetBackToSelectSongsEndAnimation()
    {
        spawnDifficultySelectedTween.SetTweenParameters(difficultyShown, 0f);
        fadeArrowTween.SetTweenParameters(Color.white, whiteWithoutAlpha);
    }

    /// <summary>After play, to the lobby at once: the panel gone, the figures home, the discs and the drop-down in view.</summary>
    public void GetBackToMainLobbyNoWait()
    {
        m_exitPending = false;
        GeneralStats.songInGame = null;
        screenState = UISongManagerState.MainLobby;
        actualSongPlaying = null;
        lobby?.LoadTitleCharacterAndPet();
        SetPanel(0f);
        SetSelectorAlpha(1f);
        if (albumDropdown?.dropdownButton is { } button) button.interactable = true;
        if (characterAndPetContainer is { } figures)
        {
            characterAnimation.StopTween();
            figures.localPosition = new Vector3(initialWidthCharacter, figures.localPosition.y, figures.localPosition.z);
        }
        VexaAudio.WEvent("enter_menu", 0f, 1f, 1f);
        Game.UISongManager.RunMenuBars();
        Game.UISongManager.PlayParticles();
        PlaceDiscs(DiscsRestY);
        FooterController.SetBackButtonOut();
        refreshPanel?.Invoke();
        UIDifficultyController.callUISongManagerAtEnd = false;
        foreach (var b in difficultyController) b?.CompressButton(true);
        // The way back from a song shows both arrows in full, in the lobby as well.
        fadeArrowTween.StopTween();
        SetArrowsColor(Color.white);
    }

    /// <summary>After play, back to the panel at once, on the song played (or the page a prize moved the choice to).</summary>
    public void GetBackToSelectedSongNoWait()
    {
        m_exitPending = false;
        GeneralStats.songInGame = null;
        screenState = UISongManagerState.SelectSong;
        SetPanel(1f);
        SetSelectorAlpha(0f);
        if (albumDropdown?.dropdownButton is { } button) button.interactable = false;
        if (characterAndPetContainer is { } figures)
        {
            characterAnimation.StopTween();
            figures.localPosition = new Vector3(endCharacterX, figures.localPosition.y, figures.localPosition.z);
        }
        PlaceDiscs(DiscsRestY);
        var centre = carousel?.actualSongControllerPlaying;
        if (centre is not null)
        {
            centre.PrepareAudio();
            if (preview is { preloadFinished: true }) preview.StartPreview(centre);
            centre.RunAudioSync(true);
        }
        actualSongPlaying = Centre;
        if (Centre is { } song) SongPanel.ChooseSong(song);
        FooterController.SetBackButtonIn();
        FooterController.ActivatePreLevelContent(true);
        refreshPanel?.Invoke();
        BoosterManager.instance?.LoadInfo();
        ShowSongTitle();
        if (carousel is { } c && GeneralStats.actualSong?.content is int stored && stored != c.selectedPage)
        {
            centre?.RunAudioSync(false);
            c.GoToScreen(stored);
        }
    }

    /// <summary>
    /// The panel's play button: the preview stops, the lobby is parked and the centre song starts on the play field
    /// at the chosen difficulty. Ignored while the panel still fades and for a locked song. False when nothing started.
    /// </summary>
    public bool PlaySong()
    {
        if (screenState != UISongManagerState.SelectSong || songDescriptionAnimation.CanRunTween() || Centre is not { } song)
            return false;
        if (!song.IsUnlocked())
            return false;
        var previous = screenState;
        PauseSongManagerUI();
        UIController.PrepareEnterGame();
        showPlayField?.Invoke();
        if (!SongPanel.PlaySong(song))
        {
            Debug.LogError("[PANEL] the song " + song.clipName + " could not start");
            screenState = previous;
            UIController.DoEnterMain();
            GetBackToSelectedSongNoWait();
            return false;
        }
        var album = GeneralStats.idAlbums.TryGetValue(SongCarousel.Album, out var a) ? a : null;
        GeneralStats.lastSongInGame?.SetValue(album?.songs.IndexOf(song) ?? song.index);
        GeneralStats.lastAlbumInGame?.SetValue(SongCarousel.Album);
        var character = GeneralStats.actualCharacterSelected?.content ?? 0;
        var pet = GeneralStats.actualPetSelected?.content ?? -1;
        Analytics_Marzolette.LevelStart(character.ToString(System.Globalization.CultureInfo.InvariantCulture), song.clipName,
            pet.ToString(System.Globalization.CultureInfo.InvariantCulture), UISongManager.actualDifficultySelectedIndex.ToString());
        return true;
    }

    /// <summary>Stops the screen for play: the preview at once, the centre's pulse, and the screen's face.</summary>
    public void PauseSongManagerUI()
    {
        preview?.PauseForPlay();
        screenState = UISongManagerState.OutMenu;
        carousel?.actualSongControllerPlaying?.RunAudioSync(false);
    }

    /// <summary>The end-of-song screen's way back: the lobby for the main-menu button, the panel for replay.</summary>
    void Returned(GameOverButtonPressed _to)
    {
        if (_to == GameOverButtonPressed.Replay) GetBackToSelectedSongNoWait();
        else GetBackToMainLobbyNoWait();
        // The end-of-song screen's return has entered the lobby already; entering it again would lose the state
        // it came from.
        if (UIController.uiState != UIState.Main) UIController.DoEnterMain();
    }

    /// <summary>A song was left; when no end-of-song button says where to (a song quit from its pause), the lobby.</summary>
    void Exited() => m_exitPending = screenState == UISongManagerState.OutMenu;

    /// <summary>
    /// After a language change: the drop-down's album names, and the title of the face shown: the song's name while
    /// the panel is open, the character's and pet's names in the lobby (a song name there would replace them).
    /// </summary>
    public void RefreshTexts()
    {
        albumDropdown?.RefreshTexts();
        if (screenState == UISongManagerState.SelectSong)
        {
            ShowSongTitle();
            refreshPanel?.Invoke();
        }
        else
            lobby?.LoadTitleCharacterAndPet();
    }

    void ShowSongTitle()
    {
        if (lobby?.songTitleText is { } title && actualSongPlaying is { } song)
            title.text = song.songName;
    }

    void SetPanel(float _shown)
    {
        songDescriptionAnimation.StopTween();
        spawnDifficultySelectedTween.StopTween();
        panelShown = _shown;
        difficultyShown = _shown;
    }

    void SetSelectorAlpha(float _alpha)
    {
        if (albumDropdown?.dropdownCanvasGroup is { } dropdown) dropdown.alpha = _alpha;
        if (selectorCanvasGroup is not null) selectorCanvasGroup.alpha = _alpha;
    }

    void SetArrowsColor(Color _color)
    {
        if (leftArrowImage is not null) leftArrowImage.color = _color;
        if (rightArrowImage is not null) rightArrowImage.color = _color;
    }

    /// <summary>
    /// The drop-down and the lobby's group follow the cross-fade: in the lobby they come in with it; in the panel
    /// they leave at twice its rate, gone halfway, and the drop-down takes no press once gone.
    /// </summary>
    void FadeSelector()
    {
        if (screenState == UISongManagerState.MainLobby)
        {
            SetSelectorAlpha(Mathf.Clamp01(1f - panelShown));
            if (albumDropdown?.dropdownButton is { } button) button.interactable = true;
        }
        else if (screenState == UISongManagerState.SelectSong)
        {
            float alpha = Mathf.Clamp01(1f - 2f * panelShown);
            SetSelectorAlpha(alpha);
            if (alpha <= 0f && albumDropdown?.dropdownButton is { } button) button.interactable = false;
        }
    }

    void PlaceDiscs(float _y)
    {
        if (carousel is null)
            return;
        carousel.discEntranceAnimation.StopTween();
        if (carousel.discsMenuRect is { } rect) rect.anchoredPosition = new Vector2(0f, _y);
    }

    protected override void Update() => Step();

    /// <summary>
    /// One frame: the arrows' fade, the cross-fade with the drop-down's, the figures' slide, the discs' return to the
    /// lobby, a quit song's return.
    /// </summary>
    public void Step()
    {
        if (m_exitPending && screenState == UISongManagerState.OutMenu)
        {
            GetBackToMainLobbyNoWait();
            UIController.DoEnterMain();
        }
        m_exitPending = false;
        if (screenState != UISongManagerState.OutMenu && fadeArrowTween.CanRunTween())
            SetArrowsColor(fadeArrowTween.TweenColor());
        if (songDescriptionAnimation.CanRunTween())
        {
            panelShown = songDescriptionAnimation.TweenFloat();
            FadeSelector();
        }
        if (spawnDifficultySelectedTween.CanRunTween())
        {
            difficultyShown = spawnDifficultySelectedTween.TweenFloat();
            if (spawnDifficultySelectedTween.IsTweenFinished())
            {
                bool fadedIn = spawnDifficultySelectedTween.endValue >= 1f;
                spawnDifficultySelectedTween.StopTween();
                if (fadedIn && screenState == UISongManagerState.SelectSong) prepareDifficultySelectedButtons?.Invoke();
            }
        }
        if (characterAnimation.CanRunTween() && characterAndPetContainer is { } figures)
            figures.localPosition = characterAnimation.TweenVector();
        // The lobby shows the discs: once they have slid out on the way back from the panel, they slide in again.
        if (screenState == UISongManagerState.MainLobby && carousel is { reloadDiscs: false } c
            && !c.discEntranceAnimation.CanRunTween() && c.discsMenuRect is { } rect && rect.anchoredPosition.y <= DiscsOutY + 1f)
            c.DiscsInAnimation();
    }
}
