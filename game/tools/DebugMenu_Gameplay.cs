using Engine;
using Engine.IMGUI;
using Game.Play;
using Game.Sound;
using Kestal;

namespace Game;

/// <summary>
/// The game's page of the debug overlay: grants, levels and fragments, unlocks, resets of the shop's free offers, the
/// missions and the twelve-hour guarantees, autoplay. It is added to the overlay in test builds only (the settings
/// asset's "adsTestBuild"), so a shipped build has neither the page nor its shop switch. The grants are public so that
/// scripted runs can arrange a longer-played state the same way.
/// </summary>
public sealed class DebugMenu_Gameplay : DebugSection
{
    public const string sectionTitle = "GAMEPLAY";
    public const string sectionId = "gameplay";

    /// <summary>Opens the reward screen on a chest; set by the reward-screen host when it exists.</summary>
    public static Action<Chest>? showReward;

    /// <summary>The forced play background of the "Force scenario" row; -1 none.</summary>
    public static int debugBackground = -1;

    static bool s_debugUpgrades;

    /// <summary>The gem and pack cells grant without the store; only ever true in a test build.</summary>
    public static bool debugUpgrades
    {
        get => s_debugUpgrades && Main.data.adsTestBuild;
        set => s_debugUpgrades = value && Main.data.adsTestBuild;
    }

    public int characterMetaToAdd;
    public int petMetaToAdd;
    public int experienceToAdd;
    public bool winPrize;

    public DebugMenu_Gameplay() : base(sectionTitle, sectionId)
    {
    }

    /// <summary>The start-up's step: appended after every framework section, in a test build only.</summary>
    public static void AddToDebugMenu()
    {
        if (!Main.data.adsTestBuild)
        {
            Debug.Log("DebugMenu_Gameplay: not added, this is not a test build");
            return;
        }
        DebugMenu.sections.Add(new DebugMenu_Gameplay());
    }

    public override void Draw(float _y, float _x)
    {
        float w = Screen.width;
        float h = 0.1f * Screen.height;
        float half = 0.5f * w, side = 0.2f * w, middle = 0.6f * w;

        if (Button(ref _x, ref _y, half, h, "GIVE REWARD")) GiveReward();
        if (Button(ref _x, ref _y, half, h, "GIVE 100 HARD")) GiveHard(100);
        if (Button(ref _x, ref _y, half, h, "GIVE 1000 COIN")) GiveCoins(1000);
        if (Button(ref _x, ref _y, half, h, "RESET MARKET")) ResetMarket();
        if (Button(ref _x, ref _y, half, h, "ADD LEVEL")) AddLevel();
        if (Button(ref _x, ref _y, half, h, "RESET MISSIONS")) ResetMissions();

        int characters = GeneralStats.GetAllCharacters().Count;
        if (Button(ref _x, ref _y, side, h, "-")) characterMetaToAdd = Step(characterMetaToAdd, -1, 0, characters - 1);
        string character = GeneralStats.GetCharacter(characterMetaToAdd)?.characterName ?? "";
        if (Button(ref _x, ref _y, middle, h, "AÑADIR 10 Character Ds\n" + character)) AddFragments(DuplicateTypes.Character, characterMetaToAdd, 10);
        if (Button(ref _x, ref _y, side, h, "+")) characterMetaToAdd = Step(characterMetaToAdd, 1, 0, characters - 1);

        int pets = GeneralStats.GetAllPets().Count;
        if (Button(ref _x, ref _y, side, h, "-")) petMetaToAdd = Step(petMetaToAdd, -1, 0, pets - 1);
        string pet = GeneralStats.GetPet(petMetaToAdd)?.petName ?? "";
        if (Button(ref _x, ref _y, middle, h, "AÑADIR 10 Pet Ds\n" + pet)) AddFragments(DuplicateTypes.Pet, petMetaToAdd, 10);
        if (Button(ref _x, ref _y, side, h, "+")) petMetaToAdd = Step(petMetaToAdd, 1, 0, pets - 1);

        GUI.color = Gameplay.autoPlay ? Color.green : Color.red;
        if (Button(ref _x, ref _y, half, h, "AUTOPLAY")) ToggleAutoplay();
        GUI.color = Color.white;
        if (Button(ref _x, ref _y, half, h, "VEXAAUDIO")) OpenSoundDebug();

        int scenarios = Scenarios.names.Length;
        if (Button(ref _x, ref _y, side, h, "-")) debugBackground = Step(debugBackground, -1, -1, scenarios - 1);
        Button(ref _x, ref _y, middle, h, "Force scenario: " + debugBackground.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Button(ref _x, ref _y, side, h, "+")) debugBackground = Step(debugBackground, 1, -1, scenarios - 1);

        if (Button(ref _x, ref _y, half, h, "UNLOCK ALL SONGS")) UnlockAllSongs();
        if (Button(ref _x, ref _y, half, h, "UNLOCK ALL LEVELS")) UnlockAllLevels();
        if (Button(ref _x, ref _y, half, h, "Debug upgrades: " + Text(debugUpgrades))) debugUpgrades = !debugUpgrades;
        if (Button(ref _x, ref _y, half, h, "RESET DAILYS")) ResetDailys();
        Fill(ref _x, ref _y);
    }

