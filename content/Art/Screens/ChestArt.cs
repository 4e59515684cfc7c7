using Content.Art.Kit;
using Engine;
using Engine.Imaging;

namespace Content.Art.Screens;

/// <summary>
/// The chest screens' pictures under Art/Chests/: for each chest kind its base, closed and open covers and crank;
/// the face's eyes and mouth (white, tinted by the game); the reward cards (back, rarity frame tinted by the game,
/// portraits of the two families, star, new badge, legendary shine); the fragments bar and its two fills; the slot
/// backgrounds and the popups' buttons.
/// </summary>
public static class ChestArt
{
    /// <summary>Each kind's body colour and band colour, plainest first.</summary>
    static readonly (Color body, Color band)[] s_kinds =
    {
        (Palette.Tangerine, Palette.Sun),
        (Palette.Sky, Palette.Mint),
        (Palette.Violet, Palette.Pink),
        (Palette.Sun, Palette.Coral),
    };

    public static List<(string path, Image image)> Build()
    {
        var list = new List<(string, Image)>();
        for (int k = 0; k < s_kinds.Length; k++)
        {
            var (body, band) = s_kinds[k];
            list.Add(($"Art/Chests/base_{k}", Base(body, band, k).image));
            list.Add(($"Art/Chests/cover_{k}", Cover(body, band, k).image));
            list.Add(($"Art/Chests/open_cover_{k}", OpenCover(body, band).image));
            list.Add(($"Art/Chests/crank_{k}", Crank(band, k).image));
        }
        list.Add(("Art/Chests/eye", Eye().image));
        list.Add(("Art/Chests/eye_closed", ClosedEye().image));
        list.Add(("Art/Chests/mouth", Mouth().image));
        list.Add(("Art/Chests/card_back", CardBack().image));
        list.Add(("Art/Chests/card_frame", CardFrame().image));
        list.Add(("Art/Chests/portrait_character", PortraitCharacter().image));
        list.Add(("Art/Chests/portrait_pet", PortraitPet().image));
        list.Add(("Art/Chests/star", Star().image));
        list.Add(("Art/Chests/new_badge", NewBadge().image));
        list.Add(("Art/Chests/shine", Shine().image));
        list.Add(("Art/Chests/bar_groove", BarGroove().image));
        list.Add(("Art/Chests/bar_ready", BarFill(Palette.Mint).image));
        list.Add(("Art/Chests/bar_not_ready", BarFill(Palette.Slate).image));
        list.Add(("Art/Chests/slot_wait", Slot(Palette.InkSoft).image));
        list.Add(("Art/Chests/slot_open", Slot(Palette.Teal).image));
        list.Add(("Art/Chests/slot_empty", EmptySlot().image));
        list.Add(("Art/Chests/button_open", Button(Palette.Mint).image));
        list.Add(("Art/Chests/button_info", InfoButton().image));
        list.Add(("Art/Chests/button_throw", Button(Palette.Coral).image));
        list.Add(("Art/Chests/rays", Rays().image));
        return list;
    }

    /// <summary>The chest's lower body: an outlined box with a band per kind beyond the first.</summary>
    static Canvas Base(Color _body, Color _band, int _kind)
    {
        var c = new Canvas(180, 120);
        c.Fill(Palette.Ink).Rounded(0, 0, 180, 120, 18);
        c.Shade(_body, 4, 116).Rounded(6, 4, 168, 110, 14);
        c.Fill(Palette.Darker(_body, 0.25f)).Rect(6, 96, 168, 12);
        for (int b = 0; b < Math.Min(_kind + 1, 3); b++)
            c.Fill(_band).Rect(26 + b * 56, 4, 14, 104);
        return c;
    }

    /// <summary>The closed lid: a dome over the body, with the kind's bands carried on.</summary>
    static Canvas Cover(Color _body, Color _band, int _kind)
    {
        var c = new Canvas(190, 80);
        c.Fill(Palette.Ink).Rounded(0, 0, 190, 80, 34);
        c.Shade(Palette.Lighter(_body, 0.15f), 4, 76).Rounded(6, 5, 178, 70, 30);
        c.Fill(Palette.Alpha(Palette.White, 0.35f)).Rounded(22, 12, 110, 10, 5);
        for (int b = 0; b < Math.Min(_kind + 1, 3); b++)
            c.Fill(_band).Rect(31 + b * 56, 5, 14, 70);
        return c;
    }

