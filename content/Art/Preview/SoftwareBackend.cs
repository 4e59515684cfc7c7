/*
 * Rasterises triangles on the CPU into one image that lives as long as the backend. BeginView
 * stores the viewport that later triangles are cut to, so it must come before DrawTriangles. Each
 * triangle is walked pixel by pixel: Sample reads the texture, the shader kind adjusts the colour
 * and Over blends it into the frame. Text and clip calls are accepted but leave the image
 * unchanged. TakeScreenshot writes out whatever has been drawn so far.
 */
using Engine;
using Engine.Imaging;

namespace Content.Art.Preview;

/// <summary>
/// A slow, exact CPU renderer for previews of the art: fills the engine's triangles into an image with
/// bilinear texture sampling and source-over blending, so a scene can be looked at without a window.
/// </summary>
public sealed class SoftwareBackend : IRenderBackend
{
    /// <summary>
    /// Only a BeginView with clear set wipes pixels here; BeginFrame does not, so without a clear
    /// new drawing lands on top of the previous frame.
    /// </summary>
    readonly Image m_frame;
    PixelRect m_view;

    public SoftwareBackend(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        m_frame = new Image(width, height);
    }

    public int screenWidth { get; }
    public int screenHeight { get; }
    public Image frame => m_frame;

    public void BeginFrame() { }
    public void EndFrame() { }

    public void BeginView(PixelRect viewport, bool clear, Color clearColor)
    {
        m_view = viewport;
        if (!clear) return;
        Color32 c = clearColor;
        // The loops are cut to the frame, as a viewport reaching past its edge would otherwise
        // index outside the pixel array or wrap into another row.
        for (int y = Math.Max(0, viewport.y); y < Math.Min(screenHeight, viewport.y + viewport.height); y++)
            for (int x = Math.Max(0, viewport.x); x < Math.Min(screenWidth, viewport.x + viewport.width); x++)
                m_frame.pixels[y * screenWidth + x] = c;
    }

