/*
 * Draws the carousel's pictures in memory and pairs each with an extensionless path, the form
 * Output.SavePng takes. Build is the entry point: ClipNames reads the album list, Cover draws one
 * disc per name, and the other drawing methods make the fixed pictures. Canvases are painted back
 * to front, so the order of the drawing calls decides what stays visible.
 */
using System.Text.Json;
using Content.Art.Kit;
using Engine;
using Engine.Imaging;

namespace Content.Art.Menus;

/// <summary>
/// The song carousel's pictures under Art/Menus/: a cover disc per song of the album list (Covers/&lt;clip name&gt;,
/// its colours and pattern drawn from the clip name), the shared plain disc, the lock icon and veil, the favourite
/// heart on and off, the paging arrows and the album drop-down's box, option row and arrow.
/// </summary>
public static class CarouselArt
{
    const int Size = 192;
    /// <summary>
    /// Both the centre of a disc picture and the base its radii are measured from: M - 2 is 94,
    /// leaving 2 pixels clear at the edge.
    /// </summary>
    const float M = Size * 0.5f;

    /// <summary>
    /// Cover indexes this by hash, so adding, removing or moving a colour changes existing covers.
    /// </summary>
    static readonly Color[] s_colors =
    {
        Palette.Coral, Palette.Tangerine, Palette.Sun, Palette.Lime, Palette.Mint, Palette.Teal,
        Palette.Sky, Palette.Indigo, Palette.Violet, Palette.Pink, Palette.Berry, Palette.Lava,
    };

    public static List<(string path, Image image)> Build(string _albumList)
    {
        var list = new List<(string, Image)>();
        foreach (var clip in ClipNames(_albumList))
            list.Add(("Art/Menus/Covers/" + clip, Cover(clip).image));
        list.Add(("Art/Menus/disc", Plain().image));
        list.Add(("Art/Menus/lock_veil", Veil().image));
        list.Add(("Art/Menus/lock_icon", Lock().image));
        list.Add(("Art/Menus/fav_on", Heart(true).image));
        list.Add(("Art/Menus/fav_off", Heart(false).image));
        list.Add(("Art/Menus/arrow_left", Arrow(-1).image));
        list.Add(("Art/Menus/arrow_right", Arrow(1).image));
        list.Add(("Art/Menus/dropdown_box", Box(360, 72, Palette.Indigo).image));
        list.Add(("Art/Menus/dropdown_option", Box(340, 64, Palette.InkSoft).image));
        list.Add(("Art/Menus/dropdown_arrow", Caret().image));
        return list;
    }

