/*
 * Checks what a bar chart leaves on screen after each of its drawing calls, read back from the
 * marker texts, bar heights, labels and parents of its columns. Each test builds a bare chart
 * through Chart, feeds it small hand-made data and compares the result with figures that can be
 * worked out by hand. Several tests draw twice on the same chart, because columns outlive a
 * drawing and carry their state into the next. The shared container is 480 wide and full bars are
 * 200 high, which is where the expected positions and heights come from.
 */
using Engine;
using Engine.UI;
using Game.Balancing;
using Kestal;

namespace Game.Tests.ToolTests;

/// <summary>The bar charts: where values go, the top of the scale and its markers, reused and parked columns.</summary>
public sealed class ChartTests : ToolsTestBase
{
    /// <summary>
    /// The returned chart has no subtitle label, so a test that reads one must attach it before
    /// drawing. The number of markers decides how many steps the scale is cut into: one fewer than
    /// the labels.
    /// </summary>
    Histogram Chart(int _markers)
    {
        var root = DialogUI.Node("Chart", new GameObject("Canvas").transform);
        root.sizeDelta = new Vector2(480f, 300f);
        var chart = root.gameObject.AddComponent<Histogram>();
        chart.titleHistogram = DialogUI.Label(root, "Title", "", 12, Color.white, Vector2.zero, new Vector2(10f, 10f));
        chart.columnContainer = DialogUI.Node("Columns", root);
        chart.columnContainer.sizeDelta = new Vector2(480f, 250f);
        chart.maxHeight = 200f;
        chart.yMarkers = Enumerable.Range(0, _markers).Select(i => DialogUI.Label(root, "M" + i, "", 12, Color.white, Vector2.zero, new Vector2(10f, 10f))).ToArray();
        return chart;
    }

    static string[] Markers(Histogram _chart) => _chart.yMarkers.Select(m => m.text).ToArray();

    /// <summary>
    /// The rect of a bar includes a fixed base, so the base is taken off to leave the part that
    /// grows with the value; an empty bar then measures 0.
    /// </summary>
    static float BarHeight(ColumnHistogram _column) => _column.columnRect!.sizeDelta.y - _column.baseHeight;

    /// <summary>
    /// The two rows bracket the height at which a value fits inside its bar: at 0.10 the text goes
    /// to the subtitle, at 0.15 it goes into the bar. Exactly one of the two labels may be active,
    /// and that one must carry the text.
    /// </summary>
    [Theory]
    [InlineData(0.10f, false)]
    [InlineData(0.15f, true)]
    public void A_low_bar_shows_its_value_under_it(float _share, bool _inside)
    {
        var chart = Chart(2);
        var column = ColumnHistogram.Create(chart.columnContainer!, 60f, 250f);
        column.PrepareColumn("A", _share, chart, 0, "7");
        Assert.Equal(_inside, column.valueText!.gameObject.activeSelf);
        Assert.Equal(!_inside, column.columnSubTitle!.gameObject.activeSelf);
        Assert.Equal("7", _inside ? column.valueText.text : column.columnSubTitle.text);
    }

    /// <summary>
    /// The largest share plus five is spread over the markers: 50 gives a top of 55, and six
    /// markers cut it into five steps of 11. In the second row 97 + 5 would pass 100, so the top
    /// stays at 100. A single marker leaves no steps to divide by and must still read 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 30f, 20f }, 6, new[] { "0", "11", "22", "33", "44", "55" })]
    [InlineData(new[] { 97f, 3f, 0f }, 3, new[] { "0", "50", "100" })]
    [InlineData(new[] { 20f, 24f, 56f }, 1, new[] { "0" })]
    public void Gacha_shares_set_a_top_five_above_the_largest_share(float[] _shares, int _markers, string[] _expected)
    {
        var data = SmallData();
        var chart = Chart(_markers);
        // The groups hold no products, so the scale can come only from the shares passed in beside
        // them.
        var groups = data.allRarities.Take(3).Select(r => new GachaProductListTool(Array.Empty<GachaProductTool>(), null, 0, r)).ToArray();
        chart.HistogramGachaProductsByRarity(groups, null, _shares);
        Assert.Equal(_expected, Markers(chart));
        Assert.Equal("Distribución de productos por rareza", chart.titleHistogram!.text);
    }

