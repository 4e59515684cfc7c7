/*
 * Renders the same input twice and compares the results value by value, with no tolerance. Songs
 * are compared by samples and onsets, and one sound effect by its samples and its encoded output.
 */
using Content.Synth.Dsp;
using Content.Synth.Output;
using Content.Synth.Sfx;
using Content.Synth.Songs;

namespace Content.Tests;

/// <summary>The committed files are reproduced from the default seed: the same seed must give the same bits.</summary>
public class DeterminismTests
{
    [Theory]
    [InlineData("night_racer")]
    [InlineData("lazy_sunday")]
    public void A_seed_gives_the_same_samples_and_onsets_every_time(string _name)
    {
        SongEntry entry = SongCatalogue.Songs.Single(s => s.Name == _name);
        RenderedSong first = SongFactory.Render(entry, 42, 4);
        RenderedSong second = SongFactory.Render(entry, 42, 4);
        // A neighbouring seed must change the audio; otherwise the equal results would also pass
        // if the seed were ignored.
        RenderedSong other = SongFactory.Render(entry, 43, 4);

        Assert.Equal(first.Audio.Left, second.Audio.Left);
        Assert.Equal(first.Audio.Right, second.Audio.Right);
        Assert.Equal(first.Onsets, second.Onsets);
        Assert.NotEqual(first.Audio.Left, other.Audio.Left);
    }

    [Fact]
    public void Effects_and_their_encoding_are_repeatable()
    {
        SfxEntry shatter = SfxCatalogue.All.Single(s => s.Name == "shield_broken");
        // Each render gets a new Rng with the same seed, so the second does not continue from
        // numbers the first has drawn.
        StereoBuffer a = shatter.Render(new Rng(5));
        StereoBuffer b = shatter.Render(new Rng(5));
        Assert.Equal(a.Left, b.Left);
        Assert.Equal(OggWriter.Encode(a, 1), OggWriter.Encode(b, 1));
    }
}
