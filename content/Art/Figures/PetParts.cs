/*
 * Turns one PetLook into the pictures of its skin: body, belly, sides, back, tail and feet here,
 * crest, hat and nose through PetHeadParts. Add is the way in, called by PetFigure.Build for each
 * look. The private methods each switch on one field of the look and register their part with a
 * picture size, an offset from the bone and a drawing lambda. Slot and attachment names must match
 * those declared in PetFigure.Build. Inside a lambda, coordinates are those of the picture, with y
 * running down, and later shapes cover earlier ones.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// Draws one pet's parts under its skin, in the bones' spaces of <see cref="PetFigure"/> (the body bone sits 0.42
/// units above the ground, its round body about 0.9 across; the crest bone tops the head at 0.78). Paired parts are
/// drawn for the left and mirrored for the right.
/// </summary>
public static class PetParts
{
    /// <summary>
    /// The order of these calls does not decide what covers what: the crest is added after the body
    /// yet lies behind it, because layering follows the slots in PetFigure.Build. A new kind of
    /// part needs a slot there as well as a call here.
    /// </summary>
    public static void Add(FigureBuilder _f, PetLook _k)
    {
        Body(_f, _k);
        Front(_f, _k);
        PetHeadParts.Crest(_f, _k);
        PetHeadParts.Hat(_f, _k);
        Sides(_f, _k);
        Back(_f, _k);
        Tail(_f, _k);
        Feet(_f, _k);
        PetHeadParts.Nose(_f, _k);
    }

    /// <summary>A feather, leaf or frill: a pointed lozenge from its base along the angle (degrees, clockwise on screen).</summary>
    internal static void Feather(Canvas _c, Color _fill, float _bx, float _by, float _angle, float _length, float _half)
    {
        // (dx, dy) is the unit vector along the feather and (-dy, dx) the one across it. With y
        // running down, 0 points right, 90 down and 270 up.
        float r = _angle * MathF.PI / 180f, dx = MathF.Cos(r), dy = MathF.Sin(r);
        // Four corners: base, one side, tip, other side, with the widest place at 55% of the
        // length. From (0, 0) at angle 0, length 100 and half width 10, they are (0, 0), (55, 10),
        // (100, 0) and (55, -10).
        Outline.PolyW(_c, _fill, 3, _bx, _by, _bx + dx * _length * 0.55f - dy * _half, _by + dy * _length * 0.55f + dx * _half,
            _bx + dx * _length, _by + dy * _length, _bx + dx * _length * 0.55f + dy * _half, _by + dy * _length * 0.55f - dx * _half);
    }

    /// <summary>
    /// Registers one attachment name in both wing slots. The drawing runs once for each side, so it
    /// must paint the whole picture from its own values and keep no state between runs.
    /// </summary>
    static void Pair(FigureBuilder _f, string _skin, string _attachment, int _w, int _h, float _x, float _y, Action<Canvas> _drawLeft)
    {
        _f.Part(_skin, "wingL", _attachment, _w, _h, _x, _y, _drawLeft);
        // The flip comes after the drawing and turns the finished picture, while the negated
        // offset moves it to the other side of its bone. Both are needed for a true mirror image.
        _f.Part(_skin, "wingR", _attachment, _w, _h, -_x, _y, c => { _drawLeft(c); c.FlipX(); });
    }

    /// <summary>
    /// The canvas takes points as a flat array, x before y, so the list must hold an even count.
    /// </summary>
    internal static float[] Points(List<float> _pts) => _pts.ToArray();

    /// <summary>
    /// Unlike the other switches this one has a default, so a skin gets a body whatever its kind;
    /// PetBody.Round is drawn there.
    /// </summary>
    static void Body(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.body)
        {
            case PetBody.Wide:
                // With the 4 of ink the ellipse spans 4 to 124 by 6 to 90, just inside the 128 by
                // 92 picture. A larger body needs a larger picture.
                _f.Part(s, "body", "body", 128, 92, 0f, 0f, c => Outline.Shaded(c, k.main, 64, 48, 56, 38));
                break;
            case PetBody.Cloud:
                _f.Part(s, "body", "body", 140, 104, 0f, 0.06f, c =>
                {
                    var puffs = new[] { (38f, 62f, 28f), (68f, 40f, 34f), (100f, 56f, 30f), (70f, 70f, 28f), (24f, 74f, 18f), (118f, 74f, 16f) };
                    // The puffs are inked together before any is filled. Outlining them one at a
                    // time would leave ink arcs inside the cloud where they overlap.
                    c.Fill(Palette.Ink);
                    foreach (var (x, y, r) in puffs) c.Circle(x, y, r + 4);
                    c.Fill(k.main);
                    foreach (var (x, y, r) in puffs) c.Circle(x, y, r);
                    c.Fill(Palette.White).Circle(60, 30, 12);
                });
                break;
            case PetBody.Mochi:
                _f.Part(s, "body", "body", 136, 84, 0f, -0.08f, c =>
                {
                    Outline.Shaded(c, k.main, 68, 46, 60, 34);
                    c.Fill(Palette.Alpha(k.accent, 0.5f)).Ellipse(30, 54, 9, 6).Ellipse(106, 54, 9, 6);
                });
                break;
            case PetBody.Dome:
                _f.Part(s, "body", "body", 116, 96, 0f, 0.1f, c =>
                {
                    var pts = new List<float>();
                    // The upper half of an ellipse, from (6, 70) over (58, 8) to (110, 70).
                    for (int i = 0; i <= 20; i++)
                    {
                        float a = MathF.PI * (1f + i / 20f);
                        pts.Add(58 + MathF.Cos(a) * 52);
                        pts.Add(70 + MathF.Sin(a) * 62);
                    }
                    // The rim returns from x = 110 to 6. The sine passes through four half waves
                    // and its absolute value folds them all downwards, giving four scallops of
                    // five steps each, hanging from y = 72 to about 82.
                    for (int i = 0; i <= 20; i++)
                    {
                        float t = i / 20f;
                        pts.Add(110 - t * 104);
                        pts.Add(72 + 10 * MathF.Abs(MathF.Sin(t * MathF.PI * 4f)));
                    }
                    // This is Outline.Poly written out, since the fill has to be shaded rather
                    // than flat. The line is 8 wide because half of it falls inside the shape,
                    // which leaves Outline.Width showing outside.
                    c.Fill(Palette.Ink).Poly(Points(pts)).Polyline(true, 8, Points(pts));
                    c.Shade(k.main, 8, 84).Poly(Points(pts));
                    c.Fill(Palette.Alpha(Palette.White, 0.7f)).Ellipse(34, 30, 8, 13);
                });
                break;
            case PetBody.Fish:
                _f.Part(s, "body", "body", 124, 86, 0f, 0f, c =>
                {
                    Outline.Shaded(c, k.main, 60, 43, 54, 37);
                    c.Fill(Palette.Darker(k.main, 0.15f)).Arc(92, 43, 22, -60, 60, 4);
                });
                break;
            case PetBody.Drop:
                _f.Part(s, "body", "body", 104, 112, 0f, 0.04f, c =>
                {
                    var pts = new List<float>();
                    // A round top from (8, 50) over (52, 6) to (96, 50); the extra points at y =
                    // 84 then carry the sides straight down to the hem.
                    for (int i = 0; i <= 20; i++)
                    {
                        float a = MathF.PI * (1f + i / 20f);
                        pts.Add(52 + MathF.Cos(a) * 44);
                        pts.Add(50 + MathF.Sin(a) * 44);
                    }
                    pts.Add(96); pts.Add(84);
                    // Three half waves, eight steps each, make the hem: y is 88 at their ends and
                    // 100 at their middles, for instance at i = 4, where t is 1/6.
                    for (int i = 0; i <= 24; i++)
                    {
                        float t = i / 24f;
                        pts.Add(96 - t * 88);
                        pts.Add(88 + 12 * MathF.Abs(MathF.Sin(t * MathF.PI * 3f)));
                    }
                    pts.Add(8); pts.Add(84);
                    c.Fill(Palette.Ink).Poly(Points(pts)).Polyline(true, 8, Points(pts));
                    // The shading runs from the drop's top at 52 - 44... 6 down to the hem's
                    // lowest point at 100, so new extents have to be copied here.
                    c.Shade(k.main, 6, 100).Poly(Points(pts));
                });
                break;
            case PetBody.Chili:
                _f.Part(s, "body", "body", 100, 130, 0f, 0.06f, c =>
                {
                    Outline.Poly(c, k.main, 16, 24, 50, 12, 84, 24, 90, 56, 82, 88, 64, 112, 40, 124, 26, 116, 40, 100, 30, 80, 14, 56);
                    c.Fill(Palette.Lighter(k.main, 0.35f)).Ellipse(30, 44, 6, 14);
                });
                break;
            case PetBody.Snow:
                _f.Part(s, "body", "body", 112, 132, 0f, 0.1f, c =>
                {
                    Outline.Shaded(c, k.main, 56, 104, 32, 24);
                    // The larger upper ball is drawn second and covers the top of the lower one.
                    // Its ink ends at 54 + 42 + 4 = 100, so the buttons, which start at 104, stay
                    // clear of it.
                    Outline.Shaded(c, Palette.Lighter(k.belly, 0.4f), 56, 54, 44, 42);
                    c.Fill(Palette.Ink).Circle(56, 108, 4).Circle(56, 120, 4);
                });
                break;
            default:
                _f.Part(s, "body", "body", 100, 96, 0f, 0.02f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(50, 50, 48, 45);
                    // The ink ellipse is 4 larger each way, as Outline.Shaded would make it, but
                    // the shading runs from 5 to 96, a little beyond the ellipse's own 9 to 91.
                    c.Shade(k.main, 5, 96).Ellipse(50, 50, 44, 41);
                });
                break;
        }
    }

    /// <summary>
    /// Fills the belly slot, which lies over the body and moves with it but stays behind the face.
    /// It also carries things that are no belly, such as the pot and the saucer's ring.
    /// </summary>
    static void Front(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.front)
        {
            case PetBelly.Oval:
                _f.Part(s, "belly", "belly", 60, 40, 0f, -0.18f, c => c.Fill(k.belly).Ellipse(30, 20, 27, 17));
                break;
            case PetBelly.Moon:
                _f.Part(s, "belly", "belly", 44, 44, 0.02f, -0.2f, c =>
                {
                    c.Fill(k.accent).Circle(22, 22, 15);
                    // The crescent is not cut out: a second disc in the body's main colour hides
                    // part of the first, so it works only on a body of that colour.
                    c.Fill(k.main).Circle(29, 17, 13);
                });
                break;
            case PetBelly.Spots:
                _f.Part(s, "belly", "belly", 90, 70, 0f, 0.02f, c =>
                {
                    c.Fill(Palette.Ink).Circle(14, 26, 7).Circle(78, 30, 8).Circle(24, 56, 6).Circle(70, 58, 6);
                });
                break;
            case PetBelly.Saucer:
                _f.Part(s, "belly", "belly", 170, 56, 0f, -0.24f, c =>
                {
                    Outline.Ellipse(c, Palette.Hex("#C9D3E6"), 85, 28, 78, 18);
                    c.Fill(Palette.Slate).Ellipse(85, 34, 70, 8);
                    // The lamps lie evenly about the middle at 85: 30 pairs with 140 and 62 with
                    // 108.
                    foreach (var (x, col) in new[] { (30f, k.accent), (62f, Palette.Sun), (108f, Palette.Coral), (140f, k.accent) })
                        Outline.Circle(c, col, x, 26, 5, 2.5f);
                });
                break;
            case PetBelly.Pot:
                _f.Part(s, "belly", "belly", 112, 70, 0f, -0.26f, c =>
                {
                    var pot = Palette.Hex("#D9734A");
                    Outline.Poly(c, pot, 16, 16, 96, 16, 84, 64, 28, 64);
                    // The rim is drawn after the pot and covers y 6 to 24, which hides the pot's
                    // upper edge at 16.
                    Outline.Rounded(c, Palette.Lighter(pot, 0.15f), 8, 6, 96, 18, 6);
                });
                break;
        }
    }

    /// <summary>
    /// Each drawing is the left side, with the end that joins the body at the right of the picture
    /// and the tip at the left; Pair makes the other side. Both use the name "wing", which the two
    /// slots expect.
    /// </summary>
    static void Sides(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.side)
        {
            case PetSide.Wing:
                Pair(_f, s, "wing", 44, 40, -0.12f, -0.04f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(26, 20, 18, 17);
                    c.Fill(Palette.Darker(k.main, 0.12f)).Ellipse(26, 20, 14, 13);
                });
                break;
            case PetSide.Nub:
                Pair(_f, s, "wing", 40, 34, -0.1f, -0.12f, c => Outline.Ellipse(c, Palette.Darker(k.main, 0.12f), 22, 17, 12, 10));
                break;
            case PetSide.Fin:
                Pair(_f, s, "wing", 56, 44, -0.14f, -0.06f, c => Outline.Poly(c, k.accent, 50, 10, 8, 6, 16, 24, 6, 38, 50, 30));
                break;
            case PetSide.Twig:
                Pair(_f, s, "wing", 64, 50, -0.22f, 0.08f, c =>
                {
                    var twig = Palette.Hex("#7A5236");
                    Outline.Stroke(c, twig, 5, 60, 34, 32, 24, 6, 10);
                    // The side twig starts at (28, 22), close to the arm's bend at (32, 24), so
                    // the two read as one branch.
                    Outline.Stroke(c, twig, 4, 28, 22, 18, 40);
                });
                break;
            case PetSide.BatWing:
                Pair(_f, s, "wing", 92, 72, -0.3f, 0.08f, c =>
                    Outline.Poly(c, Palette.Darker(k.main, 0.3f), 88, 24, 54, 8, 16, 4, 4, 32, 18, 30, 20, 48, 36, 42, 42, 62, 56, 48, 88, 48));
                break;
            case PetSide.Leaf:
                // At 190 degrees the leaf points left and slightly up, from (56, 22) to about (7,
                // 13).
                Pair(_f, s, "wing", 60, 44, -0.16f, -0.04f, c => Feather(c, Palette.Darker(k.main, 0.1f), 56, 22, 190f, 50, 12));
                break;
        }
    }

    static void Back(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.back)
        {
            case PetBack.Spikes:
                _f.Part(s, "back", "back", 130, 120, 0f, 0.06f, c =>
                {
                    // Five spikes, 35 degrees apart, fan over the top half. Each starts on a
                    // circle of radius 36 and points straight outwards; the one at 270 starts at
                    // (65, 28). That circle is smaller than the round body, which hides the roots.
                    foreach (float a in new[] { 200f, 235f, 270f, 305f, 340f })
                    {
                        float r = a * MathF.PI / 180f;
                        float bx = 65 + MathF.Cos(r) * 36, by = 64 + MathF.Sin(r) * 36;
                        Feather(c, k.accent, bx, by, a, 30, 12);
                    }
                });
                break;
            case PetBack.Shell:
                _f.Part(s, "back", "back", 160, 110, 0f, -0.02f, c =>
                {
                    // The wing cases lie behind the body, so only their outer parts show. Cases
                    // and spots mirror about x = 80, so paired x values add up to 160.
                    Outline.Ellipse(c, k.main, 40, 56, 34, 46);
                    Outline.Ellipse(c, k.main, 120, 56, 34, 46);
                    c.Fill(Palette.Ink).Circle(26, 40, 8).Circle(36, 76, 7).Circle(134, 40, 8).Circle(124, 76, 7);
                });
                break;
        }
    }

    /// <summary>
    /// Tails start at the left of their picture and reach right. The offset to the right keeps that
    /// starting end near the tail bone, about which Idle and Playing swing it.
    /// </summary>
    static void Tail(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.tail)
        {
            case PetTail.Feather:
                _f.Part(s, "tail", "tail", 60, 50, 0.14f, 0.06f, c =>
                {
                    Feather(c, k.accent, 8, 36, -40f, 48, 10);
                    Feather(c, Palette.Darker(k.main, 0.1f), 8, 40, -10f, 44, 9);
                });
                break;
            case PetTail.AxolotlFin:
                _f.Part(s, "tail", "tail", 100, 60, 0.32f, 0.02f, c =>
                {
                    Outline.Poly(c, Palette.Lighter(k.main, 0.3f), 4, 24, 60, 6, 96, 24, 60, 52, 4, 40);
                    // The tail's core shares the fin's two points at x = 4 and is laid over it,
                    // leaving the paler fin as a border.
                    Outline.Poly(c, k.main, 4, 24, 90, 30, 4, 40);
                });
                break;
            case PetTail.FishFin:
                // The third point, (54, 44), lies inwards of the two tips and makes the fork.
                _f.Part(s, "tail", "tail", 80, 90, 0.5f, 0.02f, c => Outline.Poly(c, k.accent, 6, 40, 70, 6, 54, 44, 72, 84));
                break;
            case PetTail.Dino:
                _f.Part(s, "tail", "tail", 100, 60, 0.36f, -0.06f, c =>
                {
                    Outline.Poly(c, k.main, 4, 18, 4, 50, 96, 14);
                    c.Fill(Palette.Lighter(k.accent, 0.1f)).Poly(30, 18, 40, 6, 50, 18).Poly(58, 16, 66, 6, 74, 14);
                });
                break;
            case PetTail.Wag:
                _f.Part(s, "tail", "tail", 70, 60, 0.16f, 0.06f, c =>
                    Outline.Stroke(c, k.main, 12, 6, 48, 30, 40, 50, 22, 58, 8));
                break;
        }
    }

    /// <summary>
    /// The feet bone hangs from the root and no clip keys it, so feet move only when the root does,
    /// as in Pickup and Win.
    /// </summary>
    static void Feet(FigureBuilder _f, PetLook k)
    {
        string s = k.skin;
        switch (k.feet)
        {
            case PetFeet.Claws:
                _f.Part(s, "feet", "feet", 70, 24, 0f, 0f, c =>
                {
                    // The fill sits 1 higher than the ink and is 3 shorter in radius, so the rim
                    // is 2 thick above and 4 below, which weights the foot towards the ground.
                    c.Fill(Palette.Ink).Ellipse(20, 12, 15, 10).Ellipse(50, 12, 15, 10);
                    c.Fill(k.accent).Ellipse(20, 11, 11, 7).Ellipse(50, 11, 11, 7);
                });
                break;
            case PetFeet.Webbed:
                _f.Part(s, "feet", "feet", 120, 36, 0f, 0.02f, c =>
                {
                    Outline.Poly(c, Palette.Darker(k.main, 0.15f), 44, 8, 6, 24, 14, 30, 24, 24, 32, 30, 52, 22);
                    // Mirror turns each x into 120 - x, so 44 becomes 76. The width passed and the
                    // point list must stay equal to the picture's width and the left foot's
                    // points.
                    Outline.Poly(c, Palette.Darker(k.main, 0.15f), Outline.Mirror(120, new float[] { 44, 8, 6, 24, 14, 30, 24, 24, 32, 30, 52, 22 }));
                });
                break;
            case PetFeet.Paws:
                _f.Part(s, "feet", "feet", 70, 24, 0f, 0f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(20, 12, 15, 10).Ellipse(50, 12, 15, 10);
                    c.Fill(Palette.Darker(k.main, 0.2f)).Ellipse(20, 11, 11, 7).Ellipse(50, 11, 11, 7);
                });
                break;
            case PetFeet.Tentacles:
                _f.Part(s, "feet", "feet", 110, 70, 0f, 0.06f, c =>
                {
                    foreach (float x in new[] { 18f, 38f, 58f, 78f, 96f })
                        Outline.Stroke(c, Palette.Lighter(k.main, 0.3f), 6, x, 4, x - 6, 24, x + 4, 44, x - 4, 62);
                });
                break;
            case PetFeet.Legs:
                _f.Part(s, "feet", "feet", 110, 40, 0f, 0.06f, c =>
                {
                    c.Fill(Palette.Ink);
                    // Both lines of legs use the ink set above, and matching x values add up to
                    // 110, as in 18 and 92.
                    c.Polyline(false, 5, 40, 6, 26, 22, 18, 34).Polyline(false, 5, 70, 6, 84, 22, 92, 34);
                    c.Polyline(false, 5, 48, 8, 44, 36).Polyline(false, 5, 62, 8, 66, 36);
                });
                break;
            case PetFeet.Rain:
                _f.Part(s, "feet", "feet", 90, 50, 0f, -0.06f, c =>
                {
                    // Each drop is a four-cornered kite, 21 tall and 14 wide, widest 4 below its
                    // centre so that it looks heavy at the bottom.
                    foreach (var (x, y) in new[] { (22f, 14f), (46f, 30f), (70f, 12f) })
                        Outline.PolyW(c, k.accent, 2.5f, x, y - 10, x + 7, y + 4, x, y + 11, x - 7, y + 4);
                });
                break;
        }
    }

}
