/*
 * Draws a fixed set of interface pictures in code and hands them back as pairs of path and image.
 * Build calls one drawing method per entry, and each method makes its own Canvas, paints it from
 * back to front and returns it for Build to take the image. The methods share no state, so their
 * order in the list does not affect the drawings. Sizes and coordinates are literal pixels, so
 * resizing a canvas means reworking the shapes on it.
 */
using Content.Art.Kit;
using Engine.Imaging;

namespace Content.Art.Screens;

/// <summary>
/// The popups' and the interface tutorial's pictures under Art/Screens/: the pointing hand and its glow, the popup
/// window, the buttons, the toggle, the slider's groove, fill and knob, the goal rows with their medal and cover, the
/// claimed mark and the account button in colour and in black and white.
/// </summary>
public static class ScreensArt
{
    /// <summary>
    /// Each call draws the whole set again. Button, Toggle and Account each run twice with a
    /// different argument, so a change to their shapes alters both variants.
    /// </summary>
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Screens/hand", Hand().image),
        ("Art/Screens/hand_glow", Glow().image),
        ("Art/Screens/popup", Popup().image),
        ("Art/Screens/button", Button(Palette.Violet).image),
        ("Art/Screens/button_claim", Button(Palette.Mint).image),
        ("Art/Screens/button_close", Close().image),
        ("Art/Screens/toggle_off", Toggle(false).image),
        ("Art/Screens/toggle_on", Toggle(true).image),
        ("Art/Screens/slider_groove", Groove().image),
        ("Art/Screens/slider_fill", SliderFill().image),
        ("Art/Screens/slider_knob", Knob().image),
        ("Art/Screens/goal_row", Row().image),
        ("Art/Screens/medal", Medal().image),
        ("Art/Screens/medal_cover", Cover().image),
        ("Art/Screens/check", Check().image),
        ("Art/Screens/account", Account(false).image),
        ("Art/Screens/account_bw", Account(true).image),
    };

    /// <summary>A cream pointing hand with an ink outline, its finger up.</summary>
    static Canvas Hand()
    {
        var c = new Canvas(96, 120);
        c.Fill(Palette.Ink).Rounded(30, 4, 30, 74, 15).Rounded(14, 50, 70, 66, 24);
        // The palm is inset 5 pixels on each side, which leaves the ink outline. The finger runs
        // down to y 79, past the palm's top at 55, so no ink line cuts between them.
        c.Fill(Palette.Cream).Rounded(35, 9, 20, 70, 10).Rounded(19, 55, 60, 56, 20);
        c.Fill(Palette.Alpha(Palette.Tangerine, 0.5f)).Rounded(24, 92, 50, 8, 4);
        return c;
    }

    static Canvas Glow()
    {
        var c = new Canvas(120, 120);
        // Radius 58 around the centre 60 keeps 2 pixels clear at each edge.
        c.Glow(Palette.Sun, 60, 60, 58);
        return c;
    }

    /// <summary>The popups' window: a cream panel with an ink rim and a violet title band.</summary>
    static Canvas Popup()
    {
        var c = new Canvas(480, 640);
        c.Fill(Palette.Ink).Rounded(0, 0, 480, 640, 34);
        c.Fill(Palette.Cream).Rounded(8, 8, 464, 624, 28);
        // The band's radius 28 matches the panel's top corners; the rectangle from y 60 to 92
        // squares off its lower ones.
        c.Fill(Palette.Violet).Rounded(8, 8, 464, 84, 28).Rect(8, 60, 464, 32);
        return c;
    }

    static Canvas Button(Engine.Color _colour)
    {
        var c = new Canvas(200, 72);
        c.Fill(Palette.Ink).Rounded(0, 0, 200, 72, 30);
        // The body ends at y 65 of 72, so the rim is 7 pixels thick below and 5 elsewhere.
        c.Shade(_colour, 6, 66).Rounded(5, 5, 190, 60, 26);
        return c;
    }

    static Canvas Close()
    {
        var c = new Canvas(64, 64);
        c.Fill(Palette.Ink).Circle(32, 32, 31);
        c.Fill(Palette.Coral).Circle(32, 32, 26);
        c.Fill(Palette.White).Line(21, 21, 43, 43, 7).Line(43, 21, 21, 43, 7);
        return c;
    }

    static Canvas Toggle(bool _on)
    {
        var c = new Canvas(96, 52);
        c.Fill(Palette.Ink).Rounded(0, 0, 96, 52, 26);
        c.Fill(_on ? Palette.Mint : Palette.Slate).Rounded(5, 5, 86, 42, 21);
        // Both knob centres sit on the track's end arcs: 5 + 21 = 26 and 91 - 21 = 70.
        c.Fill(Palette.White).Circle(_on ? 70 : 26, 26, 17);
        return c;
    }

    static Canvas Groove()
    {
        var c = new Canvas(300, 24);
        c.Fill(Palette.Ink).Rounded(0, 0, 300, 24, 12);
        c.Fill(Palette.InkSoft).Rounded(4, 4, 292, 16, 8);
        return c;
    }

    static Canvas SliderFill()
    {
        // Same size as the groove's inner channel, 292 by 16, so the two should change together.
        var c = new Canvas(292, 16);
        c.Shade(Palette.Sky, 0, 16).Rect(0, 0, 292, 16);
        return c;
    }

    static Canvas Knob()
    {
        var c = new Canvas(44, 44);
        c.Fill(Palette.Ink).Circle(22, 22, 21);
        c.Shade(Palette.Sun, 4, 40).Circle(22, 22, 16);
        return c;
    }

    static Canvas Row()
    {
        var c = new Canvas(420, 96);
        c.Fill(Palette.Alpha(Palette.Ink, 0.12f)).Rounded(0, 0, 420, 96, 20);
        c.Fill(Palette.Alpha(Palette.White, 0.7f)).Rounded(4, 4, 412, 88, 17);
        return c;
    }

    static Canvas Medal()
    {
        var c = new Canvas(64, 64);
        c.Fill(Palette.Ink).Circle(32, 32, 31);
        c.Shade(Palette.Sun, 4, 60).Circle(32, 32, 26);
        c.Fill(Palette.Tangerine).Star(32, 33, 5, 16, 7, -90);
        return c;
    }

    static Canvas Cover()
    {
        var c = new Canvas(64, 64);
        // Same centre and radius as the medal's ink disc, so it matches the medal's full outline.
        c.Fill(Palette.White).Circle(32, 32, 31);
        return c;
    }

    static Canvas Check()
    {
        var c = new Canvas(64, 64);
        c.Fill(Palette.Ink).Circle(32, 32, 31);
        c.Fill(Palette.Mint).Circle(32, 32, 26);
        c.Fill(Palette.White).Polyline(false, 7, 19, 33, 28, 42, 45, 23);
        return c;
    }

    static Canvas Account(bool _bw)
    {
        var c = new Canvas(72, 72);
        c.Fill(Palette.Ink).Circle(36, 36, 35);
        c.Fill(_bw ? Palette.Slate : Palette.Teal).Circle(36, 36, 30);
        // The head ends at y 39 and the shoulders start at 42, so the disc shows between them.
        c.Fill(_bw ? Palette.Cream : Palette.Sun).Circle(36, 28, 11).Rounded(18, 42, 36, 18, 9);
        return c;
    }
}
