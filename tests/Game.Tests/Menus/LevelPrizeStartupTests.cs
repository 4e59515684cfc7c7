
/*
 * Exercises UISongManager.Initialize, which unlocks the prizes of the levels reached and restores
 * the chosen difficulty. Each test stores a level or a difficulty first, because Initialize works
 * from the stored values, and then checks the outcome. Expected prizes come from Progression
 * through PrizesUpTo.
 */
namespace Game.Tests.Menus;

/// <summary>The song screen's start-up: every level prize up to the player's level ends unlocked, not the first one's only.</summary>
public sealed class LevelPrizeStartupTests : GameTestBase
{
    public LevelPrizeStartupTests() => InitGame();

    /// <summary>
    /// Levels that give no prize are left out, and one prize may appear under several levels.
    /// </summary>
    static List<(int level, CollectableMeta prize)> PrizesUpTo(int _level)
    {
        var prizes = new List<(int, CollectableMeta)>();
        for (int l = 1; l <= _level; l++)
            if (Progression.GetPrizeForLevelUp(l) is { } prize) prizes.Add((l, prize));
        return prizes;
    }

    [Fact]
    public void The_prizes_of_every_level_reached_are_made_newly_unlocked_and_later_levels_stay_locked()
    {
        int level = 8;
        var reached = PrizesUpTo(level).Where(p => p.level > 1).ToList();
        var later = PrizesUpTo(20).Where(p => p.level > level).Select(p => p.prize).ToList();
        Assert.True(reached.Count >= 2, "the authored progression gives prizes on several levels up to " + level);
        // Locked beforehand, so the unlocking can only come from the start-up.
        Assert.All(reached, p => Assert.False(p.prize.IsUnlocked()));
        Progression.SetActualLevel(level);

        UISongManager.Initialize();

        Assert.All(reached, p => Assert.True(p.prize.IsNew(), "level " + p.level + "'s prize is shown as new"));
        // A prize given again at a later level is skipped here if a reached level already gave it.
        Assert.All(later.Where(p => !reached.Any(r => r.prize == p)), p => Assert.False(p.IsUnlocked()));
        // A second start-up finds them unlocked and leaves them as they are (seen ones stay seen).
        reached[0].prize.SetViewAndUnlocked();
        Assert.Equal(0, UISongManager.UnlockLevelPrizes());
        Assert.False(reached[0].prize.IsNew());
    }

    /// <summary>
    /// 0 and 2 are the ends of the range; 7 is held to 2 and -3 to 0.
    /// </summary>
    [Theory]
    [InlineData(0, Difficulties.Easy)]
    [InlineData(2, Difficulties.Hard)]
    [InlineData(7, Difficulties.Hard)]
    [InlineData(-3, Difficulties.Easy)]
    public void The_difficulty_last_chosen_is_selected_and_a_stored_value_out_of_range_is_held_to_the_three(int _stored, Difficulties _selected)
    {
        GeneralStats.userDifficultySelected!.SetValue(_stored);
        UISongManager.Initialize();
        Assert.Equal(_selected, UISongManager.actualDifficultySelectedIndex);
    }
}
