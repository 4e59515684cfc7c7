using Engine;
using Engine.UI;
using Game.Pool;

namespace Game.Play;

/// <summary>
/// One song from the menus to its result: starts a song or the tutorial song, turns a win into experience and
/// queued level-up prizes, hands a loss on, and parks the play field when the player leaves it.
/// </summary>
public sealed partial class GameSongManager : Behaviour
{
    public static GameSongManager? instance;

    /// <summary>The one result record of the run, shared with <see cref="GeneralStats.lastSongPlayed"/>.</summary>
    public readonly EndSongStatus endStatus = new();
    public SongMeta? inGameSong;
    public Gameplay? gameplay;
    public LevelLoader? levelLoader;
    public int levelsToUp;
    public int experienceToAdd;
    public static bool debugValue;
    public int debugRank;
    public static readonly List<int> levelsToShow = new();
    public static readonly List<CollectableMeta> prizesToShow = new();

    /// <summary>The clip of the tutorial song.</summary>
    public string tutorialClipName = "tutorial";

    /// <summary>Parent of the end-of-song screen, the level-up reward window and the offers.</summary>
    public Transform? menuContainer;
    /// <summary>The play canvas's twin outside the safe area.</summary>
    public Transform? canvasNoSafeGameplay;
    public UILevelRewardController? levelRewardController;
    public GameObject? levelRewardNoSfe;
    public UIEndGameController? endGameController;

    // Debug controls: the rank a debug result takes, and the difficulty list nothing reads.
    public Dropdown? rankDropdown;
    public int rankSong;
    public int difficultySong;
    public bool winPrize;

    /// <summary>The number of wins and losses handed on, for whoever shows the end-of-song screen.</summary>
    public int endScreensShown;
    public int restartOffersShown;

