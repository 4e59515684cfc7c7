using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Menus;

/// <summary>
/// The lobby's button row under Art/Menus/Lobby/: the round tile every button stands on and one icon per button
/// (shop bag, character, paw, trophy, mission list, gear, credits star), in ink outlines on flat colours.
/// </summary>
public static class LobbyRowArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Menus/Lobby/tile", Tile().image),
        ("Art/Menus/Lobby/shop", Shop().image),
        ("Art/Menus/Lobby/characters", Character().image),
        ("Art/Menus/Lobby/pets", Paw().image),
        ("Art/Menus/Lobby/achievements", Trophy().image),
        ("Art/Menus/Lobby/missions", Missions().image),
        ("Art/Menus/Lobby/settings", Gear().image),
        ("Art/Menus/Lobby/credits", Credits().image),
    };

    /// <summary>A violet rounded tile with an ink rim and a lighter top, under each icon.</summary>
    static Canvas Tile()
    {
        var c = new Canvas(72, 72);
        c.Fill(Palette.Alpha(Palette.Ink, 0.4f)).Rounded(2, 6, 70, 66, 20);
        c.Fill(Palette.Ink).Rounded(0, 0, 70, 68, 20);
        c.Shade(Palette.Indigo, 4, 64, 0.3f).Rounded(4, 4, 62, 60, 16);
        return c;
    }

    /// <summary>A tangerine shopping bag with a handle and a coin-yellow clasp.</summary>
    static Canvas Shop()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Ring(24, 16, 10, 5);
        c.Fill(Palette.Ink).Rounded(6, 14, 36, 32, 6);
        c.Shade(Palette.Tangerine, 16, 44).Rounded(9, 17, 30, 26, 4);
        c.Fill(Palette.Sun).Circle(24, 28, 5);
        return c;
    }

    /// <summary>The character's head and shoulders in mint.</summary>
    static Canvas Character()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Circle(24, 16, 11).Rounded(6, 28, 36, 20, 10);
        c.Shade(Palette.Mint, 8, 26).Circle(24, 16, 8);
        c.Shade(Palette.Mint, 30, 46).Rounded(9, 31, 30, 15, 7);
        return c;
    }

    /// <summary>A pink paw: a pad and four toes.</summary>
    static Canvas Paw()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Ellipse(24, 32, 13, 11).Circle(10, 20, 6).Circle(19, 11, 6).Circle(29, 11, 6).Circle(38, 20, 6);
        c.Fill(Palette.Pink).Ellipse(24, 32, 10, 8).Circle(10, 20, 3.5f).Circle(19, 11, 3.5f).Circle(29, 11, 3.5f).Circle(38, 20, 3.5f);
        return c;
    }

    /// <summary>A sun-yellow cup on a stand.</summary>
    static Canvas Trophy()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Ring(10, 16, 8, 4).Ring(38, 16, 8, 4);
        c.Fill(Palette.Ink).Rounded(10, 4, 28, 26, 10).Rect(20, 28, 8, 10).Rounded(12, 37, 24, 9, 3);
        c.Shade(Palette.Sun, 6, 28).Rounded(13, 7, 22, 20, 8);
        c.Fill(Palette.Tangerine).Rounded(15, 39, 18, 5, 2);
        return c;
    }

    /// <summary>A cream sheet with three ticked lines.</summary>
    static Canvas Missions()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Rounded(7, 3, 34, 42, 6);
        c.Fill(Palette.Cream).Rounded(10, 6, 28, 36, 4);
        for (int i = 0; i < 3; i++)
        {
            float y = 14 + i * 10;
            c.Fill(Palette.Mint).Polyline(false, 2.5f, 13, y, 15.5f, y + 3, 20, y - 3);
            c.Fill(Palette.InkSoft).Rounded(23, y - 2, 12, 4, 2);
        }
        return c;
    }

    /// <summary>A sky-blue gear with eight teeth and a hole.</summary>
    static Canvas Gear()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Star(24, 24, 8, 22, 16, 0);
        c.Fill(Palette.Ink).Circle(24, 24, 17);
        c.Fill(Palette.Sky).Star(24, 24, 8, 19, 14, 0);
        c.Fill(Palette.Sky).Circle(24, 24, 14);
        c.Fill(Palette.Ink).Circle(24, 24, 6);
        return c;
    }

    /// <summary>A coral star with a cream heart of light: the people behind the game.</summary>
    static Canvas Credits()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Star(24, 25, 5, 23, 11, -90);
        c.Shade(Palette.Coral, 6, 44).Star(24, 25, 5, 18, 8.5f, -90);
        c.Fill(Palette.Alpha(Palette.Cream, 0.8f)).Circle(24, 25, 4);
        return c;
    }
}
