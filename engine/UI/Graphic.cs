namespace Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, an optional material (a greyscale or tint look), and whether
/// pointers hit it. The mesh is built in the rectangle's own space and kept until the widget or its
/// rectangle changes; the transform and the canvas's fade are applied as it is drawn.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color m_color = Color.white;
    Color m_tint = Color.white;
    UIMesh m_mesh = new();
    bool m_meshDirty = true;
    int m_meshRectVersion = -1;
    RectTransform? m_rect;

    public Color color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Pointers stop at this widget (it can be pressed, and nothing under it is).</summary>
    public bool raycastTarget { get; set; } = true;

    public Material? material { get; set; }

    /// <summary>The texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => material?.mainTexture;

    public RectTransform rectTransform => m_rect is not null && ReferenceEquals(m_rect, transform) ? m_rect : m_rect = UIRuntime.EnsureRect(gameObject);

    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour a selectable's transition multiplies in.</summary>
    internal Color tint => m_tint;

    protected override void Awake() => UIRuntime.EnsureRect(gameObject);

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_rect = null;
        m_mesh = new UIMesh(); // the copied field would share the original's buffers
        m_meshDirty = true;
    }

    /// <summary>Rebuild the mesh before the next draw.</summary>
    public void SetVerticesDirty() => m_meshDirty = true;

    public virtual void SetAllDirty() => m_meshDirty = true;

    /// <summary>Tints the widget without touching <see cref="color"/> (selectable transitions); changes apply at once.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        m_tint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, m_tint.a);
    }

    /// <summary>Whether a world point of the canvas is on this widget.</summary>
    public virtual bool Raycast(Vector3 worldPoint)
    {
        // A widget scaled to nothing covers no point of the screen (its inverse would put every point inside it).
        transform.GetWorld2D(out float a, out float b, out float c, out float d, out _, out _, out _);
        if (MathF.Abs(a * d - b * c) < 1e-12f) return false;
        var local = rectTransform.InverseTransformPoint(worldPoint);
        return rectTransform.rect.Contains(new Vector2(local.x, local.y));
    }

    internal Rect WorldBounds()
    {
        var r = rectTransform.rect;
        var t = transform;
        t.GetWorld2D(out float a, out float b, out float c, out float d, out float tx, out float ty, out _);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float lx = (i & 1) == 0 ? r.xMin : r.xMax, ly = (i & 2) == 0 ? r.yMin : r.yMax;
            float wx = a * lx + c * ly + tx, wy = b * lx + d * ly + ty;
            x0 = MathF.Min(x0, wx); x1 = MathF.Max(x1, wx); y0 = MathF.Min(y0, wy); y1 = MathF.Max(y1, wy);
        }
        // Effects and text can spill a little past the rect; a margin keeps them from being culled early.
        float m = MathF.Max(x1 - x0, y1 - y0) * 0.25f + 1f;
        return Rect.MinMaxRect(x0 - m, y0 - m, x1 + m, y1 + m);
    }

    /// <summary>The mesh as of now, rebuilt when stale.</summary>
    public UIMesh GetMesh()
    {
        var rt = rectTransform;
        if (m_meshDirty || m_meshRectVersion != rt.m_rectVersion)
        {
            m_mesh.Clear();
            OnPopulateMesh(m_mesh);
            m_meshDirty = false;
            m_meshRectVersion = rt.m_rectVersion;
        }
        return m_mesh;
    }

    /// <summary>Fills the mesh in the rectangle's space; the base draws the rectangle.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.xMin, r.yMin, r.xMax, r.yMax, 0f, 1f, 1f, 0f);
    }

    internal void DrawWith(UIDrawer drawer, float alpha)
    {
        var state = UIDrawer.StateOf(material, out var multiply);
        var c = m_color * m_tint * multiply;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var comps = gameObject.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow fx || !fx.enabled || fx.m_destroyed) continue;
            var ec = fx.effectColor;
            if (fx.useGraphicAlpha) ec.a *= c.a;
            else ec.a *= alpha;
            int n = fx.offsetCount;
            for (int k = 0; k < n; k++)
            {
                var o = fx.Offset(k);
                DrawContent(drawer, ec, state, o.x, o.y, true);
            }
        }
        DrawContent(drawer, c, state, 0f, 0f, false);
    }

    /// <summary>Draws the widget once in a colour, moved by an offset (effects draw copies this way).</summary>
    internal virtual void DrawContent(UIDrawer drawer, Color color, in DrawState state, float offsetX, float offsetY, bool effect)
    {
        drawer.DrawMesh(GetMesh(), transform, mainTexture, color, state, offsetX, offsetY);
    }
}
