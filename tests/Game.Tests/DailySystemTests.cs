/*
 * Tests the half-day periods of DailySystem with a clock and time zone under the test's control.
 * The constructor initialises the game and makes DailySystem read m_now; a test then picks a zone,
 * stores a period start and calls CheckAt with a moment built by Local. Local converts with
 * DailySystem.zone, so the zone has to be set before any local time is computed. The cases cover
 * ordinary days, days on which the clocks change, midnights that are skipped or repeated, and the
 * turn of the year.
 */
namespace Game.Tests;

public sealed class DailySystemTests : GameTestBase
{
    /// <summary>
    /// The pretended current time in Unix seconds.
    /// </summary>
    long m_now;

    public DailySystemTests()
    {
        InitGame();
        // The lambda reads the field at each call, so assigning m_now later moves the clock
        // without setting this again.
        DailySystem.nowSeconds = () => m_now;
    }

    void Zone(string id) => DailySystem.zone = TimeZoneInfo.FindSystemTimeZoneById(id);

    long Local(int year, int month, int day, int hour, int minute = 0, int second = 0)
    {
        var wall = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        // The offset is the one valid at that wall time: 09:30 on 10 June in Madrid is UTC+2,
        // hence 07:30 UTC. For a wall time that occurs twice, GetUtcOffset picks standard time,
        // the later of the two moments.
        return new DateTimeOffset(wall, DailySystem.zone.GetUtcOffset(wall)).ToUnixTimeSeconds();
    }

    /// <summary>Runs a check at that moment and tells whether it started a new period.</summary>
    bool CheckAt(long now)
    {
        m_now = now;
        // 7 is a marker: a new period resets the counter to 0, so a 7 that survives means none
        // began. Any earlier value of songsDay is lost.
        DailySystem.songsDay!.SetValue(7);
        DailySystem.SetNewStart12HTime(false);
        return DailySystem.songsDay.content == 0;
    }

    [Fact]
    public void A_first_start_in_the_morning_starts_the_period_at_local_midnight()
    {
        Zone("Europe/Madrid");
        // Cleared beforehand so that finding it true afterwards proves the check granted it.
        DailySystem.giveNewPet!.SetValue(false);
        DailySystem.timeStart12H!.SetValue(-1);
        Assert.True(CheckAt(Local(2026, 6, 10, 9, 30)));
        Assert.Equal(Local(2026, 6, 10, 0), DailySystem.timeStart12H.content);
        Assert.True(DailySystem.giveNewPet.content);
        Assert.True(DailySystem.giveNewCharacter!.content);
    }

    [Fact]
    public void Noon_exactly_twelve_hours_later_is_still_the_old_period_a_second_later_a_new_one()
    {
        Zone("Europe/Madrid");
        // Noon is exactly 43200 s after the stored midnight, and the length must be exceeded, so
        // the period changes at 43201 s. The start then stored is noon itself, not the moment of
        // the check, which keeps periods from drifting.
        DailySystem.timeStart12H!.SetValue(Local(2026, 6, 10, 0));
        Assert.False(CheckAt(Local(2026, 6, 10, 12)));
        Assert.True(CheckAt(Local(2026, 6, 10, 12, 0, 1)));
        Assert.Equal(Local(2026, 6, 10, 12), DailySystem.timeStart12H.content);
        // Across midnight the next period starts at 00:00 of the new day.
        Assert.False(CheckAt(Local(2026, 6, 10, 23, 59, 59)));
        Assert.True(CheckAt(Local(2026, 6, 11, 0, 0, 1)));
        Assert.Equal(Local(2026, 6, 11, 0), DailySystem.timeStart12H.content);
    }

    [Fact]
    public void After_two_days_closed_one_period_starts_at_the_current_half_day()
    {
        Zone("Europe/Madrid");
        DailySystem.timeStart12H!.SetValue(Local(2026, 6, 10, 0));
        // Several half days have gone by, yet the stored start jumps straight to noon of the
        // current day. The check at 16:00 therefore finds nothing left to catch up.
        Assert.True(CheckAt(Local(2026, 6, 12, 15, 20)));
        Assert.Equal(Local(2026, 6, 12, 12), DailySystem.timeStart12H.content);
        Assert.False(CheckAt(Local(2026, 6, 12, 16, 0)));
    }

    /// <summary>
    /// Since 02:00 to 03:00 happens twice, 11:00:01 is already 43201 s after midnight, past the
    /// period length. The current half day still starts at midnight, though, the same as the stored
    /// start, so nothing begins until 12:00, 46800 s after midnight.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 1, false)]
    [InlineData(11, 30, 0, false)]
    [InlineData(11, 59, 59, false)]
    [InlineData(12, 0, 0, true)]
    public void On_the_day_clocks_go_back_the_thirteenth_morning_hour_starts_no_period(int hour, int minute, int second, bool started)
    {
        Zone("Europe/Madrid");
        // 2026-10-25: clocks go back from 03:00 to 02:00, so the morning has thirteen hours.
        DailySystem.timeStart12H!.SetValue(Local(2026, 10, 25, 0));
        DailySystem.giveNewPet!.SetValue(false);
        Assert.Equal(started, CheckAt(Local(2026, 10, 25, hour, minute, second)));
        Assert.Equal(started, DailySystem.giveNewPet.content);
        Assert.Equal(Local(2026, 10, 25, started ? 12 : 0), DailySystem.timeStart12H.content);
    }

