/*
 * Draws the play field's panels, buttons and marks in code and hands them back as path and image
 * pairs, which the program's entry point saves as PNGs. Each picture gets a fresh Canvas, so the
 * drawing methods share no state and can run in any order. Within a method the order matters: Fill
 * or Shade sets the paint for the shapes chained after it, and later shapes cover earlier ones.
 */
using Content.Art.Kit;

namespace Content.Art.Panels;

/// <summary>
/// The play field's panels: the pause button, the pause panel and the offers after a death with their buttons, the
/// countdown's badge, the offer's spinning star and the video and gem marks. Drawn at the size the play canvas shows
/// them (a 540x960 reference), so they need no slicing.
/// </summary>
public static class PlayPanelArt
{
    public static List<(string path, Engine.Imaging.Image image)> Build()
    {
        var list = new List<(string, Engine.Imaging.Image)>();
        void Add(string path, Canvas c) => list.Add(("Art/Panels/" + path, c.image));
        Add("pause_button", PauseButton());
        Add("panel", Panel(440, 520));
        Add("offer_panel", Panel(460, 600));
        Add("button_primary", Button(300, 76, Palette.Mint));
        Add("button_secondary", Button(300, 76, Palette.Sky));
        Add("button_quiet", Button(300, 64, Palette.Slate));
        Add("countdown_badge", CountdownBadge());
        Add("offer_star", OfferStar());
        Add("video_mark", VideoMark());
        Add("gem_mark", GemMark());
        return list;
    }

    static Canvas PauseButton()
    {
        var c = new Canvas(72, 72);
        c.Fill(Palette.Ink).Circle(36, 36, 34);
        c.Shade(Palette.Indigo, 4, 68).Circle(36, 36, 29);
        c.Fill(Palette.Cream).Rounded(23, 21, 10, 30, 4).Rounded(39, 21, 10, 30, 4);
        return c;
    }

    /// <summary>
    /// The ink shape fills the canvas and the cream face sits 6 pixels inside it, so what stays
    /// visible of the ink is the outline.
    /// </summary>
    static Canvas Panel(int _w, int _h)
    {
        var c = new Canvas(_w, _h);
        c.Fill(Palette.Ink).Rounded(0, 0, _w, _h, 36);
        c.Shade(Palette.Cream, 6, _h - 6, 0.15f).Rounded(6, 6, _w - 12, _h - 12, 30);
        // The title band is 92 high, from y 6 to 98, and its radius of 30 would round its lower
        // corners too. The Rect from y 60 to 98 squares them off, while the upper corners keep
        // following the panel's.
        c.Fill(Palette.Indigo).Rounded(6, 6, _w - 12, 92, 30).Rect(6, 60, _w - 12, 38);
        c.Fill(Palette.Alpha(Palette.White, 0.35f)).Rounded(24, 14, _w - 48, 14, 7);
        return c;
    }

    static Canvas Button(int _w, int _h, Engine.Color _colour)
    {
        var c = new Canvas(_w, _h);
        c.Fill(Palette.Ink).Rounded(0, 0, _w, _h, _h * 0.5f);
        // The face starts 5 pixels down but is 12 shorter than the button, which leaves a thicker
        // 7 pixel ink lip below. At a height of 76 it is 64 high with radius 32, so its ends are
        // half circles.
        c.Shade(_colour, 5, _h - 5).Rounded(5, 5, _w - 10, _h - 12, (_h - 12) * 0.5f);
        c.Fill(Palette.Alpha(Palette.White, 0.4f)).Rounded(_h * 0.4f, 10, _w - _h * 0.8f, 8, 4);
        return c;
    }

    static Canvas CountdownBadge()
    {
        var c = new Canvas(220, 220);
        c.Glow(Palette.Alpha(Palette.Sun, 0.55f), 110, 110, 108);
        c.Fill(Palette.Ink).Circle(110, 110, 84);
        c.Shade(Palette.Tangerine, 30, 190).Circle(110, 110, 76);
        c.Fill(Palette.Alpha(Palette.White, 0.3f)).Ring(110, 110, 68, 60);
        return c;
    }

    static Canvas OfferStar()
    {
        var c = new Canvas(260, 260);
        c.Fill(Palette.Alpha(Palette.Sun, 0.35f)).Star(130, 130, 12, 128, 60);
        c.Fill(Palette.Alpha(Palette.White, 0.25f)).Star(130, 130, 12, 96, 40, 0.26f);
        return c;
    }

    static Canvas VideoMark()
    {
        var c = new Canvas(48, 40);
        c.Fill(Palette.Ink).Rounded(0, 0, 48, 40, 8);
        c.Fill(Palette.White).Rounded(4, 4, 40, 32, 6);
        c.Fill(Palette.Coral).Poly(18, 11, 33, 20, 18, 29);
        return c;
    }

    static Canvas GemMark()
    {
        var c = new Canvas(44, 40);
        c.Fill(Palette.Ink).Poly(10, 2, 34, 2, 43, 14, 22, 39, 1, 14);
        c.Shade(Palette.Pink, 5, 36).Poly(12, 6, 32, 6, 38, 14, 22, 33, 6, 14);
        c.Fill(Palette.Alpha(Palette.White, 0.7f)).Poly(13, 8, 22, 8, 17, 14);
        return c;
    }
}
