/*
 * Composes scores from the catalogue with the default seed and checks them as notes, without
 * rendering audio. The theories take song names as test data and look the entry up again through
 * Entry, covering the songs, the tutorial and the menu loop. Positions are in beats, while
 * sections are placed in bars. The last test leaves the catalogue aside and drives the chord
 * voicing directly.
 */
using Content.Synth;
using Content.Synth.Music;
using Content.Synth.Songs;

namespace Content.Tests;

/// <summary>The composition rules every song keeps, checked on the scores behind the committed files.</summary>
public class CompositionTests
{
    public static IEnumerable<object[]> Songs =>
        SongCatalogue.Songs.Append(SongCatalogue.Tutorial).Append(SongCatalogue.MenuLoop).Select(s => new object[] { s.Name });

    /// <summary>
    /// Must search the same entries that Songs lists; Single throws on an unknown or a duplicate
    /// name.
    /// </summary>
    private static SongEntry Entry(string _name) =>
        SongCatalogue.Songs.Append(SongCatalogue.Tutorial).Append(SongCatalogue.MenuLoop).Single(s => s.Name == _name);

    [Theory]
    [MemberData(nameof(Songs))]
    public void Notes_stay_in_the_key_on_the_grid_and_in_their_registers(string _name)
    {
        Score score = SongFactory.ComposeOnly(Entry(_name), Program.DefaultSeed);
        // The key's seven degrees reduced to pitch classes, so a note is tested against the scale
        // in any octave: 62 and 74 both become 2.
        var scale = Enumerable.Range(0, 7).Select(d => score.Key.Midi(d, 4) % 12).ToHashSet();
        foreach (NoteEvent e in score.Events)
        {
            double steps = e.Beat * Score.StepsPerBeat;
            Assert.True(Math.Abs(steps - Math.Round(steps)) < 1e-9, $"{e.Part} at beat {e.Beat} is off the grid");
            // InRange includes both ends, so the small subtraction keeps a note from starting
            // exactly at the end of the score.
            Assert.InRange(e.Beat, 0, score.Beats - 1e-9);
            // Unpitched parts have only their timing checked.
            if (!PartKinds.IsPitched(e.Part))
                continue;
            Assert.True(scale.Contains(e.Midi % 12), $"{e.Part} {e.Midi} at beat {e.Beat} is outside {score.Key}");
            (int low, int high) = e.Part switch
            {
                Part.Bass => (28, 56),
                Part.Lead => (58, 90),
                _ => (48, 92),
            };
            Assert.InRange(e.Midi, low, high);
        }
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void The_melody_is_one_voice_and_its_chorus_comes_back(string _name)
    {
        Score score = SongFactory.ComposeOnly(Entry(_name), Program.DefaultSeed);
        // Sorted by start so that comparing neighbours is enough to find any overlap.
        var lead = score.Events.Where(e => e.Part == Part.Lead).OrderBy(e => e.Beat).ToList();
        Assert.NotEmpty(lead);
        for (int i = 1; i < lead.Count; i++)
            Assert.True(lead[i - 1].Beat + lead[i - 1].Length <= lead[i].Beat + 1e-9, $"lead notes overlap at {lead[i].Beat}");

        var choruses = score.Sections.Where(s => s.Kind == SectionKind.Chorus).ToList();
        // With fewer than two choruses there is no return to compare.
        if (choruses.Count < 2)
            return;
        // A returning chorus is recognisable: its first phrase has the same rhythm and the same notes.
        List<(double Beat, int Pitch)> Phrase(Section _chorus)
        {
            // Beats are taken relative to the chorus start, so two choruses at different places in
            // the song can be compared.
            double start = _chorus.StartBar * Score.BeatsPerBar;
            // The phrase is the first 16 beats, and pitches are reduced to pitch classes, so a
            // chorus that returns an octave higher still matches.
            return lead.Where(e => e.Beat >= start && e.Beat < start + 16).Select(e => (e.Beat - start, e.Midi % 12)).ToList();
        }
        Assert.Equal(Phrase(choruses[0]), Phrase(choruses[^1]));
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void The_form_fits_the_song_and_every_bar_outside_a_break_starts_on_a_kick(string _name)
    {
        SongEntry entry = Entry(_name);
        Score score = SongFactory.ComposeOnly(entry, Program.DefaultSeed);
        double seconds = SongFactory.MusicSeconds(score);
        // The tutorial has a shorter range, and the menu loop has no length rule here.
        if (entry.Name == SongCatalogue.TutorialName)
            Assert.InRange(seconds, 60, 90);
        else if (entry.Name != SongCatalogue.MenuLoopName)
            Assert.InRange(seconds, 90, 150);

        // Sections must cover the bars from 0 without gap or overlap, each starting at the EndBar
        // of the one before.
        Assert.Equal(0, score.Sections[0].StartBar);
        for (int i = 1; i < score.Sections.Count; i++)
            Assert.Equal(score.Sections[i - 1].EndBar, score.Sections[i].StartBar);

        // Looked up by exact value, so a kick even slightly off the downbeat does not count.
        var kicks = score.Events.Where(e => e.Part == Part.Kick).Select(e => e.Beat).ToHashSet();
        for (int bar = 0; bar < score.Bars; bar++)
        {
            if (score.SectionAtBar(bar).Kind != SectionKind.Break)
                Assert.Contains((double)bar * Score.BeatsPerBar, kicks);
        }
    }

    [Fact]
    public void Chords_are_voiced_close_to_each_other()
    {
        var key = new MusicKey(2, ScaleKind.Minor);
        // Null for the first chord, which has nothing to stay close to; after that each voicing is
        // fed into the next call.
        int[]? previous = null;
        foreach (int root in new[] { 0, 5, 2, 6, 0, 3, 4, 0 })
        {
            int[] voicing = ChordWriter.Voice(key, new ChordSpan(0, 4, root, false), previous);
            Assert.All(voicing, n => Assert.InRange(n, 52, 76));
            // Sums the movement of each voice in semitones: from 60, 64, 67 to 60, 65, 69 is 0 + 1
            // + 2 = 3, within the limit of 7.
            if (previous is not null)
                Assert.True(voicing.Zip(previous, (a, b) => Math.Abs(a - b)).Sum() <= 7, "voices jumped");
            previous = voicing;
        }
    }
}