    /// <summary>
    /// The first row begins a period only 1002 s after -1, so a negative stored start counts as
    /// none. The fourth is past the length but has an unchanged start, and in the last the stored
    /// start lies ahead of now; neither begins one.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, 1001, true)]
    [InlineData(0, 43200, 43201, true)]
    [InlineData(0, 43200, 43200, false)]
    [InlineData(0, 0, 46800, false)]
    [InlineData(100000, 43200, 50000, false)]
    public void A_period_starts_only_past_its_length_and_at_a_start_other_than_the_stored_one(long stored, long computed, long now, bool expected) =>
        Assert.Equal(expected, Periods.IsNewPeriod(stored, computed, now, 43200));

    [Fact]
    public void On_the_spring_forward_day_the_half_days_keep_their_local_starts()
    {
        Zone("Europe/Madrid");
        // 2026-03-29: clocks jump from 02:00 to 03:00, so the morning has eleven hours.
        DailySystem.timeStart12H!.SetValue(Local(2026, 3, 29, 0));
        Assert.Equal(11 * 3600, Local(2026, 3, 29, 12) - Local(2026, 3, 29, 0));
        // At 12:30 the half day has changed, but only 11.5 hours have passed since midnight, so
        // the old period holds. It ends at 13:00:01, twelve hours and a second after midnight, and
        // the new start is still recorded as noon.
        Assert.False(CheckAt(Local(2026, 3, 29, 12, 30)));
        Assert.True(CheckAt(Local(2026, 3, 29, 13, 0, 1)));
        Assert.Equal(Local(2026, 3, 29, 12), DailySystem.timeStart12H.content);
        // Autumn: 2026-10-25 has a 13-hour morning; noon's period begins at local noon's check a second after 12 h.
        DailySystem.timeStart12H.SetValue(Local(2026, 10, 25, 0));
        Assert.True(CheckAt(Local(2026, 10, 25, 12, 0, 1)));
        Assert.Equal(Local(2026, 10, 25, 12), DailySystem.timeStart12H.content);
    }

    [Fact]
    public void A_midnight_that_does_not_exist_starts_the_day_when_the_clocks_jump()
    {
        // Santiago de Chile: on 2026-09-06 the clocks go from 00:00 straight to 01:00.
        Zone("America/Santiago");
        var wall = new DateTime(2026, 9, 6, 0, 0, 0);
        // Confirms that the zone data on this machine contains the jump; without it the assertions
        // below would test an ordinary midnight.
        Assert.True(DailySystem.zone.IsInvalidTime(wall));
        // StartTimeInSeconds takes the day from the clock, so the clock is set before the call.
        m_now = Local(2026, 9, 6, 9);
        long start = DailySystem.StartTimeInSeconds(0);
        Assert.Equal(Local(2026, 9, 6, 1), start);
        DailySystem.timeStart12H!.SetValue(-1);
        Assert.True(CheckAt(Local(2026, 9, 6, 9)));
        Assert.Equal(start, DailySystem.timeStart12H.content);
    }

    [Fact]
    public void A_midnight_that_happens_twice_takes_the_first()
    {
        // A zone whose clocks go back from 00:59:59 to 00:00 on the first Sunday of April.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 10, 1, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 1, 0, 0), 4, 1, DayOfWeek.Sunday));
        // Standard time is UTC-4 and summer time UTC-3, so on 5 April 2026, the first Sunday,
        // 00:00 comes first at 03:00 UTC and again at 04:00 UTC.
        DailySystem.zone = TimeZoneInfo.CreateCustomTimeZone("Test/Back", TimeSpan.FromHours(-4), "Test", "Test", "Test DST", new[] { rule });
        var wall = new DateTime(2026, 4, 5, 0, 0, 0);
        Assert.True(DailySystem.zone.IsAmbiguousTime(wall));
        m_now = new DateTimeOffset(2026, 4, 5, 10, 0, 0, TimeSpan.FromHours(-4)).ToUnixTimeSeconds();
        // The offset is written out because Local would resolve the doubled midnight to standard
        // time, the second one, while the first is expected.
        Assert.Equal(new DateTimeOffset(wall, TimeSpan.FromHours(-3)).ToUnixTimeSeconds(), DailySystem.StartTimeInSeconds(0));
    }

    [Fact]
    public void On_new_years_day_ahead_of_and_behind_UTC_the_start_is_local_midnight()
    {
        // At 08:00 on 1 January it is still 31 December in UTC for Auckland, so a start computed
        // from the UTC date would land on the wrong day and year there.
        foreach (var id in new[] { "Pacific/Auckland", "America/Los_Angeles" })
        {
            Zone(id);
            DailySystem.timeStart12H!.SetValue(-1);
            Assert.True(CheckAt(Local(2027, 1, 1, 8)));
            Assert.Equal(Local(2027, 1, 1, 0), DailySystem.timeStart12H.content);
        }
    }

    [Fact]
    public void The_check_runs_once_a_second_of_frame_time()
    {
        Zone("Europe/Madrid");
        m_now = Local(2026, 6, 10, 9);
        // The stored start is 21 hours old, so a new period is due as soon as a check runs.
        DailySystem.timeStart12H!.SetValue(Local(2026, 6, 9, 12));
        DailySystem.songsDay!.SetValue(4);
        // Stepping the host alone leaves the counter at 4; only the loop below, which also calls
        // DailySystem.Update after each frame, brings the check about.
        host.Step(60);
        Assert.Equal(4, DailySystem.songsDay.content);
        for (int i = 0; i < 62; i++)
        {
            host.Step();
            DailySystem.Update();
        }
        Assert.Equal(0, DailySystem.songsDay.content);
    }
}
