/*
 * Draws the skill and booster pictures in code and returns them as pairs of path and image. Build
 * asks Skill for one picture per kind number, adds the shared back and rim, and finishes with the
 * booster tiles, frame and tick. Skill paints a shining disc and then a sign over it, using
 * NoteIcons and the small shape helpers here. Those helpers draw on the canvas they are given,
 * while the methods returning a canvas make a new one. Nothing is kept between calls.
 */
using Content.Art.Kit;
using Engine;
using Engine.Imaging;

namespace Content.Art.Notes;

/// <summary>
/// The skill icons of the play HUD and the booster buttons, under Art/Skills/ and Art/Boosters/. A skill's icon is
/// three layers: its coloured disc with the skill's sign (<c>skill_&lt;kind&gt;</c>, the layer that fills for a
/// recharge), a shared dim disc behind it (<c>skill_back</c>) and a shared rim over it (<c>skill_front</c>).
/// </summary>
public static class SkillArt
{
    /// <summary>
    /// Positions follow Size through M, but sign sizes and offsets are plain pixels, so changing
    /// this alone moves the signs without scaling them.
    /// </summary>
    const int Size = 96;
    const float M = Size * 0.5f;

    public static List<(string path, Image image)> Build()
    {
        var list = new List<(string, Image)>();
        // The number ends up in the file name and selects both colour and sign in Skill. A further
        // kind needs this limit raised, a colour arm and a sign case.
        for (int k = 1; k <= 26; k++) list.Add(($"Art/Skills/skill_{k}", Skill(k).image));
        list.Add(("Art/Skills/skill_back", Disc(Palette.Slate, false).image));
        list.Add(("Art/Skills/skill_front", Rim().image));
        // The sign is handed over as a callback so that Booster can run it after the tile is
        // painted; drawn earlier, it would be covered.
        list.Add(("Art/Boosters/booster_hp", Booster(Palette.Coral, c => NoteIcons.Heart(c, M, M + 2, 30, Palette.Coral)).image));
        list.Add(("Art/Boosters/booster_shield", Booster(Palette.Sky, c => NoteIcons.Shield(c, M, M, 32, Palette.Sky)).image));
        list.Add(("Art/Boosters/booster_xp", Booster(Palette.Lime, c => NoteIcons.StarIcon(c, M, M + 2, 34, Palette.Lime)).image));
        list.Add(("Art/Boosters/booster_selected", Stroke().image));
        list.Add(("Art/Boosters/booster_tick", Tick().image));
        return list;
    }

    /// <summary>
    /// The ink disc has radius 46 and the coloured one 41, leaving an edge of 5. The shared back
    /// passes false and stays without the highlight.
    /// </summary>
    static Canvas Disc(Color _color, bool _shine)
    {
        var c = new Canvas(Size, Size);
        c.Fill(Palette.Ink).Circle(M, M, M - 2);
        c.Shade(_color, 0, Size).Circle(M, M, M - 7);
        if (_shine) c.Fill(Palette.Alpha(Palette.White, 0.3f)).Ellipse(M, M - 22, 24, 9);
        return c;
    }

