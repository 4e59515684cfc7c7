/*
 * Checks the committed clip JSON files through ClipInfo, without decoding any audio. One theory
 * runs over every clip for the rules they share, and separate facts cover the song list as a
 * whole, the tutorial, the menu loop and the click track. The files are read from the clips folder
 * on each call, so the tests share only the constant name sets below.
 */
using Content.Synth.Songs;

namespace Content.Tests;

/// <summary>The clip descriptions as the level generator will read them: complete, consistent and on the grid.</summary>
public class ClipJsonTests
{
    /// <summary>
    /// An onset kind or section name outside these sets fails the theory, so a new one has to be
    /// added here too.
    /// </summary>
    private static readonly HashSet<string> s_kinds = ["kick", "snare", "hat", "bass", "lead", "chord"];
    private static readonly HashSet<string> s_sections = ["intro", "verse", "chorus", "break", "outro"];
    /// <summary>
    /// These clips are left out of the song list check, since they have rules of their own in the
    /// facts below.
    /// </summary>
    private static readonly HashSet<string> s_special =
        [SongCatalogue.TutorialName, SongCatalogue.MenuLoopName, SongCatalogue.ClickTestName];

    public static IEnumerable<object[]> Clips => CommittedSongs.Names();

    private static ClipInfo Load(string _name) => ClipInfo.Load(Path.Combine(RepoPaths.clips, _name + ".json"));

