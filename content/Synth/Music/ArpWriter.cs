/*
 * Fills the score's Arp part: for each section that qualifies it steps along the beats, looks up
 * the chord there, adds the next offset of a fixed figure to the root and lets the key turn that
 * degree into a note. Sections and chords must be in place before Write runs.
 */
namespace Content.Synth.Music;

/// <summary>Broken chords on the grid: sixteenths at moderate tempos, eighths when sixteenths would blur.</summary>
public static class ArpWriter
{
    public static void Write(Score _score, SongStyle _style)
    {
        if (_style.Arp == ArpStyle.None)
            return;
        // Offsets are scale degrees, not semitones: 0, 2 and 4 are the tones of a triad and, in a
        // seven-note scale, 7 is the root an octave up.
        int[] figure = _style.Arp switch
        {
            ArpStyle.UpDown => [0, 2, 4, 7, 9, 7, 4, 2],
            ArpStyle.Skip => [0, 4, 2, 7, 4, 9, 7, 4],
            _ => [0, 2, 4, 7],
        };
        double step = _score.Bpm >= 140 ? 0.5 : 0.25;
        foreach (Section section in _score.Sections)
        {
            bool plays = section.Kind is SectionKind.Chorus or SectionKind.Break
                || (_style.ArpInVerse && section.Kind == SectionKind.Verse)
                || (section.Kind == SectionKind.Intro && _style.ArpInVerse);
            if (!plays)
                continue;
            double start = section.StartBar * Score.BeatsPerBar;
            double end = section.EndBar * Score.BeatsPerBar;
            // The last bar of the song gets no arpeggio.
            if (section == _score.Sections[^1])
                end -= Score.BeatsPerBar;
            // The figure restarts with each section but runs on through chord changes.
            int index = 0;
            for (double beat = start; beat < end - 1e-9; beat += step)
            {
                ChordSpan chord = _score.ChordAt(beat);
                int degree = chord.Root + figure[index % figure.Length];
                int midi = _score.Key.Midi(degree, 4);
                while (midi > 86)
                    midi -= 12;
                double accent = Math.Abs(beat - Math.Round(beat)) < 1e-9 ? 1.0 : 0.7;
                _score.Add(Part.Arp, beat, step * 0.8, midi, accent * (0.7 + 0.3 * section.Energy));
                index++;
            }
        }
    }
}
