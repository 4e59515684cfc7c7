/*
 * Keeps three derived results behind one change counter: the tag-free text with its style runs,
 * the layout for the current rectangle, and the preferred sizes. Setters only bump m_version; each
 * result remembers the version it was made from and is rebuilt when it is next asked for and found
 * out of date. Drawing goes through EnsureLayout, which runs EnsureParsed first, and then hands
 * the laid-out segments to the backend one by one. Preferred sizes use a second TextLayout, so
 * measuring leaves the drawn one alone. Instances share one static measurer, whose font has to be
 * set before a build.
 */
using System.Text;

namespace Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// Text in a rectangle: aligned, wrapped to the width (or running past it), lines beyond the height
/// dropped (or shown), optionally shrunk between a minimum and maximum size until it fits, with
/// colour and size tags when rich text is on. Layout is kept until the text, its settings or the
/// rectangle's size change.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    static readonly BackendTextMeasurer s_measurer = new();

    string m_text = "";
    Font? m_font;
    int m_fontSize = 14;
    TextAnchor m_alignment = TextAnchor.UpperLeft;
    float m_lineSpacing = 1f;
    bool m_richText = true;
    bool m_bestFit;
    int m_minSize = 10;
    int m_maxSize = 40;
    HorizontalWrapMode m_horizontal = HorizontalWrapMode.Wrap;
    VerticalWrapMode m_vertical = VerticalWrapMode.Truncate;

    StringBuilder m_display = new();
    string m_displayText = "";
    List<RichTextRun> m_runs = new();
    TextLayout m_layout = new();
    TextLayout m_measureLayout = new();
    int m_version;
    /// <summary>
    /// The stamps start at -1 while m_version starts at 0, so the first request builds even if no
    /// setter ever ran.
    /// </summary>
    int m_parsedVersion = -1;
    int m_layoutVersion = -1;
    Vector2 m_layoutSize;
    float m_resolvedSize;
    int m_preferredVersion = -1;
    float m_preferredWidth;
    /// <summary>
    /// The width m_preferredHeight was measured for. NaN equals no real width, so it forces the
    /// next height request to measure.
    /// </summary>
    float m_preferredHeightFor = float.NaN;
    float m_preferredHeight;

    public string text
    {
        get => m_text;
        set
        {
            // Null is stored as empty, so the rest of the class uses m_text without a check. An
            // equal string returns early and keeps the cached layout valid.
            value ??= "";
            if (string.Equals(m_text, value, StringComparison.Ordinal)) return;
            m_text = value;
            m_version++;
        }
    }

    /// <summary>The font; null uses the system's default font.</summary>
    public Font? font { get => m_font; set { if (!ReferenceEquals(m_font, value)) { m_font = value; m_version++; } } }
    /// <summary>
    /// Negative sizes are stored as 0, and BaseSize reads 0 as 14.
    /// </summary>
    public int fontSize { get => m_fontSize; set { int v = Math.Max(0, value); if (v != m_fontSize) { m_fontSize = v; m_version++; } } }
    public TextAnchor alignment { get => m_alignment; set { if (m_alignment != value) { m_alignment = value; m_version++; } } }
    public float lineSpacing { get => m_lineSpacing; set { if (m_lineSpacing != value) { m_lineSpacing = value; m_version++; } } }
    public bool supportRichText { get => m_richText; set { if (m_richText != value) { m_richText = value; m_version++; } } }
    public bool resizeTextForBestFit { get => m_bestFit; set { if (m_bestFit != value) { m_bestFit = value; m_version++; } } }
    /// <summary>
    /// Limits below 1 are stored as 1. Minimum and maximum may be set in either order or even
    /// crossed, because EnsureLayout sorts them before it searches.
    /// </summary>
    public int resizeTextMinSize { get => m_minSize; set { if (m_minSize != value) { m_minSize = Math.Max(1, value); m_version++; } } }
    public int resizeTextMaxSize { get => m_maxSize; set { if (m_maxSize != value) { m_maxSize = Math.Max(1, value); m_version++; } } }
    public HorizontalWrapMode horizontalOverflow { get => m_horizontal; set { if (m_horizontal != value) { m_horizontal = value; m_version++; } } }
    public VerticalWrapMode verticalOverflow { get => m_vertical; set { if (m_vertical != value) { m_vertical = value; m_version++; } } }

    /// <summary>The size the text is drawn at after best fit (the font size without it).</summary>
    public float resolvedFontSize
    {
        get
        {
            EnsureLayout();
            return m_resolvedSize;
        }
    }

    /// <summary>The text as shown: tags removed when rich text is on.</summary>
    public string displayedText
    {
        get
        {
            EnsureParsed();
            return m_displayText;
        }
    }

    /// <summary>The current layout (lines and pieces) for the rectangle as it is now.</summary>
    public TextLayout layout
    {
        get
        {
            EnsureLayout();
            return m_layout;
        }
    }

    internal override void ResetForClone()
    {
        // Fresh buffers keep this instance from writing into lists and layouts that another one
        // still refers to. Resetting the stamps makes everything derived from them be built again;
        // m_preferredHeightFor needs no reset, since preferredWidth sets it to NaN when its own
        // stamp is stale.
        base.ResetForClone();
        m_display = new StringBuilder();
        m_runs = new List<RichTextRun>();
        m_layout = new TextLayout();
        m_measureLayout = new TextLayout();
        m_parsedVersion = m_layoutVersion = m_preferredVersion = -1;
    }

    Font ResolvedFont => m_font ?? Font.defaultFont;

    void EnsureParsed()
    {
        if (m_parsedVersion == m_version) return;
        if (m_richText)
        {
            RichTextParser.Parse(m_text, m_display, m_runs);
            m_displayText = m_display.ToString();
        }
        else
        {
            // Runs left from an earlier rich text parse would style the plain text, so they are
            // dropped.
            m_runs.Clear();
            m_displayText = m_text;
        }
        m_parsedVersion = m_version;
    }

    float BaseSize => m_fontSize > 0 ? m_fontSize : 14;

    void EnsureLayout()
    {
        var size = rectTransform.rect.size;
        // A resize does not bump m_version, so the size is compared as well.
        if (m_layoutVersion == m_version && m_layoutSize.Equals(size)) return;
        EnsureParsed();
        s_measurer.font = ResolvedFont;
        // Null tells the layout that there are no runs, and the whole text takes the base size and
        // the widget's colour.
        var runs = m_runs.Count > 0 ? m_runs : null;
        bool wrap = m_horizontal == HorizontalWrapMode.Wrap;
        bool truncate = m_vertical == VerticalWrapMode.Truncate;
        float fontSize = BaseSize;
        if (m_bestFit)
        {
            // The largest whole size between the limits at which everything fits; the minimum when none does.
            int lo = Math.Min(m_minSize, m_maxSize), hi = Math.Max(m_minSize, m_maxSize), best = lo;
            // Binary search, relying on smaller candidates fitting whenever a larger one does.
            // With limits 10 and 40 and candidates up to 27 passing, it tries 25 (fits), 33, 29,
            // 27 (fits) and 28, and ends with best at 27.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                m_layout.Build(m_displayText, runs, mid, mid / BaseSize, size.x, size.y, wrap, false, m_lineSpacing, m_alignment, s_measurer);
                // The width is tested even when wrapping, because a single word wider than the box
                // is not broken and would stick out.
                bool fit = m_layout.height <= size.y + 0.01f && (m_layout.width <= size.x + 0.01f);
                if (fit) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            fontSize = best;
        }
        // The search leaves its last trial in m_layout, which need not be the best one, and trials
        // never truncate, so the layout is built once more with the final settings.
        m_layout.Build(m_displayText, runs, fontSize, fontSize / BaseSize, size.x, size.y, wrap, truncate, m_lineSpacing, m_alignment, s_measurer);
        m_resolvedSize = fontSize;
        m_layoutVersion = m_version;
        m_layoutSize = size;
    }

    // Layout sizes ----------------------------------------------------------------------

    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    /// <summary>The width of the longest line, unwrapped.</summary>
    public float preferredWidth
    {
        get
        {
            if (m_preferredVersion != m_version)
            {
                // A new version also makes the height stale, even if the rectangle's width stayed
                // the same.
                m_preferredVersion = m_version;
                m_preferredHeightFor = float.NaN;
                EnsureParsed();
                s_measurer.font = ResolvedFont;
                // With no wrapping and an unlimited box only newlines end a line. BaseSize is used
                // here, so best fit has no influence on the preferred sizes.
                m_measureLayout.Build(m_displayText, m_runs.Count > 0 ? m_runs : null, BaseSize, 1f, float.MaxValue, float.MaxValue, false, false, m_lineSpacing, TextAnchor.UpperLeft, s_measurer);
                m_preferredWidth = m_measureLayout.width;
            }
            return m_preferredWidth;
        }
    }

    /// <summary>The height of all lines when wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            // Read for its side effects: it parses changed text and clears m_preferredHeightFor,
            // so the check below sees both a new text and a new width.
            _ = preferredWidth;
            float w = rectTransform.rect.width;
            if (!m_preferredHeightFor.Equals(w))
            {
                m_preferredHeightFor = w;
                s_measurer.font = ResolvedFont;
                m_measureLayout.Build(m_displayText, m_runs.Count > 0 ? m_runs : null, BaseSize, 1f, w, float.MaxValue,
                    m_horizontal == HorizontalWrapMode.Wrap, false, m_lineSpacing, TextAnchor.UpperLeft, s_measurer);
                m_preferredHeight = m_measureLayout.height;
            }
            return m_preferredHeight;
        }
    }

    // Drawing ---------------------------------------------------------------------------

    internal override void DrawContent(UIDrawer drawer, Color color, in DrawState state, float offsetX, float offsetY, bool effect)
    {
        if (m_text.Length == 0) return;
        EnsureLayout();
        var segs = m_layout.segments;
        // Text made only of tags, or a box too low for even one line, leaves nothing to draw.
        if (segs.Count == 0) return;
        var r = rectTransform.rect;
        transform.GetWorld2D(out float a, out float b, out float c, out float d, out float tx, out float ty, out _);
        float s = drawer.pixelsPerUnit;
        // Length of the transformed vertical axis. A size of 14 under a vertical scale of 2 at 3
        // pixels per unit gives 84 pixels.
        float yScale = MathF.Sqrt(c * c + d * d);
        // Angle of the transformed horizontal axis, negated because pixel y grows downwards while
        // world y grows upwards.
        float rotation = -MathF.Atan2(b, a) * Mathf.Rad2Deg;
        var font = ResolvedFont;
        var display = m_displayText.AsSpan();
        for (int i = 0; i < segs.Count; i++)
        {
            var seg = segs[i];
            float px = seg.size * yScale * s;
            if (px < 1f) continue;
            // Segment y counts down from the top of the rectangle, so it is subtracted from yMax.
            float lx = r.xMin + seg.x + offsetX, ly = r.yMax - seg.y + offsetY;
            float wx = a * lx + c * ly + tx, wy = b * lx + d * ly + ty;
            var pos = drawer.ToPixel(wx, wy);
            var col = color;
            // A colour tag replaces the widget's colour but is still multiplied by its alpha, so
            // tagged text fades along: tag alpha 1 at widget alpha 0.5 draws at 0.5. Effect passes
            // keep the colour they were given.
            if (seg.hasColor && !effect) col = new Color(seg.color.r, seg.color.g, seg.color.b, seg.color.a * color.a);
            drawer.backend.DrawText(font, display.Slice(seg.start, seg.length), pos, px, px * BackendTextMeasurer.SpacingFactor, col, rotation);
        }
    }
}