    public void EndView() { }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, in DrawState state)
    {
        // Three indices make a triangle and a leftover one or two are ignored: 7 indices draw 2
        // triangles.
        for (int i = 0; i + 2 < indices.Length; i += 3)
            Triangle(texture, vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]], state);
    }

    void Triangle(Texture2D? tex, Vertex a, Vertex b, Vertex c, in DrawState state)
    {
        // Twice the signed area. The sign is kept because dividing by it below makes the weights
        // positive inside for either winding, so triangles facing both ways are drawn.
        float area = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
        // A triangle with almost no area covers nothing and would make the weight divisions blow
        // up.
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(m_view.x, (int)MathF.Floor(MathF.Min(a.x, MathF.Min(b.x, c.x))));
        int x1 = Math.Min(m_view.x + m_view.width - 1, (int)MathF.Ceiling(MathF.Max(a.x, MathF.Max(b.x, c.x))));
        int y0 = Math.Max(m_view.y, (int)MathF.Floor(MathF.Min(a.y, MathF.Min(b.y, c.y))));
        int y1 = Math.Min(m_view.y + m_view.height - 1, (int)MathF.Ceiling(MathF.Max(a.y, MathF.Max(b.y, c.y))));
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(screenWidth - 1, x1); y1 = Math.Min(screenHeight - 1, y1);
        Color ca = a.color, cb = b.color, cc = c.color;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is a corner's share of the pixel centre, and the three add up to 1.
                // For corners (0,0), (4,0), (0,4) the area value is 16, and pixel (0,0), tested at
                // (0.5,0.5), gets 0.75, 0.125 and 0.125. A negative weight means the centre lies
                // outside.
                float w0 = ((b.x - px) * (c.y - py) - (b.y - py) * (c.x - px)) / area;
                float w1 = ((c.x - px) * (a.y - py) - (c.y - py) * (a.x - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                var vc = ca * w0 + cb * w1 + cc * w2;
                Color texel = Color.white;
                if (tex is not null)
                {
                    float u = a.u * w0 + b.u * w1 + c.u * w2, v = a.v * w0 + b.v * w1 + c.v * w2;
                    texel = Sample(tex, u, v, state.repeat || tex.wrapMode == TextureWrapMode.Repeat);
                }
                var col = texel * vc;
                if (state.shader == ShaderKind.Tint)
                {
                    // An amount of 0 keeps the colour and 1 replaces it with the tint; alpha is
                    // left alone, so the shape's outline survives.
                    float t = Mathf.Clamp01(state.blendAmount);
                    col = new Color(col.r + (state.tintColor.r - col.r) * t, col.g + (state.tintColor.g - col.g) * t, col.b + (state.tintColor.b - col.b) * t, col.a);
                }
                else if (state.shader == ShaderKind.Greyscale)
                {
                    float g = col.grayscale;
                    col = new Color(g, g, g, col.a);
                }
                if (col.a <= 0f) continue;
                int at = y * screenWidth + x;
                // Channels are clamped first, because Over casts to byte and a value above 1 would
                // not fit.
                m_frame.pixels[at] = Over(m_frame.pixels[at], Mathf.Clamp01(col.r), Mathf.Clamp01(col.g), Mathf.Clamp01(col.b), Mathf.Clamp01(col.a));
            }
        }
    }

    /// <summary>
    /// Source-over for colours that are not premultiplied, hence the division by the resulting
    /// alpha. White at alpha 0.5 over opaque black gives oa 1 and channels of 127.5, rounded to
    /// 128.
    /// </summary>
    static Color32 Over(Color32 dst, float r, float g, float b, float a)
    {
        float da = dst.a / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return default;
        float k = da * (1f - a);
        return new Color32(
            (byte)MathF.Round((r * a + dst.r / 255f * k) / oa * 255f),
            (byte)MathF.Round((g * a + dst.g / 255f * k) / oa * 255f),
            (byte)MathF.Round((b * a + dst.b / 255f * k) / oa * 255f),
            (byte)MathF.Round(oa * 255f));
    }

    static Color Sample(Texture2D tex, float u, float v, bool repeat)
    {
        int w = tex.width, h = tex.height;
        if (repeat)
        {
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        // Texel centres lie at half positions, so half a texel is taken off. With w = 4, u = 0.5
        // gives 1.5, an even mix of texels 1 and 2. The clamp holds edge texels, also when
        // repeating.
        float fx = Math.Clamp(u * w - 0.5f, 0f, w - 1f), fy = Math.Clamp(v * h - 0.5f, 0f, h - 1f);
        int ix = (int)fx, iy = (int)fy;
        int jx = Math.Min(ix + 1, w - 1), jy = Math.Min(iy + 1, h - 1);
        float tx = fx - ix, ty = fy - iy;
        var p = tex.image.pixels;
        Color c00 = p[iy * w + ix], c10 = p[iy * w + jx], c01 = p[jy * w + ix], c11 = p[jy * w + jx];
        // Premultiplied filtering, so transparent texels do not darken the edges.
        Color Pm(Color c) => new(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
        var top = Color.LerpUnclamped(Pm(c00), Pm(c10), tx);
        var bottom = Color.LerpUnclamped(Pm(c01), Pm(c11), tx);
        var m = Color.LerpUnclamped(top, bottom, ty);
        // Turns the premultiplied mix back into plain colour, avoiding a division by zero where
        // the texels are transparent.
        return m.a > 0f ? new Color(m.r / m.a, m.g / m.a, m.b / m.a, m.a) : Color.clear;
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color, float rotation) { }
    /// <summary>
    /// An estimate from the length alone, ignoring font and spacing: 10 characters at size 20
    /// measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing) => new(text.Length * size * 0.55f, size);
    public void PushClip(PixelRect rect) { }
    public void PopClip() { }
    public void ReleaseTexture(Texture2D texture) { }

    public bool TakeScreenshot(string path)
    {
        Png.Save(m_frame, path);
        return true;
    }
}
