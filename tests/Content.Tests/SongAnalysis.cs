using Content.Tests.Analysis;

namespace Content.Tests;

/// <summary>
/// What a listener's ear would check in one committed clip, measured on the decoded file: silence before song time 0,
/// length, level, how noise-like it is, whether the drums the json lists are heard where it says, and whether the
/// kicks keep the stated tempo.
/// </summary>
public sealed class SongAnalysis
{
    public const double MatchWindowMs = 35;
    public const string ClickTrackName = "click_test_long";

    public required ClipInfo Info { get; init; }
    public required double DecodedMs { get; init; }
    /// <summary>Largest sample in 0..4990 ms (the codec may ring a few ms before the first note).</summary>
    public required double LeadInPeak { get; init; }
    public required double Peak { get; init; }
    public required double RmsDb { get; init; }
    public required double Flatness { get; init; }
    public required int DrumOnsets { get; init; }
    public required int DrumOnsetsHeard { get; init; }
    public required int KickIntervals { get; init; }
    /// <summary>The beat length the decoded kicks keep, from the median of their intervals; NaN if too few.</summary>
    public required double MeasuredBeatMs { get; init; }

    /// <summary>Share of the clear onsets the detector hears in the music that fall within 15 ms of the sixteenth grid.</summary>
    public required double OnGridShare { get; init; }

    public double DrumRecall => DrumOnsets > 0 ? DrumOnsetsHeard / (double)DrumOnsets : 0;

    public double TempoError => Math.Abs(MeasuredBeatMs - Info.BeatMs) / Info.BeatMs;

    public static SongAnalysis Measure(string _oggPath, string _jsonPath)
    {
        ClipInfo info = ClipInfo.Load(_jsonPath);
        DecodedAudio audio = DecodedAudio.Load(_oggPath);
        int musicFrom = audio.FrameAt(info.FirstBeatMs);
        float[] mono = audio.Mono();
        var detector = new OnsetDetector(mono, audio.SampleRate);
        IReadOnlyList<double> full = detector.FullBandOnsets();
        // The click track's clicks are high beeps, not kicks: they are looked for across the spectrum.
        IReadOnlyList<double> low = info.Name == ClickTrackName ? full : detector.LowBandOnsets();

        var kicks = info.Onsets.Where(o => o.Kind == "kick").Select(o => o.Ms).Distinct().ToList();
        var snares = info.Onsets.Where(o => o.Kind == "snare").Select(o => o.Ms).Distinct().ToList();
        var kickMatches = kicks.Select(k => (Json: k, Heard: Nearest(low, k))).ToList();
        int heard = kickMatches.Count(m => m.Heard is not null) + snares.Count(s => Nearest(full, s) is not null);

        var beatEstimates = new List<double>();
        for (int i = 1; i < kickMatches.Count; i++)
        {
            if (kickMatches[i - 1].Heard is not double a || kickMatches[i].Heard is not double b)
                continue;
            double beats = (kickMatches[i].Json - kickMatches[i - 1].Json) / info.BeatMs;
            // Kicks a beat or more apart: shorter gaps are measured just as well but weigh the tiny timing jitter of
            // the detector more heavily.
            if (beats >= 0.99)
                beatEstimates.Add((b - a) / beats);
        }

        double step = info.BeatMs / 4;
        var heardInMusic = detector.StrongOnsets(0.3).Where(t => t >= info.FirstBeatMs - 20).ToList();
        int onGrid = heardInMusic.Count(t =>
        {
            double offset = (t - info.FirstBeatMs) / step;
            return Math.Abs(offset - Math.Round(offset)) * step <= 15;
        });

        return new SongAnalysis
        {
            OnGridShare = heardInMusic.Count > 0 ? onGrid / (double)heardInMusic.Count : 0,
            Info = info,
            DecodedMs = audio.DurationMs,
            LeadInPeak = info.FirstBeatMs >= 5000 ? audio.Peak(0, audio.FrameAt(4990)) : 0,
            Peak = audio.Peak(),
            RmsDb = 20 * Math.Log10(Math.Max(1e-9, audio.Rms(musicFrom, audio.Frames))),
            Flatness = detector.MeanFlatness,
            DrumOnsets = kicks.Count + snares.Count,
            DrumOnsetsHeard = heard,
            KickIntervals = beatEstimates.Count,
            MeasuredBeatMs = beatEstimates.Count >= 8 ? Median(beatEstimates) : double.NaN,
        };
    }

    private static double? Nearest(IReadOnlyList<double> _sorted, double _ms)
    {
        int lo = 0;
        int hi = _sorted.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_sorted[mid] < _ms)
                lo = mid + 1;
            else
                hi = mid;
        }
        double? best = null;
        for (int i = Math.Max(0, lo - 1); i <= Math.Min(_sorted.Count - 1, lo + 1); i++)
        {
            if (Math.Abs(_sorted[i] - _ms) <= MatchWindowMs && (best is null || Math.Abs(_sorted[i] - _ms) < Math.Abs(best.Value - _ms)))
                best = _sorted[i];
        }
        return best;
    }

    private static double Median(List<double> _values)
    {
        var sorted = _values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
    }
}
