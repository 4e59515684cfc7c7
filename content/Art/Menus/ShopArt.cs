using Content.Art.Kit;
using Engine;
using Engine.Imaging;
using Image = Engine.Imaging.Image;

namespace Content.Art.Menus;

/// <summary>
/// The shop's and the credits' pictures under Art/Shop/: the cell cards, the offer pack's frame with its ribbon,
/// the four chests by kind, the video, social and check icons, the price button and the credits' note.
/// </summary>
public static class ShopArt
{
    static readonly Color[] s_chestColors = { Palette.Sky, Palette.Mint, Palette.Violet, Palette.Sun };

    public static List<(string path, Image image)> Build()
    {
        var list = new List<(string path, Image image)>
        {
            ("Art/Shop/cell", Cell(Palette.Cream).image),
            ("Art/Shop/cell_free", Cell(Palette.Lighter(Palette.Mint, 0.6f)).image),
            ("Art/Shop/offer_frame", OfferFrame().image),
            ("Art/Shop/price_button", PriceButton().image),
            ("Art/Shop/video_icon", VideoIcon().image),
            ("Art/Shop/check", Check().image),
            ("Art/Shop/card_icon", CardIcon().image),
            ("Art/Shop/credits_note", Note().image),
            ("Art/Shop/social_twitter", Social(Palette.Sky, 0).image),
            ("Art/Shop/social_facebook", Social(Palette.Indigo, 1).image),
            ("Art/Shop/social_instagram", Social(Palette.Pink, 2).image),
            ("Art/Shop/social_youtube", Social(Palette.Coral, 3).image),
        };
        for (int k = 0; k < s_chestColors.Length; k++)
            list.Add(("Art/Shop/chest_" + k, Chest(s_chestColors[k]).image));
        return list;
    }

    /// <summary>A cell's card: an ink outline, a light body and a soft lower band for its price.</summary>
    static Canvas Cell(Color _body)
    {
        var c = new Canvas(160, 200);
        c.Fill(Palette.Ink).Rounded(0, 0, 160, 200, 22);
        c.Shade(_body, 5, 195).Rounded(5, 5, 150, 190, 18);
        c.Fill(Palette.Alpha(Palette.InkSoft, 0.18f)).Rounded(12, 140, 136, 48, 14);
        return c;
    }

    /// <summary>The offer pack's frame: a violet card with a tangerine ribbon across its top corner.</summary>
    static Canvas OfferFrame()
    {
        var c = new Canvas(500, 230);
        c.Fill(Palette.Ink).Rounded(0, 0, 500, 230, 26);
        c.Shade(Palette.Violet, 6, 224).Rounded(6, 6, 488, 218, 22);
        c.Fill(Palette.Alpha(Palette.White, 0.16f)).Rounded(18, 18, 464, 60, 16);
        c.Fill(Palette.Tangerine).Poly(390, 6, 460, 6, 494, 40, 494, 110);
        c.Fill(Palette.Sun).Star(462, 36, 5, 14, 6, -90);
        return c;
    }

    /// <summary>The price button: a mint pill with an ink edge.</summary>
    static Canvas PriceButton()
    {
        var c = new Canvas(140, 52);
        c.Fill(Palette.Ink).Rounded(0, 0, 140, 52, 26);
        c.Shade(Palette.Mint, 4, 48).Rounded(4, 4, 132, 44, 22);
        return c;
    }

    /// <summary>The video icon: a coral screen with a cream play triangle.</summary>
    static Canvas VideoIcon()
    {
        var c = new Canvas(56, 44);
        c.Fill(Palette.Ink).Rounded(0, 0, 56, 44, 10);
        c.Shade(Palette.Coral, 3, 41).Rounded(3, 3, 50, 38, 8);
        c.Fill(Palette.Cream).Poly(22, 12, 22, 32, 38, 22);
        return c;
    }

    /// <summary>The collected check: a mint disc with a cream tick.</summary>
    static Canvas Check()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Circle(24, 24, 23);
        c.Fill(Palette.Mint).Circle(24, 24, 19);
        c.Fill(Palette.Cream).Polyline(false, 5, 14, 25, 21, 32, 34, 16);
        return c;
    }

    /// <summary>A character card: a sun card with an ink star.</summary>
    static Canvas CardIcon()
    {
        var c = new Canvas(48, 60);
        c.Fill(Palette.Ink).Rounded(0, 0, 48, 60, 8);
        c.Shade(Palette.Sun, 3, 57).Rounded(3, 3, 42, 54, 6);
        c.Fill(Palette.Ink).Star(24, 30, 5, 12, 5, -90);
        return c;
    }

    /// <summary>A chest of a kind: an ink outline, a lid and body in the kind's colour, a sun lock.</summary>
    static Canvas Chest(Color _kind)
    {
        var c = new Canvas(120, 100);
        c.Fill(Palette.Ink).Rounded(4, 22, 112, 74, 12);
        c.Fill(Palette.Ink).Rounded(0, 8, 120, 36, 14);
        c.Shade(_kind, 26, 92).Rounded(9, 28, 102, 64, 9);
        c.Shade(Palette.Lighter(_kind, 0.25f), 12, 40).Rounded(5, 12, 110, 28, 11);
        c.Fill(Palette.Darker(_kind, 0.35f)).Rect(9, 40, 102, 5);
        c.Fill(Palette.Ink).Rounded(48, 34, 24, 28, 6);
        c.Fill(Palette.Sun).Rounded(52, 38, 16, 20, 4);
        return c;
    }

    /// <summary>A network's round badge in its colour with a simple cream mark.</summary>
    static Canvas Social(Color _color, int _mark)
    {
        var c = new Canvas(64, 64);
        c.Fill(Palette.Ink).Circle(32, 32, 31);
        c.Shade(_color, 5, 59).Circle(32, 32, 27);
        c.Fill(Palette.Cream);
        switch (_mark)
        {
            case 0: c.Poly(16, 40, 24, 20, 46, 18, 40, 38); break;
            case 1: c.Rect(28, 16, 9, 34).Rect(22, 26, 20, 7); break;
            case 2: c.Ring(32, 32, 14, 9).Circle(43, 20, 3); break;
            default: c.Poly(24, 20, 24, 44, 44, 32); break;
        }
        return c;
    }

    /// <summary>The credits' decoration: a sun eighth note on an ink disc, pulsed to the music.</summary>
    static Canvas Note()
    {
        var c = new Canvas(120, 120);
        c.Fill(Palette.Ink).Circle(60, 60, 58);
        c.Fill(Palette.Sun).Circle(48, 80, 16).Rect(58, 26, 8, 56);
        c.Fill(Palette.Sun).Poly(58, 26, 86, 36, 86, 50, 66, 42);
        return c;
    }
}
