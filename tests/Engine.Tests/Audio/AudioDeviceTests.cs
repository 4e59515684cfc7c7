/*
 * Checks which players the audio device layer hands out and what drives the mix. Without a device
 * it serves the simulated players and the frame clock advances the mix. Once a test installs its
 * own music player and output, a frame steps that player and pumps the output, which pulls samples
 * from the mixer itself. The selection and the output are static state, so the takeover test
 * resets the engine loop and attaches the host again before it checks the defaults.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioDeviceTests : EngineTestBase
{
    /// <summary>
    /// Sums the time it is given instead of playing, so a test can compare the total with the
    /// frames it ran.
    /// </summary>
    sealed class CountingMusic : IMusicPlayer
    {
        public float stepped;
        public int Load(string path) => 1;
        public void Play(int clipId, Action? onCompleted = null) { }
        public void Pause(int clipId) { }
        public bool IsPlaying(int clipId) => false;
        public void SeekTo(int clipId, int positionMs) { }
        public int GetPosition(int clipId) => 0;
        public int GetDuration(int clipId) => 0;
        public void SetVolume(int clipId, float volume) { }
        public void SetLooping(int clipId, bool looping) { }
        public void Release(int clipId) { }
        public void Step(float unscaledDeltaTime) => stepped += unscaledDeltaTime;
    }

    sealed class CountingOutput : IAudioOutput
    {
        public int pumps;
        public void Pump()
        {
            pumps++;
            // 64 floats are 32 stereo frames, so four pumps must add 4 * 32 = 128 to mixedFrames.
            AudioSystem.Render(new float[64]);
        }
    }

    [Fact]
    public void Without_a_device_the_simulated_players_serve()
    {
        Assert.False(AudioDevice.isNative);
        Assert.IsType<SimulatedMusicPlayer>(AudioDevice.musicPlayer);
        Assert.IsType<SimulatedSoundPlayer>(AudioDevice.soundPlayer);
    }

    [Fact]
    public void A_device_takes_over_the_players_and_the_mix_and_a_reset_gives_them_back()
    {
        var music = new CountingMusic();
        var output = new CountingOutput();
        AudioDevice.Use(music, new SimulatedSoundPlayer());
        AudioSystem.output = output;

        host.Step(4);

        Assert.True(AudioDevice.isNative);
        Assert.Same(music, AudioDevice.musicPlayer);
        Assert.Equal(4f / 60f, music.stepped, 4);
        // With a device the mix advances only as the device pulls it, not by the frame clock.
        Assert.Equal(4, output.pumps);
        Assert.Equal(4 * 32, AudioSystem.mixedFrames);

        EngineLoop.Reset();
        host.Attach();
        Assert.False(AudioDevice.isNative);
        Assert.Null(AudioSystem.output);
        _ = AudioDevice.musicPlayer; // first use after the reset puts the audio step back into the frame
        host.Step(1);
        // The count starts from zero again after the reset, and one frame of 1/60 s at 48000 Hz
        // mixes 800 frames.
        Assert.Equal(800, AudioSystem.mixedFrames);
    }

    [Fact]
    public void The_music_player_steps_even_at_time_scale_zero()
    {
        int id = ((SimulatedMusicPlayer)AudioDevice.musicPlayer).LoadSilent("song", 5000);
        AudioDevice.musicPlayer.Play(id);
        // The player is stepped with unscaled time, so 60 frames must still move it by about 1000
        // ms.
        Time.timeScale = 0f;

        host.Step(60);

        Assert.InRange(AudioDevice.musicPlayer.GetPosition(id), 999, 1000);
    }

    [Fact]
    public void The_simulated_sound_player_keeps_buffers_and_counts_plays()
    {
        var player = (SimulatedSoundPlayer)AudioDevice.soundPlayer;
        var clip = AudioClip.Create("tap", 100, 1, 48000);
        var heard = new List<(int, float)>();
        player.played += (id, v) => heard.Add((id, v));

        int tap = player.Load(clip);
        Assert.True(player.Play(tap, 0.6f * 0.000001f));
        // The tiny volume above must pass through unchanged, while 2 is clamped to 1 before the
        // event and lastVolume report it.
        Assert.True(player.Play(tap, 2f));

        Assert.Equal(new[] { (tap, 0.6f * 0.000001f), (tap, 1f) }, heard);
        Assert.Equal((2, tap, 1f), (player.playCount, player.lastSoundId, player.lastVolume));

        player.Unload(tap);
        Assert.False(player.Play(tap, 1f));
        Assert.Contains(Errors, e => e.Contains($"no sound is loaded with id {tap}"));
    }

    [Fact]
    public void A_clip_without_samples_cannot_go_into_a_sound_buffer()
    {
        var files = new AudioTestFiles();
        try
        {
            var path = files.Wav("t.wav", new[] { AudioTestFiles.Constant(0f, 10) }, 8000, 16);
            var clip = AudioClip.LoadFromFile(path)!;
            // Unloading drops the samples but keeps the clip object, so Load has a clip to refuse:
            // it logs and returns -1.
            clip.UnloadAudioData();

            Assert.Equal(-1, AudioDevice.soundPlayer.Load(clip));
            Assert.Contains(Errors, e => e.Contains("no samples loaded"));
        }
        finally
        {
            files.Dispose();
        }
    }
}
