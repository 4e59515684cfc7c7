/*
 * Checks the static Random stream: the bounds of its int and float ranges, repeatability by seed,
 * saving and restoring its state, and points in the unit circle. Tests whose result depends on the
 * draws set the stream first, through InitState or the state property, so they give the same
 * outcome on each run. Sequence does this for the seed comparison by reseeding before it collects
 * its values.
 */
namespace Engine.Tests;

// The stream is one static: these tests must not interleave with anything else that draws from it.
[Collection(RandomCollection.Name)]
public class RandomTests
{
    private const int Draws = 20000;

    [Fact]
    public void Int_range_excludes_max_and_reaches_every_other_value()
    {
        Random.InitState(7);
        // One slot per allowed value: adding 2 maps -2..2 onto indexes 0..4, and the final check
        // fails if a slot was never hit.
        var seen = new bool[5];
        for (int i = 0; i < Draws; i++)
        {
            int value = Random.Range(-2, 3);
            Assert.InRange(value, -2, 2);
            seen[value + 2] = true;
        }
        Assert.All(seen, Assert.True);
    }

    /// <summary>
    /// An empty or reversed range must return min instead of throwing; no seed is needed because
    /// the answer does not depend on the stream.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    [InlineData(int.MinValue, int.MinValue)]
    public void Int_range_gives_min_when_max_is_not_above_min(int min, int max)
        => Assert.Equal(min, Random.Range(min, max));

    [Fact]
    public void Int_range_handles_the_full_int_span()
    {
        Random.InitState(11);
        bool negative = false, positive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The width of this range, 2^32 - 1, does not fit in an int, so computing max - min in
            // signed arithmetic would wrap to -1.
            int value = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative |= value < 0;
            positive |= value > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void Float_range_stays_inside_inclusive_bounds_and_spreads_over_them()
    {
        Random.InitState(3);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < Draws; i++)
        {
            float value = Random.Range(2f, 5f);
            Assert.InRange(value, 2f, 5f);
            lowest = MathF.Min(lowest, value);
            highest = MathF.Max(highest, value);
            Assert.InRange(Random.value, 0f, 1f);
        }
        // Each end zone is 0.01 of a range 3 wide, so an even spread puts about 67 of the 20000
        // draws in each.
        Assert.True(lowest < 2.01f && highest > 4.99f, $"draws spanned only {lowest}..{highest}");
        Assert.Equal(5f, Random.Range(5f, 5f));
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_another_seed_does_not()
    {
        var first = Sequence(42);
        Assert.Equal(first, Sequence(42));
        Assert.NotEqual(first, Sequence(43));
    }

    [Fact]
    public void Saved_state_replays_the_draws_that_followed_it()
    {
        Random.InitState(5);
        Random.Range(0, 10);
        Random.State saved = Random.state;
        float a = Random.value;
        int b = Random.Range(0, 1000);
        Random.state = saved;
        Assert.Equal(a, Random.value);
        Assert.Equal(b, Random.Range(0, 1000));
    }

    [Fact]
    public void Default_state_is_replaced_rather_than_sticking_at_zero()
    {
        Random.state = default;
        // Two successive draws are compared, so a generator stuck on one output would fail.
        Assert.NotEqual(Random.Range(0, int.MaxValue), Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void Inside_unit_circle_stays_within_radius_one()
    {
        Random.InitState(9);
        for (int i = 0; i < Draws; i++)
        {
            Assert.True(Random.insideUnitCircle.sqrMagnitude <= 1f + 1e-6f);
        }
    }

    private static int[] Sequence(int seed)
    {
        Random.InitState(seed);
        var values = new int[16];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = Random.Range(0, 1_000_000);
        }
        return values;
    }
}
