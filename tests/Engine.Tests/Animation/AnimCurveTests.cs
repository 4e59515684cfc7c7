/*
 * Pins down AnimationCurve with values worked out by hand. Most cases share the three-key curve
 * from Sample, whose uneven spacing and non-zero tangents expose mistakes that a symmetrical curve
 * would hide. The tests go from evaluation inside the keys to wrapping outside them, then to
 * stepped, empty and single-key curves, key editing, the factory helpers and a JSON round trip.
 */
using Engine;

namespace Engine.Tests;

public class AnimCurveTests
{
    // Three keys with uneven spacing and non-zero tangents: (0, 0, out 2), (1, 1, flat), (3, -1, slope -1).
    static AnimationCurve Sample(WrapMode pre = WrapMode.Clamp, WrapMode post = WrapMode.Clamp) =>
        new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f), new Keyframe(3f, -1f, -1f, -1f))
        {
            preWrapMode = pre,
            postWrapMode = post,
        };

    /// <summary>
    /// At 2.5 the second segment is three quarters done: 0.15625 · 1 + 0.84375 · (-1) for the
    /// values, plus -0.140625 · 2 · (-1) for the end tangent, gives -0.40625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]     // h10·dt·out(2) + h01·1 = 0.25 + 0.5
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.25f)]       // second segment is 2 s long, so the tangents scale by 2
    [InlineData(2.5f, -0.40625f)]
    [InlineData(3f, -1f)]
    public void Inside_the_keys_the_curve_follows_the_hermite_segments(float time, float expected) =>
        Assert.Equal(expected, Sample().Evaluate(time), 5);

    /// <summary>
    /// The keys span 3 s, and the expected values reuse those from inside the curve. Loop maps 3.5
    /// and 6.5 to 0.5, and -0.5 to 2.5. PingPong mirrors instead, so 3.5 becomes 2.5 and -0.5
    /// becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 5f, -1f)]
    [InlineData(WrapMode.ClampForever, 5f, -1f)]
    [InlineData(WrapMode.Loop, 3.5f, 0.75f)]
    [InlineData(WrapMode.Loop, -0.5f, -0.40625f)]
    [InlineData(WrapMode.Loop, 6.5f, 0.75f)]
    [InlineData(WrapMode.PingPong, 3.5f, -0.40625f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.75f)]
    public void Outside_the_keys_the_wrap_mode_decides(WrapMode mode, float time, float expected) =>
        Assert.Equal(expected, Sample(mode, mode).Evaluate(time), 5);

    [Fact]
    public void An_infinite_tangent_holds_the_segment_as_a_step()
    {
        // Blending with an infinite tangent would give infinity or NaN, so the segment has to hold
        // its first value until the next key's own time.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(-10f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2f, 4f)).Evaluate(10f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_can_be_added_moved_and_removed()
    {
        // Passed out of order on purpose: the constructor has to sort.
        var c = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(new[] { 0f, 1f }, c.keys.Select(k => k.time));
        Assert.Equal(1, c.AddKey(0.5f, 5f));
        Assert.Equal(-1, c.AddKey(0.5f, 6f)); // a second key at the same time is refused
        Assert.Equal(3, c.length);

        // The return value is the key's index after sorting. Moving the key at 0 to time 2 puts it
        // behind 0.5 and 1, so index 0 becomes 2.
        int moved = c.MoveKey(0, new Keyframe(2f, 20f));
        Assert.Equal(2, moved);
        Assert.Equal(new[] { 0.5f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(0, c.MoveKey(0, new Keyframe(1f, 7f))); // onto another key's time: keeps its own time
        Assert.Equal(0.5f, c[0].time);

        c.RemoveKey(0);
        Assert.Equal(2, c.length);
        var copy = c.keys;
        copy[0].value = 99f;
        Assert.NotEqual(99f, c[0].value); // the key array handed out is a copy
    }

    [Fact]
    public void Helpers_build_line_ease_and_constant_curves()
    {
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(4f, line.Evaluate(1f), 5);
        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        // A smooth ease gives 3t² - 2t³, which is 0.028 at t = 0.1, well below the 0.1 of a
        // straight line.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f); // flat start
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.7f));
    }

    [Fact]
    public void A_curve_reads_back_from_the_json_of_a_configuration_asset()
    {
        // System.Text.Json skips public fields unless IncludeFields is set, and the converter
        // writes wrap modes as names instead of numbers.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };
        string json = System.Text.Json.JsonSerializer.Serialize(Sample(WrapMode.Loop, WrapMode.PingPong), options);
        var back = System.Text.Json.JsonSerializer.Deserialize<AnimationCurve>(json, options)!;
        Assert.Equal(3, back.length);
        Assert.Equal(WrapMode.PingPong, back.postWrapMode);
        // Both samples lie between the keys, so they prove that times, values and tangents
        // survived; the wrap mode is checked separately above.
        Assert.Equal(-0.40625f, back.Evaluate(2.5f), 5);
        Assert.Equal(0.75f, back.Evaluate(3.5f - 3f), 5);
    }
}