    /// <summary>The lid thrown back: its dark inside seen from below, and a glow rising from the chest.</summary>
    static Canvas OpenCover(Color _body, Color _band)
    {
        var c = new Canvas(190, 90);
        c.Glow(Palette.Alpha(Palette.Sun, 0.8f), 95, 80, 80);
        c.Fill(Palette.Ink).Poly(8, 60, 182, 60, 160, 4, 30, 4);
        c.Shade(Palette.Darker(_body, 0.45f), 10, 56).Poly(18, 55, 172, 55, 154, 10, 36, 10);
        c.Fill(_band).Rect(20, 56, 150, 8);
        return c;
    }

    /// <summary>The lock plate the face sits under: a round plate with a keyhole; the richest kinds get a gem.</summary>
    static Canvas Crank(Color _band, int _kind)
    {
        var c = new Canvas(48, 56);
        c.Fill(Palette.Ink).Rounded(0, 0, 48, 56, 14);
        c.Shade(_kind >= 2 ? Palette.Sun : Palette.Cream, 3, 53).Rounded(4, 4, 40, 48, 11);
        if (_kind >= 2) c.Fill(_band).Circle(24, 20, 8);
        else c.Fill(Palette.Ink).Circle(24, 20, 6);
        c.Fill(Palette.Ink).Poly(20, 24, 28, 24, 30, 44, 18, 44);
        return c;
    }

    static Canvas Eye()
    {
        var c = new Canvas(24, 24);
        c.Fill(Palette.White).Circle(12, 12, 11);
        return c;
    }

    /// <summary>A very happy closed eye: an arch.</summary>
    static Canvas ClosedEye()
    {
        var c = new Canvas(30, 20);
        c.Fill(Palette.White).Arc(15, 18, 11, 200, 340, 5);
        return c;
    }

    static Canvas Mouth()
    {
        var c = new Canvas(36, 22);
        c.Fill(Palette.Ink).Poly(2, 3, 34, 3, 28, 15, 18, 20, 8, 15);
        c.Fill(Palette.Coral).Ellipse(18, 14, 7, 4);
        return c;
    }

    /// <summary>The big cards' glow behind them.</summary>
    static Canvas CardBack()
    {
        var c = new Canvas(300, 300);
        c.Glow(Palette.Alpha(Palette.Sun, 0.55f), 150, 150, 148);
        return c;
    }

    /// <summary>A card: a white frame (tinted by rarity) round a dark window.</summary>
    static Canvas CardFrame()
    {
        var c = new Canvas(200, 270);
        c.Fill(Palette.Ink).Rounded(0, 0, 200, 270, 22);
        c.Fill(Palette.White).Rounded(5, 5, 190, 260, 18);
        c.Shade(Palette.InkSoft, 16, 200).Rounded(16, 16, 168, 170, 12);
        return c;
    }

    /// <summary>The character family's portrait: a round hero with a cap.</summary>
    static Canvas PortraitCharacter()
    {
        var c = new Canvas(140, 140);
        c.Fill(Palette.Ink).Circle(70, 78, 52);
        c.Shade(Palette.Cream, 30, 128).Circle(70, 78, 47);
        c.Fill(Palette.Coral).Poly(22, 58, 118, 58, 104, 20, 36, 20);
        c.Fill(Palette.Ink).Circle(52, 82, 6).Circle(88, 82, 6);
        c.Fill(Palette.Pink).Ellipse(70, 104, 12, 6);
        return c;
    }

    /// <summary>The pet family's portrait: a round creature with ears.</summary>
    static Canvas PortraitPet()
    {
        var c = new Canvas(140, 140);
        c.Fill(Palette.Ink).Circle(34, 40, 20).Circle(106, 40, 20).Circle(70, 82, 50);
        c.Shade(Palette.Mint, 30, 130).Circle(70, 82, 45);
        c.Fill(Palette.Lime).Circle(34, 40, 14).Circle(106, 40, 14);
        c.Fill(Palette.Ink).Circle(54, 80, 6).Circle(86, 80, 6);
        c.Fill(Palette.Ink).Ellipse(70, 100, 8, 5);
        return c;
    }

