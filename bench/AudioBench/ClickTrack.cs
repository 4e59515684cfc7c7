/*
 * Synthesises a click signal in memory and encodes it as two identical Vorbis channels in an Ogg
 * file. Write makes the samples and WriteOgg sends the three header packets, then the audio in
 * blocks, then the end of the stream. After each block, Flush moves finished packets through the
 * Ogg stream to the file.
 */
using OggVorbisEncoder;

namespace AudioBench;

/// <summary>A click every half second (120 BPM) written as Ogg Vorbis, for runs without a song at hand.</summary>
internal static class ClickTrack
{
    public static void Write(string path, int seconds, int rate = 48000)
    {
        var left = new float[seconds * rate];
        int period = rate / 2;
        // At 48000 Hz a click starts every 24000 samples and fades linearly to silence over 480
        // (10 ms); the second bound stops a click at the array's end.
        for (int start = 0; start < left.Length; start += period)
            for (int i = 0; i < rate / 100 && start + i < left.Length; i++)
                left[start + i] = 0.6f * MathF.Sin(2f * MathF.PI * 1500f * i / rate) * (1f - i / (rate / 100f));
        WriteOgg(path, new[] { left, (float[])left.Clone() }, rate);
    }

    static void WriteOgg(string path, float[][] channels, int rate)
    {
        using var file = File.Create(path);
        var info = VorbisInfo.InitVariableBitRate(channels.Length, rate, 0.5f);
        var stream = new OggStream(1);
        // Headers go first and are flushed to their own pages, since Vorbis audio must begin on a
        // fresh page.
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        while (stream.PageOut(out var page, true)) WritePage(file, page);

        var state = ProcessingState.Create(info);
        const int block = 1024;
        int length = channels[0].Length;
        var chunk = new float[channels.Length][];
        for (int c = 0; c < channels.Length; c++) chunk[c] = new float[block];
        for (int offset = 0; offset < length; offset += block)
        {
            // The last block may be short: 30 s at 48000 Hz leaves 256 samples, and passing n
            // keeps the previous block's leftovers out.
            int n = Math.Min(block, length - offset);
            for (int c = 0; c < channels.Length; c++) Array.Copy(channels[c], offset, chunk[c], 0, n);
            state.WriteData(chunk, n);
            Flush(state, stream, file, false);
        }
        // Ending the stream lets the encoder release its last packets, and the forced flush writes
        // pages that aren't full.
        state.WriteEndOfStream();
        Flush(state, stream, file, true);
    }

    static void Flush(ProcessingState state, OggStream stream, Stream file, bool force)
    {
        while (!stream.Finished && state.PacketOut(out var packet))
        {
            stream.PacketIn(packet);
            while (!stream.Finished && stream.PageOut(out var page, force)) WritePage(file, page);
        }
    }

    static void WritePage(Stream file, OggPage page)
    {
        file.Write(page.Header, 0, page.Header.Length);
        file.Write(page.Body, 0, page.Body.Length);
    }
}
