/*
 * Tests the listener's spectrum and output queries on tones whose place in the spectrum is known.
 * A looping sine is played, the host steps enough frames to fill the analysed stretch of output,
 * and the query fills an array whose length sets the number of bins over 0..24 kHz. The tests then
 * look for the strongest bin and its height. Queries read what was mixed last, so a change such as
 * a pause shows only after further frames.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioSpectrumTests : EngineTestBase
{
    // 128 bins over 0..24 kHz: 187.5 Hz each.
    const float BinHz = AudioSettings.outputSampleRate / 2f / 128f;

    /// <summary>
    /// The clip lasts one second, so a frequency in whole hertz fits whole cycles and the loop
    /// joins without a click that would spread over the bins.
    /// </summary>
    static AudioSource PlaySine(float hz, float amplitude, float pan = 0f)
    {
        var clip = AudioClip.Create("sine", 48000, 1, 48000);
        clip.SetData(AudioTestFiles.Sine(hz, 1f, 48000, amplitude), 0);
        var s = new GameObject("sine").AddComponent<AudioSource>()!;
        s.clip = clip;
        s.loop = true;
        s.panStereo = pan;
        s.Play();
        return s;
    }

    /// <summary>
    /// On a tie the lowest index wins, so an all-zero spectrum gives 0; the array must not be
    /// empty.
    /// </summary>
    static int Peak(float[] bins)
    {
        int best = 0;
        for (int i = 1; i < bins.Length; i++) if (bins[i] > bins[best]) best = i;
        return best;
    }

    [Theory]
    [InlineData(16 * BinHz, 16)]
    [InlineData(8 * BinHz, 8)]
    [InlineData(50 * BinHz, 50)]
    [InlineData(1000f, 5)] // 5.33 bins: the nearest bin wins
    [InlineData(440f, 2)]
    public void A_sine_peaks_in_its_bin_of_the_hamming_spectrum(float hz, int bin)
    {
        PlaySine(hz, 0.5f);
        host.Step(10);
        var bins = new float[128];

        AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);

        Assert.Equal(bin, Peak(bins));
        // Far from the tone, the window keeps leakage small.
        Assert.True(bins[(bin + 40) % 128] < bins[bin] * 0.01f);
    }

    [Fact]
    public void A_sine_centred_on_a_bin_reads_its_amplitude_with_every_window()
    {
        // 256 bins are half as wide, 93.75 Hz, so this 6000 Hz tone lies on bin 64 instead of 32.
        PlaySine(32 * BinHz, 0.5f);
        host.Step(10);
        var bins = new float[256];
        foreach (var window in Enum.GetValues<FFTWindow>())
        {
            AudioListener.GetSpectrumData(bins, 0, window);
            Assert.Equal(64, Peak(bins));
            // The result must be scaled by the window's own gain, or the 0.5 amplitude would read
            // differently from window to window.
            Assert.InRange(bins[64], 0.45f, 0.55f);
        }
    }

    [Fact]
    public void The_spectrum_is_of_the_mixed_output_and_of_the_asked_channel()
    {
        PlaySine(16 * BinHz, 0.5f, pan: -1f); // left only
        PlaySine(40 * BinHz, 0.5f, pan: 1f); // right only
        host.Step(10);
        var left = new float[128];
        var right = new float[128];

        AudioListener.GetSpectrumData(left, 0, FFTWindow.Hamming);
        AudioListener.GetSpectrumData(right, 1, FFTWindow.Hamming);

        Assert.Equal(16, Peak(left));
        Assert.Equal(40, Peak(right));
        // Each tone is panned fully to one side, so finding it in the other channel would mean the
        // channels were blended.
        Assert.True(left[40] < 1e-3f && right[16] < 1e-3f);
    }

    [Fact]
    public void Silence_and_the_listener_pause_give_an_empty_spectrum()
    {
        var bins = new float[128];
        host.Step(5);
        AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
        Assert.All(bins, v => Assert.Equal(0f, v));

        PlaySine(3000f, 0.5f);
        host.Step(5);
        AudioListener.pause = true;
        host.Step(20); // more than the 256 samples the query reads
        AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
        Assert.All(bins, v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(100, 0)]
    [InlineData(32, 0)]
    [InlineData(16384, 0)]
    [InlineData(128, 2)]
    [InlineData(128, -1)]
    public void A_bad_query_logs_an_error_and_leaves_the_array(int size, int channel)
    {
        var bins = new float[size];
        // The fill value shows whether a refused query wrote anything. Refused are a length that
        // is no power of two (100), one too short (32), one too long (16384), and channels other
        // than 0 and 1.
        Array.Fill(bins, 7f);

        AudioListener.GetSpectrumData(bins, channel, FFTWindow.Hamming);

        Assert.All(bins, v => Assert.Equal(7f, v));
        Assert.Single(Errors);
    }

    [Fact]
    public void Output_data_holds_the_latest_mixed_samples_in_order()
    {
        var clip = AudioClip.Create("ramp", 48000, 1, 48000);
        var ramp = new float[48000];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / 48000f;
        clip.SetData(ramp, 0);
        var s = new GameObject("ramp").AddComponent<AudioSource>()!;
        s.clip = clip;
        s.Play();
        host.Step(3); // 2400 frames mixed: the last is sample 2399

        var output = new float[1000];
        AudioListener.GetOutputData(output, 1);

        // The 1000 latest of 2400 samples begin at index 2400 - 1000 = 1400, oldest first.
        Assert.Equal(1400 / 48000f, output[0], 5);
        Assert.Equal(2399 / 48000f, output[^1], 5);
    }
}
