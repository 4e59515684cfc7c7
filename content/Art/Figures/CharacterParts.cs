/*
 * Turns one character's look into pictures registered under that character's skin. OruFigure.Build
 * calls Add for each look once the bones and slots are declared, and Add passes the builder and
 * the look through one method per region, with the head parts in CharacterHeadParts. The methods
 * below switch on an enum value of the look and register a drawing callback in its colours. Pair
 * handles mirroring and TailPart handles the placing of tails. Nothing is stored here: the builder
 * holds the result, and the slot names must match the ones OruFigure declares.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// Draws one player character's parts under its skin. Positions are in the bones' spaces of <see cref="OruFigure"/>
/// (the body bone sits 0.55 units above the feet; its head circle is 1.4 units across, centred 0.3 above the bone).
/// Parts that come in pairs are drawn for the left side and mirrored for the right.
/// </summary>
public static class CharacterParts
{
    /// <summary>
    /// Must run after the slots are declared. The look is only read, and its skin name keys the
    /// registered parts, so two looks sharing a skin name would register into the same slots of one
    /// skin.
    /// </summary>
    public static void Add(FigureBuilder _f, CharacterLook _k)
    {
        Body(_f, _k);
        Belly(_f, _k);
        CharacterHeadParts.Ears(_f, _k);
        Tail(_f, _k);
        CharacterHeadParts.Top(_f, _k);
        CharacterHeadParts.Back(_f, _k);
        CharacterHeadParts.Nose(_f, _k);
        Arms(_f, _k);
        Feet(_f, _k);
        Neck(_f, _k);
    }

    /// <summary>
    /// Registers the same drawing in two slots under one attachment name. Only the left side is
    /// authored: the right takes the negated x and rotation, so an arm at -0.26 on armL sits at
    /// +0.26 on armR. Both offsets are relative to their own bones, which is why feet can pass x =
    /// 0 and still stand apart.
    /// </summary>
    internal static void Pair(FigureBuilder _f, string _skin, string _left, string _right, string _attachment, int _w, int _h,
        float _x, float _y, Action<Canvas> _drawLeft, float _rotation = 0f)
    {
        _f.Part(_skin, _left, _attachment, _w, _h, _x, _y, _drawLeft, _rotation);
        // FlipX comes after the drawing, so it mirrors the finished picture. The drawing itself
        // must be written for the left side only, with the limb reaching towards the picture's
        // left edge.
        _f.Part(_skin, _right, _attachment, _w, _h, -_x, _y, c => { _drawLeft(c); c.FlipX(); }, -_rotation);
    }

    /// <summary>
    /// Registers one picture in the "body" slot whatever the shape, so clips that scale, move or
    /// tint the body work for all characters. The picture sizes and y offsets differ by case
    /// because the silhouettes do; a shape without a case of its own gets the round body.
    /// </summary>
    static void Body(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.body)
        {
            case BodyShape.Box:
                _f.Part(s, "body", "body", 156, 150, 0f, 0.3f, c =>
                {
                    // The outline is a larger ink shape under a smaller coloured one. The inner
                    // rectangle is inset 5 pixels on each side (4 to 9, 8 to 13, and 148 x 136 to
                    // 138 x 126), and that inset is the visible rim, so change both rectangles
                    // together.
                    c.Fill(Palette.Ink).Rounded(4, 8, 148, 136, 30);
                    c.Shade(k.main, 12, 140).Rounded(9, 13, 138, 126, 26);
                    c.Fill(Palette.Darker(k.main, 0.18f)).Rect(9, 120, 138, 6);
                    c.Fill(Palette.Ink).Circle(22, 26, 4).Circle(134, 26, 4).Circle(22, 126, 4).Circle(134, 126, 4);
                });
                break;
            case BodyShape.Wide:
                _f.Part(s, "body", "body", 180, 140, 0f, 0.26f, c =>
                {
                    Outline.Shaded(c, k.main, 90, 72, 82, 60);
                    c.Fill(Palette.Darker(k.main, 0.15f)).Arc(90, 40, 50, 200, 340, 5);
                });
                break;
            case BodyShape.Ghost:
                _f.Part(s, "body", "body", 160, 190, 0f, 0.15f, c =>
                {
                    // One closed outline is gathered as x, y pairs and used three times below. The
                    // points run clockwise on screen: dome, right side, hem from right to left,
                    // left side. Keep that order, or the polygon crosses itself.
                    var pts = new List<float>();
                    for (int i = 0; i <= 24; i++)
                    {
                        // Canvas y grows downwards, so angles from pi to two pi trace the upper
                        // half of the circle: from (16, 80) at i = 0 over (80, 16) at i = 12 to
                        // (144, 80) at i = 24.
                        float a = MathF.PI * (1f + i / 24f);
                        pts.Add(80 + MathF.Cos(a) * 64);
                        pts.Add(80 + MathF.Sin(a) * 64);
                    }
                    pts.Add(146); pts.Add(130);
                    // The hem runs from x = 150 back to x = 10. The absolute sine over four pi
                    // gives four scallops hanging from y = 152 to y = 168, with 8 steps to a
                    // scallop; at i = 4 the point is (132.5, 168), the bottom of the first.
                    for (int i = 0; i <= 32; i++)
                    {
                        float t = i / 32f;
                        pts.Add(150 - t * 140);
                        pts.Add(152 + 16 * MathF.Abs(MathF.Sin(t * MathF.PI * 4f)));
                    }
                    pts.Add(14); pts.Add(130);
                    // A free outline can't be inset as easily as a rectangle, so the ink is
                    // widened instead: a closed 8 pixel line runs along the edge and the coloured
                    // fill then covers its inner half, leaving about 4 pixels outside.
                    c.Fill(Palette.Ink).Poly(pts.ToArray()).Polyline(true, 8, pts.ToArray());
                    c.Shade(k.main, 16, 170).Poly(pts.ToArray());
                    c.Fill(Palette.Alpha(Palette.White, 0.6f)).Ellipse(48, 46, 12, 18);
                });
                break;
            case BodyShape.Blob:
                _f.Part(s, "body", "body", 180, 160, 0f, 0.24f, c =>
                {
                    // The same method as the ghost, with a dome of radii 58 and 62 around (90,
                    // 76), so it starts at (32, 76), peaks at (90, 14) and ends at (148, 76).
                    var pts = new List<float>();
                    for (int i = 0; i <= 24; i++)
                    {
                        float a = MathF.PI * (1f + i / 24f);
                        pts.Add(90 + MathF.Cos(a) * 58);
                        pts.Add(76 + MathF.Sin(a) * 62);
                    }
                    // Continues clockwise from the dome's right end: down to the spread foot, left
                    // along the base at y = 148, round a drip that reaches y = 166 at x = 58, and
                    // up the left side to (28, 100), where the closed shape meets the dome again.
                    pts.AddRange(new float[] { 152, 100, 164, 128, 166, 142, 150, 148, 70, 148, 66, 158, 58, 166, 50, 158, 46, 148, 30, 148, 14, 142, 16, 128, 28, 100 });
                    c.Fill(Palette.Ink).Poly(pts.ToArray()).Polyline(true, 8, pts.ToArray());
                    c.Shade(k.main, 14, 150).Poly(pts.ToArray());
                    c.Fill(Palette.Alpha(Palette.White, 0.7f)).Ellipse(58, 44, 10, 16).Circle(70, 24, 5);
                });
                break;
            default:
                _f.Part(s, "body", "body", 150, 150, 0f, 0.3f, c =>
                {
                    // The radii 71 x 72 and 66 x 67 share a centre, which leaves a 5 pixel ink
                    // rim.
                    c.Fill(Palette.Ink).Ellipse(75, 77, 71, 72);
                    c.Shade(k.main, 5, 150).Ellipse(75, 77, 66, 67);
                });
                break;
        }
    }

    /// <summary>
    /// Chosen by the body shape, not by a setting of its own, so a new BodyShape value gets the
    /// plain oval belly unless it is given a case here.
    /// </summary>
    static void Belly(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.body)
        {
            case BodyShape.Box:
                // The box body carries a control panel instead of a belly patch. Its panel and
                // lamps have fixed colours; only the two bars follow the look, through its accent.
                _f.Part(s, "belly", "belly", 90, 64, 0f, 0.0f, c =>
                {
                    Outline.Rounded(c, Palette.Night, 8, 8, 74, 48, 10);
                    c.Fill(Palette.Mint).Circle(24, 32, 6);
                    c.Fill(Palette.Coral).Circle(44, 32, 6);
                    c.Fill(k.accent).Rect(56, 22, 16, 6).Rect(56, 36, 16, 6);
                });
                break;
            // These silhouettes get no belly part, so the look's belly colour doesn't show on the
            // torso.
            case BodyShape.Ghost:
            case BodyShape.Blob:
                break;
            case BodyShape.Wide:
                _f.Part(s, "belly", "belly", 90, 50, 0f, 0.0f, c => c.Fill(k.belly).Ellipse(45, 25, 40, 20));
                break;
            default:
                _f.Part(s, "belly", "belly", 90, 70, 0f, 0.05f, c => c.Fill(k.belly).Ellipse(45, 35, 42, 32));
                break;
        }
    }

    /// <summary>A tail drawn lying along +x from its base at the picture's left middle, turned to point at the given world angle.</summary>
    static void TailPart(FigureBuilder _f, string _skin, int _w, int _h, float _worldAngle, float _start, Action<Canvas> _draw)
    {
        // The tail bone points 30 degrees below the horizontal in the setup pose.
        float local = _worldAngle + 30f, rad = local * MathF.PI / 180f;
        // A part is placed by its centre, so half the picture's width, in units, is added to the
        // distance from the bone. The picture's left edge then lands at _start; a negative start,
        // as used by the tails below, pushes the base back past the bone, towards the body.
        float d = _start + _w * 0.5f / FigureBuilder.PixelsPerUnit;
        _f.Part(_skin, "tail", "tail", _w, _h, MathF.Cos(rad) * d, MathF.Sin(rad) * d, _draw, local);
    }

    /// <summary>
    /// Draws nothing for a value without a case, which leaves the slot empty. The enum is written
    /// Figures.Tail because inside this class the bare name Tail means this method; Arms, Feet and
    /// Neck need the same prefix.
    /// </summary>
    static void Tail(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.tail)
        {
            case Figures.Tail.Bushy:
                TailPart(_f, s, 130, 80, 48f, -0.1f, c =>
                {
                    Outline.Shaded(c, k.main, 66, 40, 58, 32);
                    c.Fill(k.belly).Ellipse(108, 40, 17, 22);
                });
                break;
            case Figures.Tail.Puff:
                TailPart(_f, s, 56, 56, 10f, -0.12f, c => Outline.Circle(c, k.belly, 28, 28, 22));
                break;
            case Figures.Tail.Curl:
                TailPart(_f, s, 120, 110, 40f, -0.1f, c =>
                    Outline.Stroke(c, k.main, 13, 8, 70, 44, 74, 76, 64, 98, 44, 104, 24, 94, 12, 82, 16));
                break;
            case Figures.Tail.Spiked:
                TailPart(_f, s, 150, 80, 12f, -0.2f, c =>
                {
                    // The spikes are drawn before the tail's wedge, which then covers most of
                    // their bases. The factors on x let them follow the sloping back and shrink
                    // towards the tip: at x = 40 the point is at y = 12.8 over a base at 36.4, at
                    // x = 102 it is at 20.2 over 40.1.
                    foreach (float x in new[] { 40f, 72f, 102f })
                        Outline.PolyW(c, k.accent, 3, x - 14, 34 + x * 0.06f, x, 8 + x * 0.12f, x + 14, 36 + x * 0.06f);
                    Outline.Poly(c, k.main, 6, 26, 6, 70, 144, 50);
                    c.Fill(k.belly).Poly(8, 58, 8, 66, 120, 52);
                });
                break;
            case Figures.Tail.Spade:
                TailPart(_f, s, 140, 80, 24f, -0.1f, c =>
                {
                    Outline.Stroke(c, k.main, 12, 6, 44, 40, 32, 74, 48, 104, 40);
                    Outline.PolyW(c, k.accent, 3, 100, 40, 118, 18, 136, 40, 118, 62);
                });
                break;
            case Figures.Tail.Corkscrew:
                TailPart(_f, s, 56, 56, 20f, -0.14f, c =>
                {
                    // Both arcs share radius and angles and differ only in width, 12 against 6, so
                    // 3 pixels of ink show on either side of the coloured line.
                    c.Fill(Palette.Ink).Arc(28, 28, 14, -30, 300, 12);
                    c.Fill(k.inner).Arc(28, 28, 14, -30, 300, 6);
                });
                break;
            case Figures.Tail.Tuft:
                TailPart(_f, s, 140, 70, 30f, -0.1f, c =>
                {
                    Outline.Stroke(c, k.main, 10, 6, 40, 50, 46, 90, 34, 112, 26);
                    c.Fill(Palette.Ink).Star(120, 24, 7, 22, 13);
                    c.Fill(k.accent).Star(120, 24, 7, 18, 10);
                });
                break;
            case Figures.Tail.Fan:
                TailPart(_f, s, 110, 110, 20f, -0.12f, c =>
                {
                    // Three kite-shaped feathers fan out from (10, 55), a later one overlapping
                    // those before it. Only the last angle is positive, so that feather alone gets
                    // the darker tone.
                    foreach (float a in new[] { -40f, -8f, 24f })
                    {
                        // (dx, dy) points along the feather and (-dy, dx) across it. The side
                        // corners lie at 70 percent of the length, 14 pixels to either side; for
                        // -8 degrees the tip comes out near (97, 43).
                        float r = a * MathF.PI / 180f, dx = MathF.Cos(r), dy = MathF.Sin(r);
                        float bx = 10, by = 55, l = 88;
                        Outline.PolyW(c, a < 0 ? k.main : Palette.Darker(k.main, 0.15f), 3,
                            bx, by, bx + dx * l * 0.7f - dy * 14, by + dy * l * 0.7f + dx * 14, bx + dx * l, by + dy * l,
                            bx + dx * l * 0.7f + dy * 14, by + dy * l * 0.7f - dx * 14);
                    }
                });
                break;
            case Figures.Tail.Thin:
                TailPart(_f, s, 140, 80, 6f, -0.12f, c =>
                    Outline.Stroke(c, k.inner, 6, 6, 40, 40, 52, 80, 36, 110, 20, 132, 30));
                break;
        }
    }

    /// <summary>
    /// An unlisted value gets the round fist, so a character has arms in any case. The pictures
    /// keep the shoulder at the right and the hand at the left, as Pair expects, and the offsets
    /// shift them outwards from the arm bone.
    /// </summary>
    static void Arms(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.arms)
        {
            case Figures.Arms.Claw:
                Pair(_f, s, "armL", "armR", "arm", 100, 80, -0.26f, -0.02f, c =>
                {
                    Outline.Rounded(c, k.main, 56, 34, 40, 14, 7);
                    // The two pincer halves are drawn after the forearm and overlap its end, which
                    // hides the joint.
                    Outline.Poly(c, k.main, 62, 38, 44, 14, 16, 8, 2, 24, 26, 30, 44, 40);
                    Outline.Poly(c, k.main, 62, 44, 44, 66, 16, 68, 6, 54, 28, 48);
                    c.Fill(Palette.Lighter(k.main, 0.3f)).Ellipse(26, 18, 9, 5);
                });
                break;
            case Figures.Arms.Robot:
                Pair(_f, s, "armL", "armR", "arm", 76, 50, -0.2f, -0.05f, c =>
                {
                    Outline.Rounded(c, Palette.Hex("#C9D3E6"), 26, 18, 46, 14, 6);
                    c.Fill(Palette.Slate).Rect(38, 18, 4, 14).Rect(52, 18, 4, 14);
                    Outline.Circle(c, Palette.Slate, 19, 25, 15);
                    c.Fill(Palette.Hex("#C9D3E6")).Circle(15, 21, 5);
                });
                break;
            case Figures.Arms.Wing:
                Pair(_f, s, "armL", "armR", "arm", 96, 64, -0.24f, -0.04f, c =>
                {
                    Outline.Poly(c, Palette.Darker(k.main, 0.12f), 90, 22, 60, 10, 28, 14, 4, 30, 18, 36, 8, 46, 26, 46, 20, 58, 46, 50, 90, 38);
                    c.Fill(Palette.Darker(k.main, 0.3f)).Line(62, 30, 30, 32, 3).Line(62, 36, 36, 44, 3);
                });
                break;
            default:
                Pair(_f, s, "armL", "armR", "arm", 70, 50, -0.2f, -0.05f, c =>
                {
                    // Sleeve and fist are inked together first, so no ink line divides them. The
                    // colours follow, with the fist last to cover the sleeve's end; its radius of
                    // 15 inside the ink's 19 leaves a 4 pixel rim.
                    c.Fill(Palette.Ink).Rounded(18, 14, 48, 22, 11).Circle(18, 25, 19);
                    c.Fill(k.main).Rounded(21, 17, 43, 16, 8);
                    c.Shade(Palette.Lighter(k.main, 0.2f), 8, 42).Circle(18, 25, 15);
                });
                break;
        }
    }

    /// <summary>
    /// None and an unlisted value differ: None registers no part and leaves both foot slots empty,
    /// while the default draws oval feet.
    /// </summary>
    static void Feet(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.feet)
        {
            case Figures.Feet.None:
                break;
            case Figures.Feet.Boots:
                Pair(_f, s, "footL", "footR", "foot", 66, 46, -0.02f, 0.04f, c =>
                {
                    Outline.Rounded(c, Palette.White, 8, 8, 50, 30, 13);
                    c.Fill(Palette.Slate).Rect(8, 30, 50, 8);
                });
                break;
            case Figures.Feet.Legs:
                Pair(_f, s, "footL", "footR", "foot", 96, 70, -0.24f, 0.12f, c =>
                {
                    // Three legs leave the same point (88, 32). The middle point of a stroke is
                    // halfway to the foot and raised 6 pixels to make a knee: for the foot at (10,
                    // 12) it is (49, 16).
                    foreach (var (x, y) in new[] { (10f, 12f), (6f, 38f), (18f, 62f) })
                        Outline.Stroke(c, Palette.Darker(k.main, 0.15f), 9, 88, 32, (x + 88) * 0.5f, (y + 32) * 0.5f - 6, x, y);
                });
                break;
            case Figures.Feet.Talons:
                Pair(_f, s, "footL", "footR", "foot", 64, 40, 0f, 0.02f, c =>
                {
                    // Three toes spread from (32, 8) to y = 32. The shape is symmetric about x =
                    // 32, the picture's middle, so mirroring leaves it looking the same.
                    foreach (var x in new[] { 12f, 32f, 52f })
                        Outline.Stroke(c, k.accent, 7, 32, 8, x, 32);
                });
                break;
            default:
                Pair(_f, s, "footL", "footR", "foot", 60, 36, 0f, 0f, c =>
                {
                    c.Fill(Palette.Ink).Ellipse(30, 18, 28, 16);
                    c.Fill(Palette.Darker(k.main, 0.25f)).Ellipse(30, 17, 24, 12);
                });
                break;
        }
    }

    /// <summary>
    /// The three kinds share the slot and attachment "scarf", so a character wears at most one of
    /// them, and a value without a case leaves the neck bare.
    /// </summary>
    static void Neck(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.neck)
        {
            case Figures.Neck.Scarf:
                _f.Part(s, "scarf", "scarf", 150, 60, 0.02f, -0.22f, c =>
                {
                    c.Fill(Palette.Ink).Rounded(8, 8, 134, 30, 15);
                    c.Fill(k.accent).Rounded(11, 11, 128, 24, 12);
                    // The hanging end is inked after the coloured band on purpose: its top edge at
                    // y = 30 falls inside the band, which reaches down to y = 35, and so shows as
                    // a fold line.
                    c.Fill(Palette.Ink).Poly(96, 30, 120, 30, 128, 58, 100, 56);
                    c.Fill(Palette.Darker(k.accent, 0.15f)).Poly(99, 32, 117, 32, 124, 54, 103, 52);
                });
                break;
            case Figures.Neck.Bow:
                _f.Part(s, "scarf", "scarf", 90, 50, 0f, -0.18f, c =>
                {
                    Outline.PolyW(c, k.accent, 3, 45, 25, 8, 6, 8, 44);
                    Outline.PolyW(c, k.accent, 3, 45, 25, 82, 6, 82, 44);
                    // The knot goes last, because it covers the point (45, 25) where the two loops
                    // meet.
                    Outline.Circle(c, Palette.Darker(k.accent, 0.15f), 45, 25, 9, 3);
                });
                break;
            case Figures.Neck.Collar:
                _f.Part(s, "scarf", "scarf", 140, 52, 0f, -0.2f, c =>
                {
                    Outline.Rounded(c, k.accent, 10, 8, 120, 16, 8, 3);
                    Outline.Circle(c, Palette.Sun, 70, 34, 11, 3);
                    c.Fill(Palette.Ink).Line(70, 36, 70, 42, 3);
                });
                break;
        }
    }
}
