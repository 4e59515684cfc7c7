/*
 * Checks the antialiased shape painter by drawing on small canvases and reading the pixels back.
 * Most tests take a transparent image and its painter from Canvas, draw, then compare single
 * pixels through Alpha or AssertClose and the total coverage through Area with the shape's
 * geometric area. Pixel (x, y) covers the square from x to x + 1 and y to y + 1, with y growing
 * downwards, which explains many of the expected edges. Later tests cover gradients, blending,
 * rejected input and clipping.
 */
using System.Diagnostics;
using Engine.Imaging;

namespace Engine.Tests;

public class ImagingShapePainterTests
{
    static readonly Color32 s_red = new(255, 0, 0, 255);
    static readonly Color32 s_blue = new(0, 0, 255, 255);

    /// <summary>
    /// Tests that set no paint depend on the painter's default being opaque, since they expect
    /// alpha 255 and use Area.
    /// </summary>
    static (Image image, ShapePainter painter) Canvas(int width = 100, int height = 100)
    {
        var image = new Image(width, height);
        return (image, new ShapePainter(image));
    }

    /// <summary>Painted area in pixels: the sum of alpha over a canvas that started transparent.</summary>
    static double Area(Image image)
    {
        double sum = 0;
        foreach (Color32 p in image.pixels)
        {
            sum += p.a / 255.0;
        }
        return sum;
    }

    static byte Alpha(Image image, int x, int y) => image.GetPixel(x, y).a;

    /// <summary>
    /// Gradients are sampled within pixels, not exactly at their ends, so expected colours are
    /// rarely hit to the last unit. The tolerance applies to each channel separately.
    /// </summary>
    static void AssertClose(Color32 expected, Color32 actual, int tolerance = 2)
    {
        bool close = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(close, $"Expected {expected} within {tolerance}, got {actual}.");
    }

    [Theory]
    [InlineData(50f, 50f, 20f)]
    [InlineData(50.3f, 49.7f, 7.5f)]
    [InlineData(10.5f, 12.25f, 3f)]
    [InlineData(50f, 50f, 49f)]
    public void A_circle_covers_its_true_area_with_soft_edges(float cx, float cy, float r)
    {
        var (image, painter) = Canvas();

        painter.FillCircle(cx, cy, r);

        // The allowed error is 1% of the area, about 12.6 pixels at radius 20.
        Assert.Equal(Math.PI * r * r, Area(image), Math.PI * r * r * 0.01);
        Assert.Equal(255, Alpha(image, (int)cx, (int)cy));
        Assert.Equal(0, Alpha(image, 99, 99));
        // A hard-edged fill would have no partly covered pixels. The rim must have at least 80% as
        // many as the circumference is long: more than 15 at radius 3.
        int soft = image.pixels.Count(p => p.a is > 0 and < 255);
        Assert.True(soft > 2 * Math.PI * r * 0.8, $"only {soft} partially covered pixels on the rim");
    }

    /// <summary>
    /// A left edge at 10.5 covers half of column 10, and 127.5 rounds to 128; at 10.25 it covers
    /// three quarters, 191.25, giving 191. A value of 0 in the data stands for a whole-pixel edge,
    /// where the column is fully opaque.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 40f, 0)]
    [InlineData(10.5f, 20f, 30f, 40f, 128)]
    [InlineData(10.25f, 20f, 30f, 40f, 191)]
    public void Rectangle_edges_carry_exact_fractional_coverage(float x, float y, float w, float h, int leftEdgeAlpha)
    {
        var (image, painter) = Canvas();

        painter.FillRect(x, y, w, h);

        // Half a byte of rounding per edge pixel is all the slack.
        Assert.Equal(w * h, Area(image), 0.5);
        Assert.Equal(leftEdgeAlpha == 0 ? 255 : leftEdgeAlpha, Alpha(image, 10, 30));
        Assert.Equal(255, Alpha(image, 20, 20));
        Assert.Equal(0, Alpha(image, 20, 19));
        Assert.Equal(0, Alpha(image, 20, 60));
    }

