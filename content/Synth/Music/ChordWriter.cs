using Content.Synth.Dsp;
using Content.Synth.Instruments;

namespace Content.Synth.Music;

/// <summary>
/// Voices each chord close to the one before (the smallest total movement of the voices), the way a keyboard player
/// moves between chords, and writes sustained chords, struck keys or off-beat stabs by section.
/// </summary>
public static class ChordWriter
{
    private const int Low = 52;
    private const int High = 76;

    public static void Write(Score _score, SongStyle _style, Rng _rng)
    {
        int[]? previous = null;
        foreach (ChordSpan chord in _score.Chords)
        {
            int[] voicing = Voice(_score.Key, chord, previous);
            previous = voicing;
            Section section = _score.SectionAtBar((int)(chord.Beat / Score.BeatsPerBar));
            double velocity = 0.75 + 0.25 * section.Energy;
            bool keys = _style.Chords == ChordTone.Keys;
            if (keys && chord.Length >= 4 && section.Kind != SectionKind.Break)
            {
                // Struck chords fade, so the keys play again on every bar and push on the and of two.
                for (double beat = chord.Beat; beat < chord.End - 1e-9; beat += 4)
                {
                    double bar = Math.Min(4, chord.End - beat);
                    AddChord(_score, Part.Pad, beat, Math.Min(1.5, bar), voicing, velocity);
                    if (bar >= 4 && section.Kind != SectionKind.Intro)
                        AddChord(_score, Part.Pad, beat + 1.5, 2.5, voicing, velocity * 0.8);
                }
            }
            else
            {
                AddChord(_score, Part.Pad, chord.Beat, chord.Length, voicing, velocity);
            }

            if (_style.Stabs && section.Kind == SectionKind.Chorus)
                WriteStabs(_score, _style, chord, voicing, velocity);
        }
    }

    private static void WriteStabs(Score _score, SongStyle _style, ChordSpan _chord, int[] _voicing, double _velocity)
    {
        int[] steps = _style.Drums is DrumStyle.Funk or DrumStyle.BoomBap ? [0, 3, 6, 10, 12] : [2, 6, 10, 14];
        int[] lifted = _voicing.Select(n => n + 12).ToArray();
        for (double bar = _chord.Beat; bar < _chord.End - 1e-9; bar += Score.BeatsPerBar)
        {
            foreach (int step in steps)
            {
                double beat = bar + step / (double)Score.StepsPerBeat;
                if (beat < _chord.End - 1e-9)
                    AddChord(_score, Part.Stab, beat, 0.3, lifted, _velocity * (step % 4 == 0 ? 0.9 : 1.0));
            }
        }
    }

    private static void AddChord(Score _score, Part _part, double _beat, double _length, int[] _notes, double _velocity)
    {
        foreach (int note in _notes)
            _score.Add(_part, _beat, _length, note, _velocity);
    }

    /// <summary>All inversions of the chord inside the pad's range; the one nearest the previous voicing wins.</summary>
    public static int[] Voice(MusicKey _key, ChordSpan _chord, int[]? _previous)
    {
        int[] tones = _chord.Tones();
        int[]? best = null;
        double bestCost = double.MaxValue;
        for (int inversion = 0; inversion < tones.Length; inversion++)
        {
            for (int octave = 2; octave <= 5; octave++)
            {
                var notes = new int[tones.Length];
                int last = int.MinValue;
                for (int k = 0; k < tones.Length; k++)
                {
                    int degree = tones[(inversion + k) % tones.Length];
                    int midi = _key.Midi(MusicKey.Wrap(degree), octave);
                    while (midi <= last)
                        midi += 12;
                    notes[k] = midi;
                    last = midi;
                }
                if (notes[0] < Low || notes[^1] > High)
                    continue;
                double cost = _previous is null
                    ? Math.Abs(notes.Average() - 64)
                    : Movement(notes, _previous);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = notes;
                }
            }
        }
        return best ?? [_key.Midi(tones[0], 4), _key.Midi(tones[1], 4), _key.Midi(tones[2], 4)];
    }

    private static double Movement(int[] _notes, int[] _previous)
    {
        double cost = 0;
        int n = Math.Min(_notes.Length, _previous.Length);
        for (int i = 0; i < n; i++)
            cost += Math.Abs(_notes[i] - _previous[i]);
        // A gentle pull to the middle stops the voicing drifting to one edge over a long song.
        return cost + 0.3 * Math.Abs(_notes.Average() - 64);
    }
}
