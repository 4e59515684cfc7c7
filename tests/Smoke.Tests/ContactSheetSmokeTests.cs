using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>
/// The contact sheet in the real window: the sixteen characters and sixteen pets in colour on the light half, and
/// the same in the dark locked look on the lower half, one figure in each cell of an eight-column grid.
/// </summary>
[Trait("Category", "Smoke")]
public sealed class ContactSheetSmokeTests : AppTestBase
{
    static readonly Color32 s_light = new(232, 227, 245, 255), s_dark = new(74, 69, 97, 255);

    public ContactSheetSmokeTests(ITestOutputHelper output) : base(output, "smoke-sheet-")
    {
    }

    /// <summary>Pixels of a 67 x 120 cell (column, row of eight rows) that are not its half's backdrop.</summary>
    static int Figure(Image _image, int _column, int _row, Color32 _backdrop)
    {
        int n = 0;
        for (int y = _row * 120 + 4; y < _row * 120 + 116; y++)
            for (int x = _column * 67 + 8; x < _column * 67 + 60; x++)
                if (!Pixels.Near(_image.pixels[y * _image.width + x], _backdrop, 12)) n++;
        return n;
    }

    [SkippableFact]
    public void Every_figure_shows_in_colour_and_in_the_dark_locked_look()
    {
        Skip.IfNot(Display.available, Display.SkipReason);

        string shot = Path.Combine(m_home, "contact-sheet.png");
        m_keep = true;
        var run = RunToEnd("--scene", "contact-sheet", "--frames", "45", "--screenshot", shot);
        Assert.DoesNotContain("ERROR", run.output);

        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (image.width, image.height));
        var empty = new List<string>();
        for (int row = 0; row < 8; row++)
            for (int column = 0; column < 8; column++)
            {
                int pixels = Figure(image, column, row, row < 4 ? s_light : s_dark);
                if (pixels < 400) empty.Add($"row {row}, column {column}: {pixels} figure pixels");
            }
        Assert.True(empty.Count == 0, $"{shot}:\n{string.Join("\n", empty)}");

        // The first card is the orange fox, the first pet the yellow chick; the locked half shows nothing brighter
        // than its backdrop: a locked figure gives away its outline, never its colours.
        int fox = Pixels.Count(image, 0, 0, 67, 120, Pixels.Hex("#FF9F43"));
        int chick = Pixels.Count(image, 0, 240, 67, 360, Pixels.Hex("#FFD93D"));
        int bright = 0;
        for (int y = 484; y < 960; y++)
            for (int x = 0; x < 540; x++)
            {
                var p = image.pixels[y * 540 + x];
                if (p.r > 110 || p.g > 110 || p.b > 130) bright++;
            }
        Assert.True(fox > 300 && chick > 300, $"Fox {fox} and chick {chick} pixels ({shot})");
        Assert.True(bright == 0, $"{bright} bright pixels in the locked look ({shot})");
        m_keep = false;
    }
}
