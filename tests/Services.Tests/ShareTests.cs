/*
 * Covers sharing: NativeShareBinder, which holds actions until a share finishes, and
 * Share.NewShare, which runs its action before returning. The binder tests queue actions with
 * OnFinish, signal a finish and read the order in which they ran. The remaining tests check that
 * NewShare leaves nothing behind for later frames, accepts a missing action, and sends no
 * analytics event although one is registered.
 */
using Kestal;
using Server;

namespace Services.Tests;

public sealed class ShareTests : ServicesTestBase
{
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // The base reset doesn't cover Share or the binder, whose static state would otherwise
        // carry over from one test to the next.
        Share.ResetForTests();
        NativeShareBinder.ResetForTests();
    }

    [Fact]
    public void The_binder_runs_its_actions_once_at_the_first_finish_and_the_first_binder_keeps_its_place()
    {
        var first = new Engine.GameObject("ShareBinder").AddComponent<NativeShareBinder>();
        var second = new Engine.GameObject("ShareBinder2").AddComponent<NativeShareBinder>();
        Assert.Same(first, NativeShareBinder.instance);
        Assert.Null(second.onFinish);
        var ran = new List<string>();
        Action a = () => ran.Add("a"), b = () => ran.Add("b");
        first.OnFinish(a);
        first.OnFinish(b);
        // Takes b back out of the queue, so the finish below runs a alone.
        first.ForgetFinish(b);
        // Losing the focus is no finish.
        Engine.EngineLoop.SendApplicationFocus(false);
        host.Step();
        Assert.Empty(ran);
        first.ShareFinished();
        // A second finish finds the queue already emptied, so a doesn't run twice.
        first.ShareFinished();
        Assert.Equal(new[] { "a" }, ran);

        first.OnFinish(a);
        first.CallBack("{\"result\":\"whatever\"}");
        first.OnFinish(b);
        Engine.EngineLoop.SendApplicationFocus(true);
        host.Step();
        // The callback and the regained focus together add one a and one b, so neither action ran
        // twice.
        Assert.Equal(new[] { "a", "a", "b" }, ran);
        Assert.Null(first.onFinish);
    }

    [Fact]
    public void The_after_share_action_runs_at_once_exactly_once_on_the_calling_thread()
    {
        int thread = Environment.CurrentManagedThreadId;
        // Holds one thread id per run, so a single comparison checks both the count and the
        // thread.
        var calls = new List<int>();
        Share.NewShare("Listen to this", () => calls.Add(Environment.CurrentManagedThreadId));
        // No frame has been stepped yet, so the action must have run inside NewShare.
        Assert.Equal(new[] { thread }, calls);

        calls.Clear();
        Share.NewShare("With a picture", null, 540, 960, () => calls.Add(Environment.CurrentManagedThreadId), "result");
        Assert.Equal(new[] { thread }, calls);

        // Nothing is left behind to run it again later.
        host.Step(3);
        Assert.Single(calls);
        Assert.Null(Share.afterShare);
        Assert.Null(Share.PerformShare("x", null, 1, 1));
    }

    [Fact]
    public void Without_an_action_a_share_does_nothing()
    {
        Share.NewShare("Nobody waits", null);
        Share.NewShare("Nobody waits", null, 540, 960, null, null);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task The_share_event_is_registered_and_never_sent()
    {
        Analytics.Initialize();
        Share.RegisterAnalytics();
        Assert.Same(Share.shareEvent, Analytics.events["Share"]);
        Assert.Empty(Share.shareEvent!.path);

        Share.NewShare("Listen to this", () => { });
        // Flushed first, so an event that had been queued would be in the collectors by the time
        // they are searched.
        await Analytics.FlushAll();
        Assert.Equal(0, Share.shareEvent.TimeSent());
        Assert.DoesNotContain(server.services.collector.Events(Collector.amplitude), e => (string?)e["event_type"] == "Share");
        // An event without an event_id counts as an empty name, which keeps the prefix test from
        // failing on null.
        Assert.DoesNotContain(server.services.collector.Events(Collector.gameAnalytics), e => ((string?)e["event_id"] ?? "").StartsWith("Share", StringComparison.Ordinal));
    }
}
