/*
 * Stands in for a drawing backend by turning each call into counter changes and, with record on,
 * list entries. BeginFrame zeroes the per-frame counters, so a frame's results stay readable after
 * EndFrame until the next BeginFrame, while framesPresented keeps growing. Clips are only stacked
 * and change neither counts nor records.
 */
namespace Engine;

/// <summary>A renderer without pixels: it counts the work of each frame and can record the draws in order.</summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>
    /// One shape for both kinds of draw: text is null for triangles and holds the string for
    /// DrawText, where texture carries the font's name instead.
    /// </summary>
    public readonly record struct DrawRecord(string texture, float x, float y, float u, float v, Color32 color, ShaderKind shader, Color tint, float blend, string? text);
    public readonly record struct ViewRecord(PixelRect viewport, bool clear, Color clearColor);

    readonly Stack<PixelRect> m_clips = new();

    public HeadlessRenderBackend(int width = 540, int height = 960)
    {
        screenWidth = width;
        screenHeight = height;
    }

    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public int framesPresented { get; private set; }
    /// <summary>
    /// Counts DrawTriangles calls only; text is counted apart in textDraws.
    /// </summary>
    public int drawCalls { get; private set; }
    public int triangles { get; private set; }
    public int textDraws { get; private set; }
    public int views { get; private set; }
    /// <summary>When set, every draw of the frame is listed in <see cref="records"/> (allocates: tests only).</summary>
    public bool record { get; set; }
    public List<DrawRecord> records { get; } = new();
    /// <summary>With <see cref="record"/>, the views of the frame in order: what a window would clear and clip to.</summary>
    public List<ViewRecord> viewRecords { get; } = new();

    public void BeginFrame()
    {
        drawCalls = triangles = textDraws = views = 0;
        // The lists are cleared only while recording, so switching record off keeps the last
        // recorded entries.
        if (record)
        {
            records.Clear();
            viewRecords.Clear();
        }
    }

    public void EndFrame() => framesPresented++;

    public void BeginView(PixelRect viewport, bool clear, Color clearColor)
    {
        views++;
        if (record) viewRecords.Add(new ViewRecord(viewport, clear, clearColor));
    }
    public void EndView() { }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, in DrawState state)
    {
        drawCalls++;
        // Three indices make one triangle, so a quad with 6 indices adds 2.
        triangles += indices.Length / 3;
        // Only the first vertex is kept as a sample of the draw. A call without vertices still
        // counts above but leaves no record, so records can be fewer than the draws counted.
        if (record && vertices.Length > 0)
            records.Add(new DrawRecord(texture?.name ?? "", vertices[0].x, vertices[0].y, vertices[0].u, vertices[0].v, vertices[0].color, state.shader, state.tintColor, state.blendAmount, null));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color, float rotation)
    {
        textDraws++;
        // The span cannot be stored past the call, so the text is copied into a string. Size,
        // spacing and rotation are not recorded.
        if (record) records.Add(new DrawRecord(font.name, position.x, position.y, 0f, 0f, color, ShaderKind.Default, Color.white, 0f, text.ToString()));
    }

    /// <summary>An estimate from average glyph widths; good enough for layout without a font rasterizer.</summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // Each width is a fraction of the font size. "Wi" at size 20 with spacing 1 gives 17 +
            // 6 + 1 = 24.
            w += c switch
            {
                ' ' or 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.65f,
                _ => 0.55f,
            } * size;
            // Spacing goes between characters, so one character adds none and empty text measures
            // 0 wide but still size high.
            if (i > 0) w += spacing;
        }
        // The height is one line whatever the text holds; a line break is measured like an
        // ordinary character.
        return new Vector2(w, size);
    }

    public void PushClip(PixelRect rect) => m_clips.Push(rect);
    public void PopClip()
    {
        // A pop without a matching push is ignored, where Stack.Pop would throw on an empty stack.
        if (m_clips.Count > 0) m_clips.Pop();
    }

    public void ReleaseTexture(Texture2D texture) { }

    /// <summary>
    /// Logs an error and returns false without creating a file, so callers must handle failure.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        Debug.LogError($"No screenshot '{path}': the headless renderer has no pixels");
        return false;
    }
}