    /// <summary>A stepper's next position, kept within its bounds (an empty list stays at the lower one).</summary>
    public static int Step(int _value, int _delta, int _min, int _max) => Math.Clamp(_value + _delta, _min, Math.Max(_min, _max));

    // Grants ----------------------------------------------------------------------------------------------------------

    /// <summary>A chest kind drawn as a won song's (and counted), opened on the reward screen; nothing without one.</summary>
    public static void GiveReward()
    {
        var open = showReward;
        var config = GeneralStats.gachaDataMeta;
        if (open is null || config is null)
        {
            Debug.Log("DebugMenu_Gameplay: GIVE REWARD needs the reward screen, which is not in this scene");
            return;
        }
        int kind = config.GetRandomValidChest(true);
        open(config.GetChestByIndex(kind, false));
    }

    public static void GiveHard(int _quantity)
    {
        GeneralStats.AddGemas(_quantity);
        HeaderController.SoftRefresh();
    }

    public static void GiveCoins(int _quantity)
    {
        GeneralStats.AddMonedas(_quantity);
        HeaderController.SoftRefresh();
    }

    /// <summary>Both free offers of the shop ready again.</summary>
    public static void ResetMarket()
    {
        GeneralStats.timeStartChest?.SetValue(-1L);
        GeneralStats.timeStartHC?.SetValue(-1L);
    }

    /// <summary>
    /// One level up: one point more than the level still needs, the new level's card or song prize marked newly
    /// unlocked. At the maximum level there is no level to add and nothing changes.
    /// </summary>
    public static bool AddLevel()
    {
        if (Progression.IsPlayerLevelMax())
        {
            Debug.Log("DebugMenu_Gameplay: ADD LEVEL at the maximum level " + Progression.GetActualLevel() + " does nothing");
            return false;
        }
        long needed = (long)Progression.ExperienceNeededToUpgradeActualLevel() - Progression.GetActualExperience() + 1;
        int experience = (int)Math.Clamp(needed, 0L, int.MaxValue);
        bool prize = Progression.IsGoingToLevelUp(experience);
        Progression.AddExperience(experience);
        if (prize && Progression.GetPrizeForLevelUp() is { } card)
            card.SetFreshUnlocked();
        HeaderController.SoftRefresh();
        return true;
    }

    public static void ResetMissions() => QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);

    public static void AddFragments(DuplicateTypes _type, int _index, int _quantity) => GeneralStats.AddDuplicateFragment(_type, _index, _quantity);

    public static void ToggleAutoplay() => Gameplay.autoPlay = !Gameplay.autoPlay;

    static void OpenSoundDebug()
    {
        DebugMenu.showing = false;
        DebugMenu.SetEventSystem(true);
        VexaAudio.ActivateDebugMenu();
    }

    /// <summary>Every song of every album newly unlocked (with its Easy and Normal), then the discs redrawn.</summary>
    public static void UnlockAllSongs()
    {
        foreach (var song in AllSongs())
            song.SetFreshUnlocked();
        UISongManager.RefreshSongs();
    }

    /// <summary>Every song's Hard open (a locked song stays locked), then the discs redrawn.</summary>
    public static void UnlockAllLevels()
    {
        foreach (var song in AllSongs())
            song.UnlockDifficulty(Difficulties.Hard);
        UISongManager.RefreshSongs();
    }

    /// <summary>The twelve-hour guarantees re-armed and the period's chest speed-up video available again.</summary>
    public static void ResetDailys()
    {
        DailySystem.ResetVariables();
        GeneralStats.firstChestSpeedUpVideo?.SetValue(false);
        GeneralStats.timeStartSpeedUpVideo?.SetValue(-1L);
    }

    static IEnumerable<SongMeta> AllSongs()
    {
        foreach (var meta in GeneralStats.albumList?.allMetas ?? Array.Empty<Meta>())
        {
            if (meta is not AlbumMeta album)
                continue;
            foreach (var song in album.songs.ToArray())
                yield return song;
        }
    }

    internal static void ResetForTests()
    {
        showReward = null;
        debugBackground = -1;
        s_debugUpgrades = false;
    }
}
