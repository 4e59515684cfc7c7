/*
 * Checks how the notification list turns remaining times into planned, moved, cancelled and shown
 * entries on the test platform. The clock is m_now, installed as Tools.utcNow, so time moves when
 * a test moves it. A test registers definitions, changes what they answer, calls Seconds to run
 * frames, then reads platform.planned, platform.sent and the log. The sent counter tells a resend
 * from an entry that was left alone.
 */
using Kestal;

namespace Services.Tests;

public sealed class NotificationsTests : ServicesTestBase
{
    DateTime m_now = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Read afresh at each use: now + 600 is a fixed moment once stored, while now itself follows
    /// m_now.
    /// </summary>
    long now => Tools.DateToSeconds(m_now);

    /// <summary>A definition whose answer the test sets, like a chest slot's remaining time.</summary>
    sealed class Target : NotificationInstance
    {
        /// <summary>
        /// A negative value makes GetTime answer -1, which the tests use to withdraw a planned
        /// notification.
        /// </summary>
        public long fireAt = -1;
        public string title = "Chest ready";
        public Func<long> clock = () => 0;

        public Target(int _id, int _minimum, int _threshold) : base(_id, _minimum, "Chest") => thresholdSecondsChange = _threshold;

        /// <summary>
        /// Answers seconds left, not a moment: with fireAt 600 ahead of the clock it gives 600, and
        /// 595 five seconds later.
        /// </summary>
        public override long GetTime() => fireAt < 0 ? -1 : fireAt - clock();
        public override string GetTitle() => title;
        public override string GetDescription() => "Open it!";
    }

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Must follow the base call, whose framework reset puts the real clock back.
        Tools.utcNow = () => m_now;
        host.Step(0f);
        Options.Initialize();
    }

    /// <summary>
    /// The clock moves first, so the four quarter-second frames that make up one game second
    /// already see the new time.
    /// </summary>
    void Seconds(int _n)
    {
        for (int i = 0; i < _n; i++)
        {
            m_now = m_now.AddSeconds(1);
            for (int f = 0; f < 4; f++)
                host.Step(0.25f);
        }
    }

    Target Chest(int _id = 7, int _minimum = 10, int _threshold = 0)
    {
        var t = new Target(_id, _minimum, _threshold);
        t.clock = () => now;
        return t;
    }

    [Fact]
    public void A_notification_is_planned_moved_and_cancelled()
    {
        var chest = Chest();
        chest.fireAt = now + 600;
        Notifications.Register([chest], "");
        Assert.Equal(Main.data.game, Notifications.groupName);
        var planned = Notifications.platform.planned[7];
        Assert.Equal(600, planned.delaySeconds);
        Assert.Equal("Chest ready", planned.ticker);
        Assert.Equal("app_icon", planned.largeIcon);
        Assert.Equal(10, planned.smallIcon);

        // The remaining time falls from 600 to 595 but the moment it points to stays put, so
        // nothing is sent again.
        Seconds(5);
        Assert.Equal(1, Notifications.platform.sent);

        chest.fireAt = now + 1200;
        Seconds(1);
        Assert.Equal(2, Notifications.platform.sent);
        Assert.Equal(chest.fireAt, Notifications.platform.planned[7].fireAt);

        chest.fireAt = -1;
        Seconds(1);
        Assert.False(Notifications.platform.planned.ContainsKey(7));
        Assert.False(chest.scheduled);
        Assert.True(Logged("NOTIFICATION CANCELLED 7"));
    }

    [Fact]
    public void Too_soon_is_cancelled_instead_of_sent()
    {
        var chest = Chest();
        chest.fireAt = now + 60;
        Notifications.Register([chest], "group");
        Assert.True(chest.scheduled);
        // The 60 seconds at registration clear the minimum of 10; after the next second 4 are
        // left, and the planned entry has to go.
        chest.fireAt = now + 5;
        Seconds(1);
        Assert.False(chest.scheduled);
        Assert.Empty(Notifications.platform.planned);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 2)]
    public void A_fixed_delay_drifts_one_second_a_second_and_the_threshold_decides_resends(int _threshold, int _sent)
    {
        // A constant delay of 3600 moves its target one second later per second. Threshold 0
        // resends at each of three seconds, 1 + 3 = 4; threshold 1 tolerates a drift of 1 and
        // resends at 2, giving 1 + 1 = 2.
        var fixedDelay = new NotificationFixed(3, 0, 3600, "notifs", 0, 1, _threshold);
        Notifications.Register([fixedDelay], "group");
        Seconds(3);
        Assert.Equal(_sent, Notifications.platform.sent);
    }

    [Fact]
    public void A_changed_title_resends_at_the_same_time_and_a_due_one_is_shown_and_logged()
    {
        var chest = Chest(_minimum: 0, _threshold: 5);
        chest.fireAt = now + 3;
        Notifications.Register([chest], "group");
        // The target moment is unchanged and the threshold is 5, so the second send can come from
        // the new title alone.
        chest.title = "Gold chest ready";
        Seconds(1);
        Assert.Equal(2, Notifications.platform.sent);
        chest.fireAt = -1;
        // Goes straight to the platform, with no definition behind it, to test showing apart from
        // planning.
        Notifications.platform.Send(new PlannedNotification { id = 99, title = "Due", message = "now", fireAt = now + 1 });
        Seconds(1);
        Assert.Contains(Notifications.platform.shown, n => n.id == 99);
        Assert.True(Logged("NOTIFICATION SHOWN 99: Due / now"));
    }

    [Fact]
    public void Switching_notifications_off_cancels_everything_and_sends_nothing_new()
    {
        var chest = Chest();
        chest.fireAt = now + 600;
        Notifications.Register([chest], "group");
        Options.ToggleNotifications();
        Assert.False(Options.notificationsEnabled!.content);
        Assert.Empty(Notifications.platform.planned);
        chest.fireAt = now + 900;
        Seconds(2);
        Assert.Empty(Notifications.platform.planned);
        Assert.Equal(1, Notifications.platform.sent);
    }

    [Fact]
    public void Passed_dates_leave_the_list_without_disturbing_the_others()
    {
        // The passed date sits between two live entries, so removing it during the walk must not
        // skip its neighbour.
        var past = new NotificationDate(1000, 0, now - 1, 0);
        var future = new NotificationDate(1001, 0, now + 100, 0);
        var chest = Chest();
        chest.fireAt = now + 600;
        Notifications.Register([chest, past, future], "group");
        Assert.DoesNotContain(past, Notifications.notifs);
        Assert.True(future.scheduled);
        Assert.True(chest.scheduled);
        Assert.False(Notifications.platform.planned.ContainsKey(1000));

        // Jumps without running frames; Seconds then adds one more, leaving future one second past
        // and the chest with 499 to go.
        m_now = m_now.AddSeconds(100);
        Seconds(1);
        Assert.DoesNotContain(future, Notifications.notifs);
        Assert.Single(Notifications.notifs);
    }
}
