/*
 * Builds PNG files in memory for decoder tests, together with the pixels a decoder should return
 * for them. A test fills the fields, or lets WithRandomSamples do it, then takes the file from
 * Build and the answer from ExpectedPixels; both read the same samples, palette and transparency,
 * so these must not change between the two calls. Build has RawImageData filter the scanlines pass
 * by pass, compresses them with Zlib and wraps the stream in chunks. The static helpers can also
 * be used alone, to assemble odd files by hand, repair CRCs after an edit or split a file back
 * into chunks.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Imaging;

namespace Engine.Tests;

/// <summary>
/// A small, deliberately plain PNG writer for decoder tests: any colour type, bit depth, per-row filter choice,
/// Adam7 and split IDATs, plus the expected RGBA8 pixels worked out independently of the decoder.
/// </summary>
internal sealed class PngFixture
{
    static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes as (x start, y start, x step, y step).
    static readonly int[,] s_adam7 =
    {
        { 0, 0, 8, 8 }, { 4, 0, 8, 8 }, { 0, 4, 4, 8 }, { 2, 0, 4, 4 }, { 0, 2, 2, 4 }, { 1, 0, 2, 2 }, { 0, 1, 1, 2 },
    };

    public int width;
    public int height;
    /// <summary>
    /// PNG's own numbers: 0 grey, 2 RGB, 3 palette, 4 grey with alpha, 6 RGBA.
    /// </summary>
    public int colorType;
    public int bitDepth;
    public bool interlaced;

    /// <summary>Samples per pixel, channel by channel, at the file's bit depth (palette images: the index).</summary>
    public int[] samples = [];
    /// <summary>
    /// Build writes only r, g and b of each entry to PLTE; an alpha other than 255 has to come from
    /// transparency, or ExpectedPixels will disagree with the file.
    /// </summary>
    public Color32[]? palette;
    /// <summary>
    /// The raw tRNS body. Palette images hold one alpha byte per entry, starting at index 0; grey
    /// and RGB images hold one big-endian 16-bit key per channel.
    /// </summary>
    public byte[]? transparency;

    /// <summary>Filter type for each scanline, counted across all passes.</summary>
    public Func<int, int> filterForRow = _ => 0;

    /// <summary>
    /// Most compressed bytes one IDAT may carry. It must be positive, because Build steps through
    /// the stream by this amount.
    /// </summary>
    public int idatSplit = int.MaxValue;

    public int Channels => colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };

    /// <summary>A fixture of random samples; tRNS keys are taken from the first pixel so some pixel matches.</summary>
    public static PngFixture WithRandomSamples(int colorType, int bitDepth, bool interlaced, int width, int height, int seed,
        bool withTransparency = true)
    {
        // One generator supplies everything in a fixed order, so a seed repeats the same image.
        // The filter lambda keeps drawing from it while scanlines are written, so a second Build
        // may pick other filters, though the pixels stay the same.
        var random = new System.Random(seed);
        var fixture = new PngFixture
        {
            width = width,
            height = height,
            colorType = colorType,
            bitDepth = bitDepth,
            interlaced = interlaced,
            filterForRow = _ => random.Next(5),
            idatSplit = 7,
        };
        // Exclusive upper bound for samples. A palette image also uses it as the palette size, so
        // no index falls outside: depth 4 gives 16 entries, and depth 8 gives 200 instead of 256.
        int max = colorType == 3 ? Math.Min(1 << bitDepth, 200) : 1 << bitDepth;
        fixture.samples = new int[width * height * fixture.Channels];
        for (int i = 0; i < fixture.samples.Length; i++)
        {
            fixture.samples[i] = random.Next(max);
        }
        if (colorType == 3)
        {
            fixture.palette = new Color32[max];
            for (int i = 0; i < max; i++)
            {
                fixture.palette[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            }
            if (withTransparency)
            {
                // Shorter than the palette: entries past its end stay opaque.
                fixture.transparency = new byte[Math.Max(1, max / 2)];
                random.NextBytes(fixture.transparency);
            }
        }
        else if (withTransparency && (colorType == 0 || colorType == 2))
        {
            fixture.transparency = new byte[fixture.Channels * 2];
            for (int c = 0; c < fixture.Channels; c++)
            {
                // Each key takes two bytes even when samples are narrower, so an 8-bit sample of
                // 200 is stored as 0, 200.
                BinaryPrimitives.WriteUInt16BigEndian(fixture.transparency.AsSpan(c * 2), (ushort)fixture.samples[c]);
            }
        }
        return fixture;
    }

    /// <summary>
    /// Works straight from the unfiltered samples in row order, so passes, filters and compression
    /// have no influence on the answer.
    /// </summary>
    public Color32[] ExpectedPixels()
    {
        var result = new Color32[width * height];
        int n = Channels;
        for (int p = 0; p < result.Length; p++)
        {
            ReadOnlySpan<int> s = samples.AsSpan(p * n, n);
            if (colorType == 3)
            {
                Color32 entry = palette![s[0]];
                if (transparency != null && s[0] < transparency.Length)
                {
                    entry.a = transparency[s[0]];
                }
                result[p] = entry;
                continue;
            }
            // A pixel is transparent only if every channel equals its key. The raw samples are
            // compared, before scaling, because two 16-bit values that shrink to the same byte
            // must still count as different.
            bool keyed = transparency != null && (colorType == 0 || colorType == 2);
            for (int c = 0; keyed && c < n; c++)
            {
                keyed = s[c] == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(c * 2));
            }
            byte alpha = keyed ? (byte)0 : (byte)255;
            result[p] = colorType switch
            {
                0 => new Color32(Scale(s[0]), Scale(s[0]), Scale(s[0]), alpha),
                2 => new Color32(Scale(s[0]), Scale(s[1]), Scale(s[2]), alpha),
                4 => new Color32(Scale(s[0]), Scale(s[0]), Scale(s[0]), Scale(s[1])),
                _ => new Color32(Scale(s[0]), Scale(s[1]), Scale(s[2]), Scale(s[3])),
            };
        }
        return result;
    }

    /// <summary>
    /// Maps the full sample range onto 0 to 255, rounding to nearest. At depth 2 the sample 1
    /// becomes 1 * 255 / 3 = 85; at depth 16 the divisor is 65535, so 128 gives 0 and 129 gives 1.
    /// </summary>
    byte Scale(int sample) => (byte)Math.Round(sample * 255.0 / ((1 << bitDepth) - 1));

    /// <summary>Filtered scanlines exactly as they go into the zlib stream.</summary>
    public byte[] RawImageData()
    {
        var output = new MemoryStream();
        int row = 0;
        if (!interlaced)
        {
            WritePass(output, 0, 0, 1, 1, ref row);
        }
        else
        {
            for (int p = 0; p < 7; p++)
            {
                WritePass(output, s_adam7[p, 0], s_adam7[p, 1], s_adam7[p, 2], s_adam7[p, 3], ref row);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// Writes one pass as a small image of its own: every dx-th column from x0 and every dy-th row
    /// from y0. The row counter is passed by reference so that filterForRow sees numbers that run
    /// on from pass to pass.
    /// </summary>
    void WritePass(MemoryStream output, int x0, int y0, int dx, int dy, ref int row)
    {
        // Rounds up so that a partly filled last step still counts: width 5 with x0 4 and dx 8
        // gives (5 - 4 + 7) / 8 = 1 column, while width 4 gives none.
        int passWidth = width > x0 ? (width - x0 + dx - 1) / dx : 0;
        int passHeight = height > y0 ? (height - y0 + dy - 1) / dy : 0;
        // An empty pass adds nothing to the stream, not even filter bytes, and does not advance
        // the row counter.
        if (passWidth == 0 || passHeight == 0)
        {
            return;
        }
        int bitsPerPixel = bitDepth * Channels;
        // Rows end on a whole byte: three 4-bit pixels need 12 bits, hence 2 bytes.
        int rowBytes = (passWidth * bitsPerPixel + 7) / 8;
        // Distance in bytes to the matching byte of the pixel on the left. Pixels smaller than a
        // byte use 1, so the filters then look at the preceding byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros in each pass, because the first row of a pass has no row above it to
        // predict from.
        var previous = new byte[rowBytes];
        for (int py = 0; py < passHeight; py++)
        {
            // A fresh array per row is needed twice over: narrow samples are OR-ed into zeroed
            // bytes, and the last row lives on as previous.
            var line = new byte[rowBytes];
            int bit = 0;
            for (int px = 0; px < passWidth; px++)
            {
                // Back from pass to image coordinates. In the last pass of an image 8 wide, py 1
                // and px 3 give (1 + 1 * 2) * 8 + 0 + 3 = 27, which is row 3, column 3.
                int pixel = (y0 + py * dy) * width + x0 + px * dx;
                for (int c = 0; c < Channels; c++)
                {
                    int v = samples[pixel * Channels + c];
                    if (bitDepth == 16)
                    {
                        line[bit / 8] = (byte)(v >> 8);
                        line[bit / 8 + 1] = (byte)v;
                    }
                    else if (bitDepth == 8)
                    {
                        line[bit / 8] = (byte)v;
                    }
                    else
                    {
                        // Packs from the high bits down, so the leftmost pixel sits highest. At
                        // depth 2 the shifts within a byte are 6, 4, 2 and 0.
                        line[bit / 8] |= (byte)(v << (8 - bitDepth - bit % 8));
                    }
                    bit += bitDepth;
                }
            }
            int filter = filterForRow(row++);
            output.WriteByte((byte)filter);
            output.Write(Filter(filter, line, previous, bpp));
            // Keeps the unfiltered row, since a decoder predicts from bytes it has already
            // restored.
            previous = line;
        }
    }

    /// <summary>
    /// Subtracts a prediction made from the left (a), upper (b) and upper-left (c) bytes, with 0
    /// for those left of the row. All three come from unfiltered data, and previous must be at
    /// least as long as line.
    /// </summary>
    public static byte[] Filter(int filter, byte[] line, byte[] previous, int bpp)
    {
        var result = new byte[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => PaethPredictor(a, b, c),
                // Out-of-range filter types are written unfiltered so tests can plant them.
                _ => 0,
            };
            // The cast wraps modulo 256, which a decoder's addition undoes: 3 - 5 is stored as
            // 254, and 254 + 5 comes back as 3.
            result[i] = (byte)(line[i] - predictor);
        }
        return result;
    }

    static int PaethPredictor(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties and must match the decoder's. With a 12, b 6 and c
        // 10, p is 8 and the distances are 4, 2 and 2, so b wins over c.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public byte[] Build() => Build(Zlib(RawImageData()));

    /// <summary>The file around the given compressed stream: IHDR, a text chunk, PLTE, tRNS, split IDATs, IEND.</summary>
    public byte[] Build(byte[] compressed)
    {
        // The order matters: IHDR comes first, and PLTE must precede tRNS, which must precede the
        // image data.
        var chunks = new List<byte[]>
        {
            Header(width, height, bitDepth, colorType, interlaced ? 1 : 0),
            Chunk("tEXt", "Comment\0fixture"u8),
        };
        if (palette != null)
        {
            var body = new byte[palette.Length * 3];
            for (int i = 0; i < palette.Length; i++)
            {
                body[i * 3] = palette[i].r;
                body[i * 3 + 1] = palette[i].g;
                body[i * 3 + 2] = palette[i].b;
            }
            chunks.Add(Chunk("PLTE", body));
        }
        if (transparency != null)
        {
            chunks.Add(Chunk("tRNS", transparency));
        }
        // A 20-byte stream split by 7 gives chunks of 7, 7 and 6 bytes. The default split yields a
        // single IDAT, and an empty stream yields none.
        for (int start = 0; start < compressed.Length; start += idatSplit)
        {
            chunks.Add(Chunk("IDAT", compressed.AsSpan(start, Math.Min(idatSplit, compressed.Length - start))));
        }
        chunks.Add(Chunk("IEND", ReadOnlySpan<byte>.Empty));
        return Assemble(chunks.ToArray());
    }

    /// <summary>
    /// Joins the chunks as given, without checking order or content, so a test can leave out,
    /// repeat or damage any of them.
    /// </summary>
    public static byte[] Assemble(params byte[][] chunks)
    {
        var output = new MemoryStream();
        output.Write(s_signature);
        foreach (byte[] chunk in chunks)
        {
            output.Write(chunk);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Takes long sizes so that tests can write values beyond int, up to 4294967295. Bytes 10 and
    /// 11 of the body, the compression and filter methods, stay 0.
    /// </summary>
    public static byte[] Header(long width, long height, int bitDepth, int colorType, int interlace = 0)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(body, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), (uint)height);
        body[8] = (byte)bitDepth;
        body[9] = (byte)colorType;
        body[12] = (byte)interlace;
        return Chunk("IHDR", body);
    }

    public static byte[] Chunk(string type, ReadOnlySpan<byte> body)
    {
        // The 12 extra bytes are length, type and CRC, four each. The length field counts the body
        // alone, whereas the CRC covers type and body.
        var chunk = new byte[body.Length + 12];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)body.Length);
        for (int i = 0; i < 4; i++)
        {
            chunk[4 + i] = (byte)type[i];
        }
        body.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc(chunk.AsSpan(4, body.Length + 4)));
        return chunk;
    }

    public static byte[] Zlib(ReadOnlySpan<byte> raw)
    {
        var output = new MemoryStream();
        // The stream must be disposed before the output is read, because that writes the last
        // compressed block and the checksum.
        using (var z = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        return output.ToArray();
    }

    /// <summary>Bit-at-a-time CRC-32, independent of the engine's table version.</summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte value in data)
        {
            crc ^= value;
            for (int k = 0; k < 8; k++)
            {
                // Bits leave at the low end, so the polynomial is in reflected form. Inverting at
                // the start and end makes empty input give 0.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>Recomputes every chunk CRC in place, as far as the chunk lengths stay inside the file.</summary>
    public static void FixCrcs(byte[] file)
    {
        // Skips the 8-byte signature; the loop then needs 12 bytes, the size of a chunk with an
        // empty body.
        int pos = 8;
        while (pos + 12 <= file.Length)
        {
            // Held as a long so that a huge planted length stays positive and is caught by the
            // check below, instead of wrapping round.
            long length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            if (pos + 12 + length > file.Length)
            {
                return;
            }
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(pos + 8 + (int)length), Crc(file.AsSpan(pos + 4, (int)length + 4)));
            pos += 12 + (int)length;
        }
    }

    /// <summary>Chunk types in file order, for checking what an encoder wrote.</summary>
    public static List<(string type, byte[] body)> Chunks(byte[] file)
    {
        // Stricter than FixCrcs: a wrong CRC fails the test, and a body that runs past the end
        // throws.
        var result = new List<(string, byte[])>();
        int pos = 8;
        while (pos + 12 <= file.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            byte[] body = file.AsSpan(pos + 8, length).ToArray();
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length)), Crc(file.AsSpan(pos + 4, length + 4)));
            result.Add((type, body));
            pos += 12 + length;
        }
        // Catches trailing bytes too short to form a chunk, which the loop leaves unread.
        Assert.Equal(file.Length, pos);
        return result;
    }
}
