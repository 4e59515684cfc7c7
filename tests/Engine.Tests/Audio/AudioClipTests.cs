/*
 * Covers AudioClip from file to samples: WAV layouts, Ogg, lookup through Resources, broken input,
 * unloading and clips made in code. AudioTestFiles writes the input from known signals, the clip
 * is loaded from it, and GetData hands the samples back for comparison. Failed loads are judged by
 * a null result together with a line in Errors.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests : EngineTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so this object exists before the
    /// engine is reset and mustn't depend on it.
    /// </summary>
    readonly AudioTestFiles m_files = new();

    public override void Dispose()
    {
        m_files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The tolerances are a little over one step of the format: 8 bits have steps of 1/128, about
    /// 0.0078, against 0.01, and 16 bits have 1/32768 against 1/16000. 32-bit floats are stored as
    /// they are and need none.
    /// </summary>
    public static TheoryData<int, int, int, bool, float> WavLayouts => new()
    {
        // bits, format (1 PCM, 3 float), channels, extensible header, tolerance of one sample
        { 8, 1, 1, false, 1f / 100 },
        { 16, 1, 1, false, 1f / 16000 },
        { 16, 1, 2, true, 1f / 16000 },
        { 24, 1, 2, false, 1f / 8000000 },
        { 32, 1, 1, true, 1e-6f },
        { 32, 3, 2, false, 0f },
        { 64, 3, 1, false, 1e-7f },
    };

    [Theory]
    [MemberData(nameof(WavLayouts))]
    public void Wav_of_each_layout_reads_back_its_samples(int bits, int format, int channels, bool extensible, float tolerance)
    {
        var data = new float[channels][];
        // Each channel gets its own pitch, 440 and 880 Hz, so swapped channels would not go
        // unnoticed.
        for (int c = 0; c < channels; c++) data[c] = AudioTestFiles.Sine(440f * (c + 1), 0.1f, 22050, 0.8f);
        var path = m_files.Wav("t.wav", data, 22050, bits, format, extensible);

        var clip = AudioClip.LoadFromFile(path);

        Assert.NotNull(clip);
        Assert.Equal(("t", channels, 22050, data[0].Length), (clip.name, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(0.1f, clip.length, 3);
        Assert.True(clip.isReadyToPlay);
        // samples counts frames per channel, while GetData fills interleaved values: frame f of
        // channel c sits at f * channels + c.
        var read = new float[clip.samples * channels];
        Assert.True(clip.GetData(read, 0));
        for (int f = 0; f < clip.samples; f += 37)
            for (int c = 0; c < channels; c++)
                Assert.InRange(read[f * channels + c], data[c][f] - tolerance - 1e-6f, data[c][f] + tolerance + 1e-6f);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// In these literals \x takes up to four hex digits, so the character after it must not be one:
    /// the backslash in "\x04\0" and the g in "\x02garbage" both end it.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "hello, not audio"u8.ToArray() },
        { "riff without chunks", "RIFF\x04\0\0\0WAVE"u8.ToArray() },
        { "data before format", "RIFF\x14\0\0\0WAVEdata\x04\0\0\0\0\0\0\0"u8.ToArray() },
        { "unsupported format", Header(format: 2, bits: 4) },
        { "zero channels", Header(format: 1, bits: 16, channels: 0) },
        { "ogg page of garbage", "OggS\0\x02garbage garbage garbage garbage"u8.ToArray() },
    };

    /// <summary>
    /// Builds a 48-byte WAV with 4 bytes of data. The RIFF size leaves out the first 8 bytes, hence
    /// 36 + 4. Byte rate and block size stay fixed whatever arguments are given. The u8 literals
    /// are written raw, while a string would get a length prefix.
    /// </summary>
    static byte[] Header(ushort format, ushort bits, ushort channels = 1)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + 4); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(8000); w.Write(16000);
        w.Write((ushort)2); w.Write(bits);
        w.Write("data"u8); w.Write(4); w.Write(0);
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_null_and_an_error_line(string what, byte[] content)
    {
        var path = m_files.Bytes("broken.wav", content);

        var clip = AudioClip.LoadFromFile(path);

        Assert.Null(clip);
        Assert.Contains(Errors, e => e.Contains("broken") && e.Contains("couldn't be loaded"));
        // The label only names the case in the test list; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void A_truncated_wav_keeps_the_frames_it_has()
    {
        var path = m_files.Wav("cut.wav", new[] { AudioTestFiles.Constant(0.25f, 1000) }, 8000, 16);
        var bytes = File.ReadAllBytes(path);
        // The samples take 2000 bytes, of which 1499 remain: 749 whole frames and one odd byte.
        // The header still claims the full length, so the reader must go by what is there.
        File.WriteAllBytes(path, bytes[..^501]); // 250 frames and half of one lost

        var clip = AudioClip.LoadFromFile(path);

        Assert.NotNull(clip);
        Assert.Equal(749, clip.samples);
    }

    [Fact]
    public void Ogg_decodes_to_its_length_rate_channels_and_tone()
    {
        var left = AudioTestFiles.Sine(1000f, 1f, 44100);
        // A tone on the left and silence on the right make a mix-up of channels visible.
        var path = m_files.Ogg("tone.ogg", new[] { left, AudioTestFiles.Constant(0f, left.Length) }, 44100);

        var clip = AudioClip.LoadFromFile(path);

        Assert.NotNull(clip);
        Assert.Equal((2, 44100), (clip.channels, clip.frequency));
        // The encoder drops up to about two blocks at the very end of what it was given.
        Assert.InRange(clip.samples, 44100 - 2048, 44100);
        var data = new float[clip.samples * 2];
        clip.GetData(data, 0);
        // A 1 kHz tone crosses zero 2000 times a second on the left and stays silent on the right.
        int crossings = 0;
        float peakRight = 0f;
        for (int f = 1; f < clip.samples; f++)
        {
            // A crossing is a change of sign between neighbouring frames, which is why the loop
            // starts at 1.
            if (data[(f - 1) * 2] < 0f != data[f * 2] < 0f) crossings++;
            peakRight = Math.Max(peakRight, Math.Abs(data[f * 2 + 1]));
        }
        // Multiplying before dividing keeps the integer result exact enough, and 44100 * 2000
        // still fits in an int. A full second gives 2000, with 20 allowed either way.
        Assert.InRange(crossings, clip.samples * 2000 / 44100 - 20, clip.samples * 2000 / 44100 + 20);
        Assert.True(peakRight < 0.05f, $"right channel peak {peakRight}");
    }

    [Fact]
    public void Resources_load_clips_by_path_without_extension()
    {
        Directory.CreateDirectory(Path.Combine(m_files.folder, "Sounds"));
        // It shares the clip's base name, so the loader must choose by file type and not take the
        // first match.
        m_files.Bytes(Path.Combine("Sounds", "click.json"), "{\"bpm\": 120}"u8.ToArray()); // a song's notes beside it
        m_files.Ogg(Path.Combine("Sounds", "click.ogg"), new[] { AudioTestFiles.Sine(800f, 0.2f, 48000) }, 48000);
        Resources.root = m_files.folder;

        var clip = Resources.Load<AudioClip>("Sounds\\click");

        Assert.NotNull(clip);
        Assert.Equal("click", clip.name);
        // The backslash and slash forms must lead to the same cached clip, not to a second copy.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/click"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
        Assert.Contains(Errors, e => e.Contains("Sounds/missing"));
    }

    [Fact]
    public void Unloading_drops_the_samples_and_loading_reads_them_again()
    {
        var path = m_files.Wav("u.wav", new[] { AudioTestFiles.Constant(0.5f, 100) }, 8000, 16);
        var clip = AudioClip.LoadFromFile(path)!;

        Assert.True(clip.UnloadAudioData());
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.False(clip.GetData(new float[10], 0));

        // The clip reads its samples from the file again, so the file must still be in place. The
        // check to three decimals leaves room for 16-bit rounding.
        Assert.True(clip.LoadAudioData());
        var data = new float[100];
        Assert.True(clip.GetData(data, 0));
        Assert.All(data, v => Assert.Equal(0.5f, v, 3));
    }

    [Fact]
    public void A_created_clip_takes_data_and_cannot_be_unloaded()
    {
        var clip = AudioClip.Create("made", 4, 2, 8000);
        // The offset counts frames, not values: 2 frames of 2 channels skip four values, which
        // stay 0.
        Assert.True(clip.SetData(new[] { 1f, 2f, 3f, 4f }, 2));
        var data = new float[8];
        clip.GetData(data, 0);

        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 1f, 2f, 3f, 4f }, data);
        // A clip made in code has no file to read back from, so unloading is refused and its data
        // stays.
        Assert.False(clip.UnloadAudioData());
        Assert.True(clip.isReadyToPlay);
    }
}
