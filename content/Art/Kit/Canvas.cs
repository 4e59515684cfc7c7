using Engine;
using Engine.Imaging;

namespace Content.Art.Kit;

/// <summary>A shape painter over a fresh transparent image, with the flat-style shorthands the art uses.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        image = new Image(width, height);
        painter = new ShapePainter(image);
    }

    public Image image { get; }
    public ShapePainter painter { get; }
    public int width => image.width;
    public int height => image.height;
    public float cx => image.width * 0.5f;
    public float cy => image.height * 0.5f;

    public Canvas Fill(Color c)
    {
        painter.paint = Paint.Solid(c);
        return this;
    }

    /// <summary>A soft top-lit fill: lighter at the top, the colour itself at the bottom.</summary>
    public Canvas Shade(Color c, float top, float bottom, float lift = 0.35f)
    {
        painter.paint = Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), Palette.Lighter(c, lift), c);
        return this;
    }

    public Canvas Glow(Color c, float x, float y, float r)
    {
        painter.paint = Paint.Radial(new Vector2(x, y), r, c, Palette.Alpha(c, 0f));
        painter.FillCircle(x, y, r);
        return this;
    }

    public Canvas Circle(float x, float y, float r) { painter.FillCircle(x, y, r); return this; }
    public Canvas Ellipse(float x, float y, float rx, float ry) { painter.FillEllipse(x, y, rx, ry); return this; }
    public Canvas Ring(float x, float y, float r, float inner) { painter.FillRing(x, y, r, inner); return this; }
    public Canvas Rounded(float x, float y, float w, float h, float r) { painter.FillRoundedRect(x, y, w, h, r); return this; }
    public Canvas Rect(float x, float y, float w, float h) { painter.FillRect(x, y, w, h); return this; }
    public Canvas Star(float x, float y, int points, float r, float inner, float rot = 0f) { painter.FillStar(x, y, points, r, inner, rot); return this; }
    public Canvas Line(float x0, float y0, float x1, float y1, float w) { painter.StrokeLine(x0, y0, x1, y1, w); return this; }
    public Canvas StrokeCircle(float x, float y, float r, float w) { painter.StrokeCircle(x, y, r, w); return this; }

    public Canvas Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        painter.FillPolygon(pts);
        return this;
    }

    public Canvas Polyline(bool closed, float w, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        painter.StrokePolyline(pts, w, closed);
        return this;
    }

    /// <summary>An arc stroke from a0 to a1 degrees (0 to the right, clockwise on screen).</summary>
    public Canvas Arc(float x, float y, float r, float a0, float a1, float w)
    {
        int n = Math.Max(8, (int)(MathF.Abs(a1 - a0) / 6f));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (a0 + (a1 - a0) * i / n) * MathF.PI / 180f;
            pts[i] = new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
        }
        painter.StrokePolyline(pts, w, false);
        return this;
    }

    /// <summary>Mirrors the picture left to right: the right-hand twin of a part drawn for the left.</summary>
    public Canvas FlipX()
    {
        var p = image.pixels;
        int w = image.width;
        for (int y = 0; y < image.height; y++)
            for (int x = 0; x < w / 2; x++)
                (p[y * w + x], p[y * w + w - 1 - x]) = (p[y * w + w - 1 - x], p[y * w + x]);
        return this;
    }

    /// <summary>A filled shape with a dark outline drawn first, the flat style's way of separating parts.</summary>
    public Canvas Outlined(Color fill, float outline, Action<Canvas, float> shape)
    {
        Fill(Palette.Ink);
        shape(this, outline);
        Fill(fill);
        shape(this, 0f);
        return this;
    }
}
