using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// Filled shapes ringed with the ink outline of the flat style, for the figures' parts: the outline is drawn first and
/// a little larger, so parts laid over each other stay apart.
/// </summary>
public static class Outline
{
    public const float Width = 4f;

    public static void Ellipse(Canvas _c, Color _fill, float _x, float _y, float _rx, float _ry, float _o = Width)
    {
        _c.Fill(Palette.Ink).Ellipse(_x, _y, _rx + _o, _ry + _o);
        _c.Fill(_fill).Ellipse(_x, _y, _rx, _ry);
    }

    public static void Circle(Canvas _c, Color _fill, float _x, float _y, float _r, float _o = Width) => Ellipse(_c, _fill, _x, _y, _r, _r, _o);

    /// <summary>A shaded ellipse: lighter at its top, as the bodies are.</summary>
    public static void Shaded(Canvas _c, Color _fill, float _x, float _y, float _rx, float _ry, float _o = Width)
    {
        _c.Fill(Palette.Ink).Ellipse(_x, _y, _rx + _o, _ry + _o);
        _c.Shade(_fill, _y - _ry, _y + _ry).Ellipse(_x, _y, _rx, _ry);
    }

    public static void Poly(Canvas _c, Color _fill, params float[] _xy) => PolyW(_c, _fill, Width, _xy);

    public static void PolyW(Canvas _c, Color _fill, float _o, params float[] _xy)
    {
        _c.Fill(Palette.Ink).Poly(_xy).Polyline(true, _o * 2f, _xy);
        _c.Fill(_fill).Poly(_xy);
    }

    public static void Rounded(Canvas _c, Color _fill, float _x, float _y, float _w, float _h, float _r, float _o = Width)
    {
        _c.Fill(Palette.Ink).Rounded(_x - _o, _y - _o, _w + 2 * _o, _h + 2 * _o, _r + _o);
        _c.Fill(_fill).Rounded(_x, _y, _w, _h, _r);
    }

    /// <summary>A thick stroke with an ink rim: tails, stalks, trunks.</summary>
    public static void Stroke(Canvas _c, Color _fill, float _w, params float[] _xy)
    {
        _c.Fill(Palette.Ink).Polyline(false, _w + 2 * Width, _xy);
        _c.Fill(_fill).Polyline(false, _w, _xy);
    }

    /// <summary>The points of a polygon mirrored left to right inside a picture <paramref name="_width"/> wide.</summary>
    public static float[] Mirror(float _width, float[] _xy)
    {
        var m = new float[_xy.Length];
        for (int i = 0; i < _xy.Length; i += 2)
        {
            m[i] = _width - _xy[i];
            m[i + 1] = _xy[i + 1];
        }
        return m;
    }
}
