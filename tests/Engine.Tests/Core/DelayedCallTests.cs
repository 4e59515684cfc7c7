/*
 * Checks the delayed calls a Behaviour can ask for by method name: Invoke, InvokeRepeating,
 * CancelInvoke and IsInvoking. Each test builds a Target through Make, schedules calls, advances
 * frames with host.Step and then reads the frame numbers the target noted down. Make has already
 * spent frame 1, so the delays count from there.
 */
using Engine;

namespace Engine.Tests;

public class DelayedCallTests : EngineTestBase
{
    sealed class Target : Behaviour
    {
        public readonly List<int> calls = new();
        void Ping() => calls.Add(Time.frameCount);
        /// <summary>
        /// Notes the frame as a negative number, so a list shared with Ping still tells which
        /// method ran.
        /// </summary>
        public void Other() => calls.Add(-Time.frameCount);
        public void WithArgument(int _) { }
    }

    Target Make()
    {
        var t = new GameObject("t").AddComponent<Target>();
        host.Step(); // frame 1
        return t;
    }

    [Fact]
    public void Invoke_calls_a_private_method_after_scaled_seconds()
    {
        var t = Make();
        // Scheduled in frame 1, so six frames later the call lands in frame 7.
        t.Invoke("Ping", 0.1f); // 6 frames at 60 fps
        Assert.True(t.IsInvoking("Ping"));
        host.Step(10);
        Assert.Equal(new[] { 7 }, t.calls);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Invoke_stands_still_at_time_scale_zero()
    {
        var t = Make();
        t.Invoke("Ping", 0.05f);
        Time.timeScale = 0f;
        host.Step(60);
        Assert.Empty(t.calls);
        Time.timeScale = 1f;
        // The delay is 3 frames of scaled time, so 5 steps suffice once the clock runs again.
        host.Step(5);
        Assert.Single(t.calls);
    }

    [Fact]
    public void Cancel_by_name_keeps_the_others_and_repeating_calls_repeat_once_per_rate()
    {
        var t = Make();
        t.Invoke("Ping", 0.05f);
        t.Invoke("Other", 0.05f);
        t.CancelInvoke("Ping");
        Assert.False(t.IsInvoking("Ping"));
        Assert.True(t.IsInvoking("Other"));
        host.Step(10);
        Assert.Single(t.calls);

        t.calls.Clear();
        // The first call needs a step to run, and the second follows 30 frames later, inside the
        // 60 steps.
        t.InvokeRepeating("Ping", 0f, 0.5f);
        host.Step(60);
        Assert.Equal(2, t.calls.Count); // at once, then after 0.5 s (a second call would need 1.0 s)
        t.CancelInvoke();
        host.Step(60);
        Assert.Equal(2, t.calls.Count);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("WithArgument")]
    public void An_unknown_or_unsuitable_method_is_logged_and_nothing_is_scheduled(string method)
    {
        var t = Make();
        t.Invoke(method, 0f);
        Assert.False(t.IsInvoking());
        Assert.Contains(Errors, e => e.Contains(method) && e.Contains("couldn't be called"));
    }

    [Fact]
    public void Destroyed_targets_get_no_calls()
    {
        var t = Make();
        t.Invoke("Ping", 0.1f);
        EngineObject.Destroy(t.gameObject);
        host.Step(20);
        Assert.Empty(t.calls);
    }
}
