/*
 * Checks how trophies for general achievements, and the per-song stage achievements, gain progress
 * and rise in level. Most tests follow one path: Setup puts a quest in a known state, Won writes a
 * finished song into the global statics, an evaluation call reads those statics, and the quest's
 * level and progress are asserted. Storing a record with SetEndLevel is a separate step, and
 * LoadQuests then derives progress from such records. Quests, songs and statics are shared global
 * state, so the order of winning, evaluating, storing and loading decides the outcome.
 */
namespace Game.Tests.Economy;

public sealed class AchievementTests : EconomyTestBase
{
    public AchievementTests()
    {
        StartEconomy();
    }

    /// <summary>
    /// Takes the first quest of the kind from the global list and throws if there is none. The
    /// quest is the shared one, so changes made through it are seen by the next evaluation.
    /// </summary>
    static AchievementQuest Of(GeneralAchievementsQuestType _type) => QuestManager.allAchievements.First(a => a.achievementType == _type);

    static SongMeta Song(int _album, int _song) => GeneralStats.GetSong(_album, _song)!;

    /// <summary>
    /// Leaves the result, the song and the difficulty where EvaluateAchievements looks for them, so
    /// it has to run before the evaluation. It also sets gameOver to false on the object passed in,
    /// and it stores no record: a test that needs one calls SetEndLevel itself.
    /// </summary>
    static void Won(EndSongStatus _result, SongMeta? _song, Difficulties _difficulty)
    {
        _result.gameOver = false;
        GeneralStats.lastSongPlayed = _result;
        GeneralStats.songInGame = _song;
        Game.UISongManager.actualDifficultySelectedIndex = _difficulty;
    }

    /// <summary>An achievement of the authored kind, set to a level, a progress and its goals.</summary>
    static AchievementQuest Setup(GeneralAchievementsQuestType _type, bool _stackeable, int _level, int _progress, params int[] _goals)
    {
        var a = Of(_type);
        a.achievementInfo.goalPerLevel = _goals.ToList();
        a.achievementInfo.stackeable = a.stackeable = _stackeable;
        // The level is set before the goal is read at the end, because the goal depends on it:
        // with goals 5, 10, 20, 40 and level 1, the goal is 10.
        a.achievementInfo.actualDifficultyLevel!.SetValue(_level);
        a.progress!.SetValue(_progress);
        a.goal = a.achievementInfo.GetActualGoal();
        return a;
    }

    /// <summary>
    /// The goal at level 1 is 10. 8 + 5 = 13 reaches it, and the progress then falls to 0, or stays
    /// 13 when stackeable. 8 + 15 = 23 passes both 10 and 20, so one evaluation raises two levels.
    /// 8 + 1 = 9 falls short and is kept as progress in the non-stackeable case too.
    /// </summary>
    [Theory]
    // stackeable, progress before, gain, level after, progress after
    [InlineData(false, 8, 5, 2, 0)]
    [InlineData(true, 8, 5, 2, 13)]
    [InlineData(true, 8, 15, 3, 23)]
    [InlineData(false, 8, 1, 1, 9)]
    public void Trophies_rise_when_the_goal_is_reached(bool _stackeable, int _before, int _gain, int _level, int _after)
    {
        var a = Setup(GeneralAchievementsQuestType.HitBoss, _stackeable, 1, _before, 5, 10, 20, 40);
        // Boss hits need no song, so the song is null here, and an evaluation of All has to get
        // through with it.
        Won(new EndSongStatus { bossHits = _gain }, null, Difficulties.Normal);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        Assert.Equal((_level, _after), (a.level, a.Progress));
    }