    /// <summary>
    /// Only rings are drawn, ink from 42 to 47 and white from 40 to 42, so the middle stays clear
    /// and the sign beneath it can be seen.
    /// </summary>
    static Canvas Rim()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Palette.Ink).Ring(M, M, M - 1, M - 6);
        c.Fill(Palette.Alpha(Palette.White, 0.55f)).Ring(M, M, M - 6, M - 8);
        return c;
    }

    /// <summary>
    /// Both ink bars are painted before both coloured ones, otherwise the second bar's outline
    /// would cut across the first. With _s at 10 a bar is 20 by 7 and its ink 26 by 13.
    /// </summary>
    static void Plus(Canvas _c, float _x, float _y, float _s, Color _color)
    {
        _c.Fill(Palette.Ink).Rounded(_x - _s - 3, _y - _s * 0.35f - 3, _s * 2 + 6, _s * 0.7f + 6, 4).Rounded(_x - _s * 0.35f - 3, _y - _s - 3, _s * 0.7f + 6, _s * 2 + 6, 4);
        _c.Fill(_color).Rounded(_x - _s, _y - _s * 0.35f, _s * 2, _s * 0.7f, 3).Rounded(_x - _s * 0.35f, _y - _s, _s * 0.7f, _s * 2, 3);
    }

    /// <summary>
    /// Ink and colour share a five-cornered shape, widest just below the centre. The sun-coloured
    /// core comes last, low in the body.
    /// </summary>
    static void Flame(Canvas _c, float _x, float _y, float _s, Color _color)
    {
        _c.Fill(Palette.Ink).Poly(_x, _y - _s * 1.1f, _x + _s * 0.8f, _y + _s * 0.2f, _x + _s * 0.5f, _y + _s, _x - _s * 0.5f, _y + _s, _x - _s * 0.8f, _y + _s * 0.2f);
        _c.Shade(_color, _y - _s, _y + _s).Poly(_x, _y - _s * 0.8f, _x + _s * 0.6f, _y + _s * 0.2f, _x + _s * 0.38f, _y + _s * 0.82f, _x - _s * 0.38f, _y + _s * 0.82f, _x - _s * 0.6f, _y + _s * 0.2f);
        _c.Fill(Palette.Sun).Circle(_x, _y + _s * 0.45f, _s * 0.3f);
    }

    /// <summary>
    /// The hands scale in length but stay 5 pixels thick, so they look heavier on the small clock
    /// of kind 23 (radius 15) than on that of kind 11 (radius 27).
    /// </summary>
    static void Clock(Canvas _c, float _x, float _y, float _s, Color _color)
    {
        _c.Fill(Palette.Ink).Circle(_x, _y, _s);
        _c.Fill(_color).Circle(_x, _y, _s * 0.8f);
        _c.Fill(Palette.Ink).Line(_x, _y, _x, _y - _s * 0.6f, 5).Line(_x, _y, _x + _s * 0.45f, _y + _s * 0.1f, 5);
    }

    /// <summary>
    /// Ellipses go from largest to smallest, since a later one covers the middle of those before
    /// it. Separate radii allow a round target (28, 28) for kind 10 and a flattened one (34, 22)
    /// for kind 21.
    /// </summary>
    static void Target(Canvas _c, float _x, float _y, float _rx, float _ry)
    {
        _c.Fill(Palette.Ink).Ellipse(_x, _y, _rx, _ry);
        _c.Fill(Palette.White).Ellipse(_x, _y, _rx * 0.82f, _ry * 0.82f);
        _c.Fill(Palette.Coral).Ellipse(_x, _y, _rx * 0.58f, _ry * 0.58f);
        _c.Fill(Palette.White).Ellipse(_x, _y, _rx * 0.34f, _ry * 0.34f);
        _c.Fill(Palette.Coral).Ellipse(_x, _y, _rx * 0.14f, _ry * 0.14f);
    }

    /// <summary>
    /// The box runs from 0.7 of _s above _y to 0.8 below it, 36 high for _s at 24. The ink edge,
    /// lid line and lock are fixed pixels, so a much smaller _s would leave little room for them.
    /// </summary>
    static void Chest(Canvas _c, float _x, float _y, float _s, Color _color)
    {
        _c.Fill(Palette.Ink).Rounded(_x - _s, _y - _s * 0.7f, _s * 2, _s * 1.5f, 6);
        _c.Shade(_color, _y - _s, _y + _s).Rounded(_x - _s + 4, _y - _s * 0.7f + 4, _s * 2 - 8, _s * 1.5f - 8, 4);
        _c.Fill(Palette.Ink).Rect(_x - _s, _y - _s * 0.15f, _s * 2, 4);
        _c.Fill(Palette.Sun).Rounded(_x - 5, _y - _s * 0.3f, 10, 14, 3);
    }

    /// <summary>
    /// An arrow pointing up, with its tip at _y - _s. The ink lists the same seven corners pushed
    /// outwards by 2 to 4 pixels.
    /// </summary>
    static void Arrow(Canvas _c, float _x, float _y, float _s, Color _color)
    {
        _c.Fill(Palette.Ink).Poly(_x, _y - _s - 4, _x + _s + 4, _y + 2, _x + _s * 0.4f + 2, _y + 2, _x + _s * 0.4f + 2, _y + _s + 2, _x - _s * 0.4f - 2, _y + _s + 2, _x - _s * 0.4f - 2, _y + 2, _x - _s - 4, _y + 2);
        _c.Fill(_color).Poly(_x, _y - _s, _x + _s, _y, _x + _s * 0.4f, _y, _x + _s * 0.4f, _y + _s - 2, _x - _s * 0.4f, _y + _s - 2, _x - _s * 0.4f, _y, _x - _s, _y);
    }

    /// <summary>A skill's disc and sign by its kind's value (the order of the skill list).</summary>
    static Canvas Skill(int _kind)
    {
        var transform = Palette.Violet;
        // Among kinds 1 to 26 only 20 reaches the last arm; a number outside that range would get
        // the same colour.
        var c = Disc(_kind switch
        {
            1 or 2 or 3 or 4 or 22 => transform,
            5 or 26 => Palette.Pink,
            6 or 12 => Palette.Indigo,
            7 or 8 or 23 => Palette.Tangerine,
            9 or 24 => Palette.Indigo,
            10 or 16 or 21 => Palette.Mint,
            11 => Palette.Sky,
            13 or 14 or 15 => Palette.Moss,
            17 or 18 or 25 => Palette.Teal,
            19 => Palette.Slate,
            _ => Palette.Berry,
        }, true);
        // There is no default, so a kind without a case comes back as a bare disc and raises no
        // error.
        switch (_kind)
        {
            case 1: NoteIcons.StarIcon(c, M, M + 2, 28, Palette.Sun); break;
            case 2: NoteIcons.MusicNote(c, M - 3, M, 24, Palette.Sun); break;
            case 3: NoteIcons.Heart(c, M, M + 2, 26, Palette.Coral); break;
            case 4: NoteIcons.Shield(c, M, M, 28, Palette.Sky); break;
            case 5:
                // The heart moves 4 pixels left and down to leave the upper right corner to the
                // plus.
                NoteIcons.Heart(c, M - 4, M + 4, 24, Palette.Coral);
                Plus(c, M + 20, M - 18, 10, Palette.White);
                break;
            case 6:
                NoteIcons.Shield(c, M, M, 28, Palette.Slate);
                c.Fill(Palette.White).Rounded(M - 12, M - 3, 24, 7, 3);
                break;
            case 7:
                // The flame and shield overlap, and the shield is drawn second so that it lies in
                // front.
                Flame(c, M + 10, M + 4, 20, Palette.Coral);
                NoteIcons.Shield(c, M - 12, M - 4, 18, Palette.Sky);
                break;
            case 8:
                Flame(c, M, M + 2, 26, Palette.Coral);
                Plus(c, M + 22, M - 20, 9, Palette.White);
                break;
            case 9:
                // The rings' centres are 22 apart with an outer radius of 17, so they overlap.
                // Painting both in ink before both in colour keeps the second outline from cutting
                // the first ring.
                c.Fill(Palette.Ink).Ring(M - 11, M, 17, 8).Ring(M + 11, M, 17, 8);
                c.Fill(Palette.Sun).Ring(M - 11, M, 14, 10).Ring(M + 11, M, 14, 10);
                break;
            case 10: Target(c, M, M, 28, 28); break;
            case 11: Clock(c, M, M, 27, Palette.White); break;
            case 12: NoteIcons.Shield(c, M, M, 30, Palette.Pink); break;
            // Kinds 13 to 15 share the disc and the shape, and the chest's colour alone tells them
            // apart.
            case 13: Chest(c, M, M + 4, 24, Palette.Sun); break;
            case 14: Chest(c, M, M + 4, 24, Palette.Violet); break;
            case 15: Chest(c, M, M + 4, 24, Palette.Pink); break;
            case 16: Arrow(c, M, M + 2, 24, Palette.White); break;
            case 17:
                NoteIcons.StarIcon(c, M - 2, M + 4, 26, Palette.Lime);
                Plus(c, M + 22, M - 20, 9, Palette.White);
                break;
            case 18:
                NoteIcons.MusicNote(c, M - 6, M + 4, 22, Palette.Sun);
                Plus(c, M + 22, M - 20, 9, Palette.White);
                break;
            case 19:
                // The circle and the block below it overlap and take the same paint, so they merge
                // into one outline. The cream pass repeats both, smaller, before the eyes go on.
                c.Fill(Palette.Ink).Circle(M, M - 2, 26).Rounded(M - 14, M + 14, 28, 16, 5);
                c.Fill(Palette.Cream).Circle(M, M - 2, 22).Rounded(M - 10, M + 14, 20, 12, 4);
                c.Fill(Palette.Ink).Circle(M - 9, M - 4, 6).Circle(M + 9, M - 4, 6);
                break;
            case 20:
                NoteIcons.StarIcon(c, M - 12, M + 6, 18, Palette.Mint);
                NoteIcons.StarIcon(c, M + 12, M - 6, 20, Palette.Sun);
                break;
            case 21: Target(c, M, M, 34, 22); break;
            case 22:
                // Three signs of about half the usual size, placed upper left, upper right and
                // bottom centre so that they fit on one disc.
                NoteIcons.StarIcon(c, M - 14, M - 10, 14, Palette.Sun);
                NoteIcons.Heart(c, M + 14, M - 8, 13, Palette.Coral);
                NoteIcons.Shield(c, M, M + 16, 14, Palette.Sky);
                break;
            case 23:
                Flame(c, M - 10, M + 4, 20, Palette.Coral);
                Clock(c, M + 14, M - 10, 15, Palette.White);
                break;
            case 24:
                c.Fill(Palette.Ink).Poly(M - 16, M - 26, M + 26, M, M - 16, M + 26);
                c.Fill(Palette.White).Poly(M - 11, M - 18, M + 17, M, M - 11, M + 18);
                break;
            case 25:
                // Both ink strokes come before the coloured ones, so the arms of the cross join
                // without an ink line through the middle.
                c.Fill(Palette.Ink).Line(M - 20, M - 20, M + 20, M + 20, 16).Line(M + 20, M - 20, M - 20, M + 20, 16);
                c.Fill(Palette.Sun).Line(M - 18, M - 18, M + 18, M + 18, 9).Line(M + 18, M - 18, M - 18, M + 18, 9);
                break;
            case 26:
                NoteIcons.Heart(c, M, M + 4, 24, Palette.Coral);
                c.Fill(Palette.Lime).Arc(M, M, 34, 200f, 340f, 6);
                break;
        }
        return c;
    }

    /// <summary>A booster button: a rounded tile with the booster's sign.</summary>
    static Canvas Booster(Color _color, Action<Canvas> _sign)
    {
        var c = new Canvas(Size, Size);
        // The shadow is the tile's shape moved 4 down, ending exactly at the canvas edge: 8 + 88 =
        // 96.
        c.Fill(Palette.Alpha(Palette.Ink, 0.35f)).Rounded(4, 8, Size - 8, Size - 8, 22);
        c.Fill(Palette.Ink).Rounded(4, 4, Size - 8, Size - 8, 22);
        // The tile is a much lighter tone of the booster's colour, so a sign in the full colour
        // still stands out on it.
        c.Shade(Palette.Lighter(_color, 0.55f), 0, Size).Rounded(9, 9, Size - 18, Size - 18, 18);
        _sign(c);
        return c;
    }

    /// <summary>The selected booster's frame: a sun-coloured outline with cut corners, the button showing through.</summary>
    static Canvas Stroke()
    {
        var c = new Canvas(Size, Size);
        // The outline runs from 4 to 92, the same edges as the booster tile, and k cuts 18 pixels
        // off each corner, giving eight points. Moving the tile's edges means changing a and b
        // too.
        float a = 4, b = Size - 4, k = 18;
        c.Fill(Palette.Sun).Polyline(true, 6, a + k, a, b - k, a, b, a + k, b, b - k, b - k, b, a + k, b, a, b - k, a, a + k);
        return c;
    }

    /// <summary>
    /// Uses its own 48 pixel canvas, not Size. The two strokes share the point (21, 32), which
    /// joins them into one tick.
    /// </summary>
    static Canvas Tick()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Circle(24, 24, 23);
        c.Fill(Palette.Mint).Circle(24, 24, 19);
        c.Fill(Palette.White).Line(14, 25, 21, 32, 6).Line(21, 32, 34, 16, 6);
        return c;
    }
}
