/*
 * Paints signs onto a canvas owned by the caller and returns nothing. Apart from the chevron, a
 * sign is laid down as a larger ink shape first and a smaller coloured one over it, so the ink
 * remains as an outline. Positions scale with s, with y growing downwards, which lets one shape
 * serve both large pickups and small skill signs. The last paint set here stays current on the
 * canvas, so a caller must choose its own before drawing more.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Notes;

/// <summary>Icon shapes shared by notes, pickups and effects, centred at (x, y) with a size s (about the radius).</summary>
public static class NoteIcons
{
    public static void Heart(Canvas c, float x, float y, float s, Color color)
    {
        c.Fill(Palette.Ink);
        HeartShape(c, x, y, s);
        c.Shade(color, y - s, y + s);
        HeartShape(c, x, y, s * 0.84f);
        c.Fill(Palette.Alpha(Palette.White, 0.8f)).Ellipse(x - s * 0.4f, y - s * 0.35f, s * 0.18f, s * 0.12f);
    }

    /// <summary>
    /// Sets no paint of its own and uses the current one, which is how Heart draws it twice. Two
    /// circles make the lobes and a triangle the point, reaching 0.95 of s below the centre.
    /// </summary>
    static void HeartShape(Canvas c, float x, float y, float s)
    {
        c.Circle(x - s * 0.45f, y - s * 0.2f, s * 0.5f).Circle(x + s * 0.45f, y - s * 0.2f, s * 0.5f);
        c.Poly(x - s * 0.93f, y - s * 0.05f, x + s * 0.93f, y - s * 0.05f, x, y + s * 0.95f);
    }

    public static void MusicNote(Canvas c, float x, float y, float s, Color color)
    {
        // Draws the whole note in ink grown by 5, then again in colour at its true size. The
        // growth is in pixels and not scaled, so the outline looks heavier on a small note.
        foreach (var (fill, grow) in new[] { (Palette.Ink, 5f), (color, 0f) })
        {
            c.Fill(fill);
            c.Ellipse(x - s * 0.45f, y + s * 0.55f, s * 0.32f + grow, s * 0.25f + grow);
            c.Ellipse(x + s * 0.45f, y + s * 0.4f, s * 0.32f + grow, s * 0.25f + grow);
            c.Rect(x - s * 0.2f - grow * 0.5f, y - s * 0.7f - grow * 0.5f, s * 0.14f + grow, s * 1.25f + grow);
            c.Rect(x + s * 0.7f - grow * 0.5f, y - s * 0.85f - grow * 0.5f, s * 0.14f + grow, s * 1.25f + grow);
            c.Poly(x - s * 0.2f - grow, y - s * 0.7f - grow, x + s * 0.84f + grow, y - s * 0.85f - grow, x + s * 0.84f + grow, y - s * 0.55f + grow, x - s * 0.2f - grow, y - s * 0.4f + grow);
        }
    }

    public static void Shield(Canvas c, float x, float y, float s, Color color)
    {
        // Ink and colour list the same six corners in the same order; change them in pairs to keep
        // the edge even.
        c.Fill(Palette.Ink).Poly(x, y - s, x + s * 0.85f, y - s * 0.65f, x + s * 0.75f, y + s * 0.3f, x, y + s, x - s * 0.75f, y + s * 0.3f, x - s * 0.85f, y - s * 0.65f);
        c.Shade(color, y - s, y + s).Poly(x, y - s * 0.82f, x + s * 0.7f, y - s * 0.52f, x + s * 0.6f, y + s * 0.24f, x, y + s * 0.8f, x - s * 0.6f, y + s * 0.24f, x - s * 0.7f, y - s * 0.52f);
        c.Fill(Palette.Alpha(Palette.White, 0.85f)).Poly(x, y - s * 0.6f, x + s * 0.4f, y - s * 0.4f, x + s * 0.05f, y + s * 0.4f);
    }

    public static void StarIcon(Canvas c, float x, float y, float s, Color color)
    {
        c.Fill(Palette.Ink).Star(x, y, 5, s, s * 0.48f);
        c.Shade(color, y - s, y + s).Star(x, y, 5, s * 0.8f, s * 0.38f);
        c.Fill(Palette.Alpha(Palette.White, 0.8f)).Circle(x - s * 0.18f, y - s * 0.2f, s * 0.12f);
    }

    public static void Bomb(Canvas c, float x, float y, float s, bool lit)
    {
        c.Fill(Palette.Ink).Circle(x, y + s * 0.1f, s * 0.82f).Rounded(x - s * 0.22f, y - s * 0.85f, s * 0.44f, s * 0.4f, 4);
        c.Shade(Palette.InkSoft, y - s, y + s).Circle(x, y + s * 0.1f, s * 0.7f);
        c.Fill(Palette.Alpha(Palette.White, 0.5f)).Ellipse(x - s * 0.3f, y - s * 0.15f, s * 0.16f, s * 0.1f);
        c.Fill(Palette.Tangerine).Line(x, y - s * 0.8f, x + s * 0.35f, y - s * 1.05f, s * 0.1f);
        if (lit)
        {
            // The spark is centred 1.1 of s above the centre, so the canvas needs extra room
            // there: with s at 46 that is about 51 pixels up.
            c.Glow(Palette.Alpha(Palette.Sun, 0.9f), x + s * 0.42f, y - s * 1.1f, s * 0.45f);
            c.Fill(Palette.Sun).Star(x + s * 0.42f, y - s * 1.1f, 6, s * 0.26f, s * 0.1f);
            c.Fill(Palette.Coral).Circle(x, y + s * 0.1f, s * 0.18f);
        }
        else c.Fill(Palette.Slate).Circle(x, y + s * 0.1f, s * 0.18f);
    }

    /// <summary>A chevron pointing down the track (the way notes travel).</summary>
    public static void Chevron(Canvas c, float x, float y, float s, Color color, float width)
    {
        // The shape is 2s wide and s high, with its tip s/2 below y. The stroke width is separate
        // and does not follow s.
        c.Fill(color).Polyline(false, width, x - s, y - s * 0.5f, x, y + s * 0.5f, x + s, y - s * 0.5f);
    }
}
