using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The audio-offset test screen drawn by the real program: its texts, the track and the sweeping bar.</summary>
[Trait("Category", "Smoke")]
public sealed class OffsetScreenTests : AppTestBase
{
    public OffsetScreenTests(ITestOutputHelper output) : base(output, "smoke-offset-")
    {
    }

    [SkippableFact]
    public void The_offset_screen_shows_its_texts_the_track_and_the_bar_over_its_backdrop()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        string shot = Path.Combine(m_home, "offset.png");
        var run = RunToEnd("--scene", "offset", "--frames", "60", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("[OFFSET]", run.output, StringComparison.Ordinal);
        var image = Png.Decode(File.ReadAllBytes(shot));
        var backdrop = new Color32(26, 21, 48, 255);
        var groove = Pixels.Hex("#4A3D66");
        var checks = new (string, int, int, Color32)[]
        {
            ("backdrop, top left", 10, 10, backdrop),
            ("backdrop, bottom right", 530, 950, backdrop),
            ("backdrop between the track and the offset", 60, 600, backdrop),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        // The track's groove along its length: the sweeping bar may stand over one of these points, never over three.
        int[] along = { 80, 200, 340, 460 };
        int grooved = along.Count(x => Pixels.Near(image.GetPixel(x, 480), groove));
        Assert.True(grooved >= 3, $"the track's groove shows at {grooved} of {along.Length} points ({shot})");
        // The bar: a sky-blue column standing above and below the track, wherever the sweep has it.
        int bar = Pixels.Count(image, 0, 380, 540, 440, Pixels.Hex("#4DA8FF")) + Pixels.Count(image, 0, 380, 540, 440, Pixels.Hex("#88C3FF"));
        Assert.True(bar > 100, $"no bar above the track ({bar} blue pixels)");
        int cream = Pixels.Count(image, 60, 120, 480, 180, Pixels.Hex("#FFF4DC"));
        int mint = Pixels.Count(image, 60, 650, 480, 710, Pixels.Hex("#3DDC97"));
        Assert.True(cream > 200, $"no title ({cream} cream pixels)");
        Assert.True(mint > 200, $"no offset line ({mint} mint pixels)");
        m_keep = false;
    }
}
