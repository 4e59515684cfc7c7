/*
 * Renders one mono note through a per-sample chain: vibrato bends the pitch, Source makes the wave
 * from the running phases, a detuned copy and noise may be added, then come the low-pass filter,
 * the tanh drive and the amplitude envelope. Fm skips the filter, and its brightness follows the
 * decaying modulation index in Source instead. Phases and filter are locals of Render, so nothing
 * carries over from one note to the next.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Instruments;

/// <summary>
/// Monophonic melodic voice for leads and arpeggios: one of a few sources, a filter envelope, delayed vibrato and an
/// optional breath of noise. Plucks are this voice with a short envelope.
/// </summary>
public sealed class LeadSynth
{
    private const int Rate = StereoBuffer.SampleRate;

    public LeadWave Wave { get; init; } = LeadWave.Saw;
    /// <summary>Cents of a second, detuned copy of the source; 0 for one oscillator.</summary>
    public double Detune { get; init; }
    public double PulseWidth { get; init; } = 0.25;
    public double Cutoff { get; init; } = 2400;
    public double EnvAmount { get; init; } = 2000;
    public double FilterDecay { get; init; } = 0.2;
    public double Resonance { get; init; } = 1.0;
    public Adsr Envelope { get; init; } = new(0.006, 0.2, 0.7, 0.1);
    public double VibratoRate { get; init; } = 5.5;
    public double VibratoCents { get; init; } = 12;
    public double VibratoDelay { get; init; } = 0.18;
    public double FmRatio { get; init; } = 2.0;
    public double FmIndex { get; init; } = 2.0;
    public double FmIndexDecay { get; init; } = 0.3;
    public double Breath { get; init; }
    public double Drive { get; init; } = 1.0;

    /// <summary>
    /// _velocity sets how far the filter opens, not the output level.
    /// </summary>
    public int Render(float[] _out, double _hz, double _gate, float _velocity, Rng _rng)
    {
        int n = Math.Min(_out.Length, (int)(Envelope.Length(_gate) * Rate));
        var filter = new Svf(Rate, Cutoff, Resonance);
        double p1 = 0;
        double p2 = 0.5;
        double pm = 0;
        double norm = Math.Tanh(Drive);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double vibrato = 0;
            if (VibratoCents > 0 && t > VibratoDelay)
            {
                double depth = Math.Min(1.0, (t - VibratoDelay) / 0.25) * VibratoCents;
                // Depth and sine both count from VibratoDelay, so the bend grows from zero without
                // a pitch jump: with the defaults the depth is 6 of its 12 cents at 0.305 s and
                // full at 0.43 s.
                vibrato = depth * Math.Sin(Osc.TwoPi * VibratoRate * (t - VibratoDelay));
            }
            double hz = _hz * Osc.CentsToRatio(vibrato);
            double inc = hz / Rate;
            double inc2 = inc * Osc.CentsToRatio(Detune);
            if ((i & 15) == 0)
                filter.Set(Cutoff + EnvAmount * _velocity * Math.Exp(-t / FilterDecay), Resonance);

            double raw = Source(p1, inc, pm, t);
            if (Detune > 0)
                raw = 0.6 * (raw + Source(p2, inc2, pm, t));
            if (Breath > 0)
                raw += Breath * _rng.NextNoise();
            double y = Wave == LeadWave.Fm ? raw : filter.LowPass(raw);
            // Drive acts before the envelope, so the amount of saturation does not change as the
            // note fades.
            _out[i] = (float)(Math.Tanh(Drive * y) / norm * Envelope.Level(t, _gate));
            p1 = Osc.Wrap(p1 + inc);
            p2 = Osc.Wrap(p2 + inc2);
            // The modulator keeps its own phase because a fractional FmRatio applied to the
            // wrapped p1 would jump at each wrap.
            pm = Osc.Wrap(pm + inc * FmRatio);
        }
        return n;
    }

    private double Source(double _phase, double _inc, double _modPhase, double _t) => Wave switch
    {
        LeadWave.Saw => Osc.Saw(_phase, _inc),
        LeadWave.Square => Osc.Square(_phase, _inc),
        LeadWave.Pulse => Osc.Pulse(_phase, _inc, PulseWidth),
        LeadWave.Triangle => 0.7 * Osc.Triangle(_phase) + 0.3 * Osc.Sine(_phase),
        _ => Math.Sin(Osc.TwoPi * _phase + FmIndex * Math.Exp(-_t / FmIndexDecay) * Math.Sin(Osc.TwoPi * _modPhase)),
    };
}
