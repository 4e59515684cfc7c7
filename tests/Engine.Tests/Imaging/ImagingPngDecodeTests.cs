/*
 * Checks PNG decoding against files assembled by PngFixture, which also supplies the expected
 * pixels, so the decoder is not tested against the project's own encoder. The first tests cover
 * valid files across formats, filters, interlacing and transparency. The later ones feed
 * malformed, truncated, randomly damaged and oversized input, where PngException is the only
 * exception accepted. Gray8, Valid and With build the small files that the malformed cases alter.
 * The last tests cover the header-only size reader and the checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Imaging;

namespace Engine.Tests;

public class ImagingPngDecodeTests
{
    /// <summary>
    /// These are the colour type and bit depth pairs the PNG format permits: 0 is grey, 2 RGB, 3
    /// palette, 4 grey with alpha and 6 RGBA. AllFormats doubles the 15 pairs into 30 cases, plain
    /// and interlaced.
    /// </summary>
    static readonly (int colorType, int bitDepth)[] s_formats =
    [
        (0, 1), (0, 2), (0, 4), (0, 8), (0, 16),
        (2, 8), (2, 16),
        (3, 1), (3, 2), (3, 4), (3, 8),
        (4, 8), (4, 16),
        (6, 8), (6, 16),
    ];

    public static TheoryData<int, int, bool> AllFormats()
    {
        var data = new TheoryData<int, int, bool>();
        foreach ((int colorType, int bitDepth) in s_formats)
        {
            data.Add(colorType, bitDepth, false);
            data.Add(colorType, bitDepth, true);
        }
        return data;
    }

    /// <summary>
    /// Compares pixel by pixel rather than as whole arrays so that a failure names the first wrong
    /// coordinate: index i is column i % width in row i / width.
    /// </summary>
    static void AssertPixels(PngFixture fixture, Image image)
    {
        Assert.Equal(fixture.width, image.width);
        Assert.Equal(fixture.height, image.height);
        Color32[] expected = fixture.ExpectedPixels();
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != image.pixels[i])
            {
                Assert.Fail($"Pixel {i % fixture.width},{i / fixture.width}: expected {expected[i]}, got {image.pixels[i]}.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllFormats))]
    public void Decodes_every_format_with_mixed_filters_and_split_data(int colorType, int bitDepth, bool interlaced)
    {
        // Odd sizes leave partial bytes at row ends and partial Adam7 blocks at the right and bottom.
        var fixture = PngFixture.WithRandomSamples(colorType, bitDepth, interlaced, 13, 11, seed: colorType * 100 + bitDepth);

        AssertPixels(fixture, Png.Decode(fixture.Build()));
    }

    /// <summary>
    /// Filters 2, 3 and 4 refer to the row above, which counts as zeros for the first row. The two
    /// formats differ in how far back "left" reaches: one byte for 2-bit grey, where several pixels
    /// share a byte, and six bytes for 16-bit RGB.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(0, 2, 2)]
    [InlineData(0, 2, 3)]
    [InlineData(0, 2, 4)]
    [InlineData(2, 16, 0)]
    [InlineData(2, 16, 1)]
    [InlineData(2, 16, 2)]
    [InlineData(2, 16, 3)]
    [InlineData(2, 16, 4)]
    public void Decodes_one_filter_on_every_row_including_the_first(int colorType, int bitDepth, int filter)
    {
        var fixture = PngFixture.WithRandomSamples(colorType, bitDepth, false, 9, 6, seed: filter);
        fixture.filterForRow = _ => filter;

        AssertPixels(fixture, Png.Decode(fixture.Build()));
    }

    /// <summary>
    /// Adam7's second pass starts at column 4 and its third at row 4, so widths or heights up to 4
    /// leave passes without pixels. Such a pass contributes no bytes at all, not even filter bytes;
    /// reading one for it would shift the rest of the data. A 1x1 image has only the first pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 5)]
    [InlineData(8, 8)]
    [InlineData(17, 3)]
    public void Decodes_interlaced_images_whose_passes_are_empty(int width, int height)
    {
        foreach ((int colorType, int bitDepth) in new[] { (0, 1), (6, 16), (3, 4) })
        {
            var fixture = PngFixture.WithRandomSamples(colorType, bitDepth, true, width, height, seed: width * 31 + height);

            AssertPixels(fixture, Png.Decode(fixture.Build()));
        }
    }

    [Fact]
    public void Transparency_keys_and_palette_alpha_apply()
    {
        // The key 0x03E8 is 1000. Sample 1001 has the same high byte, so the comparison must use
        // the full 16 bits, before the reduction to 8.
        var gray = new PngFixture { width = 3, height = 1, colorType = 0, bitDepth = 16, samples = [1000, 1001, 1000] };
        gray.transparency = [0x03, 0xE8];
        Assert.Equal([0, 255, 0], Png.Decode(gray.Build()).pixels.Select(p => (int)p.a));

        // An RGB key is three 16-bit values even at 8 bits per sample. The pixels differ only in
        // blue, so all three channels must match for a pixel to become transparent.
        var rgb = new PngFixture { width = 2, height = 1, colorType = 2, bitDepth = 8, samples = [1, 2, 3, 1, 2, 4] };
        rgb.transparency = [0, 1, 0, 2, 0, 3];
        Assert.Equal([0, 255], Png.Decode(rgb.Build()).pixels.Select(p => (int)p.a));

        // The alpha list covers two of the three palette entries; an entry past its end stays
        // opaque.
        var indexed = new PngFixture
        {
            width = 3, height = 1, colorType = 3, bitDepth = 2, samples = [0, 1, 2],
            palette = [new Color32(10, 20, 30, 255), new Color32(40, 50, 60, 255), new Color32(70, 80, 90, 255)],
            transparency = [0, 128],
        };
        Assert.Equal(
            [new Color32(10, 20, 30, 0), new Color32(40, 50, 60, 128), new Color32(70, 80, 90, 255)],
            Png.Decode(indexed.Build()).pixels);
    }

    [Fact]
    public void Decode_from_a_stream_matches_decode_from_bytes()
    {
        var fixture = PngFixture.WithRandomSamples(6, 8, false, 4, 4, seed: 3);
        byte[] file = fixture.Build();

        Assert.Equal(Png.Decode(file).pixels, Png.Decode(new MemoryStream(file)).pixels);
    }

    /// <summary>
    /// Each row must include its leading filter type byte, because the rows are joined and
    /// compressed as given. Nothing checks them against width and height, which lets tests declare
    /// more data than they supply.
    /// </summary>
    static byte[] Gray8(int width, int height, params byte[][] rows)
    {
        var raw = new MemoryStream();
        foreach (byte[] row in rows)
        {
            raw.Write(row);
        }
        return PngFixture.Assemble(
            PngFixture.Header(width, height, 8, 0),
            PngFixture.Chunk("IDAT", PngFixture.Zlib(raw.ToArray())),
            PngFixture.Chunk("IEND", []));
    }

    /// <summary>
    /// The 2x2 layout that the offsets in other tests depend on: 8 signature bytes, then a 25-byte
    /// IHDR chunk with its body at 16, then IDAT from offset 33, and a 12-byte IEND at the end.
    /// Changing this file's structure means revisiting those offsets.
    /// </summary>
    static byte[] Valid() => Gray8(2, 2, [0, 10, 20], [0, 30, 40]);

    /// <summary>
    /// Edits a copy, so the caller's array stays as it was.
    /// </summary>
    static byte[] With(byte[] file, Action<byte[]> change)
    {
        byte[] copy = (byte[])file.Clone();
        change(copy);
        return copy;
    }

    /// <summary>
    /// Each entry holds a label, the file and a text the error must contain. Offset 17 lies in the
    /// IHDR width, 33 is the IDAT length field, and ^13 is the last byte of the IDAT checksum, just
    /// before IEND. The size cases contain only a header, so they must be rejected before image
    /// data is looked for. The short-data case supplies 3 of the 2 * (1 + 2) = 6 bytes needed. An
    /// upper-case first letter marks a chunk as critical, which is why ABCD may not be skipped.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedFiles() => new()
    {
        { "empty", [], "signature" },
        { "text file", "hello, this is not an image"u8.ToArray(), "signature" },
        { "one signature byte changed", With(Valid(), f => f[1] ^= 1), "signature" },
        { "IHDR body changed, CRC kept", With(Valid(), f => f[17] ^= 1), "CRC" },
        { "IDAT CRC changed", With(Valid(), f => f[^13] ^= 0x40), "CRC" },
        { "no IEND", Valid()[..^12], "IEND" },
        { "chunk length past the end", With(Valid(), f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(33), 5000)), "truncated" },
        { "chunk length over 2^31", With(Valid(), f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(33), 0xFFFFFFF0)), "claims" },
        { "huge dimensions", PngFixture.Assemble(PngFixture.Header(100_000, 100_000, 8, 6)), "limit" },
        { "width of 2^32 - 1", PngFixture.Assemble(PngFixture.Header(0xFFFFFFFF, 1, 8, 6)), "size" },
        { "zero width", PngFixture.Assemble(PngFixture.Header(0, 5, 8, 6)), "size" },
        { "RGB at 4 bits", PngFixture.Assemble(PngFixture.Header(1, 1, 4, 2)), "Bit depth" },
        { "palette at 16 bits", PngFixture.Assemble(PngFixture.Header(1, 1, 16, 3)), "Bit depth" },
        { "colour type 5", PngFixture.Assemble(PngFixture.Header(1, 1, 8, 5)), "colour type" },
        { "interlace method 2", PngFixture.Assemble(PngFixture.Header(1, 1, 8, 0, 2)), "interlace" },
        { "IHDR of 12 bytes", PngFixture.Assemble(PngFixture.Chunk("IHDR", new byte[12])), "13 bytes" },
        { "IDAT before IHDR", PngFixture.Assemble(PngFixture.Chunk("IDAT", [1]), PngFixture.Header(1, 1, 8, 0)), "first chunk" },
        { "no IDAT", PngFixture.Assemble(PngFixture.Header(1, 1, 8, 0), PngFixture.Chunk("IEND", [])), "IDAT" },
        { "unknown filter type", Gray8(2, 1, [5, 1, 2]), "filter type 5" },
        { "too little image data", Gray8(2, 2, [0, 1, 2]), "truncated" },
        {
            "compressed data is garbage",
            PngFixture.Assemble(PngFixture.Header(4, 4, 8, 0), PngFixture.Chunk("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0xFF, 0x00]),
                PngFixture.Chunk("IEND", [])),
            "corrupt"
        },
        {
            "unknown critical chunk",
            PngFixture.Assemble(PngFixture.Header(1, 1, 8, 0), PngFixture.Chunk("ABCD", []), PngFixture.Chunk("IEND", [])),
            "critical chunk 'ABCD'"
        },
        {
            "palette image without PLTE",
            PngFixture.Assemble(PngFixture.Header(1, 1, 8, 3), PngFixture.Chunk("IDAT", PngFixture.Zlib([0, 0])), PngFixture.Chunk("IEND", [])),
            "PLTE"
        },
        {
            "palette index past the palette",
            PngFixture.Assemble(PngFixture.Header(2, 1, 8, 3), PngFixture.Chunk("PLTE", [1, 2, 3, 4, 5, 6]),
                PngFixture.Chunk("IDAT", PngFixture.Zlib([0, 1, 2])), PngFixture.Chunk("IEND", [])),
            "Palette index 2"
        },
        {
            "grey tRNS of the wrong length",
            PngFixture.Assemble(PngFixture.Header(1, 1, 8, 0), PngFixture.Chunk("tRNS", [0, 0, 0]),
                PngFixture.Chunk("IDAT", PngFixture.Zlib([0, 0])), PngFixture.Chunk("IEND", [])),
            "tRNS"
        },
        {
            "IDAT chunks interrupted",
            PngFixture.Assemble(PngFixture.Header(1, 1, 8, 0), PngFixture.Chunk("IDAT", [0x78]), PngFixture.Chunk("tEXt", [65, 0, 66]),
                PngFixture.Chunk("IDAT", [0x9C]), PngFixture.Chunk("IEND", [])),
            "consecutive"
        },
    };

    /// <summary>
    /// Matching on part of the message, ignoring case, proves that the intended check fired and not
    /// merely some check. The label serves only the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_files_throw_a_png_exception_naming_the_fault(string name, byte[] file, string messagePart)
    {
        var error = Assert.Throws<PngException>(() => Png.Decode(file));

        Assert.True(error.Message.Contains(messagePart, StringComparison.OrdinalIgnoreCase), $"{name}: \"{error.Message}\"");
    }

    [Fact]
    public void Every_truncation_of_a_valid_file_throws_a_png_exception()
    {
        byte[] file = PngFixture.WithRandomSamples(3, 4, true, 5, 4, seed: 9).Build();
        // Decoding the whole file first proves it valid, so the failures below can only come from
        // the cut. The longest cut still lacks one byte of the IEND checksum.
        Png.Decode(file);

        for (int length = 0; length < file.Length; length++)
        {
            // Assert.Throws demands this exact type, so an index or end-of-stream error escaping
            // the decoder fails the test.
            Assert.Throws<PngException>(() => Png.Decode(file.AsSpan(0, length).ToArray()));
        }
    }

    [Fact]
    public void Random_damage_with_repaired_crcs_gives_an_image_or_a_png_exception()
    {
        // Fixing the CRCs after damaging the file lets the damage reach the header checks, the inflater and the
        // unfiltering instead of stopping at the first checksum.
        var random = new System.Random(1234);
        // The originals mix palette, 16-bit RGB and 1-bit grey, with and without interlacing. The
        // 1500 trials give each of them 500 turns, and the fixed seed makes a failure repeatable.
        byte[][] originals =
        [
            PngFixture.WithRandomSamples(3, 2, true, 9, 7, seed: 1).Build(),
            PngFixture.WithRandomSamples(2, 16, false, 6, 5, seed: 2).Build(),
            PngFixture.WithRandomSamples(0, 1, true, 17, 3, seed: 3).Build(),
        ];
        for (int trial = 0; trial < 1500; trial++)
        {
            byte[] file = (byte[])originals[trial % originals.Length].Clone();
            int changes = 1 + random.Next(4);
            for (int c = 0; c < changes; c++)
            {
                // Offsets start at 8 to spare the signature; damage there would end decoding
                // before anything else ran.
                file[8 + random.Next(file.Length - 8)] = (byte)random.Next(256);
            }
            PngFixture.FixCrcs(file);
            // Damage may leave a decodable file, so both outcomes pass. Another exception type is
            // not caught and fails the test.
            try
            {
                Image image = Png.Decode(file);
                Assert.True(image.width > 0 && image.height > 0);
            }
            catch (PngException)
            {
            }
        }
    }

    /// <summary>
    /// The two bytes are the filter type and one grey sample, both zero, which decode to opaque
    /// black. Surplus compressed data is therefore not an error.
    /// </summary>
    [Fact]
    public void Inflating_stops_at_the_size_the_header_implies()
    {
        // 64 MB of zeros compresses to about 64 KB; only the 2 bytes a 1x1 grey image needs may be inflated.
        byte[] bomb = PngFixture.Zlib(new byte[64 << 20]);
        byte[] file = PngFixture.Assemble(
            PngFixture.Header(1, 1, 8, 0), PngFixture.Chunk("IDAT", bomb), PngFixture.Chunk("IEND", []));

        Image image = Png.Decode(file);

        Assert.Equal(new Color32(0, 0, 0, 255), image.GetPixel(0, 0));
    }

    /// <summary>
    /// The header implies 8192 * (1 + 8192 * 4) bytes, about 268 million, while the stream inflates
    /// to 100.
    /// </summary>
    [Fact]
    public void A_large_claimed_size_with_little_data_fails_cleanly()
    {
        // Within the pixel limit, so only the missing data can stop it.
        byte[] file = PngFixture.Assemble(
            PngFixture.Header(8192, 8192, 8, 6), PngFixture.Chunk("IDAT", PngFixture.Zlib(new byte[100])), PngFixture.Chunk("IEND", []));

        var error = Assert.Throws<PngException>(() => Png.Decode(file));
        Assert.Contains("truncated", error.Message);
    }

    [Fact]
    public void Ancillary_chunks_and_data_after_iend_are_ignored()
    {
        // Offset 33 is the end of IHDR, so the extra chunk lands before IDAT. Its lower-case first
        // letter marks it as ancillary, meaning a decoder may skip it.
        byte[] file = [.. Valid()[..33], .. PngFixture.Chunk("zzZz", [1, 2, 3]), .. Valid()[33..], 1, 2, 3];

        Assert.Equal(new Color32(40, 40, 40, 255), Png.Decode(file).GetPixel(1, 1));
    }

    /// <summary>
    /// The file ends after IHDR, so success shows that no image data is needed.
    /// </summary>
    [Fact]
    public void TryReadSize_reads_the_header_only()
    {
        byte[] file = PngFixture.Assemble(PngFixture.Header(640, 480, 8, 2));

        Assert.True(Png.TryReadSize(file, out int width, out int height));
        Assert.Equal((640, 480), (width, height));
    }

    /// <summary>
    /// In order: nothing, a cut after the width field, a bad signature, a height changed under its
    /// old checksum, a zero width, and a wrong first chunk type.
    /// </summary>
    public static TheoryData<byte[]> NotAPngHeader() => new()
    {
        Array.Empty<byte>(),
        Valid()[..20],
        With(Valid(), f => f[0] = 0),
        With(Valid(), f => f[20] ^= 1),
        PngFixture.Assemble(PngFixture.Header(0, 10, 8, 0)),
        PngFixture.Assemble(PngFixture.Chunk("IHDX", new byte[13])),
    };

    [Theory]
    [MemberData(nameof(NotAPngHeader))]
    public void TryReadSize_is_false_for_data_without_a_valid_header(byte[] data)
    {
        Assert.False(Png.TryReadSize(data, out int width, out int height));
        // Both sizes must be zero on failure, even where one was readable: the zero-width file
        // declares a height of 10.
        Assert.Equal((0, 0), (width, height));
    }

    /// <summary>
    /// 0xCBF43926 is the published CRC-32 result for the digits 1 to 9. The second line ties the
    /// project's checksum to the fixture's, on which the assembled files depend.
    /// </summary>
    [Fact]
    public void Crc_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(PngFixture.Crc("IEND"u8), Crc32.Compute("IEND"u8));
    }
}