    [Fact]
    public void A_quantity_chart_scales_its_bars_to_the_largest_sum_and_empties_a_zero_bar()
    {
        var data = SmallData(0, 0, 2, 2);
        var list = data.allProductLists[0];
        list.products[0].quantityInGame = 1;
        list.products[1].quantityInGame = 2;
        list.products[2].quantityInGame = 8;
        // The distribution is refreshed after the quantities are written, so that the chart
        // compares shares that match the new amounts.
        list.RefreshProbabilityQuantityDistribution(null);
        var chart = Chart(5);
        chart.HistogramQuantityProductsByRarity(list.products, list, "T", InfoListener.Simulator, true);
        // The first two products share a bar, 1 + 2 = 3, and the third makes a bar of 8. That
        // largest sum is the top, with no headroom added, and five markers cut it into steps of 2.
        Assert.Equal(new[] { "0", "2", "4", "6", "8" }, Markers(chart));
        var columns = chart.instantiatedColumns;
        // Heights are the sum over the top times 200: 3 / 8 gives 75 and 8 / 8 gives 200. The bars
        // without any quantity must be exactly 0, not a leftover minimum height.
        Assert.Equal(new[] { 75f, 0f, 200f, 0f }, columns.Take(4).Select(BarHeight));
        Assert.False(columns[1].columnSubTitle!.gameObject.activeSelf);
        Assert.False(columns[1].columnUpperTitle!.gameObject.activeSelf);
        // Common: reference 0.5, owned 3/11: under its share, so green and a chance over the bar.
        Assert.StartsWith("<color=#008000ff>-", columns[0].columnSubTitle!.text, StringComparison.Ordinal);
        Assert.StartsWith("Prob: ", columns[0].columnUpperTitle!.text, StringComparison.Ordinal);
        // This bar owns 8 of the 11 items, about 0.73, which is more than its share, hence the
        // plus sign and the red.
        Assert.StartsWith("<color=#ff0000ff>+", columns[2].columnSubTitle!.text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Draws five, four and then five rarities on one chart. The reference to the fifth column is
    /// kept from the first drawing, so the test can tell a column that was set aside and reused
    /// from one that was created again.
    /// </summary>
    [Fact]
    public void A_shorter_chart_parks_the_surplus_columns_and_a_longer_one_takes_them_back()
    {
        var data = SmallData();
        var chart = Chart(3);
        data.AddRarity(new Rarity("Mitico", 4));
        var products = Array.Empty<ProductTool>();
        chart.HistogramProductsByRarity(products, "Cinco");
        var fifth = chart.instantiatedColumns[4];
        data.RemoveRarity(4);
        chart.HistogramProductsByRarity(products, "Cuatro");
        Assert.Equal(ToolParking.parked, fifth.transform.position);
        // Being moved away is not enough: a parked column must also leave the container, or it
        // would still count among its children.
        Assert.NotSame(chart.columnContainer, fifth.transform.parent);
        data.AddRarity(new Rarity("Mitico", 4));
        chart.HistogramProductsByRarity(products, "Cinco");
        Assert.Same(fifth, chart.instantiatedColumns[4]);
        Assert.Same(chart.columnContainer, fifth.transform.parent);
        // The count shows that the third drawing added no sixth column next to the one it took
        // back.
        Assert.Equal(5, chart.instantiatedColumns.Count);
    }

    /// <summary>
    /// The first three counts add up to 10 and give 60, 30 and 10 percent. The periodic chest's 4
    /// must stay out of that total, otherwise the first share would be 6 / 14, about 43 percent. A
    /// null in the list stands for a subtitle that is switched off.
    /// </summary>
    [Fact]
    public void Chest_counts_give_each_random_kind_its_share_and_the_periodic_kind_none()
    {
        StartTools();
        var chart = Chart(5);
        chart.HistogramQuantityChests(new[] { 6, 3, 1, 4 }, "T", InfoListener.None, true);
        var subs = chart.instantiatedColumns.Select(c => c.columnSubTitle!.gameObject.activeSelf ? c.columnSubTitle.text : null).ToArray();
        Assert.Equal(new[] { "60%", "30%", "10%", null }, subs);
        Assert.Equal("Cofre Diario", chart.instantiatedColumns[3].label!.text);
    }

    [Fact]
    public void Drops_show_each_entrys_smallest_then_largest_and_values_their_mean_per_drop()
    {
        var data = SmallData(0);
        var gacha = new GachaTool(data.allProductLists[0], Array.Empty<GachaProductListTool>(), "G", false, 0, 1f);
        var entries = new[] { new ChestGachaTool(null, 5, 9, data.allCurrencies[0], true), new ChestGachaTool(gacha, 2, 6, null, false), new ChestGachaTool(gacha, 1, 3, null, false) };
        var chart = Chart(4);
        chart.HistogramChestGachaDrops(entries);
        // Columns come in two runs, not in pairs: the smallest amounts of the three entries (1, 2,
        // 1), then their largest (1, 6, 3). The currency entry counts as 1 in both runs although
        // its amounts are 5 and 9. The largest value, 6, fills the 200 units.
        Assert.Equal(new[] { 1f, 2f, 1f, 1f, 6f, 3f }.Select(v => v / 6f * 200f), chart.instantiatedColumns.Select(BarHeight));
        // The name goes on the column of the smallest amount, and the matching column in the
        // second run keeps an empty label so that a name isn't written twice.
        Assert.Equal(new[] { "Monedas", "G", "G", "", "", "" }, chart.instantiatedColumns.Select(c => c.label!.text));
        // The chart helper leaves the subtitle unset, so the drawing above ran without one; it is
        // attached now because the value chart writes its result there.
        chart.subTitle = DialogUI.Label(chart.columnContainer!, "Sub", "", 12, Color.white, Vector2.zero, new Vector2(10f, 10f));
        Assert.Equal(4.5f, chart.HistogramChestGachaValue(entries, null), 3);
        Assert.Equal("Value per drop: 4.5€", chart.subTitle.text);
    }

    /// <summary>The names shown under the drops chart's pairs, with their boxes in the columns' container.</summary>
    static (string text, Rect box, Text label)[] ShownLabels(Histogram _chart) =>
        _chart.instantiatedColumns.Take(_chart.shownColumns).Select(c => c.label!).Where(l => l.text.Length > 0).Select(l =>
        {
            // A label is placed relative to its column, so the two offsets are added to get one
            // position in the container. Without that, labels of different columns could not be
            // compared.
            var column = (RectTransform)l.rectTransform.parent!;
            var at = column.anchoredPosition + l.rectTransform.anchoredPosition;
            var size = l.rectTransform.sizeDelta;
            return (l.text, new Rect(at.x - size.x / 2f, at.y - size.y / 2f, size.x, size.y), l);
        }).ToArray();

    /// <summary>
    /// The rows go from roomy to hopeless: 480 units give each pair 240, 80, about 34 and 8. The
    /// names are long on purpose, so that the crowded rows force the chart to shrink, stagger or
    /// drop them.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(14)]
    [InlineData(60)]
    public void The_drops_names_never_overlap_and_each_fits_its_box(int _entries)
    {
        var data = SmallData(0);
        var gachas = Enumerable.Range(0, _entries)
            .Select(i => new GachaTool(data.allProductLists[0], Array.Empty<GachaProductListTool>(), "Personajes Legendarios " + i, false, 0, 1f)).ToArray();
        var entries = gachas.Select((g, i) => new ChestGachaTool(g, 1, 2 + i % 5, null, false)).ToArray();
        var chart = Chart(3);
        chart.HistogramChestGachaDrops(entries);
        var shown = ShownLabels(chart);
        Assert.NotEmpty(shown);
        for (int a = 0; a < shown.Length; a++)
        {
            Assert.True(Histogram.Fits(shown[a].label), $"'{shown[a].text}' spills out of its box {shown[a].box}");
            Assert.True(shown[a].box.yMin >= -0.01f && shown[a].box.yMax <= Histogram.labelBand + 0.01f, $"'{shown[a].text}' leaves the band under the bars");
            for (int b = a + 1; b < shown.Length; b++)
            {
                var (p, q) = (shown[a].box, shown[b].box);
                // Two boxes are apart if one ends before the other begins on at least one axis, so
                // names stacked on different rows pass. The 0.01 forgives rounding where boxes
                // touch.
                bool apart = p.xMax <= q.xMin + 0.01f || q.xMax <= p.xMin + 0.01f || p.yMax <= q.yMin + 0.01f || q.yMax <= p.yMin + 0.01f;
                Assert.True(apart, $"'{shown[a].text}' {p} overlaps '{shown[b].text}' {q}");
            }
        }
        // Each entry's smallest and largest stand side by side, its name centred under the pair.
        float group = chart.columnContainer!.rect.width / _entries;
        var columns = chart.instantiatedColumns;
        for (int i = 0; i < _entries; i++)
        {
            // Column i holds the smallest amount of entry i and column _entries + i its largest.
            // They stand half a group apart, for example 40 units with six entries in groups of
            // 80.
            float left = ((RectTransform)columns[i].transform).anchoredPosition.x, right = ((RectTransform)columns[_entries + i].transform).anchoredPosition.x;
            Assert.Equal(group / 2f, right - left, 3);
            Assert.InRange(left, group * i, group * (i + 1));
        }
        // Up to six entries every name must be shown. With more, names may be left out, and the
        // checks above cover just those that remain.
        if (_entries <= 6)
            Assert.Equal(_entries, shown.Length);
    }

    /// <summary>
    /// Twenty crowded pairs first move or resize the labels, then three ordinary columns reuse
    /// them. Position and font size must be set again on each drawing, or the names would stay
    /// where the drops chart put them.
    /// </summary>
    [Fact]
    public void A_chart_after_the_drops_puts_its_names_back_under_its_own_columns()
    {
        var data = SmallData(0);
        var gacha = new GachaTool(data.allProductLists[0], Array.Empty<GachaProductListTool>(), "G", false, 0, 1f);
        var entries = Enumerable.Range(0, 20).Select(_ => new ChestGachaTool(gacha, 1, 3, null, false)).ToArray();
        var chart = Chart(3);
        chart.HistogramChestGachaDrops(entries);
        chart.HistogramChestGachaValue(entries.Take(3).ToArray(), null);
        foreach (var column in chart.instantiatedColumns.Take(3))
        {
            Assert.Equal(new Vector2(0f, 14f), column.label!.rectTransform.anchoredPosition);
            Assert.Equal(12, column.label.fontSize);
            Assert.Equal("G", column.label.text);
        }
    }
}
