using Content.Art.Kit;
using Engine;
using Image = Engine.Imaging.Image;

namespace Content.Art.Menus;

/// <summary>
/// The collection screens' and the achievements menu's pictures under Art/Collection/: the card's back, frame,
/// legendary shine, stroke and marks, the stars, the detail's podiums, buttons and fragments bar, the trophies and
/// the achievement row. Frames, stars and bar fills are drawn white so that the screens tint them by rarity or state.
/// </summary>
public static class CollectionArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Collection/screen_back", ScreenBack().image),
        ("Art/Collection/card_back", CardBack().image),
        ("Art/Collection/card_frame", CardFrame().image),
        ("Art/Collection/card_shine", Shine(Palette.Sun, Palette.Pink).image),
        ("Art/Collection/card_shine_bw", Shine(Palette.Slate, Palette.InkSoft).image),
        ("Art/Collection/card_stroke", Stroke().image),
        ("Art/Collection/star", Star().image),
        ("Art/Collection/lock", Lock().image),
        ("Art/Collection/new_tag", NewTag().image),
        ("Art/Collection/podium", Podium(Palette.InkSoft, Palette.Slate).image),
        ("Art/Collection/podium_selected", Podium(Palette.Violet, Palette.Sun).image),
        ("Art/Collection/button_level_up", Pill(Palette.Mint).image),
        ("Art/Collection/button_level_up_off", Pill(Palette.Slate).image),
        ("Art/Collection/button_select", Pill(Palette.Violet).image),
        ("Art/Collection/button_play", Pill(Palette.Tangerine).image),
        ("Art/Collection/bar_groove", BarGroove().image),
        ("Art/Collection/bar_fill", BarFill().image),
        ("Art/Collection/trophy_1", Trophy(Palette.Hex("#C8834A")).image),
        ("Art/Collection/trophy_2", Trophy(Palette.Hex("#C9D2E3")).image),
        ("Art/Collection/trophy_3", Trophy(Palette.Sun).image),
        ("Art/Collection/trophy_4", Trophy(Palette.Sky).image),
        ("Art/Collection/achievement_row", Row().image),
        ("Art/Collection/row_bar", RowBar().image),
    };

    /// <summary>The screens' backdrop: night at the top fading to a deep violet.</summary>
    static Canvas ScreenBack()
    {
        var c = new Canvas(270, 480);
        c.Shade(Palette.Darker(Palette.Violet, 0.7f), 480, 0, 0.2f).Rect(0, 0, 270, 480);
        c.Fill(Palette.Alpha(Palette.Violet, 0.12f)).Circle(60, 400, 90).Circle(230, 120, 70);
        return c;
    }

    /// <summary>The card's back: a cream card with a soft violet floor for the figure.</summary>
    static Canvas CardBack()
    {
        var c = new Canvas(150, 200);
        c.Shade(Palette.Cream, 0, 200, 0.1f).Rounded(4, 4, 142, 192, 18);
        c.Fill(Palette.Alpha(Palette.Violet, 0.25f)).Ellipse(75, 150, 55, 14);
        return c;
    }

    /// <summary>The card's frame, white to be tinted by rarity: a thick rounded ring with a name plate at the foot.</summary>
    static Canvas CardFrame()
    {
        var c = new Canvas(150, 200);
        c.Fill(Palette.White).Polyline(true, 8f, 10, 4, 140, 4, 146, 10, 146, 190, 140, 196, 10, 196, 4, 190, 4, 10);
        c.Fill(Palette.White).Rounded(4, 160, 142, 36, 12);
        return c;
    }

    /// <summary>The legendary card's shine: two bright diagonal streaks.</summary>
    static Canvas Shine(Color _a, Color _b)
    {
        var c = new Canvas(150, 200);
        c.Fill(Palette.Alpha(_a, 0.35f)).Poly(20, 4, 50, 4, 4, 80, 4, 40);
        c.Fill(Palette.Alpha(_b, 0.3f)).Poly(146, 110, 146, 140, 110, 196, 84, 196);
        return c;
    }

    /// <summary>The selected card's stroke: a sun-yellow ring around the whole card.</summary>
    static Canvas Stroke()
    {
        var c = new Canvas(162, 212);
        c.Fill(Palette.Sun).Polyline(true, 6f, 14, 3, 148, 3, 159, 14, 159, 198, 148, 209, 14, 209, 3, 198, 3, 14);
        return c;
    }

    /// <summary>A white five-point star with an ink rim, tinted by rarity.</summary>
    static Canvas Star()
    {
        var c = new Canvas(32, 32);
        c.Fill(Palette.Ink).Star(16, 17, 5, 16, 7, -90);
        c.Fill(Palette.White).Star(16, 17, 5, 12, 5, -90);
        return c;
    }

    /// <summary>A padlock: slate shackle over an ink body with a keyhole.</summary>
    static Canvas Lock()
    {
        var c = new Canvas(48, 56);
        c.Fill(Palette.Slate).Arc(24, 22, 13, 180, 360, 6);
        c.Fill(Palette.Ink).Rounded(6, 22, 36, 30, 6);
        c.Fill(Palette.Cream).Circle(24, 34, 4).Rect(22.5f, 36, 3, 9);
        return c;
    }

    /// <summary>The "new" mark: a coral tag with a white star.</summary>
    static Canvas NewTag()
    {
        var c = new Canvas(44, 28);
        c.Fill(Palette.Ink).Rounded(0, 0, 44, 28, 12);
        c.Fill(Palette.Coral).Rounded(3, 3, 38, 22, 10);
        c.Fill(Palette.White).Star(22, 14.5f, 5, 8, 3.5f, -90);
        return c;
    }

    /// <summary>The detail's podium: a flat disc with a lighter top.</summary>
    static Canvas Podium(Color _side, Color _top)
    {
        var c = new Canvas(260, 90);
        c.Fill(Palette.Ink).Ellipse(130, 52, 128, 36);
        c.Fill(_side).Ellipse(130, 50, 122, 32);
        c.Fill(_top).Ellipse(130, 38, 118, 24);
        return c;
    }

    /// <summary>A wide button: an ink-outlined pill in its colour.</summary>
    static Canvas Pill(Color _color)
    {
        var c = new Canvas(240, 76);
        c.Fill(Palette.Ink).Rounded(0, 0, 240, 76, 38);
        c.Shade(_color, 4, 72).Rounded(5, 5, 230, 66, 33);
        return c;
    }

    /// <summary>The fragments bar's groove.</summary>
    static Canvas BarGroove()
    {
        var c = new Canvas(300, 34);
        c.Fill(Palette.Ink).Rounded(0, 0, 300, 34, 17);
        c.Fill(Palette.InkSoft).Rounded(4, 4, 292, 26, 13);
        return c;
    }

    /// <summary>The bar's fill, white to be tinted by the ready or not-ready colour; square-ended to fill from the left.</summary>
    static Canvas BarFill()
    {
        var c = new Canvas(292, 26);
        c.Shade(Palette.White, 0, 26, 0f).Rect(0, 0, 292, 26);
        c.Fill(Palette.Alpha(Palette.White, 0.5f)).Rect(0, 3, 292, 5);
        return c;
    }

    /// <summary>A trophy cup on a foot, in its metal.</summary>
    static Canvas Trophy(Color _metal)
    {
        var c = new Canvas(72, 80);
        c.Fill(Palette.Ink).Rounded(14, 4, 44, 44, 18).Rect(30, 44, 12, 16).Rounded(16, 60, 40, 16, 5);
        c.Fill(Palette.Ink).Ring(12, 22, 12, 6).Ring(60, 22, 12, 6);
        c.Shade(_metal, 8, 44).Rounded(18, 8, 36, 36, 14);
        c.Fill(_metal).Rect(33, 44, 6, 14).Rounded(20, 63, 32, 10, 4);
        c.Fill(_metal).Ring(12, 22, 9, 8).Ring(60, 22, 9, 8);
        c.Fill(Palette.Alpha(Palette.White, 0.6f)).Rounded(24, 12, 6, 18, 3);
        return c;
    }

    /// <summary>An achievement's row: a cream panel with an ink edge.</summary>
    static Canvas Row()
    {
        var c = new Canvas(480, 120);
        c.Fill(Palette.Ink).Rounded(0, 0, 480, 120, 22);
        c.Shade(Palette.Cream, 4, 116, 0.1f).Rounded(4, 4, 472, 112, 18);
        return c;
    }

    /// <summary>The row's progress bar, white to be tinted by its state.</summary>
    static Canvas RowBar()
    {
        var c = new Canvas(200, 20);
        c.Fill(Palette.White).Rounded(0, 0, 200, 20, 10);
        return c;
    }
}
