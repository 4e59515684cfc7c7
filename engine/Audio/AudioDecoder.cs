using NVorbis;

namespace Engine;

/// <summary>Decodes audio files by their content (RIFF WAVE or Ogg Vorbis), whatever their extension.</summary>
internal static class AudioDecoder
{
    static bool IsOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <summary>The decoded file, or null with the reason in <paramref name="error"/>; never throws.</summary>
    public static DecodedAudio? TryDecode(string path, out string? error)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            error = null;
            if (WavReader.IsWav(bytes)) return WavReader.Decode(bytes);
            if (IsOgg(bytes)) return DecodeOgg(bytes);
            error = "neither a WAVE nor an Ogg Vorbis file";
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The Vorbis decoder reports broken streams with many exception kinds; all mean "unreadable".
            error = e.Message;
            return null;
        }
    }

    /// <summary>The file's length in whole milliseconds without decoding it all, or -1 with the reason.</summary>
    public static int TryReadDurationMs(string path, out string? error)
    {
        try
        {
            error = null;
            Span<byte> head = stackalloc byte[12];
            using (var f = File.OpenRead(path))
            {
                int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                head = head[..n];
            }
            if (IsOgg(head))
            {
                using var reader = new VorbisReader(path);
                if (reader.SampleRate <= 0) throw new InvalidDataException("no sample rate");
                return (int)(reader.TotalSamples * 1000L / reader.SampleRate);
            }
            var decoded = TryDecode(path, out error);
            return decoded is null ? -1 : (int)(decoded.frames * 1000L / decoded.frequency);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            return -1;
        }
    }

    static DecodedAudio DecodeOgg(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis header without channels or rate");
        long total = reader.TotalSamples;
        // The total from the last page may be missing or wrong in a damaged file: grow as needed.
        var samples = new float[Math.Max(0, Math.Min(total, int.MaxValue / channels)) * channels];
        int filled = 0;
        var chunk = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
        {
            if (filled + read > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, filled + read));
            Array.Copy(chunk, 0, samples, filled, read);
            filled += read;
        }
        filled -= filled % channels;
        if (filled != samples.Length) Array.Resize(ref samples, filled);
        return new DecodedAudio(samples, channels, rate);
    }
}
