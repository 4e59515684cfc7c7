/*
 * Adds the head parts that one CharacterLook asks for to a FigureBuilder supplied by the caller.
 * Ears, Top, Back and Nose each switch on one field of the look and register a painter under the
 * look's skin, so characters reuse the same slot and part names and differ by skin. Bones and
 * slots are not made here; the slot names used must match the caller's skeleton. The methods keep
 * no state and do not depend on one another's order. None has no case, so it adds nothing.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The parts of a player character about its head: ears (or horns, stalks, bolts), what sits on its head, what stands
/// behind it (wings, a mane, quills, a backpack) and its nose, trunk or beak. Same spaces as <see cref="CharacterParts"/>.
/// </summary>
public static class CharacterHeadParts
{
    /// <summary>
    /// Hands one painting to Pair for both ear slots, so a change to it shows on both sides. The
    /// look is a value parameter, so the painters hold their own copy of it and may run after the
    /// method returns.
    /// </summary>
    internal static void Ears(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.ears)
        {
            // The enum is written Figures.Ears because plain Ears means this method inside the
            // class. Top, Back and Nose need the same prefix.
            case Figures.Ears.Pointed:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 60, 70, 0f, 0.2f, c =>
                {
                    // The 3 in front is not a coordinate: the points begin after it, at (30, 4).
                    // Leaving it out would shift x and y through the whole list.
                    Outline.PolyW(c, k.main, 3, 30, 4, 56, 66, 4, 66);
                    c.Fill(k.inner).Poly(30, 24, 44, 60, 16, 60);
                });
                break;
            case Figures.Ears.Long:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 60, 150, -0.04f, 0.62f, c =>
                {
                    // The ellipse runs from y = 8 to 144 on a canvas 150 high. The large upward
                    // offset of 0.62 makes up for that height, as the ear should rise from its
                    // bone and not be centred on it.
                    Outline.Ellipse(c, k.main, 30, 76, 22, 68);
                    c.Fill(k.inner).Ellipse(30, 84, 11, 50);
                }, 6f);
                break;
            case Figures.Ears.Round:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 100, 100, -0.1f, 0.16f, c =>
                {
                    // A radius of 44 about (50, 50) leaves 6 pixels free at each edge, so a larger
                    // circle needs a larger canvas. The inner circle sits 2 pixels lower, which
                    // leaves a thicker rim at the top.
                    Outline.Circle(c, k.main, 50, 50, 44);
                    c.Fill(k.inner).Circle(50, 52, 29);
                });
                break;
            case Figures.Ears.Small:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 56, 58, -0.06f, 0.12f, c =>
                {
                    Outline.PolyW(c, k.main, 3, 24, 4, 52, 54, 4, 54);
                    c.Fill(k.inner).Poly(25, 20, 40, 50, 12, 50);
                }, 14f);
                break;
            case Figures.Ears.RoundSmall:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 50, 50, -0.04f, 0.02f, c =>
                {
                    Outline.Circle(c, k.main, 25, 25, 19);
                    c.Fill(k.inner).Circle(25, 27, 10);
                });
                break;
            case Figures.Ears.Flap:
                // The offset is negative both ways, unlike the upright ears, so this wide ear
                // hangs out and down from its bone.
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 116, 136, -0.5f, -0.34f, c =>
                {
                    Outline.Shaded(c, k.main, 58, 68, 52, 62);
                    c.Fill(k.inner).Ellipse(64, 70, 34, 44);
                }, -18f);
                break;
            case Figures.Ears.Stalks:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 50, 100, 0f, 0.3f, c =>
                {
                    // The stalk ends at y = 34, inside the eyeball, which spans 8 to 40 and is
                    // painted after it to hide the end.
                    Outline.Stroke(c, k.main, 9, 25, 96, 25, 60, 22, 34);
                    Outline.Circle(c, Palette.White, 22, 24, 16);
                    c.Fill(Palette.Ink).Circle(24, 26, 7);
                    c.Fill(Palette.White).Circle(21, 23, 2.5f);
                }, 10f);
                break;
            case Figures.Ears.Bolts:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 50, 64, -0.52f, -0.46f, c =>
                {
                    // Takes no colour from the look. The same steel hex is written out for the
                    // antenna, the dome's rod and the backpack, so change them together to keep
                    // the metal alike.
                    Outline.Rounded(c, Palette.Hex("#C9D3E6"), 10, 6, 30, 52, 10);
                    c.Fill(Palette.Slate).Rect(10, 20, 30, 6).Rect(10, 36, 30, 6);
                }, -18f);
                break;
            case Figures.Ears.Horns:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 56, 80, -0.02f, 0.22f, c =>
                {
                    // Horns use the accent colour and not the main one, so they stand out from the
                    // head they grow from.
                    Outline.PolyW(c, k.accent, 3, 12, 76, 44, 76, 36, 46, 20, 16, 8, 4, 14, 40);
                    c.Fill(Palette.Lighter(k.accent, 0.4f)).Poly(18, 74, 30, 74, 26, 46, 16, 22, 18, 46);
                }, 10f);
                break;
            case Figures.Ears.Floppy:
                CharacterParts.Pair(_f, s, "earL", "earR", "ear", 76, 70, -0.14f, 0.02f, c =>
                {
                    Outline.PolyW(c, k.main, 3, 66, 8, 60, 56, 6, 62, 20, 30);
                    c.Fill(k.inner).Poly(58, 20, 54, 50, 20, 54, 30, 34);
                });
                break;
        }
    }

    /// <summary>
    /// Fills the single hat slot, so a look can have only one thing on its head. An enum value with
    /// no case here would draw nothing and raise no error.
    /// </summary>
    internal static void Top(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.top)
        {
            case Figures.Top.Plates:
                _f.Part(s, "hat", "hat", 150, 80, 0f, 0.98f, c =>
                {
                    Outline.PolyW(c, k.accent, 3, 22, 64, 30, 30, 52, 52);
                    Outline.PolyW(c, k.accent, 3, 120, 64, 120, 30, 98, 52);
                    // The middle plate comes last and shares the corners (52, 52) and (98, 52)
                    // with the side plates, so no gap shows between them.
                    Outline.PolyW(c, k.accent, 3, 52, 52, 75, 6, 98, 52);
                    c.Fill(Palette.Lighter(k.accent, 0.35f)).Poly(64, 48, 75, 24, 86, 48);
                });
                break;
            case Figures.Top.Wizard:
                _f.Part(s, "hat", "hat", 170, 160, 0f, 1.2f, c =>
                {
                    var hat = Palette.Darker(Palette.Indigo, 0.25f);
                    Outline.Ellipse(c, hat, 85, 126, 76, 17);
                    // The cone's base at y = 122 overlaps the brim centred on y = 126, so it must
                    // be painted after the brim to seem to stand on it. The band and stars then go
                    // on top.
                    Outline.Poly(c, hat, 38, 122, 132, 122, 108, 60, 134, 14, 84, 34);
                    c.Fill(k.accent).Rect(42, 106, 86, 12);
                    c.Fill(k.accent).Star(86, 74, 5, 16, 7);
                    c.Fill(Palette.White).Star(116, 40, 4, 7, 2.5f);
                });
                break;
            case Figures.Top.Antenna:
                _f.Part(s, "hat", "hat", 50, 90, 0f, 1.12f, c =>
                {
                    Outline.Stroke(c, Palette.Hex("#C9D3E6"), 6, 25, 86, 25, 30);
                    Outline.Circle(c, Palette.Coral, 25, 20, 13);
                    c.Fill(Palette.White).Circle(21, 16, 4);
                });
                break;
            case Figures.Top.Dome:
                // The dome is placed at 0.36, far lower than the other hats, because it surrounds
                // the head instead of resting on it.
                _f.Part(s, "hat", "hat", 216, 230, 0f, 0.36f, c =>
                {
                    // The glass is only 22% opaque, so what lies behind it still shows. The circle
                    // reaches x = 208 and y = 222 on the 216 by 230 canvas, which leaves 8 pixels
                    // for the ring.
                    c.Fill(Palette.Alpha(Palette.Sky, 0.22f)).Circle(108, 122, 100);
                    c.Fill(Palette.Ink).StrokeCircle(108, 122, 100, 7);
                    c.Fill(Palette.Alpha(Palette.White, 0.75f)).Arc(108, 122, 82, 205, 250, 12);
                    c.Fill(Palette.Alpha(Palette.White, 0.6f)).Circle(62, 158, 6);
                    Outline.Stroke(c, Palette.Hex("#C9D3E6"), 5, 108, 22, 108, 10);
                    Outline.Circle(c, k.accent, 108, 9, 6, 3);
                });
                break;
            case Figures.Top.Flame:
                _f.Part(s, "hat", "hat", 90, 110, 0f, 1.12f, c =>
                {
                    // Three nested shapes, painted from the outside in, make the flame hotter
                    // towards its core; only the outer one follows the look's accent.
                    Outline.Poly(c, k.accent, 44, 4, 60, 34, 74, 60, 70, 88, 46, 102, 22, 90, 16, 64, 30, 44, 36, 22);
                    c.Fill(Palette.Sun).Poly(46, 40, 58, 62, 56, 84, 44, 92, 32, 82, 32, 64);
                    c.Fill(Palette.White).Ellipse(44, 78, 6, 9);
                });
                break;
            case Figures.Top.Bubbles:
                _f.Part(s, "hat", "hat", 130, 110, 0.06f, 1.2f, c =>
                {
                    foreach (var (x, y, r) in new[] { (34f, 88f, 15f), (72f, 56f, 20f), (104f, 22f, 12f) })
                    {
                        Outline.Circle(c, Palette.Lighter(k.main, 0.45f), x, y, r, 3.5f);
                        // The glint scales with the bubble: for a radius of 20 it is 5.6 wide in
                        // radius and sits 7 pixels up and left of the centre, at (65, 49).
                        c.Fill(Palette.White).Circle(x - r * 0.35f, y - r * 0.35f, r * 0.28f);
                    }
                });
                break;
            case Figures.Top.Crest:
                _f.Part(s, "hat", "hat", 100, 90, 0f, 1.08f, c =>
                {
                    // Angles are in degrees with y growing downwards, so -90 points straight up
                    // and the outer feathers lean 32 degrees to either side.
                    foreach (float a in new[] { -122f, -90f, -58f })
                    {
                        // Here r is the angle in radians, not a radius, and (dx, dy) is the unit
                        // vector along the feather.
                        float r = a * MathF.PI / 180f, dx = MathF.Cos(r), dy = MathF.Sin(r);
                        float bx = 50, by = 84, l = a == -90f ? 78 : 62;
                        // Each feather is a kite, 24 pixels across at 60% of its length. For the
                        // middle one, with l at 78, the corners are (50, 84), (62, 37.2), (50, 6)
                        // and (38, 37.2).
                        Outline.PolyW(c, a == -90f ? k.accent : Palette.Darker(k.main, 0.2f), 3,
                            bx, by, bx + dx * l * 0.6f - dy * 12, by + dy * l * 0.6f + dx * 12, bx + dx * l, by + dy * l,
                            bx + dx * l * 0.6f + dy * 12, by + dy * l * 0.6f - dx * 12);
                    }
                });
                break;
        }
    }

    internal static void Back(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.back)
        {
            case Figures.Back.Wings:
                _f.Part(s, "back", "back", 320, 170, 0f, 0.5f, c =>
                {
                    var wing = Palette.Darker(k.main, 0.25f);
                    float[] left = { 150, 100, 120, 40, 70, 14, 14, 20, 30, 64, 16, 92, 50, 96, 48, 132, 88, 120, 118, 148, 150, 124 };
                    Outline.Poly(c, wing, left);
                    // The right wing is the left outline mirrored across the 320 pixel canvas. The
                    // ribs below are mirrored by hand, 120 against 200 and 44 against 276, so a
                    // new width means changing the Mirror argument and those numbers too.
                    Outline.Poly(c, wing, Outline.Mirror(320, left));
                    c.Fill(Palette.Lighter(k.accent, 0.1f));
                    c.Line(120, 40, 44, 50, 5).Line(120, 40, 70, 100, 5);
                    c.Line(200, 40, 276, 50, 5).Line(200, 40, 250, 100, 5);
                });
                break;
            case Figures.Back.Mane:
                _f.Part(s, "back", "back", 230, 230, 0f, 0.32f, c =>
                {
                    const int n = 14;
                    // All the ink goes down before any of the accent colour. If each lobe were
                    // inked and filled in turn, its outline would cut across the lobe before it;
                    // this way ink shows only round the outer edge, 4 pixels wide (28 against 24).
                    c.Fill(Palette.Ink).Circle(115, 115, 88);
                    for (int i = 0; i < n; i++)
                    {
                        float a = MathF.PI * 2f * i / n;
                        c.Circle(115 + MathF.Cos(a) * 84, 115 + MathF.Sin(a) * 84, 28);
                    }
                    c.Fill(k.accent).Circle(115, 115, 84);
                    for (int i = 0; i < n; i++)
                    {
                        float a = MathF.PI * 2f * i / n;
                        c.Circle(115 + MathF.Cos(a) * 84, 115 + MathF.Sin(a) * 84, 24);
                    }
                    c.Fill(Palette.Lighter(k.accent, 0.2f)).Circle(115, 115, 80);
                });
                break;
            case Figures.Back.Quills:
                _f.Part(s, "back", "back", 240, 220, 0f, 0.38f, c =>
                {
                    var pts = new List<float>();
                    const int spikes = 11;
                    float cx = 120, cy = 118;
                    // Walks 23 points over 240 degrees, from 150 to 390, with valleys at even
                    // steps and tips at odd ones. That gives 11 quills with a valley at both ends;
                    // step 11 falls on 270 degrees, the top tip at (120, 6).
                    for (int i = 0; i <= spikes * 2; i++)
                    {
                        float a = (150f + 240f * i / (spikes * 2)) * MathF.PI / 180f;
                        float r = i % 2 == 0 ? 78f : 112f;
                        pts.Add(cx + MathF.Cos(a) * r);
                        pts.Add(cy + MathF.Sin(a) * r);
                    }
                    // This last point, (120, 158), closes the shape along the bottom, nearly level
                    // with the end valleys at y = 157.
                    pts.Add(cx); pts.Add(cy + 40);
                    Outline.Poly(c, k.accent, pts.ToArray());
                    c.Fill(Palette.Lighter(k.accent, 0.2f)).Circle(cx, cy, 78);
                });
                break;
            case Figures.Back.Backpack:
                _f.Part(s, "back", "back", 200, 140, 0f, 0.2f, c =>
                {
                    var pack = Palette.Hex("#C9D3E6");
                    // The straps come first, so the pack, which starts at x = 24, covers their
                    // inner edges and leaves 20 pixels showing on each side.
                    Outline.Rounded(c, Palette.Slate, 4, 24, 34, 96, 16);
                    Outline.Rounded(c, Palette.Slate, 162, 24, 34, 96, 16);
                    Outline.Rounded(c, pack, 24, 10, 152, 120, 26);
                    c.Fill(Palette.Coral).Rect(10, 50, 22, 8).Rect(168, 50, 22, 8);
                });
                break;
        }
    }

    /// <summary>
    /// Fills the nose slot at or below the bone's height. Whiskers and the snout take the inner
    /// colour, the beak the accent and the trunk the main colour, so a recoloured look changes them
    /// differently.
    /// </summary>
    internal static void Nose(FigureBuilder _f, CharacterLook k)
    {
        string s = k.skin;
        switch (k.nose)
        {
            case Figures.Nose.Whiskers:
                _f.Part(s, "nose", "nose", 170, 50, 0f, -0.02f, c =>
                {
                    c.Fill(Palette.Ink);
                    // Each pair is the height at the face and at the tip, so the three whiskers
                    // fan out: up 8, down 2 and down 12 pixels. Left and right mirror each other
                    // about x = 85.
                    foreach (var (y0, y1) in new[] { (22f, 14f), (28f, 30f), (34f, 46f) })
                        c.Line(56, y0, 10, y1, 3).Line(114, y0, 160, y1, 3);
                    Outline.PolyW(c, k.inner, 2, 77, 18, 93, 18, 85, 28);
                });
                break;
            case Figures.Nose.Muzzle:
                _f.Part(s, "nose", "nose", 40, 30, 0f, 0.0f, c =>
                {
                    // Uses fixed ink and white, so the looks that share this nose get the same one
                    // whatever their colours.
                    c.Fill(Palette.Ink).Ellipse(20, 14, 11, 8);
                    c.Fill(Palette.White).Circle(16, 11, 3);
                });
                break;
            case Figures.Nose.Snout:
                _f.Part(s, "nose", "nose", 64, 46, 0f, 0.0f, c =>
                {
                    Outline.Ellipse(c, k.inner, 32, 23, 24, 16, 3.5f);
                    c.Fill(Palette.Ink).Ellipse(24, 23, 4, 6).Ellipse(40, 23, 4, 6);
                });
                break;
            case Figures.Nose.Beak:
                _f.Part(s, "nose", "nose", 54, 40, 0f, -0.04f, c =>
                {
                    Outline.PolyW(c, k.accent, 3, 6, 8, 48, 8, 27, 36);
                    c.Fill(Palette.Darker(k.accent, 0.25f)).Line(12, 12, 42, 12, 3);
                });
                break;
            case Figures.Nose.Trunk:
                _f.Part(s, "nose", "nose", 70, 100, 0.04f, -0.3f, c =>
                {
                    // After the width of 20 come five points: down to (28, 62), then round to (52,
                    // 78) for the curled tip. The creases below span x = 22 to 38 and so stay
                    // within the trunk; move them if the path moves.
                    Outline.Stroke(c, k.main, 20, 28, 12, 30, 40, 28, 62, 36, 78, 52, 78);
                    c.Fill(Palette.Darker(k.main, 0.2f)).Line(22, 34, 38, 34, 3).Line(22, 50, 38, 50, 3);
                });
                break;
        }
    }
}
