using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>Runs after the parallel smoke tests, so that its program adds no load to their timed screenshots.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CarouselSmokeCollection
{
    public const string Name = "Carousel smoke";
}

/// <summary>The song carousel and the album drop-down drawn by the real program: the album's name, the discs with their covers and lock marks, the heart and the arrows.</summary>
[Trait("Category", "Smoke")]
[Collection(CarouselSmokeCollection.Name)]
public sealed class CarouselSmokeTests : AppTestBase
{
    public CarouselSmokeTests(ITestOutputHelper output) : base(output, "smoke-carousel-")
    {
    }

    [SkippableFact]
    public void The_carousel_shows_the_first_album_with_its_centre_disc_a_locked_neighbour_and_its_controls()
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        string shot = Path.Combine(m_home, "carousel.png");
        var run = RunToEnd("--scene", "carousel", "--frames", "120", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("[PREVIEW]", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        var image = Png.Decode(File.ReadAllBytes(shot));
        var backdrop = new Color32(26, 21, 48, 255);
        var checks = new (string, int, int, Color32)[]
        {
            ("backdrop, top left", 10, 10, backdrop),
            ("backdrop, bottom right", 530, 950, backdrop),
            ("backdrop between the drop-down and the discs", 270, 320, backdrop),
            ("the drop-down's box", 130, 200, Pixels.Hex("#5B5FE0")),
            ("the favourite heart, off", 270, 690, Pixels.Hex("#6C7A96")),
        };
        string mismatches = Pixels.Mismatches(image, checks);
        Assert.True(mismatches.Length == 0, mismatches);
        var cream = Pixels.Hex("#FFF4DC");
        // The centre disc fills its slot with its cover around a cream hub.
        int open = Pixels.Count(image, 190, 495, 230, 525, backdrop) + Pixels.Count(image, 310, 495, 350, 525, backdrop);
        Assert.True(open < 50, $"the centre disc leaves {open} backdrop pixels in its slot");
        int hub = Pixels.Count(image, 240, 480, 300, 540, cream);
        Assert.True(hub > 300, $"no hub on the centre disc ({hub} cream pixels)");
        // The fourth song of the first album is locked: its disc on the left shows the lock.
        int lockIcon = Pixels.Count(image, 70, 495, 120, 545, cream);
        Assert.True(lockIcon > 100, $"no lock on the left disc ({lockIcon} cream pixels)");
        int arrows = Pixels.Count(image, 20, 660, 80, 720, Pixels.Hex("#FFD93D")) + Pixels.Count(image, 460, 660, 520, 720, Pixels.Hex("#FFD93D"));
        Assert.True(arrows > 1000, $"no paging arrows ({arrows} yellow pixels)");
        int label = Pixels.Count(image, 150, 160, 360, 200, cream);
        Assert.True(label > 150, $"no album name on the drop-down ({label} cream pixels)");
        m_keep = false;
    }
}
