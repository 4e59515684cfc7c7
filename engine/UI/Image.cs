namespace Engine.UI;

/// <summary>
/// A sprite (or plain colour) in a rectangle: stretched, nine-sliced by the sprite's borders, or
/// filled to a fraction horizontally, vertically or radially (a clock hand sweeping 360 degrees).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    Sprite? m_sprite;
    Sprite? m_overrideSprite;
    Type m_type;
    FillMethod m_fillMethod = FillMethod.Radial360;
    float m_fillAmount = 1f;
    int m_fillOrigin;
    bool m_fillClockwise = true;
    bool m_preserveAspect;
    bool m_fillCenter = true;
    float m_pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => m_sprite; set { if (!ReferenceEquals(m_sprite, value)) { m_sprite = value; SetVerticesDirty(); } } }
    /// <summary>Shown instead of <see cref="sprite"/> while set (a button's sprite swap).</summary>
    public Sprite? overrideSprite { get => m_overrideSprite ?? m_sprite; set { if (!ReferenceEquals(m_overrideSprite, value)) { m_overrideSprite = value; SetVerticesDirty(); } } }
    public Type type { get => m_type; set { m_type = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => m_fillMethod; set { m_fillMethod = value; SetVerticesDirty(); } }

    /// <summary>The fraction shown by a filled image, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => m_fillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == m_fillAmount) return;
            m_fillAmount = v;
            SetVerticesDirty();
        }
    }

    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin { get => m_fillOrigin; set { m_fillOrigin = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => m_fillClockwise; set { m_fillClockwise = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => m_preserveAspect; set { m_preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => m_fillCenter; set { m_fillCenter = value; SetVerticesDirty(); } }
    public float pixelsPerUnitMultiplier { get => m_pixelsPerUnitMultiplier; set { m_pixelsPerUnitMultiplier = value > 0.01f ? value : 0.01f; SetVerticesDirty(); } }

    public override Texture2D? mainTexture => overrideSprite?.texture ?? base.mainTexture;

    /// <summary>Canvas units per sprite pixel (the sprite's density against the canvas's reference density).</summary>
    float UnitsPerPixel()
    {
        var s = overrideSprite;
        return s is null ? 1f : 100f / s.pixelsPerUnit;
    }

    public void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null) return;
        float k = UnitsPerPixel();
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width * k, s.rect.height * k);
    }

    // Layout ---------------------------------------------------------------------------

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float preferredWidth => overrideSprite is { } s ? s.rect.width * UnitsPerPixel() : 0f;
    public float preferredHeight => overrideSprite is { } s ? s.rect.height * UnitsPerPixel() : 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    // Mesh -----------------------------------------------------------------------------

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        var s = overrideSprite;
        SpriteUV(s, out float u0, out float vBottom, out float u1, out float vTop);
        if (m_preserveAspect && s is not null && s.rect.height > 0f && m_type != Type.Sliced) r = FitAspect(r, s.rect.width / s.rect.height);

        switch (m_type)
        {
            case Type.Sliced when s is not null && s.border != Vector4.zero:
                Sliced(mesh, r, s);
                break;
            case Type.Filled:
                Filled(mesh, r, u0, vBottom, u1, vTop);
                break;
            default:
                mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, u0, vBottom, u1, vTop);
                break;
        }
    }

    /// <summary>Texture coordinates of the sprite's corners; texture rows start at the top.</summary>
    static void SpriteUV(Sprite? s, out float u0, out float vBottom, out float u1, out float vTop)
    {
        if (s is null)
        {
            u0 = 0f; u1 = 1f; vTop = 0f; vBottom = 1f;
            return;
        }
        float tw = s.texture.width, th = s.texture.height;
        u0 = s.rect.x / tw;
        u1 = (s.rect.x + s.rect.width) / tw;
        vTop = s.rect.y / th;
        vBottom = (s.rect.y + s.rect.height) / th;
    }

    Rect FitAspect(Rect r, float aspect)
    {
        var pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * pivot.x, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * pivot.y, r.width, h);
    }

    void Sliced(UIMesh mesh, Rect r, Sprite s)
    {
        // Borders are left, bottom, right, top in sprite pixels; they shrink together when the rect is too small.
        float k = UnitsPerPixel() / m_pixelsPerUnitMultiplier;
        var b = s.border;
        float l = b.x * k, bo = b.y * k, ri = b.z * k, t = b.w * k;
        float fx = l + ri > r.width && l + ri > 0f ? r.width / (l + ri) : 1f;
        float fy = bo + t > r.height && bo + t > 0f ? r.height / (bo + t) : 1f;
        l *= fx; ri *= fx; bo *= fy; t *= fy;

        float tw = s.texture.width, th = s.texture.height;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { s.rect.x / tw, (s.rect.x + b.x) / tw, (s.rect.xMax - b.z) / tw, s.rect.xMax / tw };
        Span<float> vs = stackalloc float[] { s.rect.yMax / th, (s.rect.yMax - b.y) / th, (s.rect.y + b.w) / th, s.rect.y / th };
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !m_fillCenter) continue;
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy]) continue;
                mesh.AddQuad(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy], us[ix + 1], vs[iy + 1]);
            }
        }
    }

    void Filled(UIMesh mesh, Rect r, float u0, float vBottom, float u1, float vTop)
    {
        float f = m_fillAmount;
        if (f <= 0f) return;
        switch (m_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f, uw = (u1 - u0) * f;
                if (m_fillOrigin == (int)OriginHorizontal.Right) mesh.AddQuad(r.xMax - w, r.yMin, r.xMax, r.yMax, u1 - uw, vBottom, u1, vTop);
                else mesh.AddQuad(r.xMin, r.yMin, r.xMin + w, r.yMax, u0, vBottom, u0 + uw, vTop);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f, vh = (vTop - vBottom) * f;
                if (m_fillOrigin == (int)OriginVertical.Top) mesh.AddQuad(r.xMin, r.yMax - h, r.xMax, r.yMax, u0, vTop - vh, u1, vTop);
                else mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMin + h, u0, vBottom, u1, vBottom + vh);
                break;
            }
            default:
                Radial(mesh, r, f, u0, vBottom, u1, vTop);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre over the part of the rect swept by a hand turning from the origin side
    /// through f of a full turn. Angles are measured in rect-normalised space, so a square fills in
    /// proportion to its area and a non-square rect fills as the same square stretched.
    /// </summary>
    void Radial(UIMesh mesh, Rect r, float f, float u0, float vBottom, float u1, float vTop)
    {
        // Start angle (counter-clockwise from +x) of the hand for each origin.
        float start = (Origin360)(m_fillOrigin & 3) switch
        {
            Origin360.Bottom => -90f,
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            _ => 180f,
        };
        float dir = m_fillClockwise ? -1f : 1f;
        float sweep = f * 360f;
        int centre = AddNormalised(mesh, r, 0f, 0f, u0, vBottom, u1, vTop);
        int prev = AddNormalised(mesh, r, start, u0, vBottom, u1, vTop);
        // Corners of the unit square sit at 45 + 90k degrees; visit those the sweep passes.
        float travelled = 0f;
        while (true)
        {
            float angle = start + dir * travelled;
            float toCorner = NextCornerDistance(angle, dir);
            if (travelled + toCorner >= sweep - 1e-4f) break;
            travelled += toCorner;
            int corner = AddNormalised(mesh, r, start + dir * travelled, u0, vBottom, u1, vTop);
            mesh.AddTriangle(centre, prev, corner);
            prev = corner;
        }
        int end = AddNormalised(mesh, r, start + dir * sweep, u0, vBottom, u1, vTop);
        mesh.AddTriangle(centre, prev, end);
    }

    static float NextCornerDistance(float angle, float dir)
    {
        // Distance in degrees along dir to the next corner angle 45 + 90k strictly ahead.
        float a = ((angle - 45f) % 90f + 90f) % 90f; // 0..90 past the last corner going counter-clockwise
        float d = dir > 0f ? 90f - a : a;
        return d < 1e-3f ? 90f : d;
    }

    static int AddNormalised(UIMesh mesh, Rect r, float angleDeg, float u0, float vBottom, float u1, float vTop)
    {
        float rad = angleDeg * Mathf.Deg2Rad;
        float cx = MathF.Cos(rad), cy = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
        return AddNormalised(mesh, r, cx / m, cy / m, u0, vBottom, u1, vTop);
    }

    /// <summary>Adds the point (nx, ny) of the rect given in -1..1 coordinates about its centre.</summary>
    static int AddNormalised(UIMesh mesh, Rect r, float nx, float ny, float u0, float vBottom, float u1, float vTop)
    {
        float tx = (nx + 1f) * 0.5f, ty = (ny + 1f) * 0.5f;
        return mesh.AddVertex(r.xMin + r.width * tx, r.yMin + r.height * ty, u0 + (u1 - u0) * tx, vBottom + (vTop - vBottom) * ty);
    }
}
