using System.Text;
using RL = Raylib_cs.Raylib;
using RlFilter = Raylib_cs.TextureFilter;
using RlFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Raylib fonts for the engine's fonts, rasterised once at <see cref="BakeSize"/> pixels and scaled when drawn, and
/// the reused, zero-terminated UTF-8 buffer that text is passed to Raylib in (its string overloads allocate a fresh
/// buffer on every call). The default font's glyphs can be rasterised and packed on a worker ahead of the first text
/// (<see cref="PrepareDefault"/>), as Raylib's own font loading does them, so that the first frame with text only
/// uploads the atlas.
/// </summary>
internal sealed unsafe class FontCache
{
    /// <summary>Glyphs are baked this large and scaled down with mipmaps, so small and large text both stay smooth.</summary>
    public const int BakeSize = 64;
    /// <summary>Space around each glyph in the atlas, Raylib's own for TrueType fonts.</summary>
    const int GlyphPadding = 4;

    /// <summary>A font's glyphs rasterised and packed into an atlas image, not yet on the GPU.</summary>
    sealed class Bake
    {
        public Font? font;
        public Raylib_cs.GlyphInfo* glyphs;
        public Raylib_cs.Rectangle* recs;
        public Raylib_cs.Image atlas;
        public bool ready;
        public Thread? thread;

        /// <summary>Worker: what Raylib's font loading does before its texture upload, which needs the GL thread.</summary>
        public void Run()
        {
            font = Font.defaultFont;
            if (font.path is null) return;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(font.path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            fixed (byte* file = data)
            fixed (int* codepoints = s_codepoints)
            {
                glyphs = RL.LoadFontData(file, data.Length, BakeSize, codepoints, s_codepoints.Length, Raylib_cs.FontType.Default);
            }
            if (glyphs == null) return;
            Raylib_cs.Rectangle* packed;
            atlas = RL.GenImageFontAtlas(glyphs, &packed, s_codepoints.Length, BakeSize, GlyphPadding, 0);
            recs = packed;
            // Each glyph keeps its own image cut from the atlas, as Raylib's loader leaves it.
            for (int i = 0; i < s_codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }
            ready = true;
        }

        /// <summary>Frees a bake that was never made into a font.</summary>
        public void Free()
        {
            if (!ready) return;
            RL.UnloadImage(atlas);
            RL.UnloadFontData(glyphs, s_codepoints.Length);
            RL.MemFree(recs);
            ready = false;
        }
    }

    sealed class Handle
    {
        public RlFont font;
        public bool owned;
    }

    static readonly int[] s_codepoints = BuildCodepoints();

    readonly List<Font> m_loaded = new();
    byte[] m_utf8 = new byte[256];
    Bake? m_bake;

    /// <summary>Finds the default font and rasterises its glyphs on a worker thread.</summary>
    public void PrepareDefault()
    {
        if (m_bake is not null) return;
        var bake = new Bake();
        bake.thread = new Thread(bake.Run) { IsBackground = true, Name = "font bake" };
        bake.thread.Start();
        m_bake = bake;
    }

    public RlFont Get(Font font)
    {
        if (font.backendHandle is Handle handle) return handle.font;
        handle = TakeBake(font) ?? Load(font);
        font.backendHandle = handle;
        m_loaded.Add(font);
        return handle.font;
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 with a terminating zero into the shared buffer and returns it.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (m_utf8.Length < needed) m_utf8 = new byte[Math.Max(needed, m_utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, m_utf8);
        m_utf8[n] = 0;
        return m_utf8;
    }

    /// <summary>The prepared default font, when <paramref name="font"/> is it (waiting for the worker if need be).</summary>
    Handle? TakeBake(Font font)
    {
        var bake = m_bake;
        if (bake is null || font.path is null) return null;
        bake.thread!.Join();
        if (!ReferenceEquals(bake.font, font)) return null;
        m_bake = null;
        if (!bake.ready) return null;
        var texture = RL.LoadTextureFromImage(bake.atlas);
        if (texture.Id == 0)
        {
            bake.Free();
            return null;
        }
        RL.UnloadImage(bake.atlas);
        var loaded = new RlFont
        {
            BaseSize = BakeSize,
            GlyphCount = s_codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = bake.recs,
            Glyphs = bake.glyphs,
        };
        return Finish(loaded);
    }

    public void UnloadAll()
    {
        if (m_bake is { } bake)
        {
            bake.thread!.Join();
            bake.Free();
            m_bake = null;
        }
        foreach (var font in m_loaded)
        {
            if (font.backendHandle is Handle { owned: true } handle) RL.UnloadFont(handle.font);
            font.backendHandle = null;
        }
        m_loaded.Clear();
    }

    static Handle Load(Font font)
    {
        var builtin = RL.GetFontDefault();
        if (font.path is null) return new Handle { font = builtin };

        RlFont loaded;
        byte[] path = Encoding.UTF8.GetBytes(font.path + "\0");
        fixed (byte* file = path)
        fixed (int* codepoints = s_codepoints)
        {
            loaded = RL.LoadFontEx((sbyte*)file, BakeSize, codepoints, s_codepoints.Length);
        }
        // Raylib answers a file it cannot read with its built-in font, which must then never be unloaded.
        if (loaded.Texture.Id == 0 || loaded.Texture.Id == builtin.Texture.Id)
        {
            Debug.LogWarning($"Font '{font.path}' could not be loaded; using the built-in font");
            return new Handle { font = builtin };
        }
        return Finish(loaded);
    }

    static Handle Finish(RlFont loaded)
    {
        RL.GenTextureMipmaps(&loaded.Texture);
        RL.SetTextureFilter(loaded.Texture, RlFilter.Trilinear);
        return new Handle { font = loaded, owned = true };
    }

    /// <summary>
    /// Printable ASCII, Latin-1, Latin Extended-A (the letters of most European languages) and the typographic
    /// punctuation and symbols that interface text uses. Glyphs outside this set draw as Raylib's '?' box.
    /// </summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        ReadOnlySpan<int> extra =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2020, 0x2021, 0x2022, 0x2026, 0x2030,
            0x2039, 0x203A, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2665, 0x266A,
            0x266B, 0x2713, 0x2715,
        ];
        foreach (int c in extra) list.Add(c);
        return list.ToArray();
    }
}
