namespace Content.Tests;

/// <summary>
/// Listens to the committed songs as a player would: decoded with NVorbis, silent until song time 0, as long as the
/// json says, drums heard where the json puts them, kicks in tempo, loud enough but never clipping, and music
/// rather than noise.
/// </summary>
public class SongFileTests(CommittedSongs _songs) : IClassFixture<CommittedSongs>
{
    public static IEnumerable<object[]> Clips => CommittedSongs.Names();

    [Theory]
    [MemberData(nameof(Clips))]
    public void Silent_for_the_first_5000_ms_unless_it_loops(string _name)
    {
        SongAnalysis song = _songs[_name];
        if (song.Info.Loop)
        {
            Assert.Equal(0, song.Info.FirstBeatMs);
            return;
        }
        Assert.True(song.Info.FirstBeatMs >= 5000, $"first beat at {song.Info.FirstBeatMs} ms");
        Assert.True(song.LeadInPeak < 1e-4, $"{_name}: {song.LeadInPeak:E2} before 4990 ms");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Decoded_length_matches_the_json(string _name)
    {
        SongAnalysis song = _songs[_name];
        Assert.InRange(song.DecodedMs, song.Info.DurationMs - 30, song.Info.DurationMs + 30);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Drums_are_heard_where_the_json_puts_them_and_keep_the_tempo(string _name)
    {
        SongAnalysis song = _songs[_name];
        Assert.True(song.DrumOnsets > 0, "no drum onsets in the json");
        Assert.True(song.DrumRecall >= 0.8, $"{_name}: only {song.DrumRecall:P0} of {song.DrumOnsets} drum onsets heard");
        Assert.False(double.IsNaN(song.MeasuredBeatMs), $"{_name}: only {song.KickIntervals} kick intervals heard");
        Assert.True(song.TempoError < 0.01,
            $"{_name}: kicks keep {song.MeasuredBeatMs:0.00} ms beats, json says {song.Info.BeatMs:0.00}");
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Level_is_full_but_unclipped_and_sounds_like_music_not_noise(string _name)
    {
        SongAnalysis song = _songs[_name];
        Assert.True(song.Peak < 1.0, $"{_name}: peak {song.Peak}");
        double low = _name == SongAnalysis.ClickTrackName ? -40 : -22;
        Assert.InRange(song.RmsDb, low, -8);
        // White noise measures about 0.56 on this scale.
        Assert.True(song.Flatness < 0.2, $"{_name}: spectral flatness {song.Flatness:0.000}");
    }
}
