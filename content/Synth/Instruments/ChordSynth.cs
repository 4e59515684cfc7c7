/*
 * Synthesises a single stereo note, sample by sample, into two buffers owned by the caller. For
 * picks a preset of cutoff, detune and envelope; Render then runs one loop that works out the
 * phase step and envelope level, lets the branch for Tone make a left and a right sample, scales
 * both by the envelope and moves the phases on. Pad, Strings and Stab share the default saw
 * branch, the one that passes through the two filters. Phases and filters are locals, so no
 * playing state carries over between calls.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Instruments;

/// <summary>One note of a chord, rendered in stereo: the detuned copies of a pad sit left and right of centre.</summary>
public sealed class ChordSynth
{
    private const int Rate = StereoBuffer.SampleRate;
    private static readonly double[] s_drawbars = [1.0, 0.6, 0.45, 0.25, 0.15];
    private static readonly double[] s_drawbarRatios = [1.0, 2.0, 3.0, 4.0, 6.0];

    /// <summary>
    /// Without For, the defaults give a Pad slightly unlike For(Pad): cutoff 1800 and detune 9
    /// here, 1600 and 10 there.
    /// </summary>
    public ChordTone Tone { get; init; } = ChordTone.Pad;
    public double Cutoff { get; init; } = 1800;
    public double Detune { get; init; } = 9;
    public Adsr Envelope { get; init; } = new(0.35, 0.6, 0.8, 0.5);

    public static ChordSynth For(ChordTone _tone) => _tone switch
    {
        ChordTone.Pad => new ChordSynth { Tone = _tone, Cutoff = 1600, Detune = 10, Envelope = new(0.3, 0.8, 0.8, 0.6) },
        ChordTone.Strings => new ChordSynth { Tone = _tone, Cutoff = 3200, Detune = 7, Envelope = new(0.45, 0.8, 0.85, 0.7) },
        ChordTone.Keys => new ChordSynth { Tone = _tone, Cutoff = 6000, Detune = 3, Envelope = new(0.002, 1.6, 0.25, 0.35) },
        ChordTone.Stab => new ChordSynth { Tone = _tone, Cutoff = 1200, Detune = 12, Envelope = new(0.002, 0.15, 0.35, 0.06) },
        ChordTone.Organ => new ChordSynth { Tone = _tone, Cutoff = 5000, Detune = 2, Envelope = new(0.004, 0.1, 0.9, 0.06) },
        _ => new ChordSynth { Tone = _tone, Cutoff = 1400, Detune = 6, Envelope = new(0.25, 0.8, 0.8, 0.7) },
    };

    /// <summary>
    /// Returns the number of samples written at the front of both buffers; later samples keep their
    /// old contents. The count is capped by _left alone, so _right must hold at least as many.
    /// _velocity shapes the timbre of Keys and Stab and does not scale the level.
    /// </summary>
    public int Render(float[] _left, float[] _right, double _hz, double _gate, float _velocity)
    {
        int n = Math.Min(_left.Length, (int)(Envelope.Length(_gate) * Rate));
        var filterLeft = new Svf(Rate, Cutoff, 0.8);
        var filterRight = new Svf(Rate, Cutoff, 0.8);
        double up = Osc.CentsToRatio(Detune);
        double down = Osc.CentsToRatio(-Detune);
        double pc = 0;
        double pl = 0.31;
        double pr = 0.67;
        double pm = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double hz = _hz;
            if (Tone == ChordTone.Strings && t > 0.3)
                hz *= Osc.CentsToRatio(6 * Math.Sin(Osc.TwoPi * 5.2 * t));
            double inc = hz / Rate;
            double env = Envelope.Level(t, _gate);
            double left;
            double right;
            switch (Tone)
            {
                case ChordTone.Keys:
                {
                    double index = 0.4 + 2.2 * _velocity * Math.Exp(-t / 0.35);
                    double tine = 0.35 * Math.Exp(-t / 0.02) * Math.Sin(Osc.TwoPi * pm * 14.0);
                    double body = Math.Sin(Osc.TwoPi * pc + index * Math.Sin(Osc.TwoPi * pm) + tine);
                    double tremolo = 1.0 + 0.2 * Math.Sin(Osc.TwoPi * 4.5 * t);
                    left = body * tremolo;
                    // The two gains sum to 2, so the note pans instead of pulsing: 1.2 on the left
                    // meets 0.8 on the right.
                    right = body * (2.0 - tremolo);
                    break;
                }
                case ChordTone.Organ:
                {
                    double sum = 0;
                    // Whole-number ratios bring each partial back to the same point when pc wraps,
                    // so the wrap causes no jump.
                    for (int k = 0; k < s_drawbars.Length; k++)
                        sum += s_drawbars[k] * Math.Sin(Osc.TwoPi * Osc.Wrap(pc * s_drawbarRatios[k]));
                    double click = t < 0.004 ? 0.3 * (1 - t / 0.004) * Math.Sin(Osc.TwoPi * pm * 9.0) : 0.0;
                    left = right = (sum + click) * 0.45;
                    break;
                }
                case ChordTone.Warm:
                {
                    double centre = Osc.Triangle(pc);
                    left = 0.6 * centre + 0.5 * Osc.Triangle(pl);
                    right = 0.6 * centre + 0.5 * Osc.Triangle(pr);
                    break;
                }
                default:
                {
                    // Refreshing the cutoff every 16 samples spares a Set per sample, and sample 0
                    // is included. At velocity 1 the Stab preset opens at 1200 + 3000 = 4200 Hz
                    // and has fallen to about 2300 Hz after 0.06 s.
                    if (Tone == ChordTone.Stab && (i & 15) == 0)
                    {
                        double cut = Cutoff + 3000 * _velocity * Math.Exp(-t / 0.06);
                        filterLeft.Set(cut, 1.2);
                        filterRight.Set(cut, 1.2);
                    }
                    double centre = Osc.Saw(pc, inc);
                    left = filterLeft.LowPass(0.5 * centre + 0.6 * Osc.Saw(pl, inc * down));
                    right = filterRight.LowPass(0.5 * centre + 0.6 * Osc.Saw(pr, inc * up));
                    break;
                }
            }
            _left[i] = (float)(left * env);
            _right[i] = (float)(right * env);
            pc = Osc.Wrap(pc + inc);
            pl = Osc.Wrap(pl + inc * down);
            pr = Osc.Wrap(pr + inc * up);
            pm = Osc.Wrap(pm + inc);
        }
        return n;
    }
}
