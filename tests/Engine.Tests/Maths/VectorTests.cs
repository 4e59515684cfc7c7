/*
 * Pins the arithmetic of Vector2, Vector3 and Vector4: tolerant and exact equality, conversions
 * between sizes, angles, normalising, interpolation, projection and indexers, plus the text form
 * shared in style with Color. Expected values are worked out by hand, with exact comparison where
 * the result must be exact and the tolerant == operator where rounding may creep in. Only the
 * culture test changes state outside its own variables, and it puts that back.
 */
using System.Globalization;

namespace Engine.Tests;

public class VectorTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, true)]
    [InlineData(2e-5f, false)]
    public void Operator_equality_tolerates_float_noise_but_Equals_is_exact(float offset, bool approximatelyEqual)
    {
        // Floats near 3 are about 2.4e-7 apart, so an offset of 5e-6 survives the addition: Equals
        // must see a difference that == forgives. The rows place the tolerance between 5e-6 and
        // 2e-5.
        var a = new Vector2(1000f, -3f);
        var b = new Vector2(1000f, -3f + offset);
        Assert.Equal(approximatelyEqual, a == b);
        Assert.Equal(!approximatelyEqual, a != b);
        Assert.Equal(offset == 0f, a.Equals(b));

        var a3 = new Vector3(1f, 2f, 3f);
        var b3 = new Vector3(1f, 2f, 3f + offset);
        Assert.Equal(approximatelyEqual, a3 == b3);
        Assert.Equal(offset == 0f, a3.Equals(b3));

        var a4 = new Vector4(1f, 2f, 3f, 4f);
        Assert.Equal(approximatelyEqual, a4 == new Vector4(1f, 2f, 3f, 4f + offset));
    }

    [Fact]
    public void Conversions_drop_or_zero_z()
    {
        Vector3 lifted = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), lifted);
        Vector2 flattened = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), flattened);
        Vector4 wide = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), wide);
    }

    /// <summary>
    /// A counterclockwise turn is positive and a clockwise one negative, while opposite vectors
    /// give +180. Length does not matter, and a zero vector gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 90f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f, 180f)]
    [InlineData(1f, 1f, 2f, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)]
    public void Angles_in_degrees(float fx, float fy, float tx, float ty, float unsigned, float signed)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        Assert.Equal(unsigned, Vector2.Angle(from, to), 3);
        Assert.Equal(signed, Vector2.SignedAngle(from, to), 3);
        // The Vector2 values convert implicitly with z = 0; taking forward as the axis makes the
        // 3D sign agree with the 2D one.
        Assert.Equal(unsigned, Vector3.Angle(from, to), 3);
        Assert.Equal(signed, Vector3.SignedAngle(from, to, Vector3.forward), 3);
    }

    [Fact]
    public void Normalizing_short_vectors_gives_zero()
    {
        // A length of 1e-7 counts as too short to have a direction, so the result is zero and not
        // (1, 0).
        Assert.Equal(Vector2.zero, new Vector2(1e-7f, 0f).normalized);
        Assert.Equal(Vector3.zero, Vector3.zero.normalized);
        var v = new Vector3(3f, 0f, 4f);
        v.Normalize();
        Assert.True(v == new Vector3(0.6f, 0f, 0.8f));
    }

    [Fact]
    public void Interpolation_and_stepping()
    {
        // Lerp clamps the factor 5 to 1 and stops at the end point, while LerpUnclamped carries on
        // to 5 * 10 = 50.
        Assert.Equal(new Vector2(10f, 0f), Vector2.Lerp(Vector2.zero, new Vector2(10f, 0f), 5f));
        Assert.Equal(new Vector2(50f, 0f), Vector2.LerpUnclamped(Vector2.zero, new Vector2(10f, 0f), 5f));
        // The target is 5 away, so a step of 1 covers a fifth of (3, 4). The next line's step of 9
        // overshoots and must land exactly on the target.
        Assert.True(Vector2.MoveTowards(Vector2.zero, new Vector2(3f, 4f), 1f) == new Vector2(0.6f, 0.8f));
        Assert.Equal(new Vector3(3f, 4f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(3f, 4f, 0f), 9f));
        Assert.True(Vector2.ClampMagnitude(new Vector2(30f, 40f), 5f) == new Vector2(3f, 4f));
        Assert.Equal(new Vector2(-2f, 1f), Vector2.Perpendicular(new Vector2(1f, 2f)));
    }

    [Fact]
    public void Cross_and_project()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        // The length of the second vector must cancel out: projecting onto (10, 0, 0) keeps just
        // the x part, 2. A zero vector to project onto gives zero.
        Assert.Equal(new Vector3(2f, 0f, 0f), Vector3.Project(new Vector3(2f, 5f, -1f), new Vector3(10f, 0f, 0f)));
        Assert.Equal(Vector3.zero, Vector3.Project(Vector3.one, Vector3.zero));
    }

    [Fact]
    public void Indexers_reach_each_component_and_reject_others()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 7f;
        Assert.Equal(7f, v.z);
        Assert.Equal(2f, v[1]);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        var w = new Vector2(1f, 2f);
        Assert.Throws<IndexOutOfRangeException>(() => w[-1] = 0f);
    }

    [Fact]
    public void Text_is_invariant_whatever_the_current_culture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so a ToString that followed the current
            // culture would print "1,50" here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1.50, -2.25)", new Vector2(1.5f, -2.25f).ToString());
            Assert.Equal("(1.500, 2.000, 3.000)", new Vector3(1.5f, 2f, 3f).ToString("F3"));
            Assert.Equal("RGBA(0.500, 0.000, 0.000, 1.000)", new Color(0.5f, 0f, 0f).ToString());
        }
        finally
        {
            // Restored even when an assertion throws, so that the German culture does not leak
            // into later tests.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
