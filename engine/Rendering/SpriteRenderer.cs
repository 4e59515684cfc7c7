namespace Engine;

/// <summary>Draws a sprite at its transform. Flips mirror the picture about the pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    internal override void Draw(RenderContext ctx)
    {
        var s = sprite;
        if (s is null) return;
        var tint = ResolveState(out var state, out var offset);
        var c = color * tint;
        if (c.a <= 0f) return;

        float w = s.rect.width / s.pixelsPerUnit, h = s.rect.height / s.pixelsPerUnit;
        float left = -s.pivot.x * w, bottom = -s.pivot.y * h, right = left + w, top = bottom + h;
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);

        var tex = s.texture;
        float tw = tex.width, th = tex.height;
        float u0 = s.rect.x / tw + offset.x, u1 = (s.rect.x + s.rect.width) / tw + offset.x;
        float v0 = s.rect.y / th - offset.y, v1 = (s.rect.y + s.rect.height) / th - offset.y;

        transform.GetWorld2D(out float a, out float b, out float cc, out float d, out float tx, out float ty, out _);
        Color32 col = c;
        var v = ctx.Vertices(4);
        var p = ctx.ToPixel(a * left + cc * top + tx, b * left + d * top + ty);
        v[0] = new Vertex(p.x, p.y, u0, v0, col);
        p = ctx.ToPixel(a * right + cc * top + tx, b * right + d * top + ty);
        v[1] = new Vertex(p.x, p.y, u1, v0, col);
        p = ctx.ToPixel(a * right + cc * bottom + tx, b * right + d * bottom + ty);
        v[2] = new Vertex(p.x, p.y, u1, v1, col);
        p = ctx.ToPixel(a * left + cc * bottom + tx, b * left + d * bottom + ty);
        v[3] = new Vertex(p.x, p.y, u0, v1, col);
        ctx.backend.DrawTriangles(tex, v, RenderContext.QuadIndices, state);
    }
}
