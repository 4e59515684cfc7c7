namespace Content.Synth.Dsp;

/// <summary>
/// Look-ahead peak limiter for whole buffers. The gain is the forward minimum of the needed gain, smoothed by a box
/// filter of the same length: at every peak the smoothed gain is at most the needed one, so the ceiling holds exactly
/// without a hard clip, and the gain moves in ramps instead of steps (no distortion clicks).
/// </summary>
public static class Limiter
{
    /// <summary>-1 dBFS: leaves room for the encoder's overshoot so decoded files stay under full scale too.</summary>
    public const double DefaultCeiling = 0.891;

    public static void Process(StereoBuffer _buffer, double _ceiling = DefaultCeiling, double _lookAheadSeconds = 0.004,
        double _releaseSeconds = 0.12)
    {
        int n = _buffer.Length;
        if (n == 0)
            return;
        int window = Math.Max(1, (int)(_lookAheadSeconds * StereoBuffer.SampleRate));
        var needed = new float[n];
        for (int i = 0; i < n; i++)
        {
            float peak = Math.Max(Math.Abs(_buffer.Left[i]), Math.Abs(_buffer.Right[i]));
            needed[i] = peak > _ceiling ? (float)(_ceiling / peak) : 1f;
        }

        float[] forwardMin = ForwardMinimum(needed, window);

        // Slow recovery after a reduction; taking the minimum with the forward minimum keeps the guarantee.
        double release = 1.0 - Math.Exp(-1.0 / (_releaseSeconds * StereoBuffer.SampleRate));
        double held = 1.0;
        for (int i = 0; i < n; i++)
        {
            held += (1.0 - held) * release;
            if (forwardMin[i] < held)
                held = forwardMin[i];
            forwardMin[i] = (float)held;
        }

        // Before the first sample the gain is taken as the first forward minimum, so a peak right at the start (hit
        // sounds begin at sample 0) is covered as well.
        var history = new float[window];
        Array.Fill(history, forwardMin[0]);
        double sum = window * (double)forwardMin[0];
        for (int i = 0; i < n; i++)
        {
            int slot = i % window;
            sum += forwardMin[i] - history[slot];
            history[slot] = forwardMin[i];
            float gain = (float)Math.Min(1.0, sum / window);
            _buffer.Left[i] *= gain;
            _buffer.Right[i] *= gain;
        }

        // Float rounding in the running sum can leave a sample a hair above the ceiling; pin those few exactly.
        float ceiling = (float)_ceiling;
        for (int i = 0; i < n; i++)
        {
            _buffer.Left[i] = Math.Clamp(_buffer.Left[i], -ceiling, ceiling);
            _buffer.Right[i] = Math.Clamp(_buffer.Right[i], -ceiling, ceiling);
        }
    }

    /// <summary>out[i] = min(in[i .. i + window - 1]), in linear time with a monotonic queue.</summary>
    private static float[] ForwardMinimum(float[] _values, int _window)
    {
        int n = _values.Length;
        var result = new float[n];
        var queue = new int[n];
        int head = 0;
        int tail = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            while (tail > head && _values[queue[tail - 1]] >= _values[i])
                tail--;
            queue[tail++] = i;
            while (queue[head] > i + _window - 1)
                head++;
            result[i] = _values[queue[head]];
        }
        return result;
    }
}
