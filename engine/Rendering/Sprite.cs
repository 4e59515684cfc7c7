using Engine.Imaging;

namespace Engine;

/// <summary>
/// A region of a texture with a pivot and a pixel density. <see cref="rect"/> is in texture pixels
/// with the origin at the top-left (as images are stored); <see cref="pivot"/> is normalised with
/// (0, 0) at the bottom-left, as positions are in the world.
/// </summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name;
        float w = rect.width / pixelsPerUnit, h = rect.height / pixelsPerUnit;
        m_left = -pivot.x * w;
        m_bottom = -pivot.y * h;
        m_right = m_left + w;
        m_top = m_bottom + h;
        float tw = texture.width, th = texture.height;
        m_u0 = rect.x / tw;
        m_u1 = (rect.x + rect.width) / tw;
        m_v0 = rect.y / th;
        m_v1 = (rect.y + rect.height) / th;
    }

    // The quad about the pivot in world units and its texture coordinates, which a sprite renderer draws each frame.
    internal readonly float m_left, m_bottom, m_right, m_top;
    internal readonly float m_u0, m_u1, m_v0, m_v1;

    public string name { get; set; }
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, name ?? texture.name);
    }

    /// <summary>A sprite covering a whole image, pivot at the centre unless given.</summary>
    public static Sprite FromImage(Image image, string name, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        var tex = new Texture2D(image, name);
        return Create(tex, new Rect(0, 0, image.width, image.height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);
    }
}