    [Fact]
    public void The_song_list_spans_tempo_mood_and_length()
    {
        var songs = CommittedSongs.ClipNames().Where(n => !s_special.Contains(n)).Select(Load).ToList();
        Assert.True(songs.Count >= 20, $"{songs.Count} songs");
        // Both ends of the tempo range are pinned: the slowest song must lie within 80 to 85 BPM
        // and the fastest within 175 to 180.
        Assert.InRange(songs.Min(s => s.Bpm), 80, 85);
        Assert.InRange(songs.Max(s => s.Bpm), 175, 180);
        // A song without a mood counts as one more distinct value, because Distinct treats null as
        // a value.
        Assert.True(songs.Select(s => s.Mood).Distinct().Count() >= 5);
        Assert.All(songs, s =>
        {
            Assert.Matches("^[a-z][a-z0-9_]*$", s.Name);
            Assert.True(File.Exists(Path.Combine(RepoPaths.clips, s.Name + ".ogg")), s.Name + ".ogg is missing");
            // Playing time is counted from the first beat, so the lead-in does not help a song
            // reach 90 seconds.
            Assert.InRange((s.DurationMs - s.FirstBeatMs) / 1000, 90, 150);
        });
        // Every catalogue entry was generated: nothing renamed or left behind.
        Assert.Equal(SongCatalogue.Songs.Select(s => s.Name).Order(), songs.Select(s => s.Name).Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Sections_and_onsets_are_consistent_and_on_the_beat_grid(string _name)
    {
        ClipInfo clip = Load(_name);
        Assert.Equal(_name, clip.Name);
        Assert.Equal(4, clip.BeatsPerBar);

        // Sections must tile the music: the first starts on the first beat, each next one starts
        // where the last ended, and the final one may stop before the clip does, leaving room for
        // a tail.
        Assert.Equal(clip.FirstBeatMs, clip.Sections[0].StartMs);
        for (int i = 0; i < clip.Sections.Count; i++)
        {
            ClipInfo.SectionInfo section = clip.Sections[i];
            Assert.Contains(section.Name, s_sections);
            Assert.InRange(section.Energy, 0, 1);
            Assert.True(section.EndMs > section.StartMs);
            if (i > 0)
                Assert.Equal(clip.Sections[i - 1].EndMs, section.StartMs, 3);
        }
        Assert.True(clip.Sections[^1].EndMs <= clip.DurationMs);

        // A sixteenth note is a quarter of a beat: 125 ms at 120 BPM.
        double step = clip.BeatMs / 4;
        // Starts below any real time so the first onset passes the order check; equal times are
        // allowed, as several parts may sound together.
        double previous = double.MinValue;
        foreach (ClipInfo.OnsetInfo onset in clip.Onsets)
        {
            Assert.Contains(onset.Kind, s_kinds);
            Assert.InRange(onset.Strength, 0, 1);
            // Pitched kinds must carry a pitch and drum kinds must not, so this fails in both
            // directions.
            Assert.Equal(onset.Kind is "bass" or "lead" or "chord", onset.Pitch is not null);
            Assert.True(onset.Ms >= previous, $"onsets out of order at {onset.Ms}");
            Assert.InRange(onset.Ms, clip.FirstBeatMs, clip.DurationMs);
            // Sample-exact starts written to 0.01 ms: anything further off the sixteenth grid was placed off it.
            double steps = (onset.Ms - clip.FirstBeatMs) / step;
            // The distance to the nearest step is turned back into milliseconds, so the tolerance
            // is 0.05 ms at any tempo. At 120 BPM an onset 250.01 ms after the first beat is
            // 2.00008 steps, which is 0.01 ms off and passes.
            Assert.True(Math.Abs(steps - Math.Round(steps)) * step < 0.05, $"{onset.Kind} at {onset.Ms} is off the grid");
            previous = onset.Ms;
        }
    }

    [Fact]
    public void The_tutorial_is_slow_short_and_has_a_kick_on_every_beat()
    {
        ClipInfo clip = Load(SongCatalogue.TutorialName);
        Assert.InRange(clip.Bpm, 85, 95);
        Assert.InRange((clip.DurationMs - clip.FirstBeatMs) / 1000, 60, 90);
        var kicks = clip.Onsets.Where(o => o.Kind == "kick").Select(o => o.Ms).ToHashSet();
        // The last four beats are exempt from the kick rule, so the tutorial may end without one.
        double lastBar = clip.Sections[^1].EndMs - 4 * clip.BeatMs;
        // Repeated addition gathers rounding error; the 1 ms margin keeps a beat that falls just
        // short of lastBar from being checked.
        for (double ms = clip.FirstBeatMs; ms < lastBar - 1; ms += clip.BeatMs)
            Assert.Contains(kicks, k => Math.Abs(k - ms) < 0.05);
    }

    [Fact]
    public void The_menu_music_is_a_loop_of_whole_bars_without_lead_in()
    {
        ClipInfo clip = Load(SongCatalogue.MenuLoopName);
        Assert.True(clip.Loop);
        Assert.Equal(0, clip.FirstBeatMs);
        // A loop that ended inside a bar would lose the beat at its seam. At 120 BPM a bar is 2000
        // ms, so 64000 ms gives exactly 32 bars.
        double bars = clip.DurationMs / (4 * clip.BeatMs);
        Assert.Equal(Math.Round(bars), bars, 3);
        Assert.Equal(clip.DurationMs, clip.Sections[^1].EndMs, 3);
    }

    [Fact]
    public void The_click_track_clicks_every_beat_at_120_bpm_for_a_minute()
    {
        ClipInfo clip = Load(SongCatalogue.ClickTestName);
        Assert.Equal(120, clip.Bpm);
        Assert.NotNull(clip.Clicks);
        IReadOnlyList<double> clicks = clip.Clicks;
        Assert.Equal(5000, clicks[0]);
        // At 500 ms apart, this range allows 110 to 130 intervals around the full minute.
        Assert.InRange(clicks[^1] - clicks[0], 55000, 65000);
        for (int i = 1; i < clicks.Count; i++)
            Assert.Equal(500, clicks[i] - clicks[i - 1], 3);
        // Compared without tolerance, so clicks and onsets must hold the same numbers in the same
        // order.
        Assert.Equal(clicks, clip.Onsets.Select(o => o.Ms));
    }
}
