using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The terminal a player sees when the window opens with no sound device to be had.</summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class SoundDeviceSmokeTests : AppTestBase
{
    public SoundDeviceSmokeTests(ITestOutputHelper output) : base(output, "smoke-sound-")
    {
    }

    [SkippableFact]
    public void With_no_sound_device_the_terminal_shows_one_clear_line_and_none_of_the_device_tries()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        string dll = AppRunner.EnsureBuilt();
        var run = AppRunner.Run("dotnet", [dll, "--past-tutorial", "--frames", "30"], env =>
        {
            AppRunner.OwnFolders(env, m_home);
            // No sound server answers; on a machine with no sound card (as under CI) ALSA finds none either.
            env["PULSE_SERVER"] = "unix:" + Path.Combine(m_home, "no-such-server");
        }, AppRunner.Timeout);
        m_output.WriteLine(run.output);
        Assert.False(run.timedOut, "the game did not finish");
        Assert.Equal(0, run.exitCode);
        var lines = run.output.Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("AUDIO: Failed", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("No sound device could be opened", StringComparison.Ordinal));
    }
}
