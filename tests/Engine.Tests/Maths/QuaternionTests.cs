/*
 * Fixes the conventions of Quaternion: angles in degrees, Euler order, direction of rotation,
 * multiplication order, interpolation and equality. Angles read back may land just either side of
 * 0 or 360, so tests that could meet this pass them through AngleNear before comparing. Where
 * several angle triples describe one rotation, the tests compare rotations or rotated vectors
 * instead.
 */
namespace Engine.Tests;

public class QuaternionTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(179.5f, 179.5f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 270f)]
    [InlineData(-90f, 270f)]
    [InlineData(-45f, 315f)]
    [InlineData(-180f, 180f)]
    [InlineData(450f, 90f)]
    [InlineData(-720f, 0f)]
    public void Z_angle_reads_back_in_0_to_360(float angle, float expected)
    {
        Vector3 euler = Quaternion.Euler(0f, 0f, angle).eulerAngles;
        // A half turn about z can also be written as half turns about x and y, so x and y are
        // checked to stay at 0.
        Assert.Equal(0f, euler.x, 3);
        Assert.Equal(0f, euler.y, 3);
        Assert.Equal(expected, AngleNear(euler.z, expected), 3);
    }

    /// <summary>
    /// In every row x lies within 90 degrees of level (350 is -10). Beyond that, the same rotation
    /// would read back as a different triple.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 170f)]
    [InlineData(350f, 1f, 200f)]
    [InlineData(80f, 120f, 15f)]
    public void Full_euler_angles_round_trip(float x, float y, float z)
    {
        Vector3 euler = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, AngleNear(euler.x, x), 2);
        Assert.Equal(y, AngleNear(euler.y, y), 2);
        Assert.Equal(z, AngleNear(euler.z, z), 2);
    }

    [Fact]
    public void Gimbal_lock_still_gives_the_same_rotation()
    {
        // With x at 90 or -90, y and z turn about the same axis and only their combination is
        // defined. The angles may therefore come back different, and the test compares the
        // rotations they rebuild.
        Quaternion q = Quaternion.Euler(90f, 30f, 40f);
        Assert.True(Quaternion.Euler(q.eulerAngles) == q);
        q = Quaternion.Euler(-90f, 30f, 40f);
        Assert.True(Quaternion.Euler(q.eulerAngles) == q);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // The right-hand factor acts first, so z stands last in the product.
        Quaternion composed = Quaternion.Euler(0f, 30f, 0f) * Quaternion.Euler(20f, 0f, 0f) * Quaternion.Euler(0f, 0f, 10f);
        Assert.True(Quaternion.Euler(20f, 30f, 10f) == composed);
    }

    /// <summary>
    /// The axis need not have unit length: 120 degrees about (1, 1, 1) moves x to y. A zero axis
    /// has no direction and leaves the vector as it is.
    /// </summary>
    public static TheoryData<Quaternion, Vector3, Vector3> Rotations => new()
    {
        { Quaternion.Euler(0f, 0f, 90f), Vector3.right, Vector3.up },
        { Quaternion.Euler(0f, 0f, -90f), Vector3.right, Vector3.down },
        { Quaternion.Euler(0f, 0f, 180f), new Vector3(2f, 1f, 5f), new Vector3(-2f, -1f, 5f) },
        { Quaternion.Euler(90f, 0f, 0f), Vector3.up, Vector3.forward },
        { Quaternion.Euler(0f, 90f, 0f), Vector3.forward, Vector3.right },
        { Quaternion.AngleAxis(90f, Vector3.forward), Vector3.right, Vector3.up },
        { Quaternion.AngleAxis(120f, Vector3.one), Vector3.right, Vector3.up },
        { Quaternion.identity, new Vector3(3f, 4f, 5f), new Vector3(3f, 4f, 5f) },
        { Quaternion.AngleAxis(45f, Vector3.zero), Vector3.right, Vector3.right },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotates_vectors(Quaternion rotation, Vector3 point, Vector3 expected)
    {
        Vector3 rotated = rotation * point;
        Assert.True((rotated - expected).magnitude < 1e-5f, $"got {rotated:F5}, expected {expected:F5}");
    }

    [Fact]
    public void Inverse_undoes_and_product_applies_right_operand_first()
    {
        Quaternion q = Quaternion.Euler(15f, 70f, 200f);
        var p = new Vector3(1f, -2f, 3f);
        Assert.True((Quaternion.Inverse(q) * (q * p) - p).magnitude < 1e-5f);

        Quaternion a = Quaternion.Euler(0f, 0f, 90f);
        Quaternion b = Quaternion.Euler(90f, 0f, 0f);
        // The two orders differ for this vector: b takes up to forward, which a leaves alone,
        // whereas a first would give left.
        Assert.True(((a * b) * Vector3.up - a * (b * Vector3.up)).magnitude < 1e-5f);
    }

    [Fact]
    public void Angle_Slerp_and_Lerp_take_the_short_way()
    {
        Quaternion from = Quaternion.Euler(0f, 0f, 10f);
        Quaternion to = Quaternion.Euler(0f, 0f, 350f);
        // From 10 to 350 is 20 degrees through zero, not 340, so both halfway points below fall on
        // 0.
        Assert.Equal(20f, Quaternion.Angle(from, to), 2);
        Assert.Equal(0f, AngleNear(Quaternion.Slerp(from, to, 0.5f).eulerAngles.z, 0f), 2);
        Assert.Equal(0f, AngleNear(Quaternion.Lerp(from, to, 0.5f).eulerAngles.z, 0f), 2);
        // The factor is clamped to 1 and stops at 350; extrapolating would give 10 - 80 = -70,
        // which reads as 290.
        Assert.Equal(350f, Quaternion.Slerp(from, to, 4f).eulerAngles.z, 2);
    }

    [Fact]
    public void Equality_treats_negated_quaternion_as_same_rotation()
    {
        // Negating all four components describes the same rotation. The operator accepts that,
        // while Equals compares the components themselves, so the two can disagree.
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        var negated = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        Assert.True(q == negated);
        Assert.False(q.Equals(negated));
        // The operator's tolerance must still tell one degree apart.
        Assert.True(q != Quaternion.Euler(10f, 20f, 31f));
        // A zero quaternion has no length to divide by, and normalizing it gives identity instead
        // of NaN.
        Assert.True(new Quaternion(0f, 0f, 0f, 0f).normalized == Quaternion.identity);
    }

    // Picks the representative of an angle closest to the expected one, so 359.9999 compares well with 0.
    private static float AngleNear(float actual, float expected) => expected + Mathf.DeltaAngle(expected, actual);
}
