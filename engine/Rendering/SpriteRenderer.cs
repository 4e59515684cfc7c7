/*
 * Draws one textured quad per camera from the edges and texture coordinates that the Sprite worked
 * out when it was created. The corners are flipped, carried to the world by the transform's
 * matrix, mapped to pixels and sent to the backend. Texture comes from the sprite, while material
 * and property block supply colour, look and texture offset.
 */
namespace Engine;

/// <summary>Draws a sprite at its transform. Flips mirror the picture about the pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    internal override void Draw(RenderContext ctx) => DrawSprite(ctx);

    /// <summary>The draw itself, which the render pipeline calls without the virtual hop.</summary>
    internal void DrawSprite(RenderContext ctx)
    {
        var s = sprite;
        if (s is null) return;
        var tint = ResolveState(out var state, out var offset);
        var c = color * tint;
        // Fully transparent after both colours are multiplied, so no draw is sent.
        if (c.a <= 0f) return;

        float left = s.m_left, bottom = s.m_bottom, right = s.m_right, top = s.m_top;
        // The pivot lies at 0, so negating the edges mirrors about it: -1 and 3 become 1 and -3.
        // Texture coordinates stay with their edges, which turns the picture round.
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);
        float u0 = s.m_u0 + offset.x, u1 = s.m_u1 + offset.x;
        // Subtracted because v grows downward in the texture, while a positive offset counts
        // upward.
        float v0 = s.m_v0 - offset.y, v1 = s.m_v1 - offset.y;

        ref readonly var m = ref gameObject.transform.WorldMatrix;
        // Only the x and y parts are needed: the quad lies at local z 0, and depth has already
        // served in sorting.
        float a = m.M11, b = m.M12, cc = m.M21, d = m.M22, tx = m.M41, ty = m.M42;
        Color32 col = c;
        var v = ctx.Vertices(4);
        var p = ctx.ToPixel(a * left + cc * top + tx, b * left + d * top + ty);
        // Corners go top-left, top-right, bottom-right, bottom-left, the order that QuadIndices
        // splits into two triangles.
        v[0] = new Vertex(p.x, p.y, u0, v0, col);
        p = ctx.ToPixel(a * right + cc * top + tx, b * right + d * top + ty);
        v[1] = new Vertex(p.x, p.y, u1, v0, col);
        p = ctx.ToPixel(a * right + cc * bottom + tx, b * right + d * bottom + ty);
        v[2] = new Vertex(p.x, p.y, u1, v1, col);
        p = ctx.ToPixel(a * left + cc * bottom + tx, b * left + d * bottom + ty);
        v[3] = new Vertex(p.x, p.y, u0, v1, col);
        ctx.backend.DrawTriangles(s.texture, v, RenderContext.QuadIndices, state);
    }
}
