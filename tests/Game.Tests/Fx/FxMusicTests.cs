/*
 * Checks the visual pulses that follow music, both by known tempo and by spectrum level. Tempo
 * tests give a pulse a playing source through SetBPM and read its colour or scale at chosen
 * playback positions. Level tests write into an AudioSpectrum by hand, or let it sample a real
 * tone, and watch which beats come out. Playing and BeatCounter are the shared helpers.
 */
using Engine;
using Game.Music;
using Image = Engine.UI.Image;

namespace Game.Tests.Fx;

public sealed class FxMusicTests : GameTestBase
{
    /// <summary>
    /// The clip holds 20 s at 48000 samples a second, longer than any stretch played here, so the
    /// playback position does not wrap in the middle of a test.
    /// </summary>
    AudioSource Playing(float volume = 1f)
    {
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("loop", 48000 * 20, 1, 48000);
        source.loop = true;
        source.volume = volume;
        source.Play();
        return source;
    }

    /// <summary>
    /// Counts beats without changing them: the base OnBeat still runs, so the syncer's own handling
    /// of a beat is kept.
    /// </summary>
    sealed class BeatCounter : AudioSyncer
    {
        public int beats;

        public override void OnBeat()
        {
            base.OnBeat();
            beats++;
        }
    }

    [Fact]
    public void A_colour_pulse_starts_a_new_beat_on_every_beat_of_a_known_tempo()
    {
        var source = Playing();
        var pulse = new GameObject("Bar").AddComponent<AudioSyncColor>();
        pulse.m_img = pulse.gameObject.AddComponent<Image>();
        pulse.beatColors = new[] { Color.red };
        pulse.animationBeat = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        pulse.SetBPM(120, 0f, source);
        int beats = 0;
        float last = 0f;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            float alpha = pulse.m_img.color.a;
            // With a rising linear curve the alpha climbs during a beat and falls only when the
            // next one starts, so each drop counts as one beat.
            if (alpha < last)
                beats++;
            last = alpha;
        }

        // Five seconds at 120 beats a minute: a new beat each half second after the first.
        Assert.InRange(beats, 9, 10);
        Assert.Equal(Color.red.r, pulse.m_img.color.r);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_scale_pulse_of_tempo_69_is_at_rest_on_the_beat_and_follows_the_volume(float volume, float swing)
    {
        var source = Playing(volume);
        var pulse = new GameObject("Cell").AddComponent<AudioSyncScale>();
        pulse.animationBeat = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        pulse.SetBPM(69, 0.112f, source);
        // About 0.8696 s. Two beats less the 0.112 s offset is 1.6271 s, or sample 78102; the 10
        // samples added put the position just past the beat and not just before it.
        float beat = 60f / 69f;

        // Just after a playback time t with (t + 0.112) a multiple of the beat length: the phase is about 0.
        source.timeSamples = (int)Math.Round((2f * beat - 0.112f) * 48000f) + 10;
        // Called by hand, with no frame in between, so the pulse reads exactly the position set
        // above.
        pulse.OnUpdate();
        Assert.Equal(1f, pulse.scale, 3);
        source.timeSamples += (int)(beat * 0.5f * 48000f);
        pulse.OnUpdate();
        // Half a beat on, the scale has grown by 0.075 at full volume, to 1.075, and by nothing at
        // volume 0.
        Assert.Equal(1f + 0.075f * swing, pulse.scale, 3);
        Assert.Equal(pulse.scale, pulse.transform.localScale.x);

        // With no clip there is no position to follow, and with a tempo of 0 no beat length, so in
        // both cases the scale rests at 1.
        source.clip = null;
        pulse.OnUpdate();
        Assert.Equal(1f, pulse.transform.localScale.x);
        pulse.SetBPM(0, 0f, Playing());
        pulse.OnUpdate();
        Assert.Equal(1f, pulse.scale);
    }

    [Fact]
    public void A_level_crossing_the_bias_beats_only_once_the_time_step_has_passed()
    {
        var spectrum = new GameObject("Spectrum").AddComponent<AudioSpectrum>();
        var counter = new GameObject("Bar").AddComponent<BeatCounter>();
        counter.audioSpectrum = spectrum;
        counter.bias = 10f;
        counter.timeStep = 0.2f;
        // A raw 0.2 makes a beat against a bias of 10, so the level is scaled up before it is
        // compared.
        float[] levels = { 0f, 0.2f, 0f, 0f, 0f, 0f, 0f, 0f, 0.2f, 0.2f, 0f };
        int[] beatsAfter = new int[levels.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            // Written before the step, so that the syncer sees this level in the same frame.
            spectrum.spectrums[0] = levels[i];
            host.Step(0.05f);
            beatsAfter[i] = counter.beats;
        }

        // The first rise and fall come before 0.2 s have passed; the rise at 0.4 s beats, and its fall 0.1 s later does not.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1 }, beatsAfter);
    }

    [Fact]
    public void A_position_pulse_jumps_around_its_place_and_the_circle_test_watches_every_bin()
    {
        var spectrum = new GameObject("Spectrum").AddComponent<AudioSpectrum>();
        var bar = new GameObject("Bar");
        bar.transform.localPosition = new Vector3(1f, 2f, 0f);
        var jump = bar.AddComponent<AudioSyncPosition>();
        jump.maxWidthRandomPosition = 0.5f;
        // Called directly, so the jump is tested without a spectrum.
        jump.OnBeat();
        var moved = bar.transform.localPosition - new Vector3(1f, 2f, 0f);
        Assert.InRange(moved.x, -0.5f, 0.5f);
        // One random offset serves both axes, so the bar moves along a diagonal.
        Assert.Equal(moved.x, moved.y, 5);
        Assert.InRange(bar.transform.localScale.x, 0.6f, 1f);
        Assert.Equal(0f, jump.m_timer);

        var parent = new GameObject("Circles").transform;
        var test = new GameObject("Test").AddComponent<AudioTest>();
        test.circle = new GameObject("Circle").AddComponent<AudioSyncScale>();
        test.parent = parent;
        test.audioSpectrum = spectrum;
        host.Step();

        // AudioTest makes one copy of the circle per spectrum bin, and the last child must watch
        // the last bin, 127.
        Assert.Equal(128, parent.childCount);
        var last = parent.GetChild(127).GetComponent<AudioSyncScale>()!;
        Assert.Equal(127, last.spectrumChannel);
        Assert.Same(spectrum, last.audioSpectrum);
    }

    [Fact]
    public void The_sampler_reads_the_spectrum_of_what_plays()
    {
        var source = new GameObject("Tone").AddComponent<AudioSource>();
        var clip = AudioClip.Create("tone", 48000, 1, 48000);
        var data = new float[48000];
        // A constant signal has all its energy at frequency zero, so the lowest part of the
        // spectrum is sure to be loud.
        for (int i = 0; i < data.Length; i++)
            data[i] = 0.5f;
        clip.SetData(data, 0);
        source.clip = clip;
        source.loop = true;
        source.Play();
        var spectrum = new GameObject("Spectrum").AddComponent<AudioSpectrum>();
        // Makes the component sample by itself on each frame; the level tests above write the bins
        // by hand instead.
        spectrum.automaticRun = true;
        host.Step(5);
        host.Step();

        Assert.Equal(128, spectrum.spectrums.Length);
        Assert.True(spectrum.spectrumValue > 1f);
    }
}
