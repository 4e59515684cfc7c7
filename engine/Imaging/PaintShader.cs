namespace Engine.Imaging;

/// <summary>A <see cref="Paint"/> prepared for compositing: premultiplied colours and gradient maths set up once per shape.</summary>
internal readonly struct PaintShader
{
    readonly PaintKind m_kind;
    readonly float m_r0, m_g0, m_b0, m_a0;
    readonly float m_r1, m_g1, m_b1, m_a1;
    readonly float m_originX, m_originY;

    // Linear: t = (p - origin) . (axisX, axisY), the axis already divided by its squared length.
    // Radial: t = |p - origin| * axisX, axisX being 1 / radius.
    readonly float m_axisX, m_axisY;
    readonly Color32 m_opaque;
    readonly bool m_isOpaqueSolid;

    public PaintShader(in Paint paint)
    {
        m_kind = paint.kind;
        Premultiply(paint.colorA, out m_r0, out m_g0, out m_b0, out m_a0);
        Premultiply(paint.colorB, out m_r1, out m_g1, out m_b1, out m_a1);
        m_originX = paint.pointA.x;
        m_originY = paint.pointA.y;
        m_axisX = 0f;
        m_axisY = 0f;
        switch (paint.kind)
        {
            case PaintKind.LinearGradient:
                float dx = paint.pointB.x - paint.pointA.x;
                float dy = paint.pointB.y - paint.pointA.y;
                float lengthSquared = dx * dx + dy * dy;
                if (lengthSquared > 0f && float.IsFinite(lengthSquared))
                {
                    m_axisX = dx / lengthSquared;
                    m_axisY = dy / lengthSquared;
                }
                break;
            case PaintKind.RadialGradient:
                if (paint.radius > 0f)
                {
                    m_axisX = 1f / paint.radius;
                }
                else
                {
                    m_r0 = m_r1;
                    m_g0 = m_g1;
                    m_b0 = m_b1;
                    m_a0 = m_a1;
                }
                break;
            default:
                break;
        }
        m_isOpaqueSolid = m_kind == PaintKind.Solid && m_a0 >= 1f;
        m_opaque = m_isOpaqueSolid ? (Color32)new Color(m_r0, m_g0, m_b0, 1f) : default;
    }

    /// <summary>True when the paint can add nothing, so a shape need not be rasterized at all.</summary>
    public bool IsInvisible => m_a0 <= 0f && m_a1 <= 0f;

    /// <summary>
    /// Composites one row of the shape: coverage of pixel x is <c>cover[x]</c> plus the running sum of
    /// <c>delta[first..x]</c>, the form the rasterizer accumulates spans in.
    /// </summary>
    public void BlendRow(Color32[] pixels, int rowStart, int y, int first, int last, float[] cover, float[] delta)
    {
        float run = 0f;
        float py = y + 0.5f;
        for (int x = first; x <= last; x++)
        {
            run += delta[x];
            float coverage = cover[x] + run;
            if (coverage < 1f / 512f)
            {
                continue;
            }
            if (coverage > 1f)
            {
                coverage = 1f;
            }
            ref Color32 target = ref pixels[rowStart + x];
            if (m_isOpaqueSolid)
            {
                target = coverage >= 1f
                    ? m_opaque
                    : PixelBlend.Over(target, m_r0 * coverage, m_g0 * coverage, m_b0 * coverage, coverage);
                continue;
            }
            float t = Gradient(x + 0.5f, py);
            float s = 1f - t;
            target = PixelBlend.Over(target,
                (m_r0 * s + m_r1 * t) * coverage,
                (m_g0 * s + m_g1 * t) * coverage,
                (m_b0 * s + m_b1 * t) * coverage,
                (m_a0 * s + m_a1 * t) * coverage);
        }
    }

    float Gradient(float px, float py)
    {
        float t;
        switch (m_kind)
        {
            case PaintKind.LinearGradient:
                t = (px - m_originX) * m_axisX + (py - m_originY) * m_axisY;
                break;
            case PaintKind.RadialGradient:
                float dx = px - m_originX;
                float dy = py - m_originY;
                t = MathF.Sqrt(dx * dx + dy * dy) * m_axisX;
                break;
            default:
                return 0f;
        }
        return t > 0f ? (t < 1f ? t : 1f) : 0f;
    }

    static void Premultiply(Color color, out float r, out float g, out float b, out float a)
    {
        a = Clamp01(color.a);
        r = Clamp01(color.r) * a;
        g = Clamp01(color.g) * a;
        b = Clamp01(color.b) * a;
    }

    static float Clamp01(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;
}
