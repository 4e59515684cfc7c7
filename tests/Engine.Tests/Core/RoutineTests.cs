/*
 * Checks when coroutines run, wait and end, mostly by letting the Record iterator write the frame
 * on which it starts and resumes. StartCoroutine runs a routine up to its first yield inside the
 * call; later parts run during host.Step. Tests therefore count one run for the start and one for
 * each step that resumes it. The last tests cover how routines stop: with their object, on
 * request, by refusal and by an exception.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests : EngineTestBase
{
    sealed class Host : Behaviour { }

    Host MakeHost() => new GameObject("routines").AddComponent<Host>();

    /// <summary>
    /// The body doesn't run until the iterator is first advanced, so the start line gives the frame
    /// of StartCoroutine and the end line the frame in which the wait was over.
    /// </summary>
    static IEnumerator Record(List<string> into, object? wait, string label)
    {
        into.Add(label + " start @" + Time.frameCount);
        yield return wait;
        into.Add(label + " end @" + Time.frameCount);
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_and_a_null_yield_resumes_next_frame()
    {
        var h = MakeHost();
        var seen = new List<string>();
        host.Step(); // frame 1
        h.StartCoroutine(Record(seen, null, "r"));
        Assert.Equal(new[] { "r start @1" }, seen);
        host.Step();
        Assert.Equal(new[] { "r start @1", "r end @2" }, seen);
    }

    [Theory]
    [InlineData(1f, true, 31)]   // 0.5 s of scaled time at 60 fps: resumes on the 30th frame after starting
    [InlineData(0f, true, -1)]   // stands still while the time scale is 0
    [InlineData(0f, false, 31)]  // real seconds ignore the time scale
    [InlineData(2f, true, 16)]   // twice as fast
    public void Waits_in_scaled_or_real_seconds(float timeScale, bool scaled, int expectedFrame)
    {
        var h = MakeHost();
        var seen = new List<string>();
        // Brings the clock to frame 1, from which the expected frames count: 1 + 30 at normal
        // speed, and 1 + 15 at double speed.
        host.Step();
        Time.timeScale = timeScale;
        object wait = scaled ? new WaitForSeconds(0.5f) : new WaitForSecondsRealtime(0.5f);
        h.StartCoroutine(Record(seen, wait, "w"));
        host.Step(120);
        // A negative frame stands for a wait that doesn't end: after 120 frames just the start
        // line is there.
        if (expectedFrame < 0) Assert.Single(seen);
        else Assert.Equal("w end @" + expectedFrame, seen[1]);
    }

    [Fact]
    public void Scaled_wait_resumes_when_the_game_is_unpaused()
    {
        var h = MakeHost();
        var seen = new List<string>();
        host.Step();
        // The wait is 15 frames long. Five pass before the pause and none during it, so the
        // remaining ten fit into the last 20 steps.
        h.StartCoroutine(Record(seen, new WaitForSeconds(0.25f), "p"));
        host.Step(5);
        Time.timeScale = 0f;
        host.Step(100);
        Assert.Single(seen);
        Time.timeScale = 1f;
        host.Step(20);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Wait_until_checks_once_per_frame_and_end_of_frame_runs_after_drawing()
    {
        var h = MakeHost();
        var seen = new List<string>();
        int counter = 0;
        // The condition counts its own calls and holds at the third. A count still at 3 after five
        // steps shows that it is asked once per frame and no more after it held.
        h.StartCoroutine(Record(seen, new WaitUntil(() => ++counter >= 3), "u"));
        host.Step(5);
        Assert.Equal(3, counter);
        Assert.Equal(2, seen.Count);

        int presentedAtResume = -1;
        h.StartCoroutine(EndOfFrame());
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.instance;
            presentedAtResume = host.renderer.framesPresented;
        }
        int before = host.renderer.framesPresented;
        host.Step();
        // The counter had already gone up for this frame when the routine resumed, so it ran after
        // the frame was presented.
        Assert.Equal(before + 1, presentedAtResume);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_yielded_coroutine_is_waited_for()
    {
        var h = MakeHost();
        var seen = new List<string>();
        IEnumerator Inner()
        {
            seen.Add("inner");
            yield return null;
            seen.Add("inner done");
        }
        IEnumerator Outer()
        {
            // A bare iterator is run by the outer routine itself, whereas the started one below is
            // a coroutine of its own that the outer one waits for; both must finish before the
            // outer goes on.
            yield return Inner();
            seen.Add("after inner");
            yield return h.StartCoroutine(Inner());
            seen.Add("after started");
        }
        h.StartCoroutine(Outer());
        host.Step(5);
        Assert.Equal(new[] { "inner", "inner done", "after inner", "inner", "inner done", "after started" }, seen);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_on_request()
    {
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var co = h.StartCoroutine(Tick());
        host.Step(3);
        // One tick from the start and one from each of the three steps.
        Assert.Equal(4, ticks);
        h.gameObject.SetActive(false);
        host.Step(3);
        Assert.Equal(4, ticks);
        Assert.False(co.isRunning);

        h.gameObject.SetActive(true);
        // Activating the object again doesn't revive the old routine, so a new one is started. It
        // ticks at the start and in the next step, taking the count from 4 to 6 before it is
        // stopped.
        co = h.StartCoroutine(Tick());
        host.Step();
        h.StopCoroutine(co);
        host.Step(3);
        Assert.Equal(6, ticks);

        h.StartCoroutine(Tick());
        EngineObject.Destroy(h.gameObject);
        host.Step(3);
        Assert.Equal(7, ticks); // the start ran it once; the destruction applies before the next routine pass
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_log_line()
    {
        var h = MakeHost();
        h.gameObject.SetActive(false);
        var co = h.StartCoroutine(Record(new List<string>(), null, "x"));
        // A refused start still returns a coroutine object, not null, so the caller can ask
        // whether it runs.
        Assert.False(co.isRunning);
        Assert.Contains(Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var h = MakeHost();
        IEnumerator Bad()
        {
            yield return null;
            // Thrown on the resume in the first step. It must not escape from host.Step; the
            // second step shows that the frame loop goes on.
            throw new InvalidOperationException("routine failed");
        }
        var co = h.StartCoroutine(Bad());
        host.Step(2);
        Assert.False(co.isRunning);
        Assert.Contains(Errors, e => e.Contains("routine failed"));
    }
}
