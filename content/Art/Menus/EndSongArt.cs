using Content.Art.Kit;
using Engine;
using Engine.Imaging;

namespace Content.Art.Menus;

/// <summary>
/// The end-of-song screen's pictures under Art/Menus/End/: the rank letters (D, C, B, A, S and F, cream strokes on
/// ink), the badge's white fill with its reflection and the silver and rainbow sheens of SS and SSS, the sparkle of
/// its particles, the completion bar's groove and fill, the selector bar behind the buttons, the win and lose title
/// ribbons and the starry background of an SSS.
/// </summary>
public static class EndSongArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Menus/End/letter_D", Letter(D).image),
        ("Art/Menus/End/letter_C", Letter(C).image),
        ("Art/Menus/End/letter_B", Letter(B).image),
        ("Art/Menus/End/letter_A", Letter(A).image),
        ("Art/Menus/End/letter_S", Letter(S).image),
        ("Art/Menus/End/letter_F", Letter(F).image),
        ("Art/Menus/End/badge_fill", BadgeFill().image),
        ("Art/Menus/End/badge_reflection", Reflection().image),
        ("Art/Menus/End/sheen_ss", Sheen(false).image),
        ("Art/Menus/End/sheen_sss", Sheen(true).image),
        ("Art/Menus/End/sparkle", Sparkle().image),
        ("Art/Menus/End/bar_groove", BarGroove().image),
        ("Art/Menus/End/bar_fill", BarFill().image),
        ("Art/Menus/End/selector_bar", SelectorBar().image),
        ("Art/Menus/End/win_header", Ribbon(Palette.Mint).image),
        ("Art/Menus/End/lose_header", Ribbon(Palette.Coral).image),
        ("Art/Menus/End/sss_background", StarryBackground().image),
    };

    /// <summary>A letter's strokes, drawn twice: a wide ink outline, then the cream letter inside it.</summary>
    static Canvas Letter(Action<Canvas, float> _strokes)
    {
        var c = new Canvas(64, 80);
        c.Fill(Palette.Ink);
        _strokes(c, 17f);
        c.Fill(Palette.Cream);
        _strokes(c, 9f);
        return c;
    }

    static void D(Canvas c, float w) =>
        c.Line(16, 14, 16, 66, w).Line(16, 14, 24, 14, w).Line(16, 66, 24, 66, w).Arc(24, 40, 26, -90, 90, w);

    static void C(Canvas c, float w) => c.Arc(36, 40, 24, -45, -315, w);

    static void B(Canvas c, float w) =>
        c.Line(16, 14, 16, 66, w).Line(16, 14, 30, 14, w).Line(16, 40, 32, 40, w).Line(16, 66, 32, 66, w)
            .Arc(30, 27, 13, -90, 90, w).Arc(32, 53, 13, -90, 90, w);

    static void A(Canvas c, float w) => c.Polyline(false, w, 12, 66, 32, 13, 52, 66).Line(21, 47, 43, 47, w);

    static void S(Canvas c, float w) => c.Arc(32, 26, 13, -20, -270, w).Arc(32, 52, 13, -90, 160, w);

    static void F(Canvas c, float w) => c.Line(18, 12, 18, 67, w).Line(18, 14, 50, 14, w).Line(18, 38, 44, 38, w);

    /// <summary>The badge's plain disc, white so that the screen tints it by rank.</summary>
    static Canvas BadgeFill()
    {
        var c = new Canvas(128, 128);
        c.Fill(Palette.Alpha(Palette.White, 0.55f)).Circle(64, 64, 63);
        c.Fill(Palette.White).Circle(64, 64, 56);
        return c;
    }

    /// <summary>A soft white crescent of light over the badge's upper left.</summary>
    static Canvas Reflection()
    {
        var c = new Canvas(128, 128);
        c.Fill(Palette.Alpha(Palette.White, 0.45f)).Arc(64, 64, 46, 190, 260, 10);
        c.Fill(Palette.Alpha(Palette.White, 0.7f)).Circle(36, 42, 5);
        return c;
    }

    /// <summary>The sheen an SS or SSS badge is drawn with: silver bands, or the rainbow of every lane colour.</summary>
    static Canvas Sheen(bool _rainbow)
    {
        var c = new Canvas(128, 128);
        var bands = _rainbow
            ? new[] { Palette.Coral, Palette.Tangerine, Palette.Sun, Palette.Mint, Palette.Sky, Palette.Violet }
            : new[] { Palette.Slate, Palette.Cream, Palette.Slate, Palette.White, Palette.Slate, Palette.Cream };
        c.Fill(Palette.Ink).Circle(64, 64, 60);
        for (int i = 0; i < bands.Length; i++)
        {
            float r = 56f - i * 8f;
            c.Fill(bands[i]).Circle(64, 64, r);
        }
        c.Fill(Palette.Alpha(Palette.White, 0.35f)).Poly(30, 18, 58, 10, 98, 110, 70, 118);
        return c;
    }

    /// <summary>A four-pointed white sparkle with a sun-yellow heart.</summary>
    static Canvas Sparkle()
    {
        var c = new Canvas(40, 40);
        c.Fill(Palette.White).Star(20, 20, 4, 19, 5, -90);
        c.Fill(Palette.Sun).Circle(20, 20, 4);
        return c;
    }

    static Canvas BarGroove()
    {
        var c = new Canvas(360, 28);
        c.Fill(Palette.Ink).Rounded(0, 0, 360, 28, 14);
        c.Fill(Palette.InkSoft).Rounded(4, 4, 352, 20, 10);
        return c;
    }

    /// <summary>The completion bar's fill, square-ended so that it scales from its left end.</summary>
    static Canvas BarFill()
    {
        var c = new Canvas(352, 20);
        c.Shade(Palette.Tangerine, 0, 20).Rect(0, 0, 352, 20);
        return c;
    }

    /// <summary>The band the two buttons sit on: white, tinted by the result, with an ink top edge.</summary>
    static Canvas SelectorBar()
    {
        var c = new Canvas(540, 140);
        c.Fill(Palette.Ink).Rect(0, 0, 540, 140);
        c.Fill(Palette.White).Rect(0, 6, 540, 134);
        return c;
    }

    /// <summary>A title ribbon with folded ends.</summary>
    static Canvas Ribbon(Color _color)
    {
        var c = new Canvas(420, 80);
        c.Fill(Palette.Ink).Poly(0, 16, 60, 16, 60, 76, 0, 76, 18, 46).Poly(420, 16, 360, 16, 360, 76, 420, 76, 402, 46);
        c.Fill(Palette.Alpha(_color, 0.7f)).Poly(6, 21, 58, 21, 58, 71, 6, 71, 22, 46).Poly(414, 21, 362, 21, 362, 71, 414, 71, 398, 46);
        c.Fill(Palette.Ink).Rounded(36, 0, 348, 66, 14);
        c.Shade(_color, 4, 62).Rounded(41, 5, 338, 56, 10);
        return c;
    }

    /// <summary>A night-violet field of stars, stretched over the screen behind an SSS.</summary>
    static Canvas StarryBackground()
    {
        var c = new Canvas(270, 480);
        c.Shade(Palette.Indigo, 0, 480, 0.3f).Rect(0, 0, 270, 480);
        var random = new System.Random(6);
        for (int i = 0; i < 60; i++)
        {
            float x = random.Next(4, 266), y = random.Next(4, 476);
            float r = 1.5f + (float)random.NextDouble() * 3f;
            c.Fill(Palette.Alpha(i % 3 == 0 ? Palette.Sun : Palette.Cream, 0.8f)).Star(x, y, 4, r * 2f, r * 0.6f, -90);
        }
        return c;
    }
}
