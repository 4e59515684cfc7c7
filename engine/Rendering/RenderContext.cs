namespace Engine;

/// <summary>What a renderer needs while a camera draws: the mapping to pixels and scratch buffers.</summary>
public sealed class RenderContext
{
    Vertex[] m_vertices = new Vertex[1024];
    ushort[] m_indices = new ushort[1536];
    float m_camX, m_camY, m_ppu, m_centerX, m_centerY;

    public IRenderBackend backend { get; internal set; } = null!;
    public Camera camera { get; private set; } = null!;
    /// <summary>Screen pixels per world unit of the current camera.</summary>
    public float pixelsPerUnit => m_ppu;

    internal void SetCamera(Camera cam, IRenderBackend backend)
    {
        camera = cam;
        this.backend = backend;
        var r = cam.pixelRect;
        var p = cam.transform.position;
        m_camX = p.x;
        m_camY = p.y;
        m_ppu = cam.pixelsPerUnit;
        // Pixel space for the backend has its origin at the top-left.
        m_centerX = r.x + r.width * 0.5f;
        m_centerY = backend.screenHeight - (r.y + r.height * 0.5f);
    }

    /// <summary>World point to backend pixels (top-left origin, y down).</summary>
    public Vector2 ToPixel(float wx, float wy) =>
        new(m_centerX + (wx - m_camX) * m_ppu, m_centerY - (wy - m_camY) * m_ppu);

    public Span<Vertex> Vertices(int count)
    {
        if (m_vertices.Length < count) m_vertices = new Vertex[Math.Max(count, m_vertices.Length * 2)];
        return m_vertices.AsSpan(0, count);
    }

    public Span<ushort> Indices(int count)
    {
        if (m_indices.Length < count) m_indices = new ushort[Math.Max(count, m_indices.Length * 2)];
        return m_indices.AsSpan(0, count);
    }

    static readonly ushort[] s_quad = { 0, 1, 2, 0, 2, 3 };
    public static ReadOnlySpan<ushort> QuadIndices => s_quad;
}
