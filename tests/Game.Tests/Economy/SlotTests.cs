/*
 * Checks the life of a chest slot: storing, timing, pricing, opening, the tutorial chests and the
 * speed-up video. Most tests store a chest through Store, move the clock with Advance or SetNow,
 * then compare what SlotManager reports with hand-worked numbers. State lives in static managers,
 * so every test begins with the StartEconomy call in the constructor. A test that moves the clock
 * and then reads activeTimers or activeSpeedUpButton must first let UpdateSlotInfo or StartEconomy
 * run.
 */
using Kestal;

namespace Game.Tests.Economy;

public sealed class SlotTests : EconomyTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this start-up runs before
    /// every case.
    /// </summary>
    public SlotTests()
    {
        StartEconomy();
    }

    /// <summary>
    /// Stores straight into the first free slot with a chosen length, skipping RewardManager and
    /// its default times. GetFreeSlot gives -1 when all three slots are taken, so callers must
    /// leave one free.
    /// </summary>
    static int Store(int _kind, long _seconds, bool _tutorial = false, int _row = -1)
    {
        int slot = SlotManager.GetFreeSlot();
        SlotManager.StoreChest(_kind, _seconds, slot, _tutorial, _row);
        return slot;
    }

    [Fact]
    public void The_first_free_slot_is_taken_and_a_chest_won_with_every_slot_full_is_not_stored()
    {
        Assert.Equal(3, SlotManager.slotCount);
        Assert.Equal(0, Store(0, 100));
        Assert.Equal(1, SlotManager.GetFreeSlot());
        // AddChest answers with the slot it used, or -1 when none is free. Without a length it
        // takes the kind's own time, which for kind 1 is eight hours (28800 s); the overload below
        // passes 60 s instead.
        Assert.Equal(1, RewardManager.AddChest(1, false, -1));
        Assert.Equal(8 * 3600, SlotManager.GetTimeToOpen(1));
        Assert.Equal(2, RewardManager.AddChest(2, 60L, false, -1));
        Assert.Equal(-1, SlotManager.GetFreeSlot());

        // ToList takes the values now. A lazy query would be read again after the two refused
        // chests, and the comparison would then prove nothing.
        var before = Enumerable.Range(0, 3).Select(s => (SlotManager.chestIndex[s]!.content, SlotManager.GetStartTime(s), SlotManager.GetTimeToOpen(s))).ToList();
        var (kind, stored, _) = RewardManager.AddRandomChest(-1);
        Assert.False(stored);
        Assert.Equal(-1, RewardManager.AddChest(0, 10L, false, -1));
        Assert.Equal(before, Enumerable.Range(0, 3).Select(s => (SlotManager.chestIndex[s]!.content, SlotManager.GetStartTime(s), SlotManager.GetTimeToOpen(s))));
        // The won chest still counts for the draw's history; it is the end-of-song screen's to offer.
        Assert.Equal(1, GeneralStats.chestWon!.prefs[kind].content);
    }

    /// <summary>
    /// The price is one gem per whole 900 s block left, plus one. 3600 s left gives 4 + 1 = 5, 3599
    /// s gives 3 + 1 = 4, 2699 s gives 2 + 1 = 3. At 0 s the chest is ready while the price still
    /// reads 1.
    /// </summary>
    [Theory]
    // seconds since the chest was stored (1 hour, 1 gem per block): time left, price, ready
    [InlineData(0, 3600, 5, false)]
    [InlineData(1, 3599, 4, false)]
    [InlineData(899, 2701, 4, false)]
    [InlineData(900, 2700, 4, false)]
    [InlineData(901, 2699, 3, false)]
    [InlineData(3599, 1, 1, false)]
    [InlineData(3600, 0, 1, true)]
    public void The_timer_and_the_open_now_price_follow_the_clock(long _elapsed, long _left, int _price, bool _ready)
    {
        int slot = Store(0, 3600);
        Advance(_elapsed);
        SlotManager.UpdateSlotInfo();
        Assert.Equal(_left, SlotManager.GetTimeLeft(slot));
        Assert.Equal(_price, SlotManager.GetPriceToOpen(slot));
        Assert.Equal(_ready, SlotManager.IsReady(slot));
        Assert.Equal(!_ready, SlotManager.activeTimers[slot]);
    }

    /// <summary>
    /// Whole 900 s blocks times the price per block, plus one: 1800 s at 2 gives 2 * 2 + 1 = 5, and
    /// 899 s has no whole block, so 1. At 2.5 a single block comes to 3.5, expected as 4. A price
    /// per block of zero or less makes opening free.
    /// </summary>
    [Theory]
    // seconds left, price per block, price
    [InlineData(1800, 2f, 5)]
    [InlineData(899, 2f, 1)]
    [InlineData(900, 2.5f, 4)]
    [InlineData(1800, 0f, 0)]
    [InlineData(1800, -1f, 0)]
    // Time already run out, by part of a block, a whole block or more: the last block's price.
    [InlineData(-1, 2f, 1)]
    [InlineData(-900, 2f, 1)]
    [InlineData(-7200, 2.5f, 1)]
    public void The_price_counts_whole_quarter_hours_left(long _left, float _perBlock, int _price) =>
        Assert.Equal(_price, SlotManager.GetPriceToOpen(_left, 1000, 1000, _perBlock));

    [Fact]
    public void A_clock_set_back_moves_the_start_to_now_so_a_timer_never_shows_more_than_its_length()
    {
        int slot = Store(0, 3600);
        // Two hours back puts the stored start in the future, which would leave 3600 + 7200 =
        // 10800 s to wait. UpdateSlotInfo pulls the start to the present, so the full 3600 s begin
        // again.
        Advance(-7200);
        SlotManager.UpdateSlotInfo();
        Assert.Equal(now, SlotManager.GetStartTime(slot));
        Assert.Equal(3600, SlotManager.GetTimeLeft(slot));
    }

    [Fact]
    public void A_chest_whose_time_ran_out_while_closed_is_ready_after_a_restart_and_opens_once()
    {
        int slot = Store(0, 600);
        // The order matters: the 601 s pass between the restart and the new start-up, so readiness
        // has to come from the saved start time and not from a running timer.
        Restart();
        Advance(601);
        StartEconomy();
        Assert.True(SlotManager.IsReady(slot));
        Assert.False(SlotManager.activeTimers[slot]);

        // Read before opening, because the coins are granted by the tap itself. A chest may hold
        // several coin rewards, hence the sum over the rewards below.
        int coins = GeneralStats.monedas!.content;
        SlotManager.OpenChestButton(slot);
        var rewards = SlotManager.lastOpenedRewards;
        Assert.NotEmpty(rewards);
        Assert.Equal(coins + rewards.Where(r => r.prizeType == PrizeTypes.Monedas).Sum(r => r.prizeQuantity), GeneralStats.monedas.content);
        Assert.True(SlotManager.IsFree(slot));
        // An emptied slot's kind reads 0, which is also a real kind, so the kind alone cannot tell
        // an empty slot from a full one; the start time of -1 can.
        Assert.Equal(0, SlotManager.chestIndex[slot]!.content);
        Assert.Equal(-1, SlotManager.GetStartTime(slot));
        // A second opening grants an empty list and logs an error instead of throwing.
        Assert.Empty(SlotManager.OpenChest(slot));
        Assert.Contains(Errors, e => e.StartsWith("SLOTS:", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_a_ready_slot_counts_for_the_open_chests_mission_and_an_unready_tap_opens_nothing()
    {
        // The active missions may not include this type, in which case only the slot is checked.
        // Otherwise a progress of exactly 1 after two taps shows that the early tap was not
        // counted.
        var mission = QuestManager.activeQuests.FirstOrDefault(q => q!.questType == QuestType.OpenChests);
        int slot = Store(0, 60);
        SlotManager.OpenChestButton(slot);
        Assert.False(SlotManager.IsFree(slot));
        // Exactly the chest's length has passed: a slot is ready at 0 s left, with no extra second
        // needed.
        Advance(60);
        SlotManager.OpenChestButton(slot);
        Assert.True(SlotManager.IsFree(slot));
        if (mission is not null)
            Assert.Equal(1, mission.Progress);
    }

    [Fact]
    public void An_older_save_with_a_started_slot_and_no_kind_holds_kind_0_ready_a_second_after_its_start()
    {
        // Builds the old state by hand: a start 50 s ago with a kind of -1. CheckOldChests turns
        // it into kind 0 with a length of 1 s and no tutorial row, so it has been ready for 49 s.
        SlotManager.timeStart[1]!.SetValue(now - 50);
        SlotManager.chestIndex[1]!.SetValue(-1);
        SlotManager.CheckOldChests();
        Assert.Equal((0, 1L, -1), (SlotManager.chestIndex[1]!.content, SlotManager.GetTimeToOpen(1), SlotManager.chestTutorialIndex[1]!.content));
        Assert.True(SlotManager.IsReady(1));
    }

    [Fact]
    public void A_slots_chest_is_a_fresh_copy_that_cannot_reach_the_configured_kind()
    {
        int slot = Store(2, 60);
        var chest = SlotManager.GetChest(slot);
        // Drawing rewards fills the chest object it is called on. If GetChest handed out the
        // configured kind itself, the draw would show up in allChests[2] below, where null or an
        // empty list is expected.
        chest.GetRewards(false);
        Assert.Empty(GeneralStats.gachaDataMeta!.allChests[2].rewardsToReturn ?? new List<Reward>());
        Assert.Equal("Legendary Chest", SlotManager.GetChestName(slot));
    }

    [Fact]
    public void A_tutorial_chest_grants_its_fixed_row_and_moves_the_tutorial_on()
    {
        Assert.True(TutorialManager.IsInFirstChestTutorial());
        int coins = GeneralStats.monedas!.content;
        int fragments = Character(0).GetTotalFragments();
        // Row 0 of the tutorial has a length of 5 s, which is why advancing by 5 is enough. The
        // last two arguments mark the chest as a tutorial one and name its row.
        int slot = Store(0, TutorialManager.GetTutorialTimeChest(0), true, 0);
        Assert.False(SlotManager.speedUpVideo[slot]!.content);
        Advance(5);
        var rewards = SlotManager.OpenChest(slot);
        // The rewards come from the fixed row in a fixed order, so they can be compared exactly,
        // unlike those of a drawn chest.
        Assert.Equal(new[] { (PrizeTypes.Monedas, 25), (PrizeTypes.CharacterFragments, 1) }, rewards.Select(r => (r.prizeType, r.prizeQuantity)));
        Assert.Equal(coins + 25, GeneralStats.monedas.content);
        Assert.Equal(fragments + 1, Character(0).GetTotalFragments());
        Assert.Equal(1, TutorialManager.GetChestStep());
        Assert.Equal(1, TutorialManager.GetChestOpenedStep());
        // Opening clears the tutorial row, so the next chest in this slot does not inherit it.
        Assert.Equal(-1, SlotManager.chestTutorialIndex[slot]!.content);
    }

    [Fact]
    public void The_tenth_tutorial_chest_ends_the_chest_tutorial_and_the_table_holds_its_rows()
    {
        Assert.Equal(new long[] { 5, 60, 60, 120, 120, 300, 360, 540, 900, 1800 }, TutorialManager.chestTutorialTimes);
        // Row 9 is the last of ten: a kind-3 chest whose first two rewards are 450 and 7, closing
        // with 4 for pet 2.
        Assert.Equal((3, 450, 7), (TutorialManager.chestTutorialIndex[9], TutorialManager.GetTutorialRewards(9)[0].prizeQuantity, TutorialManager.GetTutorialRewards(9)[1].prizeQuantity));
        Assert.Same(Pet(2), TutorialManager.GetTutorialRewards(9)[^1].associatedMeta);
        Assert.Equal(4, TutorialManager.GetTutorialRewards(9)[^1].prizeQuantity);
        // Ten calls walk the step from 0 through 9; the last one sets it to -1, which means the
        // chest tutorial is over.
        for (int step = 0; step < 10; step++)
            TutorialManager.AddChest();
        Assert.Equal(-1, TutorialManager.GetChestStep());
        Assert.False(TutorialManager.IsInChestTutorial());
        Assert.False(TutorialManager.CanGetTutorialRewards());
        // With the tutorial over, the next kind is no longer dictated by the table, so only its
        // inclusive range is checked.
        Assert.InRange(TutorialManager.GetChestIndex().chestIndex, 1, 3);
    }

    /// <summary>Whether a kind-1 chest stored at that moment earns the speed-up video (its slot emptied again after).</summary>
    bool EarnsVideo(long _at)
    {
        SetNow(_at);
        // Must run before the store: it renews the right when a period is over, and a kind-1 chest
        // then uses it up.
        SlotManager.CheckSpeedUpPeriod();
        int slot = Store(1, 3600);
        bool video = SlotManager.speedUpVideo[slot]!.content;
        // Frees the slot for the next call, since the test asks more often than there are slots.
        // The used-up right is not given back, or the second call in a half day would return true.
        SlotManager.RestartSlots();
        return video;
    }

    [Fact]
    public void One_speed_up_video_per_half_day_across_midnight_and_noon()
    {
        Assert.True(EarnsVideo(Local(2026, 6, 10, 9, 0)));
        Assert.False(EarnsVideo(Local(2026, 6, 10, 11, 59)));
        // A period is over once more than twelve hours have passed since its start: noon itself is still the morning's.
        Assert.False(EarnsVideo(Local(2026, 6, 10, 12, 0)));
        Assert.True(EarnsVideo(Local(2026, 6, 10, 12, 0, 1)));
        Assert.False(EarnsVideo(Local(2026, 6, 10, 23, 59)));
        Assert.True(EarnsVideo(Local(2026, 6, 11, 0, 0, 1)));
        // The saved start is the period's own boundary, midnight, and not the moment of the check
        // one second later. Otherwise the periods would drift.
        Assert.Equal(Local(2026, 6, 11, 0), GeneralStats.timeStartSpeedUpVideo!.content);
        SlotManager.CheckSpeedUpPeriod();
        // A tutorial chest or another kind never takes the period's video.
        SetNow(Local(2026, 6, 11, 12, 30));
        SlotManager.CheckSpeedUpPeriod();
        // The order matters: the tutorial chest and the kind-2 chest come first, and the kind-1
        // chest still earns the video, which shows they left the right unspent. The three chests
        // fill all three slots.
        Assert.False(SlotManager.speedUpVideo[Store(1, 60, true, 1)]!.content);
        Assert.False(SlotManager.speedUpVideo[Store(2, 60)]!.content);
        Assert.True(SlotManager.speedUpVideo[Store(1, 60)]!.content);
    }

    [Theory]
    [InlineData(2026, 3, 28)]
    [InlineData(2026, 10, 24)]
    public void Periods_start_at_local_midnight_and_noon_on_the_days_the_clocks_change(int _year, int _month, int _day)
    {
        // Checks every ten minutes over three days around the change: exactly two new periods a day, each at its start.
        var starts = new List<long>();
        // The first check is at 00:05 and the last at 00:05 three days later, just after the sixth
        // boundary, so both ends of the span fall inside a period.
        long from = Local(_year, _month, _day, 0, 5), to = Local(_year, _month, _day + 3, 0, 15);
        SetNow(from);
        // Marks the opening period as already begun, so that it is not counted as a new one.
        GeneralStats.timeStartSpeedUpVideo!.SetValue(SlotManager.CurrentPeriodStart());
        for (long t = from; t < to; t += 600)
        {
            SetNow(t);
            long before = GeneralStats.timeStartSpeedUpVideo.content;
            // Used as a marker: CheckSpeedUpPeriod sets it to false only when it begins a new
            // period, so a false value afterwards means that this check crossed a boundary.
            GeneralStats.firstChestSpeedUpVideo!.SetValue(true);
            SlotManager.CheckSpeedUpPeriod();
            if (!GeneralStats.firstChestSpeedUpVideo.content)
            {
                Assert.NotEqual(before, GeneralStats.timeStartSpeedUpVideo.content);
                starts.Add(GeneralStats.timeStartSpeedUpVideo.content);
            }
        }
        Assert.Equal(6, starts.Count);
        // Compared as local wall time. On a day when an hour is skipped or repeated before noon,
        // adding a flat twelve hours to midnight would give 13:00 or 11:00 instead of 12:00.
        var walls = starts.Select(s => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(s), DailySystem.zone)).ToList();
        Assert.All(walls, w => Assert.True(w.Hour is 0 or 12 && w.Minute == 0, w.ToString()));
        Assert.Equal(new[] { 12, 0, 12, 0, 12, 0 }, walls.Select(w => w.Hour));
        Assert.Equal(starts.Count, starts.Distinct().Count());
    }

    [Fact]
    public void The_speed_up_video_opens_the_chest_and_the_slot_loses_its_right()
    {
        Analytics_Marzolette.Initialize();
        int slot = Store(1, 3600);
        Assert.True(SlotManager.speedUpVideo[slot]!.content);
        // No ad network: the tap does nothing but its sound.
        Assert.False(SlotManager.ShowSpeedUpVideo(slot));

        // The network is registered after Initialize, and UpdateSlotInfo then runs so that the
        // slot's button state takes the network into account.
        Publi.Initialize();
        var network = new Publi_Test();
        Publi.RegisterNetwork(network);
        SlotManager.UpdateSlotInfo();
        Assert.True(SlotManager.activeSpeedUpButton[slot]);
        int coins = GeneralStats.monedas!.content;
        // No time has passed, so the chest is not ready and the tap leads to the video. The test
        // plays the network's part by hand: reward, then close, then three frames before the
        // result is read.
        SlotManager.OpenChestButton(slot);
        network.Reward();
        network.VideoClosed();
        host.Step(3);
        Assert.True(SlotManager.IsFree(slot));
        Assert.False(SlotManager.speedUpVideo[slot]!.content);
        Assert.True(GeneralStats.monedas.content > coins);
        Assert.Equal((1, 1), (Analytics_Marzolette.adsChestSpeedup!.content, Analytics_Marzolette.totalRewardeds!.content));
    }
}
