/*
 * Checks when a cloud sync cycle may start and which service addresses the framework accepts. The
 * cycle tests bring up a device with UseDevice, call Cloud.Check directly or through Sync, and
 * read Cloud's static state to see whether a cycle ran. Timed cases move m_now, which Connected
 * installs as the framework's clock. The address tests empty OnlineEndpoints and hand it a task,
 * and the last test sets server faults over plain HTTP.
 */
using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using Server;

namespace Online.Tests;

public sealed class CycleGateTests : OnlineTestBase
{
    /// <summary>
    /// Connected's clock lambda reads this field on each call, so assigning a later value moves the
    /// framework's time without waiting.
    /// </summary>
    DateTime m_now = DateTime.UtcNow;

    /// <summary>
    /// The clock goes in after UseDevice, which puts the real one back, and before Connect, so that
    /// the first cycle already runs on m_now.
    /// </summary>
    async Task Connected()
    {
        UseDevice("a", null);
        Tools.utcNow = () => m_now;
        Assert.True(await Connect());
    }

    /// <summary>
    /// Makes an unforced check and reads the flag at once, before any frame is stepped that could
    /// end the cycle.
    /// </summary>
    bool StartsCycle()
    {
        Cloud.Check(false, null);
        bool started = Cloud.processing;
        return started;
    }

    /// <summary>
    /// The wait is 900 seconds after a success and 450 after a failure. The added half second keeps
    /// each case clear of the boundary: 899.5 starts nothing, 900.5 does.
    /// </summary>
    [Theory]
    [InlineData(true, 899, false)]
    [InlineData(true, 900, true)]
    [InlineData(false, 449, false)]
    [InlineData(false, 450, true)]
    public async Task ACheck_StartsACycle_OnlyOnceTheIntervalHasPassed_HalfOfItAfterAFailure(bool succeed, int later, bool starts)
    {
        await Connected();
        if (!succeed)
        {
            // Failing only GET requests is enough to make the whole cycle report failure.
            server.faults.failStatus = 503;
            server.faults.method = "GET";
            Assert.False(await Sync());
            server.faults.Clear();
        }

        m_now = m_now.AddSeconds(later + 0.5);

        Assert.Equal(starts, StartsCycle());
    }

    [Fact]
    public async Task Offline_NoCycleStarts_EvenForced_AndNothingIsRecorded()
    {
        await Connected();
        // Kept to show that a refused check leaves the time of the last cycle alone; a changed
        // time would push back the next timed cycle.
        float last = Cloud.lastTime;
        Application.SetReachabilityOverride(NetworkReachability.NotReachable);

        Cloud.Check(true, null);

        Assert.False(Cloud.processing);
        Assert.Equal(last, Cloud.lastTime);
    }

    [Fact]
    public async Task ACheckDuringACycle_StartsNothing_ButItsCallbackFiresAtThatCyclesEnd()
    {
        await Connected();
        bool? first = null;
        bool? second = null;
        Cloud.Check(true, ok => first = ok);
        int cycle = Cloud.cycle;

        // Even a forced check does not start a second cycle while one is running, so the cycle
        // number stays the same.
        Cloud.Check(true, ok => second = ok);
        Assert.Equal(cycle, Cloud.cycle);
        await Until(() => !Cloud.processing, "the cycle");

        // The later callback takes the place of the earlier one, which has still not been called
        // when the cycle is over.
        Assert.Null(first);
        Assert.True(second);
    }

    [Fact]
    public async Task AClosedSemaphore_HoldsTheDownload_AndTheHeldCopyIsMergedInACycleOfItsOwnWhenItOpens()
    {
        UseDevice("a", "gs-sem-1");
        SaveCentral.GetPref("coins", 0, true, Pref.MergeType.Greater)!.SetValue(10);
        Assert.True(await Connect());
        UseDevice("b", "gs-sem-1");
        var coins = SaveCentral.GetPref("coins", 0, true, Pref.MergeType.Greater)!;
        // Made after UseDevice and before Connect, so it is already closed when the first cycle
        // downloads.
        var gate = Cloud.MakeSemaphore("hold", false);

        Assert.True(await Connect());
        // The cycle succeeds although its download is held: the 10 from device a waits in
        // delayedResult while the local value stays 0.
        Assert.NotNull(Cloud.delayedResult);
        Assert.Equal(0, coins.content);

        // Opening the gate lets the next cycle merge the held copy; Greater picks 10 over 0.
        gate.allowed = true;
        Assert.True(await Sync());
        Assert.Null(Cloud.delayedResult);
        Assert.Equal(10, coins.content);
    }

