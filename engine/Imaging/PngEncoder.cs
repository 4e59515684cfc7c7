/*
 * Encoding runs in three stages: each row is filtered into one buffer, that buffer is compressed
 * as a single zlib stream, and the stream is cut into IDAT chunks between IHDR and IEND.
 * FilterRows tries all five filters on a row through ApplyFilter and keeps the lowest-scoring
 * output, prefixed with its filter number. The whole image is held in memory at each stage, and no
 * state survives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Imaging;

/// <summary>Writes RGBA8, non-interlaced PNGs, choosing each row's filter by the smallest sum of absolute differences.</summary>
internal static class PngEncoder
{
    public const int DefaultChunkSize = 1 << 20;

    public static byte[] Encode(Image image, int maxChunkSize = DefaultChunkSize)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.width == 0 || image.height == 0)
        {
            throw new ArgumentException("A PNG cannot hold an image with no pixels.", nameof(image));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(maxChunkSize, 1);

        byte[] filtered = FilterRows(image);
        using var compressed = new MemoryStream();
        // The inner block must end before the buffer is read, because disposing the deflater
        // writes the last compressed bytes and the zlib checksum.
        using (var deflater = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflater.Write(filtered);
        }
        ReadOnlySpan<byte> idat = compressed.GetBuffer().AsSpan(0, (int)compressed.Length);

        // The 64 spare bytes cover the signature (8), IHDR (25), IEND (12) and a final partial
        // IDAT's framing (12).
        using var output = new MemoryStream(idat.Length + 64 + idat.Length / maxChunkSize * 12);
        output.Write(PngDecoder.Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);
        // Chunk borders may fall anywhere in the stream: 2,500,000 bytes at the default size give
        // bodies of 1,048,576, 1,048,576 and 402,848.
        for (int start = 0; start < idat.Length; start += maxChunkSize)
        {
            WriteChunk(output, "IDAT"u8, idat.Slice(start, Math.Min(maxChunkSize, idat.Length - start)));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        // The checksum covers type and body but not the length; chaining the two updates avoids
        // joining them in one buffer.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static byte[] FilterRows(Image image)
    {
        const int bpp = 4;
        int stride = image.width * bpp;
        var result = new byte[(long)image.height * (stride + 1)];
        // Starts as zeros, which is what PNG prescribes as the row above the first. It must hold
        // raw bytes, not filtered ones, hence the swap after each row.
        var previous = new byte[stride];
        var current = new byte[stride];
        var candidates = new byte[5][];
        for (int f = 0; f < candidates.Length; f++)
        {
            candidates[f] = new byte[stride];
        }
        Color32[] pixels = image.pixels;
        for (int y = 0; y < image.height; y++)
        {
            int rowStart = y * image.width;
            for (int x = 0; x < image.width; x++)
            {
                Color32 c = pixels[rowStart + x];
                current[x * 4] = c.r;
                current[x * 4 + 1] = c.g;
                current[x * 4 + 2] = c.b;
                current[x * 4 + 3] = c.a;
            }

            int best = 0;
            long bestScore = long.MaxValue;
            for (int f = 0; f < 5; f++)
            {
                long score = ApplyFilter(f, current, previous, candidates[f], bpp);
                // Strict comparison keeps the lower filter number on a tie, so an all-zero first
                // row stays at filter 0.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = f;
                }
            }
            long offset = (long)y * (stride + 1);
            result[offset] = (byte)best;
            candidates[best].CopyTo(result.AsSpan((int)offset + 1, stride));
            (previous, current) = (current, previous);
        }
        return result;
    }

    /// <summary>Filters one row and returns its score: filtered bytes read as signed values, summed by magnitude.</summary>
    static long ApplyFilter(int filter, byte[] current, byte[] previous, byte[] output, int bpp)
    {
        long score = 0;
        for (int i = 0; i < current.Length; i++)
        {
            int left = i >= bpp ? current[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) >> 1,
                _ => PngDecoder.Paeth(left, up, upLeft),
            };
            // The difference wraps modulo 256: 3 predicted as 5 stores 254, which scores 2 as the
            // signed value -2.
            byte value = (byte)(current[i] - predicted);
            output[i] = value;
            // Widening to int first matters for -128, whose magnitude does not fit an sbyte and
            // would make Math.Abs throw.
            score += Math.Abs((int)(sbyte)value);
        }
        return score;
    }
}
