/*
 * Covers the daily missions: how three are drawn, when they renew, how results advance them and
 * how a claim pays. Each test starts the economy on the base's movable clock, sets the time or a
 * mission's progress directly, then calls QuestManager and reads its active quests. Tests that
 * need known kinds first swap the authored pool for a small one through PoolWithKinds, which also
 * forces a draw. Renewal follows local midnight in the Madrid zone, so the days with a clock
 * change have tests of their own. Restart followed by StartEconomy shows what is kept in the
 * store.
 */
namespace Game.Tests.Economy;

public sealed class MissionTests : EconomyTestBase
{
    public MissionTests()
    {
        StartEconomy();
    }

    /// <summary>
    /// Builds a new array at each read, but over the live quests, so setting progress through it
    /// changes the manager's state. Read it again after a renewal instead of keeping an old array.
    /// </summary>
    static DailyQuest[] Missions => QuestManager.activeQuests.Select(q => q!).ToArray();

    /// <summary>
    /// Throws when no active mission has this kind, so call it only after a pool that is sure to
    /// contain it.
    /// </summary>
    static DailyQuest Of(QuestType _type) => Missions.First(q => q.questType == _type);

    /// <summary>A pool of one mission per kind, so each test can reach every kind.</summary>
    static void PoolWithKinds(params QuestType[] _kinds)
    {
        // The pool is emptied and refilled in place, since the manager draws from this same list.
        // Each id equals its index, which lets a mission's id find its definition again. Goals and
        // rewards run by level: level 0 asks 5 for 10 coins, level 1 asks 8 for 20, level 2 asks
        // 12 for 30.
        var pool = GeneralStats.questMeta!.dailyQuests;
        pool.Clear();
        for (int i = 0; i < _kinds.Length; i++)
        {
            var q = new QuestInfo { questType = _kinds[i], id = i, goalPerLevel = { 5, 8, 12 }, scReward = { 10, 20, 30 }, descriptionIndex = i };
            q.Initialize("daily");
            pool.Add(q);
        }
        // The draw is forced, because within the same day the missions drawn from the previous
        // pool would otherwise stay.
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);
    }

    [Fact]
    public void A_first_start_draws_three_missions_of_three_kinds_and_starts_the_day_at_local_midnight()
    {
        // The clock starts at 09:00, yet the stored start is that day's midnight and not the
        // moment of the draw.
        Assert.Equal(Local(2026, 6, 10, 0), QuestManager.startTime!.content);
        Assert.All(Missions, q => Assert.InRange(q.id!.content, 0, GeneralStats.questMeta!.dailyQuests.Count - 1));
        Assert.Equal(3, Missions.Select(q => q.questType).Distinct().Count());
        Assert.All(Missions, q => Assert.Equal((0, false), (q.Progress, q.IsClaimed())));
        // With exactly three kinds in the pool each draw has to use all of them. Twenty random
        // draws make a repeated kind very likely to show, and sorting removes the random slot
        // order.
        for (int day = 0; day < 20; day++)
        {
            PoolWithKinds(QuestType.LevelWin, QuestType.Perfect, QuestType.Fever);
            Assert.Equal(new[] { QuestType.LevelWin, QuestType.Perfect, QuestType.Fever }, Missions.Select(q => q.questType).Order());
        }
    }

    [Fact]
    public void The_missions_renew_at_local_midnight_or_after_more_than_a_day_and_not_before()
    {
        // The progress serves as a marker: it stays at 3 while the missions are kept and drops to
        // 0 when they renew.
        Missions[0].progress!.SetValue(3);
        SetNow(Local(2026, 6, 10, 23, 59, 30));
        Assert.Equal(30, QuestManager.GetMissionTimeLeft());
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal(3, Missions[0].Progress);

        SetNow(Local(2026, 6, 11, 0, 0, 5));
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal(0, Missions[0].Progress);
        Assert.Equal(Local(2026, 6, 11, 0), QuestManager.startTime!.content);
        // Five seconds into the day leaves 86400 - 5 = 86395.
        Assert.Equal(86395, QuestManager.GetMissionTimeLeft());

        // A stored start from a zone ahead of this one: more than a day ago renews even before midnight here.
        QuestManager.startTime.SetValue(now - 86401);
        Missions[1].progress!.SetValue(2);
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal(0, Missions[1].Progress);
    }

    [Fact]
    public void On_the_25_hour_day_the_missions_renew_once_and_count_down_to_the_next_midnight()
    {
        // Europe/Madrid: clocks go back at 03:00 on 2026-10-25.
        SetNow(Local(2026, 10, 25, 0, 0, 5));
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal(Local(2026, 10, 25, 0), QuestManager.startTime!.content);
        var ids = Missions.Select(q => q.id!.content).ToArray();
        Missions[0].progress!.SetValue(3);
        SetNow(Local(2026, 10, 25, 23, 30));
        // From midnight to 23:30 on this day is 24.5 hours, or 88200 seconds. The elapsed time
        // alone passes the more-than-a-day limit, so the renewal must also see that the local date
        // is unchanged.
        Assert.True(now - QuestManager.startTime.content > 86400);
        Assert.Equal(1800, QuestManager.GetMissionTimeLeft());
        // Checks at 23:30, 23:31 and 23:32, since a renewal in the extra hour could otherwise
        // happen again at each check.
        for (int check = 0; check < 3; check++)
        {
            QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
            Advance(60);
        }
        Assert.Equal(3, Missions[0].Progress);
        // A restart in that hour keeps the day's missions too.
        QuestManager.ResetForTests();
        // Reads the missions back from the store while the elapsed time is still over 86400
        // seconds, so loading must apply the same date rule.
        QuestManager.Initialize();
        Assert.Equal(ids, Missions.Select(q => q.id!.content));
        Assert.Equal(3, Missions[0].Progress);

        SetNow(Local(2026, 10, 26, 0, 0, 1));
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal((Local(2026, 10, 26, 0), 0), (QuestManager.startTime!.content, Missions[0].Progress));
    }

    [Fact]
    public void On_the_23_hour_day_the_countdown_reaches_zero_at_the_next_midnight()
    {
        // Europe/Madrid: clocks go forward at 02:00 on 2026-03-29 (the test's clock starts later in the year).
        SetNow(Local(2026, 3, 29, 0, 0, 5));
        // Forced because the clock has just moved back from June to March, behind the stored
        // start.
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(true);
        // The day has 23 hours, so five seconds in leaves 82800 - 5 = 82795.
        Assert.Equal(23 * 3600 - 5, QuestManager.GetMissionTimeLeft());
        SetNow(Local(2026, 3, 29, 23, 59, 30));
        Assert.Equal(30, QuestManager.GetMissionTimeLeft());
        Missions[0].progress!.SetValue(2);
        SetNow(Local(2026, 3, 30, 0, 0, 1));
        QuestManager.SetNewStartTimeAndCheckIfMustUpdateQuests(false);
        Assert.Equal(0, Missions[0].Progress);
    }

    [Fact]
    public void A_mission_already_done_and_not_claimed_raises_the_badge_at_the_next_evaluation()
    {
        PoolWithKinds(QuestType.Perfect, QuestType.GetChests, QuestType.LevelWin);
        Of(QuestType.Perfect).progress!.SetValue(5);
        QuestManager.shakeQuest = false;
        GeneralStats.lastSongPlayed = new EndSongStatus { perfectNotes = 2 };
        // The mission already stands at its goal of 5, so the two new notes add nothing and it is
        // not listed as newly done. The badge still rises because its prize is waiting.
        var done = QuestManager.EvaluateQuests(QuestType.Perfect, 0);
        Assert.True(QuestManager.shakeQuest);
        Assert.Empty(done);
        Assert.Equal(5, Of(QuestType.Perfect).Progress);

        Assert.True(QuestManager.ClaimQuest(Missions.ToList().IndexOf(Of(QuestType.Perfect))));
        // Once the prize is claimed nothing waits any more, and the next evaluation lowers the
        // badge.
        QuestManager.EvaluateQuests(QuestType.Perfect, 0);
        Assert.False(QuestManager.shakeQuest);
    }

    [Fact]
    public void Results_advance_their_kinds_up_to_the_goal_and_chest_events_only_the_chest_missions()
    {
        PoolWithKinds(QuestType.Perfect, QuestType.GetChests, QuestType.LevelWin);
        GeneralStats.lastSongPlayed = new EndSongStatus { perfectNotes = 3 };
        Of(QuestType.Perfect).progress!.SetValue(4);
        var done = QuestManager.EvaluateQuests(QuestType.All, 0);
        // 4 + 3 perfect notes would make 7, but progress stops at the goal of 5. The song result
        // leaves the chest mission at 0.
        Assert.Equal((5, 0, 1), (Of(QuestType.Perfect).Progress, Of(QuestType.GetChests).Progress, Of(QuestType.LevelWin).Progress));
        Assert.Equal(new[] { Of(QuestType.Perfect) }, done);
        Assert.True(QuestManager.shakeQuest);

        // Only the matching chest kind counts: GetChests goes from 0 to 1, and the OpenChests
        // event moves none of the three.
        QuestManager.EvaluateChestQuest(1, QuestType.GetChests);
        QuestManager.EvaluateChestQuest(1, QuestType.OpenChests);
        Assert.Equal((5, 1, 1), (Of(QuestType.Perfect).Progress, Of(QuestType.GetChests).Progress, Of(QuestType.LevelWin).Progress));

        // Without a last song, or after a game over, an evaluation advances nothing, so LevelWin
        // stays at 1.
        GeneralStats.lastSongPlayed = null;
        QuestManager.EvaluateQuests(QuestType.All, 0);
        Assert.Equal(1, Of(QuestType.LevelWin).Progress);
        GeneralStats.lastSongPlayed = new EndSongStatus { gameOver = true, perfectNotes = 9 };
        QuestManager.EvaluateQuests(-1, 0);
        Assert.Equal(1, Of(QuestType.LevelWin).Progress);
    }

    [Fact]
    public void The_song_screen_reads_the_active_missions_in_order_with_their_progress_and_state()
    {
        Assert.Same(PlayMissions.instance, Play.Gameplay.missions);
        PoolWithKinds(QuestType.Perfect, QuestType.GetChests, QuestType.LevelWin);
        GeneralStats.lastSongPlayed = new EndSongStatus { perfectNotes = 9 };
        QuestManager.EvaluateQuests(QuestType.All, 0);
        var rows = Enumerable.Range(0, PlayMissions.instance.Count).Select(PlayMissions.instance.Row).ToArray();
        // The rows follow the order of the active quests, and their progress is compared as capped
        // at the goal.
        Assert.Equal(Missions.Select(q => (q.GetDescription(), Math.Min(q.Progress, q.goal), q.goal, q.IsDone())),
            rows.Select(r => (r.description, r.progress, r.goal, r.done)));
        var perfect = rows[Array.IndexOf(Missions, Of(QuestType.Perfect))];
        Assert.Equal((5, 5, true), (perfect.progress, perfect.goal, perfect.done));

        // An empty place (a pool that ran short) is never offered as an unfinished mission.
        QuestManager.activeQuests[2] = null;
        Assert.True(PlayMissions.instance.Row(2).done);
    }

    [Fact]
    public void A_done_mission_is_claimed_once_for_its_coins_and_asks_more_at_its_next_draw()
    {
        PoolWithKinds(QuestType.LevelWin, QuestType.Perfect, QuestType.Fever);
        var mission = Of(QuestType.Fever);
        var definition = mission.Definition!;
        // A claim below the goal is refused; after the goal is reached the first claim succeeds
        // and the second is refused, so the coins rise by 10 only once.
        Assert.False(QuestManager.ClaimQuest(Array.IndexOf(Missions, mission)));
        mission.progress!.SetValue(mission.goal);
        int coins = GeneralStats.monedas!.content;
        int slot = Array.IndexOf(Missions, mission);
        Assert.True(QuestManager.ClaimQuest(slot));
        Assert.False(QuestManager.ClaimQuest(slot));
        Assert.Equal(coins + 10, GeneralStats.monedas.content);
        // The claimed mission keeps its goal of 5 and prize of 10. Only the definition's next
        // level has moved, to 1.
        Assert.Equal((5, 10), (Missions[slot].goal, Missions[slot].prize!.content));
        Assert.Equal(1, definition.nextDifficultyLevel!.content);

        // The pool now holds newly built definitions with the same ids, yet the draw gives 8 and
        // 20, so the level came from the store and not from the earlier object.
        PoolWithKinds(QuestType.LevelWin, QuestType.Perfect, QuestType.Fever);
        var again = Of(QuestType.Fever);
        Assert.Equal((8, 20, false), (again.goal, again.prize!.content, again.IsClaimed()));

        // At the last level a claim leaves the level there.
        var last = GeneralStats.questMeta!.dailyQuests[again.id!.content];
        // Levels index the three goals, so 2 is the highest valid one and a further step would
        // read past the lists.
        last.nextDifficultyLevel!.SetValue(2);
        last.LevelUpDifficulty();
        Assert.Equal(2, last.nextDifficultyLevel.content);
    }

    [Fact]
    public void A_stored_mission_outside_the_pool_is_drawn_anew_and_a_pool_short_of_kinds_is_refused()
    {
        // An id of 99 has no definition in the pool. Loading logs it and draws a replacement,
        // still keeping the three kinds distinct.
        Missions[1].id!.SetValue(99);
        QuestManager.LoadQuests();
        Assert.InRange(Missions[1].id!.content, 0, GeneralStats.questMeta!.dailyQuests.Count - 1);
        Assert.Equal(3, Missions.Select(q => q.questType).Distinct().Count());
        Assert.Contains(Errors, e => e.Contains("definition 99", StringComparison.Ordinal));

        PoolWithKinds(QuestType.LevelWin, QuestType.LevelWin, QuestType.Perfect);
        // Two kinds cannot fill three places. The place left over gets a negative id, and a claim
        // on it is refused.
        Assert.Equal(1, Missions.Count(q => q.id!.content < 0));
        Assert.Contains(Errors, e => e.StartsWith("QUESTS: the mission pool has no definition", StringComparison.Ordinal));
        Assert.False(QuestManager.ClaimQuest(Array.FindIndex(Missions, q => q.id!.content < 0)));
    }

    [Fact]
    public void The_missions_and_their_levels_survive_a_restart()
    {
        Missions[2].progress!.SetValue(2);
        var ids = Missions.Select(q => q.id!.content).ToArray();
        Restart();
        // One hour on is 10:00 of the same day, so the kept missions are not mistaken for a
        // renewal.
        Advance(3600);
        StartEconomy();
        Assert.Equal(ids, Missions.Select(q => q.id!.content));
        Assert.Equal(2, Missions[2].Progress);
    }

    [Fact]
    public void Three_missions_are_kept_even_with_fewer_chest_slots()
    {
        Restart();
        // Changed between Restart and StartEconomy so that the managers come up with two slots.
        // The mission count must not follow the slot count, and the third mission's progress must
        // also be stored and read back.
        Engine.Resources.Load<GachaConfig>(GeneralStats.gachaPath)!.numberOfSlots = 2;
        StartEconomy();
        Assert.Equal(2, SlotManager.slotCount);
        Assert.Equal(3, Missions.Select(q => q.id!.content).Where(id => id >= 0).Distinct().Count());
        Missions[2].progress!.SetValue(1);
        Restart();
        StartEconomy();
        Assert.Equal(1, Missions[2].Progress);
    }
}
