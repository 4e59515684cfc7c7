using System.Text;
using RL = Raylib_cs.Raylib;
using RlFilter = Raylib_cs.TextureFilter;
using RlFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Raylib fonts for the engine's fonts, rasterised once at <see cref="BakeSize"/> pixels and scaled when drawn, and
/// the reused, zero-terminated UTF-8 buffer that text is passed to Raylib in (its string overloads allocate a fresh
/// buffer on every call).
/// </summary>
internal sealed class FontCache
{
    /// <summary>Glyphs are baked this large and scaled down with mipmaps, so small and large text both stay smooth.</summary>
    public const int BakeSize = 64;

    sealed class Handle
    {
        public RlFont font;
        public bool owned;
    }

    static readonly int[] s_codepoints = BuildCodepoints();

    readonly List<Font> m_loaded = new();
    byte[] m_utf8 = new byte[256];

    public RlFont Get(Font font)
    {
        if (font.backendHandle is Handle handle) return handle.font;
        handle = Load(font);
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

    public void UnloadAll()
    {
        foreach (var font in m_loaded)
        {
            if (font.backendHandle is Handle { owned: true } handle) RL.UnloadFont(handle.font);
            font.backendHandle = null;
        }
        m_loaded.Clear();
    }

    static unsafe Handle Load(Font font)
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
