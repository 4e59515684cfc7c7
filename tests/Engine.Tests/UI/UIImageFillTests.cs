/*
 * Checks the geometry that Image builds for filled and sliced types. Tests read the mesh straight
 * from GetMesh, so no frame has to be stepped, and judge it by total area or by vertex positions.
 * Square supplies the filled image, whose 100 x 100 size makes a full fill 10000 units of area.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIImageFillTests : UIFixture
{
    /// <summary>
    /// The square is centred on its own origin, so mesh positions run from -50 to 50 on both axes
    /// and the sign of x tells left from right.
    /// </summary>
    Image Square(Image.FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var canvas = MakeCanvas();
        var img = MakeImage("Fill", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        return img;
    }

    /// <summary>
    /// Horizontal and vertical fills grow evenly, so 0.3 gives exactly 3000. A radial fill matches
    /// its amount only at multiples of an eighth, where the sweep ends on a corner or an edge
    /// middle: 0.125 is 45 degrees, a triangle of 50 x 50 / 2 = 1250.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0f)]
    [InlineData(Image.FillMethod.Horizontal, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 0.4f)]
    [InlineData(Image.FillMethod.Radial360, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0.875f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    public void A_filled_square_covers_its_fill_amount_of_area(Image.FillMethod method, float amount)
    {
        var img = Square(method, amount);
        float area = img.GetMesh().Area();
        // Of the radial cases only 0.4 gets here. It lies between a quarter and a half turn, so
        // its area must lie between 2500 and 5000.
        if (method == Image.FillMethod.Radial360 && amount is not (0.125f or 0.25f or 0.5f or 0.875f or 1f))
        {
            // Between corners the swept area is not linear in the angle, but it grows with it.
            Assert.InRange(area, 0.25f * 10000f, 0.5f * 10000f);
            return;
        }
        Assert.Equal(amount * 10000f, area, 1);
    }

    /// <summary>
    /// The side is the sign that x must have. Multiplying by it lets one check serve both
    /// directions, and vertices on the centre line pass either way because x is 0 there.
    /// </summary>
    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void A_quarter_sweep_from_the_bottom_turns_the_way_asked(bool clockwise, float side)
    {
        // Clockwise from the bottom (as seen on screen, y up) goes to the left first.
        var mesh = Square(Image.FillMethod.Radial360, 0.25f, (int)Image.Origin360.Bottom, clockwise).GetMesh();
        for (int i = 0; i < mesh.vertexCount; i++)
            Assert.True(mesh.GetPosition(i).x * side >= -0.01f, $"vertex {mesh.GetPosition(i)} on the wrong side");
    }

    /// <summary>
    /// The starting amount of 0.5 matches none of the expected values, so a setter that ignored its
    /// input would fail. NaN has to end up as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_fill_amount_is_clamped(float input, float expected)
    {
        var img = Square(Image.FillMethod.Horizontal, 0.5f);
        img.fillAmount = input;
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void Changing_the_fill_rebuilds_the_mesh_and_the_right_origin_fills_from_the_right()
    {
        var img = Square(Image.FillMethod.Horizontal, 0.5f, (int)Image.OriginHorizontal.Right);
        var mesh = img.GetMesh();
        // A half fill from the right covers x from 0 to 50, so the leftmost vertex must be at 0; a
        // fill from the left would give -50.
        float minX = float.MaxValue;
        for (int i = 0; i < mesh.vertexCount; i++) minX = MathF.Min(minX, mesh.GetPosition(i).x);
        Assert.Equal(0f, minX, 3);
        img.fillAmount = 0.2f;
        // The mesh is fetched again after the change, and 0.2 x 10000 = 2000 shows that it was not
        // the old half-filled one.
        Assert.Equal(2000f, img.GetMesh().Area(), 1);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_at_any_size()
    {
        var tex = new Texture2D(30, 30, "panel");
        var sprite = Sprite.Create(tex, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var canvas = MakeCanvas();
        var img = MakeImage("Panel", canvas.transform, Vector2.zero, new Vector2(200f, 80f));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        var mesh = img.GetMesh();
        Assert.Equal(36, mesh.vertexCount); // nine quads
        Assert.Equal(200f * 80f, mesh.Area(), 1);
        // The panel is 200 wide, so its left edge is at -100 and the inner line of a 10-unit
        // border at -90. Plain stretching from 30 to 200 would move that line to about -33.
        bool innerEdge = false;
        for (int i = 0; i < mesh.vertexCount; i++)
            if (MathF.Abs(mesh.GetPosition(i).x - (-100f + 10f)) < 0.01f) innerEdge = true;
        Assert.True(innerEdge);
    }
}
