/*
 * Tests audio sources from the play call to the mixed output. Helpers build clips of one constant
 * level and sources that play them; the host then steps frames, each mixing 800 output frames at
 * 48000 Hz, and the tests read the source's position and the listener's latest output. Because the
 * clips are constant, the average of the output is the sum of the heard levels times their gains,
 * so volume, pan, groups, voice limits and clipping can be checked as plain numbers. The
 * listener's volume and pause are static and act on the whole mix.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTestBase
{
    /// <summary>
    /// samples counts frames per channel, so the data needs samples * channels values. A constant
    /// level has no phase, which makes the output independent of pitch and position.
    /// </summary>
    static AudioClip Level(float value, float seconds, int rate = 48000, int channels = 1)
    {
        var clip = AudioClip.Create($"level {value}", (int)(seconds * rate), channels, rate);
        clip.SetData(AudioTestFiles.Constant(value, clip.samples * channels), 0);
        return clip;
    }

    /// <summary>
    /// Pass play: false when a setting such as pitch, loop or priority must be in place before the
    /// voice starts.
    /// </summary>
    static AudioSource Source(AudioClip? clip, bool play = true, string name = "source")
    {
        var s = new GameObject(name).AddComponent<AudioSource>()!;
        s.clip = clip;
        if (play) s.Play();
        return s;
    }

    /// <summary>
    /// Averages the last 256 frames of each channel. That is less than the 800 of one engine frame,
    /// so a change shows in full after a single step.
    /// </summary>
    static (float left, float right) Output()
    {
        var l = new float[256];
        var r = new float[256];
        AudioListener.GetOutputData(l, 0);
        AudioListener.GetOutputData(r, 1);
        return (l.Average(), r.Average());
    }

    [Theory]
    [InlineData(48000, 1f, 24000)]
    [InlineData(48000, 2f, 48000)]
    [InlineData(48000, 0.5f, 12000)]
    [InlineData(24000, 1f, 12000)]
    [InlineData(44100, 1f, 22050)]
    public void Playback_advances_with_the_frame_clock_at_the_pitch_and_clip_rate(int rate, float pitch, int expected)
    {
        // Expected position is 0.5 s * clip rate * pitch: 24000 at pitch 1, 48000 at pitch 2, and
        // 22050 for a 44100 Hz clip. The two-second clip is long enough that none of these cases
        // reaches its end.
        var s = Source(Level(0.1f, 2f, rate), play: false);
        s.pitch = pitch;
        s.Play();

        host.Step(30); // half a second of output

        Assert.True(s.isPlaying);
        Assert.InRange(s.timeSamples, expected - 1, expected + 1);
        // time counts in seconds of the clip, not of the output, so at pitch 2 it reads 1 s after
        // half a second.
        Assert.Equal(expected / (float)rate, s.time, 3);
    }

    [Fact]
    public void A_clip_without_loop_ends_and_a_looping_one_wraps()
    {
        var once = Source(Level(0.1f, 0.25f));
        var looped = Source(Level(0.1f, 0.25f), play: false);
        looped.loop = true;
        looped.Play();

        host.Step(20); // 16000 frames of a 12000-frame clip

        // The finished source rewinds to 0, while the looping one carries the overshoot into the
        // next round: 16000 - 12000 = 4000.
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.timeSamples);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.timeSamples, 3999, 4001);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        var s = Source(Level(0.1f, 2f));
        host.Step(6);
        s.Pause();
        int held = s.timeSamples;

        host.Step(30);

        Assert.False(s.isPlaying);
        Assert.Equal(held, s.timeSamples);
        Assert.Equal(0f, Output().left);
        s.UnPause();
        host.Step(6);
        Assert.True(s.isPlaying);
        // Six frames of 800 are 4800, so the 30 paused frames must have added nothing.
        Assert.InRange(s.timeSamples, held + 4799, held + 4801);
    }

    [Fact]
    public void Stop_rewinds_play_restarts_and_a_position_set_while_stopped_is_where_play_starts()
    {
        var s = Source(Level(0.1f, 2f));
        host.Step(30);
        // Play on a source that is already playing starts it over instead of being ignored.
        s.Play();
        Assert.Equal(0, s.timeSamples);

        host.Step(3);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);

        // 1.5 s is sample 72000, and Play must start there; three frames then add 2400.
        s.time = 1.5f;
        s.Play();
        host.Step(3);
        Assert.InRange(s.timeSamples, 72000 + 2399, 72000 + 2401);
    }

    [Fact]
    public void Setting_the_position_clamps_it_to_the_clip()
    {
        var s = Source(Level(0.1f, 1f), play: false);
        s.timeSamples = 1_000_000;
        // The last valid position of a 48000-sample clip is 47999; the length itself is already
        // out of range.
        Assert.Equal(47999, s.timeSamples);
        s.time = -3f;
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void A_delayed_play_waits_its_delay_in_output_samples()
    {
        var s = Source(Level(0.5f, 2f), play: false);
        s.PlayDelayed(0.5f);

        // The delay is 24000 output frames, or 30 engine frames. After 29 the source already
        // counts as playing but is silent at 0; after 31 it has played 24800 - 24000 = 800.
        host.Step(29);
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
        Assert.Equal(0f, Output().left);

        host.Step(2);
        Assert.InRange(s.timeSamples, 800, 801);
    }

    /// <summary>
    /// Each row holds a label, a setup run before Play, and the expected left and right levels of a
    /// 0.5 source. Pan lowers only the far side, so half right gives 0.25 and 0.5; group volumes
    /// multiply up the chain, 0.5 * 0.5 * 0.5 = 0.125.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, float, float> Routing => new()
    {
        { "plain", _ => { }, 0.5f, 0.5f },
        { "volume", s => s.volume = 0.5f, 0.25f, 0.25f },
        { "pan left", s => s.panStereo = -1f, 0.5f, 0f },
        { "pan half right", s => s.panStereo = 0.5f, 0.25f, 0.5f },
        { "mute", s => s.mute = true, 0f, 0f },
        { "group chain", s => { var m = new AudioMixer("m"); m.master.volume = 0.5f; s.outputAudioMixerGroup = m.CreateGroup("fx"); s.outputAudioMixerGroup.volume = 0.5f; }, 0.125f, 0.125f },
        { "muted group", s => { var m = new AudioMixer("m"); s.outputAudioMixerGroup = m.CreateGroup("fx"); m.master.mute = true; }, 0f, 0f },
        { "listener volume", _ => AudioListener.volume = 0.5f, 0.25f, 0.25f },
        { "listener pause", _ => AudioListener.pause = true, 0f, 0f },
        { "listener pause ignored", s => { AudioListener.pause = true; s.ignoreListenerPause = true; }, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void The_mix_applies_volume_pan_mute_groups_and_the_listener(string what, Action<AudioSource> setup, float left, float right)
    {
        var s = Source(Level(0.5f, 2f), play: false);
        setup(s);
        s.Play();

        host.Step(3);

        var (l, r) = Output();
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
        // Silenced sources still move on; only the listener's pause holds them.
        bool held = AudioListener.pause && !s.ignoreListenerPause;
        Assert.Equal(held ? 0 : 2400, s.timeSamples, 1f);
        // The label only makes the case readable in the test list; the discard marks it as not
        // needed here.
        _ = what;
    }

    [Fact]
    public void One_shots_layer_over_the_playing_clip_and_stop_with_the_source()
    {
        var s = Source(Level(0.25f, 2f));
        s.loop = true;
        host.Step(2);
        s.PlayOneShot(Level(0.5f, 0.1f), 0.5f);
        s.PlayOneShot(Level(0.5f, 1f));

        host.Step(2);
        // The loop gives 0.25, the first one-shot 0.5 * 0.5 = 0.25 and the second its full 0.5, so
        // the sum just reaches 1 without clipping.
        Assert.Equal(0.25f + 0.25f + 0.5f, Output().left, 4);
        int mainBefore = s.timeSamples;

        host.Step(6); // the 0.1 s one-shot is over
        // 0.1 s is six frames, and eight have run since... the first one-shot is gone, leaving
        // 0.25 + 0.5.
        Assert.Equal(0.75f, Output().left, 4);
        Assert.True(s.isPlaying);
        Assert.True(s.timeSamples > mainBefore);

        s.Stop();
        host.Step(2);
        Assert.Equal(0f, Output().left);
        Assert.Equal(0, AudioSystem.oneShotCount);
    }

    [Fact]
    public void A_one_shot_plays_on_a_source_that_plays_nothing_else()
    {
        var s = Source(null, play: false);
        s.PlayOneShot(Level(0.5f, 1f));
        host.Step(2);

        Assert.Equal(0.5f, Output().left, 4);
        // isPlaying speaks for the source's own clip only, so a running one-shot doesn't set it.
        Assert.False(s.isPlaying);
        s.PlayOneShot(null);
        Assert.Contains(Errors, e => e.Contains("null clip"));
    }

    [Fact]
    public void Beyond_the_voice_limit_the_least_important_voices_go_unheard_but_advance()
    {
        var silent = Level(0f, 2f);
        var fillers = new List<AudioSource>();
        // Fills every real voice with silent clips, which still take their voice. A lower number
        // is more important, so the loud source at 200 loses to the fillers at 10.
        for (int i = 0; i < AudioSettings.maxRealVoices; i++)
        {
            var f = Source(silent, play: false, name: "filler" + i);
            f.priority = 10;
            f.Play();
            fillers.Add(f);
        }
        var loud = Source(Level(0.5f, 2f), play: false);
        loud.priority = 200;
        loud.Play();

        host.Step(3);
        Assert.Equal(0f, Output().left);
        Assert.InRange(loud.timeSamples, 2399, 2401);

        // Priority is weighed again while playing: the source becomes heard without a new Play, at
        // the position it kept.
        loud.priority = 0;
        host.Step(3);
        Assert.Equal(0.5f, Output().left, 4);
    }

    [Fact]
    public void Disabling_stops_and_enabling_plays_again_when_play_on_awake()
    {
        var s = Source(Level(0.5f, 2f));
        host.Step(10);

        s.enabled = false;
        Assert.False(s.isPlaying);
        s.Play();
        Assert.False(s.isPlaying);
        Assert.Contains(log, l => l.text.Contains("disabled audio source"));

        // This source keeps its default playOnAwake, so enabling starts it from the beginning and
        // not from where it was cut off.
        s.enabled = true;
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.timeSamples);

        var quiet = new GameObject("quiet").AddComponent<AudioSource>()!;
        quiet.playOnAwake = false;
        quiet.clip = s.clip;
        quiet.enabled = false;
        quiet.enabled = true;
        Assert.False(quiet.isPlaying);
    }

    [Fact]
    public void A_clone_of_a_playing_source_is_its_own_voice()
    {
        var s = Source(Level(0.25f, 2f));
        // Without this the clone could start by itself when it is enabled, and the test could not
        // tell a copied voice from a new one.
        s.playOnAwake = false;
        host.Step(10);

        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.timeSamples);
        Assert.Same(s.clip, copy.clip);
        copy.Play();
        host.Step(2);
        Assert.Equal(0.5f, Output().left, 4);
        Assert.Equal(2, AudioSystem.sourceCount);
    }

    [Fact]
    public void The_mix_is_clipped_to_full_scale()
    {
        for (int i = 0; i < 4; i++) Source(Level(0.5f, 1f), name: "s" + i);
        host.Step(2);
        // Four levels of 0.5 add up to 2, which must be cut to 1.
        Assert.Equal(1f, Output().left, 5);
    }

    [Fact]
    public void Destroying_a_source_takes_it_and_its_one_shots_out_of_the_mix()
    {
        var s = Source(Level(0.25f, 2f));
        s.PlayOneShot(Level(0.25f, 2f));
        host.Step(2);
        EngineObject.Destroy(s.gameObject);
        // The extra frames let the destruction take effect and replace the old samples in the
        // listener's output.
        host.Step(3);

        Assert.Equal(0f, Output().left);
        Assert.Equal(0, AudioSystem.sourceCount);
        Assert.Equal(0, AudioSystem.oneShotCount);
    }

    [Fact]
    public void Mixing_and_reading_the_spectrum_allocate_nothing()
    {
        // Pitches run from 0.5 to 2.0 over 44100 Hz stereo clips, so the mixer has to convert
        // rates while it is measured.
        for (int i = 0; i < 6; i++)
        {
            var s = Source(Level(0.1f, 0.3f, 44100, 2), play: false, name: "s" + i);
            s.loop = true;
            s.pitch = 0.5f + i * 0.3f;
            s.Play();
            s.PlayOneShot(Level(0.1f, 0.05f));
        }
        var bins = new float[128];
        var buffer = new float[800 * 2];
        // Warm up well past the runtime's tiering thresholds, so that only our own code is measured.
        for (int i = 0; i < 300; i++)
        {
            AudioSystem.Render(buffer);
            AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
        }

        // The counter belongs to this thread, so Render is called directly here and other threads'
        // allocations don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            AudioSystem.Render(buffer);
            AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
