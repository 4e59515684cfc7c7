using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioStreamedClipTests : EngineTestBase
{
    readonly AudioTestFiles m_files = new();

    public override void Dispose()
    {
        AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10));
        m_files.Dispose();
        base.Dispose();
    }

    void LandLoads()
    {
        Assert.True(AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10)), "the decode did not finish");
        host.Step();
    }

    [Fact]
    public void A_streamed_ogg_reports_done_on_the_main_thread_and_then_plays()
    {
        var path = m_files.Ogg("song.ogg", new[] { AudioTestFiles.Sine(16 * 187.5f, 2f, 48000) }, 48000);

        var clip = AudioClip.LoadStreamed(path);

        // Nothing changes before the frame that lands the decode, however long the worker takes.
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        Assert.False(clip.isReadyToPlay);
        Assert.Equal(0, clip.samples);
        AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10));
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);

        host.Step();
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(("song", 48000, 1), (clip.name, clip.frequency, clip.channels));
        Assert.InRange(clip.length, 1.95f, 2f);

        var source = new GameObject("player").AddComponent<AudioSource>()!;
        source.clip = clip;
        source.Play();
        host.Step(30);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.49f, 0.51f);
        var bins = new float[128];
        AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
        Assert.True(bins[16] > 0.2f, $"bin 16 reads {bins[16]}");
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    public void A_streamed_load_of_a_missing_or_broken_file_fails_with_an_error(string kind)
    {
        var path = kind == "missing" ? m_files.PathOf("none.ogg") : m_files.Bytes("bad.ogg", "OggS but nothing after it"u8.ToArray());

        var clip = AudioClip.LoadStreamed(path);
        LandLoads();

        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.NotNull(clip.loadError);
        Assert.Contains(Errors, e => e.Contains("couldn't be loaded"));
    }

    [Fact]
    public void A_clip_unloaded_while_it_streams_stays_unloaded_and_can_stream_again()
    {
        var path = m_files.Ogg("song.ogg", new[] { AudioTestFiles.Sine(440f, 0.5f, 48000) }, 48000);
        var clip = AudioClip.LoadStreamed(path);

        clip.UnloadAudioData();
        LandLoads();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(0, clip.samples);

        Assert.True(clip.LoadAudioData());
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        LandLoads();
        Assert.True(clip.isReadyToPlay);
    }

    [Fact]
    public void A_playing_source_goes_silent_when_its_clip_is_unloaded_and_keeps_time()
    {
        var path = m_files.Wav("tone.wav", new[] { AudioTestFiles.Constant(0.5f, 48000) }, 48000, 16);
        var clip = AudioClip.LoadFromFile(path)!;
        var source = new GameObject("player").AddComponent<AudioSource>()!;
        source.clip = clip;
        source.Play();
        host.Step(3);

        clip.UnloadAudioData();
        host.Step(3);

        var output = new float[256];
        AudioListener.GetOutputData(output, 0);
        Assert.All(output, v => Assert.Equal(0f, v));
        Assert.True(source.isPlaying);
        Assert.InRange(source.timeSamples, 4799, 4801);
    }
}
