/*
 * Pins down the order in which the engine calls its behaviours, by comparing a journal of
 * "name.Callback" entries with the expected list. Recorder components write to that journal, and
 * their onStart and onUpdate hooks let a test change the scene in the middle of a pass. The
 * journal is shared by all recorders, so tests clear it after their setup when only the following
 * frame matters. Callbacks outside the frame loop, such as Awake and OnEnable, land in it as soon
 * as the triggering call is made.
 */
using Engine;

namespace Engine.Tests;

public class CallbackOrderTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test, but the journal is static and would still hold the
    /// entries of the test before.
    /// </summary>
    public CallbackOrderTests() => Recorder.journal.Clear();

    List<string> J => Recorder.journal;

    [Fact]
    public void A_new_component_wakes_at_once_and_starts_before_its_first_update()
    {
        var a = Recorder.Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, J);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, J);
        J.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, J);
    }

    [Fact]
    public void Behaviours_run_in_the_order_they_were_enabled_phase_by_phase()
    {
        Recorder.Make("a");
        Recorder.Make("b");
        // Uses up the Start calls, so that the next step shows a plain frame.
        host.Step();
        J.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, J);
    }

    [Fact]
    public void Object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = Recorder.Make("s");
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            // The hook runs on every update; without this flag the second step would spawn another
            // "n" and spoil the expected list.
            if (spawned) return;
            spawned = true;
            Recorder.Make("n");
        };
        host.Step();
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, J);
        J.Clear();
        host.Step();
        // The start pass comes before all updates, so "n" starts ahead of "s.Update" although it
        // was created later.
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, J);
    }

    [Fact]
    public void Disabled_during_a_pass_is_skipped_at_once_and_destroyed_is_removed_at_the_end_of_the_phase()
    {
        var a = Recorder.Make("a");
        var b = Recorder.Make("b");
        var c = Recorder.Make("c");
        host.Step();
        J.Clear();
        a.onUpdate = _ =>
        {
            b.enabled = false;       // immediate
            EngineObject.Destroy(c.gameObject); // deferred to the end of the update phase
        };
        host.Step();
        // "a.Update" comes before "b.OnDisable" because the recorder writes its entry before it
        // runs the hook. "c" still gets its update, then leaves before the late pass.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "c.Update", "c.OnDisable", "c.OnDestroy", "a.LateUpdate" }, J);
        // The C# reference is still set; the engine's own == makes a destroyed object equal null.
        // That is why c can still be asked for its game object below.
        Assert.True(c == null);
        Assert.True(c!.gameObject == null);
    }

    [Fact]
    public void Destroy_immediate_during_a_pass_skips_the_rest_of_it()
    {
        var a = Recorder.Make("a");
        var b = Recorder.Make("b");
        host.Step();
        J.Clear();
        // Unlike Destroy, this runs both of b's closing callbacks inside a's update, so b never
        // reaches its own turn in the pass.
        a.onUpdate = _ => EngineObject.DestroyImmediate(b.gameObject);
        host.Step();
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" }, J);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_hierarchy_changes_cascade()
    {
        var parent = new GameObject("p");
        // The parent must be inactive before the recorder is added, or Awake would run at once.
        // The child keeps activeSelf true and is inactive only through its parent.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        Recorder.Make("c", child);
        Assert.Empty(J);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, J);
        J.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, J);
        J.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, J); // Awake only once
        host.Step();
        Assert.Contains("c.Start", J);
    }

    [Fact]
    public void Start_waits_for_the_first_enable_and_runs_once()
    {
        var go = new GameObject("g");
        var r = Recorder.Make("r", go);
        // Switched off before any step, so no start pass has seen it enabled yet; Awake and
        // OnEnable have already run.
        r.enabled = false;
        host.Step(3);
        Assert.DoesNotContain("r.Start", J);
        r.enabled = true;
        host.Step();
        // Switching off and on again after Start has run must not queue a second one.
        r.enabled = false;
        r.enabled = true;
        host.Step();
        Assert.Single(J, "r.Start");
    }

    [Fact]
    public void Behaviour_enabled_during_start_pass_updates_in_the_same_frame_after_its_start()
    {
        var a = Recorder.Make("a");
        var b = Recorder.Make("b");
        b.enabled = false;
        // b becomes enabled while the start pass is running. The same pass has to pick it up, or b
        // would update without having started or would miss this frame.
        a.onStart = _ => b.enabled = true;
        J.Clear();
        host.Step();
        Assert.Equal(new[] { "a.Start", "b.OnEnable", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, J);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_others_still_run()
    {
        var a = Recorder.Make("a");
        Recorder.Make("b");
        // The exception must be caught per behaviour: b's update comes later in the same pass and
        // still has to run, while the message ends up in Errors.
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        host.Step();
        Assert.Contains("b.Update", J);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Destroying_a_parent_tells_children_first_and_both_read_as_null()
    {
        var p = Recorder.Make("p");
        var c = Recorder.Make("c");
        c.transform.SetParent(p.transform);
        host.Step();
        J.Clear();
        EngineObject.Destroy(p.gameObject);
        host.Step();
        // Disabling goes from the parent down and destroying from the children up, so a child can
        // still count on its parent in OnDestroy. The filter drops Update and LateUpdate entries,
        // which don't matter here.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "c.OnDestroy", "p.OnDestroy" }, J.Where(s => !s.EndsWith("Update")).ToArray());
        Assert.True(p == null && c == null);
        Assert.Empty(SceneManager.GetActiveScene().rootObjects);
    }

    [Fact]
    public void Application_events_reach_only_behaviours_that_listen()
    {
        var go = new GameObject("g");
        var listener = go.AddComponent<PauseListener>();
        host.Step();
        // These events are sent directly and reach the listener without another step.
        EngineLoop.SendApplicationPause(true);
        EngineLoop.SendApplicationFocus(false);
        Assert.Equal(new[] { "pause True", "focus False" }, listener.events);
    }

    sealed class PauseListener : Behaviour
    {
        public readonly List<string> events = new();
        protected override void OnApplicationPause(bool paused) => events.Add("pause " + paused);
        protected override void OnApplicationFocus(bool focused) => events.Add("focus " + focused);
    }
}
