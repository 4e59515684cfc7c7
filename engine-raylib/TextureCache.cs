using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlFilter = Raylib_cs.TextureFilter;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using RlWrap = Raylib_cs.TextureWrap;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, made on first draw from the CPU pixels and refreshed when the texture's
/// version moves. Changing the pixels or sampling of a texture the pending batch already uses would change those
/// earlier draws too, so every such change flushes the batch first.
/// </summary>
internal sealed class TextureCache
{
    sealed class Entry
    {
        public RlTexture gpu;
        public FilterMode filter;
        public bool repeat;
        public int slot;
        public Texture2D owner = null!;
    }

    // Marks a texture whose upload failed, so the failure is logged once and retried only after its next Apply.
    static readonly object s_failed = new();

    readonly List<Entry> m_live = new(64);

    public int count => m_live.Count;

    /// <summary>How many times this cache has flushed rlgl's batch (before changing a texture that draws may use).</summary>
    public int flushes { get; private set; }

    /// <summary>Called before each such flush, so that draws batched elsewhere go first.</summary>
    public Action? flushing;

    void Flush()
    {
        flushing?.Invoke();
        Rlgl.DrawRenderBatchActive();
        flushes++;
    }

    /// <summary>The GL id to draw <paramref name="texture"/> with, or 0 when it has no pixels to draw.</summary>
    public uint Bind(Texture2D texture, bool repeat)
    {
        var entry = texture.backendHandle as Entry;
        if (entry is null && texture.backendHandle == s_failed && texture.backendVersion == texture.version) return 0;
        if (entry is null || texture.backendVersion != texture.version)
        {
            entry = Upload(texture, entry);
            if (entry is null) return 0;
        }
        repeat |= texture.wrapMode == TextureWrapMode.Repeat;
        if (entry.filter != texture.filterMode)
        {
            Flush();
            entry.filter = texture.filterMode;
            RL.SetTextureFilter(entry.gpu, ToRaylib(entry.filter));
        }
        if (entry.repeat != repeat)
        {
            Flush();
            entry.repeat = repeat;
            RL.SetTextureWrap(entry.gpu, repeat ? RlWrap.Repeat : RlWrap.Clamp);
        }
        return entry.gpu.Id;
    }

    public void Release(Texture2D texture)
    {
        if (texture.backendHandle is not Entry entry)
        {
            if (texture.backendHandle == s_failed) texture.backendHandle = null;
            return;
        }
        Flush();
        RL.UnloadTexture(entry.gpu);
        Forget(entry);
    }

    /// <summary>Frees every GPU copy (before the window and its GL context go away).</summary>
    public void ReleaseAll()
    {
        for (int i = m_live.Count - 1; i >= 0; i--)
        {
            var entry = m_live[i];
            RL.UnloadTexture(entry.gpu);
            Forget(entry);
        }
    }

    unsafe Entry? Upload(Texture2D texture, Entry? entry)
    {
        var image = texture.image;
        if (image.width == 0 || image.height == 0) return null;
        if (entry is not null && (entry.gpu.Width != image.width || entry.gpu.Height != image.height))
        {
            Release(texture);
            entry = null;
        }
        fixed (Color32* pixels = image.pixels)
        {
            if (entry is not null)
            {
                Flush();
                RL.UpdateTexture(entry.gpu, pixels);
            }
            else
            {
                // Row 0 of our pixels is the top, which is the row Raylib's texture coordinate v = 0 samples.
                var source = new RlImage
                {
                    Data = pixels,
                    Width = image.width,
                    Height = image.height,
                    Mipmaps = 1,
                    Format = RlPixelFormat.UncompressedR8G8B8A8,
                };
                var gpu = RL.LoadTextureFromImage(source);
                if (gpu.Id == 0)
                {
                    Debug.LogError($"Texture '{texture.name}' ({image.width}x{image.height}) could not be uploaded");
                    texture.backendHandle = s_failed;
                    texture.backendVersion = texture.version;
                    return null;
                }
                entry = new Entry { gpu = gpu, filter = texture.filterMode, owner = texture, slot = m_live.Count };
                RL.SetTextureFilter(gpu, ToRaylib(entry.filter));
                RL.SetTextureWrap(gpu, RlWrap.Clamp);
                m_live.Add(entry);
                texture.backendHandle = entry;
            }
        }
        texture.backendVersion = texture.version;
        return entry;
    }

    void Forget(Entry entry)
    {
        int last = m_live.Count - 1;
        var moved = m_live[last];
        m_live[entry.slot] = moved;
        moved.slot = entry.slot;
        m_live.RemoveAt(last);
        entry.owner.backendHandle = null;
        entry.owner.backendVersion = -1;
    }

    static RlFilter ToRaylib(FilterMode mode) => mode == FilterMode.Point ? RlFilter.Point : RlFilter.Bilinear;
}
