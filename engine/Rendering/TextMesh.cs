/*
 * Draws a string placed in the world, split into lines at '\n', through the render context's
 * backend. Draw goes over the text twice: the first pass finds the line count and the widest line,
 * the second places and draws each line. Anchor and alignment become offsets in pixels from the
 * transform's position, which are then turned about that point. Nothing measured is kept between
 * calls, so a changed property shows at the next Draw.
 */
namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text in the world. A line is <see cref="characterSize"/> × <see cref="fontSize"/> / 10 world units
/// high; the anchor says which point of the text block sits at the transform.
/// </summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";
    public Font? font { get; set; }
    /// <summary>
    /// Zero or less counts as 13 in lineHeight, so the defaults give 1 × 13 × 0.1 = 1.3 world
    /// units.
    /// </summary>
    public int fontSize { get; set; } = 13;
    public float characterSize { get; set; } = 1f;
    public float lineSpacing { get; set; } = 1f;
    public TextAnchor anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment alignment { get; set; } = TextAlignment.Left;
    public Color color { get; set; } = Color.white;

    /// <summary>Line height in world units.</summary>
    public float lineHeight => characterSize * (fontSize > 0 ? fontSize : 13) * 0.1f;

    internal override void Draw(RenderContext ctx)
    {
        var str = text;
        if (string.IsNullOrEmpty(str)) return;
        var tint = ResolveState(out _, out _);
        var col = color * tint;
        if (col.a <= 0f) return;
        var f = font ?? Font.defaultFont;
        var scale = transform.lossyScale;
        // Abs keeps the size positive under a mirrored y scale; the x scale has no part in it.
        float px = lineHeight * Mathf.Abs(scale.y) * ctx.pixelsPerUnit;
        if (px < 1f) return;
        float rotation = -transform.eulerAngles.z;
        float lineStep = px * lineSpacing;

        // Block size.
        int lines = 1;
        float maxWidth = 0f;
        int start = 0;
        // Running to i == Length lets the end of the text close the last line, and testing i first
        // keeps str[i] in range. "ab\nc" closes lines at 2 and 4; a trailing '\n' adds an empty
        // line to the height.
        for (int i = 0; i <= str.Length; i++)
        {
            if (i < str.Length && str[i] != '\n') continue;
            float w = ctx.backend.MeasureText(f, str.AsSpan(start, i - start), px, px * UI.BackendTextMeasurer.SpacingFactor).x;
            if (w > maxWidth) maxWidth = w;
            if (i < str.Length) lines++;
            start = i + 1;
        }
        // Spacing applies only between lines: px 20, lineSpacing 1.5 and three lines give 20 + 2 ×
        // 30 = 80.
        float blockH = px + (lines - 1) * lineStep;
        float ax = anchor switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float ay = anchor switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        var origin = transform.position;
        var o = ctx.ToPixel(origin.x, origin.y);
        float rad = rotation * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float alignF = alignment == TextAlignment.Center ? 0.5f : alignment == TextAlignment.Right ? 1f : 0f;

        start = 0;
        int line = 0;
        for (int i = 0; i <= str.Length; i++)
        {
            if (i < str.Length && str[i] != '\n') continue;
            var span = str.AsSpan(start, i - start);
            float w = ctx.backend.MeasureText(f, span, px, px * UI.BackendTextMeasurer.SpacingFactor).x;
            // With a block 100 wide, a line of 60, a centre anchor and right alignment, this is
            // -50 + 40 = -10, so the line ends at 50, the block's right edge.
            float lx = -ax * maxWidth + alignF * (maxWidth - w);
            float ly = -ay * blockH + line * lineStep;
            var pos = new Vector2(o.x + lx * cos - ly * sin, o.y + lx * sin + ly * cos);
            // An empty line draws nothing but still advances the line counter below, which keeps
            // its gap.
            if (span.Length > 0) ctx.backend.DrawText(f, span, pos, px, px * 0.1f, col, rotation);
            line++;
            start = i + 1;
        }
    }
}
