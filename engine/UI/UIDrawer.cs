namespace Engine.UI;

/// <summary>Turns widget meshes and texts into backend draws for one canvas, with reused buffers.</summary>
internal sealed class UIDrawer
{
    Vertex[] m_vertices = new Vertex[256];
    float m_ox, m_oy, m_s;

    public IRenderBackend backend { get; private set; } = null!;
    /// <summary>Pixels per world unit of the canvas being drawn.</summary>
    public float pixelsPerUnit => m_s;

    public void Begin(IRenderBackend backend, float ox, float oy, float s)
    {
        this.backend = backend;
        m_ox = ox; m_oy = oy; m_s = s;
    }

    public Vector2 ToPixel(float wx, float wy) => new(m_ox + wx * m_s, m_oy - wy * m_s);

    public PixelRect ToPixelRect(Rect world)
    {
        var a = ToPixel(world.xMin, world.yMax);
        var b = ToPixel(world.xMax, world.yMin);
        int x0 = (int)MathF.Floor(MathF.Min(a.x, b.x)), y0 = (int)MathF.Floor(MathF.Min(a.y, b.y));
        int x1 = (int)MathF.Ceiling(MathF.Max(a.x, b.x)), y1 = (int)MathF.Ceiling(MathF.Max(a.y, b.y));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws a mesh through a transform, moved by an offset in the rect's space.</summary>
    public void DrawMesh(UIMesh mesh, Transform t, Texture2D? texture, Color32 color, in DrawState state, float offsetX = 0f, float offsetY = 0f)
    {
        int n = mesh.vertexCount;
        if (n == 0 || mesh.indexCount == 0) return;
        if (m_vertices.Length < n) m_vertices = new Vertex[Math.Max(n, m_vertices.Length * 2)];
        t.GetWorld2D(out float a, out float b, out float c, out float d, out float tx, out float ty, out _);
        var xs = mesh.m_x; var ys = mesh.m_y; var us = mesh.m_u; var vs = mesh.m_v;
        for (int i = 0; i < n; i++)
        {
            float lx = xs[i] + offsetX, ly = ys[i] + offsetY;
            float wx = a * lx + c * ly + tx, wy = b * lx + d * ly + ty;
            m_vertices[i] = new Vertex(m_ox + wx * m_s, m_oy - wy * m_s, us[i], vs[i], color);
        }
        backend.DrawTriangles(texture, m_vertices.AsSpan(0, n), mesh.m_indices.AsSpan(0, mesh.indexCount), state);
    }

    /// <summary>The draw state of a material (plain when none), and the colour it multiplies by.</summary>
    public static DrawState StateOf(Material? material, out Color multiply)
    {
        if (material is null)
        {
            multiply = Color.white;
            return DrawState.Default;
        }
        var color = material.color;
        var offset = material.mainTextureOffset;
        var state = new DrawState
        {
            shader = material.kind,
            blend = material.blendMode,
            tintColor = color,
            blendAmount = material.GetFloat(Shader.BlendId),
            repeat = offset != Vector2.zero,
        };
        multiply = material.kind == ShaderKind.Tint ? Color.white : color;
        return state;
    }
}
