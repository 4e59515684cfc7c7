using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Menus;

/// <summary>
/// The menu bars' pictures under Art/Menus/: the header's strip, its coin, gem and level badge (also the flying
/// sprites), the level bar's groove and fill, the footer's back button and the red badge of the lobby's buttons.
/// Drawn at 100 pixels a unit like every other picture.
/// </summary>
public static class MenuArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Menus/header_bar", HeaderBar().image),
        ("Art/Menus/coin", Coin().image),
        ("Art/Menus/gem", Gem().image),
        ("Art/Menus/level_badge", LevelBadge().image),
        ("Art/Menus/level_groove", Groove().image),
        ("Art/Menus/level_fill", Fill().image),
        ("Art/Menus/counter", Counter().image),
        ("Art/Menus/back_button", BackButton().image),
        ("Art/Menus/notification", Notification().image),
        ("Art/Menus/floor", Floor().image),
    };

    /// <summary>The header's strip: a dark ink band with a violet lower edge.</summary>
    static Canvas HeaderBar()
    {
        var c = new Canvas(540, 90);
        c.Fill(Palette.Alpha(Palette.Ink, 0.92f)).Rect(0, 0, 540, 84);
        c.Fill(Palette.Violet).Rect(0, 82, 540, 8);
        return c;
    }

    /// <summary>A sun-yellow coin with an ink rim and a star stamped on it.</summary>
    static Canvas Coin()
    {
        var c = new Canvas(56, 56);
        c.Fill(Palette.Ink).Circle(28, 28, 27);
        c.Shade(Palette.Sun, 4, 52).Circle(28, 28, 22);
        c.Fill(Palette.Tangerine).Star(28, 29, 5, 11, 5, -90);
        return c;
    }

    /// <summary>A sky-blue cut gem with an ink outline and a white facet.</summary>
    static Canvas Gem()
    {
        var c = new Canvas(56, 56);
        c.Fill(Palette.Ink).Poly(4, 20, 16, 4, 40, 4, 52, 20, 28, 54);
        c.Shade(Palette.Sky, 8, 48).Poly(10, 21, 19, 9, 37, 9, 46, 21, 28, 46);
        c.Fill(Palette.Alpha(Palette.White, 0.75f)).Poly(19, 10, 28, 10, 22, 20);
        return c;
    }

    /// <summary>The level badge: a mint star on an ink disc; the level number is drawn over it.</summary>
    static Canvas LevelBadge()
    {
        var c = new Canvas(64, 64);
        c.Fill(Palette.Ink).Circle(32, 32, 31);
        c.Shade(Palette.Mint, 2, 62).Star(32, 33, 8, 27, 21, -90);
        return c;
    }

    /// <summary>The level bar's empty groove.</summary>
    static Canvas Groove()
    {
        var c = new Canvas(150, 22);
        c.Fill(Palette.Ink).Rounded(0, 0, 150, 22, 11);
        c.Fill(Palette.InkSoft).Rounded(3, 3, 144, 16, 8);
        return c;
    }

    /// <summary>The level bar's fill, square-ended so that it scales from its left end.</summary>
    static Canvas Fill()
    {
        var c = new Canvas(144, 16);
        c.Shade(Palette.Mint, 0, 16).Rect(0, 0, 144, 16);
        return c;
    }

    /// <summary>The dark pill behind a balance.</summary>
    static Canvas Counter()
    {
        var c = new Canvas(150, 44);
        c.Fill(Palette.Ink).Rounded(0, 0, 150, 44, 22);
        c.Fill(Palette.Alpha(Palette.InkSoft, 0.8f)).Rounded(3, 3, 144, 38, 19);
        return c;
    }

    /// <summary>The footer's back button: a cream pill with an ink outline and a coral arrow pointing left.</summary>
    static Canvas BackButton()
    {
        var c = new Canvas(220, 70);
        c.Fill(Palette.Ink).Rounded(0, 0, 220, 70, 35);
        c.Shade(Palette.Cream, 4, 66, 0.2f).Rounded(5, 5, 210, 60, 30);
        c.Fill(Palette.Coral).Poly(22, 35, 44, 18, 44, 52);
        return c;
    }

    /// <summary>The red dot with a white mark that tells a button has something new.</summary>
    static Canvas Notification()
    {
        var c = new Canvas(36, 36);
        c.Fill(Palette.Ink).Circle(18, 18, 17);
        c.Fill(Palette.Coral).Circle(18, 18, 13);
        c.Fill(Palette.White).Rounded(16, 8, 5, 12, 2).Circle(18.5f, 25, 3);
        return c;
    }

    /// <summary>The lobby's floor under the figures: a soft violet ellipse of light.</summary>
    static Canvas Floor()
    {
        var c = new Canvas(420, 90);
        c.Fill(Palette.Alpha(Palette.Violet, 0.35f)).Ellipse(210, 45, 208, 43);
        c.Fill(Palette.Alpha(Palette.Pink, 0.35f)).Ellipse(210, 45, 150, 28);
        return c;
    }
}
