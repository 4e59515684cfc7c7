/*
 * Draws each service screen with the real program for 30 frames and checks the picture at chosen
 * points. Every test takes its image from Shot, then compares named points with expected colours
 * through Pixels.Mismatches. Where a text has to be present, it counts dark or white pixels in a
 * rectangle instead, because the exact glyph shapes do not matter. m_keep goes back to false only
 * after the last assertion, so a failing test leaves it true.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The test ad network's overlay, the house network's ad, the desktop store's purchase dialog, the consent dialog, the promo-code panel and the stand-in leaderboard screen, drawn by the real program.</summary>
[Trait("Category", "Smoke")]
public sealed class ServicesScreensTests : AppTestBase
{

    public ServicesScreensTests(ITestOutputHelper output) : base(output, "smoke-services-")
    {
    }

    /// <summary>
    /// The scene's name also names the picture in m_home. The existence check comes before the
    /// read, so a run that wrote nothing fails with a clear message and not with a file error.
    /// </summary>
    Image Shot(string scene)
    {
        string shot = Path.Combine(m_home, scene + ".png");
        var run = RunToEnd("--scene", scene, "--frames", "30", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        m_output.WriteLine(shot);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_test_ad_network_covers_the_screen_with_its_two_buttons()
    {
        // The reason is written out first because Skip.IfNot ends the test when there is no
        // display.
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("ads-test");
        // The video colour (232, 63, 118) at three quarters over the dark background.
        var overlay = new Color32(179, 52, 96, 255);
        // The expected colour is a blend: red is 232 x 0.75 = 174 plus about 5 from the
        // background, which gives 179. A change of the video colour, its opacity or the background
        // changes all three points.
        var checks = new (string, int, int, Color32)[]
        {
            ("overlay, top left", 10, 10, overlay),
            ("overlay, bottom right", 530, 950, overlay),
            ("overlay beside the buttons", 100, 480, overlay),
        };
        // An empty string means that every point matched; otherwise the text serves as the failure
        // message.
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        // Only a difference from the overlay is asked for, so the point may fall on the button's
        // face or on its label.
        Assert.False(Pixels.Near(image.GetPixel(270, 450), overlay), "no FINISH button in the middle");
        Assert.False(Pixels.Near(image.GetPixel(270, 600), overlay), "no CLOSE button below it");
        m_keep = false;
    }

    [SkippableFact]
    public void The_house_ad_stands_on_a_rimmed_panel_over_the_veil_without_a_button_while_it_counts_down()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("house-ad");
        var panel = Pixels.Hex("#2B2140");
        // The last point expects bare panel where the button will come, so the test depends on the
        // countdown still running after Shot's 30 frames. The rim is sampled at x 52 and the panel
        // at x 70, so a small shift of the panel's left edge can break the rim's check.
        var checks = new (string, int, int, Color32)[]
        {
            ("veil, top left", 10, 10, new Color32(26, 21, 47, 255)),
            ("panel, lower left", 70, 740, panel),
            ("panel's rim, left edge", 52, 480, new Color32(91, 95, 224, 255)),
            ("panel where the button comes, still empty", 270, 720, panel),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        m_keep = false;
    }

    [SkippableFact]
    public void The_purchase_dialog_shows_the_product_and_its_two_buttons()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("store-dialog");
        var panel = new Color32(245, 242, 252, 255);
        var checks = new (string, int, int, Color32)[]
        {
            ("panel", 70, 300, panel),
            ("panel, right edge", 480, 660, panel),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        // The point lies outside the panel, whose red is 245; a value under 40 shows that the
        // screen behind it is dark.
        Assert.True(image.GetPixel(10, 10).r < 40, "the veil darkens the screen");
        // A missing button would leave the panel's colour at its point, so any other colour
        // passes.
        Assert.False(Pixels.Near(image.GetPixel(100, 595), panel), "no BUY button");
        Assert.False(Pixels.Near(image.GetPixel(440, 595), panel), "no CANCEL button");
        int ink = 0;
        // Counts dark pixels over 60 rows of 420, 25,200 in all. A red below 120 is far from the
        // panel's 245, so the bare panel adds nothing.
        for (int y = 400; y < 460; y++)
        for (int x = 60; x < 480; x++)
            if (image.GetPixel(x, y).r < 120) ink++;
        Assert.True(ink > 50, $"no product line on the panel ({ink} dark pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_consent_dialog_asks_the_age_with_its_two_buttons()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("consent");
        var panel = new Color32(245, 242, 252, 255);
        var button = new Color32(49, 133, 252, 255);
        // The button points sit near the corners, away from the labels, so that they hit the plain
        // button colour.
        var checks = new (string, int, int, Color32)[]
        {
            ("panel, top left", 60, 280, panel),
            ("panel, bottom right", 480, 680, panel),
            ("UNDER 16 button", 120, 455, button),
            ("16 OR OLDER button", 420, 615, button),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        Assert.True(image.GetPixel(10, 10).r < 40, "the veil darkens the screen");
        int ink = 0, white = 0;
        // These rows end at 379, above the first button: its red of 49 would otherwise count as
        // ink.
        for (int y = 335; y < 380; y++)
        for (int x = 60; x < 480; x++)
            if (image.GetPixel(x, y).r < 120) ink++;
        // Starts at the point just checked as button colour and must stay inside the button,
        // because the panel (245, 242, 252) also passes as white here and would hide a missing
        // label.
        for (int y = 455; y < 505; y++)
        for (int x = 120; x < 420; x++)
            if (image.GetPixel(x, y) is { r: > 220, g: > 220, b: > 220 }) white++;
        Assert.True(ink > 50, $"no question on the panel ({ink} dark pixels)");
        Assert.True(white > 30, $"no label on the first button ({white} white pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_promo_code_panel_shows_its_field_and_two_buttons()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("codes");
        var panel = new Color32(245, 242, 252, 255);
        // The field is told from the panel by its slightly darker tint, 219 against 245 in red, so
        // the two colours have to stay distinguishable to Pixels.Mismatches.
        var checks = new (string, int, int, Color32)[]
        {
            ("panel, top left", 60, 300, panel),
            ("panel, right edge", 480, 500, panel),
            ("code field", 100, 395, new Color32(219, 214, 237, 255)),
            ("CONTINUE button", 120, 545, new Color32(49, 133, 252, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        Assert.True(image.GetPixel(10, 10).r < 40, "the veil darkens the screen");
        Assert.True(image.GetPixel(120, 660).r < 60, "no BACK button");
        int ink = 0;
        // The rows stop at 354, above the code field sampled at 395, so nothing written in the
        // field can pass for the title.
        for (int y = 320; y < 355; y++)
        for (int x = 60; x < 480; x++)
            if (image.GetPixel(x, y).r < 120) ink++;
        Assert.True(ink > 50, $"no title on the panel ({ink} dark pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_stand_in_leaderboard_screen_lists_the_scores_above_its_close_button()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("game-service");
        var panel = new Color32(245, 242, 252, 255);
        // The point at (270, 500) must be bare panel, so a list long enough to reach it would fail
        // the test.
        var checks = new (string, int, int, Color32)[]
        {
            ("panel, top left", 45, 135, panel),
            ("panel below the lines", 270, 500, panel),
            ("CLOSE button", 120, 760, new Color32(49, 133, 252, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        Assert.True(image.GetPixel(10, 10).r < 40, "the veil darkens the screen");
        // Title and scores are counted apart, in rows 150 to 184 and 215 to 269, so that neither
        // can make up for the other.
        int title = 0, lines = 0;
        for (int y = 150; y < 185; y++)
        for (int x = 60; x < 480; x++)
            if (image.GetPixel(x, y).r < 120) title++;
        for (int y = 215; y < 270; y++)
        for (int x = 55; x < 300; x++)
            if (image.GetPixel(x, y).r < 120) lines++;
        // The limits ask only for some text: 50 of 14,700 pixels for the title and 100 of 13,475
        // for the scores. What the text says is not checked.
        Assert.True(title > 50, $"no title on the panel ({title} dark pixels)");
        Assert.True(lines > 100, $"no score lines on the panel ({lines} dark pixels)");
        m_keep = false;
    }
}
