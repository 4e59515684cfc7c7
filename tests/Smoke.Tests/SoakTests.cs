using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The soak's two-minute form: the play-through walked headless round after round at a device's frame rate, then its
/// report. It runs beside the benchmarks, never beside the window's timed screenshots.
/// </summary>
[Collection(BenchmarkCollection.Name)]
public sealed class SoakTests : AppTestBase
{
    public SoakTests(ITestOutputHelper _output)
        : base(_output, "smoke-soak-")
    {
    }

    [Fact]
    public void Two_minutes_of_the_walk_keep_memory_steady_account_for_every_chest_and_coin_and_log_no_error()
    {
        m_keep = true;
        string dll = AppRunner.EnsureBuilt();
        // The soak ends with the round under way at its two minutes: a round plays two songs at a device's pace. With
        // tiered compilation off the runtime's own code stays put, so the working set is judged too: memory the game
        // takes outside the collector's heap (decoders, native buffers) would show in it.
        var run = AppRunner.Run("dotnet", [dll, "--headless", "--soak", "2"], env =>
        {
            AppRunner.OwnFolders(env, m_home);
            env["DOTNET_TieredCompilation"] = "0";
        }, TimeSpan.FromMinutes(15));
        m_output.WriteLine(run.output);
        Assert.False(run.timedOut, "the soak did not end within 15 minutes");
        var report = run.output.Split('\n').Where(l => l.StartsWith("SOAK: ", StringComparison.Ordinal)).ToList();
        // Every part of the report is there, whatever the walk's legs are: each round's memory, the baseline, the
        // memory compared, the chests and the wallet.
        foreach (var part in new[] { "round 1: managed", "round 2: managed", "baseline after round 1", "managed memory:", "process memory:", "chests:", "wallet:" })
            Assert.True(report.Any(l => l.Contains(part, StringComparison.Ordinal)), "the report has no line about " + part + ":\n" + run.output);
        // Managed memory and the working set at the end within 5% of the first round's (a song's assets kept after it
        // would show here: round 2 plays songs round 1 did not), every chest and coin accounted for, no error line.
        Assert.DoesNotContain(report, l => l.StartsWith("SOAK: FAILED:", StringComparison.Ordinal));
        Assert.True(report[^1].Trim() == "SOAK: passed" && run.exitCode == 0, "the soak failed:\n" + string.Join("\n", report));
        m_keep = false;
    }
}
