/*
 * Filters a stream of samples with a fixed second-order recurrence. A static factory turns
 * frequency and Q into coefficients through Prepare, and the private constructor normalizes them.
 * Process keeps the last two inputs and outputs in the instance, so each independent signal needs
 * its own filter and samples must arrive in order.
 */
namespace Content.Synth.Dsp;

/// <summary>Fixed second-order filter (the familiar cookbook designs), for tone shaping that does not move.</summary>
public sealed class Biquad
{
    private readonly double m_b0;
    private readonly double m_b1;
    private readonly double m_b2;
    private readonly double m_a1;
    private readonly double m_a2;
    private double m_x1;
    private double m_x2;
    private double m_y1;
    private double m_y2;

    private Biquad(double _b0, double _b1, double _b2, double _a0, double _a1, double _a2)
    {
        // Dividing by _a0 makes the leading feedback coefficient 1, so Process needs no division
        // per sample.
        m_b0 = _b0 / _a0;
        m_b1 = _b1 / _a0;
        m_b2 = _b2 / _a0;
        m_a1 = _a1 / _a0;
        m_a2 = _a2 / _a0;
    }

    public static Biquad LowPass(double _sampleRate, double _cutoff, double _q)
    {
        (double cos, double alpha) = Prepare(_sampleRate, _cutoff, _q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double _sampleRate, double _cutoff, double _q)
    {
        (double cos, double alpha) = Prepare(_sampleRate, _cutoff, _q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public static Biquad BandPass(double _sampleRate, double _centre, double _q)
    {
        (double cos, double alpha) = Prepare(_sampleRate, _centre, _q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad Peak(double _sampleRate, double _centre, double _q, double _gainDb)
    {
        (double cos, double alpha) = Prepare(_sampleRate, _centre, _q);
        // The centre gain is a squared, hence 40 rather than 20: +6 dB gives a of about 1.41 and a
        // gain of about 2.0.
        double a = Math.Pow(10, _gainDb / 40);
        return new Biquad(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public double Process(double _input)
    {
        double y = m_b0 * _input + m_b1 * m_x1 + m_b2 * m_x2 - m_a1 * m_y1 - m_a2 * m_y2;
        // Shift the older value first, or m_x2 would receive the new input.
        m_x2 = m_x1;
        m_x1 = _input;
        m_y2 = m_y1;
        m_y1 = y;
        return y;
    }

    public void ProcessInPlace(float[] _samples, int _start, int _count)
    {
        // Clips to the array: start -10 with count 30 filters indices 0 to 19.
        int end = Math.Min(_samples.Length, _start + _count);
        for (int i = Math.Max(0, _start); i < end; i++)
            _samples[i] = (float)Process(_samples[i]);
    }

    private static (double Cos, double Alpha) Prepare(double _sampleRate, double _frequency, double _q)
    {
        // Staying under half the sample rate keeps sin(w), and so alpha, positive; the floor on Q
        // prevents division by zero.
        double w = Osc.TwoPi * Math.Clamp(_frequency, 10.0, _sampleRate * 0.49) / _sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(0.05, _q)));
    }
}
