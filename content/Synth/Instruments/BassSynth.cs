using Content.Synth.Dsp;

namespace Content.Synth.Instruments;

/// <summary>
/// Mono bass: saw and square through a resonant low-pass whose cutoff falls after the attack (the pluck that makes a
/// bass note start on time), with an unfiltered sine an octave below the filter's reach for weight.
/// </summary>
public sealed class BassSynth
{
    private const int Rate = StereoBuffer.SampleRate;

    public double Saw { get; init; } = 0.7;
    public double Square { get; init; }
    public double Sub { get; init; } = 0.6;
    /// <summary>Cents between two saws; above zero gives the wide, moving "reese" tone.</summary>
    public double Detune { get; init; }
    public double Cutoff { get; init; } = 280;
    public double EnvAmount { get; init; } = 1400;
    public double FilterDecay { get; init; } = 0.12;
    public double Resonance { get; init; } = 1.6;
    public double Drive { get; init; } = 1.5;
    public Adsr Envelope { get; init; } = new(0.003, 0.25, 0.75, 0.05);

    public int Render(float[] _out, double _hz, double _gate, float _velocity)
    {
        int n = Math.Min(_out.Length, (int)(Envelope.Length(_gate) * Rate));
        var filter = new Svf(Rate, Cutoff, Resonance);
        double inc = _hz / Rate;
        double inc2 = inc * Osc.CentsToRatio(Detune);
        double p1 = 0;
        double p2 = 0.37;
        double sub = 0;
        double norm = Math.Tanh(Drive);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0)
                filter.Set(Cutoff + EnvAmount * _velocity * Math.Exp(-t / FilterDecay), Resonance);
            double raw = Saw * Osc.Saw(p1, inc) + Square * Osc.Square(p1, inc);
            if (Detune > 0)
                raw = 0.6 * raw + 0.6 * Saw * Osc.Saw(p2, inc2);
            double y = filter.LowPass(raw) + Sub * Math.Sin(Osc.TwoPi * sub);
            _out[i] = (float)(Math.Tanh(Drive * y) / norm * Envelope.Level(t, _gate));
            p1 = Osc.Wrap(p1 + inc);
            p2 = Osc.Wrap(p2 + inc2);
            sub = Osc.Wrap(sub + inc);
        }
        return n;
    }
}