    [Fact]
    public void Rounded_rectangle_corners_are_cut_and_its_sides_are_full()
    {
        var (image, painter) = Canvas();

        painter.FillRoundedRect(10, 10, 80, 60, 15);

        Assert.Equal(0, Alpha(image, 10, 10));
        Assert.Equal(0, Alpha(image, 89, 69));
        // The corner's centre is (25, 55), and even the nearest point of this pixel is 17 away,
        // beyond the radius of 15.
        Assert.Equal(0, Alpha(image, 12, 67));
        Assert.Equal(255, Alpha(image, 50, 10));
        Assert.Equal(255, Alpha(image, 10, 40));
        Assert.Equal(255, Alpha(image, 89, 40));
        Assert.Equal(255, Alpha(image, 50, 69));
        // Each corner loses its 15x15 square minus a quarter circle, 193 pixels over the four,
        // leaving about 4607.
        Assert.Equal(80 * 60 - (4 - Math.PI) * 15 * 15, Area(image), 2.0);
    }

    [Fact]
    public void An_oversized_corner_radius_makes_a_pill()
    {
        var (image, painter) = Canvas();

        painter.FillRoundedRect(10, 40, 80, 20, 500);

        // The radius is limited to half the shorter side, 10, which leaves a 60x20 middle and two
        // half circles: about 1514 pixels.
        Assert.Equal(60 * 20 + Math.PI * 10 * 10, Area(image), 2.0);
    }

    [Fact]
    public void A_concave_polygon_leaves_its_notch_empty()
    {
        var (image, painter) = Canvas();

        // An "L": a 20-wide upright and a 20-tall foot, 60 along each side.
        painter.FillPolygon([new(10, 10), new(30, 10), new(30, 50), new(70, 50), new(70, 70), new(10, 70)]);

        Assert.Equal(255, Alpha(image, 15, 15));
        Assert.Equal(255, Alpha(image, 65, 65));
        Assert.Equal(0, Alpha(image, 50, 30));
        // This pixel touches the inner corner at (30, 50) from the empty side. With the outline on
        // whole coordinates, the area must be 2000 almost exactly.
        Assert.Equal(0, Alpha(image, 31, 49));
        Assert.Equal(20 * 60 + 40 * 20, Area(image), 0.01);
    }

    [Fact]
    public void Non_zero_winding_fills_self_crossings_and_double_windings_once()
    {
        var (image, painter) = Canvas();

        // A pentagram drawn as one crossing outline: even-odd would leave the pentagon in the middle empty.
        var star = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            // Steps of 144 degrees join every second corner of a pentagon, starting at the top.
            // The outline goes round the middle twice, giving it a winding number of 2.
            double angle = -Math.PI / 2 + i * 4 * Math.PI / 5;
            star[i] = new Vector2(50 + 40 * (float)Math.Cos(angle), 50 + 40 * (float)Math.Sin(angle));
        }
        painter.FillPolygon(star);
        Assert.Equal(255, Alpha(image, 50, 50));

