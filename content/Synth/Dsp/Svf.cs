namespace Content.Synth.Dsp;

/// <summary>
/// State-variable filter in the trapezoidal form: it stays stable while its cutoff sweeps every few samples, which
/// the filter envelopes of bass, leads and plucks need (a biquad recomputed that often can blow up).
/// </summary>
public sealed class Svf
{
    private readonly double m_sampleRate;
    private double m_g;
    private double m_k;
    private double m_a1;
    private double m_a2;
    private double m_a3;
    private double m_ic1;
    private double m_ic2;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public Svf(double _sampleRate, double _cutoff, double _q)
    {
        m_sampleRate = _sampleRate;
        Set(_cutoff, _q);
    }

    public void Set(double _cutoff, double _q)
    {
        double fc = Math.Clamp(_cutoff, 10.0, m_sampleRate * 0.45);
        m_g = Math.Tan(Math.PI * fc / m_sampleRate);
        m_k = 1.0 / Math.Max(0.1, _q);
        m_a1 = 1.0 / (1.0 + m_g * (m_g + m_k));
        m_a2 = m_g * m_a1;
        m_a3 = m_g * m_a2;
    }

    public void Process(double _input)
    {
        double v3 = _input - m_ic2;
        double v1 = m_a1 * m_ic1 + m_a2 * v3;
        double v2 = m_ic2 + m_a2 * m_ic1 + m_a3 * v3;
        m_ic1 = 2.0 * v1 - m_ic1;
        m_ic2 = 2.0 * v2 - m_ic2;
        Low = v2;
        Band = v1;
        High = _input - m_k * v1 - v2;
    }

    public double LowPass(double _input)
    {
        Process(_input);
        return Low;
    }

    public double HighPass(double _input)
    {
        Process(_input);
        return High;
    }

    public double BandPass(double _input)
    {
        Process(_input);
        return Band;
    }
}
