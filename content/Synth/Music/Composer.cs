using Content.Synth.Dsp;

namespace Content.Synth.Music;

/// <summary>Turns a style, a tempo and a seed into a score: key, form, harmony, then each part in turn.</summary>
public static class Composer
{
    /// <param name="_form">A fixed form, or null to plan one of about _targetBars.</param>
    /// <param name="_loop">The end leads back into the start: no ending, no final tonic bar.</param>
    public static Score Compose(SongStyle _style, double _bpm, int _targetBars, Rng _rng,
        IReadOnlyList<Section>? _form = null, bool _loop = false)
    {
        var key = new MusicKey(_rng.Range(0, 12), _rng.Pick(_style.Scales));
        IReadOnlyList<Section> sections = _form ?? SongPlanner.Plan(_targetBars);
        IReadOnlyList<ChordSpan> chords = Harmony.Write(sections, _style, _rng.Fork(1), _loop);
        var score = new Score { Bpm = _bpm, Key = key, Sections = sections, Chords = chords };
        // Each part draws from its own fork so that changing one writer leaves the others' notes alone.
        DrumWriter.Write(score, _style, _rng.Fork(2), _loop);
        BassWriter.Write(score, _style, _rng.Fork(3), _loop);
        ChordWriter.Write(score, _style, _rng.Fork(4));
        ArpWriter.Write(score, _style);
        MelodyWriter.Write(score, _style, _rng.Fork(5));
        score.Events.Sort((a, b) => a.Beat != b.Beat ? a.Beat.CompareTo(b.Beat) : a.Part.CompareTo(b.Part));
        return score;
    }
}
