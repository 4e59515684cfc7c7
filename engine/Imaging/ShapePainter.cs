namespace Engine.Imaging;

/// <summary>
/// Paints anti-aliased flat shapes onto an <see cref="Image"/> with source-over blending, filled with the current
/// <see cref="paint"/>. Coordinates are pixels, (0, 0) at the top-left corner of the image and y growing downwards;
/// pixel (x, y) covers the square from (x, y) to (x + 1, y + 1). Parts outside the image are clipped, and a shape
/// with a non-finite coordinate or a size of zero or less paints nothing.
/// Curves are flattened to within a tenth of a pixel, so their coverage is indistinguishable from the true curve.
/// One painter keeps its scratch buffers between shapes, so it is meant for one thread at a time.
/// </summary>
public sealed class ShapePainter
{
    /// <summary>Largest distance between a flattened curve and the true curve, in pixels.</summary>
    const float Tolerance = 0.1f;
    const int MaxSegments = 4096;

    readonly Rasterizer m_raster = new();
    float[] m_xs = new float[128];
    float[] m_ys = new float[128];
    int m_count;

    public ShapePainter(Image target)
    {
        ArgumentNullException.ThrowIfNull(target);
        this.target = target;
        paint = Paint.Solid(Color.white);
    }

    public Image target { get; }

    /// <summary>What the next shapes are filled with; opaque white to begin with.</summary>
    public Paint paint { get; set; }

    public void FillRect(float x, float y, float w, float h)
    {
        if (!(w > 0f && h > 0f))
        {
            return;
        }
        Begin();
        RectPoints(x, y, w, h);
        EmitPoints(reverse: false);
        Finish();
    }

    /// <summary>The radius is clamped to half the shorter side, so a large radius gives a pill or a circle.</summary>
    public void FillRoundedRect(float x, float y, float w, float h, float radius)
    {
        if (!(w > 0f && h > 0f))
        {
            return;
        }
        Begin();
        RoundedRectPoints(x, y, w, h, radius);
        EmitPoints(reverse: false);
        Finish();
    }

    public void FillCircle(float cx, float cy, float r) => FillEllipse(cx, cy, r, r);

    public void FillEllipse(float cx, float cy, float rx, float ry)
    {
        if (!(rx > 0f && ry > 0f))
        {
            return;
        }
        Begin();
        EllipsePoints(cx, cy, rx, ry);
        EmitPoints(reverse: false);
        Finish();
    }

    /// <summary>The band between two circles; an inner radius of 0 or less fills the whole disc.</summary>
    public void FillRing(float cx, float cy, float rOuter, float rInner)
    {
        if (!(rOuter > 0f) || !(rInner < rOuter))
        {
            return;
        }
        Begin();
        EllipsePoints(cx, cy, rOuter, rOuter);
        EmitPoints(reverse: false);
        if (rInner > 0f)
        {
            EllipsePoints(cx, cy, rInner, rInner);
            EmitPoints(reverse: true);
        }
        Finish();
    }

