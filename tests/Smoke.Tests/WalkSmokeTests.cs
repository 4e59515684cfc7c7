using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The scripted play-through of the whole game from the splash: headless (every leg, no error line) and once in the
/// window with its screenshots, where the songs play in real time.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class WalkSmokeTests : AppTestBase
{
    /// <summary>The window's walk plays every leg's songs in real time: a few minutes each, on a loaded machine.</summary>
    static readonly TimeSpan s_windowTimeout = TimeSpan.FromMinutes(40);

    public WalkSmokeTests(ITestOutputHelper output) : base(output, "smoke-walk-")
    {
    }

    AppRun Walk(bool _headless, TimeSpan _timeout, params string[] _more)
    {
        string dll = AppRunner.EnsureBuilt();
        var args = new List<string> { dll };
        if (_headless) args.Add("--headless");
        args.Add("--play-through");
        args.AddRange(_more);
        var run = AppRunner.Run("dotnet", args, env =>
        {
            if (_headless) env.Remove("DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, _timeout);
        m_output.WriteLine(run.output);
        Assert.False(run.timedOut, $"The walk did not finish within {_timeout.TotalMinutes} min");
        return run;
    }

    static List<string> ErrorLines(AppRun _run) => _run.output.Split('\n')
        .Where(l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal)).ToList();

    static void FinishedClean(AppRun _run)
    {
        Assert.True(_run.exitCode == 0, $"Exit code {_run.exitCode}");
        Assert.Contains("PLAY-THROUGH: done, 0 error lines", _run.output);
        var errors = ErrorLines(_run);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// The window's walk reached its end with every step done. In real time on a loaded machine the stand-in
    /// server's sync may outlast the cloud's watchdog, which logs its own line (and so ends the walk with exit code
    /// 1); every other error line fails.
    /// </summary>
    static void FinishedInTheWindow(AppRun _run)
    {
        Assert.Contains("PLAY-THROUGH: done", _run.output);
        Assert.DoesNotContain("did not finish within", _run.output);
        var errors = ErrorLines(_run).Where(l => !l.StartsWith("ERROR: CLOUD:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.True(_run.exitCode == 0 || ErrorLines(_run).Count > 0, $"Exit code {_run.exitCode}");
    }

    [Fact]
    public void A_headless_walk_goes_from_the_splash_through_the_lobby_and_two_songs_and_ends_clean()
    {
        m_keep = true;
        var run = Walk(true, TimeSpan.FromMinutes(10));
        FinishedClean(run);
        // The song walk's own milestones, twice each: a song opened from the lobby, played and left for the lobby.
        foreach (var step in new[] { "PLAY-THROUGH: tap the centre disc", "PLAY-THROUGH: the end-of-song screen\n", "PLAY-THROUGH: the won chest" })
            Assert.True(run.output.Split(step).Length - 1 >= 2, "fewer than two: " + step.Trim());
        Assert.Contains("PLAY-THROUGH: drag the carousel a page back", run.output);
        Assert.Contains("PLAY-THROUGH: Esc closes the panel", run.output);
        m_keep = false;
    }

    [SkippableFact]
    public void The_walk_in_the_window_shows_the_lobby_the_song_panel_and_the_end_of_song_screen()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        string shots = Path.Combine(m_home, "shots");
        var run = Walk(false, s_windowTimeout, "--shots", shots);
        FinishedInTheWindow(run);
        // With a sound server the window's walk plays through the device, whose clock the songs keep to.
        if (SoundServer.answers)
            Assert.Contains("hit sounds go to the device's sound player", run.output);

        var lobby = Shot(shots, "lobby");
        Assert.Empty(Pixels.Mismatches(lobby, new (string, int, int, Color32)[] { ("header's lower edge", 270, 86, Pixels.Hex("#A66CFF")) }));
        // The centre disc's cover and hub and the album drop-down; the carousel's arrows wait for the song panel.
        Assert.True(Pixels.Count(lobby, 180, 205, 360, 390, Pixels.Hex("#FFF4DC")) > 150, "no disc hub in the lobby");
        Assert.True(Pixels.Count(lobby, 90, 104, 450, 176, Pixels.Hex("#676BE2")) > 6000, "no album drop-down in the lobby");
        Assert.True(Pixels.Count(lobby, 0, 440, 540, 515, Pixels.Hex("#FEE16C")) < 30, "the carousel's arrows show in the lobby");
        Assert.True(Pixels.Count(lobby, 60, 640, 330, 830, Pixels.Hex("#FF9F43")) > 2500, "no character in the lobby");

        var panel = Shot(shots, "songpanel");
        // The difficulty buttons (Easy mint, Normal tangerine and chosen), the boosters and the back button.
        Assert.True(Pixels.Count(panel, 40, 515, 200, 580, Pixels.Hex("#3DDC97")) > 1500, "no Easy button");
        Assert.True(Pixels.Count(panel, 190, 515, 350, 580, Pixels.Hex("#FF9F43")) > 2500, "no Normal button");
        Assert.True(Pixels.Count(panel, 40, 728, 500, 778, Pixels.Hex("#5B5FE0")) > 3000, "no boosters");
        // The stage goals keep to their own column right of the records, their popup button whole inside the screen.
        Assert.True(Pixels.Count(panel, 300, 688, 470, 730, Pixels.Hex("#B789FF")) > 1500, "no stage-goals button under the goals");
        Assert.True(Pixels.Count(panel, 500, 560, 540, 780, Pixels.Hex("#B789FF")) == 0, "a button runs off the screen's right edge");
        Assert.True(Pixels.Count(panel, 265, 586, 480, 690, Pixels.Hex("#FFF4E0")) > 300, "no readable stage-goal rows right of the records");
        Assert.True(Pixels.Count(panel, 228, 585, 256, 720, Pixels.Hex("#FFF4E0")) < 10, "something stands between the records and the stage goals");
        Assert.True(Pixels.Count(panel, 160, 865, 380, 935, Pixels.Hex("#FFF4E0")) > 3000, "no back button");
        // The arrows beside the carousel in full, and the album drop-down gone.
        Assert.True(Pixels.Count(panel, 0, 440, 540, 515, Pixels.Hex("#FEE16C")) > 1000, "no carousel arrows in the panel");
        Assert.True(Pixels.Count(panel, 90, 104, 450, 176, Pixels.Hex("#676BE2")) < 100, "the album drop-down still shows over the panel");
        // The figures have moved aside for the panel.
        Assert.True(Pixels.Count(panel, 60, 640, 330, 830, Pixels.Hex("#FF9F43")) < 1000, "the character still stands under the panel");

        var end = Shot(shots, "endsong");
        Assert.True(Pixels.Count(end, 60, 250, 480, 750, Pixels.Hex("#FFF5E0")) > 60000, "no end-of-song panel");
        Assert.True(Pixels.Count(end, 280, 220, 460, 400, Pixels.Hex("#FFD93D")) > 1000, "no medal");
        Assert.True(Pixels.Count(end, 40, 200, 260, 440, Pixels.Hex("#FF9F43")) > 1500, "no cheering character beside the medal");
        Assert.True(Pixels.Count(end, 40, 820, 260, 900, Pixels.Hex("#69B6FF")) > 4000, "no lobby button");
        // The header with its level bar over the screen, for the experience won to fly into.
        Assert.True(Pixels.Count(end, 355, 10, 415, 74, Pixels.Hex("#3DDC97")) > 400, "no level badge over the end-of-song screen");
        Assert.True(Pixels.Count(end, 20, 10, 80, 70, Pixels.Hex("#FFE36F")) > 400, "no coin counter over the end-of-song screen");

        // Full-screen menus leave the bottom band to their back button: the lobby's button row is not drawn under them.
        foreach (var name in new[] { "shop", "collection-grid" })
            Assert.True(Pixels.Count(Shot(shots, name), 0, 838, 540, 906, Pixels.Hex("#5B5FE0")) < 50, "the lobby's button row shows under " + name);

        // Every other leg's pictures: a full frame with something on it.
        foreach (var file in Directory.GetFiles(shots, "*.png"))
        {
            var image = Png.Decode(File.ReadAllBytes(file));
            Assert.Equal((540, 960), (image.width, image.height));
            Assert.True(Pixels.DistinctColours(image) > 20, $"{file} is nearly blank");
        }
        m_keep = false;
    }

    static Image Shot(string _folder, string _name)
    {
        string file = Path.Combine(_folder, _name + ".png");
        Assert.True(File.Exists(file), "no shot " + _name);
        return Png.Decode(File.ReadAllBytes(file));
    }
}
