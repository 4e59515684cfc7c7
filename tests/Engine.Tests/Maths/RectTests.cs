/*
 * Pins the geometry of Rect through its public members: how edge setters reshape it, which points
 * and rectangles count as inside or overlapping, how points map to normalised coordinates, and how
 * it prints. Each test builds its own rectangles, so no state passes between them.
 */
namespace Engine.Tests;

public class RectTests
{
    [Fact]
    public void Setting_an_edge_keeps_the_opposite_edge()
    {
        var rect = new Rect(10f, 20f, 100f, 50f);
        // Moving the left edge from 10 to 30 leaves the right edge at 110, so the width shrinks
        // from 100 to 80.
        rect.xMin = 30f;
        Assert.Equal(110f, rect.xMax);
        Assert.Equal(80f, rect.width);
        rect.yMax = 100f;
        Assert.Equal(20f, rect.yMin);
        Assert.Equal(80f, rect.height);
        rect.yMin = 40f;
        Assert.Equal(100f, rect.yMax);
        // The right edge lands left of xMin (20 against 30), and the width becomes -10: the setter
        // neither clamps nor swaps edges.
        rect.xMax = 20f;
        Assert.Equal(30f, rect.xMin);
        Assert.Equal(-10f, rect.width);
    }

    [Fact]
    public void Centre_moves_and_min_max_reshape()
    {
        var rect = new Rect(new Vector2(0f, 0f), new Vector2(4f, 2f));
        // Setting the centre keeps the size, so the position becomes (10 - 4/2, 10 - 2/2) = (8,
        // 9).
        rect.center = new Vector2(10f, 10f);
        Assert.True(rect.position == new Vector2(8f, 9f));
        Assert.True(rect.size == new Vector2(4f, 2f));
        rect.max = new Vector2(20f, 20f);
        Assert.True(rect.min == new Vector2(8f, 9f));
        Assert.Equal(Rect.MinMaxRect(8f, 9f, 20f, 20f), rect);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5f, 2f, true)]
    [InlineData(9.999f, 4.999f, true)]
    [InlineData(10f, 2f, false)]
    [InlineData(5f, 5f, false)]
    [InlineData(-0.001f, 2f, false)]
    public void Contains_is_half_open(float x, float y, bool inside)
    {
        var rect = new Rect(0f, 0f, 10f, 5f);
        Assert.Equal(inside, rect.Contains(new Vector2(x, y)));
        Assert.Equal(inside, rect.Contains(new Vector3(x, y, 99f)));
    }

    /// <summary>
    /// The second row only touches the right edge and the third only the corner at the origin;
    /// neither counts. The last two cover containment in both directions.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 5f, 5f, false)]
    [InlineData(2f, 1f, 1f, 1f, true)]
    [InlineData(-5f, -5f, 30f, 30f, true)]
    public void Overlaps_needs_shared_interior(float x, float y, float w, float h, bool expected)
        => Assert.Equal(expected, new Rect(0f, 0f, 10f, 5f).Overlaps(new Rect(x, y, w, h)));

    [Fact]
    public void Inverted_rects_overlap_only_when_allowed()
    {
        // Negative sizes make this cover x 6..10 and y 1..5, which shares 6..8 by 1..4 with the
        // plain rectangle.
        var flipped = new Rect(10f, 5f, -4f, -4f);
        var plain = new Rect(0f, 0f, 8f, 4f);
        Assert.False(plain.Overlaps(flipped));
        Assert.True(plain.Overlaps(flipped, true));
    }

    [Fact]
    public void Normalised_coordinates_round_trip_and_clamp()
    {
        var rect = new Rect(10f, 20f, 100f, 50f);
        Vector2 point = Rect.NormalizedToPoint(rect, new Vector2(0.25f, 0.5f));
        Assert.True(point == new Vector2(35f, 45f));
        Assert.True(Rect.PointToNormalized(rect, point) == new Vector2(0.25f, 0.5f));
        Assert.True(Rect.PointToNormalized(rect, new Vector2(-100f, 500f)) == new Vector2(0f, 1f));
        // A rectangle of zero size would divide by zero here; the expected answer is zero, not
        // NaN.
        Assert.True(Rect.PointToNormalized(new Rect(5f, 5f, 0f, 0f), new Vector2(7f, 7f)) == Vector2.zero);
    }

    [Fact]
    public void Text_is_invariant()
        => Assert.Equal("(x:1.50, y:-2.00, width:3.00, height:4.25)", new Rect(1.5f, -2f, 3f, 4.25f).ToString());
}
