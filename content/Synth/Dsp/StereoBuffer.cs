/*
 * Stores a stereo signal as two equal-length arrays, with the mixing, measuring and cutting done
 * on them. Add and AddMono sum into the existing samples without clamping, so sources can be
 * layered and may exceed full scale; Peak reports the resulting level. Limiter, Reverb and
 * PingPongDelay write to the exposed arrays directly.
 */
namespace Content.Synth.Dsp;

/// <summary>Two channels of float samples at the project's one sample rate.</summary>
public sealed class StereoBuffer
{
    public const int SampleRate = 44100;

    public float[] Left { get; }
    public float[] Right { get; }
    public int Length => Left.Length;

    public StereoBuffer(int _length)
    {
        Left = new float[_length];
        Right = new float[_length];
    }

    /// <summary>
    /// Keeps the caller's arrays rather than copying them, so later writes on either side are
    /// shared.
    /// </summary>
    public StereoBuffer(float[] _left, float[] _right)
    {
        if (_left.Length != _right.Length)
            throw new ArgumentException("Channels differ in length.");
        Left = _left;
        Right = _right;
    }

    /// <summary>Constant-power pan: -1 is hard left, 0 centre (both -3 dB), 1 hard right.</summary>
    public static (float Left, float Right) PanGains(double _pan)
    {
        // Pan 0 gives an angle of pi/4 and gains near 0.707; squared cosine and sine sum to 1, so
        // total power is the same at every position.
        double angle = (Math.Clamp(_pan, -1.0, 1.0) + 1.0) * Math.PI / 4.0;
        return ((float)Math.Cos(angle), (float)Math.Sin(angle));
    }

    public void AddMono(float[] _source, double _gain, double _pan)
    {
        (float gl, float gr) = PanGains(_pan);
        gl *= (float)_gain;
        gr *= (float)_gain;
        // A longer source is cut at this buffer's end; a shorter one leaves the rest untouched.
        int n = Math.Min(Length, _source.Length);
        for (int i = 0; i < n; i++)
        {
            Left[i] += _source[i] * gl;
            Right[i] += _source[i] * gr;
        }
    }

    public void Add(StereoBuffer _source, double _gain)
    {
        float g = (float)_gain;
        int n = Math.Min(Length, _source.Length);
        for (int i = 0; i < n; i++)
        {
            Left[i] += _source.Left[i] * g;
            Right[i] += _source.Right[i] * g;
        }
    }

    public void Scale(double _gain)
    {
        float g = (float)_gain;
        for (int i = 0; i < Length; i++)
        {
            Left[i] *= g;
            Right[i] *= g;
        }
    }

    public float Peak()
    {
        float peak = 0f;
        for (int i = 0; i < Length; i++)
            peak = Math.Max(peak, Math.Max(Math.Abs(Left[i]), Math.Abs(Right[i])));
        return peak;
    }

    public double Rms(int _start, int _end)
    {
        double sum = 0;
        int s = Math.Max(0, _start);
        int e = Math.Min(Length, _end);
        for (int i = s; i < e; i++)
            sum += Left[i] * (double)Left[i] + Right[i] * (double)Right[i];
        // Both channels are summed, hence the 2; an empty range returns 0 instead of dividing by
        // zero.
        return e > s ? Math.Sqrt(sum / (2.0 * (e - s))) : 0.0;
    }

    public StereoBuffer Slice(int _start, int _length)
    {
        var slice = new StereoBuffer(_length);
        // Samples past the end stay silent: 50 samples from index 80 of a 100-sample buffer copy
        // 20 and leave 30 zeros.
        int n = Math.Min(_length, Length - _start);
        Array.Copy(Left, _start, slice.Left, 0, n);
        Array.Copy(Right, _start, slice.Right, 0, n);
        return slice;
    }
}
