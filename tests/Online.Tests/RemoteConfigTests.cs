/*
 * Checks how remote configuration reaches variables: defaults first, then fetched values, then
 * values cached for later runs. Each test writes the JSON document the server hands out, starts a
 * run on device a, and waits for log lines that tell how the fetch ended. Device a's files persist
 * between runs within a test, which is what makes caching visible.
 */
using Kestal.Remote;

namespace Online.Tests;

public sealed class RemoteConfigTests : OnlineTestBase
{
    void WriteDocument(string json) => File.WriteAllText(Path.Combine(server.dataFolder, "remote-config.json"), json);

    /// <summary>A run: the framework over the device's files, the providers started and their first fetch waited for.</summary>
    async Task Run(bool waitForFetch = true)
    {
        UseDevice("a", null);
        ServerConfigs.Initialize();
        // Either outcome ends the wait, so callers must assert which one they expect. The log has
        // to be cleared before a second run, or a line from the first could end the wait early.
        if (waitForFetch)
            await Until(() => Logged("Fetch completed successfully!") || Logged("Fetch encountered an error."), "the fetch");
    }

    [Fact]
    public async Task Variables_ReadDefaults_ThenRemoteValues_AndKeepThemCachedInTheNextRun()
    {
        WriteDocument("""{"ks_cl_intertime": 900, "speed": "2.5", "name": "remote", "flag": "true", "count": 42}""");
        UseDevice("a", null);
        // Taken before the providers start, so the same object is seen going from its default 1 to
        // the fetched 2.5, which the document holds as text.
        var before = ServerConfigs.GetVar("speed", 1f, ServerConfigs.ProviderType.Any);
        ServerConfigs.Initialize();
        Assert.Equal(1f, before.content);

        await Until(() => Logged("Remote data loaded and ready."), "the fetch");

        Assert.Equal(2.5f, before.content);
        Assert.Equal("remote", ServerConfigs.GetString("name", "local"));
        Assert.True(ServerConfigs.GetBool("flag", false));
        Assert.Equal(42, ServerConfigs.GetInt("count", 0));
        Assert.Equal(900f, ServerConfigs.GetVar("ks_cl_intertime", 5f, ServerConfigs.ProviderType.Any).content);
        Assert.Equal("test1", ServerConfigs.GetString("test", "x"));

        // The next run's fetch fails: what the last one brought stays in force.
        server.faults.failStatus = 500;
        lock (log)
            log.Clear();
        await Run();
        Assert.True(Logged("Fetch failed for unknown reason"));
        Assert.Equal(2.5f, ServerConfigs.GetFloat("speed", 1f));
        Assert.Equal(42, ServerConfigs.GetInt("count", 0));
    }

    [Fact]
    public async Task OneFetchPerRun_AndARemovedKeyFallsBackToItsDefault()
    {
        WriteDocument("""{"count": 7}""");
        await Run();
        Assert.Equal(7, ServerConfigs.GetInt("count", 1));
        // The counter carries on across runs, so the later value of one more means the second run
        // fetched exactly once.
        int fetches = RemoteFetch.requests;

        // Connecting or initializing again within a run must not send another request.
        ServerConfigs.TryConnect();
        ServerConfigs.Initialize();
        host.Step(0f);
        Assert.Equal(fetches, RemoteFetch.requests);

        WriteDocument("""{"other": 1}""");
        lock (log)
            log.Clear();
        await Run();
        Assert.Equal(fetches + 1, RemoteFetch.requests);
        Assert.Equal(1, ServerConfigs.GetInt("count", 1));
        // The new document lacks count, so the provider no longer backs the variable and the
        // cached 7 is not used.
        Assert.False(ServerConfigs.GetVar("count", 1, ServerConfigs.ProviderType.Any).providerReady[0]!.content);
    }

    /// <summary>
    /// Two ways to fail: a damaged body, or status 503. In both the caller's 3 is returned, not the
    /// document's 7.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 503)]
    public async Task AGarbledOrFailedAnswer_AppliesNothing(bool garble, int status)
    {
        WriteDocument("""{"count": 7}""");
        server.faults.garble = garble;
        server.faults.failStatus = status;

        await Run();

        Assert.True(Logged("Fetch encountered an error."));
        Assert.Equal(3, ServerConfigs.GetInt("count", 3));
        Assert.False(ServerConfigs.providers[0].getFirst);
    }

    [Fact]
    public async Task AnUnreadableDocumentOrValue_IsLogged_AndDefaultsStand()
    {
        // The document parses, but neither value fits its type, so each falls back alone and the
        // bad count is logged as an error.
        WriteDocument("""{"count": "many", "flag": "perhaps"}""");
        await Run();

        Assert.Equal(3, ServerConfigs.GetInt("count", 3));
        Assert.True(ServerConfigs.GetBool("flag", true));
        Assert.Contains(Errors, e => e.Contains("count", StringComparison.Ordinal));

        // Here the document itself is broken, so the whole fetch fails.
        WriteDocument("{ not json");
        lock (log)
            log.Clear();
        await Run();
        Assert.True(Logged("Fetch encountered an error."));
    }

    [Fact]
    public async Task AKeyOfAnotherKind_GivesAStandInWithTheCallersDefault_AndLateVariablesAndCallbacksSeeTheFetch()
    {
        WriteDocument("""{"late": "9", "ks_cl_intertime": "60"}""");
        await Run();

        Assert.Equal(60f, ServerConfigs.GetVar("ks_cl_intertime", 900f, ServerConfigs.ProviderType.Any).content);
        // The key already belongs to a float variable. Asking for it as an int logs an error and
        // gives the caller's 5, not 60.
        var asInt = ServerConfigs.GetVar("ks_cl_intertime", 5, ServerConfigs.ProviderType.Any);
        Assert.Equal(5, asInt.content);
        Assert.Contains(Errors, e => e.Contains("ks_cl_intertime", StringComparison.Ordinal));
        // Created after the fetch, this variable has the remote 9 straight away.
        Assert.Equal(9, ServerConfigs.GetVar("late", 1, ServerConfigs.ProviderType.Any).content);
        Assert.Equal(1, ServerConfigs.GetVar("late2", 1, ServerConfigs.ProviderType.None).content);
        int calls = 0;
        // The fetch is already over, so the callback runs during registration, with no frame
        // stepped.
        ServerConfigs.RegisterCallback(_ => calls++);
        Assert.Equal(1, calls);
    }
}
