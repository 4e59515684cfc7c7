namespace Engine.UI;

/// <summary>
/// A widget's triangles in its own rectangle's space, kept between frames and rebuilt only when the
/// widget changes. Colours are applied when drawing, so a colour change needs no rebuild.
/// </summary>
public sealed class UIMesh
{
    internal float[] m_x = new float[8], m_y = new float[8], m_u = new float[8], m_v = new float[8];
    internal ushort[] m_indices = new ushort[24];
    int m_vertexCount, m_indexCount;

    public int vertexCount => m_vertexCount;
    public int indexCount => m_indexCount;

    public void Clear()
    {
        m_vertexCount = 0;
        m_indexCount = 0;
    }

    public int AddVertex(float x, float y, float u, float v)
    {
        if (m_vertexCount == m_x.Length)
        {
            int n = m_x.Length * 2;
            Array.Resize(ref m_x, n); Array.Resize(ref m_y, n); Array.Resize(ref m_u, n); Array.Resize(ref m_v, n);
        }
        m_x[m_vertexCount] = x; m_y[m_vertexCount] = y; m_u[m_vertexCount] = u; m_v[m_vertexCount] = v;
        return m_vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (m_indexCount + 3 > m_indices.Length) Array.Resize(ref m_indices, m_indices.Length * 2);
        m_indices[m_indexCount++] = (ushort)a;
        m_indices[m_indexCount++] = (ushort)b;
        m_indices[m_indexCount++] = (ushort)c;
    }

    /// <summary>A quad from its lower-left and upper-right corners with the matching texture coordinates.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        int a = AddVertex(x0, y0, u0, v0);
        int b = AddVertex(x0, y1, u0, v1);
        int c = AddVertex(x1, y1, u1, v1);
        int d = AddVertex(x1, y0, u1, v0);
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Vector2 GetPosition(int i) => new(m_x[i], m_y[i]);
    public Vector2 GetUV(int i) => new(m_u[i], m_v[i]);
    public int GetIndex(int i) => m_indices[i];

    /// <summary>The area the triangles cover (for tests of fills).</summary>
    public float Area()
    {
        float area = 0f;
        for (int i = 0; i + 2 < m_indexCount; i += 3)
        {
            int a = m_indices[i], b = m_indices[i + 1], c = m_indices[i + 2];
            area += MathF.Abs((m_x[b] - m_x[a]) * (m_y[c] - m_y[a]) - (m_x[c] - m_x[a]) * (m_y[b] - m_y[a])) * 0.5f;
        }
        return area;
    }
}
