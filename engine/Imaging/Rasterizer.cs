namespace Engine.Imaging;

/// <summary>
/// Scanline coverage rasterizer for closed polygons under the non-zero winding rule. Each pixel row is sampled on
/// 16 sub-scanlines; along each one, span ends are placed exactly, so coverage is the area of the row strips inside
/// the shape. Spans are accumulated as partial end pixels plus a difference array for the full pixels between, which
/// keeps the cost per row proportional to the row's width, not to width times the sub-sample count.
/// Same-direction contours overlap as a union and reversed contours cut holes, which is how strokes and rings are built.
/// </summary>
internal sealed class Rasterizer
{
    const int SubSamples = 16;
    const float SubWeight = 1f / SubSamples;

    struct Edge
    {
        public float top;
        public float bottom;
        public float xAtTop;
        public float slope;
        public int winding;
    }

    struct Crossing
    {
        public float x;
        public int winding;
    }

    readonly struct EdgeOrder : IComparer<Edge>
    {
        public int Compare(Edge a, Edge b) => a.top.CompareTo(b.top);
    }

    Edge[] m_edges = new Edge[64];
    int m_edgeCount;
    int[] m_active = new int[64];
    Crossing[] m_crossings = new Crossing[64];
    float[] m_cover = [];
    float[] m_delta = [];
    float m_minY = float.PositiveInfinity;
    float m_maxY = float.NegativeInfinity;
    bool m_invalid;

    bool m_open;
    float m_startX;
    float m_startY;
    float m_lastX;
    float m_lastY;

    public void Clear()
    {
        m_edgeCount = 0;
        m_minY = float.PositiveInfinity;
        m_maxY = float.NegativeInfinity;
        m_invalid = false;
        m_open = false;
    }

    /// <summary>Starts a new contour, closing the previous one.</summary>
    public void MoveTo(float x, float y)
    {
        Close();
        m_open = true;
        m_startX = m_lastX = x;
        m_startY = m_lastY = y;
    }

    public void LineTo(float x, float y)
    {
        if (!m_open)
        {
            MoveTo(x, y);
            return;
        }
        AddEdge(m_lastX, m_lastY, x, y);
        m_lastX = x;
        m_lastY = y;
    }

    public void Close()
    {
        if (m_open)
        {
            AddEdge(m_lastX, m_lastY, m_startX, m_startY);
            m_open = false;
        }
    }

    void AddEdge(float x0, float y0, float x1, float y1)
    {
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
        {
            // One bad point would unbalance the winding of every row it touches; the whole shape is dropped instead.
            m_invalid = true;
            return;
        }
        if (y0 == y1)
        {
            return;
        }
        int winding = 1;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            winding = -1;
        }
        if (m_edgeCount == m_edges.Length)
        {
            Array.Resize(ref m_edges, m_edges.Length * 2);
        }
        m_edges[m_edgeCount++] = new Edge
        {
            top = y0,
            bottom = y1,
            xAtTop = x0,
            slope = (x1 - x0) / (y1 - y0),
            winding = winding,
        };
        m_minY = Math.Min(m_minY, y0);
        m_maxY = Math.Max(m_maxY, y1);
    }

    public void Fill(Image target, in PaintShader shader)
    {
        Close();
        if (m_invalid || m_edgeCount == 0 || target.width == 0 || target.height == 0 || shader.IsInvisible)
        {
            return;
        }
        int width = target.width;
        int rowFirst = (int)MathF.Floor(Math.Clamp(m_minY, 0f, target.height));
        int rowEnd = (int)MathF.Ceiling(Math.Clamp(m_maxY, 0f, target.height));
        if (rowFirst >= rowEnd)
        {
            return;
        }
        if (m_cover.Length < width + 1)
        {
            m_cover = new float[width + 1];
            m_delta = new float[width + 1];
        }
        if (m_active.Length < m_edgeCount)
        {
            m_active = new int[m_edges.Length];
        }
        Span<Edge> edges = m_edges.AsSpan(0, m_edgeCount);
        edges.Sort(default(EdgeOrder));

        float[] cover = m_cover;
        float[] delta = m_delta;
        Color32[] pixels = target.pixels;
        int next = 0;
        int activeCount = 0;
        for (int y = rowFirst; y < rowEnd; y++)
        {
            while (next < edges.Length && edges[next].top < y + 1)
            {
                m_active[activeCount++] = next++;
            }
            int kept = 0;
            for (int i = 0; i < activeCount; i++)
            {
                if (edges[m_active[i]].bottom > y)
                {
                    m_active[kept++] = m_active[i];
                }
            }
            activeCount = kept;
            if (activeCount < 2)
            {
                continue;
            }
            if (m_crossings.Length < activeCount)
            {
                m_crossings = new Crossing[m_active.Length];
            }

            int spanFirst = int.MaxValue;
            int spanLast = -1;
            for (int s = 0; s < SubSamples; s++)
            {
                float sampleY = y + (s + 0.5f) * SubWeight;
                int count = 0;
                for (int i = 0; i < activeCount; i++)
                {
                    ref Edge e = ref edges[m_active[i]];
                    if (e.top <= sampleY && sampleY < e.bottom)
                    {
                        m_crossings[count++] = new Crossing { x = e.xAtTop + (sampleY - e.top) * e.slope, winding = e.winding };
                    }
                }
                if (count < 2)
                {
                    continue;
                }
                SortCrossings(m_crossings.AsSpan(0, count));
                int winding = 0;
                float spanStart = 0f;
                for (int i = 0; i < count; i++)
                {
                    int before = winding;
                    winding += m_crossings[i].winding;
                    if (before == 0)
                    {
                        spanStart = m_crossings[i].x;
                    }
                    else if (winding == 0)
                    {
                        AddSpan(spanStart, m_crossings[i].x, width, ref spanFirst, ref spanLast);
                    }
                }
            }
            if (spanLast < 0)
            {
                continue;
            }
            shader.BlendRow(pixels, y * width, y, spanFirst, Math.Min(spanLast, width - 1), cover, delta);
            Array.Clear(cover, spanFirst, spanLast - spanFirst + 1);
            Array.Clear(delta, spanFirst, spanLast - spanFirst + 1);
        }
    }

    void AddSpan(float x0, float x1, int width, ref int first, ref int last)
    {
        // Written so NaN, which a wild slope can produce, clamps to 0 and yields an empty span.
        x0 = x0 > 0f ? (x0 < width ? x0 : width) : 0f;
        x1 = x1 > 0f ? (x1 < width ? x1 : width) : 0f;
        if (!(x1 > x0))
        {
            return;
        }
        float[] cover = m_cover;
        int i0 = (int)x0;
        int i1 = (int)x1;
        if (i0 == i1)
        {
            cover[i0] += (x1 - x0) * SubWeight;
        }
        else
        {
            cover[i0] += (i0 + 1 - x0) * SubWeight;
            m_delta[i0 + 1] += SubWeight;
            m_delta[i1] -= SubWeight;
            // i1 may be the slot one past the last pixel; it only ever receives zero-width coverage there.
            cover[i1] += (x1 - i1) * SubWeight;
        }
        first = Math.Min(first, i0);
        last = Math.Max(last, i1);
    }

    static void SortCrossings(Span<Crossing> crossings)
    {
        for (int i = 1; i < crossings.Length; i++)
        {
            Crossing item = crossings[i];
            int j = i - 1;
            while (j >= 0 && crossings[j].x > item.x)
            {
                crossings[j + 1] = crossings[j];
                j--;
            }
            crossings[j + 1] = item;
        }
    }
}
