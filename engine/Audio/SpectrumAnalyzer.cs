/*
 * Compute runs an in-place radix-2 FFT: it looks up tables by signal length, writes the windowed
 * samples in bit-reversed order into shared work arrays, merges them in passes of doubling size
 * and scales the magnitudes. Tables and windows are built on first use and then kept. The work
 * arrays are static, so two calls must not overlap. Compute does not check its sizes; the signal
 * length must be a power of two that fits them.
 */
namespace Engine;

/// <summary>
/// Magnitude spectrum of the latest mixed output. For n bins it transforms the last 2n samples of one
/// channel, so the bins span 0 Hz to half the output rate in steps of rate / 2n (187.5 Hz for 128 bins
/// at 48 kHz). Values are amplitudes: a full-scale sine centred on a bin reads about 1 there, whatever
/// the window. Tables are made once per size; a query allocates nothing.
/// </summary>
internal static class SpectrumAnalyzer
{
    public const int MinBins = 64;
    public const int MaxBins = 8192;

    sealed class Tables
    {
        public readonly float[] cos, sin;
        public readonly int[] bitReverse;
        /// <summary>
        /// Indexed by the enum's numeric value, so FFTWindow must stay numbered from 0 without
        /// gaps.
        /// </summary>
        public readonly float[]?[] windows = new float[Enum.GetValues<FFTWindow>().Length][];
        public readonly float[] windowSums = new float[Enum.GetValues<FFTWindow>().Length];

        public Tables(int size)
        {
            cos = new float[size / 2];
            sin = new float[size / 2];
            for (int i = 0; i < size / 2; i++)
            {
                // Half a turn is enough, since the passes only look up k * stride, which stays
                // below size / 2.
                double a = -2.0 * Math.PI * i / size;
                cos[i] = (float)Math.Cos(a);
                sin[i] = (float)Math.Sin(a);
            }
            bitReverse = new int[size];
            int bits = System.Numerics.BitOperations.Log2((uint)size);
            for (int i = 0; i < size; i++)
            {
                int r = 0;
                // Mirrors the low bits of i: for size 8 (3 bits), 1 (001) becomes 4 (100).
                for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
                bitReverse[i] = r;
            }
        }
    }

    /// <summary>
    /// Indexed by log2 of the signal length; the largest, 16384, lands at 14.
    /// </summary>
    static readonly Tables?[] s_tables = new Tables?[16];
    static readonly float[] s_re = new float[MaxBins * 2];
    static readonly float[] s_im = new float[MaxBins * 2];

    public static bool IsValidSize(int bins) => bins >= MinBins && bins <= MaxBins && (bins & (bins - 1)) == 0;

    /// <summary>Fills <paramref name="bins"/> from the given time samples (2 × bins of them, oldest first).</summary>
    public static void Compute(ReadOnlySpan<float> signal, Span<float> bins, FFTWindow window)
    {
        int n = signal.Length;
        var t = TablesFor(n);
        var w = WindowFor(t, n, window, out float sum);
        var re = s_re.AsSpan(0, n);
        var im = s_im.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            // Bit-reversed placement lets the passes below overwrite their inputs and still end
            // with bins in ascending order.
            re[t.bitReverse[i]] = signal[i] * w[i];
            im[i] = 0f;
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            int half = size >> 1;
            // Lets one table serve every pass: with n = 8 and size = 4, the stride of 2 reads
            // entries 0 and 2.
            int stride = n / size;
            for (int start = 0; start < n; start += size)
            {
                for (int k = 0; k < half; k++)
                {
                    float c = t.cos[k * stride], s = t.sin[k * stride];
                    int a = start + k, b = a + half;
                    float xr = re[b] * c - im[b] * s;
                    float xi = re[b] * s + im[b] * c;
                    // The b half is written first because it needs re[a] and im[a] before they are
                    // updated.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
        // A real sine splits evenly between a positive and a negative frequency, each reaching
        // amplitude * sum / 2, so 2 / sum restores the amplitude.
        float scale = sum > 0f ? 2f / sum : 0f;
        for (int k = 0; k < bins.Length; k++)
            bins[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale;
    }

    static Tables TablesFor(int size)
    {
        int index = System.Numerics.BitOperations.Log2((uint)size);
        return s_tables[index] ??= new Tables(size);
    }

    static float[] WindowFor(Tables t, int n, FFTWindow kind, out float sum)
    {
        int k = (int)kind;
        if (t.windows[k] is { } cached)
        {
            sum = t.windowSums[k];
            return cached;
        }
        var w = new float[n];
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to 1 inclusive, making the window symmetric; n must be above 1.
            double x = i / (double)(n - 1);
            double v = kind switch
            {
                FFTWindow.Triangle => 1.0 - Math.Abs(2.0 * x - 1.0),
                FFTWindow.Hamming => 0.54 - 0.46 * Math.Cos(2 * Math.PI * x),
                FFTWindow.Hanning => 0.5 - 0.5 * Math.Cos(2 * Math.PI * x),
                FFTWindow.Blackman => 0.42 - 0.5 * Math.Cos(2 * Math.PI * x) + 0.08 * Math.Cos(4 * Math.PI * x),
                FFTWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(2 * Math.PI * x) + 0.14128 * Math.Cos(4 * Math.PI * x) - 0.01168 * Math.Cos(6 * Math.PI * x),
                _ => 1.0,
            };
            w[i] = (float)v;
            total += v;
        }
        t.windows[k] = w;
        t.windowSums[k] = sum = (float)total;
        return w;
    }
}
