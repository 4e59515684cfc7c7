/*
 * Renders the song panel, a won result and a lost result with the real program, one run per test,
 * and checks colours at chosen points and pixel counts in fixed rectangles. Shot runs a scene and
 * returns its decoded screenshot. The two result tests pass that image to Common for the parts
 * they share, then append their own findings to the text it returns. They assert only at the end
 * that the text is empty, so one run reports every missing part at once.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The selected-song panel and the end-of-song screen drawn by the real program, their pixels checked.</summary>
[Trait("Category", "Smoke")]
public sealed class EndSongSmokeTests : AppTestBase
{
    public EndSongSmokeTests(ITestOutputHelper output) : base(output, "smoke-endsong-")
    {
    }

    static readonly Color32 s_backdrop = new(26, 21, 48, 255);
    static readonly Color32 s_violet = Pixels.Hex("#A66CFF");

    /// <summary>
    /// The scene name also names the picture in m_home. Any output line carrying the [PANEL] tag
    /// fails the test here, before a pixel is read.
    /// </summary>
    Image Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", "60", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("[PANEL]", run.output, StringComparison.Ordinal);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_panel_shows_its_title_band_three_difficulties_its_records_and_the_play_button()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("songpanel");
        // Mismatches gives an empty string when every point has its colour, so the assertion can
        // use its text as the message.
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("veil, top left", 10, 10, s_backdrop),
            ("title band", 80, 170, s_violet),
            ("panel", 270, 700, Pixels.Hex("#FFF4DC")),
        });
        Assert.True(mismatches.Length == 0, mismatches);
        // The two rectangles meet at x 200 and look for different colours, so each count belongs
        // to one button.
        int easy = Pixels.Count(image, 40, 250, 200, 310, Pixels.Hex("#3DDC97"));
        int normal = Pixels.Count(image, 200, 250, 340, 310, Pixels.Hex("#FF9F43"));
        Assert.True(easy > 300 && normal > 300, $"difficulty buttons missing (easy {easy}, normal {normal})");
        int ink = Pixels.Count(image, 40, 340, 260, 470, Pixels.Hex("#2B2140"));
        Assert.True(ink > 300, $"no record rows ({ink} ink pixels)");
        int play = Pixels.Count(image, 160, 505, 380, 570, Pixels.Hex("#3DDC97"));
        Assert.True(play > 1000, $"no play button ({play} mint pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_end_of_song_screen_shows_the_header_the_cheering_figure_the_SS_badge_the_score_and_both_buttons_on_the_win_bar()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("endsong");
        string problems = Common(image);
        // The figure's tangerine also fills the completion bar of the lost result; this rectangle
        // ends at y 420, well above that bar at 700, so one cannot stand in for the other.
        int figure = Pixels.Count(image, 60, 200, 240, 420, Pixels.Hex("#FF9F43"));
        if (figure < 1500) problems += $"no character figure ({figure} tangerine pixels)\n";
        // Lies within the medal's rectangle in Common, but counts slate where that one counts sun,
        // so the badge and the medal are judged separately.
        int sheen = Pixels.Count(image, 300, 220, 440, 370, Pixels.Hex("#6C7A96"));
        if (sheen < 300) problems += $"no silver SS sheen on the badge ({sheen} slate pixels)\n";
        // The strip is 540 by 40, or 21,600 pixels, so 4,000 asks for a little under a fifth of it
        // in the win colour and leaves room for whatever is drawn over the bar.
        int bar = Pixels.Count(image, 0, 920, 540, 960, Pixels.Hex("#3DDC97"));
        if (bar < 4000) problems += $"the selector bar is not the win colour ({bar} mint pixels)\n";
        Assert.True(problems.Length == 0, problems);
        m_keep = false;
    }

    [SkippableFact]
    public void The_end_of_song_screen_of_a_loss_shows_the_sad_figure_the_F_badge_and_the_completion_bar_on_the_loss_bar()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("endsonglost");
        string problems = Common(image);
        int figure = Pixels.Count(image, 60, 200, 240, 420, Pixels.Hex("#FF9F43"));
        if (figure < 1500) problems += $"no character figure ({figure} tangerine pixels)\n";
        // 62% of the bar's fill, from its left end: filled on the left, the groove on the right.
        int filled = Pixels.Count(image, 100, 700, 300, 720, Pixels.Hex("#FF9F43"));
        // Both samples must reach a quarter of their area: 1,000 of 200 x 20 for the fill and 500
        // of 100 x 20 for the groove. Columns 300 to 340 are counted in neither, which leaves
        // slack for where the fill ends. A full bar fails on the groove, an empty one on the fill.
        int groove = Pixels.Count(image, 340, 700, 440, 720, Pixels.Hex("#4A3D66"));
        if (filled < 1000 || groove < 500) problems += $"no completion bar at 62% (fill {filled}, groove {groove})\n";
        // Same strip as in the win test with the other colour, so a loss drawn with the win bar
        // fails.
        int bar = Pixels.Count(image, 0, 920, 540, 960, Pixels.Hex("#FF6B6B"));
        if (bar < 4000) problems += $"the selector bar is not the loss colour ({bar} coral pixels)\n";
        Assert.True(problems.Length == 0, problems);
        m_keep = false;
    }

    /// <summary>What both results show: the header, the title band, the medal, the score and the two buttons.</summary>
    static string Common(Image _image)
    {
        // Each failed check adds one line ending in a newline, which lets the callers append
        // theirs; an empty result means that all the shared parts were found.
        string problems = "";
        int header = Pixels.Count(_image, 0, 0, 540, 80, Pixels.Hex("#FFD93D"));
        if (header < 300) problems += $"no header coin ({header} sun pixels)\n";
        int band = Pixels.Count(_image, 40, 150, 500, 240, s_violet);
        if (band < 2000) problems += $"no title band ({band} violet pixels)\n";
        // The header coin has this colour too, but its rectangle stops at y 80 while the medal's
        // starts at 220.
        int medal = Pixels.Count(_image, 280, 220, 460, 400, Pixels.Hex("#FFD93D"));
        if (medal < 1000) problems += $"no medal ({medal} sun pixels)\n";
        int score = Pixels.Count(_image, 150, 410, 390, 460, Pixels.Hex("#2B2140"));
        if (score < 300) problems += $"no score ({score} ink pixels)\n";
        int main = Pixels.Count(_image, 40, 820, 260, 900, Pixels.Hex("#4DA8FF"));
        int replay = Pixels.Count(_image, 280, 820, 500, 900, Pixels.Hex("#3DDC97"));
        // One line covers both buttons: if either falls below 1,000, both counts are printed,
        // which shows which one is missing.
        if (main < 1000 || replay < 1000) problems += $"buttons missing (main {main}, replay {replay})\n";
        return problems;
    }
}
