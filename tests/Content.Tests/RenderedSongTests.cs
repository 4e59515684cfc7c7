using Content.Synth.Dsp;
using Content.Synth.Songs;

namespace Content.Tests;

/// <summary>What the generator hands the encoder, before any codec rounding.</summary>
public class RenderedSongTests
{
    [Fact]
    public void A_song_is_exactly_silent_for_220500_frames_and_starts_on_its_first_beat()
    {
        SongEntry entry = SongCatalogue.Songs.Single(s => s.Name == "sunrise_run");
        RenderedSong song = SongFactory.Render(entry, 7, 2);

        int firstSound = Array.FindIndex(song.Audio.Left, v => v != 0f);
        Assert.Equal(SongFactory.LeadInSamples, firstSound);
        Assert.True(song.Audio.Right.Take(SongFactory.LeadInSamples).All(v => v == 0f));
        Assert.Equal(5000, song.FirstBeatMs);
        Assert.Contains(song.Onsets, o => o.Kind == "kick" && o.Ms == 5000);
        Assert.True(song.Audio.Peak() <= Limiter.DefaultCeiling);
        // Whole milliseconds: durationMs in the json is then exact.
        Assert.Equal(0, song.Audio.Length % 441);
    }
}
