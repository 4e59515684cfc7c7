/*
 * Turns a list of points into one coloured quad per segment, rebuilt each time a camera draws the
 * line. The setters only store points; Draw maps them to pixels, widens each segment to both sides
 * and sends everything to the backend in a single call. Vertices and indices are written into the
 * scratch buffers of the RenderContext, which other renderers reuse, so nothing may be kept from
 * them after the draw.
 */
namespace Engine;

/// <summary>A polyline of a width that runs from start to end, drawn as a strip of quads.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] m_positions = new Vector3[2];
    /// <summary>
    /// Points in use; the array may be longer, and slots past this count hold spare or old values.
    /// </summary>
    int m_count = 2;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }

    public int positionCount
    {
        get => m_count;
        set
        {
            if (value < 0) value = 0;
            // Grows to at least double, so adding points one by one seldom reallocates: from
            // length 2, a count of 3 gives 4 slots. Shrinking keeps the array.
            if (value > m_positions.Length) Array.Resize(ref m_positions, Math.Max(value, m_positions.Length * 2));
            m_count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The unsigned cast makes a negative index huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)m_count) throw new ArgumentOutOfRangeException(nameof(index));
        m_positions[index] = position;
    }

    public Vector3 GetPosition(int index) => m_positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Must come first: it makes the array long enough for the copy.
        positionCount = positions.Length;
        positions.CopyTo(m_positions);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        // Gives this renderer its own array, so moving its points cannot move those of the
        // renderer it was cloned from.
        m_positions = (Vector3[])m_positions.Clone();
    }

    internal override void Draw(RenderContext ctx)
    {
        int n = m_count;
        if (n < 2) return;
        var tint = ResolveState(out var state, out _);
        // A loop has one more segment, from the last point back to the first: 4 points give 4
        // segments, 16 vertices and 24 indices, against 3, 12 and 18 when open.
        int segments = loop ? n : n - 1;
        var verts = ctx.Vertices(segments * 4);
        var idx = ctx.Indices(segments * 6);
        var t = transform;
        float lengthSteps = segments;
        for (int s = 0; s < segments; s++)
        {
            var a3 = m_positions[s];
            var b3 = m_positions[(s + 1) % n];
            if (!useWorldSpace)
            {
                a3 = t.TransformPoint(a3);
                b3 = t.TransformPoint(b3);
            }
            var a = ctx.ToPixel(a3.x, a3.y);
            var b = ctx.ToPixel(b3.x, b3.y);
            // Width and colour progress by segment number, not by distance: with 4 segments the
            // second runs from 0.25 to 0.5 however long it is.
            float f0 = s / lengthSteps, f1 = (s + 1) / lengthSteps;
            // Half the width in pixels, as the quad extends to both sides of the line: width 0.1
            // at 100 pixels per unit gives 5.
            float w0 = Mathf.Lerp(startWidth, endWidth, f0) * widthMultiplier * ctx.pixelsPerUnit * 0.5f;
            float w1 = Mathf.Lerp(startWidth, endWidth, f1) * widthMultiplier * ctx.pixelsPerUnit * 0.5f;
            float dx = b.x - a.x, dy = b.y - a.y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            // Keeps coinciding points from dividing by zero; their normal becomes (0, 0) and the
            // quad has no area.
            if (len < 1e-4f) len = 1e-4f;
            float nx = -dy / len, ny = dx / len;
            Color32 c0 = Color.Lerp(startColor, endColor, f0) * tint;
            Color32 c1 = Color.Lerp(startColor, endColor, f1) * tint;
            int v = s * 4;
            verts[v] = new Vertex(a.x + nx * w0, a.y + ny * w0, 0, 0, c0);
            verts[v + 1] = new Vertex(b.x + nx * w1, b.y + ny * w1, 1, 0, c1);
            verts[v + 2] = new Vertex(b.x - nx * w1, b.y - ny * w1, 1, 1, c1);
            verts[v + 3] = new Vertex(a.x - nx * w0, a.y - ny * w0, 0, 1, c0);
            int i = s * 6;
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        ctx.backend.DrawTriangles(null, verts, idx, state);
    }
}
