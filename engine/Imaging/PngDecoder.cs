/*
 * Turns a PNG in memory into an Image, or reads just its size. Decode walks the chunks in file
 * order, noting where the compressed pieces lie, then joins them, inflates them to the byte count
 * the header implies, and rebuilds the picture one scanline at a time. Each scanline is unfiltered
 * in place inside the inflated buffer, because the next one is decoded relative to it, and a
 * RowConverter then writes it into the pixel array. TryReadSize is a separate path that returns
 * false where Decode would throw and does not apply MaxPixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Imaging;

/// <summary>
/// Reads a whole PNG held in memory. Every failure is a <see cref="PngException"/>: the chunk walk checks lengths
/// and CRCs before touching a body, and inflating stops at the byte count the header implies, so neither a lying
/// length nor a compression bomb can make it read or allocate past what the header promised.
/// </summary>
internal static class PngDecoder
{
    /// <summary>Larger pictures are refused before any pixel memory is allocated.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// Chunk types are the four ASCII letters read as one big-endian number, so they compare
    /// directly with what ReadUInt32BigEndian returns.
    /// </summary>
    const uint IHDR = 0x49484452;
    const uint PLTE = 0x504C5445;
    const uint IDAT = 0x49444154;
    const uint IEND = 0x49454E44;
    const uint TRNS = 0x74524E53;

    // Adam7 passes as (x start, y start, x step, y step).
    static readonly int[] s_passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];

    public static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// ReadHeader fills this in after checking every field, so the sums below can rely on a legal
    /// mix of colour type and bit depth.
    /// </summary>
    sealed class Header
    {
        public int width;
        public int height;
        public int bitDepth;
        public int colorType;
        public bool interlaced;
        /// <summary>
        /// Samples stored per pixel. A palette image counts 1, because it stores an index and not a
        /// colour.
        /// </summary>
        public int channels;

        /// <summary>
        /// Ranges from 1 (one-bit grey or palette) to 64 (16-bit RGBA).
        /// </summary>
        public int BitsPerPixel => bitDepth * channels;

        /// <summary>Filter distance in bytes: one whole pixel, or one byte when pixels are smaller.</summary>
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);

        /// <summary>
        /// Bytes in one scanline without its leading filter byte, rounded up because each scanline
        /// starts on a byte boundary: 10 one-bit pixels give (10 + 7) / 8 = 2. It works in long
        /// because a very wide 64-bit row exceeds int when counted in bits.
        /// </summary>
        public long RowBytes(int pixelsInRow) => ((long)pixelsInRow * BitsPerPixel + 7) / 8;
    }

    /// <summary>Reads width and height from the signature and a well-formed IHDR; false for anything else.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = 0;
        height = 0;
        // 33 bytes are the signature (8), the length (4), the type (4), the IHDR body (13) and its
        // CRC (4). This test has to come first, since the fixed offsets below depend on it.
        if (data.Length < 33 || !data[..8].SequenceEqual(Signature))
        {
            return false;
        }
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(data[12..]) != IHDR)
        {
            return false;
        }
        // A chunk's CRC covers its type and body but not its length: 4 + 13 = 17 bytes from offset
        // 12, with the stored value right after them at 29.
        if (Crc32.Compute(data.Slice(12, 17)) != BinaryPrimitives.ReadUInt32BigEndian(data[29..]))
        {
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        // Values above int.MaxValue would turn negative in the casts below. On each false return
        // both outputs are still 0.
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            return false;
        }
        width = (int)w;
        height = (int)h;
        return true;
    }

    public static Image Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
        {
            throw new PngException("Not a PNG file: the 8-byte signature is missing.");
        }

        Header? header = null;
        Color32[]? palette = null;
        byte[]? transparency = null;
        // Positions only: a span cannot be kept in a list, and the joined buffer can be allocated
        // once when the total is known.
        var idatRanges = new List<(int start, int length)>();
        long idatTotal = 0;
        // Set once a different chunk follows image data, so that a later IDAT can be recognised as
        // out of place.
        bool idatFinished = false;
        int pos = 8;
        while (true)
        {
            // 12 bytes is the smallest chunk: length, type and CRC around an empty body. Passing
            // this keeps the header reads below in bounds and the subtraction in the length check
            // from going negative.
            if (data.Length - pos < 12)
            {
                throw new PngException(pos == data.Length
                    ? $"The PNG is truncated: it ends at byte {pos} without an IEND chunk."
                    : $"The PNG is truncated: the chunk at byte {pos} is incomplete.");
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 4)..]);
            string name = ChunkName(data.Slice(pos + 4, 4));
            if (length > int.MaxValue)
            {
                throw new PngException($"Chunk '{name}' at byte {pos} claims {length} bytes, more than a PNG chunk may hold.");
            }
            if (!IsChunkType(data.Slice(pos + 4, 4)))
            {
                throw new PngException($"Invalid chunk type at byte {pos}: the file is corrupt.");
            }
            // Compares the claim with what remains instead of adding it to pos, which could
            // overflow. With 20 bytes left, 8 can be body, so a claimed length of 9 is refused.
            if (data.Length - pos - 12 < length)
            {
                throw new PngException(
                    $"The PNG is truncated: chunk '{name}' at byte {pos} claims {length} bytes but only {data.Length - pos - 12} follow.");
            }
            int bodyStart = pos + 8;
            int bodyLength = (int)length;
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(bodyStart + bodyLength)..]);
            // Covers the type and the body, hence the extra 4 bytes. It runs before the body is
            // interpreted, so damage is reported as a CRC error and not as some odd field value.
            if (Crc32.Compute(data.Slice(pos + 4, bodyLength + 4)) != storedCrc)
            {
                throw new PngException($"CRC mismatch in chunk '{name}' at byte {pos}: the file is corrupt.");
            }
            ReadOnlySpan<byte> body = data.Slice(bodyStart, bodyLength);

            // Forces IHDR to come first, so the header is known before any other chunk is handled.
            if (header == null && type != IHDR)
            {
                throw new PngException($"The first chunk must be IHDR, found '{name}'.");
            }
            if (idatRanges.Count > 0 && type != IDAT)
            {
                idatFinished = true;
            }
            switch (type)
            {
                case IHDR:
                    if (header != null)
                    {
                        throw new PngException("The PNG has more than one IHDR chunk.");
                    }
                    header = ReadHeader(body);
                    break;
                case PLTE:
                    if (idatRanges.Count > 0)
                    {
                        throw new PngException("PLTE appears after the image data.");
                    }
                    palette = ReadPalette(body);
                    break;
                case TRNS:
                    if (idatRanges.Count > 0)
                    {
                        throw new PngException("tRNS appears after the image data.");
                    }
                    // Stored as raw bytes, with only its position checked here; RowConverter gets
                    // it together with the colour type, bit depth and palette.
                    transparency = body.ToArray();
                    break;
                case IDAT:
                    if (idatFinished)
                    {
                        throw new PngException("IDAT chunks must be consecutive; another chunk interrupts them.");
                    }
                    idatRanges.Add((bodyStart, bodyLength));
                    idatTotal += bodyLength;
                    break;
                case IEND:
                    break;
                default:
                    // Bit 5 of the first letter marks ancillary chunks, which a decoder may skip.
                    if ((data[pos + 4] & 0x20) == 0)
                    {
                        throw new PngException($"Unsupported critical chunk '{name}'.");
                    }
                    break;
            }
            // Steps over the body and its 4 CRC bytes. Each pass advances by at least 12, so the
            // walk must end at IEND or in an exception.
            pos = bodyStart + bodyLength + 4;
            // Bytes after IEND are not looked at.
            if (type == IEND)
            {
                break;
            }
        }

        if (header == null)
        {
            throw new PngException("The PNG has no IHDR chunk.");
        }
        if (idatRanges.Count == 0)
        {
            throw new PngException("The PNG has no image data (IDAT).");
        }
        // Has to wait for the end of the walk, since PLTE may come anywhere between IHDR and the
        // first IDAT.
        if (header.colorType == 3 && palette == null)
        {
            throw new PngException("A palette image has no PLTE chunk.");
        }

        // The IDAT bodies are slices of a single zlib stream, cut at arbitrary points, so they
        // must be joined in file order before inflating.
        var compressed = new byte[idatTotal];
        int offset = 0;
        foreach ((int start, int length) in idatRanges)
        {
            data.Slice(start, length).CopyTo(compressed.AsSpan(offset));
            offset += length;
        }

        // The exact inflated size: each scanline takes its row bytes plus one filter byte. A 5x3
        // RGBA8 picture needs 3 * (20 + 1) = 63.
        long expected = 0;
        if (header.interlaced)
        {
            for (int p = 0; p < 7; p++)
            {
                PassSize(header, p, out int pw, out int ph);
                // An empty pass stores nothing, not even filter bytes. A 1x1 RGBA8 picture has
                // pixels only in the first pass and needs 5 bytes. Reconstruct must skip the same
                // passes or its read position would drift.
                if (pw > 0 && ph > 0)
                {
                    expected += ph * (header.RowBytes(pw) + 1);
                }
            }
        }
        else
        {
            expected = header.height * (header.RowBytes(header.width) + 1);
        }
        if (expected > Array.MaxLength)
        {
            throw new PngException($"The image data of {expected} bytes is too large to decode.");
        }

        byte[] raw = Inflate(compressed, (int)expected);
        return Reconstruct(header, raw, palette, transparency);
    }

    /// <summary>
    /// Validates the 13-byte IHDR body. Enforcing MaxPixels here, during the chunk walk, also
    /// guarantees that width * height fits an int when Reconstruct allocates the pixels.
    /// </summary>
    static Header ReadHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13)
        {
            throw new PngException($"IHDR must hold 13 bytes, found {body.Length}.");
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            throw new PngException($"Invalid image size {w}x{h}.");
        }
        if ((long)w * h > MaxPixels)
        {
            throw new PngException($"The image is {w}x{h}, more than the limit of {MaxPixels} pixels.");
        }
        int bitDepth = body[8];
        int colorType = body[9];
        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new PngException($"Unknown colour type {colorType}."),
        };
        // The last arm stands for types 2, 4 and 6 alone, because the switch above has already
        // thrown for unknown ones.
        bool depthAllowed = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        if (!depthAllowed)
        {
            throw new PngException($"Bit depth {bitDepth} is not allowed for colour type {colorType}.");
        }
        if (body[10] != 0)
        {
            throw new PngException($"Unknown compression method {body[10]}.");
        }
        if (body[11] != 0)
        {
            throw new PngException($"Unknown filter method {body[11]}.");
        }
        if (body[12] > 1)
        {
            throw new PngException($"Unknown interlace method {body[12]}.");
        }
        return new Header
        {
            width = (int)w,
            height = (int)h,
            bitDepth = bitDepth,
            colorType = colorType,
            interlaced = body[12] == 1,
            channels = channels,
        };
    }

    /// <summary>
    /// Three bytes per entry, so 12 bytes give 4 colours. Entries are made opaque; any tRNS bytes
    /// reach RowConverter separately.
    /// </summary>
    static Color32[] ReadPalette(ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 256 * 3)
        {
            throw new PngException($"PLTE of {body.Length} bytes is not 1 to 256 RGB entries.");
        }
        var palette = new Color32[body.Length / 3];
        for (int i = 0; i < palette.Length; i++)
        {
            palette[i] = new Color32(body[i * 3], body[i * 3 + 1], body[i * 3 + 2], 255);
        }
        return palette;
    }

    /// <summary>
    /// Returns an array of exactly the expected length: growth is capped there and the loop runs
    /// until it is full. Output beyond that is left unread. For 100 compressed bytes and 200000
    /// expected, the buffer goes 65536, 131072, 200000.
    /// </summary>
    static byte[] Inflate(byte[] compressed, int expected)
    {
        // Grow towards the expected size instead of trusting it up front: a tiny file that claims a huge picture
        // then fails on its own data, not on an allocation the header talked us into.
        int initial = (int)Math.Min(expected, Math.Max(1 << 16, (long)compressed.Length * 8));
        byte[] raw = new byte[initial];
        int filled = 0;
        try
        {
            using var input = new MemoryStream(compressed, writable: false);
            using var inflater = new ZLibStream(input, CompressionMode.Decompress);
            while (filled < expected)
            {
                // Growing a full buffer first keeps the requested count above zero; a zero-length
                // read would return 0 and be mistaken for the end of the data.
                if (filled == raw.Length)
                {
                    Array.Resize(ref raw, (int)Math.Min(expected, (long)raw.Length * 2));
                }
                int read = inflater.Read(raw, filled, raw.Length - filled);
                if (read == 0)
                {
                    throw new PngException($"The image data is truncated: {filled} of {expected} bytes decompressed.");
                }
                filled += read;
            }
        }
        catch (InvalidDataException e)
        {
            throw new PngException($"The compressed image data is corrupt after {filled} bytes: {e.Message}", e);
        }
        return raw;
    }

    /// <summary>
    /// Counts the columns and rows an Adam7 pass covers, rounding up. For width 10 and pass 1
    /// (start 4, step 8), (10 - 4 + 7) / 8 = 1, which is column 4 alone. A picture that does not
    /// reach the start gives 0.
    /// </summary>
    static void PassSize(Header header, int pass, out int width, out int height)
    {
        int x0 = s_passes[pass * 4];
        int y0 = s_passes[pass * 4 + 1];
        int dx = s_passes[pass * 4 + 2];
        int dy = s_passes[pass * 4 + 3];
        width = header.width > x0 ? (header.width - x0 + dx - 1) / dx : 0;
        height = header.height > y0 ? (header.height - y0 + dy - 1) / dy : 0;
    }

    /// <summary>
    /// Consumes the inflated bytes front to back through one shared position, pass after pass, so
    /// the passes must run in stored order.
    /// </summary>
    static Image Reconstruct(Header header, byte[] raw, Color32[]? palette, byte[]? transparency)
    {
        var pixels = new Color32[header.width * header.height];
        var converter = new RowConverter(header.colorType, header.bitDepth, palette, transparency);
        int bpp = header.FilterStride;
        int pos = 0;
        if (!header.interlaced)
        {
            // A plain picture is treated as a single pass that starts at 0,0 and steps by 1.
            DecodePass(raw, ref pos, header.width, header.height, bpp, header, converter, pixels, 0, 0, 1, 1);
        }
        else
        {
            for (int p = 0; p < 7; p++)
            {
                PassSize(header, p, out int pw, out int ph);
                if (pw == 0 || ph == 0)
                {
                    continue;
                }
                DecodePass(raw, ref pos, pw, ph, bpp, header, converter, pixels,
                    s_passes[p * 4], s_passes[p * 4 + 1], s_passes[p * 4 + 2], s_passes[p * 4 + 3]);
            }
        }
        return new Image(header.width, header.height, pixels);
    }

    /// <summary>
    /// Decodes one pass and leaves pos at the start of the next. Here bpp is the filter distance in
    /// bytes, not bits per pixel.
    /// </summary>
    static void DecodePass(byte[] raw, ref int pos, int passWidth, int passHeight, int bpp, Header header,
        RowConverter converter, Color32[] pixels, int x0, int y0, int dx, int dy)
    {
        int rowBytes = (int)header.RowBytes(passWidth);
        // Starts empty for every pass, since filters treat the row above a pass's first row as
        // zeros.
        Span<byte> previous = default;
        for (int row = 0; row < passHeight; row++)
        {
            int filter = raw[pos];
            Span<byte> current = raw.AsSpan(pos + 1, rowBytes);
            Unfilter(filter, current, previous, bpp, row);
            int y = y0 + row * dy;
            // Spreads the pass row over the full picture: for pass 1, row 1 lands on y = 8,
            // beginning at x = 4 and writing every 8th pixel.
            converter.Convert(current, passWidth, pixels, y * header.width + x0, dx);
            // Still points into raw, which Unfilter has overwritten, so the next row sees restored
            // bytes as its filter requires.
            previous = current;
            pos += rowBytes + 1;
        }
    }

    /// <summary>
    /// Undoes one scanline's filter in place. Sums wrap modulo 256, so 200 + 100 gives 44. Bytes
    /// must be restored left to right, because filters 1, 3 and 4 read bytes already restored
    /// earlier in the same row.
    /// </summary>
    static void Unfilter(int filter, Span<byte> current, ReadOnlySpan<byte> previous, int bpp, int row)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its bytes are
                // already final.
                for (int i = bpp; i < current.Length; i++)
                {
                    current[i] += current[i - bpp];
                }
                break;
            case 2:
                if (!previous.IsEmpty)
                {
                    for (int i = 0; i < current.Length; i++)
                    {
                        current[i] += previous[i];
                    }
                }
                break;
            case 3:
                for (int i = 0; i < current.Length; i++)
                {
                    int left = i >= bpp ? current[i - bpp] : 0;
                    int up = previous.IsEmpty ? 0 : previous[i];
                    // The sum is taken as int, so it can pass 255 before halving: 200 and 101 give
                    // 150.
                    current[i] += (byte)((left + up) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < current.Length; i++)
                {
                    int left = i >= bpp ? current[i - bpp] : 0;
                    int up = previous.IsEmpty ? 0 : previous[i];
                    int upLeft = i >= bpp && !previous.IsEmpty ? previous[i - bpp] : 0;
                    // With no row above, this yields left, the same as filter 1; for the first
                    // pixel of a later row it yields up.
                    current[i] += (byte)Paeth(left, up, upLeft);
                }
                break;
            default:
                // The row number counts within the current pass, so in an interlaced picture it is
                // not the picture's y.
                throw new PngException($"Unknown filter type {filter} on scanline {row}.");
        }
    }

    /// <summary>
    /// Picks whichever neighbour is closest to left + up - upLeft. For 10, 20 and 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and up wins. Ties go to left, then up; changing that
    /// order would decode wrong pixels.
    /// </summary>
    internal static int Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left);
        int pb = Math.Abs(p - up);
        int pc = Math.Abs(p - upLeft);
        if (pa <= pb && pa <= pc)
        {
            return left;
        }
        return pb <= pc ? up : upLeft;
    }

    static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (byte c in type)
        {
            if (!char.IsAsciiLetter((char)c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Makes a printable name for error messages. It is called before the type is validated, so
    /// bytes outside printable ASCII become '?'.
    /// </summary>
    static string ChunkName(ReadOnlySpan<byte> type)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            chars[i] = type[i] is >= 32 and < 127 ? (char)type[i] : '?';
        }
        return new string(chars);
    }
}
