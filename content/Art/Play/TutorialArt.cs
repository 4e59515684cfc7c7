using Content.Art.Kit;
using Content.Art.Notes;
using Engine;
using Engine.Imaging;

namespace Content.Art.Play;

/// <summary>
/// The tutorial song's pictures under Art/Tutorial/ (the prompt panel, the veil that dims a lane, the pointing hand,
/// the arrow that points down a lane) and the audio-offset screen's under Art/Offset/ (the sweep's track, its bar
/// and the tap marker). Drawn at 100 pixels a unit like every other picture.
/// </summary>
public static class TutorialArt
{
    public static List<(string path, Image image)> Build() => new()
    {
        ("Art/Tutorial/prompt_panel", PromptPanel().image),
        ("Art/Tutorial/lane_veil", LaneVeil().image),
        ("Art/Tutorial/hand", Hand().image),
        ("Art/Tutorial/arrow", Arrow().image),
        ("Art/Offset/track", Track().image),
        ("Art/Offset/bar", Bar(Palette.Sky).image),
        ("Art/Offset/marker", Bar(Palette.Coral).image),
    };

    /// <summary>A cream speech panel with a dark outline, a soft shadow and a sun-yellow top edge.</summary>
    static Canvas PromptPanel()
    {
        var c = new Canvas(480, 170);
        c.Fill(Palette.Alpha(Palette.Ink, 0.35f)).Rounded(8, 14, 464, 150, 30);
        c.Fill(Palette.Ink).Rounded(4, 4, 472, 152, 32);
        c.Shade(Palette.Cream, 10, 150, 0.2f).Rounded(12, 12, 456, 136, 26);
        c.Fill(Palette.Sun).Rounded(40, 12, 400, 8, 4);
        return c;
    }

    /// <summary>The veil over a lane: a dark, slightly blue wash, solid enough to dim the notes under it.</summary>
    static Canvas LaneVeil()
    {
        var c = new Canvas(100, 100);
        // Square, as it is stretched over the lane's whole height.
        c.Fill(Palette.Alpha(Palette.Night, 0.78f)).Rect(0, 0, 100, 100);
        return c;
    }

    /// <summary>A hand pointing up with its index finger, in cream with ink outlines: it presses a lane's zone.</summary>
    static Canvas Hand()
    {
        var c = new Canvas(130, 170);
        // The finger, the palm and the thumb, grown by g for the outline.
        void Shape(Canvas k, float g)
        {
            k.Rounded(50 - g, 8 - g, 30 + 2 * g, 90 + 2 * g, 15 + g);
            k.Rounded(22 - g, 70 - g, 88 + 2 * g, 80 + 2 * g, 28 + g);
            k.Rounded(6 - g, 84 - g, 34 + 2 * g, 56 + 2 * g, 16 + g);
        }
        c.Fill(Palette.Ink);
        Shape(c, 5);
        c.Shade(Palette.Cream, 0, 160, 0.1f);
        Shape(c, 0);
        c.Fill(Palette.Alpha(Palette.Tangerine, 0.5f)).Rounded(56, 14, 18, 10, 5);
        c.Fill(Palette.Alpha(Palette.Ink, 0.5f)).Line(60, 112, 90, 112, 4).Line(60, 128, 88, 128, 4);
        return c;
    }

    /// <summary>A sun-yellow arrow pointing down the lane, the way the notes travel.</summary>
    static Canvas Arrow()
    {
        var c = new Canvas(90, 110);
        c.Fill(Palette.Ink).Rounded(29, 4, 32, 60, 12).Poly(4, 52, 86, 52, 45, 106);
        c.Shade(Palette.Sun, 0, 100).Rounded(35, 10, 20, 52, 8).Poly(18, 58, 72, 58, 45, 94);
        NoteIcons.Chevron(c, 45, 30, 8, Palette.Alpha(Palette.White, 0.7f), 4);
        return c;
    }

    /// <summary>The sweep's track: a long dark groove with ticks at its ends and middle.</summary>
    static Canvas Track()
    {
        var c = new Canvas(500, 60);
        c.Fill(Palette.Ink).Rounded(0, 14, 500, 32, 16);
        c.Fill(Palette.InkSoft).Rounded(6, 20, 488, 20, 10);
        c.Fill(Palette.Cream).Rect(248, 4, 4, 52).Rect(16, 10, 3, 40).Rect(481, 10, 3, 40);
        return c;
    }

    /// <summary>A tall rounded bar with an outline: the sweep's bar or a tap's marker.</summary>
    static Canvas Bar(Color color)
    {
        var c = new Canvas(28, 220);
        c.Fill(Palette.Ink).Rounded(0, 0, 28, 220, 14);
        c.Shade(color, 0, 220).Rounded(5, 5, 18, 210, 9);
        return c;
    }
}
