using Content.Synth.Dsp;

namespace Content.Synth.Instruments;

/// <summary>
/// Plucked string by a recirculating noise burst (a delay of one period, averaged on each pass). The fractional
/// part of the period is read by interpolation so high notes stay in tune.
/// </summary>
public sealed class PluckSynth
{
    private const int Rate = StereoBuffer.SampleRate;

    /// <summary>0..1: how much of the highs survive each pass; higher rings brighter.</summary>
    public double Brightness { get; init; } = 0.5;
    public double Sustain { get; init; } = 0.996;
    public double Release { get; init; } = 0.08;

    public int Render(float[] _out, double _hz, double _gate, float _velocity, Rng _rng)
    {
        double period = Rate / _hz;
        int n = Math.Min(_out.Length, (int)((_gate + Release) * Rate));
        var history = new double[n + 2];
        int burst = Math.Min(n, (int)Math.Ceiling(period) + 1);
        var excite = Biquad.LowPass(Rate, 1500 + 7000 * Brightness, 0.7);
        for (int i = 0; i < burst; i++)
            history[i] = excite.Process(_rng.NextNoise());
        double blend = 0.5 + 0.45 * Brightness;
        double previous = 0;
        for (int i = burst; i < n; i++)
        {
            double x = i - period;
            int i0 = (int)x;
            double frac = x - i0;
            double delayed = history[i0] + (history[i0 + 1] - history[i0]) * frac;
            history[i] = Sustain * (blend * delayed + (1 - blend) * previous);
            previous = delayed;
        }
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double gate = t < _gate ? 1.0 : Math.Max(0.0, 1.0 - (t - _gate) / Release);
            double attack = Math.Min(1.0, t / 0.001);
            _out[i] = (float)(history[i] * gate * attack * 1.4);
        }
        return n;
    }
}
