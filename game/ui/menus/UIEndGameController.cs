using System.Globalization;
using Engine;
using Game.Play;
using Game.Pool;
using Game.Tweens;
using Game.Widgets;
using Kestal;

namespace Game;

/// <summary>Which end-of-song button was pressed last; carried out after the level-up rewards.</summary>
public enum GameOverButtonPressed
{
    None = 0,
    MainMenu = 1,
    Replay = 2,
}

/// <summary>What the rank badge's fill is drawn with: its plain colour, or the sheen of a double or triple S.</summary>
public enum BadgeMaterial
{
    None = 0,
    SS = 1,
    SSS = 2,
}

/// <summary>What the rank badge's particles do for a rank: play the burst and the loop, stop the loop, or nothing.</summary>
public enum BadgeParticles
{
    Unchanged = 0,
    Play = 1,
    StopLoop = 2,
}

/// <summary>
/// How the rank badge looks for one rank: the letter picture of each of its three slots (-1 hidden; pictures by rank,
/// 4 is S, the last is F), its fill's material and colour (white with a material; S takes entry 4 of the shared
/// table, the others the screen's own table, F its last entry), the reflection and the particles.
/// </summary>
public readonly record struct RankLook(int letter0, int letter1, int letter2, BadgeMaterial material, bool sharedColor,
    int colorIndex, bool reflection, BadgeParticles particles)
{
    /// <summary>The look of a rank, given how many letter pictures and badge colours the screen has.</summary>
    public static RankLook Of(ScoreRank _rank, int _letterCount, int _colorCount) => _rank switch
    {
        ScoreRank.SSS => new(4, 4, 4, BadgeMaterial.SSS, false, -1, true, BadgeParticles.Play),
        ScoreRank.SS => new(4, 4, -1, BadgeMaterial.SS, false, -1, true, BadgeParticles.Play),
        ScoreRank.S => new(4, -1, -1, BadgeMaterial.None, true, 4, true, BadgeParticles.Unchanged),
        < ScoreRank.D => new(_letterCount - 1, -1, -1, BadgeMaterial.None, false, _colorCount - 1, false, BadgeParticles.StopLoop),
        _ => new((int)_rank, -1, -1, BadgeMaterial.None, false, (int)_rank, false, BadgeParticles.StopLoop),
    };
}

/// <summary>
/// The end-of-song screen: the result, rank and records, the won chest into a slot (kept waiting when none is free),
/// Hard opened by a good Normal win, and the way back to the lobby or the selected song, with the level-up rewards,
/// the rate-us offer or an interstitial on the way.
/// </summary>
public sealed class UIEndGameController : Behaviour
{
    public const long RateUsInterval = 86401;

    public static GameOverButtonPressed gameOverButtonPressed;
    public static bool songUnlocked;
    /// <summary>Where the last return went; the menus listen to come back to the lobby or the selected song.</summary>
    public static event Action<GameOverButtonPressed>? returned;
    /// <summary>Chests won since the start that went into a slot or were kept waiting for one.</summary>
    public static int chestsWon;

    public EndSongStatus? endSongStatus;
    /// <summary>The short form's labels (the play panels' own end screen): the loss or the rank, and the share reached or the score.</summary>
    public Engine.UI.Text? title;
    public Engine.UI.Text? detail;
    public bool comesFromTutorial;
    /// <summary>The chest this song won: kind, placed in a slot, tutorial chest; kind -1 when none.</summary>
    public (int kind, bool placed, bool tutorial) chestIndexReward = (-1, false, false);
    public bool newRecord;
    public bool rateUsOffered;

    // What the screen shows.
    public string songTitleText = "", maxComboText = "", perfectNotesText = "", greatNotesText = "", pickUpsText = "",
        missNotesText = "", generalAcurracyText = "", difficultyText = "", highscoreText = "", chestTitleText = "",
        tapToContinueText = "", mainMenuButtonText = "", completitionText = "";
    public Difficulties difficultyShown;
    public float completition;

    /// <summary>The rank badge's look and the backgrounds' colour (an index into the screen's rank colours; -1 SSS's picture).</summary>
    public RankLook rankLook;
    /// <summary>Counts the results prepared, so that a view sees each new one (the result record object is reused).</summary>
    public int prepared;
    public int backgroundColorIndex;
    public bool sssBackground;

    /// <summary>How many letter pictures and badge and background colours the view holds (by rank, the last for F).</summary>
    public int rankLetterCount = 6, badgeColorCount = 6, backgroundColorCount = 7;

