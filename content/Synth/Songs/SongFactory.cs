using Content.Synth.Dsp;
using Content.Synth.Music;

namespace Content.Synth.Songs;

/// <summary>From a catalogue entry and the base seed to a finished song. The same inputs give the same samples.</summary>
public static class SongFactory
{
    /// <summary>5000 ms at 44100 Hz: the game's song time 0 is this far into every song file.</summary>
    public const int LeadInSamples = 220500;
    private const double TailSeconds = 2.5;

    public static RenderedSong Render(SongEntry _song, ulong _baseSeed, int? _barLimit = null)
    {
        (Score score, SongStyle style, Rng rng) = Compose(_song, _baseSeed);
        bool loop = IsLoop(_song);
        if (_barLimit is int limit && limit < score.Bars)
            score = Truncate(score, limit);
        int leadIn = loop ? 0 : LeadInSamples;
        (StereoBuffer audio, List<Onset> onsets) = SongRenderer.Render(score, style, leadIn, TailSeconds, loop,
            rng.NextULong());
        return new RenderedSong
        {
            Name = _song.Name,
            Mood = _song.Mood,
            Score = score,
            Audio = audio,
            Onsets = onsets,
            FirstBeatMs = leadIn * 1000.0 / StereoBuffer.SampleRate,
            Loop = loop,
        };
    }

    /// <summary>The score alone, without rendering: what the song will play.</summary>
    public static Score ComposeOnly(SongEntry _song, ulong _baseSeed) => Compose(_song, _baseSeed).Score;

    /// <summary>Length of the rendered music after the lead-in, tail included.</summary>
    public static double MusicSeconds(Score _score) => _score.Beats * _score.SecondsPerBeat + TailSeconds;

    private static bool IsLoop(SongEntry _song) => _song.Name == SongCatalogue.MenuLoopName;

    private static (Score Score, SongStyle Style, Rng Rng) Compose(SongEntry _song, ulong _baseSeed)
    {
        ulong seed = Rng.Mix(_baseSeed ^ Rng.Hash(_song.Name));
        var rng = new Rng(seed);
        SongStyle style = Moods.Style(_song.Mood, _song.Bpm);
        bool loop = IsLoop(_song);
        IReadOnlyList<Section>? form = _song.Name switch
        {
            SongCatalogue.TutorialName => SongPlanner.Build(
            [
                (SectionKind.Intro, 1), (SectionKind.Verse, 2), (SectionKind.Chorus, 2), (SectionKind.Verse, 1),
                (SectionKind.Outro, 1),
            ]),
            SongCatalogue.MenuLoopName => SongPlanner.Build([(SectionKind.Verse, 2), (SectionKind.Chorus, 2)]),
            _ => null,
        };
        int targetBars = (int)Math.Round(_song.Seconds * _song.Bpm / 240.0);
        Score score = Composer.Compose(style, _song.Bpm, targetBars, rng.Fork(10), form, loop);
        return (score, style, rng);
    }

    /// <summary>The first bars of a song only: quick to render, for checks that need real output but not all of it.</summary>
    private static Score Truncate(Score _score, int _bars)
    {
        var sections = new List<Section>();
        foreach (Section section in _score.Sections)
        {
            if (section.StartBar >= _bars)
                break;
            sections.Add(section with { Bars = Math.Min(section.Bars, _bars - section.StartBar) });
        }
        double end = _bars * Score.BeatsPerBar;
        var chords = _score.Chords.Where(c => c.Beat < end).ToList();
        var truncated = new Score { Bpm = _score.Bpm, Key = _score.Key, Sections = sections, Chords = chords };
        truncated.Events.AddRange(_score.Events.Where(e => e.Beat < end));
        return truncated;
    }
}