    static Canvas Star()
    {
        var c = new Canvas(32, 32);
        c.Fill(Palette.Ink).Star(16, 17, 5, 16, 7, -90);
        c.Fill(Palette.White).Star(16, 17, 5, 12, 5, -90);
        return c;
    }

    static Canvas NewBadge()
    {
        var c = new Canvas(70, 34);
        c.Fill(Palette.Ink).Rounded(0, 0, 70, 34, 17);
        c.Fill(Palette.Coral).Rounded(3, 3, 64, 28, 14);
        return c;
    }

    /// <summary>The legendary card's shine: soft diagonal light.</summary>
    static Canvas Shine()
    {
        var c = new Canvas(200, 270);
        c.Fill(Palette.Alpha(Palette.White, 0.22f)).Poly(40, 0, 90, 0, 10, 270, 0, 270, 0, 120);
        c.Fill(Palette.Alpha(Palette.White, 0.16f)).Poly(120, 0, 140, 0, 60, 270, 40, 270);
        return c;
    }

    static Canvas BarGroove()
    {
        var c = new Canvas(170, 26);
        c.Fill(Palette.Ink).Rounded(0, 0, 170, 26, 13);
        c.Fill(Palette.Night).Rounded(3, 3, 164, 20, 10);
        return c;
    }

    /// <summary>A fragments fill, square-ended so that it fills from its left end.</summary>
    static Canvas BarFill(Color _colour)
    {
        var c = new Canvas(164, 20);
        c.Shade(_colour, 0, 20).Rect(0, 0, 164, 20);
        return c;
    }

    /// <summary>A slot's tile: rounded, outlined, in the waiting or the ready colour.</summary>
    static Canvas Slot(Color _colour)
    {
        var c = new Canvas(160, 190);
        c.Fill(Palette.Ink).Rounded(0, 0, 160, 190, 22);
        c.Shade(_colour, 4, 186, 0.25f).Rounded(5, 5, 150, 180, 18);
        c.Fill(Palette.Alpha(Palette.Night, 0.55f)).Rounded(14, 132, 132, 44, 14);
        return c;
    }

    /// <summary>An empty slot: only a faint outline and a plus, so the lobby shows through it.</summary>
    static Canvas EmptySlot()
    {
        var c = new Canvas(160, 190);
        c.Fill(Palette.Alpha(Palette.Cream, 0.35f)).Polyline(true, 3, 12, 4, 148, 4, 156, 12, 156, 178, 148, 186, 12, 186, 4, 178, 4, 12);
        c.Fill(Palette.Alpha(Palette.Cream, 0.35f)).Rounded(76, 80, 8, 30, 3).Rounded(65, 91, 30, 8, 3);
        return c;
    }

    static Canvas Button(Color _colour)
    {
        var c = new Canvas(240, 84);
        c.Fill(Palette.Ink).Rounded(0, 0, 240, 84, 30);
        c.Shade(_colour, 4, 76, 0.3f).Rounded(5, 4, 230, 72, 26);
        return c;
    }

    static Canvas InfoButton()
    {
        var c = new Canvas(72, 72);
        c.Fill(Palette.Ink).Circle(36, 36, 35);
        c.Shade(Palette.Sky, 4, 68).Circle(36, 36, 30);
        c.Fill(Palette.White).Circle(36, 22, 5).Rounded(31, 32, 10, 24, 4);
        return c;
    }

    /// <summary>The light rays behind the chest on the reward screen.</summary>
    static Canvas Rays()
    {
        var c = new Canvas(540, 540);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * 30f * MathF.PI / 180f, a1 = (i * 30f + 12f) * MathF.PI / 180f;
            c.Fill(Palette.Alpha(Palette.Sun, 0.14f)).Poly(270, 270, 270 + 270 * MathF.Cos(a0), 270 + 270 * MathF.Sin(a0), 270 + 270 * MathF.Cos(a1), 270 + 270 * MathF.Sin(a1));
        }
        return c;
    }
}
