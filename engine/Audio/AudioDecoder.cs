using NVorbis;

namespace Engine;

/// <summary>Decodes audio files by their content (RIFF WAVE or Ogg Vorbis), whatever their extension.</summary>
internal static class AudioDecoder
{
    static bool IsOgg(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    /// <summary>The decoded file, or null with the reason in <paramref name="error"/>; never throws.</summary>
    public static DecodedAudio? TryDecode(string path, out string? error) => TryDecode(path, null, out error);

    /// <summary>
    /// The decoded file, or only its excerpt from <c>excerpt.from</c> seconds on, <c>excerpt.seconds</c> long (shorter
    /// where the file ends, to the end when not above 0; an excerpt starting at or past the end is taken from the
    /// file's start). An Ogg Vorbis file
    /// is read from the excerpt's page on, so an excerpt costs its own length, not the file's. Null with the reason in
    /// <paramref name="error"/>; never throws.
    /// </summary>
    public static DecodedAudio? TryDecode(string path, (float from, float seconds)? excerpt, out string? error)
    {
        try
        {
            error = null;
            if (excerpt is { } cut && IsOggFile(path)) return DecodeOggExcerpt(path, cut.from, cut.seconds);
            var bytes = File.ReadAllBytes(path);
            DecodedAudio? whole = null;
            if (WavReader.IsWav(bytes)) whole = WavReader.Decode(bytes);
            else if (IsOgg(bytes)) whole = DecodeOgg(bytes);
            if (whole is null)
            {
                error = "neither a WAVE nor an Ogg Vorbis file";
                return null;
            }
            return excerpt is { } part ? Cut(whole, part.from, part.seconds) : whole;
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

    static bool IsOggFile(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using var f = File.OpenRead(path);
        return IsOgg(head[..f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)]);
    }

    /// <summary>The first and past-the-last frame of an excerpt in a file of <paramref name="total"/> frames.</summary>
    internal static (long first, long end) ExcerptFrames(long total, int rate, float from, float seconds)
    {
        long first = float.IsFinite(from) && from > 0f ? (long)Math.Round(from * (double)rate) : 0;
        if (first >= total) first = 0;
        // No length (or none above 0) runs to the file's end.
        long count = float.IsFinite(seconds) && seconds > 0f ? (long)Math.Ceiling(seconds * (double)rate) : total - first;
        return (first, Math.Min(total, first + count));
    }

    static DecodedAudio Cut(DecodedAudio whole, float from, float seconds)
    {
        var (first, end) = ExcerptFrames(whole.frames, whole.frequency, from, seconds);
        int c = whole.channels;
        var samples = whole.samples.AsSpan((int)first * c, (int)(end - first) * c).ToArray();
        return new DecodedAudio(samples, c, whole.frequency, (int)first);
    }

    static DecodedAudio DecodeOggExcerpt(string path, float from, float seconds)
    {
        using var reader = new VorbisReader(path);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis header without channels or rate");
        var (first, end) = ExcerptFrames(reader.TotalSamples, rate, from, seconds);
        if (first > 0) reader.SeekTo(first);
        var samples = new float[(end - first) * channels];
        int filled = 0;
        int read;
        while (filled < samples.Length && (read = reader.ReadSamples(samples, filled, Math.Min(4096 * channels, samples.Length - filled))) > 0)
            filled += read;
        filled -= filled % channels;
        if (filled != samples.Length) Array.Resize(ref samples, filled);
        return new DecodedAudio(samples, channels, rate, (int)first);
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
