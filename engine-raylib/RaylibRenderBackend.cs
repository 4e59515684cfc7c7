using System.Runtime.CompilerServices;
using Engine.Imaging;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlDrawMode = Raylib_cs.DrawMode;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlVector2 = System.Numerics.Vector2;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's frames through Raylib's batched rlgl layer. Needs an open window (create it after
/// <c>InitWindow</c>).
/// Frames are drawn straight into the window's back buffer. With <see cref="keepsFrames"/> a frame is drawn into an
/// off-screen target the size of the window instead and copied to the window, so that the last presented frame stays
/// readable after the buffers swap (a back buffer holds nothing defined once it has been presented).
/// Batches are flushed only where the state changes: Raylib flushes on texture, blend, shader and scissor switches,
/// and this class switches each only when a draw asks for a different one. A view or clip that covers the whole
/// window sets no scissor.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend
{
    readonly TextureCache m_textures = new();
    readonly FontCache m_fonts = new();
    readonly ShaderSet m_shaders = new();
    // Quads with the default program go to this batch of the backend's own; rlgl's batch takes text and tinted quads.
    readonly QuadBatch m_quads = new();
    readonly uint m_whiteTextureId;

    PixelRect[] m_clips = new PixelRect[16];
    int m_clipCount;
    PixelRect m_view;
    PixelRect m_scissor;
    bool m_inView;
    bool m_scissorOn;
    bool m_inFrame;
    // Whether rlgl's batch may hold draws, which must reach GL before the next quads of this backend's batch.
    bool m_batched;
    // An open run of quads in rlgl (between Begin and End) with this texture, which the next draw with the same
    // texture and state joins: Begin, End and the texture switch cost a call into native code each.
    bool m_runOpen;
    uint m_runTexture;
    // Vertices the open run may still write without asking rlgl for room, and the colour it last sent.
    int m_room;
    uint m_color;
    bool m_colorSet;
    const int RoomAsked = 1024;
    bool m_badIndicesLogged;

    ShaderKind m_shader;
    BlendMode m_blend;

    RlRenderTexture m_target;
    bool m_hasTarget;
    bool m_frameOnTarget;
    bool m_presented;
    bool m_presentedOnTarget;

    public RaylibRenderBackend()
    {
        m_whiteTextureId = Rlgl.GetTextureIdDefault();
        m_textures.flushing = m_quads.Flush;
        // The default font's glyphs are rasterised on a worker while the first frames are built.
        m_fonts.PrepareDefault();
        screenWidth = Math.Max(1, RL.GetScreenWidth());
        screenHeight = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>The window's size, read at the start of each frame so that it holds still while a frame is drawn.</summary>
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>
    /// Whether frames go through the off-screen target, so that <see cref="TakeScreenshot"/> can read a frame after
    /// it was presented. Off (the default), a screenshot is taken inside a frame, before <see cref="EndFrame"/>.
    /// A change applies from the next frame.
    /// </summary>
    public bool keepsFrames { get; set; }

    /// <summary>Textures that currently have a GPU copy.</summary>
    public int uploadedTextures => m_textures.count;

    public void BeginFrame()
    {
        if (m_inFrame) EndFrame();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // A minimised window may report no size; keep drawing at the last real one.
        if (w > 0 && h > 0)
        {
            screenWidth = w;
            screenHeight = h;
        }
        m_frameOnTarget = keepsFrames;
        if (m_frameOnTarget) EnsureTarget();
        else if (m_hasTarget) UnloadTarget();
        RL.BeginDrawing();
        if (m_frameOnTarget) RL.BeginTextureMode(m_target);
        // rlgl culls triangles of one winding, but the engine's winding follows its data (a mirrored sprite turns
        // its quad over), and a 2D picture has no back to hide.
        Rlgl.DisableBackfaceCulling();
        // Whatever no camera covers reads as black, not as the previous frame.
        RL.ClearBackground(new RlColor(0, 0, 0, 255));
        m_shader = ShaderKind.Default;
        m_blend = BlendMode.Alpha;
        m_clipCount = 0;
        m_inView = false;
        m_scissorOn = false;
        m_batched = false;
        m_runOpen = false;
        m_quads.Clear();
        m_inFrame = true;
    }

    public void EndFrame()
    {
        if (!m_inFrame) return;
        CloseRun();
        if (m_scissorOn) RL.EndScissorMode();
        m_scissorOn = false;
        UsePlainState();
        if (m_frameOnTarget)
        {
            RL.EndTextureMode();
            CopyTargetToWindow();
        }
        RL.EndDrawing();
        m_inFrame = false;
        m_presented = true;
        m_presentedOnTarget = m_frameOnTarget;
    }

    /// <summary>
    /// Shows the last frame again without drawing a new one, so a paused game keeps its picture while the window
    /// goes on handling events.
    /// </summary>
    public void PresentLastFrame()
    {
        if (m_inFrame) EndFrame();
        RL.BeginDrawing();
        // Straight to the window, the last frame is gone with its swap: the window shows black until the next one.
        if (m_presentedOnTarget) CopyTargetToWindow();
        else RL.ClearBackground(new RlColor(0, 0, 0, 255));
        RL.EndDrawing();
    }

    public void BeginView(PixelRect viewport, bool clear, Color clearColor)
    {
        if (!m_inFrame) return;
        m_view = Intersect(viewport, new PixelRect(0, 0, screenWidth, screenHeight));
        m_inView = true;
        ApplyScissor();
        if (!clear) return;
        // A clear goes to GL at once, while earlier draws may still wait in the batch: they go first.
        CloseRun();
        if (m_batched) Rlgl.DrawRenderBatchActive();
        m_batched = false;
        RL.ClearBackground(ToRaylib(clearColor));
    }

    public void EndView()
    {
        if (!m_inFrame || !m_inView) return;
        m_inView = false;
        ApplyScissor();
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, in DrawState state)
    {
        if (!m_inFrame) return;
        int n = indices.Length - indices.Length % 3;
        if (n == 0) return;
        // The engine's own quad (a sprite's, say) needs neither the index check nor the pairing below.
        bool quad = n == 6 && vertices.Length >= 4 && indices.SequenceEqual(RenderContext.QuadIndices);
        // Checked before anything is batched: a throw half-way through would leave rlgl inside Begin.
        if (!quad && !IndicesInRange(vertices, indices, n)) return;
        int flushes = m_textures.flushes;
        uint textureId = texture is null ? m_whiteTextureId : m_textures.Bind(texture, state.repeat);
        // A flush for a texture's upload or settings ended the open run, whose draw state went with the batch.
        if (m_textures.flushes != flushes) m_runOpen = false;
        if (textureId == 0) return;
        UseState(state);
        if (m_shader == ShaderKind.Default)
        {
            DrawOwn(textureId, vertices, indices, n, quad);
            return;
        }
        m_batched = true;
        if (m_runOpen && m_runTexture != textureId) CloseRun();

        // Triangles go to rlgl as quads. A textured draw in rlgl's triangle mode falls back to its white texture
        // whenever the batch changes mode, while quads keep their texture (Raylib draws its own textured shapes
        // this way). A quad is split into (0, 1, 2) and (0, 2, 3), so the engine's quad pairs pass whole and a lone
        // triangle is a quad whose last corner repeats (its second half is empty).
        if (!m_runOpen)
        {
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(RlDrawMode.Quads);
            m_runOpen = true;
            m_runTexture = textureId;
            m_room = 0;
            m_colorSet = false;
        }
        int needed = n / 3 * 4;
        if (m_room < needed) MakeRoom(needed);
        m_room -= needed;
        if (quad)
        {
            Emit(vertices[0]);
            Emit(vertices[1]);
            Emit(vertices[2]);
            Emit(vertices[3]);
            return;
        }
        for (int i = 0; i < n; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2], d = c;
            if (i + 5 < n && indices[i + 3] == a && indices[i + 4] == c)
            {
                d = indices[i + 5];
                i += 3;
            }
            Emit(vertices[a]);
            Emit(vertices[b]);
            Emit(vertices[c]);
            Emit(vertices[d]);
        }
    }

    /// <summary>The quads of a draw with the default program, into the backend's own batch.</summary>
    void DrawOwn(uint textureId, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, int n, bool quad)
    {
        if (m_runOpen) CloseRun();
        if (m_batched)
        {
            // What rlgl holds was drawn earlier and goes to GL first.
            Rlgl.DrawRenderBatchActive();
            m_batched = false;
        }
        m_quads.Use(textureId);
        if (quad)
        {
            vertices.Slice(0, 4).CopyTo(m_quads.Quad());
            return;
        }
        for (int i = 0; i < n; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2], d = c;
            if (i + 5 < n && indices[i + 3] == a && indices[i + 4] == c)
            {
                d = indices[i + 5];
                i += 3;
            }
            var q = m_quads.Quad();
            q[0] = vertices[a];
            q[1] = vertices[b];
            q[2] = vertices[c];
            q[3] = vertices[d];
        }
    }

    bool IndicesInRange(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices, int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (indices[i] < vertices.Length) continue;
            if (!m_badIndicesLogged)
            {
                Debug.LogError($"DrawTriangles: index {indices[i]} is past the {vertices.Length} vertices; draw skipped");
                m_badIndicesLogged = true;
            }
            return false;
        }
        return true;
    }

    /// <summary>
    /// Asks rlgl for room for a good many vertices at once, which flushes the batch first when it has less left: the
    /// open run then writes that many without asking again (a question is a call into native code with the runtime's
    /// transition). The run's mode and texture outlive such a flush. Only this run writes vertices while it is open.
    /// </summary>
    void MakeRoom(int needed)
    {
        int ask = Math.Max(needed, RoomAsked);
        Rlgl.CheckRenderBatchLimit(ask);
        m_room = ask;
    }

    /// <summary>
    /// Draws the quads of the backend's own batch and ends rlgl's open run: needed before anything that flushes a
    /// batch, draws otherwise or changes GL state.
    /// </summary>
    void CloseRun()
    {
        m_quads.Flush();
        if (!m_runOpen) return;
        Rlgl.End();
        m_runOpen = false;
    }

    /// <summary>
    /// One corner. rlgl keeps the last colour for the vertices after it, so a colour is sent only when it differs
    /// from the one before it in the run (a run's quads mostly share theirs).
    /// </summary>
    void Emit(in Vertex v)
    {
        uint color = Unsafe.As<Color32, uint>(ref Unsafe.AsRef(in v.color));
        if (!m_colorSet || color != m_color)
        {
            RlglVertex.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
            m_color = color;
            m_colorSet = true;
        }
        RlglVertex.TexCoord2f(v.u, v.v);
        RlglVertex.Vertex2f(v.x, v.y);
    }

    public unsafe void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color, float rotation)
    {
        if (!m_inFrame || text.IsEmpty || size <= 0f) return;
        CloseRun();
        var rlFont = m_fonts.Get(font);
        UsePlainState();
        m_batched = true;
        var utf8 = m_fonts.Encode(text);
        fixed (byte* p = utf8)
        {
            // Origin (0, 0) turns the text about its top-left corner, which is where the engine places it.
            RL.DrawTextPro(rlFont, (sbyte*)p, new RlVector2(position.x, position.y), RlVector2.Zero, rotation, size, spacing,
                ToRaylib(color));
        }
    }

    public unsafe Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        var rlFont = m_fonts.Get(font);
        var utf8 = m_fonts.Encode(text);
        fixed (byte* p = utf8)
        {
            var s = RL.MeasureTextEx(rlFont, (sbyte*)p, size, spacing);
            return new Vector2(s.X, s.Y);
        }
    }

    /// <summary>Clips are nested: each pushed rectangle is cut down to the one it was pushed inside.</summary>
    public void PushClip(PixelRect rect)
    {
        if (m_clipCount == m_clips.Length) Array.Resize(ref m_clips, m_clips.Length * 2);
        m_clips[m_clipCount] = m_clipCount > 0 ? Intersect(rect, m_clips[m_clipCount - 1]) : rect;
        m_clipCount++;
        if (m_inFrame) ApplyScissor();
    }

    public void PopClip()
    {
        if (m_clipCount == 0) return;
        m_clipCount--;
        if (m_inFrame) ApplyScissor();
    }

    public void ReleaseTexture(Texture2D texture)
    {
        CloseRun();
        m_textures.Release(texture);
    }

    /// <summary>
    /// Writes a frame as a PNG (opaque: the window shows no alpha): inside a frame, what has been drawn of it so far;
    /// between frames, the last presented one, which only a frame drawn with <see cref="keepsFrames"/> still holds.
    /// False, with a log line, when there is no such frame or the file cannot be written.
    /// </summary>
    public unsafe bool TakeScreenshot(string path)
    {
        bool onTarget;
        if (m_inFrame)
        {
            CloseRun();
            Rlgl.DrawRenderBatchActive();
            m_batched = false;
            onTarget = m_frameOnTarget;
        }
        else if (!m_presented)
        {
            Debug.LogError($"No screenshot '{path}': no frame has been presented yet");
            return false;
        }
        else if (!m_presentedOnTarget)
        {
            Debug.LogError($"No screenshot '{path}': the last frame went straight to the window and is gone; keep frames, or take it before the frame ends");
            return false;
        }
        else onTarget = true;

        // The target reads back bottom-up, the GL order; the window's buffer comes top-down already.
        var shot = onTarget ? RL.LoadImageFromTexture(m_target.Texture) : RL.LoadImageFromScreen();
        if (shot.Data == null || shot.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
        {
            Debug.LogError($"No screenshot '{path}': the frame could not be read back");
            if (shot.Data != null) RL.UnloadImage(shot);
            return false;
        }
        var image = new Image(shot.Width, shot.Height);
        var source = new ReadOnlySpan<Color32>(shot.Data, shot.Width * shot.Height);
        var target = image.pixels.AsSpan();
        int w = shot.Width;
        for (int y = 0; y < shot.Height; y++)
        {
            var row = target.Slice((onTarget ? shot.Height - 1 - y : y) * w, w);
            source.Slice(y * w, w).CopyTo(row);
            for (int x = 0; x < row.Length; x++) row[x].a = 255;
        }
        RL.UnloadImage(shot);
        try
        {
            Png.Save(image, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"No screenshot '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Frees every GPU object this backend made; call before the window closes.</summary>
    public void Shutdown()
    {
        if (m_inFrame) EndFrame();
        m_textures.ReleaseAll();
        m_fonts.UnloadAll();
        m_shaders.Unload();
        m_quads.Unload();
        if (m_hasTarget) UnloadTarget();
        m_presented = false;
    }

    void CopyTargetToWindow()
    {
        // A straight copy: the target's alpha is whatever the blends left there and must not show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = m_target.Texture;
        // Render targets are stored bottom-up: a negative source height turns the copy the right way up.
        RL.DrawTexturePro(texture, new RlRectangle(0, 0, texture.Width, -texture.Height),
            new RlRectangle(0, 0, texture.Width, texture.Height), RlVector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void EnsureTarget()
    {
        if (m_hasTarget && m_target.Texture.Width == screenWidth && m_target.Texture.Height == screenHeight) return;
        if (m_hasTarget) UnloadTarget();
        m_target = RL.LoadRenderTexture(screenWidth, screenHeight);
        m_hasTarget = true;
    }

    void UnloadTarget()
    {
        RL.UnloadRenderTexture(m_target);
        m_hasTarget = false;
        m_presentedOnTarget = false;
    }

    void UseState(in DrawState state)
    {
        // Shader, tint and blend changes flush the batch, which must not happen inside a run; the backend's own
        // quads are drawn with the state they were batched under.
        if (state.shader != m_shader || state.shader == ShaderKind.Tint || state.blend != m_blend) CloseRun();
        if (state.shader != m_shader)
        {
            if (state.shader == ShaderKind.Default) RL.EndShaderMode();
            else RL.BeginShaderMode(m_shaders.Get(state.shader));
            m_shader = state.shader;
        }
        if (m_shader == ShaderKind.Tint) m_shaders.SetTint(state.tintColor, state.blendAmount);
        if (state.blend != m_blend)
        {
            RL.BeginBlendMode(state.blend switch
            {
                BlendMode.Additive => RlBlend.Additive,
                BlendMode.Multiply => RlBlend.Multiplied,
                _ => RlBlend.Alpha,
            });
            m_blend = state.blend;
        }
    }

    /// <summary>Text and the final copy draw with the default program and alpha blending.</summary>
    void UsePlainState()
    {
        if (m_shader != ShaderKind.Default)
        {
            RL.EndShaderMode();
            m_shader = ShaderKind.Default;
        }
        if (m_blend != BlendMode.Alpha)
        {
            RL.EndBlendMode();
            m_blend = BlendMode.Alpha;
        }
    }

    /// <summary>
    /// Scissors to the view cut by the innermost clip. Every scissor change flushes the batch, so a rectangle that
    /// covers the whole window sets none, and the one already set is not set again.
    /// </summary>
    void ApplyScissor()
    {
        var r = m_inView ? m_view : new PixelRect(0, 0, screenWidth, screenHeight);
        if (m_clipCount > 0) r = Intersect(r, m_clips[m_clipCount - 1]);
        if (r.x <= 0 && r.y <= 0 && r.x + r.width >= screenWidth && r.y + r.height >= screenHeight)
        {
            if (!m_scissorOn) return;
            CloseRun();
            RL.EndScissorMode();
            m_scissorOn = false;
            return;
        }
        if (m_scissorOn && r == m_scissor) return;
        CloseRun();
        // Raylib takes the rectangle top-left based, as ours are, and flips it for GL itself.
        RL.BeginScissorMode(r.x, r.y, r.width, r.height);
        m_scissor = r;
        m_scissorOn = true;
    }

    static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static RlColor ToRaylib(Color c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
