/*
 * Paints eyes and mouths into a canvas from a mood word and a size in pixels. OruFigure draws its
 * whole set of faces here, and EnemyFigure borrows the "ko" eyes and the "open" mouth. Positions
 * are taken from the canvas centre and most measures are fractions of the size, so the same mood
 * fits pictures of different dimensions. A mood without a case draws nothing and raises no error,
 * so a misspelt word gives an empty picture.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>Eyes and mouths shared by the figures: the faces carry most of a flat figure's expression.</summary>
public static class FaceParts
{
    /// <summary>Two eyes in a w x h picture, drawn in the given mood.</summary>
    public static void Eyes(Canvas c, string mood, float spacing, float size)
    {
        // The eyes sit half the spacing to either side of the centre: a spacing of 52 in a picture
        // 120 wide puts them at 34 and 86.
        float y = c.cy, l = c.cx - spacing * 0.5f, r = c.cx + spacing * 0.5f;
        switch (mood)
        {
            case "open":
            case "focus":
                foreach (float x in new[] { l, r })
                {
                    // Painted from the back: ink rim, white, pupil, glint. The pupils shift 2
                    // pixels towards the nose, but the glint goes up and to the left in both eyes,
                    // as if lit from one side.
                    c.Fill(Palette.Ink).Ellipse(x, y, size * 0.62f, size * 0.8f);
                    c.Fill(Palette.White).Ellipse(x, y, size * 0.5f, size * 0.68f);
                    c.Fill(Palette.Ink).Ellipse(x + (x < c.cx ? 2 : -2), y + 2, size * 0.3f, size * 0.42f);
                    c.Fill(Palette.White).Circle(x - size * 0.12f, y - size * 0.18f, size * 0.12f);
                }
                // The focused look is the open eyes plus brows that drop towards the nose: at size
                // 22 from 23.1 above the eye line at the outer end to 15.4 at the inner.
                if (mood == "focus")
                {
                    c.Fill(Palette.Ink);
                    c.Line(l - size * 0.6f, y - size * 1.05f, l + size * 0.5f, y - size * 0.7f, size * 0.22f);
                    c.Line(r + size * 0.6f, y - size * 1.05f, r - size * 0.5f, y - size * 0.7f, size * 0.22f);
                }
                break;
            case "happy":
                c.Fill(Palette.Ink);
                // With y growing downwards, 200 to 340 degrees is the upper part of the circle, so
                // the closed eyes arch up. Lowering the centre keeps the arch near the eye line.
                c.Arc(l, y + size * 0.25f, size * 0.45f, 200, 340, size * 0.22f);
                c.Arc(r, y + size * 0.25f, size * 0.45f, 200, 340, size * 0.22f);
                break;
            case "hurt":
                c.Fill(Palette.Ink);
                // Two chevrons whose points face the nose, like > and <, so the right eye has the
                // x offsets of the left with their signs swapped.
                c.Polyline(false, size * 0.22f, l - size * 0.4f, y - size * 0.4f, l + size * 0.35f, y, l - size * 0.4f, y + size * 0.4f);
                c.Polyline(false, size * 0.22f, r + size * 0.4f, y - size * 0.4f, r - size * 0.35f, y, r + size * 0.4f, y + size * 0.4f);
                break;
            case "ko":
                c.Fill(Palette.Ink);
                foreach (float x in new[] { l, r })
                {
                    c.Line(x - size * 0.4f, y - size * 0.4f, x + size * 0.4f, y + size * 0.4f, size * 0.22f);
                    c.Line(x - size * 0.4f, y + size * 0.4f, x + size * 0.4f, y - size * 0.4f, size * 0.22f);
                }
                break;
            case "sad":
                foreach (float x in new[] { l, r })
                {
                    c.Fill(Palette.Ink).Ellipse(x, y + 3, size * 0.32f, size * 0.4f);
                    c.Fill(Palette.White).Circle(x - 2, y - 1, size * 0.1f);
                }
                c.Fill(Palette.Ink);
                // The inner ends are the higher ones here (0.85 against 0.55 of the size), the
                // reverse of the focused brows, and that slope is what reads as sad.
                c.Line(l - size * 0.5f, y - size * 0.55f, l + size * 0.4f, y - size * 0.85f, size * 0.18f);
                c.Line(r + size * 0.5f, y - size * 0.55f, r - size * 0.4f, y - size * 0.85f, size * 0.18f);
                break;
        }
    }

    public static void Mouth(Canvas c, string mood, float size)
    {
        float x = c.cx, y = c.cy;
        switch (mood)
        {
            case "smile":
                // A smile is the lower part of a circle whose centre is raised; the frown below is
                // the upper part of one whose centre is lowered. Both shifts bring the curve back
                // near the middle of the picture.
                c.Fill(Palette.Ink).Arc(x, y - size * 0.35f, size * 0.55f, 25, 155, size * 0.2f);
                break;
            case "open":
                c.Fill(Palette.Ink).Ellipse(x, y, size * 0.5f, size * 0.42f);
                // The tongue reaches down to 0.36 of the size and the mouth to 0.42, so a dark
                // edge remains beneath it.
                c.Fill(Palette.Coral).Ellipse(x, y + size * 0.16f, size * 0.3f, size * 0.2f);
                break;
            case "o":
                c.Fill(Palette.Ink).Ellipse(x, y, size * 0.25f, size * 0.3f);
                break;
            case "frown":
                c.Fill(Palette.Ink).Arc(x, y + size * 0.45f, size * 0.5f, 205, 335, size * 0.2f);
                break;
        }
    }
}
