/*
 * Drives TimeEvents with a clock the tests move by hand and frames they step one at a time, so
 * each check happens at a known moment. Start installs the clock before it initialises the module,
 * and a second call on the same device acts out a new launch. Results are read from action
 * counters, the registered events, the saved prefs and the log.
 */
using Kestal;
using Kestal.Events;
using Kestal.Save;

namespace Online.Tests;

/// <summary>Timed events on a moved wall clock, one frame per check; no server involved.</summary>
public sealed class TimedEventTests : OnlineTestBase
{
    DateTime m_now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    void Start()
    {
        UseDevice("t", null);
        Tools.utcNow = () => m_now;
        TimeEvents.enabledOverride = true;
        TimeEvents.Initialize();
    }

    void Frame() => host.Step();

    /// <summary>
    /// Closes before moving the clock, so the whole jump counts as time away, then runs the first
    /// frame of the return.
    /// </summary>
    void Away(double seconds)
    {
        TimeEvents.ExitApplication();
        m_now = m_now.AddSeconds(seconds);
        Frame();
    }

    /// <summary>
    /// One second short of the delay the event stays registered; at exactly 3600 it fires and is
    /// removed.
    /// </summary>
    [Theory]
    [InlineData(3599, 0)]
    [InlineData(3600, 1)]
    public void ADelayEvent_FiresAtTheFirstFrameAfterAReturn_OnceTheTimeAwayReachesItsDelay(int away, int fired)
    {
        Start();
        // Uses up the run's first check, at which a delay event would fire at once for want of a
        // closing time.
        Frame();
        int runs = 0;
        TimeEvents.SetDelayTimer("back", 3600, TimeEvents.Trigger.AfterClosing, _ => runs++, false);
        Frame();

        Away(away);
        Frame();

        Assert.Equal(fired, runs);
        Assert.Equal(fired == 0, TimeEvents.GetEvent("back") is not null);
    }

    [Fact]
    public void OnAFirstRun_WithNoClosingTimeStored_ADelayEventFiresAtTheFirstCheck_AndOnlyThen()
    {
        Start();
        Assert.Equal(-1, TimeEvents.closedTime!.content);
        int runs = 0;
        TimeEvents.SetDelayTimer("back", 60, TimeEvents.Trigger.AfterClosing, _ => runs++, true);
        TimeEvents.SetDelayTimer("later", 60, TimeEvents.Trigger.AfterClosing, _ => runs += 10, false);
        Frame();
        // 1 from the first action and 10 from the second: each ran once.
        Assert.Equal(11, runs);
        Assert.Null(TimeEvents.GetEvent("back"));

        // Registered after the first check of the run: nothing is due until the next return.
        TimeEvents.SetDelayTimer("after", 60, TimeEvents.Trigger.AfterClosing, _ => runs += 100, false);
        Frame();
        Assert.Equal(11, runs);
        Assert.NotNull(TimeEvents.GetEvent("after"));
    }

    [Fact]
    public void APersistentDelayEvent_RebuiltAtStart_CountsItsTrigger_AndRunsOnceWhenTheActionComes()
    {
        Start();
        TimeEvents.SetDelayTimer("gift", 600, TimeEvents.Trigger.AfterClosing, _ => { }, true);
        TimeEvents.ExitApplication();
        SaveCentral.Save();

        // 700 seconds exceed the delay of 600, and the second Start rebuilds the event from the
        // save without its action.
        m_now = m_now.AddSeconds(700);
        Start();
        var rebuilt = TimeEvents.GetEvent("gift");
        Assert.IsType<TimeEvent_Delay>(rebuilt);
        Assert.False(rebuilt!.populated);
        Frame();
        Frame();
        // Two frames, one trigger: it is counted for the return, not for each check.
        Assert.Equal(1, rebuilt.cumulTriggers!.content);

        int runs = 0;
        TimeEvents.SetDelayTimer("gift", 600, TimeEvents.Trigger.AfterClosing, _ => runs++, true);

        // Handing over the action runs the stored trigger at once, with no frame between, and
        // empties the counter.
        Assert.Equal(1, runs);
        Assert.Equal(0, rebuilt.cumulTriggers.content);
    }

    [Fact]
    public void ADueDateEvent_CountsOneTriggerPerCheckWaited_AndRunsThemAllThenOnceMoreWhenItFires()
    {
        Start();
        var date = new TimeEvent_Date("sale", Tools.DateToSeconds(m_now) + 5, true);
        TimeEvents.Register(date, false, true);
        m_now = m_now.AddSeconds(10);
        for (int i = 0; i < 120; i++)
            Frame();

        // The event is five seconds overdue but has no action, so each of the 120 frames adds one
        // trigger.
        Assert.Equal(120, date.cumulTriggers!.content);

        int runs = 0;
        date.SetAction(_ => runs++);
        // SetAction runs the stored triggers itself and leaves the event registered; the next
        // frame fires it once more and removes it.
        Assert.Equal(120, runs);
        Assert.Same(date, TimeEvents.GetEvent("sale"));
        Frame();

        Assert.Equal(121, runs);
        Assert.Null(TimeEvents.GetEvent("sale"));
        lock (log)
        {
            Assert.Equal(120, log.Count(l => l.text == "POPU False"));
            Assert.Single(log, l => l.text == "POPU True");
        }
    }

    [Fact]
    public void OnlyPersistentEventsAreSaved_AndRegisterWithoutOverrideKeepsTheFirst()
    {
        Start();
        var first = new TimeEvent_Date("a", 10L, false);
        TimeEvents.Register(first, false, false);
        TimeEvents.Register(new TimeEvent_Date("b", 20L, true), false, true);
        TimeEvents.Register(new TimeEvent_Date("a", 30L, true), false, false);

        Assert.Same(first, TimeEvents.GetEvent("a"));
        // Only "b" is counted, and it takes index 0; the later "a" is turned away because its name
        // is taken.
        Assert.Equal(1, TimeEvents.qty!.content);
        Assert.Equal("b", SaveCentral.GetPref("0", "", false, Kestal.Prefs.Pref.MergeType.NoCloud, TimeEvents.namePref)!.content);
    }

    [Fact]
    public void SetDelayTimer_OnADateEvent_LogsTheError_AndChangesNothing()
    {
        Start();
        var date = new TimeEvent_Date("x", 99L, false);
        TimeEvents.Register(date, false, false);

        TimeEvents.SetDelayTimer("x", 5, TimeEvents.Trigger.AfterClosing, _ => { }, false);

        Assert.Contains("TimeEvent x exists and is not Delay Event", Errors);
        Assert.Same(date, TimeEvents.GetEvent("x"));
    }

    [Fact]
    public void TheSwitchedOffModule_DoesNothing()
    {
        // Does not go through Start, which would switch the module on: Check and ExitApplication
        // must cope without initialisation.
        UseDevice("t", null);
        TimeEvents.enabledOverride = false;
        TimeEvents.Initialize();
        TimeEvents.Check();
        TimeEvents.ExitApplication();

        Assert.False(TimeEvents.initialised);
    }
}
