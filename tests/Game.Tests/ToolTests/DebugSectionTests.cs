/*
 * Tests the debug section through its static methods, without drawing it: when it is registered,
 * and what each grant, stepper, unlock and reset does to the player's state. Most tests call
 * InitGame, note the values before, call one or more actions and compare the difference. The
 * registration test instead starts a Director, since that is where the build flag takes effect.
 * Some of the state is static, so the tests that switch it also switch it back.
 */
using Engine;
using Game.Play;
using Kestal;

namespace Game.Tests.ToolTests;

/// <summary>The game's debug section: only in test builds, and what its grants, steppers and resets do.</summary>
public sealed class DebugSectionTests : ToolsTestBase
{
    /// <summary>
    /// The flag is set before the Director exists and takes its first step, so that startup already
    /// sees the kind of build under test.
    /// </summary>
    void StartMain(bool _testBuild)
    {
        Main.data.adsTestBuild = _testBuild;
        new GameObject("Director").AddComponent<Director>();
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_section_and_its_shop_switch_exist_only_in_a_test_build(bool _testBuild)
    {
        StartMain(_testBuild);
        var gameplay = DebugMenu.sections.OfType<DebugMenu_Gameplay>().ToList();
        Assert.Equal(_testBuild ? 1 : 0, gameplay.Count);
        // The section must also come last in the menu, after those already registered.
        if (_testBuild)
            Assert.Same(gameplay[0], DebugMenu.sections[^1]);
        // Outside a test build the assignment has no effect and the switch still reads false, so
        // the value read back equals the build flag.
        DebugMenu_Gameplay.debugUpgrades = true;
        Assert.Equal(_testBuild, DebugMenu_Gameplay.debugUpgrades);
        // In a test build this turns true into false. Outside one it tries to write true and is
        // ignored, so both cases end at false.
        DebugMenu_Gameplay.debugUpgrades = !DebugMenu_Gameplay.debugUpgrades;
        Assert.False(DebugMenu_Gameplay.debugUpgrades);
    }

    [Fact]
    public void Add_level_adds_one_point_more_than_the_level_needs_and_marks_the_new_prize()
    {
        InitGame();
        Progression.SetActualLevel(3);
        Progression.SetActualLevelExperience(10);
        int needed = Progression.ExperienceNeededToUpgradeActualLevel();
        // The total is read after the experience has been set to 10, so the difference below is
        // purely what AddLevel gave.
        int total = Progression.GetTotalExperience();
        var prize = Progression.GetPrizeForLevelUp(4);
        Assert.True(DebugMenu_Gameplay.AddLevel());
        Assert.Equal(4, Progression.GetActualLevel());
        // With 10 points already in the level, the grant is the remainder plus one: if the level
        // needed 100, that would be 100 - 10 + 1 = 91.
        Assert.Equal(total + needed - 10 + 1, Progression.GetTotalExperience());
        // A level may have no prize, in which case there is nothing to unlock.
        if (prize is not null)
            Assert.True(prize.IsUnlocked());
    }

    [Fact]
    public void Add_level_at_the_maximum_level_changes_nothing()
    {
        InitGame();
        int max = Progression.GetPlayerMaxLevel();
        Progression.SetActualLevel(max);
        int total = Progression.GetTotalExperience();
        Assert.False(DebugMenu_Gameplay.AddLevel());
        // A refused call must leave all three figures alone, with no experience piling up beyond
        // the last level.
        Assert.Equal((max, 0, total), (Progression.GetActualLevel(), Progression.GetActualExperience(), Progression.GetTotalExperience()));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Extra presses stick at a bound instead of wrapping round. A lower bound of -1 allows a
    /// "none" position before the first entry. In the last row the upper bound is below the lower
    /// one, as with an empty list, and the lower bound wins.
    /// </summary>
    [Theory]
    // value, presses, step, lower bound, upper bound, result
    [InlineData(0, 5, 1, 0, 2, 2)]
    [InlineData(0, 1, -1, 0, 2, 0)]
    [InlineData(-1, 1, -1, -1, 2, -1)]
    [InlineData(1, 9, 1, -1, 2, 2)]
    [InlineData(0, 3, 1, 0, -1, 0)]
    public void Steppers_stay_within_their_bounds(int _value, int _presses, int _step, int _min, int _max, int _result)
    {
        for (int i = 0; i < _presses; i++)
            _value = DebugMenu_Gameplay.Step(_value, _step, _min, _max);
        Assert.Equal(_result, _value);
    }

    [Fact]
    public void Unlocking_every_level_opens_hard_without_unlocking_a_locked_song()
    {
        InitGame();
        // The last song of the second album is used because it starts locked, which the next line
        // confirms; a song open from the start would prove nothing.
        var song = ((AlbumMeta)GeneralStats.albumList!.allMetas[1]).songs[^1];
        Assert.False(song.IsUnlocked());
        DebugMenu_Gameplay.UnlockAllLevels();
        Assert.True(song.IsDifficultyUnlocked(Difficulties.Hard));
        Assert.False(song.IsUnlocked());
        DebugMenu_Gameplay.UnlockAllSongs();
        Assert.True(song.IsUnlocked());
        Assert.True(song.IsDifficultyUnlocked(Difficulties.Normal));
    }

    [Fact]
    public void Grants_and_resets_change_the_player_state_and_autoplay_toggles()
    {
        InitGame();
        // Each value is first moved away from what its reset should leave, so that a reset that
        // does nothing would fail below.
        GeneralStats.timeStartChest!.SetValue(now);
        GeneralStats.timeStartHC!.SetValue(now);
        GeneralStats.firstChestSpeedUpVideo!.SetValue(true);
        DailySystem.giveNewPet!.SetValue(false);
        int coins = GeneralStats.GetCurrencyQuantity(Currencies.Monedas);
        int gems = GeneralStats.GetCurrencyQuantity(Currencies.Gemas);
        DebugMenu_Gameplay.GiveCoins(1000);
        DebugMenu_Gameplay.GiveHard(100);
        DebugMenu_Gameplay.ResetMarket();
        DebugMenu_Gameplay.ResetDailys();
        DebugMenu_Gameplay.AddFragments(DuplicateTypes.Pet, 2, 10);
        Assert.Equal((coins + 1000, gems + 100), (GeneralStats.GetCurrencyQuantity(Currencies.Monedas), GeneralStats.GetCurrencyQuantity(Currencies.Gemas)));
        Assert.Equal((-1L, -1L), (GeneralStats.timeStartChest.content, GeneralStats.timeStartHC.content));
        Assert.False(GeneralStats.firstChestSpeedUpVideo.content);
        Assert.Equal(-1L, GeneralStats.timeStartSpeedUpVideo!.content);
        Assert.True(DailySystem.giveNewPet.content);
        // The exact 10 also relies on this pet having no fragments in a fresh game.
        Assert.Equal(10, GeneralStats.GetDuplicateQuantity(DuplicateTypes.Pet, 2));
        bool autoplay = Gameplay.autoPlay;
        DebugMenu_Gameplay.ToggleAutoplay();
        Assert.NotEqual(autoplay, Gameplay.autoPlay);
        // The second toggle checks the way back and leaves the static switch as it was found.
        DebugMenu_Gameplay.ToggleAutoplay();
        Assert.Equal(autoplay, Gameplay.autoPlay);
    }

    [Fact]
    public void Give_reward_opens_a_drawn_chest_on_the_reward_screen_and_does_nothing_without_one()
    {
        InitGame();
        int won = GeneralStats.totalChests!.content;
        // No reward screen is connected yet, so the call must stop before a chest is drawn and
        // counted.
        DebugMenu_Gameplay.GiveReward();
        Assert.Equal(won, GeneralStats.totalChests.content);
        var shown = new List<Chest>();
        DebugMenu_Gameplay.showReward = shown.Add;
        DebugMenu_Gameplay.GiveReward();
        Assert.Single(shown);
        Assert.Equal(won + 1, GeneralStats.totalChests.content);
        // The chest is drawn at random, so the test checks that it belongs to the random kinds and
        // not which one it is.
        Assert.Contains(shown[0].index, GeneralStats.gachaDataMeta!.randomChestIndex);
    }
}