    [Fact]
    public async Task WithNoAddressesInTheSettings_RequestsWaitForTheAddressesTheAppHandsOver()
    {
        UseDevice("a", null);
        // UseDevice has already supplied local addresses; dropping them leaves the tasks below
        // pending.
        await OnlineEndpoints.ResetForTests();
        try
        {
            Assert.True(OnlineEndpoints.Usable(Main.data));
            // Both tasks are taken before any address exists, so the test shows that early callers
            // are completed later.
            var ready = OnlineEndpoints.ready;
            var function = OnlineEndpoints.FunctionUrl("checkSwap");
            Assert.False(ready.IsCompleted);
            Assert.False(function.IsCompleted);

            var handed = new TaskCompletionSource<OnlineEndpoints?>();
            OnlineEndpoints.Provide(handed.Task);
            handed.SetResult(OnlineEndpoints.Local(server.baseUrl));

            var endpoints = await ready;
            Assert.Equal(server.baseUrl + "/functions/checkSwap", await function);
            // The awaits may have resumed on another pool thread, so this one is made the main
            // thread again.
            Adopt();
            Assert.True(new Uri(endpoints!.databaseUrl).IsLoopback);
            using var answer = await http.PostAsync(endpoints.authUrl + "/v1/accounts:signUp?key=x", new StringContent("{}"));
            Assert.Equal(200, (int)answer.StatusCode);
        }
        finally
        {
            // The endpoints are static and would otherwise carry over into the next test.
            await OnlineEndpoints.ResetForTests();
        }
    }

    [Fact]
    public async Task AnEmbeddedServerThatCouldNotStart_LeavesTheCloudOff_InsteadOfWaitingForever()
    {
        UseDevice("a", null);
        await OnlineEndpoints.ResetForTests();
        try
        {
            // A finished task holding null means there are no services; waiting callers then get
            // null and do not hang.
            OnlineEndpoints.Provide(Task.FromResult<OnlineEndpoints?>(null));
            Assert.Null(await OnlineEndpoints.ready);
            Assert.Null(await OnlineEndpoints.FunctionUrl("checkSwap"));
        }
        finally
        {
            await OnlineEndpoints.ResetForTests();
        }
    }

    [Theory]
    [InlineData("http://example.com/db", false)]
    [InlineData("https://example.firebaseio.com", true)]
    [InlineData("http://127.0.0.1:9000", true)]
    public void ADatabaseAddress_IsUsedOnlyOverHttps_OrOnLoopback(string url, bool usable)
    {
        Assert.Equal(usable, OnlineEndpoints.Usable(new Data { firebaseUrl = url }));
    }

    [Fact]
    public async Task TheFaultSwitches_CanBeSetOverHttp_OnlyByTheOperator()
    {
        string player = await SignUpToken();
        using (var refused = await http.PostAsync(server.baseUrl + "/_faults?auth=" + player, new StringContent("{\"failStatus\":503}")))
            Assert.Equal(401, (int)refused.StatusCode);
        Assert.False(server.faults.active);

        // With remaining at 1 the fault is used up by one request: the first read gets 503, the
        // same read then gets 200.
        using (var set = await http.PostAsync(server.baseUrl + "/_faults?auth=" + OperatorToken, new StringContent("{\"failStatus\":503,\"remaining\":1}")))
            Assert.Equal(200, (int)set.StatusCode);
        using (var failed = await http.GetAsync(server.baseUrl + "/references_devices/x1234.json?auth=" + player))
            Assert.Equal(503, (int)failed.StatusCode);
        using (var next = await http.GetAsync(server.baseUrl + "/references_devices/x1234.json?auth=" + player))
            Assert.Equal(200, (int)next.StatusCode);
    }
}
