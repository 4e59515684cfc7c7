/*
 * Checks how experience gains turn into levels, and the lookups for rank rewards, level prizes and
 * card upgrade costs. Progression is static, so InitGame in the constructor gives each test a
 * started game, and At then places the player where a case begins. The gain tests compare the
 * forecasts, GetLevelsUp and IsGoingToLevelUp, with what AddExperience really does; the forecast
 * has to be asked for first, since adding changes the state it reads. Most expected table values
 * are read from the loaded progressionData, but some needs and the maximum level are literal
 * numbers tied to its content.
 */
namespace Game.Tests;

public sealed class ProgressionTests : GameTestBase
{
    public ProgressionTests() => InitGame();

    /// <summary>
    /// The three values are set independently and nothing here reconciles them, so pass a total
    /// that fits the level when the test depends on it.
    /// </summary>
    static void At(int level, int levelExperience, int total)
    {
        Progression.SetActualLevel(level);
        Progression.SetActualLevelExperience(levelExperience);
        Progression.totalExperience!.SetValue(total);
    }

    [Fact]
    public void A_new_player_with_a_need_of_0_reaches_level_2_at_once()
    {
        Assert.Equal(1, Progression.GetLevelsUp(0));
        Progression.AddExperience(0);
        Assert.Equal(2, Progression.GetActualLevel());
        Assert.Equal(0, Progression.GetActualExperience());
    }

    [Theory]
    [InlineData(89, false, 0, 5, 119)]
    [InlineData(90, false, 1, 6, 0)]
    [InlineData(91, true, 1, 6, 1)]
    public void The_prediction_says_no_at_the_exact_need_where_the_gain_still_levels_up(int gain, bool predicted, int levels, int level, int remainder)
    {
        // Level 5 needs 120, so with 30 already gained the exact need is 90: a gain of 89 stops at
        // 119, 90 reaches level 6 with 0, and 91 carries 1 over.
        At(5, 30, Progression.GetTotalExperienceToLevelUp(4) + 30);
        Assert.Equal(120, Progression.ExperienceNeededToUpgradeActualLevel());
        Assert.Equal(predicted, Progression.IsGoingToLevelUp(gain));
        Assert.Equal(levels, Progression.GetLevelsUp(gain));
        Progression.AddExperience(gain);
        Assert.Equal((level, remainder), (Progression.GetActualLevel(), Progression.GetActualExperience()));
    }

    [Fact]
    public void A_gain_covering_several_needs_raises_several_levels_and_keeps_the_remainder()
    {
        At(2, 50, 50);
        // Levels 2, 3 and 4 need 100, 100 and 110: 50 + 265 leaves 5 at level 5.
        Assert.Equal(3, Progression.GetLevelsUp(265));
        Progression.AddExperience(265);
        Assert.Equal(5, Progression.GetActualLevel());
        Assert.Equal(5, Progression.GetActualExperience());
        Assert.Equal(315, Progression.GetTotalExperience());
    }

    [Fact]
    public void Reaching_the_maximum_level_keeps_the_total_and_stops_there()
    {
        int max = Progression.GetPlayerMaxLevel();
        Assert.Equal(51, max);
        int need = Progression.GetNeededExperienceToLevelUp(max - 1);
        // A gain of 25 passes this need by 15. The surplus counts in the total, 40000 + 25, while
        // the level's own experience ends at 0.
        At(max - 1, need - 10, 40000);
        Progression.AddExperience(25);
        Assert.True(Progression.IsPlayerLevelMax());
        Assert.Equal(max, Progression.GetActualLevel());
        Assert.Equal(0, Progression.GetActualExperience());
        Assert.Equal(40025, Progression.GetTotalExperience());
        Assert.Equal(int.MaxValue, Progression.ExperienceNeededToUpgradeActualLevel());

        Progression.AddExperience(5000);
        Assert.Equal(max, Progression.GetActualLevel());
        Assert.False(Progression.IsGoingToLevelUp(5000));
        Assert.Equal(0, Progression.GetLevelsUp(5000));
        Assert.Null(Progression.GetPrizeForLevelUp(max));
    }

    [Fact]
    public void Experience_by_rank_reads_the_row_by_position_and_F_always_gives_5()
    {
        var row = Progression.progressionData!.serializedExperienceDistributionByRank.First(r => r.difficulty == 3);
        // S is read from index 4 of the row, so reordering the row's entries changes what the rank
        // pays.
        Assert.Equal(row.rankAndExperience[4].experience, Progression.GetExperienceByRank(3, ScoreRank.S));
        Assert.Equal(5, Progression.GetExperienceByRank(3, ScoreRank.F));
        Assert.Equal(5, Progression.GetExperienceByRank(999, ScoreRank.F));
        Assert.Equal(0, Progression.GetExperienceByRank(999, ScoreRank.A));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void Level_prizes_map_both_ways()
    {
        var song = (SongMeta)Progression.progressionData!.prizesToGive.First(p => p is SongMeta)!;
        int level = Progression.GetLevelToUnlockThisSong(song);
        Assert.Same(song, Progression.GetPrizeForLevelUp(level));
        var initial = GeneralStats.idAlbums[1].songs.First(s => s.initialUnlocked);
        // A song unlocked from the start is no level's prize, which the lookup reports as -1.
        Assert.Equal(-1, Progression.GetLevelToUnlockThisSong(initial));
    }

    [Fact]
    public void Card_costs_read_the_row_of_the_current_level()
    {
        var rows = Progression.progressionData!.serializedData.First(f => f.duplicateType == DuplicateTypes.Pet)
            .progressionTables.First(t => t.rarity == Rarities.Epic).progressionLevelRows;
        Assert.Equal(rows.Length, Progression.GetMaxLevel(DuplicateTypes.Pet, Rarities.Epic));
        // Costs at level 2 sit at index 2, whereas the skill value of level 2 uses index 1 and
        // moves from 10 toward 20 by that row's percentage.
        Assert.Equal(rows[2].fragmentsToUpgrade, Progression.GetNeededFragmentsToUpgrade(2, DuplicateTypes.Pet, Rarities.Epic));
        Assert.Equal(rows[2].softCoinCost, Progression.GetCoinsNeededToUpgrade(2, DuplicateTypes.Pet, Rarities.Epic));
        Assert.Equal(rows[2].hardCoinCost, Progression.GetHardCoinsNeededToUpgrade(2, DuplicateTypes.Pet, Rarities.Epic));
        Assert.Equal(10f + 10f * rows[1].skillEffectPercentage / 100f, Progression.GetSkillValue(2, DuplicateTypes.Pet, Rarities.Epic, 10f, 20f));
        // No family: logged, and a cost that no balance can meet.
        Assert.Equal(int.MaxValue, Progression.GetCoinsNeededToUpgrade(2, DuplicateTypes.None, Rarities.Epic));
    }
}
