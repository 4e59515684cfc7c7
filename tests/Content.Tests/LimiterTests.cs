using Content.Synth.Dsp;

namespace Content.Tests;

public class LimiterTests
{
    public static IEnumerable<object[]> HotSignals =>
    [
        ["sine at +6 dB", (Func<int, double>)(i => 2.0 * Math.Sin(i * 0.05))],
        ["full-scale impulse on sample 0", (Func<int, double>)(i => i == 0 ? 1.0 : 0.0)],
        ["square bursts at +12 dB", (Func<int, double>)(i => i % 4000 < 300 ? 4.0 * Math.Sign(Math.Sin(i * 0.3)) : 0.1)],
    ];

    [Theory]
    [MemberData(nameof(HotSignals))]
    public void Holds_the_ceiling_on_every_sample(string _case, Func<int, double> _signal)
    {
        var buffer = new StereoBuffer(20000);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer.Left[i] = (float)_signal(i);
            buffer.Right[i] = (float)(-0.5 * _signal(i));
        }
        Limiter.Process(buffer);
        Assert.True(buffer.Peak() <= Limiter.DefaultCeiling + 1e-6, $"{_case}: {buffer.Peak()}");
        // -0.3 dBFS is the promise; the ceiling sits lower to leave room for the encoder.
        Assert.True(20 * Math.Log10(Limiter.DefaultCeiling) <= -0.3);
    }

    [Fact]
    public void Leaves_a_signal_under_the_ceiling_untouched()
    {
        var buffer = new StereoBuffer(5000);
        for (int i = 0; i < buffer.Length; i++)
            buffer.Left[i] = buffer.Right[i] = (float)(0.8 * Math.Sin(i * 0.01));
        float[] before = (float[])buffer.Left.Clone();
        Limiter.Process(buffer);
        Assert.Equal(before, buffer.Left);
    }

    [Fact]
    public void Reduces_gain_in_ramps_not_steps()
    {
        // A quiet tone with one loud hit: the limiter must turn down around the hit without a jump in gain,
        // which would be heard as a click.
        var buffer = new StereoBuffer(20000);
        for (int i = 0; i < buffer.Length; i++)
            buffer.Left[i] = buffer.Right[i] = (float)(0.5 + (i >= 10000 && i < 10050 ? 1.5 : 0.0));
        Limiter.Process(buffer);
        for (int i = 1; i < buffer.Length; i++)
        {
            if (i >= 10000 && i <= 10050)
                continue;
            Assert.True(Math.Abs(buffer.Left[i] - buffer.Left[i - 1]) < 0.01, $"jump at {i}");
        }
    }
}
