using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Play;

/// <summary>
/// The selected-song panel's and the end-of-song screen's pictures under Art/Menus/: the panel behind them, the two
/// button faces, the difficulty pill (white, tinted per difficulty) and the rank medal the rank letters sit on.
/// </summary>
public static class MenuArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Menus/panel", Panel().image),
        ("Art/Menus/button_main", Button(Palette.Sky).image),
        ("Art/Menus/button_replay", Button(Palette.Mint).image),
        ("Art/Menus/difficulty", Pill().image),
        ("Art/Menus/medal", Medal().image),
    };

    /// <summary>A cream card with a dark outline, a soft shadow and a violet band along its top.</summary>
    static Canvas Panel()
    {
        var c = new Canvas(480, 640);
        c.Fill(Palette.Alpha(Palette.Ink, 0.35f)).Rounded(10, 16, 464, 620, 36);
        c.Fill(Palette.Ink).Rounded(4, 4, 472, 624, 38);
        c.Shade(Palette.Cream, 10, 620, 0.2f).Rounded(12, 12, 456, 608, 32);
        c.Fill(Palette.Violet).Rounded(12, 12, 456, 84, 32).Rect(12, 60, 456, 36);
        return c;
    }

    /// <summary>A rounded button in one accent colour with an ink outline and a lighter top half.</summary>
    static Canvas Button(Engine.Color _color)
    {
        var c = new Canvas(220, 80);
        c.Fill(Palette.Ink).Rounded(2, 2, 216, 76, 26);
        c.Shade(_color, 8, 72, 0.3f).Rounded(8, 8, 204, 62, 20);
        c.Fill(Palette.Alpha(Palette.White, 0.25f)).Rounded(18, 12, 184, 18, 9);
        return c;
    }

    /// <summary>A white pill with an ink outline: tinted, it is a difficulty button.</summary>
    static Canvas Pill()
    {
        var c = new Canvas(140, 60);
        c.Fill(Palette.Ink).Rounded(2, 2, 136, 56, 28);
        c.Fill(Palette.White).Rounded(7, 7, 126, 46, 23);
        return c;
    }

    /// <summary>A sun-yellow medal on two coral ribbon tails, its face left plain for the rank letters.</summary>
    static Canvas Medal()
    {
        var c = new Canvas(180, 200);
        c.Fill(Palette.Ink).Poly(40, 110, 80, 110, 70, 196, 50, 180, 30, 196).Poly(100, 110, 140, 110, 150, 196, 130, 180, 110, 196);
        c.Fill(Palette.Coral).Poly(46, 114, 76, 114, 67, 184, 50, 172, 36, 184).Poly(104, 114, 134, 114, 144, 184, 130, 172, 113, 184);
        c.Fill(Palette.Ink).Circle(90, 84, 80);
        c.Shade(Palette.Sun, 10, 160, 0.35f).Circle(90, 84, 72);
        c.Fill(Palette.Alpha(Palette.Tangerine, 0.8f)).Ring(90, 84, 62, 56);
        return c;
    }
}
