using System.Runtime.CompilerServices;
using Rlgl = Raylib_cs.Rlgl;
using RlShaderLocation = Raylib_cs.ShaderLocationIndex;
using RlUniform = Raylib_cs.ShaderUniformDataType;

namespace Engine.Raylib;

/// <summary>
/// The backend's own batch of textured quads with rlgl's default program: corners are written into a plain array
/// (the engine's own vertex layout, so a sprite's quad is a copy), and each run of one texture goes to GL as one
/// buffer upload and one indexed draw. The quads split into triangles (0, 1, 2) and (0, 2, 3), as rlgl's do, so they
/// cover the same pixels. Drawing goes straight to GL: whatever rlgl batched before must be flushed first, and this
/// batch must be flushed before anything else draws or changes GL state (blend, scissor, a clear, a texture).
/// </summary>
internal sealed unsafe class QuadBatch
{
    /// <summary>Quads one upload holds; a run with more is drawn in several.</summary>
    internal const int Capacity = 4096;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    readonly Vertex[] m_vertices = GC.AllocateArray<Vertex>(Capacity * 4, pinned: true);
    int m_count;
    uint m_texture;
    uint m_vao, m_vbo, m_ebo;
    bool m_loaded;

    public bool pending => m_count > 0;

    /// <summary>Starts a run with <paramref name="texture"/>, drawing the quads of another texture first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Use(uint texture)
    {
        if (m_texture == texture) return;
        Flush();
        m_texture = texture;
    }

    /// <summary>Room for one quad's four corners, drawing what the batch holds first when it is full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<Vertex> Quad()
    {
        if (m_count == m_vertices.Length) Flush();
        var span = new Span<Vertex>(m_vertices, m_count, 4);
        m_count += 4;
        return span;
    }

    /// <summary>Draws the quads held with the current GL state and rlgl's current matrices.</summary>
    public void Flush()
    {
        if (m_count == 0) return;
        if (!m_loaded) Load();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        var mvp = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // The corners carry no depth (GL reads it as 0, on the near plane); the matrix moves them to the depth
        // between the planes, -0.5, so no clipping at the plane's edge can drop them.
        mvp.M14 -= 0.5f * mvp.M13;
        mvp.M24 -= 0.5f * mvp.M23;
        mvp.M34 -= 0.5f * mvp.M33;
        mvp.M44 -= 0.5f * mvp.M43;
        Rlgl.SetUniformMatrix(locs[(int)RlShaderLocation.MatrixMvp], mvp);
        var white = System.Numerics.Vector4.One;
        Rlgl.SetUniform(locs[(int)RlShaderLocation.ColorDiffuse], &white, (int)RlUniform.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)RlShaderLocation.MapAlbedo], &slot, (int)RlUniform.Int, 1);
        Rlgl.EnableVertexArray(m_vao);
        fixed (Vertex* p = m_vertices) Rlgl.UpdateVertexBuffer(m_vbo, p, m_count * sizeof(Vertex), 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(m_texture);
        Rlgl.DrawVertexArrayElements(0, m_count / 4 * 6, null);
        Rlgl.DisableVertexArray();
        m_count = 0;
    }

    /// <summary>Forgets the quads held without drawing them (a frame given up).</summary>
    public void Clear() => m_count = 0;

    void Load()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        m_vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_vao);
        fixed (Vertex* p = m_vertices) m_vbo = Rlgl.LoadVertexBuffer(p, m_vertices.Length * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        SetAttribute(locs[(int)RlShaderLocation.VertexPosition], 2, GlFloat, false, stride, 0);
        SetAttribute(locs[(int)RlShaderLocation.VertexTexcoord01], 2, GlFloat, false, stride, 8);
        SetAttribute(locs[(int)RlShaderLocation.VertexColor], 4, GlUnsignedByte, true, stride, 16);
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) m_ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        m_loaded = true;
    }

    static void SetAttribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Frees the GL buffers; call before the window closes.</summary>
    public void Unload()
    {
        m_count = 0;
        m_texture = 0;
        if (!m_loaded) return;
        Rlgl.UnloadVertexArray(m_vao);
        Rlgl.UnloadVertexBuffer(m_vbo);
        Rlgl.UnloadVertexBuffer(m_ebo);
        m_loaded = false;
    }
}
