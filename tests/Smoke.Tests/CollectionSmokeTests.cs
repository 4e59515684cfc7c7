/*
 * Runs the real program once per test on a named scene, has it write a screenshot, and judges the
 * picture by counting pixels of known colours inside fixed rectangles. Each test skips without a
 * display, gets its decoded image from Shoot, gathers its counts into one string and then compares
 * them with thresholds, so any failure message carries the whole set of numbers. The thresholds
 * are loose bounds, not exact sizes, and the rectangles are tied to the layout of the scenes, so
 * moving an element means moving its rectangle too.
 */
using Engine;
using Engine.Imaging;
using Xunit.Abstractions;

namespace Smoke.Tests;

/// <summary>Runs after the parallel smoke tests, so that its programs add no load to their timed screenshots.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CollectionSmokeCollection
{
    /// <summary>
    /// Both the definition and the test class's attribute use this constant, so the two names
    /// cannot drift apart and lose the parallelization setting.
    /// </summary>
    public const string Name = "Collection smoke";
}

/// <summary>
/// The characters grid, the selected character's detail and the achievements menu drawn by the real program over a
/// fresh player's collection (the first character unlocked and selected, the others locked).
/// </summary>
[Trait("Category", "Smoke")]
[Collection(CollectionSmokeCollection.Name)]
public sealed class CollectionSmokeTests : AppTestBase
{
    static readonly Color32 s_cream = Pixels.Hex("#FFF4DC");
    static readonly Color32 s_sun = Pixels.Hex("#FFD93D");
    static readonly Color32 s_tangerine = Pixels.Hex("#FF9F43");

    public CollectionSmokeTests(ITestOutputHelper output) : base(output, "smoke-collection-")
    {
    }

    /// <summary>
    /// Checks that the file exists and that the output holds neither error word before decoding, so
    /// a failed run is reported as such and not as missing pixels. The picture is named after the
    /// scene inside m_home.
    /// </summary>
    Image Shoot(string _scene)
    {
        string shot = Path.Combine(m_home, _scene + ".png");
        var run = RunToEnd("--scene", _scene, "--frames", "150", "--screenshot", shot);
        Assert.True(File.Exists(shot), "No screenshot was written");
        Assert.DoesNotContain("ERROR", run.output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.output, StringComparison.Ordinal);
        return Png.Decode(File.ReadAllBytes(shot));
    }

    [SkippableFact]
    public void The_characters_grid_shows_the_selected_card_with_its_figure_and_the_locked_cards_dimmed()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        // Stays true until the last line of the test: a failed assertion throws before the reset,
        // which leaves the flag set for a look at the picture.
        m_keep = true;
        var image = Shoot("collection");
        int title = Pixels.Count(image, 150, 110, 390, 165, s_cream);
        int stroke = Pixels.Count(image, 15, 185, 190, 415, s_sun);
        int back = Pixels.Count(image, 35, 205, 170, 360, s_cream);
        // This rectangle lies inside the card back's one; the two counts stay apart because they
        // look for different colours.
        int figure = Pixels.Count(image, 40, 230, 165, 360, s_tangerine);
        // The two rectangles cover the cards to the right of the selected one, about 42,600 pixels
        // together, so the limit of 300 allows less than one percent of full cream.
        int lockedBack = Pixels.Count(image, 200, 205, 340, 360, s_cream) + Pixels.Count(image, 370, 205, 505, 360, s_cream);
        string counts = $"title {title}, stroke {stroke}, card back {back}, figure {figure}, locked cards' cream {lockedBack}";
        m_output.WriteLine(counts);
        Assert.True(title > 200, "no title: " + counts);
        Assert.True(stroke > 400, "no stroke round the selected card: " + counts);
        Assert.True(back > 1000, "no cream back on the unlocked card: " + counts);
        Assert.True(figure > 200, "no figure on the first card: " + counts);
        // An upper bound would also hold on an empty picture; the lower bounds asserted before it
        // prove that the grid was drawn.
        Assert.True(lockedBack < 300, "the locked cards are not dimmed: " + counts);
        m_keep = false;
    }

    [SkippableFact]
    public void The_detail_shows_the_selected_character_on_its_podium_with_the_level_up_and_selected_buttons()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shoot("collection-detail");
        int name = Pixels.Count(image, 180, 115, 360, 170, s_cream);
        int podium = Pixels.Count(image, 140, 440, 400, 510, s_sun);
        int figure = Pixels.Count(image, 160, 250, 380, 470, s_tangerine);
        // The button has the figure's colour, so only the separate rectangles (this one starts at
        // y 775, the figure's ends at 470) tell them apart.
        int selected = Pixels.Count(image, 160, 775, 380, 845, s_tangerine);
        int skill = Pixels.Count(image, 40, 530, 500, 590, s_cream);
        string counts = $"name {name}, podium {podium}, figure {figure}, selected button {selected}, skill text {skill}";
        m_output.WriteLine(counts);
        Assert.True(name > 150, "no name: " + counts);
        Assert.True(podium > 2000, "no selected podium: " + counts);
        Assert.True(figure > 1500, "no figure on the podium: " + counts);
        Assert.True(selected > 1000, "no selected button: " + counts);
        Assert.True(skill > 300, "no skill text: " + counts);
        m_keep = false;
    }

    [SkippableFact]
    public void The_achievements_menu_lists_its_rows_with_locked_trophies_and_progress()
    {
        Skip.IfNot(Display.available, Display.SkipReason);
        m_keep = true;
        var image = Shoot("achievements");
        int title = Pixels.Count(image, 120, 110, 420, 165, s_cream);
        int rows = Pixels.Count(image, 40, 195, 500, 820, s_cream);
        // The trophy takes about half of its square out of the row's cream (all 4200 pixels cream without it).
        int trophyCream = Pixels.Count(image, 55, 215, 115, 285, s_cream);
        string counts = $"title {title}, rows {rows}, cream inside the first trophy {trophyCream}";
        m_output.WriteLine(counts);
        Assert.True(title > 200, "no title: " + counts);
        Assert.True(rows > 40000, "the rows have not slid in: " + counts);
        // Few cream pixels could also mean no row at all, which is why the row count is asserted
        // first.
        Assert.True(trophyCream < 3000, "no trophy on the first row: " + counts);
        m_keep = false;
    }
}
