/*
 * Runs the program's balancing and simulator scenes in a real window and judges them by their
 * logged output and the screenshot they leave. Both tests hand a scene name to Shot, which runs
 * the program, rejects a run that logged an exception or made a player store, and returns the
 * decoded picture with the run. Each test then looks for its own log lines, checks fixed points
 * with Pixels.Mismatches and counts bar or text pixels inside fixed rectangles. The positions
 * follow the scenes' layout, so moving a chart there means moving its rectangle here.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The balancing charts and the simulator's report drawn by the real program, their pixels checked.</summary>
[Trait("Category", "Smoke")]
public sealed class ToolsSmokeTests : AppTestBase
{
    public ToolsSmokeTests(ITestOutputHelper output) : base(output, "smoke-tools-")
    {
    }

    static readonly Color32 s_backdrop = new(26, 21, 48, 255);
    static readonly Color32 s_panel = Pixels.Hex("#2B2140");
    static readonly Color32 s_bar = Pixels.Hex("#4DA8FF");
    /// <summary>
    /// The smallest drops use this colour in the same band, y 540 to 740, as the largest ones in
    /// s_bar, so the two colours must stay different.
    /// </summary>
    static readonly Color32 s_extra = Pixels.Hex("#FF9F43");
    static readonly Color32 s_white = Pixels.Hex("#FFFFFF");

    (Image image, AppRun run) Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", "40", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("BALANCING: no balancing data", run.output, StringComparison.Ordinal);
        // The tools play on a state of their own: the player's store is never made.
        Assert.Empty(Directory.GetFiles(Path.Combine(m_home, "data"), "prefs.json", SearchOption.AllDirectories));
        return (Png.Decode(File.ReadAllBytes(shot)), run);
    }

    [SkippableFact]
    public void The_balancing_scene_draws_products_values_drops_and_chests_as_bars()
    {
        // Skip.IfNot throws when there is no display, so the reason has to reach the output before
        // it.
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        // A failed assertion throws past the last line of the test, so this stays true and the
        // picture is kept for a look.
        m_keep = true;
        var (image, run) = Shot("balancing");
        Assert.Contains("BALANCING: charts of Cofre Magico", run.output, StringComparison.Ordinal);
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("backdrop, bottom right", 536, 958, s_backdrop),
            ("products chart panel", 20, 60, s_panel),
        });
        Assert.True(mismatches.Length == 0, mismatches);
        var bars = new (string what, int y0, int y1, Color32 colour, int least)[]
        {
            ("products", 60, 260, s_bar, 4000),
            ("values", 300, 500, s_bar, 2000),
            ("drops, smallest", 540, 740, s_extra, 800),
            ("drops, largest", 540, 740, s_bar, 1500),
            ("chests", 780, 950, s_bar, 1500),
        };
        // Gathers all the bands that fall short before asserting, so one failure names them
        // together: 3900 pixels of products miss the least of 4000 and read "products: 3900 bar
        // pixels", while exactly 4000 pass.
        var missing = bars.Select(b => (b.what, n: Pixels.Count(image, 10, b.y0, 530, b.y1, b.colour), b.least)).Where(b => b.n < b.least).ToList();
        Assert.True(missing.Count == 0, string.Join("; ", missing.Select(m => $"{m.what}: {m.n} bar pixels")));
        m_keep = false;
    }

    [SkippableFact]
    public void The_simulator_shows_its_report_and_the_charts_of_what_was_won()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var (image, run) = Shot("simulator");
        Assert.Contains("TOOLS: playing on a throwaway player state", run.output, StringComparison.Ordinal);
        Assert.Contains("Se AÑADE el cofre", run.output, StringComparison.Ordinal);
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("report panel", 520, 430, s_panel),
            ("simulate button", 470, 75, Pixels.Hex("#5B5FE0")),
        });
        Assert.True(mismatches.Length == 0, mismatches);
        int text = Pixels.Count(image, 15, 145, 525, 435, s_white);
        Assert.True(text > 1500, $"no report text ({text} white pixels)");
        int won = Pixels.Count(image, 10, 455, 530, 725, s_bar);
        int total = Pixels.Count(image, 10, 740, 530, 950, s_bar);
        // Two charts share this assertion, so the message carries both counts to show which one
        // fell short.
        Assert.True(won > 1500 && total > 800, $"charts missing (won {won}, total {total} bar pixels)");
        m_keep = false;
    }
}
