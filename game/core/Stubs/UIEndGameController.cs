using System.Globalization;
using Engine;
using Game.Play;
using Game.Pool;
using Kestal;

namespace Game.Stubs;

/// <summary>Which end-of-song button was pressed last; carried out after the level-up rewards.</summary>
public enum GameOverButtonPressed
{
    None = 0,
    MainMenu = 1,
    Replay = 2,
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

    static string Text(int _id) => Localization.GetText("UIPostGame", _id);

    public void PrepareEndGameWindow(EndSongStatus _endSongStatus)
    {
        gameOverButtonPressed = GameOverButtonPressed.None;
        songUnlocked = false;
        rateUsOffered = false;
        endSongStatus = _endSongStatus;
        var song = GeneralStats.songInGame;
        var difficulty = UISongManager.actualDifficultySelectedIndex;
        comesFromTutorial = TutorialManager.IsInGameplayTutorial();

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
        highscoreText = string.Format(CultureInfo.CurrentCulture, "{0} {1}", Text(6), _endSongStatus.highScore);
        chestIndexReward = (-1, false, false);

        if (_endSongStatus.gameOver)
            PrepareLoss(_endSongStatus, song, difficulty);
        else
            PrepareWin(_endSongStatus, song, difficulty);
        ShowShortForm(_endSongStatus);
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

    void PrepareLoss(EndSongStatus _status, SongMeta? _song, Difficulties _difficulty)
    {
        newRecord = false;
        completition = Math.Clamp(_status.completition, 0f, 1f);
        completitionText = completition.ToString("P0", CultureInfo.CurrentCulture);
        chestTitleText = Text(21);
        if (_song is not null && !comesFromTutorial)
            Analytics_Marzolette.LevelLose(N(GeneralStats.actualCharacterSelected?.content ?? 0), _song.clipName,
                N(GeneralStats.actualPetSelected?.content ?? -1), 0f, _difficulty.ToString(), _status.score);
    }

    void PrepareWin(EndSongStatus _status, SongMeta? _song, Difficulties _difficulty)
    {
        tapToContinueText = Text(20);
        GrantChest();
        mainMenuButtonText = Text(22);
        newRecord = _status.highScore < _status.score;
        if (!comesFromTutorial) _song?.SetEndLevel(_status, _difficulty);
        if (!comesFromTutorial && _song is not null && _difficulty == Difficulties.Normal
            && !_song.IsDifficultyUnlocked(Difficulties.Hard) && _status.rank > ScoreRank.A)
        {
            _song.UnlockDifficulty(Difficulties.Hard);
            Debug.Log("[END] Hard opened for " + _song.clipName);
        }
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
            PendingChest.Keep(k, t);
        if (k >= 0 && p)
        {
            chestTitleText = Text(13);
            QuestManager.EvaluateChestQuest(1, QuestType.GetChests);
        }
        else
            chestTitleText = Text(14);
    }

    /// <summary>A slot opened: a chest still waiting takes it.</summary>
    public void CheckSlot() => PendingChest.PlaceWaiting();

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
            // The rewards come first; the last one's close comes back here.
            GameSongManager.instance?.ShowNextLevelReward();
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

    void BackToMainMenuRoutine()
    {
        Leave();
        if (TutorialManager.IsInFirstChestTutorial()) TutorialManager.SetFirstChestTutorial();
        GameSongManager.instance?.ExitGame();
        returned?.Invoke(GameOverButtonPressed.MainMenu);
    }

    void BackToSongSelectedRoutine()
    {
        Leave();
        GameSongManager.instance?.ExitGame();
        returned?.Invoke(GameOverButtonPressed.Replay);
    }

    void Leave()
    {
        Game.Sound.VexaAudio.WEvent("return_to_menu", 0f, 1f, 1f);
        if (ObjectPool.instancesWithTheirPrefabs.ContainsKey(gameObject)) ObjectPool.ReturnUIPrefab(gameObject);
    }
}