    /// <summary>The completion bar on a loss: its fill follows the tween from 0 to the share played, with its percentage.</summary>
    public TweenCurve progressBarAnimation = new(1f);
    public float completitionFill;

    /// <summary>The bar under the buttons: back at its start on each win; its tween brings it up above the bottom band.</summary>
    public Transform? selectorHUDRect;
    public Vector3 anchoredInitialPosition;
    public TweenCurve selectorHUDTween = new(0.4f);
    /// <summary>The bar's height when raised: the top of the screen's bottom band that no button may sit in.</summary>
    public float selectorShownY;
    bool m_selectorCaptured;

    /// <summary>The chest area of a win with the won chest's face, and the cover area of a loss with the song's cover.</summary>
    public GameObject? chestsContainer, chestCdContainer;
    public UIChestController? chestController;
    /// <summary>The song's score in sprite digits, growing in one after another.</summary>
    public NumberController? scoreController;
    public Engine.UI.Image? cdCoverImage;
    /// <summary>The difficulty badge behind <see cref="difficultyText"/>, in the played difficulty's colour.</summary>
    public Engine.UI.Image? difficultyBackground;

    /// <summary>Where the experience orbs start from, and the places of the win and lose figures.</summary>
    public Transform? spawnExperiencePosition;
    public Transform? characterContainerWin, characterContainerGameOver;
    public string figureLayer = "GUI";
    public int figureOrder = 5;
    public UIAnimationController? selectedCharacter;
    public CharacterMeta? characterToShow;

    static string Text(int _id) => Localization.GetText("UIPostGame", _id);

    public void PrepareEndGameWindow(EndSongStatus _endSongStatus)
    {
        prepared++;
        gameOverButtonPressed = GameOverButtonPressed.None;
        songUnlocked = false;
        rateUsOffered = false;
        endSongStatus = _endSongStatus;
        var song = GeneralStats.songInGame;
        var difficulty = UISongManager.actualDifficultySelectedIndex;
        comesFromTutorial = TutorialManager.IsInGameplayTutorial();
        CaptureSelector();
        HeaderController.ShowHeader();
        FooterController.SetBackButtonOut();
        FooterController.ShowFooter();

        songTitleText = comesFromTutorial || song is null ? Text(19) : song.songName;
        maxComboText = N(_endSongStatus.maxCombo);
        perfectNotesText = N(_endSongStatus.perfectNotes);
        greatNotesText = N(_endSongStatus.greatNotes);
        pickUpsText = N(_endSongStatus.numberOfPickups);
        missNotesText = N(_endSongStatus.missNotes);
        generalAcurracyText = _endSongStatus.generalAccuracy.ToString("P2", CultureInfo.CurrentCulture);
        if (comesFromTutorial)
        {
            difficultyText = "0";
            difficultyShown = Difficulties.Easy;
            if (TutorialManager.IsInFirstChestTutorial()) Analytics_Marzolette.TutorialComplete("Gameplay");
        }
        else
        {
            difficultyText = N(song?.GetDifficultyLevel(difficulty) ?? 0);
            difficultyShown = difficulty;
        }
        if (difficultyBackground != null && ResourcesReferences.instance is { } refs)
            difficultyBackground.color = refs.GetDifficultyBackgroundColor(difficultyShown);
        scoreController?.PrepareNumber(_endSongStatus.score);
        highscoreText = HighScoreLine(_endSongStatus.highScore);
        rankLook = RankLook.Of(_endSongStatus.rank, rankLetterCount, badgeColorCount);
        chestCdContainer?.SetActive(_endSongStatus.gameOver);
        chestsContainer?.SetActive(!_endSongStatus.gameOver);
        chestIndexReward = (-1, false, false);

        if (_endSongStatus.gameOver)
            PrepareLoss(_endSongStatus, song, difficulty);
        else
            PrepareWin(_endSongStatus, song, difficulty);
        ShowCharacter(_endSongStatus.gameOver);
        ShowShortForm(_endSongStatus);
    }

    void CaptureSelector()
    {
        if (m_selectorCaptured || selectorHUDRect == null)
            return;
        m_selectorCaptured = true;
        anchoredInitialPosition = selectorHUDRect.localPosition;
    }

