/*
 * Checks PNG encoding by decoding the result again, by inspecting the chunk structure through
 * PngFixture, and by inflating the image data to read the chosen row filters. RandomImage supplies
 * repeatable content for the round trips and the file saving test. The round trips rely on the
 * decoder, which has its own tests against independently built files.
 */
using System.IO.Compression;
using Engine.Imaging;

namespace Engine.Tests;

public class ImagingPngEncodeTests
{
    /// <summary>Noise in some rows and smooth ramps in others, so every filter has rows it wins.</summary>
    static Image RandomImage(int width, int height, int seed)
    {
        var random = new System.Random(seed);
        var image = new Image(width, height);
        for (int y = 0; y < height; y++)
        {
            // One draw per row decides its kind. In smooth rows the byte casts wrap past 255, so
            // ramps also cross the 255 to 0 step that filter arithmetic must handle modulo 256.
            bool noisy = random.Next(2) == 0;
            for (int x = 0; x < width; x++)
            {
                image.pixels[y * width + x] = noisy
                    ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                    : new Color32((byte)(x * 3 + y), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x));
            }
        }
        return image;
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(64, 33, 3)]
    [InlineData(300, 2, 4)]
    [InlineData(2, 300, 5)]
    public void Round_trips_random_images_exactly(int width, int height, int seed)
    {
        Image image = RandomImage(width, height, seed);

        Image decoded = Png.Decode(Png.Encode(image));

        Assert.Equal((width, height), (decoded.width, decoded.height));
        Assert.Equal(image.pixels, decoded.pixels);
    }

    [Fact]
    public void Writes_valid_chunks_and_splits_large_data_over_several_idats()
    {
        Image image = RandomImage(40, 40, 6);

        byte[] file = PngEncoder.Encode(image, maxChunkSize: 500);

        // The fixture checks every CRC with its own bitwise implementation and that the chunks fill the file.
        var chunks = PngFixture.Chunks(file);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        Assert.True(chunks.Count(c => c.type == "IDAT") > 1);
        // Taking away IHDR and IEND must leave only IDAT chunks, so the encoder may add no others.
        Assert.Equal(chunks.Count - 2, chunks.Count(c => c.type == "IDAT"));
        Assert.Equal(image.pixels, Png.Decode(file).pixels);
        Assert.True(Png.TryReadSize(file, out int w, out int h) && w == 40 && h == 40);
    }

    [Fact]
    public void Picks_the_filter_with_the_smallest_residuals()
    {
        // Every row repeats the first: "Up" leaves all zeros and must win below row 0. Row 0 has nothing above it, so
        // a ramp of +1 per pixel makes "Sub" the clear winner there.
        var image = new Image(50, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 50; x++)
            {
                image.SetPixel(x, y, new Color32((byte)(x * 5), (byte)(x * 5), (byte)(x * 5), 255));
            }
        }

        byte[] file = Png.Encode(image);
        // The IDAT bodies are pieces of one zlib stream and must be joined before inflating.
        byte[] compressed = [.. PngFixture.Chunks(file).Where(c => c.type == "IDAT").SelectMany(c => c.body)];
        using var inflater = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        var raw = new MemoryStream();
        inflater.CopyTo(raw);
        byte[] rows = raw.ToArray();

        // A row is one filter byte plus 50 RGBA pixels, 201 bytes, so the filter types sit at
        // offsets 0, 201, 402 and 603.
        int stride = 50 * 4 + 1;
        Assert.Equal(4 * stride, rows.Length);
        // Filter 1 is Sub and 2 is Up. Paeth, type 4, yields the same residuals as Sub on the
        // first row and as Up on these repeated rows, so the result also requires ties to go to
        // the lower type.
        Assert.Equal([1, 2, 2, 2], new[] { rows[0], rows[stride], rows[2 * stride], rows[3 * stride] });
    }

    [Fact]
    public void An_image_without_pixels_cannot_be_encoded()
    {
        // Assert.Throws does not accept derived types, so an ArgumentOutOfRangeException would
        // fail here.
        Assert.Throws<ArgumentException>(() => Png.Encode(new Image(0, 5)));
    }

    [Fact]
    public void Save_replaces_the_file_atomically_and_leaves_no_temporary_behind()
    {
        // Neither this folder nor "shots" exists yet, so Save has to create both levels.
        string folder = Path.Combine(Path.GetTempPath(), "png-save-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "shots", "frame.png");
        try
        {
            Png.Save(RandomImage(3, 3, 7), path);
            Image second = RandomImage(5, 2, 8);
            Png.Save(second, path);

            // The stream must be closed before the clean-up below, because Windows refuses to
            // delete an open file.
            using (var stream = File.OpenRead(path))
            {
                Assert.Equal(second.pixels, Png.Decode(stream).pixels);
            }
            Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
