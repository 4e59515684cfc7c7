/*
 * Generates drum hits from sines, square waves and filtered noise. Each drum works out a length
 * from its decay time, caps it to the buffer, fills the buffer from sample 0 and returns the
 * count, leaving the rest untouched. Hat and Crash are both Metal with different settings, and
 * every hit is multiplied by Fade over the capped length. Kick seeds its own Rng with a constant,
 * so its click repeats exactly, while the other drums take their noise from the generator passed
 * in.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Instruments;

/// <summary>
/// Synthesised drums. Each hit is rendered alone into a scratch buffer (returning its length) and mixed by the
/// caller, so one kit serves every song and a hit always sounds the same at the same velocity.
/// </summary>
public sealed class DrumKit
{
    private const int Rate = StereoBuffer.SampleRate;
    // Inharmonic square partials: together they give the metallic ring of a hi-hat that plain noise lacks.
    private static readonly double[] s_metalHz = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];

    public double KickStartHz { get; init; } = 150;
    public double KickEndHz { get; init; } = 48;
    public double KickPitchTime { get; init; } = 0.035;
    public double KickDecay { get; init; } = 0.32;
    public double KickClick { get; init; } = 0.35;
    public double KickDrive { get; init; } = 1.8;

    public double SnareToneHz { get; init; } = 190;
    public double SnareToneDecay { get; init; } = 0.08;
    public double SnareNoiseDecay { get; init; } = 0.16;
    public double SnareNoiseHz { get; init; } = 3200;
    public double SnareToneMix { get; init; } = 0.55;

    public double ClapHz { get; init; } = 1200;
    public double ClapDecay { get; init; } = 0.11;

    public double HatHz { get; init; } = 8500;
    public double HatDecay { get; init; } = 0.04;
    public double OpenHatDecay { get; init; } = 0.3;
    public double CrashDecay { get; init; } = 1.1;

    /// <summary>The longest hit, so callers can size their scratch buffer.</summary>
    public static int MaxLength => Rate * 3;

    public int Kick(float[] _out)
    {
        // The hit lasts 4.5 decay times but at most 1.2 s: the default decay of 0.32 s asks for
        // 1.44 s and gets 1.2 s.
        int n = Math.Min(_out.Length, (int)(Math.Min(1.2, KickDecay * 4.5) * Rate));
        var rng = new Rng(0x4B1C);
        var clickFilter = new OnePole(Rate, 1500);
        double phase = 0;
        // Dividing by tanh(KickDrive) brings a mix of 1.0 back to 1.0 whatever the drive.
        // KickDrive must not be 0, or the output becomes NaN.
        double norm = Math.Tanh(KickDrive);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The pitch gap shrinks by a factor of e every KickPitchTime: the defaults start at
            // 150 Hz and pass about 85.5 Hz after 0.035 s. Summing f into phase keeps the wave
            // continuous while f moves.
            double f = KickEndHz + (KickStartHz - KickEndHz) * Math.Exp(-t / KickPitchTime);
            phase += f / Rate;
            double attack = Math.Min(1.0, t / 0.0006);
            double body = Math.Sin(Osc.TwoPi * phase) * Math.Exp(-t / KickDecay) * attack;
            double click = clickFilter.HighPass(rng.NextNoise()) * Math.Exp(-t / 0.0025) * KickClick;
            _out[i] = (float)(Math.Tanh(KickDrive * (body + click)) / norm * Fade(i, n));
        }
        return n;
    }

    public int Snare(float[] _out, Rng _rng)
    {
        int n = Math.Min(_out.Length, (int)(Math.Max(SnareNoiseDecay, SnareToneDecay) * 5 * Rate));
        var band = Biquad.BandPass(Rate, SnareNoiseHz, 0.6);
        var high = Biquad.HighPass(Rate, 900, 0.7);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The tone starts 60% sharp, 304 Hz for the default 190, and drops back with a 12 ms
            // time constant.
            double f = SnareToneHz * (1.0 + 0.6 * Math.Exp(-t / 0.012));
            phase += f / Rate;
            double tone = Math.Sin(Osc.TwoPi * phase) * Math.Exp(-t / SnareToneDecay);
            double noise = high.Process(band.Process(_rng.NextNoise()) * 2.2) * Math.Exp(-t / SnareNoiseDecay);
            double attack = Math.Min(1.0, t / 0.0005);
            _out[i] = (float)(Math.Tanh((tone * SnareToneMix + noise) * 1.4 * attack) * Fade(i, n));
        }
        return n;
    }

    public int Clap(float[] _out, Rng _rng)
    {
        int n = Math.Min(_out.Length, (int)((0.03 + ClapDecay * 5) * Rate));
        var band = Biquad.BandPass(Rate, ClapHz, 1.4);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Several hands a few milliseconds apart, then the room.
            double env;
            if (t < 0.03)
            {
                // The envelope restarts at 1 every 9.5 ms, giving bursts at 0, 9.5, 19 and 28.5
                // ms; the last is cut at 30 ms, where the longer tail takes over.
                double local = t % 0.0095;
                env = Math.Exp(-local / 0.0035);
            }
            else
            {
                env = 0.75 * Math.Exp(-(t - 0.03) / ClapDecay);
            }
            _out[i] = (float)(band.Process(_rng.NextNoise()) * 3.0 * env * Fade(i, n));
        }
        return n;
    }

    public int Hat(float[] _out, Rng _rng, bool _open) => Metal(_out, _rng, _open ? OpenHatDecay : HatDecay, HatHz, 0.0);

    /// <summary>
    /// With the default decay Metal wants 5 x 1.1 = 5.5 s, so a buffer of MaxLength ends the crash
    /// at 3 s. Fade still smooths that end because it counts from the capped length.
    /// </summary>
    public int Crash(float[] _out, Rng _rng) => Metal(_out, _rng, CrashDecay, HatHz * 0.6, 0.004);

    private int Metal(float[] _out, Rng _rng, double _decay, double _hz, double _attack)
    {
        int n = Math.Min(_out.Length, (int)(_decay * 5 * Rate));
        var band = Biquad.BandPass(Rate, _hz * 1.2, 0.8);
        var high = Biquad.HighPass(Rate, _hz * 0.8, 0.7);
        var phases = new double[s_metalHz.Length];
        double scale = _hz / 8000.0 * 1.7;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double metal = 0;
            for (int k = 0; k < phases.Length; k++)
            {
                double inc = s_metalHz[k] * scale / Rate;
                phases[k] = Osc.Wrap(phases[k] + inc);
                metal += Osc.Square(phases[k], inc);
            }
            double source = metal * 0.12 + _rng.NextNoise() * 0.8;
            // Without the test for a zero _attack, the first sample would compute 0 / 0 and write
            // NaN to the buffer.
            double env = Math.Exp(-t / _decay) * (_attack > 0 ? Math.Min(1.0, t / _attack) : 1.0);
            _out[i] = (float)(high.Process(band.Process(source)) * 2.2 * env * Fade(i, n));
        }
        return n;
    }

    /// <summary>A few milliseconds of fade at the end of a hit so cutting its tail does not click.</summary>
    private static double Fade(int _i, int _n)
    {
        const int fade = 220;
        // Counts down to 1 at the last sample, where the gain is 1/220. A hit shorter than the
        // fade starts below full level: one of 110 samples begins at 0.5.
        int left = _n - _i;
        return left < fade ? (double)left / fade : 1.0;
    }
}