    /// <summary>Raises the selector bar from its start to just above the bottom band; nothing calls it yet.</summary>
    public void StartSelectorHUDAnimation()
    {
        if (selectorHUDRect == null)
            return;
        CaptureSelector();
        var end = new Vector3(anchoredInitialPosition.x, selectorShownY, anchoredInitialPosition.z);
        selectorHUDTween.SetTweenParameters(anchoredInitialPosition, end);
    }

    void ResetSelector()
    {
        selectorHUDTween.StopTween();
        if (selectorHUDRect != null && m_selectorCaptured) selectorHUDRect.localPosition = anchoredInitialPosition;
    }

    /// <summary>The selected character's figure in the win or the lose place, playing its win or lose animation.</summary>
    void ShowCharacter(bool _lost)
    {
        DropCharacter();
        characterToShow = GeneralStats.GetActualCharacter();
        var parent = _lost ? characterContainerGameOver : characterContainerWin;
        if (characterToShow is null || parent == null)
            return;
        // The figure stands just above the canvas the screen was placed on, whichever layer that canvas draws in.
        string layer = figureLayer;
        int order = figureOrder;
        if (parent.GetComponentInParent<Engine.UI.Canvas>()?.rootCanvas is { } canvas && canvas.sortingLayerName != layer)
        {
            layer = canvas.sortingLayerName;
            order = canvas.sortingOrder + 1;
        }
        var view = UILevelRewardController.ScreenFigure(parent, "EndCharacter", PlayFigures.characterSkeleton, characterToShow.skin, layer, order);
        view.transform.localScale = Vector3.one * 1.3f;
        if (_lost)
        {
            view.SetLoose();
            Game.Sound.VexaAudio.WEvent("lose_music", 0f, 1f, 1f);
            Game.Sound.VexaAudio.WEvent("lose_" + characterToShow.soundIndex.ToString(CultureInfo.InvariantCulture), 0f, 1f, 1f);
        }
        else
            view.SetWin();
        view.ResumeAnimation();
        selectedCharacter = view;
    }

    void DropCharacter()
    {
        if (selectedCharacter != null) EngineObject.Destroy(selectedCharacter.gameObject);
        selectedCharacter = null;
    }

    /// <summary>Each frame: the selector bar's tween and the completion bar with its percentage.</summary>
    protected override void Update()
    {
        if (selectorHUDTween.CanRunTween())
        {
            var at = selectorHUDTween.TweenVector();
            if (selectorHUDRect != null) selectorHUDRect.localPosition = at;
        }
        if (progressBarAnimation.CanRunTween())
        {
            completitionFill = progressBarAnimation.TweenFloat();
            completitionText = completitionFill.ToString("P0", CultureInfo.CurrentCulture);
        }
    }

