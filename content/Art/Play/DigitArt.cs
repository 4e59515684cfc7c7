using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Play;

/// <summary>
/// The digits 0-9 under Art/Numbers/ (digit_0 ... digit_9): thick rounded white strokes in a dark ink outline, 60x84
/// each, so the score rows and the number pop-ups can tint them; every digit fills the same cell, so rows line up.
/// </summary>
public static class DigitArt
{
    public const int Width = 60, Height = 84;
    const float Stroke = 13f, Outline = 8f;

    public static List<(string path, Image image)> Build()
    {
        var list = new List<(string, Image)>();
        for (int d = 0; d <= 9; d++) list.Add(($"Art/Numbers/digit_{d}", Digit(d).image));
        return list;
    }

    static Canvas Digit(int _digit)
    {
        var c = new Canvas(Width, Height);
        // A soft drop shadow, the outline, then the white face on top.
        c.Fill(Palette.Alpha(Palette.Ink, 0.35f));
        Strokes(c, _digit, Stroke + Outline, 0f, 3f);
        c.Fill(Palette.Ink);
        Strokes(c, _digit, Stroke + Outline, 0f, 0f);
        c.Fill(Palette.White);
        Strokes(c, _digit, Stroke, 0f, 0f);
        return c;
    }

    /// <summary>The digit's strokes at width <paramref name="_w"/>, shifted by (<paramref name="_dx"/>, <paramref name="_dy"/>).</summary>
    static void Strokes(Canvas _c, int _digit, float _w, float _dx, float _dy)
    {
        float x(float v) => v + _dx;
        float y(float v) => v + _dy;
        switch (_digit)
        {
            case 0:
                _c.Polyline(true, _w, Ellipse(x(30), y(42), 14, 26));
                break;
            case 1:
                _c.Polyline(false, _w, x(21), y(23), x(31), y(15), x(31), y(69));
                break;
            case 2:
                _c.Arc(x(30), y(29), 13, 195, 380, _w);
                _c.Polyline(false, _w, x(42.2f), y(33.4f), x(17), y(69), x(45), y(69));
                break;
            case 3:
                _c.Arc(x(29), y(28), 12, 200, 450, _w);
                _c.Arc(x(29), y(55), 14, 270, 520, _w);
                break;
            case 4:
                _c.Polyline(false, _w, x(39), y(69), x(39), y(15), x(15), y(53), x(47), y(53));
                break;
            case 5:
                _c.Polyline(false, _w, x(44), y(15), x(20), y(15), x(18), y(40));
                _c.Arc(x(30), y(53), 15, 215, 500, _w);
                break;
            case 6:
                _c.StrokeCircle(x(30), y(54), 14, _w);
                _c.Arc(x(45), y(53), 29, 180, 252, _w);
                break;
            case 7:
                _c.Polyline(false, _w, x(15), y(15), x(45), y(15), x(26), y(69));
                break;
            case 8:
                _c.StrokeCircle(x(30), y(28), 12, _w);
                _c.StrokeCircle(x(30), y(55), 14, _w);
                break;
            default:
                _c.StrokeCircle(x(30), y(30), 14, _w);
                _c.Arc(x(15), y(31), 29, 0, 72, _w);
                break;
        }
    }

    static float[] Ellipse(float _cx, float _cy, float _rx, float _ry)
    {
        const int n = 48;
        var xy = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI * 2f / n;
            xy[i * 2] = _cx + MathF.Cos(a) * _rx;
            xy[i * 2 + 1] = _cy + MathF.Sin(a) * _ry;
        }
        return xy;
    }
}