    [Fact]
    public void Trophy_levels_stop_at_four_and_a_reached_last_goal_stays_reached()
    {
        // Six goals are given on purpose: 50 ghosts would also meet the fifth and the sixth, so it
        // is the limit of four that stops the level and not the end of the list.
        var a = Setup(GeneralAchievementsQuestType.HitGhosts, true, 3, 0, 1, 2, 3, 4, 5, 6);
        Won(new EndSongStatus { ghosts = 50 }, null, Difficulties.Easy);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.HitGhosts, 0, -1);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.HitGhosts, 0, -1);
        Assert.Equal(4, a.level);
        // The limit holds for a direct level-up as well, not just for one that comes from an
        // evaluation.
        a.achievementInfo.LevelUpDifficulty();
        Assert.Equal(4, a.level);

        Own(Character(0));
        Own(Character(1));
        // Level 4 lies past the last index of the four goals, and the last one, 2, still applies:
        // two owned characters reach it.
        var characters = Setup(GeneralAchievementsQuestType.GetCharacters, false, 4, 0, 1, 2, 3, 2);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.GetCharacters, 0, -1);
        Assert.Equal((4, 2, true), (characters.level, characters.Progress, characters.IsDone()));
        // Locking one leaves a single owned character, below the goal of 2, yet the quest has to
        // stay done.
        Lock(Character(1));
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.GetCharacters, 0, -1);
        Assert.True(characters.IsDone());
    }

    /// <summary>
    /// Three wins, one count. The first has no stored record on Hard, the second finds the one
    /// stored in between, and the third is on Normal, which the Hard achievement ignores.
    /// </summary>
    [Fact]
    public void A_song_counts_for_its_difficulty_only_the_first_time_it_is_won_there()
    {
        var hard = Setup(GeneralAchievementsQuestType.CompleteSongInHard, true, 0, 0, 5, 10, 15, 20);
        var song = Song(1, 0);
        var result = new EndSongStatus { score = 1000, rank = ScoreRank.S };
        Won(result, song, Difficulties.Hard);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        // The record is stored only after the evaluation. Stored earlier, it would make the first
        // win look like a repeat and the progress would stay 0.
        song.SetEndLevel(result, Difficulties.Hard);
        Won(result, song, Difficulties.Hard);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        Won(result, song, Difficulties.Normal);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        Assert.Equal(1, hard.Progress);
    }

    /// <summary>
    /// A better rank does not count for a lower one: SSS moves neither the A nor the S achievement.
    /// </summary>
    [Theory]
    [InlineData(ScoreRank.A, 1, 0)]
    [InlineData(ScoreRank.S, 0, 1)]
    [InlineData(ScoreRank.SSS, 0, 0)]
    public void Rank_achievements_count_their_exact_rank(ScoreRank _rank, int _a, int _s)
    {
        var a = Setup(GeneralAchievementsQuestType.GetARank, true, 0, 0, 5, 10, 15, 20);
        var s = Setup(GeneralAchievementsQuestType.GetSRank, true, 0, 0, 5, 10, 15, 20);
        Won(new EndSongStatus { rank = _rank }, Song(1, 1), Difficulties.Normal);
        // The kind is passed as -1 here, and that one call reaches both the A and the S
        // achievement.
        QuestManager.EvaluateAchievements(-1, 0, -1);
        Assert.Equal((_a, _s), (a.Progress, s.Progress));
        // The same result is turned into a lost game and evaluated again. Progress is stackeable,
        // so a lost run that counted would show as 2 instead of 1.
        GeneralStats.lastSongPlayed!.gameOver = true;
        QuestManager.EvaluateAchievements(-1, 0, -1);
        Assert.Equal((_a, _s), (a.Progress, s.Progress));
    }

    [Fact]
    public void The_record_achievements_follow_the_stored_records_at_each_load()
    {
        // No evaluation runs in this test, so the expected numbers can only come from the stored
        // records: three Easy songs with rank A, one of them a full combo, and one Hard song with
        // rank SS.
        foreach (int i in new[] { 0, 1, 2 })
            Song(1, i).SetEndLevel(new EndSongStatus { score = 500, rank = ScoreRank.A, fullCombo = i == 0 }, Difficulties.Easy);
        Song(2, 0).SetEndLevel(new EndSongStatus { score = 500, rank = ScoreRank.SS }, Difficulties.Hard);
        QuestManager.LoadQuests();
        Assert.Equal(3, Of(GeneralAchievementsQuestType.CompleteSongInEasy).Progress);
        Assert.Equal(1, Of(GeneralAchievementsQuestType.CompleteSongInHard).Progress);
        Assert.Equal(3, Of(GeneralAchievementsQuestType.GetARank).Progress);
        Assert.Equal(1, Of(GeneralAchievementsQuestType.GetSSRank).Progress);
        Assert.Equal(1, Of(GeneralAchievementsQuestType.GetFullCombo).Progress);
        // Authored goals: 3 songs on Easy is the first trophy, and the total carries on.
        Assert.Equal(1, Of(GeneralAchievementsQuestType.CompleteSongInEasy).level);
        // A second load over the same records must neither add the three songs again nor raise
        // another level.
        QuestManager.LoadQuests();
        Assert.Equal((1, 3), (Of(GeneralAchievementsQuestType.CompleteSongInEasy).level, Of(GeneralAchievementsQuestType.CompleteSongInEasy).Progress));
    }

    [Fact]
    public void Level_kinds_read_the_songs_level_against_the_trophys_song_level()
    {
        var x = Setup(GeneralAchievementsQuestType.CompleteSongLevelX, false, 0, 0, 1, 2, 3, 4);
        // Each entry is the song level asked for at the trophy level of the same index: 4 for the
        // first trophy, 6 for the second.
        x.achievementInfo.extraGoalInfo = new List<int> { 4, 6, 8, 10 };
        Won(new EndSongStatus(), Song(1, 0), Difficulties.Easy);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.CompleteSongLevelX, 0, -1);
        // The song's Easy level is below 4, so the win does not count. The same song on Normal
        // reaches 4 and meets the first goal of one win.
        Assert.Equal(0, x.level);
        Won(new EndSongStatus(), Song(1, 0), Difficulties.Normal);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.CompleteSongLevelX, 0, -1);
        Assert.Equal(1, x.level);
        // After the level-up the description has to name the second song level. No goal in 1, 2,
        // 3, 4 is a 6, so the digit cannot come from a win count.
        Assert.Contains("6", x.GetDescription(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds a song by its clip name in the albums after the first entry of the list, and throws if
    /// no song has that name.
    /// </summary>
    static SongMeta Named(string _clip) => GeneralStats.albumList!.allMetas.Skip(1).OfType<AlbumMeta>().SelectMany(a => a.songs).First(s => s.clipName == _clip);

    [Fact]
    public void A_first_win_on_a_level_4_song_earns_the_first_level_trophy_and_the_next_one_starts_from_nothing()
    {
        // The authored level achievement: one win at level 2 or more, then three at level 4 or more.
        var levelX = Of(GeneralAchievementsQuestType.CompleteSongLevelX);
        var lazy = Named("lazy_sunday");
        Assert.Equal(4, lazy.GetDifficultyLevel(Difficulties.Normal));
        var result = new EndSongStatus { score = 900, rank = ScoreRank.B, maxCombo = 20 };
        Won(result, lazy, Difficulties.Normal);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        lazy.SetEndLevel(result, Difficulties.Normal);
        // The load comes after the win was both evaluated and stored. Progress is 0 at this point,
        // so the record is looked at again, and it must not count a second time towards the new
        // trophy.
        QuestManager.LoadQuests();
        // "Win a song of level 4 or higher" 0/3 is right beside "Win 3 songs on Normal" 1/3: this win was the
        // first trophy's, and the second trophy counts wins from then on.
        Assert.Equal((1, 0, 3), (levelX.level, levelX.Progress, levelX.goal));
        Assert.Contains("4", levelX.GetDescription(), StringComparison.Ordinal);
        Assert.Equal((1, 3), (Of(GeneralAchievementsQuestType.CompleteSongInNormal).Progress, Of(GeneralAchievementsQuestType.CompleteSongInNormal).goal));

        // This song is level 4 on Normal too, so it is the first win that counts for the second
        // trophy, 1 of 3.
        Won(result, Named("neon_rain"), Difficulties.Normal);
        QuestManager.EvaluateAchievements(GeneralAchievementsQuestType.All, 0, -1);
        Assert.Equal((1, 1), (levelX.level, levelX.Progress));
    }

    [Fact]
    public void The_single_song_achievements_follow_the_stored_records_while_their_progress_is_0()
    {
        var lazy = Named("lazy_sunday");
        // Stores a record without evaluating it, so the trophies can move only when LoadQuests
        // reads the records.
        void Store(SongMeta _song, Difficulties _difficulty, int _combo, bool _fullCombo) =>
            _song.SetEndLevel(new EndSongStatus { score = 500, rank = ScoreRank.A, maxCombo = _combo, fullCombo = _fullCombo }, _difficulty);
        // Song levels 1, 4, 4, 4 and 7; full combos at levels 1 and 7; best combos 30, 80 and 120 (the others 0).
        Store(lazy, Difficulties.Easy, 30, true);
        Store(lazy, Difficulties.Normal, 80, false);
        Store(Named("neon_rain"), Difficulties.Normal, 120, false);
        Store(Named("paper_lanterns"), Difficulties.Normal, 0, false);
        Store(lazy, Difficulties.Hard, 0, true);
        QuestManager.LoadQuests();
        var levelX = Of(GeneralAchievementsQuestType.CompleteSongLevelX);
        var fullCombo = Of(GeneralAchievementsQuestType.GetFullComboInLevelX);
        var combo = Of(GeneralAchievementsQuestType.GetComboInASong);
        // Replayed lowest first as won songs: level 4 is the first trophy's, 4, 4 and 7 the second's; the full
        // combo at 7 is the first full-combo trophy's; 30 + 80 pass 50, then 120 reaches 100.
        Assert.Equal((2, 0), (levelX.level, levelX.Progress));
        Assert.Equal((1, 0), (fullCombo.level, fullCombo.Progress));
        Assert.Equal((2, 0), (combo.level, combo.Progress));

        // Progress of its own, or a level above what the records show, is never brought back to them.
        levelX.progress!.SetValue(1);
        // The records alone give level 1 for full combos, so a level of 3 shows whether a load
        // would lower it.
        fullCombo.achievementInfo.actualDifficultyLevel!.SetValue(3);
        QuestManager.LoadQuests();
        Assert.Equal((2, 1), (levelX.level, levelX.Progress));
        Assert.Equal((3, 0), (Of(GeneralAchievementsQuestType.GetFullComboInLevelX).level, Of(GeneralAchievementsQuestType.GetFullComboInLevelX).Progress));
    }

    [Fact]
    public void Stage_achievements_clear_per_difficulty_and_the_final_screen_marks_them_shown()
    {
        var song = Song(1, 0);
        Assert.Equal((1, 2, 3), (song.GetAchievementByDifficulty(Difficulties.Easy).Count, song.GetAchievementByDifficulty(Difficulties.Normal).Count,
            song.GetAchievementByDifficulty(Difficulties.Hard).Count));
        var result = new EndSongStatus { rank = ScoreRank.SSS, maxCombo = 80, numberOfFevers = 1, fullCombo = true };
        Won(result, song, Difficulties.Normal);
        QuestManager.EvaluateStageAchievements(song, Difficulties.Normal);

        // The list holds indexes into stageAchievementsQuests, not the achievements themselves,
        // which is why the lines below look them up. Of the two on Normal, just the combo one is
        // met by this result.
        var cleared = QuestManager.GetNewClearedStageAchievements(song, Difficulties.Normal);
        Assert.Equal(new[] { StageAchievementsQuestType.Combo }, cleared.Select(i => song.stageAchievementsQuests[i].achievementType));
        Assert.Equal(0, song.GetNumberAchievementsUnlocked(Difficulties.Easy));
        Assert.Equal(0, song.GetNumberAchievementsUnlocked(Difficulties.Hard));
        // Shown and cleared are separate states: marking empties the list of new ones, while the
        // achievement stays cleared.
        QuestManager.MarkStageAchievementsShown(song, Difficulties.Normal);
        Assert.Empty(QuestManager.GetNewClearedStageAchievements(song, Difficulties.Normal));
        Assert.True(song.stageAchievementsQuests[cleared[0]].IsCleared());

        // A cleared one never goes back, even after a weaker result.
        Won(new EndSongStatus { maxCombo = 2 }, song, Difficulties.Normal);
        QuestManager.EvaluateStageAchievements(song, Difficulties.Normal);
        Assert.Equal(1, song.GetNumberAchievementsUnlocked(Difficulties.Normal));

        Won(result, song, Difficulties.Hard);
        QuestManager.EvaluateStageAchievements(song, Difficulties.Hard);
        Assert.Equal(2, song.GetNumberAchievementsUnlocked(Difficulties.Hard));
        // After the restart the song is fetched again instead of reusing the old variable, so the
        // count of 2 has to come from saved data.
        Restart();
        StartEconomy();
        Assert.Equal(2, Song(1, 0).GetNumberAchievementsUnlocked(Difficulties.Hard));
    }

    /// <summary>
    /// The goal is a number that the text turns into words: for Rank, 4 reads as S and 6 as SSS.
    /// The SSS text leaves out "or better", since no rank lies above it.
    /// </summary>
    [Theory]
    [InlineData(StageAchievementsQuestType.Rank, 6, "Get rank SSS")]
    [InlineData(StageAchievementsQuestType.Rank, 4, "Get rank S or better")]
    [InlineData(StageAchievementsQuestType.Combo, 50, "Reach a 50 combo")]
    public void A_stage_achievement_describes_its_goal(StageAchievementsQuestType _type, int _goal, string _text) =>
        Assert.Equal(_text, new StageAchievement { achievementType = _type, goal = _goal }.description);
}
