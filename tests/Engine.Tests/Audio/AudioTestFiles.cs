/*
 * Builds audio files in a temporary folder that belongs to one instance and goes away on Dispose.
 * Sine and Constant make the samples of one channel; Wav and Ogg take one such array per channel
 * and return the path of the file they wrote. Both take the frame count from the first channel, so
 * the other channels must be at least as long. Wav lays out its header and samples by hand, while
 * Ogg feeds blocks to the encoder and passes its packets through Flush and Write into the file.
 */
using System.Buffers.Binary;
using OggVorbisEncoder;

namespace Engine.Tests.Audio;

/// <summary>Small audio files made on the spot: WAVs of every sample layout the reader takes, and Ogg Vorbis.</summary>
internal sealed class AudioTestFiles : IDisposable
{
    public AudioTestFiles()
    {
        folder = Path.Combine(Path.GetTempPath(), "engine-audio-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
    }

    public string folder { get; }

    public string PathOf(string name) => Path.Combine(folder, name);

    public static float[] Sine(float hz, float seconds, int rate, float amplitude = 0.5f)
    {
        // The cast drops a partial sample: 0.0001 s at 44100 Hz is 4.41 samples and gives 4.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return s;
    }

    public static float[] Constant(float value, int frames)
    {
        var s = new float[frames];
        Array.Fill(s, value);
        return s;
    }

    /// <summary>A WAVE file; format 1 is PCM, 3 IEEE float; <paramref name="extensible"/> writes the long header form.</summary>
    public string Wav(string name, float[][] channels, int rate, int bits, int format = 1, bool extensible = false)
    {
        int frames = channels[0].Length, ch = channels.Length, bytes = bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        int dataSize = frames * ch * bytes;
        w.Write("RIFF"u8);
        // The RIFF size counts everything after this field: "WAVE", then the LIST, format and data
        // chunks with their 8-byte headers. 100 mono frames at 16 bits give 4+8+16+8+200+8+4 =
        // 248, in a file of 256 bytes.
        w.Write(4 + 8 + fmtSize + 8 + dataSize + 8 + 4);
        w.Write("WAVE"u8);
        // An unknown chunk before the format: readers must skip it.
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        // The long form puts 0xFFFE here and moves the real format code into the sub-format below.
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)ch);
        w.Write(rate);
        w.Write(rate * ch * bytes);
        w.Write((ushort)(ch * bytes));
        w.Write((ushort)bits);
        if (extensible)
        {
            // 22 more bytes follow: 2 for valid bits, 4 for the speaker mask, 16 for the
            // sub-format. With the 16 common bytes and this 2-byte count that makes the 40 in
            // fmtSize.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(ch == 1 ? 4 : 3);
            w.Write((ushort)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(dataSize);
        Span<byte> b = stackalloc byte[8];
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < ch; c++)
            {
                // Without the clamp the integer casts could wrap: 2.0 at 16 bits is 65534, which
                // becomes -2 as a short.
                float v = Math.Clamp(channels[c][f], -1f, 1f);
                switch (format, bits)
                {
                    // 8-bit WAV samples are unsigned around 128, so -1, 0 and 1 become 1, 128 and
                    // 255.
                    case (1, 8): w.Write((byte)Math.Round(v * 127 + 128)); break;
                    case (1, 16): w.Write((short)Math.Round(v * 32767)); break;
                    case (1, 24):
                        int i24 = (int)Math.Round(v * 8388607);
                        // Low byte first: -1 is -8388607, written as 01 00 80.
                        w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16));
                        break;
                    // The double constant matters: in float arithmetic 2147483647 rounds up to
                    // 2147483648, which no int can hold.
                    case (1, 32): w.Write((int)Math.Round(v * 2147483647.0)); break;
                    case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(b, v); w.Write(b[..4]); break;
                    // Every other pair ends here with 8 bytes a sample, which agrees with dataSize
                    // only when bits is 64.
                    default: BinaryPrimitives.WriteDoubleLittleEndian(b, v); w.Write(b); break;
                }
            }
        }
        var path = PathOf(name);
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }

    public string Bytes(string name, byte[] content)
    {
        var path = PathOf(name);
        File.WriteAllBytes(path, content);
        return path;
    }

    public string Ogg(string name, float[][] channels, int rate)
    {
        var path = PathOf(name);
        using var file = File.Create(path);
        var info = VorbisInfo.InitVariableBitRate(channels.Length, rate, 0.6f);
        var stream = new OggStream(7);
        // A Vorbis stream must open with these three headers in this order. The forced page-out
        // after them ends their page, so audio starts on a new one.
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        while (stream.PageOut(out var page, true)) Write(file, page);
        var state = ProcessingState.Create(info);
        const int block = 1024;
        var chunk = new float[channels.Length][];
        for (int c = 0; c < channels.Length; c++) chunk[c] = new float[block];
        for (int offset = 0; offset < channels[0].Length; offset += block)
        {
            // The last block may be short: 2500 frames go in as 1024, 1024 and 452. Old samples
            // left in the chunk past n are not read.
            int n = Math.Min(block, channels[0].Length - offset);
            for (int c = 0; c < channels.Length; c++) Array.Copy(channels[c], offset, chunk[c], 0, n);
            state.WriteData(chunk, n);
            Flush(state, stream, file, false);
        }
        // Marks the end of the input, so the forced flush below can write out the final, partly
        // filled page.
        state.WriteEndOfStream();
        Flush(state, stream, file, true);
        return path;
    }

    /// <summary>
    /// Drains the packets that are ready. Without force a page comes out only once enough data has
    /// gathered; with it the remainder is written too.
    /// </summary>
    static void Flush(ProcessingState state, OggStream stream, Stream file, bool force)
    {
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            while (!stream.Finished && stream.PageOut(out var page, force)) Write(file, page);
        }
    }

    static void Write(Stream file, OggPage page)
    {
        file.Write(page.Header, 0, page.Header.Length);
        file.Write(page.Body, 0, page.Body.Length);
    }

    public void Dispose()
    {
        // A file still held open raises an IOException, which is swallowed so that cleanup can't
        // fail a test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