    protected override void Awake()
    {
        instance = this;
        ParkPlayCanvas();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool StartSong()
    {
        Input.multiTouchEnabled = true;
        PrepareForSong();
        if (inGameSong is null)
        {
            Debug.LogError("[SONG] no song selected");
            return false;
        }
        var difficulty = UISongManager.actualDifficultySelectedIndex;
        bool started = PlayGameplaySong(inGameSong.clipName, inGameSong.clipName + "_" + difficulty + ".mzlvl");
        // The play field has read the booster flags: they are used up by this start.
        if (started) BoosterManager.ClearBoosters();
        return started;
    }

    public bool StartTutorial()
    {
        Input.multiTouchEnabled = true;
        PrepareForSong();
        if (gameplay is not null) gameplay.tutorialActive = true;
        return PlayGameplaySong(tutorialClipName, tutorialClipName + "_tutorial.mzlvl");
    }

    public void PrepareForSong()
    {
        GeneralStats.lastSongPlayed = endStatus;
        ShowPlayCanvases();
        debugValue = false;
        if (rankDropdown is not null)
        {
            rankDropdown.onValueChanged.RemoveAllListeners();
            rankDropdown.onValueChanged.AddListener(ChangeRank);
            rankDropdown.options.Clear();
            foreach (string name in RankOptions()) rankDropdown.options.Add(new Dropdown.OptionData(name));
        }
        inGameSong = GeneralStats.songInGame;
    }

    /// <summary>
    /// The debug rank list, where an option's index is the rank value: the rank names from 0 up to one less than the
    /// number of names, a value without a name by its number ("D" … "SSS", then "7").
    /// </summary>
    public static List<string> RankOptions()
    {
        var options = new List<string>();
        int count = Enum.GetNames<ScoreRank>().Length;
        for (int v = 0; v < count; v++)
            options.Add(Enum.IsDefined((ScoreRank)v) ? ((ScoreRank)v).ToString() : v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return options;
    }

    public void ChangeRank(int _input) => rankSong = debugRank = _input;

    public void ChangeDifficulty(int _input) => difficultySong = _input;

    /// <summary>
    /// Loads the clip and the level and starts play. When the clip or the level cannot be loaded the start is rolled
    /// back (clip released, field emptied) and false is returned, so the game goes on in the menus.
    /// </summary>
    public bool PlayGameplaySong(string _clipName, string _levelName)
    {
        if (gameplay is null || levelLoader is null)
        {
            Debug.LogError("[SONG] the play field is not set up");
            return false;
        }
        int clipId = AudioDevice.musicPlayer.Load("Clips/" + _clipName + ".ogg");
        if (clipId < 0)
        {
            Debug.LogError($"[SONG] the clip {_clipName} cannot be loaded; the song does not start");
            Input.multiTouchEnabled = false;
            return false;
        }
        gameplay.LoadClip(clipId);
        gameplay.Initialize();
        if (!levelLoader.LoadFile(AndroidStreamingAssets.Path + "/" + _levelName, false, true))
        {
            Debug.LogError($"[SONG] the level {_levelName} cannot be played; the song does not start");
            gameplay.CleanAll();
            gameplay.UnloadClip();
            gameplay.tutorialActive = false;
            Input.multiTouchEnabled = false;
            return false;
        }
        gameplay.Play(false);
        return true;
    }

    public void ResetSong(bool _boostLife)
    {
        if (gameplay is null || levelLoader is null) return;
        gameplay.CleanAll();
        gameplay.Initialize();
        if (levelLoader.ResetFile()) gameplay.Play(_boostLife);
    }

    public void WinGame()
    {
        endStatus.gameOver = false;
        experienceToAdd = 0;
        Input.multiTouchEnabled = false;
        bool tutorial = gameplay is not null && gameplay.tutorialActive;
        if (!tutorial)
        {
            if (Progression.initialized && !Progression.IsPlayerLevelMax()) CalculateExperience();
            SendLevelWin();
        }
        if (!Progression.initialized)
        {
            // Without the player's progression (a bare play field) the win is shown without experience.
            endStatus.experienceWon = 0;
            ShowEndGameMenu();
            return;
        }
        if (!Progression.IsPlayerLevelMax()) GiveExperienceAndPrize();
        else endStatus.experienceWon = 0;
        ShowEndGameMenu();
    }

    void SendLevelWin()
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        Analytics_Marzolette.LevelWin(
            (GeneralStats.actualCharacterSelected?.content ?? 0).ToString(invariant),
            inGameSong?.clipName ?? "",
            (GeneralStats.actualPetSelected?.content ?? -1).ToString(invariant),
            endStatus.generalAccuracy * 100f,
            UISongManager.actualDifficultySelectedIndex.ToString(),
            endStatus.score);
    }

    public void CalculateExperience()
    {
        if (inGameSong is null) return;
        int experience = Progression.GetExperienceByRank(inGameSong.GetDifficultyLevel(UISongManager.actualDifficultySelectedIndex), endStatus.rank);
        experienceToAdd = ExperienceOfWin(experience, GeneralStats.GetActualCharacter(), GeneralStats.GetActualPet(),
            gameplay is not null && gameplay.experienceBoostActive);
    }

    /// <summary>
    /// The table's experience plus the extra-experience skill, then the experience booster. The pet's skill takes the
    /// place of the character's when both have it (the two are not added).
    /// </summary>
    public static int ExperienceOfWin(int _experience, CharacterMeta? _character, PetMeta? _pet, bool _boosted)
    {
        int bonus = 0;
        if (_character is { skill: SkillSet.Skills.ExtraXP }) bonus = RoundHalfEven(_character.GetSkillValue() * _experience / 100f);
        if (_pet is { skill: SkillSet.Skills.ExtraXP }) bonus = RoundHalfEven(_pet.GetSkillValue() * _experience / 100f);
        int experience = _experience + bonus;
        return _boosted ? RoundHalfEven((1f + BoosterManager.GetExperienceBoost()) * experience) : experience;
    }

    static int RoundHalfEven(float _value) => (int)MathF.Round(_value, MidpointRounding.ToEven);

    public void GiveExperienceAndPrize()
    {
        endStatus.experienceWon = experienceToAdd;
        levelsToUp = Progression.GetLevelsUp(experienceToAdd);
        levelsToShow.Clear();
        int level = Progression.GetActualLevel();
        for (int i = 1; i <= levelsToUp; i++)
            if (Progression.GetPrizeForLevelUp(level + i) is not null) levelsToShow.Add(level + i);
        Progression.AddExperience(experienceToAdd);
        if (levelsToUp <= 0 || Progression.GetPrizeForLevelUp() is null) return;
        prizesToShow.Clear();
        foreach (int l in levelsToShow)
        {
            var prize = Progression.GetPrizeForLevelUp(l);
            if (prize is null) continue;
            prize.SetFreshUnlocked();
            prizesToShow.Add(prize);
        }
        GeneralStats.actualSong?.SetValue(Progression.GetActualLevel() - 1);
        UISongManager.RefreshSongs();
    }

    public void GameOver(bool _goToGameOverScreen)
    {
        endStatus.gameOver = true;
        experienceToAdd = 0;
        Input.multiTouchEnabled = false;
        if (!_goToGameOverScreen)
        {
            ShowRestartBoostEndGame();
            return;
        }
        gameplay?.RefreshStats(false);
        gameplay?.PrepareForGameOver(true);
        gameplay?.CleanAll();
        BossController.instance?.ResetPos(true);
        ShowEndGameMenu();
    }

    /// <summary>The end-of-song screen, filled from the result record.</summary>
    public void ShowEndGameMenu()
    {
        endScreensShown++;
        var window = TakeWindow(ResourcesReferences.instance?.endGameMenuPrefab, menuContainer);
        endGameController = window?.GetComponent<UIEndGameController>();
        if (endGameController is null)
        {
            Debug.Log("[SONG] no end-of-song screen template in this scene: the result is not shown");
            return;
        }
        endGameController.PrepareEndGameWindow(endStatus);
    }

    /// <summary>
    /// A window from the pool, under its parent with its own local values, at the parent's origin, unscaled and in
    /// front of its siblings; none without a template or a parent.
    /// </summary>
    static GameObject? TakeWindow(GameObject? _template, Transform? _parent)
    {
        if (_template == null || _parent == null) return null;
        var window = ObjectPool.GetUIObject(_template);
        var t = window.transform;
        t.SetParent(_parent, false);
        t.localPosition = Vector3.zero;
        t.localScale = Vector3.one;
        t.SetAsLastSibling();
        return window;
    }

    // Level-up rewards: shown one after another after the end-of-song screen's level animation, lowest level first.

    public void ShowNextLevelReward()
    {
        if (prizesToShow.Count > 0 && levelsToShow.Count > 0) ShowLevelReward(prizesToShow[0], levelsToShow[0]);
    }

    public void ShowLevelReward(CollectableMeta _prize, int _level)
    {
        var refs = ResourcesReferences.instance;
        var window = TakeWindow(refs?.levelRewardPrefab, menuContainer);
        levelRewardController = window?.GetComponent<UILevelRewardController>();
        if (levelRewardController is null)
        {
            Debug.LogError("[SONG] no level-up reward window to show the prize of level " + _level);
            return;
        }
        levelRewardController.PrepareLevelReward(_prize, _level);
        levelRewardNoSfe = TakeWindow(refs?.levelRewardNoSafePrefab, canvasNoSafeGameplay);
    }

    public void CloseLevelReward()
    {
        if (levelRewardController is not null) ObjectPool.ReturnUIPrefab(levelRewardController.gameObject);
        if (levelRewardNoSfe is not null) ObjectPool.ReturnUIPrefab(levelRewardNoSfe);
        levelRewardController = null;
        levelRewardNoSfe = null;
        RemovePrizeToShow();
    }

    public void RemovePrizeToShow()
    {
        if (prizesToShow.Count > 0) prizesToShow.RemoveAt(0);
        if (levelsToShow.Count > 0) levelsToShow.RemoveAt(0);
        if (levelsToShow.Count > 0) ShowNextLevelReward();
    }

    /// <summary>The tutorial song's end: the first-launch tutorial is over, the win is shown, the song is marked played.</summary>
    public void EndTutorial()
    {
        TutorialManager.FinishFirstLoadGameplayTutorial();
        WinGame();
        TutorialManager.FinishGameplayTutorial();
    }

    /// <summary>
    /// Debug: a faked win with random statistics. Its experience is added here and then once more by the win itself,
    /// as the debug control always did.
    /// </summary>
    public void PlayLevel()
    {
        if (inGameSong is null || !Progression.initialized) return;
        var difficulty = UISongManager.actualDifficultySelectedIndex;
        int experience = Progression.GetExperienceByRank(inGameSong.GetDifficultyLevel(difficulty), endStatus.rank);
        endStatus.experienceWon = experience;
        winPrize = Progression.IsGoingToLevelUp(experience);
        Progression.AddExperience(experience);
        if (winPrize) Progression.GetPrizeForLevelUp()?.SetFreshUnlocked();
        endStatus.highScore = inGameSong.GetHighscore(difficulty);
        endStatus.score = Engine.Random.Range(0, 1000000);
        endStatus.generalAccuracy = Engine.Random.Range(0f, 1f);
        endStatus.perfectNotes = Engine.Random.Range(0, 200);
        endStatus.greatNotes = Engine.Random.Range(0, 200);
        endStatus.passNotes = Engine.Random.Range(0, 200);
        endStatus.missNotes = Engine.Random.Range(0, 200);
        endStatus.maxCombo = Engine.Random.Range(0, endStatus.perfectNotes + endStatus.greatNotes + endStatus.passNotes);
        endStatus.numberOfFevers = Engine.Random.Range(1, 5);
        endStatus.numberOfPickups = Engine.Random.Range(0, 3);
        WinGame();
    }

    public void ExitGame()
    {
        if (gameplay is null) return;
        gameplay.CleanAll();
        gameplay.tutorialActive = false;
        gameplay.UnloadClip();
        gameplay.ActiveTutorialObjects(false);
        transform.position = parkedPosition;
        ParkPlayCanvases();
        gameplay.DestroyAll();
        exited?.Invoke();
    }

    /// <summary>Writes the result record from the play counters.</summary>
    public void SetEndStats(PlayResult _result)
    {
        if (debugValue)
        {
            endStatus.rank = (ScoreRank)debugRank;
            debugValue = false;
        }
        else
        {
            endStatus.rank = _result.rank;
        }
        bool tutorial = gameplay is not null && gameplay.tutorialActive;
        if (!tutorial) endStatus.highScore = inGameSong?.GetHighscore(UISongManager.actualDifficultySelectedIndex) ?? 0;
        else endStatus.highScore = endStatus.score;
        endStatus.score = (int)_result.points;
        endStatus.generalAccuracy = _result.accuracy;
        endStatus.perfectNotes = _result.perfects;
        endStatus.greatNotes = _result.greats;
        endStatus.passNotes = 0;
        endStatus.missNotes = _result.misses;
        endStatus.maxCombo = _result.maxCombo;
        endStatus.numberOfPickups = _result.pickups;
        endStatus.bossProjectileHits = _result.bossProjectileHits;
        endStatus.bossHits = _result.bossHits;
        endStatus.longNotes = _result.longNotes;
        endStatus.ghosts = _result.ghosts;
        endStatus.hammers = _result.hammers;
        endStatus.bombsHinted = _result.bombsHinted;
        endStatus.heartsPicked = _result.heartsPicked;
        endStatus.notePickups = _result.notePickups;
        endStatus.enemiesDuringLongNote = _result.enemiesDuringLongNote;
        endStatus.bossProjectilesDuringLongNote = _result.bossProjectilesDuringLongNote;
        endStatus.withoutDamage = _result.withoutDamage;
        endStatus.numberOfFevers = _result.numberOfFevers;
        endStatus.secondsInFever = _result.secondsInFever;
        endStatus.clearAllShortTaps = _result.clearShortTaps;
        endStatus.clearAllBigTaps = _result.clearBigTaps;
        endStatus.clearAllSmashingRobots = _result.clearSmashingRobots;
        endStatus.rideAllLongNotes = _result.rideLongNotes;
        endStatus.clearAllDoubleNotes = _result.clearDoubleNotes;
        endStatus.clearAllGhosts = _result.clearGhosts;
        endStatus.clearAllSneakyEnemies = _result.clearSneaky;
        endStatus.clearAllHammers = _result.clearHammers;
        endStatus.clearAllTheBossMisiles = _result.clearBossMisiles;
        endStatus.fullCombo = _result.fullCombo;
        endStatus.avoidAllBombs = _result.avoidBombs;
        endStatus.completition = _result.completition;
    }
}
