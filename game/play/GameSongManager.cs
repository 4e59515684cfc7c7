using Engine;
using Game.Stubs;

namespace Game.Play;

/// <summary>
/// One song from the menus to its result: starts a song or the tutorial song, turns a win into experience and
/// queued level-up prizes, hands a loss on, and parks the play field when the player leaves it.
/// </summary>
public sealed class GameSongManager : Behaviour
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

    /// <summary>The number of wins and losses handed on, for whoever shows the end-of-song screen.</summary>
    public int endScreensShown;
    public int restartOffersShown;

    protected override void Awake() => instance = this;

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
        debugValue = false;
        inGameSong = GeneralStats.songInGame;
    }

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
            restartOffersShown++;
            Debug.Log("[SONG] the restart offer is not built yet");
            return;
        }
        gameplay?.RefreshStats(false);
        gameplay?.CleanAll();
        ShowEndGameMenu();
    }

    public void ShowEndGameMenu()
    {
        endScreensShown++;
        Debug.Log("[SONG] the end-of-song screen is not built yet");
    }

    public void ExitGame()
    {
        if (gameplay is null) return;
        gameplay.CleanAll();
        gameplay.tutorialActive = false;
        gameplay.UnloadClip();
        if (gameplay.actualScenario is not null) gameplay.DestroyScenario();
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