    /// <summary>
    /// A closed polygon of at least three points, filled by the non-zero winding rule: concave and self-crossing
    /// outlines are fine, and a region wound around twice is still painted once.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3)
        {
            return;
        }
        Begin();
        m_raster.MoveTo(points[0].x, points[0].y);
        for (int i = 1; i < points.Length; i++)
        {
            m_raster.LineTo(points[i].x, points[i].y);
        }
        Finish();
    }

    /// <summary>
    /// A star of <paramref name="points"/> tips (at least 2). With no rotation the first tip points straight up;
    /// positive degrees turn it clockwise on screen.
    /// </summary>
    public void FillStar(float cx, float cy, int points, float rOuter, float rInner, float rotationDeg = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 2);
        if (!(rOuter > 0f) || !(rInner >= 0f))
        {
            return;
        }
        Begin();
        float start = (rotationDeg - 90f) * (MathF.PI / 180f);
        float step = MathF.PI / points;
        for (int k = 0; k < points * 2; k++)
        {
            float radius = (k & 1) == 0 ? rOuter : rInner;
            float angle = start + k * step;
            AddPoint(cx + radius * MathF.Cos(angle), cy + radius * MathF.Sin(angle));
        }
        EmitPoints(reverse: false);
        Finish();
    }

    /// <summary>A line of the given width with round caps; a zero-length line paints a dot.</summary>
    public void StrokeLine(float x0, float y0, float x1, float y1, float width)
    {
        if (!(width > 0f))
        {
            return;
        }
        Begin();
        Capsule(x0, y0, x1, y1, width * 0.5f);
        Finish();
    }

    /// <summary>
    /// Connected segments with round caps and round joins, painted as one shape so overlaps at the joins are not
    /// blended twice. <paramref name="closed"/> adds the segment from the last point back to the first.
    /// </summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float width, bool closed = false)
    {
        if (!(width > 0f) || points.Length == 0)
        {
            return;
        }
        Begin();
        float radius = width * 0.5f;
        if (points.Length == 1)
        {
            Capsule(points[0].x, points[0].y, points[0].x, points[0].y, radius);
        }
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Capsule(points[i].x, points[i].y, points[i + 1].x, points[i + 1].y, radius);
        }
        if (closed && points.Length > 2)
        {
            Capsule(points[^1].x, points[^1].y, points[0].x, points[0].y, radius);
        }
        Finish();
    }

    /// <summary>The outline of a rounded rectangle, the stroke centred on the edge (half inside, half outside).</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width)
    {
        if (!(w > 0f && h > 0f && width > 0f))
        {
            return;
        }
        float half = width * 0.5f;
        radius = Math.Clamp(radius, 0f, Math.Min(w, h) * 0.5f);
        Begin();
        RoundedRectPoints(x - half, y - half, w + width, h + width, radius + half);
        EmitPoints(reverse: false);
        if (w > width && h > width)
        {
            RoundedRectPoints(x + half, y + half, w - width, h - width, Math.Max(0f, radius - half));
            EmitPoints(reverse: true);
        }
        Finish();
    }

    /// <summary>The outline of a circle, the stroke centred on the radius.</summary>
    public void StrokeCircle(float cx, float cy, float r, float width)
    {
        if (!(r > 0f && width > 0f))
        {
            return;
        }
        FillRing(cx, cy, r + width * 0.5f, r - width * 0.5f);
    }

    void Begin() => m_raster.Clear();

    void Finish() => m_raster.Fill(target, new PaintShader(paint));

    void RectPoints(float x, float y, float w, float h)
    {
        AddPoint(x, y);
        AddPoint(x + w, y);
        AddPoint(x + w, y + h);
        AddPoint(x, y + h);
    }

    void RoundedRectPoints(float x, float y, float w, float h, float radius)
    {
        radius = Math.Min(radius, Math.Min(w, h) * 0.5f);
        if (!(radius > 0f))
        {
            RectPoints(x, y, w, h);
            return;
        }
        const float quarter = MathF.PI * 0.5f;
        Arc(x + w - radius, y + radius, radius, -quarter, quarter);
        Arc(x + w - radius, y + h - radius, radius, 0f, quarter);
        Arc(x + radius, y + h - radius, radius, quarter, quarter);
        Arc(x + radius, y + radius, radius, 2f * quarter, quarter);
    }

    /// <summary>
    /// A whole ellipse as a polygon whose vertices sit slightly outside the curve, by the factor that makes the
    /// polygon's area equal the ellipse's, so small discs do not come out visibly lighter than their true area.
    /// </summary>
    void EllipsePoints(float cx, float cy, float rx, float ry)
    {
        int n = Math.Max(8, Segments(Math.Max(rx, ry), 2f * MathF.PI));
        float step = 2f * MathF.PI / n;
        float grow = MathF.Sqrt(step / MathF.Sin(step));
        for (int i = 0; i < n; i++)
        {
            float angle = i * step;
            AddPoint(cx + rx * grow * MathF.Cos(angle), cy + ry * grow * MathF.Sin(angle));
        }
    }

    /// <summary>
    /// Points along a circular arc, angles increasing (clockwise on screen). The end points lie exactly on the circle
    /// so arcs meet straight edges cleanly; the points between get the same area correction as whole ellipses.
    /// </summary>
    void Arc(float cx, float cy, float radius, float start, float sweep)
    {
        int n = Segments(radius, sweep);
        float step = sweep / n;
        float grow = n > 1 ? MathF.Sqrt(step / MathF.Sin(step)) : 1f;
        for (int i = 0; i <= n; i++)
        {
            float r = i == 0 || i == n ? radius : radius * grow;
            float angle = start + i * step;
            AddPoint(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
    }

    /// <summary>
    /// A segment with semicircular caps, always wound the same way whatever its direction, so several capsules in one
    /// shape form their union under the non-zero rule.
    /// </summary>
    void Capsule(float x0, float y0, float x1, float y1, float radius)
    {
        float direction = MathF.Atan2(y1 - y0, x1 - x0);
        Arc(x1, y1, radius, direction - MathF.PI * 0.5f, MathF.PI);
        Arc(x0, y0, radius, direction + MathF.PI * 0.5f, MathF.PI);
        EmitPoints(reverse: false);
    }

    static int Segments(float radius, float sweep)
    {
        if (!(radius > Tolerance))
        {
            return Math.Max(1, (int)MathF.Ceiling(sweep / (MathF.PI * 0.5f)));
        }
        float step = 2f * MathF.Acos(1f - Tolerance / radius);
        float n = MathF.Ceiling(sweep / step);
        return n < 1f ? 1 : n > MaxSegments ? MaxSegments : (int)n;
    }

    void AddPoint(float x, float y)
    {
        if (m_count == m_xs.Length)
        {
            Array.Resize(ref m_xs, m_count * 2);
            Array.Resize(ref m_ys, m_count * 2);
        }
        m_xs[m_count] = x;
        m_ys[m_count] = y;
        m_count++;
    }

    /// <summary>Hands the collected points to the rasterizer as one closed contour, reversed for holes.</summary>
    void EmitPoints(bool reverse)
    {
        if (m_count >= 2)
        {
            int first = reverse ? m_count - 1 : 0;
            m_raster.MoveTo(m_xs[first], m_ys[first]);
            for (int i = 1; i < m_count; i++)
            {
                int index = reverse ? m_count - 1 - i : i;
                m_raster.LineTo(m_xs[index], m_ys[index]);
            }
            m_raster.Close();
        }
        m_count = 0;
    }
}
