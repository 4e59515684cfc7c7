namespace Engine;

/// <summary>One vertex in screen pixels (top-left origin, y down) with texture coordinates and colour.</summary>
public struct Vertex
{
    public float x, y, u, v;
    public Color32 color;

    public Vertex(float x, float y, float u, float v, Color32 color)
    {
        this.x = x; this.y = y; this.u = u; this.v = v; this.color = color;
    }
}

public enum BlendMode { Alpha, Additive, Multiply }

/// <summary>How the pixels of a draw are shaded.</summary>
public enum ShaderKind
{
    /// <summary>texture × vertex colour × material colour.</summary>
    Default,
    /// <summary>texture × vertex colour, then pulled toward the tint colour by the blend amount (alpha kept).</summary>
    Tint,
    /// <summary>Default, then turned to grey.</summary>
    Greyscale,
}

/// <summary>Material state of one draw, resolved from material and property block.</summary>
public struct DrawState
{
    public ShaderKind shader;
    public BlendMode blend;
    public Color tintColor;
    public float blendAmount;
    public bool repeat;

    public static DrawState Default => new() { shader = ShaderKind.Default, blend = BlendMode.Alpha, tintColor = Color.white };
}

/// <summary>A pixel rectangle, top-left origin.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);

/// <summary>
/// What the engine needs of a renderer: views with clears, textured triangles, text, clipping and a
/// screenshot. The window backend draws; the headless one counts (and can record) what was asked.
/// </summary>
public interface IRenderBackend
{
    int screenWidth { get; }
    int screenHeight { get; }
    void BeginFrame();
    void EndFrame();
    void BeginView(PixelRect viewport, bool clear, Color clearColor);
    void EndView();
    /// <summary>Triangles (three indices each); a null texture draws plain colour.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, in DrawState state);
    /// <summary>One line of text whose top-left corner is at <paramref name="position"/>, turned by <paramref name="rotation"/> degrees about it.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color, float rotation);
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing);
    void PushClip(PixelRect rect);
    void PopClip();
    void ReleaseTexture(Texture2D texture);
    /// <summary>Writes the last presented frame as a PNG; false when this backend has no pixels.</summary>
    bool TakeScreenshot(string path);
}
