/*
 * Adds a song's drum notes to the score by walking sections, then bars, then sixteen steps a bar.
 * Write fetches four grooves once and picks one for a bar by section kind; AddMark turns a pattern
 * character into a note. The score's sections must be set beforehand, since they decide where
 * grooves change, fills fall and crashes land. The random source only varies closed-hat loudness.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Music;

/// <summary>
/// Writes the drums section by section: a lighter groove in intros, the main one in verses, the full one in
/// choruses, no kick in breaks; a snare fill into every chorus and a crash on its first beat.
/// </summary>
public static class DrumWriter
{
    public static void Write(Score _score, SongStyle _style, Rng _rng, bool _loop)
    {
        (Groove light, Groove main, Groove full, Groove sparse) = Groove.For(_style.Drums);
        IReadOnlyList<Section> sections = _score.Sections;
        for (int s = 0; s < sections.Count; s++)
        {
            Section section = sections[s];
            // A looping song wraps to its first section, so its last bar can lead back into the
            // start; otherwise the last section has no next.
            Section? next = s + 1 < sections.Count ? sections[s + 1] : (_loop ? sections[0] : null);
            // A break fills into whatever follows. Other sections fill only into a chorus or verse
            // of a different kind, so verse to chorus gets one and chorus to chorus does not.
            bool fillIntoNext = next is not null && (section.Kind == SectionKind.Break
                || (next.Kind is SectionKind.Chorus or SectionKind.Verse && next.Kind != section.Kind));
            double level = 0.8 + 0.2 * section.Energy;
            for (int bar = section.StartBar; bar < section.EndBar; bar++)
            {
                int inSection = bar - section.StartBar;
                bool lastBar = bar == section.EndBar - 1;
                bool finalBar = !_loop && s == sections.Count - 1 && lastBar;
                double barBeat = bar * Score.BeatsPerBar;

                if (finalBar)
                {
                    _score.Add(Part.Kick, barBeat, 1, 0, 1.0);
                    _score.Add(Part.Crash, barBeat, 4, 0, 0.9);
                    continue;
                }

                // Other kinds, such as the outro, thin out halfway: with 4 bars, bars 0 and 1 take
                // main, 2 and 3 light.
                Groove groove = section.Kind switch
                {
                    SectionKind.Intro => light,
                    SectionKind.Verse => main,
                    SectionKind.Chorus => full,
                    SectionKind.Break => sparse,
                    _ => inSection < section.Bars / 2 ? main : light,
                };

                bool crash = inSection == 0 && (section.Kind == SectionKind.Chorus || bar == 0
                    || (section.Kind == SectionKind.Verse && s > 0 && sections[s - 1].Kind != SectionKind.Verse));
                if (crash)
                    _score.Add(Part.Crash, barBeat, 4, 0, 0.85);

                bool fill = lastBar && fillIntoNext && section.Bars >= 4;
                bool build = fill && section.Kind == SectionKind.Break;
                // A break's fill takes the whole bar, others the last two beats.
                int fillFrom = build ? 0 : 8;
                for (int step = 0; step < 16; step++)
                {
                    double beat = barBeat + step / (double)Score.StepsPerBeat;
                    bool inFill = fill && step >= fillFrom;
                    // Placed before the fill test, so the groove's kick carries on under a fill.
                    AddMark(_score, Part.Kick, beat, groove.Kick[step], level);
                    if (inFill)
                    {
                        // Eighths, then sixteenths, getting louder: the lift into the next section.
                        bool sixteenths = build ? step >= 8 : step >= 12;
                        if (sixteenths || step % 2 == 0)
                        {
                            // For a fill from step 8, rise goes from 1/8 to 1, so velocity climbs
                            // from 0.425 to 0.95 before level.
                            double rise = (step - fillFrom + 1) / (double)(16 - fillFrom);
                            _score.Add(Part.Snare, beat, 0.25, 0, (0.35 + 0.6 * rise) * level);
                        }
                        continue;
                    }
                    AddMark(_score, Part.Snare, beat, groove.Snare[step], level);
                    AddMark(_score, Part.Clap, beat, groove.Clap[step], level);
                    // The draw happens even on a rest, so editing a hat pattern leaves later draws
                    // unchanged.
                    AddMark(_score, Part.HatClosed, beat, groove.Hat[step], level * (0.9 + 0.2 * _rng.NextDouble()));
                    AddMark(_score, Part.HatOpen, beat, groove.OpenHat[step], level);
                }
            }
        }
    }

    private static void AddMark(Score _score, Part _part, double _beat, char _mark, double _level)
    {
        // Rests must stop here, because Score.Add lifts any velocity to at least 0.05 and would
        // make them sound.
        double velocity = Groove.Velocity(_mark);
        if (velocity > 0)
            _score.Add(_part, _beat, 0.25, 0, velocity * _level);
    }
}
