using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The game's own start: the headphones notice, the splash's hand-over and the main scene, in a window and headless.</summary>
[Trait("Category", "Smoke")]
public sealed class StartupSmokeTests : AppTestBase
{

    public StartupSmokeTests(ITestOutputHelper output) : base(output, "smoke-start-")
    {
    }

    Image Shot(int frames, string name)
    {
        string shot = Path.Combine(m_home, name);
        m_keep = true; // kept for a look when anything below fails
        var run = RunToEnd("--past-tutorial", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_game_opens_on_the_headphones_notice()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        var image = Shot(45, "headphones.png");
        var checks = new (string, int, int, Color32)[]
        {
            ("left ear cup", 200, 440, Pixels.Hex("#FF5FA2")),
            ("right ear cup", 338, 440, Pixels.Hex("#FF5FA2")),
            ("headband top", 270, 336, Pixels.Hex("#4BE3C1")),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        Assert.True(Pixels.Count(image, 40, 560, 500, 620, Pixels.Hex("#FFF4E0")) > 200, "no notice text");
        m_keep = false;
    }

    [SkippableFact]
    public void The_splash_hands_over_to_the_main_scene()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        var image = Shot(360, "main.png");
        // The lobby's header is up (the lobby itself is checked by the lobby's own smoke test).
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[] { ("header's lower edge", 270, 86, Pixels.Hex("#A66CFF")) });
        Assert.True(mismatches.Length == 0, mismatches);
        // The splash is gone: nothing of its loading bar remains (its right part: the character stands over its left).
        // A leftover bar fills the band (3,000 pixels); the lobby's shine sparkles drift through it a few pixels each.
        int yellow = Pixels.Count(image, 300, 790, 450, 810, Pixels.Hex("#FFC94A"));
        Assert.True(yellow < 40, $"{yellow} pixels of the splash's loading bar remain");
        m_keep = false;
    }

    [Fact]
    public void A_headless_run_reaches_the_main_scene()
    {
        string dll = AppRunner.EnsureBuilt();
        var run = AppRunner.Run("dotnet", [dll, "--headless", "--frames", "600"], env =>
        {
            env.Remove("DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, AppRunner.Timeout);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("STARTUP: first frame of main", run.output);
        Assert.Contains("UISongManager.PreloadFinished", run.output);
        Assert.DoesNotContain("Exception", run.output);
    }

    [Fact]
    public void A_song_played_with_play_runs_in_the_main_scene_through_the_song_manager()
    {
        string dll = AppRunner.EnsureBuilt();
        // 8400 frames at 60 per second: the whole song and its ending.
        var run = AppRunner.Run("dotnet", [dll, "--headless", "--play", "sunrise_run", "--autoplay", "--frames", "8400"], env =>
        {
            env.Remove("DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, AppRunner.Timeout);
        Assert.True(run.exitCode == 0, run.output);
        Assert.Contains("STARTUP: first frame of main", run.output);
        Assert.Contains("Analytics_Marzolette.LevelWin(sunrise_run, Normal", run.output);
        // The win ends on the end-of-song screen, which puts the won chest into a slot.
        Assert.DoesNotContain("no end-of-song screen template", run.output);
        Assert.Contains("QuestManager.EvaluateQuests(GetChests)", run.output);
        Assert.DoesNotContain("Exception", run.output);
        Assert.DoesNotContain("--play:", run.output);
    }
}