    /// <summary>Every song's clip name in the album list, each once, in list order.</summary>
    static IEnumerable<string> ClipNames(string _albumList)
    {
        // Being an iterator, this reads the file only when Build starts enumerating; a missing
        // allMetas, songs or clipName property throws, while a null or empty name is skipped.
        using var doc = JsonDocument.Parse(File.ReadAllText(_albumList));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var album in doc.RootElement.GetProperty("allMetas").EnumerateArray())
            foreach (var song in album.GetProperty("songs").EnumerateArray())
            {
                var name = song.GetProperty("clipName").GetString();
                if (!string.IsNullOrEmpty(name) && seen.Add(name))
                    yield return name;
            }
    }

    /// <summary>A stable hash of the name (FNV-1a), so a song keeps its look between runs.</summary>
    static uint Hash(string _s)
    {
        // Relies on uint multiplication wrapping modulo 2^32. It mixes whole UTF-16 units and,
        // unlike string.GetHashCode, gives the same value in each process.
        uint h = 2166136261;
        foreach (char ch in _s)
            h = (h ^ ch) * 16777619;
        return h;
    }

    static Canvas Cover(string _clip)
    {
        uint h = Hash(_clip);
        var a = s_colors[h % (uint)s_colors.Length];
        // The offset is 3 to 10, never a multiple of the 12 colours, so b always differs from a:
        // index 10 (Berry) with offset 5 gives 15 % 12 = 3, Lime.
        var b = s_colors[(h % (uint)s_colors.Length + 3 + (h >> 4) % 8) % (uint)s_colors.Length];
        var c = new Canvas(Size, Size);
        c.Fill(Palette.Ink).Circle(M, M, M - 2);
        c.Shade(a, 0, Size).Circle(M, M, M - 10);
        switch ((h >> 8) % 4)
        {
            case 0:
                // Bands of radius 74-64, 52-42 and 30-20; the hub, radius 24, is painted later and
                // hides the inner part of the last.
                for (int r = 0; r < 3; r++) c.Fill(Palette.Alpha(b, 0.85f)).Ring(M, M, M - 22 - r * 22, M - 32 - r * 22);
                break;
            case 1:
                // Gives 5 to 7 points; shifting before the cast clears the top bits, so the
                // remainder can't be negative.
                c.Fill(b).Star(M, M, 5 + (int)(h >> 12) % 3, M - 26, M - 52, (h >> 16) % 60);
                break;
            case 2:
                for (int k = -2; k <= 2; k++) c.Fill(Palette.Alpha(b, 0.9f)).Line(M + k * 30 - 50, M + 60, M + k * 30 + 50, M - 60, 14);
                // Puts an ink edge back over the stripes, so it has to follow them.
                c.Fill(Palette.Ink).Ring(M, M, M - 8, M - 12);
                break;
            default:
                for (int k = 0; k < 6; k++)
                {
                    // Dots sit 60 degrees apart; the hash turns them by 0 to 0.6 radians, less
                    // than one step, so the seven possible turns all differ.
                    float ang = k * MathF.PI / 3f + (h >> 20) % 7 * 0.1f;
                    c.Fill(b).Circle(M + MathF.Cos(ang) * 52, M + MathF.Sin(ang) * 52, 16);
                }
                break;
        }
        c.Fill(Palette.Alpha(Palette.White, 0.25f)).Ellipse(M - 26, M - 50, 34, 12);
        Hub(c);
        return c;
    }

    static void Hub(Canvas _c)
    {
        _c.Fill(Palette.Ink).Circle(M, M, 24);
        _c.Fill(Palette.Cream).Circle(M, M, 18);
        _c.Fill(Palette.Ink).Circle(M, M, 6);
    }

    static Canvas Plain()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Palette.Ink).Circle(M, M, M - 2);
        c.Shade(Palette.Slate, 0, Size).Circle(M, M, M - 10);
        c.Fill(Palette.Alpha(Palette.Ink, 0.4f)).Ring(M, M, M - 30, M - 34).Ring(M, M, M - 50, M - 54);
        Hub(c);
        return c;
    }

    static Canvas Veil()
    {
        var c = new Canvas(Size, Size);
        c.Fill(Palette.Alpha(Palette.Night, 0.62f)).Circle(M, M, M - 2);
        return c;
    }

    static Canvas Lock()
    {
        var c = new Canvas(96, 96);
        // The body starts at the height of the ring's centre and is painted over it, so only the
        // ring's upper half shows, as the shackle.
        c.Fill(Palette.Ink).Ring(48, 38, 26, 12).Rounded(14, 38, 68, 52, 10);
        c.Fill(Palette.Cream).Ring(48, 38, 20, 16).Rounded(20, 44, 56, 40, 7);
        c.Fill(Palette.Ink).Circle(48, 60, 7).Rect(45, 60, 6, 14);
        return c;
    }

    static Canvas Heart(bool _on)
    {
        var c = new Canvas(96, 96);
        var fill = _on ? Palette.Coral : Palette.Slate;
        c.Fill(Palette.Ink).Circle(32, 36, 22).Circle(64, 36, 22).Poly(12, 44, 84, 44, 48, 86);
        c.Shade(fill, 14, 84).Circle(32, 36, 16).Circle(64, 36, 16).Poly(18, 42, 78, 42, 48, 78);
        if (_on) c.Fill(Palette.Alpha(Palette.White, 0.45f)).Ellipse(30, 30, 8, 5);
        return c;
    }

    static Canvas Arrow(int _dir)
    {
        var c = new Canvas(96, 96);
        // For -1 the tip is at x 18 and the back at 70; for 1 they are 78 and 26.
        float tip = 48 + _dir * 30, back = 48 - _dir * 22;
        c.Fill(Palette.Ink).Circle(48, 48, 46);
        c.Shade(Palette.Sun, 0, 96).Circle(48, 48, 40);
        c.Fill(Palette.Ink).Poly(tip, 48, back, 20, back, 76);
        return c;
    }

    static Canvas Box(int _w, int _h, Color _color)
    {
        var c = new Canvas(_w, _h);
        c.Fill(Palette.Ink).Rounded(0, 0, _w, _h, 18);
        // Fixed insets keep the ink border 5 pixels wide whatever the box's size.
        c.Shade(_color, 0, _h).Rounded(5, 5, _w - 10, _h - 10, 14);
        c.Fill(Palette.Alpha(Palette.White, 0.18f)).Rounded(14, 9, _w - 28, _h * 0.3f, 8);
        return c;
    }

    static Canvas Caret()
    {
        var c = new Canvas(48, 48);
        c.Fill(Palette.Ink).Poly(6, 14, 42, 14, 24, 40);
        c.Fill(Palette.Cream).Poly(13, 18, 35, 18, 24, 33);
        return c;
    }
}
