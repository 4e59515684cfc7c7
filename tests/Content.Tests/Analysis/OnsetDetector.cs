namespace Content.Tests.Analysis;

/// <summary>
/// Spectral-flux onset detection: short-time spectra every <see cref="Hop"/> samples, log-compressed magnitudes,
/// the summed rise of each bin over the loudest nearby bin of the previous 20 ms (so wobbling pitch, noise and
/// beating harmonics do not read as onsets), then peaks above a moving threshold. Two measures are kept: the
/// spectrum above about 170 Hz (any note start) and the level of the lowest bins (kicks), so a kick is found even
/// under busy hats.
/// Spectral flatness is measured on the same frames: near 0.5 for white noise, far lower for pitched music.
/// </summary>
public sealed class OnsetDetector
{
    public const int FrameSize = 1024;
    public const int Hop = 128;
    private const double LowBandHz = 180;
    private const int Memory = 7;
    private const int FullBandFirstBin = 4;

    // Where in a frame a new sound sits when the flux of that frame peaks, as a fraction of the frame: the log
    // compression makes the flux jump as soon as the sound enters the window's trailing part. Measured on clicks,
    // kicks and plucks (see the detector's tests).
    private const double FullBandPosition = 0.66;
    private const double LowBandPosition = 0.82;
    private const double FlatnessTopHz = 16000;

    private readonly int m_sampleRate;
    private readonly float[] m_full;
    private readonly float[] m_low;
    private readonly double m_flatness;

