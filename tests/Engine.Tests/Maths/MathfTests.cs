/*
 * Pins down the edge cases of Mathf: ties in rounding, reversed or equal bounds, negative input,
 * angles across zero and steps of zero time. Each test calls static functions with literal values,
 * so the tests share no state and can run in any order. The rows are chosen so that a plausible
 * simpler formula, such as a plain remainder or rounding halves upward, would fail at least one of
 * them.
 */
namespace Engine.Tests;

public class MathfTests
{
    /// <summary>
    /// An exact half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. The rows at 2.4999
    /// and 2.5001 show that only exact halves are special.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    [InlineData(-3.7f, -4)]
    public void RoundToInt_rounds_halves_to_even(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    // Min above max: values below min give min, every other value is above max and gives max; nothing throws.
    [InlineData(5f, 10f, 0f, 10f)]
    [InlineData(-5f, 10f, 0f, 10f)]
    [InlineData(20f, 10f, 0f, 0f)]
    [InlineData(10f, 10f, 0f, 0f)]
    public void Clamp_never_throws_and_tests_min_first(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
        // The integer overload must follow the same rule; the rows hold whole numbers, so the
        // casts lose nothing.
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// Subtracts whole lengths rounded down: -4.5 / 3 = -1.5 goes to -2, and -4.5 + 6 = 1.5. The %
    /// operator would give -1.5 instead. An exact multiple gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(-4.5f, 3f, 1.5f)]
    [InlineData(7f, 3f, 1f)]
    [InlineData(0f, 3f, 0f)]
    public void Repeat_wraps_negative_values_from_the_top(float t, float length, float expected)
        => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// One full cycle is twice the length. For -2.5 and length 2, wrapping into 0 to 4 gives 1.5,
    /// which is still on the rising half; 3 is on the falling half and gives 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-3f, 2f, 1f)]
    [InlineData(-2.5f, 2f, 1.5f)]
    public void PingPong_bounces_and_mirrors_negative_values(float t, float length, float expected)
        => Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    /// <summary>
    /// Equal ends give 0 whatever the value, so no division by zero shows through. Reversed ends
    /// work too: (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 0f)]
    [InlineData(2f, 2f, 7f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(0f, 10f, 15f, 1f)]
    public void InverseLerp_is_clamped_and_zero_for_equal_ends(float a, float b, float value, float expected)
        => Assert.Equal(expected, Mathf.InverseLerp(a, b, value), 6);

    [Fact]
    public void Lerp_clamps_t_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, Mathf.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(-10f, Mathf.LerpUnclamped(0f, 10f, -1f));
    }

    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// A half turn stays +180 rather than becoming -180. From 720 to 90 the raw difference of -630
    /// loses its whole turns and leaves 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    [Fact]
    public void LerpAngle_and_MoveTowardsAngle_cross_zero()
    {
        // The result is not wrapped: 350 plus half of 20 is 360, not 0.
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f), 4);
        // Once the step covers the remaining 20 degrees, the target itself is returned, so this is
        // 10 and not 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f), 4);
        Assert.Equal(4f, Mathf.MoveTowards(0f, 10f, 4f));
        Assert.Equal(10f, Mathf.MoveTowards(8f, 10f, 4f));
    }

    /// <summary>
    /// The tolerance grows with the operands: 0.06 apart passes near a million, while 0.00001 apart
    /// fails near 1. Next to zero even 1e-30 counts as different.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000000.06f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
        => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Fact]
    public void SmoothDamp_converges_without_overshoot_and_respects_max_speed()
    {
        // The velocity carries the motion from one call to the next, so the same variable must be
        // passed for every frame. 600 frames of 1/60 s make 10 s, far longer than the 0.3 s
        // smoothing time.
        float velocity = 0f;
        float position = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            position = Mathf.SmoothDamp(position, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(position <= 10f);
        }
        Assert.Equal(10f, position, 3);

        // Cleared so that what the loop left behind cannot affect the capped step, which may cover
        // at most 5 * 0.1 = 0.5.
        velocity = 0f;
        float capped = Mathf.SmoothDamp(0f, 100f, ref velocity, 0.1f, 5f, 0.1f);
        Assert.True(capped <= 0.5f + 1e-4f, $"moved {capped} in 0.1 s at a 5/s cap");

        // With no time elapsed, both position and velocity must come back unchanged; dividing by
        // the step would spoil them.
        velocity = 3f;
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 10f, ref velocity, 0.3f, 100f, 0f));
        Assert.Equal(3f, velocity);
    }

    /// <summary>
    /// Closest compares distances: 5 is 1 from 4 and 3 from 8, so 4 wins, while 3 lies midway
    /// between 2 and 4 and goes up. Zero and negative values are not powers and yield 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(64, true, 64, 64)]
    [InlineData(100, false, 128, 128)]
    [InlineData(-8, false, 1, 1)]
    public void Powers_of_two(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void SmoothStep_eases_and_clamps()
    {
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f), 5);
        Assert.Equal(10f, Mathf.SmoothStep(0f, 10f, 3f), 5);
        // The slow start is what sets it apart from Lerp, which would give exactly 1 here; the
        // usual cubic gives 10 * (0.03 - 0.002) = 0.28.
        Assert.True(Mathf.SmoothStep(0f, 10f, 0.1f) < 1f);
    }
}
