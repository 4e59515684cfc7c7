/*
 * Runs the real program on one scene per test for 90 frames and judges the screenshot it leaves.
 * Each test gets the decoded picture from Shot, counts the pixels of a palette colour inside fixed
 * rectangles and holds the counts against limits. The rectangles are screen coordinates, so a
 * widget that moves needs its rectangle moved too. m_keep is set before the run and cleared after
 * the last assertion, so it stays true when anything in between throws.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The first chest's tutorial hand, the missions popup and the settings popup drawn by the real program.</summary>
[Trait("Category", "Smoke")]
public sealed class ScreensSmokeTests : AppTestBase
{
    public ScreensSmokeTests(ITestOutputHelper output) : base(output, "smoke-screens-")
    {
    }

    /// <summary>
    /// Full-brightness palette colours: violet darkened by the veil should no longer match, which
    /// is how the first test tells covered slots from a lifted one.
    /// </summary>
    static readonly Color32 s_cream = Pixels.Hex("#FFF4DC"), s_violet = Pixels.Hex("#A66CFF"), s_mint = Pixels.Hex("#3DDC97");

    Image Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", "90", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        // A picture can be written even though the run logged an error, so the output is searched
        // as well, for the same texts whatever the scene.
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR: TUTORIAL", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR: SETTINGS", run.output, StringComparison.Ordinal);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_hand_points_at_the_first_chest_lifted_above_the_veil()
    {
        // Without a display the test ends here as skipped, before m_keep is touched.
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("screens");
        // The hand (cream) over the lifted slot (mint, bright); the other slots stay under the veil, dimmed.
        int hand = Pixels.Count(image, 20, 660, 200, 880, s_cream);
        int slot = Pixels.Count(image, 40, 740, 170, 860, s_mint);
        // Here a low count passes: of roughly 300 x 120 = 36,000 pixels, fewer than 200 may still
        // be undimmed violet.
        int other = Pixels.Count(image, 200, 740, 500, 860, s_violet);
        Assert.True(hand > 400, $"no hand on the slot ({hand} cream pixels)");
        Assert.True(slot > 1500, $"the slot is not above the veil ({slot} mint pixels)");
        Assert.True(other < 200, $"the other slots are not under the veil ({other} violet pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_missions_popup_shows_its_rows_and_a_claim_button()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("screens-missions");
        int band = Pixels.Count(image, 60, 180, 480, 240, s_violet);
        int claim = Pixels.Count(image, 380, 355, 480, 400, s_mint);
        int panel = Pixels.Count(image, 60, 720, 480, 780, s_cream);
        Assert.True(band > 8000, $"no title band ({band} violet pixels)");
        Assert.True(claim > 800, $"no claim button ({claim} mint pixels)");
        Assert.True(panel > 8000, $"no window ({panel} cream pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_settings_popup_shows_its_sliders_toggle_and_buttons()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("screens-settings");
        // The rectangle is only 60 pixels wide, so a knob standing elsewhere along its slider
        // would not be counted.
        int knobs = Pixels.Count(image, 430, 260, 490, 390, Pixels.Hex("#FFD93D"));
        int toggle = Pixels.Count(image, 360, 400, 460, 450, s_mint);
        int buttons = Pixels.Count(image, 60, 590, 480, 710, s_violet);
        Assert.True(knobs > 600, $"no slider knobs ({knobs} yellow pixels)");
        Assert.True(toggle > 800, $"no notifications toggle ({toggle} mint pixels)");
        Assert.True(buttons > 8000, $"no buttons ({buttons} violet pixels)");
        m_keep = false;
    }
}
