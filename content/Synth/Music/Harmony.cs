using Content.Synth.Dsp;

namespace Content.Synth.Music;

/// <summary>
/// Chooses the song's progressions and lays chords over the form: one progression for verses (and the intro and
/// break), another for choruses, both restarting at each section so a returning chorus sounds the same. The last
/// bar always comes home to the tonic.
/// </summary>
public static class Harmony
{
    public static IReadOnlyList<ChordSpan> Write(IReadOnlyList<Section> _sections, SongStyle _style, Rng _rng,
        bool _loop)
    {
        int[] verse = _rng.Pick(_style.Progressions);
        int[] chorus = _style.Progressions.Length > 1 ? _rng.Pick(_style.Progressions) : verse;
        if (chorus == verse && _style.Progressions.Length > 1)
            chorus = _style.Progressions[(Array.IndexOf(_style.Progressions, verse) + 1) % _style.Progressions.Length];

        var chords = new List<ChordSpan>();
        foreach (Section section in _sections)
        {
            int[] progression = section.Kind is SectionKind.Chorus or SectionKind.Outro ? chorus : verse;
            // The break slows the harmony down: fewer changes is part of what makes it a breath.
            double span = section.Kind == SectionKind.Break ? _style.ChordBeats * 2 : _style.ChordBeats;
            double start = section.StartBar * Score.BeatsPerBar;
            double end = section.EndBar * Score.BeatsPerBar;
            int index = 0;
            for (double beat = start; beat < end - 1e-9; beat += span)
            {
                double length = Math.Min(span, end - beat);
                chords.Add(new ChordSpan(beat, length, progression[index % progression.Length], _style.Sevenths));
                index++;
            }
        }

        if (!_loop)
        {
            // Land on the tonic: the final bar rings out on the home chord.
            double lastBar = (_sections[^1].EndBar - 1) * Score.BeatsPerBar;
            while (chords.Count > 0 && chords[^1].Beat >= lastBar - 1e-9)
                chords.RemoveAt(chords.Count - 1);
            if (chords.Count > 0 && chords[^1].End > lastBar + 1e-9)
            {
                ChordSpan cut = chords[^1];
                chords[^1] = cut with { Length = lastBar - cut.Beat };
            }
            chords.Add(new ChordSpan(lastBar, Score.BeatsPerBar, 0, false));
        }
        return chords;
    }
}
