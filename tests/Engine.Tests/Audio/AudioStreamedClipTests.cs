/*
 * Tests clips that are decoded on a worker and handed over on the main thread. LoadStreamed
 * returns a clip in the Loading state at once; the worker decodes the file, and a later engine
 * frame lands the result, turning the clip to Loaded or Failed. Tests therefore wait for the
 * worker and then step the host, in that order. AudioClipLoads is static and shared, with a switch
 * that holds decodes back, so clean-up must leave it idle. The last tests cover excerpts, whose
 * times and frames count in the whole file.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioStreamedClipTests : EngineTestBase
{
    readonly AudioTestFiles m_files = new();

    /// <summary>
    /// Order matters: a held decode could not finish, so the hold is lifted first, and the files
    /// are deleted only once no worker should be reading them.
    /// </summary>
    public override void Dispose()
    {
        AudioClipLoads.held = false;
        AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10));
        m_files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Waiting alone doesn't change a clip's state; the step afterwards is what hands the finished
    /// decode over. The timeout turns a stuck worker into a failed test instead of a hang.
    /// </summary>
    void LandLoads()
    {
        Assert.True(AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10)), "the decode did not finish");
        host.Step();
    }

    [Fact]
    public void A_streamed_ogg_reports_done_on_the_main_thread_and_then_plays()
    {
        // 16 * 187.5 = 3000 Hz lies on bin 16 of the 128-bin spectrum read at the end.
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
        // The encoded file may come out slightly shorter than the two seconds written.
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

    /// <summary>Asks for its clip in the frame's update, as a scene's start-up does.</summary>
    sealed class Asker : Behaviour
    {
        public string path = "";
        public AudioClip? clip;
        /// <summary>
        /// The null check makes this ask once, in the first frame, and keep the same clip
        /// afterwards.
        /// </summary>
        protected override void Update() => clip ??= AudioClip.LoadStreamed(path);
    }

    [Fact]
    public void A_decode_asked_for_in_a_frame_starts_only_after_that_frame()
    {
        var path = m_files.Wav("tone.wav", new[] { AudioTestFiles.Constant(0.5f, 4800) }, 48000, 16);
        var asker = new GameObject("asker").AddComponent<Asker>()!;
        asker.path = path;

        host.Step();
        Assert.NotNull(asker.clip);
        // The request from Update is still queued when its frame ends; the next step starts it,
        // which empties the queue but doesn't yet mean the clip is ready.
        Assert.Equal(1, AudioClipLoads.waiting);
        host.Step();
        Assert.Equal(0, AudioClipLoads.waiting);
        LandLoads();
        Assert.True(asker.clip!.isReadyToPlay);
    }

    /// <summary>
    /// A ramp (each sample its own index / 48000): what is heard says where in the clip the source is. Played before
    /// its decode lands, the source waits at the start, neither heard nor moving, and then plays exactly as a source
    /// played after the decode.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_played_before_or_after_its_decode_is_heard_from_its_start_in_step_with_its_time(bool beforeDecode)
    {
        var ramp = new float[48000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 48000f;
        // 32-bit samples keep neighbouring ramp values apart; in 16 bits a step of 1/48000 would
        // be finer than the format can hold.
        var path = m_files.Wav("ramp.wav", new[] { ramp }, 48000, 32, format: 3);
        var source = new GameObject("player").AddComponent<AudioSource>()!;
        var output = new float[256];

        // Holding the decode guarantees that it can't land within the five frames below, however
        // fast the worker is.
        AudioClipLoads.held = beforeDecode;
        var clip = AudioClip.LoadStreamed(path);
        source.clip = clip;
        if (beforeDecode)
        {
            source.Play();
            host.Step(5);
            Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
            Assert.True(source.isPlaying, "a source playing a clip that is still loading stopped");
            Assert.Equal(0, source.timeSamples);
            AudioListener.GetOutputData(output, 0);
            Assert.All(output, v => Assert.Equal(0f, v));
            AudioClipLoads.held = false;
            // Only waits and doesn't step, so the shared step below both lands the decode and
            // mixes the first 800 samples. LandLoads would use up a frame and break the comparison
            // with the other case.
            Assert.True(AudioClipLoads.WaitIdle(TimeSpan.FromSeconds(10)), "the decode did not finish");
        }
        else
        {
            LandLoads();
            source.Play();
        }

        host.Step();
        Assert.True(clip.isReadyToPlay);
        Assert.True(source.isPlaying);
        int played = source.timeSamples;
        Assert.InRange(played, 799, 801);
        AudioListener.GetOutputData(output, 0);
        // The last frame mixed is the sample just before the source's position.
        Assert.Equal((played - 1) / 48000f, output[^1], 4);
        // With played at 800 the 256 samples run from 544 to 799, so the first one is index played
        // - 256.
        Assert.Equal((played - 256) / 48000f, output[0], 4);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    public void A_streamed_load_of_a_missing_or_broken_file_fails_with_an_error(string kind)
    {
        // The broken file starts with the marker of an Ogg stream, so it fails in decoding and not
        // merely by an unknown type.
        var path = kind == "missing" ? m_files.PathOf("none.ogg") : m_files.Bytes("bad.ogg", "OggS but nothing after it"u8.ToArray());

        var clip = AudioClip.LoadStreamed(path);
        LandLoads();

        // A failure is handed over like a success: the caller already has the clip and learns of
        // it from the state and loadError, not from an exception.
        Assert.Equal(AudioDataLoadState.Failed, clip.loadState);
        Assert.NotNull(clip.loadError);
        Assert.Contains(Errors, e => e.Contains("couldn't be loaded"));
    }

    [Fact]
    public void A_clip_unloaded_while_it_streams_stays_unloaded_and_can_stream_again()
    {
        var path = m_files.Ogg("song.ogg", new[] { AudioTestFiles.Sine(440f, 0.5f, 48000) }, 48000);
        var clip = AudioClip.LoadStreamed(path);

        // The decode may already be running; its result must be thrown away when it lands, or the
        // clip would come back to life.
        clip.UnloadAudioData();
        LandLoads();
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(0, clip.samples);

        // True means only that a new load was started, as the Loading state below shows.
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
        // Three audible and three silent frames make 6 * 800 = 4800: the position runs on without
        // samples.
        Assert.InRange(source.timeSamples, 4799, 4801);
    }

    /// <summary>
    /// Cases for a four-second file. From 3.5 s only half a second is left of the two asked for,
    /// and a start at 4 s or 9 s falls back to 0.
    /// </summary>
    public static IEnumerable<object[]> Excerpts() => new[]
    {
        // file kind, from, seconds: expected first second and length in seconds (-1: to the file's end)
        new object[] { "ogg", 1.5f, 1f, 1.5f, 1f },
        new object[] { "wav", 1.5f, 1f, 1.5f, 1f },
        // Running past the file's end: shorter.
        new object[] { "ogg", 3.5f, 2f, 3.5f, -1f },
        // Starting at or past the end: from the file's start.
        new object[] { "ogg", 9f, 1f, 0f, 1f },
        new object[] { "wav", 4f, 1f, 0f, 1f },
        // No length: to the end.
        new object[] { "ogg", 2.5f, 0f, 2.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Excerpts))]
    public void A_streamed_excerpt_holds_only_its_part_of_the_file_with_the_same_samples(string _kind, float _from, float _seconds, float _first, float _length)
    {
        const int rate = 24000;
        // Four seconds, the left channel's pitch rising each second, so a wrong place in the file shows.
        var left = new float[4 * rate];
        var right = new float[4 * rate];
        for (int i = 0; i < left.Length; i++)
        {
            // i / rate is an integer division that gives the second, 0 to 3, so the pitch goes
            // 300, 500, 700, 900 Hz.
            left[i] = 0.4f * MathF.Sin(2f * MathF.PI * (300 + 200 * (i / rate)) * i / rate);
            right[i] = 0.3f * MathF.Sin(2f * MathF.PI * 450f * i / rate);
        }
        var path = _kind == "ogg" ? m_files.Ogg("four.ogg", new[] { left, right }, rate) : m_files.Wav("four.wav", new[] { left, right }, rate, 16);
        // The reference is decoded from the same file, so encoding losses are alike on both sides
        // and only a wrong place makes a difference.
        var whole = AudioClip.LoadFromFile(path)!;

        var excerpt = AudioClip.LoadStreamed(path, _from, _seconds);
        LandLoads();

        Assert.True(excerpt.isReadyToPlay);
        // firstFrame counts in the file's frames: 1.5 s * 24000 = 36000.
        Assert.Equal((int)(_first * rate), excerpt.firstFrame);
        Assert.Equal(_first, excerpt.startTime, 3);
        // (An encoded file may end a little short of the samples it was made from.)
        float length = _length > 0f ? _length : whole.length - _first;
        Assert.Equal(length, excerpt.length, 3);
        Assert.Equal(_first + length, excerpt.endTime, 3);
        var mine = new float[excerpt.samples * 2];
        var theirs = new float[mine.Length];
        Assert.True(excerpt.GetData(mine, 0));
        // The same moment has two offsets: 0 in the excerpt and firstFrame in the whole clip. Both
        // arrays hold two interleaved channels.
        Assert.True(whole.GetData(theirs, excerpt.firstFrame));
        double worst = 0;
        for (int i = 0; i < mine.Length; i++) worst = Math.Max(worst, Math.Abs(mine[i] - theirs[i]));
        Assert.True(worst < 1e-3, $"the excerpt's samples differ from the file's by up to {worst}");
    }

    [Fact]
    public void A_source_playing_an_excerpt_counts_in_the_file_s_time_and_keeps_inside_the_excerpt()
    {
        const int rate = 48000;
        var path = m_files.Wav("long.wav", new[] { AudioTestFiles.Constant(0.25f, 4 * rate) }, rate, 16);
        // The excerpt covers 1.5 s to 3.5 s of the file.
        var clip = AudioClip.LoadStreamed(path, 1.5f, 2f);
        LandLoads();
        var source = new GameObject("player").AddComponent<AudioSource>()!;
        source.clip = clip;

        source.time = 2f;
        Assert.Equal(2f, source.time, 3);
        // File time 2 s is frame 96000 of the file, though only 0.5 s into the excerpt's own
        // samples.
        Assert.Equal(2 * rate, source.timeSamples);
        source.Play();
        // Set again after Play, so that seeking is also checked on a running source; 30 frames
        // later it must read about 2.5 s.
        source.time = 2f;
        host.Step(30);
        Assert.InRange(source.time, 2.49f, 2.51f);

        // Before the excerpt's start: its first frame; a sample count in the file's frames likewise.
        source.time = 0.2f;
        Assert.Equal(1.5f, source.time, 3);
        // 144000 frames are 3 s of the file, inside the excerpt, so the value is kept as it is.
        source.timeSamples = 3 * rate;
        Assert.Equal(3f, source.time, 3);
    }
}
