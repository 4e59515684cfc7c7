using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>The chest contents popup in the real window: each card of a rarity row shows its own figure.</summary>
[Trait("Category", "Smoke")]
public sealed class ChestContentsSmokeTests : AppTestBase
{
    public ChestContentsSmokeTests(ITestOutputHelper output) : base(output, "smoke-chestcontents-")
    {
    }

    /// <summary>How far two boxes of the same size differ, as the mean of |dr| + |dg| + |db| per pixel.</summary>
    static double Difference(Image _image, int _x0, int _x1, int _y, int _w, int _h)
    {
        double sum = 0;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var a = _image.GetPixel(_x0 + x, _y + y);
                var b = _image.GetPixel(_x1 + x, _y + y);
                sum += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            }
        return sum / (_w * _h);
    }

    [SkippableFact]
    public void Each_card_of_the_contents_shows_its_own_figure()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        string shot = Path.Combine(m_home, "chests-contents.png");
        m_keep = true;
        var run = RunToEnd("--scene", "chests-contents", "--frames", "200", "--screenshot", shot);
        Assert.DoesNotContain("ERROR", run.output);
        Assert.DoesNotContain("Exception", run.output);
        var image = Png.Decode(File.ReadAllBytes(shot));
        // The Common row of the characters: four cards 62 units apart from x 30, their figures from y 290.
        string problems = "";
        for (int c = 1; c < 4; c++)
        {
            double d = Difference(image, 32, 32 + 62 * c, 290, 44, 50);
            if (d < 20) problems += $"card {c} looks like card 0 ({d:0.0})\n";
        }
        // The pets' Common row beside it.
        double pet = Difference(image, 278, 340, 290, 44, 50);
        if (pet < 10) problems += $"the first two pets look alike ({pet:0.0})\n";
        Assert.True(problems.Length == 0, shot + ":\n" + problems);
        m_keep = false;
    }
}
