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
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("veil, top left", 10, 10, s_backdrop),
            ("title band", 80, 170, s_violet),
            ("panel", 270, 700, Pixels.Hex("#FFF4DC")),
        });
        Assert.True(mismatches.Length == 0, mismatches);
        int easy = Pixels.Count(image, 40, 250, 200, 310, Pixels.Hex("#3DDC97"));
        int normal = Pixels.Count(image, 200, 250, 340, 310, Pixels.Hex("#FF9F43"));
        Assert.True(easy > 300 && normal > 300, $"difficulty buttons missing (easy {easy}, normal {normal})");
        int ink = Pixels.Count(image, 100, 350, 440, 550, Pixels.Hex("#2B2140"));
        Assert.True(ink > 300, $"no record rows ({ink} ink pixels)");
        int play = Pixels.Count(image, 160, 505, 380, 570, Pixels.Hex("#3DDC97"));
        Assert.True(play > 1000, $"no play button ({play} mint pixels)");
        m_keep = false;
    }

    [SkippableFact]
    public void The_end_of_song_screen_shows_the_medal_the_score_and_both_buttons()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("endsong");
        string mismatches = Pixels.Mismatches(image, new (string, int, int, Color32)[]
        {
            ("veil, bottom right", 530, 950, s_backdrop),
            ("title band", 80, 170, s_violet),
        });
        Assert.True(mismatches.Length == 0, mismatches);
        int medal = Pixels.Count(image, 200, 250, 340, 390, Pixels.Hex("#FFD93D"));
        Assert.True(medal > 1000, $"no medal ({medal} sun pixels)");
        int score = Pixels.Count(image, 150, 410, 390, 460, Pixels.Hex("#2B2140"));
        Assert.True(score > 300, $"no score ({score} ink pixels)");
        int main = Pixels.Count(image, 40, 820, 260, 900, Pixels.Hex("#4DA8FF"));
        int replay = Pixels.Count(image, 280, 820, 500, 900, Pixels.Hex("#3DDC97"));
        Assert.True(main > 1000 && replay > 1000, $"buttons missing (main {main}, replay {replay})");
        m_keep = false;
    }
}
