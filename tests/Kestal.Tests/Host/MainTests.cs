/*
 * Exercises the framework's start through Main, the queue that carries actions from other threads
 * to the main thread, and the rules for which SceneCore is in charge when several exist. MakeHost
 * creates the SceneCore objects, while the inherited host field is the engine driver whose Step
 * runs a frame. Queued actions, saves and removals are therefore checked after a Step, and what
 * must not have happened yet is checked before it.
 */
using Engine;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Tests.Save;

namespace Kestal.Tests.Host;

public sealed class MainTests : KestalTestBase
{
    static SceneCore MakeHost(string name, bool minimal)
    {
        var go = new GameObject(name);
        // The object stays inactive until minimal is set, so the component already knows which
        // kind of host it is when SetActive(true) brings it to life.
        go.SetActive(false);
        var core = go.AddComponent<SceneCore>();
        core.minimal = minimal;
        go.SetActive(true);
        return core;
    }

    [Fact]
    public void Initialize_RunsOnce_AndItsActionRunsWhenTheRegistryIsReady()
    {
        int calls = 0;
        Main.Initialize(() =>
        {
            Assert.True(SaveCentral.initialized);
            calls++;
        });
        // The second call's action must be dropped, not queued: had it run, the count would be 11.
        // No frame is stepped, so the first action runs within Initialize itself.
        Main.Initialize(() => calls += 10);

        Assert.Equal(1, calls);
        Assert.True(Main.initialised);
        Assert.Equal(32, Identifier.unique.Length);
        Assert.IsType<Cloud_Firebase>(Cloud.currentCloud);
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 1)]
    public void TheTestAdNetwork_IsRegisteredFirst_OnlyWhenBothSwitchesAreOn(bool adsTest, bool adsTestBuild, int networks)
    {
        // The switches are set before Initialize, since the networks are registered during that
        // call.
        var data = Main.data;
        data.adsTest = adsTest;
        data.adsTestBuild = adsTestBuild;

        Main.Initialize();

        Assert.Equal(networks, Publi.networks.Count);
        // With both switches on, the test network takes index 0 and the real one stays last. In
        // the other three cases index 0 and the last index are the same entry.
        Assert.Equal(networks == 2, Publi.networks[0] is Publi_Test);
        Assert.IsType<Publi_IronSource>(Publi.networks[^1]);
    }

    [Fact]
    public void TheSettingsAsset_IsReadFromResources()
    {
        // Main.Initialize is not called: reading the data is enough to load it.
        Assert.False(string.IsNullOrEmpty(Main.data.game));
        Assert.NotEmpty(Main.data.languages);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AWorkerThreadsAction_RunsOnTheMainThread_AtTheNextTaskCheck_BeforeThatFramesSave()
    {
        SaveCentral.Initialize();
        MakeHost("host", minimal: true);
        host.Step();
        var cell = SaveCentral.GetPref("c", 0, false, Kestal.Prefs.Pref.MergeType.Greater)!;
        Thread? ranOn = null;
        // The start value of -1 tells "never ran" apart from 0, which means the action ran while
        // the store still lacked the new value.
        int storedWhenRun = -1;

        SaveCentralTests.OnWorker(() =>
        {
            cell.SetValue(4);
            Main.SetPending(() =>
            {
                ranOn = Thread.CurrentThread;
                storedWhenRun = Kestal.Storage.SecurePlayerPrefs.GetInt("c", 0);
            });
        });
        // Queueing from the worker does not run the action there; it waits for the frame below.
        Assert.Null(ranOn);
        host.Step();

        Assert.Same(Thread.CurrentThread, ranOn);
        // One frame does both steps in a fixed order: the action still reads 0 from the store, and
        // the save that follows writes 4.
        Assert.Equal(0, storedWhenRun);
        Assert.Equal(4, Kestal.Storage.SecurePlayerPrefs.GetInt("c", 0));
    }

    [Fact]
    public void QueuedActions_RunInOrderOnceEach_AThrowingOneIsLogged_AndOnesTheyQueueWaitAFrame()
    {
        MakeHost("host", minimal: true);
        var order = new List<string>();
        Main.SetPending(() => order.Add("a"));
        Main.SetPending(() => throw new InvalidOperationException("boom"));
        // Queues another action while the queue is being run. That one must wait for the next
        // frame, or an action that queues itself again would keep a frame from ending.
        Main.SetPending(() =>
        {
            order.Add("c");
            Main.SetPending(() => order.Add("later"));
        });

        host.Step();
        Assert.Equal(["a", "c"], order);
        Assert.Contains(Errors, e => e.Contains("boom", StringComparison.Ordinal));

        // The first of these frames runs "later" and the second shows that it is not run again.
        host.Step();
        host.Step();
        Assert.Equal(["a", "c", "later"], order);
    }

    [Fact]
    public void TheTaskCheck_DoesNothingOffTheMainThread()
    {
        MakeHost("host", minimal: true);
        int runs = 0;
        Main.SetPending(() => runs++);
        // Off the main thread the check returns without touching the queue, so the action is still
        // there for the next frame.
        SaveCentralTests.OnWorker(Main.CheckTasksUpdate);
        Assert.Equal(0, runs);
        host.Step();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AFullHostAfterAMinimalOne_TakesOver()
    {
        var minimal = MakeHost("first", minimal: true);
        var full = MakeHost("main", minimal: false);

        Assert.False(minimal.enabled);
        Assert.Equal(SceneCore.unusedName, minimal.gameObject.name);
        Assert.Same(full, SceneCore.instance);
        // The full host takes both roles, so code that asks for the minimal instance gets it as
        // well.
        Assert.Same(full, SceneCore.instanceMinimal);
        Assert.Same(full, SceneCore.CoroutineCaller());
    }

    [Fact]
    public void AMinimalHostCreatedAfterTheFullHost_SwitchesTheFullHostOff()
    {
        var full = MakeHost("main", minimal: false);
        var later = MakeHost("later", minimal: true);
        host.Step();

        Assert.False(full.enabled);
        Assert.Equal(SceneCore.unusedName, full.gameObject.name);
        Assert.True(later.enabled);
        // The two references part here: the latest minimal host becomes instanceMinimal, while
        // instance keeps the full host that was switched off.
        Assert.Same(later, SceneCore.instanceMinimal);
        // The full host stays the persistent one, though it no longer runs.
        Assert.Same(full, SceneCore.instance);
    }

    [Fact]
    public void ASecondFullHost_RemovesItselfAndLeavesThePersistentOne()
    {
        var full = MakeHost("main", minimal: false);
        var second = MakeHost("main again", minimal: false);
        host.Step();

        Assert.True(full.enabled);
        Assert.Same(full, SceneCore.instance);
        Assert.Same(full, SceneCore.instanceMinimal);
        // Written with == because the variable still holds a reference; the engine's own
        // comparison is what reports a destroyed component as null.
        Assert.True(second == null);
        Assert.Equal("main", full.gameObject.name);
    }

    [Fact]
    public void WithoutAHost_RoutinesGetACallerOfTheirOwn()
    {
        var caller = SceneCore.CoroutineCaller();
        Assert.IsType<CoroutineCaller>(caller);
        Assert.Equal(SceneCore.callerName, caller.gameObject.name);
        // The stand-alone caller is made once and reused, so repeated calls do not pile up
        // objects.
        Assert.Same(caller, SceneCore.CoroutineCaller());
    }

    [Fact]
    public void IsMainThread_IsTrueBeforeAnyHost_AndOnlyOnTheHostsThreadAfter()
    {
        // Starts as the opposite of the expected answer, so the assertion fails if the worker
        // never ran. The same goes for the second flag below.
        bool before = false;
        SaveCentralTests.OnWorker(() => before = Tools.IsMainThread());
        Assert.True(before);

        // Creating the host fixes which thread counts as the main one. Until then a worker gets
        // true as well.
        MakeHost("host", minimal: true);
        bool after = true;
        SaveCentralTests.OnWorker(() => after = Tools.IsMainThread());
        Assert.False(after);
        Assert.True(Tools.IsMainThread());
    }
}
