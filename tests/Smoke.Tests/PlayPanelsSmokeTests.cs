using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The play field's panels in the real window, over a song played by autoplay: the pause panel while it counts down, and the continue offer.</summary>
[Trait("Category", "Smoke")]
[Collection(SongWindowCollection.Name)]
public sealed class PlayPanelsSmokeTests : AppTestBase
{
    public PlayPanelsSmokeTests(ITestOutputHelper output) : base(output, "smoke-panels-")
    {
    }

    Image Shot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        // The start-up, the pre-roll and a second of the song before the panel comes (about 480 frames on an idle
        // machine); both panels then stay, so the run goes on well past that for a busy one.
        var run = RunToEnd("--scene", _scene, "--frames", "900", "--screenshot", shot);
        Assert.DoesNotContain("Exception", run.output);
        Assert.True(File.Exists(shot), "No screenshot was written");
        m_output.WriteLine(shot);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_pause_panel_counts_down_over_the_veiled_field()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("pause-panel");
        var badge = new Color32(255, 175, 95, 255);
        var checks = new (string, int, int, Color32)[]
        {
            ("countdown badge, left", 215, 480, badge),
            ("countdown badge, right", 325, 480, badge),
            ("countdown badge, lower left", 231, 519, badge),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        // The three in cream on the badge.
        int digit = Pixels.Count(image, 230, 420, 310, 540, new Color32(255, 244, 220, 255));
        Assert.True(digit > 400, $"Only {digit} pixels of the countdown's digit");
        // The panel's buttons are put away while it counts down, and the veil darkens the field around it.
        Assert.Equal(0, Pixels.Count(image, 60, 300, 480, 380, new Color32(61, 220, 151, 255)));
        Assert.True(image.GetPixel(10, 600).r < 70, "the veil darkens the field");
        m_keep = false;
    }

    [SkippableFact]
    public void The_continue_offer_shows_its_price_in_red_with_its_three_buttons()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shot("continue-offer");
        var checks = new (string, int, int, Color32)[]
        {
            ("panel", 80, 700, new Color32(255, 244, 222, 255)),
            ("panel's title band", 80, 240, new Color32(91, 95, 224, 255)),
            ("pay button", 135, 480, new Color32(61, 220, 151, 255)),
            ("video button", 400, 590, new Color32(77, 168, 255, 255)),
            ("decline button", 400, 700, new Color32(130, 142, 165, 255)),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        // Without gems the price is red.
        int red = Pixels.Count(image, 350, 455, 400, 500, new Color32(255, 0, 4, 255));
        Assert.True(red > 40, $"Only {red} red pixels of the price");
        Assert.True(image.GetPixel(10, 900).r < 70, "the veil darkens the field");
        m_keep = false;
    }
}

/// <summary>
/// A song in a window pauses when its window loses focus, as it must: the tests that play one run with no other window
/// opening beside them on the same display.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SongWindowCollection
{
    public const string Name = "Song in a window";
}
