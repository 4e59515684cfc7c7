using System.Diagnostics;
using Kestal;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Online.Tests;

/// <summary>
/// The cycle through a whole session, against the built server as a process of its own, which the tests kill and
/// start again on the same port and data folder.
/// </summary>
public sealed class SessionSyncTests : OnlineTestBase
{
    Process? m_process;
    string m_url = "";
    int m_port;
    DateTime m_now = DateTime.UtcNow;

    protected override string serviceUrl => m_url;

    static PrefInt Coins() => SaveCentral.GetPref("coins", 0, true, Pref.MergeType.UploadChanges)!;

    string data => Path.Combine(root, "server");

    public override async Task InitializeAsync()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"operatorToken\":\"" + OperatorToken + "\",\"signUpsPerMinute\":100000}");
        await StartProcess();
    }

    protected override Task StopServices()
    {
        KillProcess();
        return Task.CompletedTask;
    }

    async Task StartProcess()
    {
        string dll = Path.Combine(RepoPaths.Output("server"), "Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { dll, "--data", data, "--port", m_port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        m_process = Process.Start(start)!;
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            string? line = await m_process.StandardOutput.ReadLineAsync(limit.Token);
            Assert.True(line is not null, "the server process ended before it listened");
            if (line!.StartsWith("listening on ", StringComparison.Ordinal))
            {
                m_url = line["listening on ".Length..].Split(' ')[0];
                m_port = new Uri(m_url).Port;
                break;
            }
        }
        Adopt();
    }

    void KillProcess()
    {
        if (m_process is null)
            return;
        try
        {
            m_process.Kill(true);
            m_process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        m_process.Dispose();
        m_process = null;
    }

    /// <summary>
    /// A launch: the backend signs in while the game service's sign-in reports in, several times, up to the moment
    /// the cloud's own sign-in has its answer and before the frame that hands it over.
    /// </summary>
    async Task<bool> Launch(string _device, int _coins)
    {
        UseDevice(_device, null);
        Coins().SetValue(_coins);
        Cloud.Initialize();
        Cloud.Load(new Cloud_Firebase());
        var clock = Stopwatch.StartNew();
        while (Cloud_Firebase.reference is null && clock.Elapsed.TotalSeconds < 10)
        {
            Cloud.GameCenterConnected();
            await Task.Delay(1);
            Adopt();
        }
        Cloud.GameCenterConnected();
        await Until(() => cycleEnds > 0, "the first cycle of " + _device, 15);
        return lastSuccess;
    }

    [Fact]
    public async Task EveryFirstCycle_OfAFreshOrAReturningLaunch_Ends_AndUploadsWhatChanged()
    {
        for (int i = 0; i < 20; i++)
        {
            string name = "launch-" + i;
            Assert.True(await Launch(name, 10 + i), "fresh launch " + i);
            string id = cloudId;
            Assert.Equal(10 + i, (int)(await ServerGet("users/" + id + "/" + game + "/coins"))!);

            Assert.True(await Launch(name, 100 + i), "returning launch " + i);
            Assert.Equal(id, cloudId);
            Assert.Equal(100 + i, (int)(await ServerGet("users/" + id + "/" + game + "/coins"))!);
        }
        Assert.DoesNotContain(log, l => l.text.Contains("did not end in time", StringComparison.Ordinal));
    }

    /// <summary>Moves the sync clock on and lets a few frames run, so the session's ticker has its look.</summary>
    async Task Pass(double _seconds)
    {
        m_now = m_now.AddSeconds(_seconds);
        for (int i = 0; i < 3; i++)
        {
            host.Step(0f);
            await Task.Delay(1);
            Adopt();
        }
    }

    /// <summary>Moves the clock on and waits for the cycle that it makes due to end; gives its success.</summary>
    async Task<bool> CycleAfter(double _seconds, string _what)
    {
        int before = cycleEnds;
        await Pass(_seconds);
        await Until(() => cycleEnds > before, _what, 30);
        return lastSuccess;
    }

    [Fact]
    public async Task ASession_SyncsOnTheInterval_AndCatchesUp_SoonAfterAKilledServerIsBack()
    {
        UseDevice("a", null);
        Tools.utcNow = () => m_now;
        Coins().SetValue(1);
        Assert.True(await Connect());
        string node = "users/" + cloudId + "/" + game + "/coins";

        Coins().SetValue(2);
        int ends = cycleEnds;
        await Pass(Cloud.interval - 2);
        Assert.Equal(ends, cycleEnds);
        Assert.False(Cloud.processing, "no cycle before the interval has passed");
        Assert.True(await CycleAfter(3, "the cycle on the interval"));
        Assert.Equal(2, (int)(await ServerGet(node))!);

        KillProcess();
        Coins().SetValue(3);
        Assert.False(await CycleAfter(Cloud.interval + 1, "the cycle that finds the server gone"));
        Assert.False(await CycleAfter(Cloud.firstRetrySeconds + 0.5, "the first retry"));
        Assert.Equal(2, Cloud.failuresInARow);
        // A server that does not answer is being offline: warned of, never an error line.
        Assert.Empty(Errors);
        Assert.Contains(log, l => l.type == Engine.LogType.Warning && l.text.StartsWith("CLOUD:", StringComparison.Ordinal));

        await StartProcess();
        // The second retry waits twice the first delay: well within the half interval the gate alone would wait.
        await Pass(Cloud.firstRetrySeconds);
        Assert.False(Cloud.processing, "the retry delay grows");
        Assert.True(await CycleAfter(Cloud.firstRetrySeconds + 0.5, "the retry once the server is back"));
        Assert.Equal(3, (int)(await ServerGet(node))!);
        Assert.Equal(0, Cloud.failuresInARow);
        Assert.False(Coins().GetDirty());
    }

    [Fact]
    public async Task ALaunchWithTheServerDown_SignsInOnceItIsBack_AndRunsItsFirstCycle()
    {
        KillProcess();
        UseDevice("a", null);
        Tools.utcNow = () => m_now;
        Coins().SetValue(4);
        Cloud.Initialize();
        Cloud.Load(new Cloud_Firebase());
        await Until(() => !Cloud.currentCloud!.logging, "the failed sign-in");
        Assert.False(Cloud.currentCloud!.logged);
        Assert.Empty(Errors);

        await StartProcess();
        for (int i = 0; i < 12 && !Cloud.currentCloud!.logged; i++)
        {
            await Pass(Cloud.firstRetrySeconds);
            await Until(() => !Cloud.currentCloud!.logging, "a sign-in attempt");
        }

        await Until(() => cycleEnds > 0, "the first cycle after the server came back");
        Assert.True(lastSuccess, AllLog());
        Assert.Equal(4, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
    }
}