    void ShowShortForm(EndSongStatus _status)
    {
        if (title is not null) title.text = _status.gameOver ? Localization.GetText("DeathOffers", 7) : _status.rank.ToString();
        if (detail is null) return;
        int percent = (int)MathF.Round(Math.Clamp(_status.completition, 0f, 1f) * 100f, MidpointRounding.ToEven);
        detail.text = _status.gameOver
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("DeathOffers", 8), percent)
            : _status.score.ToString(CultureInfo.InvariantCulture);
    }

    static string N(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    string HighScoreLine(int _best) => string.Format(CultureInfo.CurrentCulture, "{0} {1}", Text(6), _best);

    void PrepareLoss(EndSongStatus _status, SongMeta? _song, Difficulties _difficulty)
    {
        newRecord = false;
        tapToContinueText = "";
        mainMenuButtonText = Text(22);
        if (cdCoverImage != null && _song is not null && !comesFromTutorial)
            cdCoverImage.sprite = Resources.Load<Sprite>("Art/Menus/Covers/" + _song.clipName) ?? cdCoverImage.sprite;
        completition = Math.Clamp(_status.completition, 0f, 1f);
        completitionFill = 0f;
        completitionText = completitionFill.ToString("P0", CultureInfo.CurrentCulture);
        progressBarAnimation.SetTweenParameters(0f, completition);
        chestTitleText = Text(21);
        if (_song is not null && !comesFromTutorial)
            Analytics_Marzolette.LevelLose(N(GeneralStats.actualCharacterSelected?.content ?? 0), _song.clipName,
                N(GeneralStats.actualPetSelected?.content ?? -1), 0f, _difficulty.ToString(), _status.score);
    }

    void PrepareWin(EndSongStatus _status, SongMeta? _song, Difficulties _difficulty)
    {
        tapToContinueText = Text(20);
        var origin = spawnExperiencePosition != null ? spawnExperiencePosition.position : transform.position;
        HeaderController.StartAnim(CoinKind.Experience, origin, _status.experienceWon, false);
        GrantChest();
        mainMenuButtonText = Localization.GetText("UIPreGame", 18);
        newRecord = _status.highScore < _status.score;
        if (!comesFromTutorial) _song?.SetEndLevel(_status, _difficulty);
        // The best score now stands with this result in it: a new record is the best score, never the one it beat.
        if (newRecord) highscoreText = HighScoreLine(_status.score);
        if (!comesFromTutorial && _song is not null && _difficulty == Difficulties.Normal
            && !_song.IsDifficultyUnlocked(Difficulties.Hard) && _status.rank > ScoreRank.A)
        {
            _song.UnlockDifficulty(Difficulties.Hard);
            Debug.Log("[END] Hard opened for " + _song.clipName);
        }
        int rank = (int)_status.rank;
        sssBackground = _status.rank == ScoreRank.SSS;
        backgroundColorIndex = rank >= 0 && rank < backgroundColorCount ? rank : backgroundColorCount - 1;
        ResetSelector();
    }

    void GrantChest()
    {
        bool replayed = SettingsManager.tutorialOpened;
        if (!TutorialManager.IsInChestTutorial() || replayed)
        {
            if (TutorialManager.IsInGameplayTutorial())
                chestIndexReward = (-1, false, false);
            else if (TutorialManager.CanGetTutorialRewards())
                chestIndexReward = RewardManager.AddRandomChest(TutorialManager.GetTutorialTimeChest(TutorialManager.GetChestStep()));
            else
                chestIndexReward = RewardManager.AddRandomChest(-1);
            DailySystem.songsDay?.SetValue(DailySystem.songsDay.content + 1);
        }
        else
        {
            var (kind, free, tutorial) = TutorialManager.GetChestIndex();
            int step = TutorialManager.GetChestStep();
            bool placed = false;
            if (free && step > 0)
            {
                placed = RewardManager.AddChest(kind, TutorialManager.GetTutorialTimeChest(step), true, step) >= 0;
                if (placed) TutorialManager.AddChest();
            }
            else if (free && step == 0)
            {
                TutorialManager.giveFirstChest?.SetValue(true);
                kind = 0;
                placed = RewardManager.AddChest(0, 5L, true, 0) >= 0;
            }
            chestIndexReward = (kind, placed, tutorial);
        }

        var (k, p, t) = chestIndexReward;
        if (k >= 0 && !p && !replayed && !TutorialManager.IsInFirstChestTutorial())
        {
            PendingChest.Keep(k, t);
            chestsWon++;
        }
        else if (k >= 0 && p)
            chestsWon++;
        // The chest face shows the chest that went into a slot; without one it stays away.
        chestController?.gameObject.SetActive(k >= 0 && p);
        if (k >= 0 && p)
        {
            chestController?.PrepareChestVisual(k, true, true, false);
            chestTitleText = Text(13);
            QuestManager.EvaluateChestQuest(1, QuestType.GetChests);
        }
        else
            chestTitleText = Text(14);
    }

    /// <summary>A slot opened: a chest still waiting takes it.</summary>
    public void CheckSlot() => PendingChest.PlaceWaiting();

    /// <summary>Whether the no-free-slot panel of this screen is shown.</summary>
    public bool NoSlotsPopupOpen() => NewNoSlotsPopup.instance is { shown: true };

    /// <summary>A slot's chest opened for its price while the no-free-slot panel is shown.</summary>
    public void SlotSpeedUp() => Analytics_Marzolette.ChestSlotsFull(Analytics_Marzolette.LastSongText(), "SpeedUpChest");

    /// <summary>A slot's chest opened by its speed-up video while the no-free-slot panel is shown.</summary>
    public void SlotSpeedUpVideo() => Analytics_Marzolette.ChestSlotsFull(Analytics_Marzolette.LastSongText(), "AdSpeedUpChest");

    /// <summary>Shows the rate-us popup with the way back for a rate and for a close; false when none is shown. Set by the popup's owner.</summary>
    public static Func<Action, Action, bool>? showRateUs;

    public void GameOverAndBackToMainMenu()
    {
        gameOverButtonPressed = GameOverButtonPressed.MainMenu;
        GetBackToMainMenu(false);
    }

    /// <summary>The replay button leads to the lobby while a card waits for its first look or the first chest is taught.</summary>
    public void GetBackToSongSelectedButton()
    {
        bool petsCall = !(TutorialManager.petTutorialStarted?.content ?? false) && (GeneralStats.IsAnyPetUpgradable() || GeneralStats.IsAnyPetNew());
        bool charactersCall = !(TutorialManager.characterTutorialStarted?.content ?? false) && GeneralStats.IsAnyCharacterUpgradable();
        if (petsCall || charactersCall || TutorialManager.IsInFirstChestTutorial())
        {
            GameOverAndBackToMainMenu();
            return;
        }
        gameOverButtonPressed = GameOverButtonPressed.Replay;
        GetBackToSongSelected(false);
    }

    public void GetBackToMainMenu(bool _fromLevelReward) => GoBack(_fromLevelReward, BackToMainMenuRoutine);

    public void GetBackToSongSelected(bool _fromLevelReward) => GoBack(_fromLevelReward, BackToSongSelectedRoutine);

    void GoBack(bool _fromLevelReward, Action _routine)
    {
        SettingsManager.tutorialOpened = false;
        // Only a queue with its prizes opens the overlay: a level queued without a prize would leave the button dead.
        if (GameSongManager.levelsToShow.Count > 0 && GameSongManager.prizesToShow.Count > 0 && GameSongManager.instance is not null)
        {
            // The rewards come first, once the header's bar has caught up; the last one's close comes back here.
            if (HeaderController.instance is not null) HeaderController.FinishLevelAnimation();
            else GameSongManager.instance.ShowNextLevelReward();
            return;
        }
        if (_fromLevelReward && (songUnlocked || (DailySystem.songsDay?.content ?? 0) > 2) && ShouldShowRate())
        {
            SettingsManager.lastRateUs?.SetValue(Tools.NowSeconds());
            rateUsOffered = true;
            Action close = () => { if (!ShowInterstitial(_routine)) _routine(); };
            // Without a popup to show, the way back goes on as its close would.
            bool shown = showRateUs is not null && showRateUs(_routine, close);
            Analytics_Marzolette.RateApp("Show");
            if (!shown)
            {
                Debug.Log("[END] no rate-us popup to show; the way back goes on");
                close();
            }
            return;
        }
        if (!comesFromTutorial && !TutorialManager.IsInGameplayTutorial() && ShowInterstitial(_routine))
            return;
        _routine();
    }

    /// <summary>An interstitial on the way back; the routine runs when it closes. False when none was shown.</summary>
    static bool ShowInterstitial(Action _routine)
    {
        if (!Publi.readyInterstitial || !Publi.ShowInterstitial("ReturnFromGame", null, true, _routine)) return false;
        Analytics_Marzolette.SeenInterstitial("ReturnFromGame");
        return true;
    }

    public static bool ShouldShowRate()
    {
        if (Tools.NowSeconds() - (SettingsManager.lastRateUs?.content ?? 0) < RateUsInterval) return false;
        if ((SettingsManager.rated?.content ?? false) || (SettingsManager.noMoreRateUs?.content ?? false)) return false;
        return Progression.GetActualLevel() > 4;
    }

    /// <summary>Back to the lobby: the screen and its figure leave, the lobby and its bars come back, play ends.</summary>
    void BackToMainMenuRoutine()
    {
        ResetSelector();
        Leave();
        UIController.DoEnterMain();
        if (TutorialManager.IsInFirstChestTutorial()) TutorialManager.SetFirstChestTutorial();
        GameSongManager.instance?.ExitGame();
        Game.Sound.VexaAudio.WEvent("return_to_menu", 0f, 1f, 1f);
        returned?.Invoke(GameOverButtonPressed.MainMenu);
    }

    /// <summary>Back to the selected song: as to the lobby, with the back button in view and the panel's footer shown.</summary>
    void BackToSongSelectedRoutine()
    {
        Leave();
        FooterController.SetBackButtonIn();
        FooterController.ActivatePreLevelContent(true);
        Game.Sound.VexaAudio.WEvent("return_to_menu", 0f, 1f, 1f);
        UIController.DoEnterMain();
        GameSongManager.instance?.ExitGame();
        returned?.Invoke(GameOverButtonPressed.Replay);
    }

    void Leave()
    {
        progressBarAnimation.StopTween();
        DropCharacter();
        if (ObjectPool.instancesWithTheirPrefabs.ContainsKey(gameObject)) ObjectPool.ReturnUIPrefab(gameObject);
    }
}
