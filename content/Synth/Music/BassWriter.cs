/*
 * Adds the Bass part to a score whose sections and chords are already set. Write walks the bars,
 * picks a Figure for the section kind, and for each Hit finds the current and the next chord,
 * settles the role and varies the velocity. AddNote then turns the role into a pitch built on the
 * root that BassMidi has folded into the bass octave, and Approach finds the note that leads to
 * the next root.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Music;

/// <summary>
/// Writes the bass from the chord roots. Patterns are sixteen-step figures of roles (root, octave, fifth, or an
/// approach note a step from the next chord's root), so the same figure fits every chord and key.
/// </summary>
public static class BassWriter
{
    private enum Role
    {
        Root,
        Octave,
        Fifth,
        Approach,
    }

    /// <summary>
    /// Step is the start within the bar and Steps the length, both in sixteenths; Velocity is the
    /// base value before section energy and random variation.
    /// </summary>
    private readonly record struct Hit(int Step, double Steps, Role Role, double Velocity);

    public static void Write(Score _score, SongStyle _style, Rng _rng, bool _loop)
    {
        foreach (Section section in _score.Sections)
        {
            bool last = !_loop && section == _score.Sections[^1];
            for (int bar = section.StartBar; bar < section.EndBar; bar++)
            {
                int inSection = bar - section.StartBar;
                double barBeat = bar * Score.BeatsPerBar;
                if (last && bar == section.EndBar - 1)
                {
                    // The song closes on one held root. The trailing 0 stands in the next root's
                    // place and is not read for Role.Root.
                    AddNote(_score, barBeat, 3.5, _score.ChordAt(barBeat).Root, Role.Root, 0.9, 0);
                    continue;
                }
                IReadOnlyList<Hit> figure = section.Kind switch
                {
                    // The intro brings the bass in halfway, so the song opens lighter than it goes on.
                    SectionKind.Intro => inSection < section.Bars / 2 ? [] : Figure(BassStyle.Sustain),
                    SectionKind.Break => [new Hit(0, 14, Role.Root, 0.7)],
                    SectionKind.Outro => Figure(BassStyle.Sustain),
                    SectionKind.Chorus => Figure(_style.ChorusBass),
                    _ => Figure(_style.VerseBass),
                };
                foreach (Hit hit in figure)
                {
                    double beat = barBeat + hit.Step / (double)Score.StepsPerBeat;
                    ChordSpan chord = _score.ChordAt(beat);
                    double end = beat + hit.Steps / Score.StepsPerBeat;
                    // The clamp keeps the lookup inside the score. For a chord that ends with the
                    // song it finds that same chord, so an approach there becomes a fifth, even in
                    // a loop.
                    ChordSpan next = _score.ChordAt(Math.Min(_score.Beats - 0.01, chord.End));
                    // A hit at step 14 lasting 2 ends on the bar line: if the chord changes there
                    // to another root, the gap is 0 and the approach stays, while a chord with
                    // another bar to run gets the fifth.
                    Role role = hit.Role;
                    // An approach only makes sense when a change is coming right after it.
                    if (role == Role.Approach && (next.Root == chord.Root || chord.End - end > 0.5))
                        role = Role.Fifth;
                    double velocity = hit.Velocity * (0.85 + 0.15 * section.Energy) * (0.95 + 0.1 * _rng.NextDouble());
                    AddNote(_score, beat, hit.Steps / Score.StepsPerBeat * 0.9, chord.Root, role, velocity, next.Root);
                }
            }
        }
    }

    private static void AddNote(Score _score, double _beat, double _length, int _root, Role _role, double _velocity,
        int _nextRoot)
    {
        MusicKey key = _score.Key;
        int root = BassMidi(key, _root);
        // The fifth is measured as a distance within the scale and added to the folded root, so it
        // keeps its interval even when BassMidi moved the root by an octave. Octave and Fifth may
        // leave the range that holds for roots: a root of 42 gives an octave of 54.
        int midi = _role switch
        {
            Role.Octave => root + 12,
            Role.Fifth => root + key.Midi(_root + 4, 2) - key.Midi(_root, 2),
            Role.Approach => Approach(key, root, _nextRoot),
            _ => root,
        };
        _score.Add(Part.Bass, _beat, _length, midi, _velocity);
    }

    /// <summary>The scale step next to the coming root, on the side the bass comes from, in the same octave.</summary>
    private static int Approach(MusicKey _key, int _fromMidi, int _nextRoot)
    {
        int target = BassMidi(_key, _nextRoot);
        int side = _fromMidi < target ? -1 : 1;
        // This pitch is not folded like the target, so the loops below shift it to within 6
        // semitones. If the next root folds from 43 to 31 and the step above it is 45, the
        // distance of 14 brings it down to 33.
        int midi = _key.Midi(_nextRoot + side, 2);
        while (midi - target > 6)
            midi -= 12;
        while (target - midi > 6)
            midi += 12;
        return midi;
    }

    /// <summary>The root's note kept in the bass octave (G1..F#2) whatever the key.</summary>
    private static int BassMidi(MusicKey _key, int _degree)
    {
        // The range 31..42 holds exactly twelve notes, so each pitch class has one place in it: 43
        // becomes 31 and 30 becomes 42.
        int midi = _key.Midi(_degree, 2);
        while (midi > 42)
            midi -= 12;
        while (midi < 31)
            midi += 12;
        return midi;
    }

    /// <summary>
    /// Pulse has no arm of its own and gets the default figure. Each Approach takes the last two
    /// steps, so it ends on the bar line, where Write can match it to a chord change.
    /// </summary>
    private static IReadOnlyList<Hit> Figure(BassStyle _style) => _style switch
    {
        BassStyle.Offbeat => [new(2, 2, Role.Root, 0.9), new(6, 2, Role.Root, 0.85), new(10, 2, Role.Root, 0.9),
            new(14, 2, Role.Root, 0.85)],
        BassStyle.Octave => [new(0, 2, Role.Root, 1.0), new(2, 2, Role.Octave, 0.8), new(4, 2, Role.Root, 0.9),
            new(6, 2, Role.Octave, 0.8), new(8, 2, Role.Root, 0.95), new(10, 2, Role.Octave, 0.8),
            new(12, 2, Role.Root, 0.9), new(14, 2, Role.Octave, 0.8)],
        BassStyle.Funk => [new(0, 3, Role.Root, 1.0), new(3, 1, Role.Octave, 0.7), new(6, 2, Role.Root, 0.85),
            new(10, 1, Role.Root, 0.8), new(11, 1, Role.Octave, 0.65), new(12, 2, Role.Fifth, 0.8),
            new(14, 2, Role.Approach, 0.75)],
        BassStyle.Sustain => [new(0, 8, Role.Root, 0.95), new(10, 4, Role.Root, 0.8), new(14, 2, Role.Approach, 0.75)],
        BassStyle.Rolling => [new(1, 1, Role.Root, 0.75), new(2, 1, Role.Root, 0.85), new(3, 1, Role.Root, 0.75),
            new(5, 1, Role.Root, 0.75), new(6, 1, Role.Root, 0.85), new(7, 1, Role.Root, 0.75),
            new(9, 1, Role.Root, 0.75), new(10, 1, Role.Root, 0.85), new(11, 1, Role.Root, 0.75),
            new(13, 1, Role.Root, 0.75), new(14, 1, Role.Octave, 0.85), new(15, 1, Role.Root, 0.75)],
        BassStyle.Heavy => [new(0, 6, Role.Root, 1.0), new(10, 4, Role.Root, 0.85), new(14, 2, Role.Approach, 0.7)],
        _ => [new(0, 2, Role.Root, 1.0), new(2, 2, Role.Root, 0.8), new(4, 2, Role.Root, 0.9), new(6, 2, Role.Root, 0.8),
            new(8, 2, Role.Root, 0.95), new(10, 2, Role.Root, 0.8), new(12, 2, Role.Root, 0.9),
            new(14, 2, Role.Approach, 0.8)],
    };
}
