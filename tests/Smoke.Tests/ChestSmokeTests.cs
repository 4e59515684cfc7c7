using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>Runs after the parallel smoke tests, so that its programs add no load to their timed screenshots.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ChestSmokeCollection
{
    public const string Name = "Chest smoke";
}

/// <summary>
/// The chest screens drawn by the real program, one view a run: the slots, a chest mid-opening, a revealed card, the
/// slot popup, the contents popup, the full-slots warning and the end-of-song panel for a chest that found no slot.
/// </summary>
[Trait("Category", "Smoke")]
[Collection(ChestSmokeCollection.Name)]
public sealed class ChestSmokeTests : AppTestBase
{
    public ChestSmokeTests(ITestOutputHelper output) : base(output, "smoke-chests-")
    {
    }

    /// <summary>A region and a colour, and the fewest pixels of that colour it must hold.</summary>
    public sealed record Check(string what, int x0, int y0, int x1, int y1, string colour, int least);

    public static IEnumerable<object[]> Views() => new[]
    {
        new object[] { "slots", 120, new[]
        {
            new Check("the ready slot's tile", 210, 515, 330, 640, "#1FB5AD", 1900),
            new Check("the first slot's orange chest", 95, 530, 200, 615, "#FF9F43", 800),
            new Check("the last slot's violet chest", 340, 530, 445, 615, "#A66CFF", 800),
            new Check("the red price of a chest the gems cannot open", 375, 600, 440, 632, "#FF0004", 20),
        } },
        new object[] { "opening", 150, new[]
        {
            new Check("the violet chest, charging", 150, 280, 390, 460, "#A66CFF", 4000),
            new Check("the chest's pink bands", 150, 280, 390, 460, "#FF7EB6", 800),
        } },
        new object[] { "card", 330, new[]
        {
            new Check("the blue chest, open", 170, 320, 370, 460, "#4DA8FF", 3000),
            // The first card drawn is Oru: its portrait is its own orange fox, not a family picture.
            new Check("the card's portrait of the orange fox", 200, 520, 340, 650, "#FF9F43", 900),
            new Check("the card's fragments bar", 185, 700, 355, 735, "#3DDC97", 300),
        } },
        new object[] { "popup", 90, new[]
        {
            new Check("the popup's cream panel", 60, 280, 480, 760, "#FFF4DC", 40000),
            new Check("the open-now button", 110, 670, 330, 735, "#3DDC97", 3000),
            new Check("the contents button", 370, 670, 430, 730, "#4DA8FF", 800),
        } },
        new object[] { "contents", 90, new[]
        {
            new Check("the rare cards' blue frames", 20, 410, 520, 490, "#4DA8FF", 1000),
            new Check("the legendary cards' yellow frames", 20, 690, 520, 770, "#FFD93D", 1000),
            new Check("the cream panel", 20, 200, 520, 800, "#FFF4DC", 20000),
        } },
        new object[] { "noslots", 90, new[]
        {
            // Under the veil the tiles would be dimmed: their own colours show the row lifted above it.
            new Check("the ready slot's tile, above the veil", 210, 515, 330, 640, "#1FB5AD", 1900),
            new Check("the last slot's violet chest, above the veil", 340, 530, 445, 615, "#A66CFF", 800),
            new Check("the warning's cream panel", 60, 150, 480, 465, "#FFF4DC", 40000),
            new Check("the play-anyway button", 140, 320, 400, 395, "#3DDC97", 4000),
        } },
        new object[] { "fullslots", 90, new[]
        {
            new Check("the panel's cream", 60, 250, 480, 705, "#FFF4DC", 40000),
            new Check("the mirror views' ready tile", 222, 755, 318, 862, "#1FB5AD", 900),
            new Check("the mirror views' violet chest", 335, 765, 420, 835, "#A66CFF", 400),
        } },
    };

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_chests_scene_shows_each_view(string _view, int _frames, Check[] _checks)
    {
        if (!Display.available) m_output.WriteLine(Display.SkipReason);
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        string shot = Path.Combine(m_home, _view + ".png");
        var run = RunToEnd("--scene", "chests-" + _view, "--frames", _frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        Assert.Contains("CHESTS SCENE: " + _view, run.output, StringComparison.Ordinal);
        var image = Png.Decode(File.ReadAllBytes(shot));
        var failures = new List<string>();
        foreach (var c in _checks)
        {
            int n = Pixels.Count(image, c.x0, c.y0, c.x1, c.y1, Pixels.Hex(c.colour));
            if (n < c.least) failures.Add($"{c.what}: {n} pixels of {c.colour}, expected at least {c.least}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        m_keep = false;
    }
}
