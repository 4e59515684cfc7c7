/*
 * Checks the short click sounds that hits play through the sound device. The simulated player
 * reports each play with its handle and volume, and the constructor records these in a list.
 * Loading a song fills the handles in the play field's hitSounds, hits play them, and unloading
 * sets them back to -1.
 */
using Engine;
using Game.Play;
using Game.Sound;

namespace Play.Tests;

/// <summary>The hit clicks in the low-latency sound player: loaded with the song, played at a factor of the effects volume.</summary>
public class HitSoundTests : PlayTestBase
{
    readonly SimulatedSoundPlayer m_sounds;
    readonly List<(int id, float volume)> m_plays = new();
    /// <summary>
    /// The effects volume is static and outlives the test, so tests that change it put this value
    /// back in a finally block.
    /// </summary>
    readonly float m_savedVolume = VexaAudio.sfxVolume;

    public HitSoundTests()
    {
        Resources.root = RepoPaths.resources;
        // The cast holds because the tests run on the simulated device; with another one the
        // constructor would throw here.
        m_sounds = (SimulatedSoundPlayer)AudioDevice.soundPlayer;
        m_sounds.played += (id, volume) => m_plays.Add((id, volume));
    }

    int[] Handles()
    {
        var h = gameplay.hitSounds;
        return new[] { h.short_Tap, h.bigTap2, h.boss_Hit, h.score_Pickup, h.speed_Tap, h.ghost_Tap, h.sneak_Tap, h.long_Tap_Intro };
    }

    [Fact]
    public void The_eight_clicks_live_from_the_first_song_load_to_its_unload()
    {
        Assert.Equal(0, m_sounds.loadedCount);
        LoadSong();
        Assert.Equal(8, m_sounds.loadedCount);
        Assert.All(Handles(), h => Assert.True(h >= 0));
        Assert.Equal(8, Handles().Distinct().Count());

        // A song loaded over a loaded one keeps the buffers it has.
        gameplay.LoadClip(player.LoadSilent("second", 20000));
        // Still 8: loading the clicks again would leak the first set of buffers.
        Assert.Equal(8, m_sounds.loadedCount);

        gameplay.UnloadClip();
        Assert.Equal(0, m_sounds.loadedCount);
        Assert.All(Handles(), h => Assert.Equal(-1, h));
        // Unloading with nothing loaded must do nothing and log no error.
        gameplay.UnloadClip();
        Assert.Empty(Errors);

        LoadSong();
        Assert.Equal(8, m_sounds.loadedCount);
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(0f, 0.6f * 0.000001f)] // muted still plays, inaudibly
    public void A_pressed_note_clicks_at_its_factor_of_the_effects_volume(float _sfx, float _expected)
    {
        VexaAudio.sfxVolume = _sfx;
        try
        {
            LoadSong();
            Assert.True(LoadLevel(Level("0.0333333|0&-1%0$null")));
            gameplay.Play(false);
            // The note is at 2000 ms, 48 samples each. The 800 added is one frame, so the press
            // falls in the frame that reaches the note.
            Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= 2000 * 48, 20000));
            host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1);
            host.Step();
            Assert.Equal(1, gameplay.score.sessionCombo);
            var play = Assert.Single(m_plays);
            // The click is played at 0.6 of the effects volume, so 0.5 gives 0.3.
            Assert.Equal(gameplay.hitSounds.short_Tap, play.id);
            Assert.Equal(_expected, play.volume, 6);
        }
        finally
        {
            VexaAudio.sfxVolume = m_savedVolume;
        }
    }

    [Fact]
    public void Big_notes_boss_projectiles_and_silent_hits_pick_their_click()
    {
        VexaAudio.sfxVolume = 1f;
        try
        {
            LoadSong();
            var h = gameplay.hitSounds;
            gameplay.HitAnim(2, Vector3.zero, true, false, false);
            gameplay.TapAnimation(0, 1, Vector3.zero, false, false, true);
            gameplay.BossTap(7);
            gameplay.HitAnim(0, Vector3.zero, true, true, false);
            // Four calls, three plays: the last HitAnim asks for silence with its fourth argument,
            // even though it is a big note. The big click has its own factor, 0.7 instead of 0.6.
            Assert.Equal(new[] { (h.bigTap2, 0.7f), (h.short_Tap, 0.6f), (h.short_Tap, 0.6f) }, m_plays);
        }
        finally
        {
            VexaAudio.sfxVolume = m_savedVolume;
        }
    }

    [Fact]
    public void Missing_click_files_are_named_in_the_log_and_stay_silent()
    {
        // Set before the song is loaded, since that is when the click files are read.
        Resources.root = folder; // an empty folder: no "Sfx/" at all
        LoadSong();
        Assert.Equal(0, m_sounds.loadedCount);
        Assert.All(Handles(), h => Assert.Equal(-1, h));
        Assert.Contains(Errors, e => e.Contains("'short_Tap'") && e.Contains("missing"));
        Assert.Contains(Errors, e => e.Contains("'long_Tap_Intro'"));
        // The handles are -1 now, and a hit must pass over them quietly, so a missing file costs
        // the sound and not the game.
        gameplay.HitAnim(0, Vector3.zero, false, false, false);
        gameplay.BossTap(0);
        Assert.Empty(m_plays);
        gameplay.UnloadClip();
    }
}
