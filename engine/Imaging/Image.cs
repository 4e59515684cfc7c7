namespace Engine.Imaging;

/// <summary>
/// A CPU-side RGBA picture with straight (non-premultiplied) alpha. Pixels are row-major with row 0 at the top, the
/// order PNG files and the shape painter use; GPU readbacks arrive bottom-up and need <see cref="FlipVertical"/>.
/// </summary>
public sealed class Image
{
    /// <summary>A transparent image; a width or height of 0 gives an empty image (which cannot be saved as PNG).</summary>
    public Image(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if ((long)width * height > Array.MaxLength)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width}x{height} pixels is too large.");
        }
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    /// <summary>Wraps an existing row-major buffer without copying it.</summary>
    internal Image(int width, int height, Color32[] pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Row-major, <c>pixels[y * width + x]</c>, row 0 at the top. Writable in place.</summary>
    public Color32[] pixels { get; }

    public Color32 GetPixel(int x, int y)
    {
        CheckInside(x, y);
        return pixels[y * width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        CheckInside(x, y);
        pixels[y * width + x] = color;
    }

    public void Fill(Color32 color) => Array.Fill(pixels, color);

    public Image Clone() => new(width, height, (Color32[])pixels.Clone());

    /// <summary>A copy of a rectangle that must lie wholly inside the image.</summary>
    public Image Crop(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || (long)x + w > width || (long)y + h > height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"Crop {x},{y} {w}x{h} does not lie inside an image of {width}x{height}.");
        }
        var result = new Image(w, h);
        for (int row = 0; row < h; row++)
        {
            Array.Copy(pixels, (y + row) * width + x, result.pixels, row * w, w);
        }
        return result;
    }

    /// <summary>
    /// Composites <paramref name="source"/> over this image with its top-left corner at (dx, dy); whatever falls
    /// outside this image is clipped away.
    /// </summary>
    public void Blit(Image source, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(source);
        int x0 = Math.Max(0, dx);
        int y0 = Math.Max(0, dy);
        int x1 = (int)Math.Min(width, (long)dx + source.width);
        int y1 = (int)Math.Min(height, (long)dy + source.height);
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }
        // Blitting an image onto itself reads rows it may already have written, so work from a snapshot.
        Color32[] src = ReferenceEquals(source, this) ? (Color32[])pixels.Clone() : source.pixels;
        for (int y = y0; y < y1; y++)
        {
            int dstRow = y * width;
            int srcRow = (y - dy) * source.width - dx;
            for (int x = x0; x < x1; x++)
            {
                pixels[dstRow + x] = PixelBlend.Over(pixels[dstRow + x], src[srcRow + x]);
            }
        }
    }

    public void FlipVertical()
    {
        Span<Color32> all = pixels;
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<Color32> a = all.Slice(top * width, width);
            Span<Color32> b = all.Slice(bottom * width, width);
            for (int x = 0; x < a.Length; x++)
            {
                (a[x], b[x]) = (b[x], a[x]);
            }
        }
    }

    void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(
                nameof(x), $"Pixel {x},{y} is outside an image of {width}x{height}.");
        }
    }
}
