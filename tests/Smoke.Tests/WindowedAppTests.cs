/*
 * Starts the built program with command-line options and judges it from outside, by its
 * screenshot, exit code and printed output. The window tests skip without a display, run one scene
 * or song for a set number of frames through RunToEnd, decode the picture and compare fixed points
 * and pixel counts with it. They set m_keep before the run and clear it on their last line, so a
 * failed assertion in between leaves it set. The last two tests call AppRunner directly with the
 * display variables removed, so they also run on a machine without a screen.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The real program in a real window: it must start, draw the demo scene and leave a screenshot that shows each
/// shape where the scene puts it.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class WindowedAppTests : AppTestBase
{

    public WindowedAppTests(ITestOutputHelper output) : base(output, "smoke-")
    {
    }

    [SkippableFact]
    public void Demo_scene_shows_every_shape_in_place()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "shot.png");
        m_keep = true; // kept for a look when anything below fails
        var run = RunToEnd("--scene", "demo", "--frames", "120", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");

        var image = Png.Decode(File.ReadAllBytes(shot));
        // The positions below are absolute pixels in a 540 by 960 picture, so another size would
        // make the later mismatches meaningless.
        Assert.Equal((540, 960), (image.width, image.height));
        Assert.True(Pixels.DistinctColours(image) > 5, $"The screenshot {shot} is nearly blank");

        var background = Pixels.Hex("#141420");
        var red = Pixels.Hex("#E84855");
        var yellow = Pixels.Hex("#F9DC5C");
        var blue = Pixels.Hex("#3185FC");
        var green = Pixels.Hex("#4CB944");
        // Points come in pairs that bracket a shape's edge. The circle is red 45 pixels right of
        // its centre and gone at 75, so its radius must lie between the two. The three sprites
        // near y 880 overlap, and each is probed where the one above it has ended: the veil at x
        // 270, the popup at 295, the gui at 305. A wrong drawing order would hide one of these
        // colours.
        var checks = new (string, int, int, Color32)[]
        {
            ("background", 10, 10, background),
            ("circle centre", 135, 240, red),
            ("circle, inside its rim", 135 + 45, 240, red),
            ("outside the circle", 135 + 75, 240, background),
            ("star centre", 405, 240, yellow),
            ("star, up its top point", 405, 190, yellow),
            ("between two star points", 405 + 50, 240 + 50, background),
            ("rounded rectangle centre", 270, 460, blue),
            ("rounded rectangle, left edge", 64, 460, blue),
            ("rounded rectangle, cut-off corner", 61, 401, background),
            ("above the rounded rectangle", 270, 390, background),
            ("line middle", 270, 650, green),
            ("line start", 66, 601, green),
            ("above the line", 270, 630, background),
            ("veil sprite on top", 270, 880, Pixels.Hex("#FF00FF")),
            ("popup sprite under the veil", 270 + 25, 880, new Color32(255, 140, 26, 255)),
            ("gui sprite under the popup", 270 + 35, 880, Pixels.Hex("#00FFFF")),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");

        int white = Pixels.Count(image, 200, 775, 340, 825, new Color32(255, 255, 255, 255));
        Assert.True(white > 100, $"Only {white} white pixels where \"Hello\" should be ({shot})");
        // No white may appear left of x 150 in the same rows, which catches a text that is shifted
        // or stretched to the left and would still pass the count above.
        Assert.Equal(0, Pixels.Count(image, 0, 775, 150, 825, new Color32(255, 255, 255, 255)));
        m_keep = false;
    }

    [SkippableFact]
    public void Widget_gallery_shows_its_widgets_and_the_lifted_button_above_the_veil()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "gallery.png");
        m_keep = true;
        var run = RunToEnd("--scene", "gallery", "--frames", "90", "--screenshot", shot);

        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.True(Pixels.DistinctColours(image) > 20, $"The screenshot {shot} is nearly blank");
        // The two buttons at y 820 prove the layering together. The lifted one keeps its full
        // green, while the one under the veil shows the plain button's blue at about three tenths:
        // #3185FC is 49, 133, 252, which gives 15, 40, 76. A change to the veil's strength
        // therefore changes the expected colour here.
        var checks = new (string, int, int, Color32)[]
        {
            ("background", 5, 5, Pixels.Hex("#141420")),
            ("image", 60, 180, Pixels.Hex("#E84855")),
            ("sliced image", 175, 180, Pixels.Hex("#3185FC")),
            ("button", 40, 265, Pixels.Hex("#3185FC")),
            ("slider fill", 100, 335, Pixels.Hex("#3185FC")),
            ("grid cell", 400, 550, Pixels.Hex("#F9DC5C")),
            ("lifted button above the veil", 330, 820, Pixels.Hex("#4CB944")),
            ("button under the veil, darkened", 60, 820, new Color32(15, 40, 76, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        int light = Pixels.Count(image, 120, 15, 420, 55, new Color32(255, 255, 255, 255));
        Assert.True(light > 200, $"Only {light} white pixels in the title ({shot})");
        m_keep = false;
    }

    [SkippableFact]
    public void Showcase_scene_draws_backgrounds_figures_and_notes()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "showcase.png");
        m_keep = true;
        var run = RunToEnd("--scene", "showcase", "--frames", "90", "--screenshot", shot);

        var image = Png.Decode(File.ReadAllBytes(shot));
        // The colour count comes before the points because it tells missing art from misplaced
        // art: a few flat shapes could match single points but would not reach 500 colours.
        Assert.True(Pixels.DistinctColours(image) > 500, $"The screenshot {shot} shows too few colours for the art");
        // Only still parts are checked: the figures animate.
        var checks = new (string, int, int, Color32)[]
        {
            ("backdrop", 5, 500, new Color32(26, 20, 48, 255)),
            ("meadow sky", 60, 60, new Color32(139, 205, 240, 255)),
            ("city night", 270, 100, new Color32(18, 11, 46, 255)),
            ("volcano glow", 440, 100, new Color32(118, 44, 28, 255)),
            ("classic note", 38, 720, new Color32(255, 159, 159, 255)),
            ("star pickup", 500, 840, new Color32(255, 224, 97, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        m_keep = false;
    }

    [SkippableFact]
    public void Effects_gallery_shows_a_popup_over_the_veil_flying_coins_and_pulsing_bars()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "fx.png");
        m_keep = true;
        // The frame count picks the moment that is pictured. At 150 frames the popup must be open
        // and coins still under way, so a change to the timing of these effects may need another
        // count here.
        var run = RunToEnd("--scene", "fx", "--frames", "150", "--screenshot", shot);

        var image = Png.Decode(File.ReadAllBytes(shot));
        // The veil is probed at x 10, well left of the popup's points at 100 and 440, where the
        // panel does not cover it.
        var checks = new (string, int, int, Color32)[]
        {
            ("popup panel", 100, 300, new Color32(255, 95, 162, 255)),
            ("popup panel corner side", 440, 550, new Color32(255, 95, 162, 255)),
            ("veil over the backdrop", 10, 600, new Color32(14, 7, 26, 255)),
            ("a music bar", 60, 825, new Color32(75, 227, 193, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        // Coins in flight between the popup and the counter.
        int coins = Pixels.Count(image, 40, 90, 500, 490, new Color32(255, 201, 74, 255));
        Assert.True(coins > 300, $"Only {coins} coin pixels in flight ({shot})");
        m_keep = false;
    }

    [SkippableFact]
    public void A_song_played_by_autoplay_shows_the_play_field()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "play.png");
        m_keep = true;
        // 900 frames at 60 per second: 15 s of the song.
        var run = RunToEnd("--play", "sunrise_run", "--autoplay", "--frames", "900", "--screenshot", shot);
        // The output is checked as well as the picture, since an exception can be logged without
        // spoiling the pixels probed below.
        Assert.DoesNotContain("Exception", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        var checks = new (string, int, int, Color32)[]
        {
            ("hit line, left", 200, 819, new Color32(244, 250, 242, 255)),
            ("hit line, right", 330, 819, new Color32(244, 250, 242, 255)),
            // Near the bar's left end: a machine too loaded to keep up can miss notes even under autoplay.
            ("life bar", 350, 22, new Color32(92, 230, 115, 255)),
            ("fever bar, filling", 30, 74, new Color32(255, 158, 41, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, $"{shot}:\n{mismatches}");
        Assert.True(Pixels.DistinctColours(image) > 200, $"The level's background is missing ({shot})");
        // Score, life and combo texts share one near-white colour, so only the rectangles tell
        // them apart: the top rows here, the middle of the field for the combo.
        int hud = Pixels.Count(image, 10, 15, 530, 60, new Color32(249, 253, 255, 255));
        Assert.True(hud > 300, $"Only {hud} pixels of score and life text ({shot})");
        int combo = Pixels.Count(image, 120, 330, 420, 390, new Color32(249, 253, 255, 255));
        Assert.True(combo > 200, $"Only {combo} pixels of combo text ({shot})");
        m_keep = false;
    }

    /// <summary>
    /// The first row is a valid run that ends with 0; the others each carry one wrong option or
    /// combination and expect exit code 2 with a message about it. The --bogus row leaves out
    /// --headless and still expects 2, not the 1 of a missing display, so options must be refused
    /// before a window is tried.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "600" }, 0, "")]
    [InlineData(new[] { "--headless", "--frames", "0" }, 2, "--frames needs")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, 2, "no scene named 'nowhere'")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--play-through", "0" }, 2, "--play-through takes a whole number")]
    [InlineData(new[] { "--headless", "--play-through", "--play", "sunrise_run" }, 2, "cannot be combined with --play")]
    [InlineData(new[] { "--headless", "--play-through", "--shots" }, 2, "--shots needs a folder")]
    public void Headless_runs_need_no_display_and_wrong_options_are_refused(string[] args, int exitCode, string message)
    {
        string dll = AppRunner.EnsureBuilt();
        // The program's path has to come first, because dotnet takes what follows it as the
        // program's own options.
        var run = AppRunner.Run("dotnet", [dll, .. args], env =>
        {
            // Both variables go, one for X11 and one for Wayland; with either left in place, a run
            // on a desktop would not prove that no display is needed.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, AppRunner.Timeout);
        // Checked before the exit code, so that a hang is reported as a hang and not as a wrong
        // code.
        Assert.False(run.timedOut);
        // The message carries the whole output, which a plain comparison of the two codes would
        // leave out.
        Assert.True(run.exitCode == exitCode, $"exit {run.exitCode}:\n{run.output}");
        Assert.Contains(message, run.output);
    }

    [Fact]
    public void Without_a_display_the_window_host_says_so_and_exits_1()
    {
        string dll = AppRunner.EnsureBuilt();
        // Without --headless the program goes for a window, so the removed variables must stop it
        // before its 5 frames.
        var run = AppRunner.Run("dotnet", [dll, "--frames", "5"], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            AppRunner.OwnFolders(env, m_home);
        }, AppRunner.Timeout);
        Assert.False(run.timedOut);
        Assert.Equal(1, run.exitCode);
        // The output must name what is missing and also the option that works without it, so a
        // reworded message has to keep both words.
        Assert.Contains("DISPLAY", run.output);
        Assert.Contains("--headless", run.output);
    }
}