        // The same square wound twice is painted once at the paint's alpha, not composited twice.
        var (twice, painter2) = Canvas();
        painter2.paint = Paint.Solid(new Color(1, 0, 0, 0.5f));
        painter2.FillPolygon([new(10, 10), new(40, 10), new(40, 40), new(10, 40), new(10, 10), new(40, 10), new(40, 40), new(10, 40)]);
        // An alpha of 0.5 is 127.5, rounded to 128. Compositing the square twice would give about
        // 191.
        Assert.Equal(128, Alpha(twice, 25, 25));
    }

    [Fact]
    public void Rings_and_stroked_outlines_are_hollow()
    {
        var (ring, painter) = Canvas();
        painter.FillRing(50, 50, 30, 20);
        Assert.Equal(0, Alpha(ring, 50, 50));
        Assert.Equal(255, Alpha(ring, 75, 50));
        Assert.Equal(Math.PI * (30 * 30 - 20 * 20), Area(ring), Math.PI * 500 * 0.01);

        var (circle, painter2) = Canvas();
        // The stroke is centred on its path: radius 25 and width 10 span 20 to 30, the same band
        // as the ring above.
        painter2.StrokeCircle(50, 50, 25, 10);
        Assert.Equal(Area(ring), Area(circle), 1.0);

        var (frame, painter3) = Canvas();
        // The band reaches 2 to either side of the outline, so the top edge fills rows 18 to 21.
        // At the corner its outer radius is 12 around (30, 30), which leaves pixel (20, 20)
        // outside.
        painter3.StrokeRoundedRect(20, 20, 60, 60, 10, 4);
        Assert.Equal(0, Alpha(frame, 50, 50));
        Assert.Equal(255, Alpha(frame, 50, 20));
        Assert.Equal(255, Alpha(frame, 50, 18));
        Assert.Equal(0, Alpha(frame, 50, 23));
        Assert.Equal(0, Alpha(frame, 20, 20));
    }

    [Fact]
    public void A_star_points_up_by_default_and_turns_clockwise()
    {
        var (image, painter) = Canvas();
        painter.FillStar(50, 50, 5, 40, 16);
        Assert.Equal(255, Alpha(image, 50, 13));
        // Opposite a tip of a five-pointed star lies an inner corner, only 16 from the centre, so
        // the column ends near y = 66.
        Assert.Equal(0, Alpha(image, 50, 87));

        var (turned, painter2) = Canvas();
        painter2.FillStar(50, 50, 5, 40, 16, rotationDeg: 180);
        Assert.Equal(0, Alpha(turned, 50, 13));
        // Row 86 mirrors row 13: their centres, 86.5 and 13.5, are both 36.5 from y = 50.
        Assert.Equal(255, Alpha(turned, 50, 86));
    }

    [Fact]
    public void Lines_have_round_caps()
    {
        var (image, painter) = Canvas();

        // Caps of radius 5 extend the line to x = 15 and x = 65, and the two half circles add one
        // full circle to the 40x10 body.
        painter.StrokeLine(20, 20, 60, 20, 10);

        Assert.Equal(255, Alpha(image, 62, 20));
        Assert.Equal(255, Alpha(image, 17, 19));
        Assert.Equal(0, Alpha(image, 66, 20));
        Assert.Equal(0, Alpha(image, 40, 26));
        Assert.Equal(40 * 10 + Math.PI * 25, Area(image), 1.0);
    }

    [Fact]
    public void Polyline_joins_are_not_blended_twice()
    {
        var (image, painter) = Canvas();
        painter.paint = Paint.Solid(new Color(1, 1, 1, 0.5f));

        // The last segment runs from (50, 90) to (10, 10) and crosses the first at (30, 50). That
        // crossing, the join at (50, 50) and the plain stretch at (20, 30) must have the same
        // alpha; blending segments one by one would raise the first two to about 191.
        painter.StrokePolyline([new(10, 50), new(50, 50), new(50, 90), new(10, 10)], 8);

        Assert.Equal(128, Alpha(image, 50, 50));
        Assert.Equal(128, Alpha(image, 30, 50));
        Assert.Equal(128, Alpha(image, 20, 30));
        Assert.True(image.pixels.All(p => p.a <= 128));
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 0f)]
    [InlineData(0f, 0f, 0f, 100f)]
    [InlineData(100f, 100f, 0f, 0f)]
    public void Linear_gradients_hold_their_colours_at_the_ends(float x0, float y0, float x1, float y1)
    {
        var (image, painter) = Canvas();
        painter.paint = Paint.Linear(new Vector2(x0, y0), new Vector2(x1, y1), s_red, s_blue);

        painter.FillRect(0, 0, 100, 100);

        // An end at 100 lies just past the last pixel, so it is read at 99. The tolerance of 5
        // absorbs the half-pixel distance to the true end, about 1.3 levels for the horizontal and
        // vertical cases.
        AssertClose(s_red, image.GetPixel((int)Math.Min(x0, 99), (int)Math.Min(y0, 99)), 5);
        AssertClose(s_blue, image.GetPixel((int)Math.Min(x1, 99), (int)Math.Min(y1, 99)), 5);
        AssertClose(new Color32(128, 0, 128, 255), image.GetPixel(50, 50), 5);
    }

    [Fact]
    public void Gradients_clamp_past_their_ends_and_fade_without_darkening()
    {
        var (image, painter) = Canvas();
        painter.paint = Paint.Linear(new Vector2(40, 0), new Vector2(60, 0), s_red, new Color(0, 0, 1, 0));
        painter.FillRect(0, 0, 100, 10);
        Assert.Equal(s_red, image.GetPixel(5, 5));
        Assert.Equal(0, Alpha(image, 95, 5));
        // Premultiplied interpolation: halfway to transparent blue is half-transparent red, not purple.
        AssertClose(new Color32(255, 0, 0, 128), image.GetPixel(50, 5), 8);

        var (radial, painter2) = Canvas();
        painter2.paint = Paint.Radial(new Vector2(50, 50), 30, s_red, s_blue);
        painter2.FillRect(0, 0, 100, 100);
        // The centre lies on a pixel corner, so the pixel is sampled 0.7 away from it and is
        // already about 6 levels towards blue.
        AssertClose(s_red, radial.GetPixel(50, 50), 8);
        Assert.Equal(s_blue, radial.GetPixel(90, 50));
        Assert.Equal(s_blue, radial.GetPixel(5, 5));

        // Degenerate gradients fall back to one of their colours instead of dividing by zero.
        var (flat, painter3) = Canvas(10, 10);
        // A radius of 0 puts the pixels past the end, so the outer colour wins. A linear gradient
        // of no length takes its start colour instead, and being opaque it replaces the blue.
        painter3.paint = Paint.Radial(new Vector2(5, 5), 0, s_red, s_blue);
        painter3.FillRect(0, 0, 10, 10);
        Assert.All(flat.pixels, p => Assert.Equal(s_blue, p));
        painter3.paint = Paint.Linear(new Vector2(5, 5), new Vector2(5, 5), s_red, s_blue);
        painter3.FillRect(0, 0, 10, 10);
        Assert.All(flat.pixels, p => Assert.Equal(s_red, p));
    }

    [Fact]
    public void Paint_blends_over_what_is_already_there()
    {
        var (image, painter) = Canvas();
        image.Fill(s_blue);
        painter.paint = Paint.Solid(new Color(1, 0, 0, 0.5f));

        painter.FillRect(0, 0, 50, 100);
        painter.FillCircle(75, 50, 10);

        // Half red over opaque blue keeps 127 of the blue, and the result stays opaque. The
        // rectangle and the inside of the circle must blend alike.
        AssertClose(new Color32(128, 0, 127, 255), image.GetPixel(25, 50), 1);
        AssertClose(new Color32(128, 0, 127, 255), image.GetPixel(75, 50), 1);
        Assert.Equal(s_blue, image.GetPixel(95, 95));
        // On a transparent canvas the straight colour survives and only alpha reflects the paint.
        var (clear, painter2) = Canvas();
        painter2.paint = Paint.Solid(new Color(1, 0, 0, 0.5f));
        painter2.FillRect(0, 0, 50, 100);
        AssertClose(new Color32(255, 0, 0, 128), clear.GetPixel(25, 50), 1);
    }

    /// <summary>
    /// The shapes are stored as delegates and run later on a fresh canvas. Bad numbers discard the
    /// whole shape, not just the bad part: one NaN point drops the polygon, and an infinite radius
    /// paints nothing rather than everything. A default Paint is transparent.
    /// </summary>
    public static TheoryData<string, Action<ShapePainter>> OutOfReachShapes() => new()
    {
        { "off to the left", p => p.FillCircle(-500, 50, 100) },
        { "below", p => p.FillRoundedRect(0, 200, 100, 50, 10) },
        { "NaN centre", p => p.FillCircle(float.NaN, 50, 10) },
        { "infinite radius", p => p.FillCircle(50, 50, float.PositiveInfinity) },
        { "NaN polygon point", p => p.FillPolygon([new(0, 0), new(float.NaN, 50), new(90, 90)]) },
        { "infinite line end", p => p.StrokeLine(0, 0, float.NegativeInfinity, 50, 3) },
        { "zero width", p => p.FillRect(10, 10, 0, 50) },
        { "negative radius", p => p.FillCircle(50, 50, -5) },
        { "inner radius past outer", p => p.FillRing(50, 50, 10, 20) },
        { "zero stroke", p => p.StrokeLine(0, 0, 50, 50, 0) },
        { "two-point polygon", p => p.FillPolygon([new(0, 0), new(90, 90)]) },
        { "transparent paint", p => { p.paint = default; p.FillRect(0, 0, 100, 100); } },
    };

    [Theory]
    [MemberData(nameof(OutOfReachShapes))]
    public void Shapes_off_the_image_or_with_bad_numbers_paint_nothing(string name, Action<ShapePainter> draw)
    {
        var (image, painter) = Canvas();

        draw(painter);

        Assert.True(image.pixels.All(p => p.a == 0), name);
    }

    [Fact]
    public void Shapes_crossing_the_border_are_clipped()
    {
        var (quarter, painter) = Canvas(40, 30);
        painter.FillCircle(0, 0, 20);
        // Only the quarter with positive coordinates is on the canvas, about 314 pixels, with 4%
        // of slack.
        Assert.Equal(Math.PI * 400 / 4, Area(quarter), Math.PI * 4);

        var (band, painter2) = Canvas(40, 30);
        // The rectangle extends far past three sides, leaving rows 25 to 29 over the full width,
        // 200 pixels.
        painter2.FillRect(-1e6f, 25, 2e6f, 1e6f);
        Assert.Equal(40 * 5, Area(band), 0.01);
        Assert.Equal(255, Alpha(band, 39, 29));

        var (line, painter3) = Canvas(40, 30);
        painter3.StrokeLine(-100, 15, 1000, 15, 2);
        // The line covers rows 14 and 15 across 40 columns. Its caps lie far outside and add
        // nothing.
        Assert.Equal(40 * 2, Area(line), 0.01);
    }

    [Fact]
    public void A_few_hundred_large_overlapping_shapes_leave_the_last_one_on_top()
    {
        var image = new Image(256, 256);
        var painter = new ShapePainter(image);
        var gradient = Paint.Linear(new Vector2(0, 0), new Vector2(256, 256), s_red, new Color(0, 0, 1, 0.5f));
        var solid = Paint.Solid(new Color(0.2f, 0.8f, 0.3f, 0.9f));
        for (int i = 0; i < 300; i++)
        {
            // Even turns take the gradient, so circles and stars are drawn with it, while both
            // rounded rectangle cases are solid. Turn 299 is the last: 299 % 4 = 3 strokes the
            // frame in solid green.
            painter.paint = (i & 1) == 0 ? gradient : solid;
            switch (i % 4)
            {
                case 0: painter.FillCircle(128, 128, 127); break;
                case 1: painter.FillRoundedRect(1, 1, 254, 254, 40); break;
                case 2: painter.FillStar(128, 128, 5, 127, 50); break;
                default: painter.StrokeRoundedRect(8, 8, 240, 240, 30, 10); break;
            }
        }
        // The last shape is the solid ring's stroke: its band is solid green over everything under it, the
        // corner outside every shape stays empty and the centre carries the earlier fills.
        var ring = image.GetPixel(12, 128);
        // The frame's left band spans x = 3 to 13, so this pixel is inside it. Its paint has red
        // 51 and green 204, and at 90% opacity a tenth of what lies beneath shows through, hence
        // limits rather than exact values.
        Assert.True(ring.g > 150 && ring.r < 120, $"ring pixel {ring}");
        Assert.Equal(0, Alpha(image, 0, 0));
        Assert.True(Alpha(image, 128, 128) > 200);
    }
}