    public OnsetDetector(float[] _mono, int _sampleRate, int _from = 0)
    {
        m_sampleRate = _sampleRate;
        int frames = Math.Max(0, (_mono.Length - _from - FrameSize) / Hop);
        m_full = new float[frames];
        m_low = new float[frames];
        var fft = new Fft(FrameSize);
        var window = new double[FrameSize];
        for (int i = 0; i < FrameSize; i++)
            window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize);
        int bins = FrameSize / 2;
        int lowBins = (int)Math.Ceiling(LowBandHz * FrameSize / _sampleRate);
        int flatBins = (int)(FlatnessTopHz * FrameSize / _sampleRate);
        var re = new double[FrameSize];
        var im = new double[FrameSize];
        // The last Memory spectra, each already widened by its neighbouring bins.
        var history = new double[Memory][];
        for (int h = 0; h < Memory; h++)
            history[h] = new double[bins];
        var current = new double[bins];
        var reference = new double[bins];
        double previousLow = 0;
        double flatSum = 0;
        int flatCount = 0;
        for (int f = 0; f < frames; f++)
        {
            int start = _from + f * Hop;
            for (int i = 0; i < FrameSize; i++)
            {
                re[i] = _mono[start + i] * window[i];
                im[i] = 0;
            }
            fft.Transform(re, im);
            double energy = 0;
            for (int k = 0; k < bins; k++)
            {
                double power = re[k] * re[k] + im[k] * im[k];
                current[k] = Math.Log(1 + Math.Sqrt(power));
                energy += power;
            }
            Array.Clear(reference);
            for (int h = 0; h < Memory; h++)
            {
                double[] past = history[h];
                for (int k = 0; k < bins; k++)
                    reference[k] = Math.Max(reference[k], past[k]);
            }
            double full = 0;
            double lowMagnitude = 0;
            for (int k = 1; k < bins; k++)
            {
                if (k <= lowBins)
                    lowMagnitude += Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                // A window this short holds only a period or two of a bass note, so its lowest bins swell and
                // shrink with the wave's phase; those bins are left to the low band's own measure.
                if (k < FullBandFirstBin)
                    continue;
                // Against the loudest this bin and its neighbours were over the last 20 ms: vibrato, the flicker
                // of noise and reverb, and the beating of a low note's harmonics (closer together than the bins)
                // then no longer count as note starts; a real note start rises above all of that.
                double rise = current[k] - reference[k];
                if (rise > 0)
                    full += rise;
            }
            // The low band is judged as a whole: a kick's falling pitch moves its energy from bin to bin, which
            // per-bin flux would count as a second onset.
            double lowLevel = Math.Log(1 + 10 * lowMagnitude);
            double[] slot = history[f % Memory];
            for (int k = 0; k < bins; k++)
                slot[k] = Math.Max(current[k], Math.Max(k > 0 ? current[k - 1] : 0, k + 1 < bins ? current[k + 1] : 0));
            m_full[f] = (float)full;
            m_low[f] = (float)Math.Max(0, lowLevel - previousLow);
            previousLow = lowLevel;

            // Flatness every eighth frame is plenty for an average; silent frames say nothing about the timbre.
            if ((f & 7) == 0 && energy > 1e-6)
            {
                double logSum = 0;
                double linSum = 0;
                for (int k = 1; k < flatBins; k++)
                {
                    double power = Math.Max(1e-20, re[k] * re[k] + im[k] * im[k]);
                    logSum += Math.Log(power);
                    linSum += power;
                }
                int n = flatBins - 1;
                flatSum += Math.Exp(logSum / n) / (linSum / n);
                flatCount++;
            }
        }
        m_flatness = flatCount > 0 ? flatSum / flatCount : 0;
        StartMs = _from * 1000.0 / _sampleRate;
    }

    /// <summary>Where frame 0 starts, in ms of the analysed signal.</summary>
    public double StartMs { get; }

    public double MeanFlatness => m_flatness;

    public IReadOnlyList<double> FullBandOnsets() => Peaks(m_full, FullBandPosition, 0);

    public IReadOnlyList<double> LowBandOnsets() => Peaks(m_low, LowBandPosition, 0);

    /// <summary>Only the clear note starts: peaks of at least _share of the loud end of the flux (its 99th percentile).</summary>
    public IReadOnlyList<double> StrongOnsets(double _share) => Peaks(m_full, FullBandPosition, _share);

    /// <summary>
    /// Local maxima (within about 15 ms) that stand above the mean of the surrounding 90 ms by a margin, at least
    /// 30 ms apart.
    /// </summary>
    private List<double> Peaks(float[] _flux, double _position, double _minShare)
    {
        var sorted = (float[])_flux.Clone();
        Array.Sort(sorted);
        double scale = sorted.Length > 0 ? sorted[(int)(sorted.Length * 0.99)] : 0;
        double delta = 0.06 * scale;
        const int localMax = 5;
        const int meanBefore = 20;
        const int meanAfter = 12;
        int minGap = (int)(0.030 * m_sampleRate / Hop);
        var onsets = new List<double>();
        int last = -minGap;
        for (int f = 1; f < _flux.Length - 1; f++)
        {
            float value = _flux[f];
            if (value <= delta || value < _minShare * scale)
                continue;
            bool isMax = true;
            for (int k = Math.Max(0, f - localMax); k <= Math.Min(_flux.Length - 1, f + localMax) && isMax; k++)
                isMax = _flux[k] <= value;
            if (!isMax)
                continue;
            double sum = 0;
            int count = 0;
            for (int k = Math.Max(0, f - meanBefore); k <= Math.Min(_flux.Length - 1, f + meanAfter); k++)
            {
                sum += _flux[k];
                count++;
            }
            if (value < sum / count + delta || f - last < minGap)
                continue;
            // A parabola through the peak and its neighbours places it between frames: hop-sized steps would
            // otherwise bias every measured interval by up to a hop.
            double left = _flux[f - 1];
            double right = _flux[f + 1];
            double curve = left - 2 * value + right;
            double offset = curve < 0 ? Math.Clamp(0.5 * (left - right) / curve, -0.5, 0.5) : 0;
            onsets.Add(StartMs + ((f + offset) * Hop + FrameSize * _position) * 1000.0 / m_sampleRate);
            last = f;
        }
        return onsets;
    }

}
