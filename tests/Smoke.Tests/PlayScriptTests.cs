using System.Diagnostics;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>scripts/play.sh publishes the ReadyToRun build only when something it is built from has changed.</summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class PlayScriptTests : AppTestBase
{
    static readonly string s_out = Path.Combine(RepoPaths.root, "app", "bin", "Release", "net10.0", "linux-x64", "ready-to-run");

    public PlayScriptTests(ITestOutputHelper output) : base(output, "smoke-playsh-")
    {
    }

    (AppRun run, double ms) Play()
    {
        var clock = Stopwatch.StartNew();
        var run = AppRunner.Run("bash", [Path.Combine(RepoPaths.root, "scripts", "play.sh"), "--headless", "--frames", "1"], env =>
        {
            env.Remove("DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, TimeSpan.FromMinutes(10));
        m_output.WriteLine(run.output);
        Assert.False(run.timedOut, "play.sh did not finish");
        Assert.True(run.exitCode == 0, $"play.sh exit code {run.exitCode}");
        return (run, clock.Elapsed.TotalMilliseconds);
    }

    [Fact]
    public void A_second_start_with_the_build_up_to_date_runs_no_publish_and_a_newer_input_publishes_again()
    {
        m_keep = true;
        string stamp = s_out + ".stamp", log = s_out + ".log";
        Play(); // publishes when anything changed since the last one
        Assert.True(File.Exists(stamp), "no stamp after a publish");
        // The played build compiles each method once, so a long session's working set stays put.
        string config = File.ReadAllText(Path.Combine(s_out, "App.runtimeconfig.json"));
        Assert.Matches("\"System.Runtime.TieredCompilation\":\\s*false", config);
        var stamped = File.GetLastWriteTimeUtc(stamp);
        var logged = File.GetLastWriteTimeUtc(log);

        var (_, second) = Play();
        m_output.WriteLine($"second start: {second:F0} ms, the game's own run included");
        Assert.Equal(stamped, File.GetLastWriteTimeUtc(stamp));
        Assert.Equal(logged, File.GetLastWriteTimeUtc(log));

        // An input newer than the last publish: the stamp is set back, so every input counts as newer.
        File.SetLastWriteTimeUtc(stamp, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Play();
        Assert.True(File.GetLastWriteTimeUtc(log) > logged, "no publish ran although an input was newer than the build");
        Assert.True(File.GetLastWriteTimeUtc(stamp) > stamped, "the stamp was not renewed by the publish");
        m_keep = false;
    }
}
