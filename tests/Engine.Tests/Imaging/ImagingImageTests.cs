/*
 * Checks the in-memory image: pixel layout, bounds checks, copying, flipping and source-over
 * blitting. The tests share no state and build their own small images, several through Numbered,
 * whose distinct colours reveal a misplaced pixel. Expected values come from index arithmetic,
 * from a clone taken before the change, or from literal colours in the test data.
 */
using Engine.Imaging;

namespace Engine.Tests;

public class ImagingImageTests
{
    /// <summary>
    /// Red and green hold the low and high byte of the array index, so colours stay distinct up to
    /// 65,536 pixels.
    /// </summary>
    static Image Numbered(int width, int height)
    {
        var image = new Image(width, height);
        for (int i = 0; i < image.pixels.Length; i++)
        {
            image.pixels[i] = new Color32((byte)i, (byte)(i / 256), 0, 255);
        }
        return image;
    }

    [Fact]
    public void New_images_are_transparent_and_rows_start_at_the_top()
    {
        var image = new Image(3, 2);
        Assert.All(image.pixels, p => Assert.Equal(default, p));

        image.SetPixel(2, 0, new Color32(1, 2, 3, 4));
        Assert.Equal(new Color32(1, 2, 3, 4), image.pixels[2]);
        Assert.Equal(new Color32(1, 2, 3, 4), image.GetPixel(2, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void Pixel_access_outside_the_image_throws(int x, int y)
    {
        var image = new Image(3, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => image.SetPixel(x, y, default));
    }

    /// <summary>
    /// The fill comes after both copies, so shared storage would show up as nines. At width 5,
    /// clone pixel (2, 1) is index 1 * 5 + 2 = 7, and crop pixel (2, 1) is source (3, 3), index 18.
    /// </summary>
    [Fact]
    public void Clone_and_crop_copy_the_pixels()
    {
        Image image = Numbered(5, 4);
        Image clone = image.Clone();
        Image crop = image.Crop(1, 2, 3, 2);
        image.Fill(new Color32(9, 9, 9, 9));

        Assert.Equal(new Color32(7, 0, 0, 255), clone.GetPixel(2, 1));
        Assert.Equal((3, 2), (crop.width, crop.height));
        Assert.Equal(new Color32(11, 0, 0, 255), crop.GetPixel(0, 0));
        Assert.Equal(new Color32(18, 0, 0, 255), crop.GetPixel(2, 1));
    }

    /// <summary>
    /// The int.MaxValue row makes x + w wrap to a negative number, so a plain "x + w &gt; width"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(4, 0, 2, 2)]
    [InlineData(0, 3, 1, 2)]
    [InlineData(0, 0, -1, 1)]
    [InlineData(1, 1, int.MaxValue, 1)]
    public void Crop_outside_the_image_throws(int x, int y, int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Numbered(5, 4).Crop(x, y, w, h));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void FlipVertical_reverses_the_rows(int height)
    {
        Image image = Numbered(3, height);
        Image original = image.Clone();

        image.FlipVertical();

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                Assert.Equal(original.GetPixel(x, height - 1 - y), image.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// Half-transparent white over half-transparent black gives alpha 128 + 128 * 127 / 255 = 192
    /// and colour 255 * 128 / 191.75 = 170, since colours are stored unpremultiplied. The last row
    /// needs rounding: 101 * 128 / 255 is 50.7 and must give 51.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 128, 0, 0, 255, 255, 128, 0, 127, 255)]
    [InlineData(255, 0, 0, 128, 0, 0, 0, 0, 255, 0, 0, 128)]
    [InlineData(0, 255, 0, 255, 9, 9, 9, 9, 0, 255, 0, 255)]
    [InlineData(0, 255, 0, 0, 9, 9, 9, 9, 9, 9, 9, 9)]
    [InlineData(255, 255, 255, 128, 0, 0, 0, 128, 170, 170, 170, 192)]
    [InlineData(101, 0, 0, 128, 0, 0, 0, 255, 51, 0, 0, 255)]
    public void Blit_composites_source_over(
        byte sr, byte sg, byte sb, byte sa, byte dr, byte dg, byte db, byte da, byte er, byte eg, byte eb, byte ea)
    {
        var target = new Image(1, 1);
        target.Fill(new Color32(dr, dg, db, da));
        var source = new Image(1, 1);
        source.Fill(new Color32(sr, sg, sb, sa));

        target.Blit(source, 0, 0);

        Assert.Equal(new Color32(er, eg, eb, ea), target.GetPixel(0, 0));
    }

    /// <summary>
    /// The first two offsets overlap partly and the last two miss entirely. At (-2, -1), target (0,
    /// 0) shows source (2, 1).
    /// </summary>
    [Theory]
    [InlineData(-2, -1)]
    [InlineData(3, 2)]
    [InlineData(-10, 0)]
    [InlineData(0, 50)]
    public void Blit_clips_to_the_target(int dx, int dy)
    {
        var target = new Image(5, 4);
        Image source = Numbered(4, 3);

        target.Blit(source, dx, dy);

        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                int sx = x - dx, sy = y - dy;
                bool inside = sx >= 0 && sy >= 0 && sx < 4 && sy < 3;
                Assert.Equal(inside ? source.GetPixel(sx, sy) : default, target.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// Copying in place from the top left would read pixels already overwritten: (3, 3) would end
    /// up with index 0 instead of index 10 from (2, 2).
    /// </summary>
    [Fact]
    public void Blit_onto_itself_reads_the_original_pixels()
    {
        Image image = Numbered(4, 4);
        Image original = image.Clone();

        image.Blit(image, 1, 1);

        Assert.Equal(original.GetPixel(0, 0), image.GetPixel(1, 1));
        Assert.Equal(original.GetPixel(2, 2), image.GetPixel(3, 3));
    }
}
