namespace Content.Synth.Dsp;

/// <summary>One-pole low-pass; the high-pass output is the input minus it. Cheap tone shaping and DC removal.</summary>
public sealed class OnePole
{
    private readonly double m_coefficient;
    private double m_state;

    public OnePole(double _sampleRate, double _cutoff)
    {
        m_coefficient = 1.0 - Math.Exp(-Osc.TwoPi * _cutoff / _sampleRate);
    }

    public double LowPass(double _input)
    {
        m_state += m_coefficient * (_input - m_state);
        return m_state;
    }

    public double HighPass(double _input) => _input - LowPass(_input);
}
