using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>
/// A small toolbox for one-shot effects: tones with pitch glides, FM bells, swept noise, drum-like thumps and a
/// formant voice, each placed at a time in seconds with a pan. Envelopes have millisecond attacks unless asked
/// otherwise, so a sound starts exactly where it is placed.
/// </summary>
public sealed class SfxBuilder
{
    private const int Rate = StereoBuffer.SampleRate;

    private readonly StereoBuffer m_buffer;
    private readonly Rng m_rng;

    public SfxBuilder(double _seconds, Rng _rng)
    {
        m_buffer = new StereoBuffer((int)Math.Round(_seconds * Rate));
        m_rng = _rng;
    }

    public double Seconds => m_buffer.Length / (double)Rate;

    /// <summary>A tone gliding exponentially from one pitch to another over its length, decaying with time constant _decay.</summary>
    public SfxBuilder Tone(double _at, double _length, double _hzFrom, double _hzTo, SfxWave _wave, double _gain,
        double _decay, double _pan = 0, double _attack = 0.001, double _vibratoCents = 0)
    {
        int start = (int)(_at * Rate);
        int n = (int)(_length * Rate);
        double phase = 0;
        var buffer = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double x = n > 1 ? (double)i / (n - 1) : 0;
            double hz = _hzFrom * Math.Pow(_hzTo / _hzFrom, x);
            if (_vibratoCents > 0)
                hz *= Osc.CentsToRatio(_vibratoCents * Math.Sin(Osc.TwoPi * 6 * t));
            double inc = hz / Rate;
            double value = _wave switch
            {
                SfxWave.Sine => Osc.Sine(phase),
                SfxWave.Triangle => Osc.Triangle(phase),
                SfxWave.Square => Osc.Square(phase, inc),
                SfxWave.Saw => Osc.Saw(phase, inc),
                _ => Osc.Pulse(phase, inc, 0.25),
            };
            buffer[i] = (float)(value * Envelope(t, _length, _attack, _decay) * _gain);
            phase = Osc.Wrap(phase + inc);
        }
        return Place(buffer, start, _pan);
    }

    /// <summary>Two-operator FM: a modulator at _ratio times the pitch whose depth falls away, as in bells and mallets.</summary>
    public SfxBuilder Bell(double _at, double _length, double _hz, double _ratio, double _index, double _gain,
        double _decay, double _pan = 0)
    {
        int start = (int)(_at * Rate);
        int n = (int)(_length * Rate);
        var buffer = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double index = _index * Math.Exp(-t / (_decay * 0.5));
            double value = Math.Sin(Osc.TwoPi * _hz * t + index * Math.Sin(Osc.TwoPi * _hz * _ratio * t));
            buffer[i] = (float)(value * Envelope(t, _length, 0.001, _decay) * _gain);
        }
        return Place(buffer, start, _pan);
    }

    /// <summary>Noise through a band-pass (or low/high-pass) whose centre sweeps exponentially.</summary>
    public SfxBuilder Noise(double _at, double _length, double _hzFrom, double _hzTo, double _q, double _gain,
        double _decay, double _pan = 0, double _attack = 0.001, NoiseFilter _filter = NoiseFilter.BandPass)
    {
        int start = (int)(_at * Rate);
        int n = (int)(_length * Rate);
        var buffer = new float[n];
        var filter = new Svf(Rate, _hzFrom, _q);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            if ((i & 15) == 0)
                filter.Set(_hzFrom * Math.Pow(_hzTo / _hzFrom, (double)i / n), _q);
            filter.Process(m_rng.NextNoise());
            double value = _filter switch
            {
                NoiseFilter.LowPass => filter.Low,
                NoiseFilter.HighPass => filter.High,
                _ => filter.Band * 2.0,
            };
            buffer[i] = (float)(value * Envelope(t, _length, _attack, _decay) * _gain);
        }
        return Place(buffer, start, _pan);
    }

    /// <summary>A kick-like thump: a sine falling fast in pitch.</summary>
    public SfxBuilder Thump(double _at, double _hzFrom, double _hzTo, double _decay, double _gain)
    {
        int start = (int)(_at * Rate);
        int n = (int)(_decay * 5 * Rate);
        var buffer = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double hz = _hzTo + (_hzFrom - _hzTo) * Math.Exp(-t / (_decay * 0.3));
            phase += hz / Rate;
            buffer[i] = (float)(Math.Sin(Osc.TwoPi * phase) * Envelope(t, _decay * 5, 0.0005, _decay) * _gain);
        }
        return Place(buffer, start, 0);
    }

    /// <summary>
    /// A sung or spoken vowel: a buzzing source at a gliding pitch through three formant band-passes that move from
    /// one vowel to another. The formants scale with the speaker's size, so one routine gives every character a voice.
    /// </summary>
    public SfxBuilder Voice(double _at, double _length, double _hzFrom, double _hzTo, Vowel _from, Vowel _to,
        double _size, double _gain, double _pan = 0, bool _robot = false)
    {
        int start = (int)(_at * Rate);
        int n = (int)(_length * Rate);
        var buffer = new float[n];
        (double F1, double F2, double F3) a = Formants(_from);
        (double F1, double F2, double F3) b = Formants(_to);
        var f1 = new Svf(Rate, a.F1, 6);
        var f2 = new Svf(Rate, a.F2, 8);
        var f3 = new Svf(Rate, a.F3, 10);
        double phase = 0;
        double scale = 1.0 / _size;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double x = (double)i / n;
            double morph = x * x * (3 - 2 * x);
            double hz = _robot
                ? (x < 0.5 ? _hzFrom : _hzTo)
                : _hzFrom * Math.Pow(_hzTo / _hzFrom, x) * Osc.CentsToRatio(20 * Math.Sin(Osc.TwoPi * 5.5 * t));
            double inc = hz / Rate;
            if ((i & 15) == 0)
            {
                f1.Set((a.F1 + (b.F1 - a.F1) * morph) * scale, 6);
                f2.Set((a.F2 + (b.F2 - a.F2) * morph) * scale, 8);
                f3.Set((a.F3 + (b.F3 - a.F3) * morph) * scale, 10);
            }
            double source = (_robot ? Osc.Square(phase, inc) : Osc.Saw(phase, inc)) + 0.08 * m_rng.NextNoise();
            f1.Process(source);
            f2.Process(source);
            f3.Process(source);
            double value = f1.Band * 1.0 + f2.Band * 0.7 + f3.Band * 0.35;
            if (_robot)
                value *= Math.Sin(Osc.TwoPi * 70 * t) * 0.6 + 0.6;
            double env = Math.Min(1.0, t / 0.012) * Math.Min(1.0, (_length - t) / 0.08);
            buffer[i] = (float)(value * 2.2 * env * _gain);
            phase = Osc.Wrap(phase + inc);
        }
        return Place(buffer, start, _pan);
    }

    /// <summary>Normalises to a peak, limits, and hands the samples over.</summary>
    public StereoBuffer Finish(double _peak = Limiter.DefaultCeiling)
    {
        float peak = m_buffer.Peak();
        if (peak > 0)
            m_buffer.Scale(_peak / peak * 1.05);
        Limiter.Process(m_buffer, Math.Min(_peak, Limiter.DefaultCeiling), 0.002, 0.05);
        return m_buffer;
    }

    /// <summary>Scales to a peak with no limiter: a loop must stay exactly periodic, and a limiter's gain is not.</summary>
    public StereoBuffer FinishLinear(double _peak)
    {
        float peak = m_buffer.Peak();
        if (peak > 0)
            m_buffer.Scale(_peak / peak);
        return m_buffer;
    }

    /// <summary>Adds samples computed by the caller (for loops built from exact periodic parts).</summary>
    public SfxBuilder Add(Func<int, (double Left, double Right)> _sample)
    {
        for (int i = 0; i < m_buffer.Length; i++)
        {
            (double l, double r) = _sample(i);
            m_buffer.Left[i] += (float)l;
            m_buffer.Right[i] += (float)r;
        }
        return this;
    }

    private SfxBuilder Place(float[] _samples, int _start, double _pan)
    {
        (float gl, float gr) = StereoBuffer.PanGains(_pan);
        int n = Math.Min(_samples.Length, m_buffer.Length - _start);
        for (int i = 0; i < n; i++)
        {
            m_buffer.Left[_start + i] += _samples[i] * gl;
            m_buffer.Right[_start + i] += _samples[i] * gr;
        }
        return this;
    }

    private static double Envelope(double _t, double _length, double _attack, double _decay)
    {
        double attack = _attack > 0 ? Math.Min(1.0, _t / _attack) : 1.0;
        double release = Math.Min(1.0, Math.Max(0.0, (_length - _t) / 0.006));
        return attack * Math.Exp(-_t / _decay) * release;
    }

    private static (double F1, double F2, double F3) Formants(Vowel _vowel) => _vowel switch
    {
        Vowel.A => (800, 1200, 2600),
        Vowel.E => (450, 1900, 2600),
        Vowel.I => (300, 2300, 3000),
        Vowel.O => (500, 850, 2500),
        _ => (350, 700, 2400),
    };
}
