/*
 * Paints one full-screen play background per scenario. Draw lays down the sky gradient, calls the
 * scenery method chosen by the scenario's name and finally darkens the two lanes on top. The
 * methods all paint onto the one Canvas passed along, from far to near, so moving a step changes
 * what covers what. Positions come from fixed formulas or a seeded generator, which keeps the
 * output repeatable.
 */
using Content.Art.Kit;
using Engine;
using Engine.Imaging;

namespace Content.Art.Scenery;

/// <summary>
/// The three play backgrounds, 540x960 (one screen at 100 pixels a unit): a daytime meadow, a neon city at night and
/// a volcano. Each keeps the two lanes (at x = ±1.7 units) calm and a little darker so notes stay readable over it.
/// </summary>
public static class Backgrounds
{
    public const int Width = 540, Height = 960;
    const float LaneOffset = 170f; // tapBaseDistance of 1.7 units at 100 px a unit

    public static Image Draw(Scenario s)
    {
        var c = new Canvas(Width, Height);
        c.painter.paint = Paint.Linear(new Vector2(0, 0), new Vector2(0, Height), s.skyTop, s.skyBottom);
        c.Rect(0, 0, Width, Height);
        switch (s.name)
        {
            case "Meadow": Meadow(c); break;
            case "Neon": Neon(c); break;
            // A name without a case of its own also gets the volcano, so a new scenario needs a
            // case here.
            default: Lava(c); break;
        }
        // Comes after the scenery so that the wash dims whatever was drawn in the lanes.
        Lanes(c, s);
        return c.image;
    }

    static void Lanes(Canvas c, Scenario s)
    {
        // 270 is half of Width, so the lanes are centred at x 100 and 440, the left in the top
        // colour and the right in the bottom one.
        foreach (var (x, color) in new[] { (270f - LaneOffset, s.top), (270f + LaneOffset, s.bottom) })
        {
            c.painter.paint = Paint.Linear(new Vector2(0, 0), new Vector2(0, Height), Palette.Alpha(Palette.Ink, 0f), Palette.Alpha(Palette.Ink, 0.35f));
            c.Rect(x - 62, 0, 124, Height);
            c.painter.paint = Paint.Linear(new Vector2(0, 0), new Vector2(0, Height), Palette.Alpha(color, 0f), Palette.Alpha(color, 0.5f));
            c.Rect(x - 64, 0, 4, Height).Rect(x + 60, 0, 4, Height);
        }
    }

    static void Meadow(Canvas c)
    {
        c.Glow(Palette.Alpha(Palette.Sun, 0.8f), 420, 150, 140);
        c.Fill(Palette.Sun).Circle(420, 150, 60);
        foreach (var (x, y, s) in new[] { (110f, 120f, 1f), (300f, 230f, 0.7f), (470f, 330f, 0.8f) })
            c.Fill(Palette.Alpha(Palette.White, 0.9f)).Ellipse(x, y, 60 * s, 22 * s).Circle(x - 20 * s, y - 14 * s, 26 * s).Circle(x + 18 * s, y - 18 * s, 30 * s);
        c.Fill(Palette.Hex("#8FD46B")).Ellipse(120, 720, 360, 200).Ellipse(480, 760, 320, 220);
        c.Fill(Palette.Hex("#6BBE52")).Ellipse(270, 860, 460, 200);
        c.Fill(Palette.Moss).Rect(0, 900, Width, 60);
        for (int i = 0; i < 14; i++)
        {
            // The remainder scatters the flowers without a random generator, keeping y between 640
            // and 729: i = 3 gives x 134 and y 661.
            float x = 20 + i * 38, y = 640 + (i * 37 % 90);
            c.Fill(Palette.Alpha(Palette.White, 0.8f)).Circle(x, y, 5);
            c.Fill(Palette.Sun).Circle(x, y, 2.5f);
        }
    }

    static void Neon(Canvas c)
    {
        // Multiplying and wrapping spreads the stars over the width and above y 420: i = 6 lands
        // at (42, 318).
        for (int i = 0; i < 40; i++)
            c.Fill(Palette.Alpha(Palette.White, 0.6f + (i % 3) * 0.1f)).Circle((i * 97) % Width, (i * 53) % 420, 1.5f + (i % 2));
        c.Glow(Palette.Alpha(Palette.Pink, 0.6f), 270, 420, 200);
        c.Fill(Palette.Alpha(Palette.Pink, 0.9f)).Circle(270, 420, 90);
        c.Fill(Palette.Hex("#47207A")).Rect(170, 420, 200, 10).Rect(170, 445, 200, 8).Rect(170, 468, 200, 6);
        // The fixed seed repeats the same skyline on each run. Heights and windows draw from one
        // sequence, so an added or removed Next call changes the buildings after it.
        var rng = new System.Random(7);
        for (int x = 0; x < Width; x += 54)
        {
            int h = 180 + rng.Next(220);
            // Buildings are 50 wide in steps of 54, leaving narrow gaps. They reach down to y 760,
            // and the ground drawn later from 740 hides their feet.
            c.Fill(Palette.Hex("#120B2E")).Rect(x, 720 - h, 50, h + 40);
            for (int wy = 720 - h + 14; wy < 740; wy += 26)
                for (int wx = x + 8; wx < x + 44; wx += 14)
                    if (rng.Next(3) > 0) c.Fill(rng.Next(2) == 0 ? Palette.Alpha(Palette.Teal, 0.8f) : Palette.Alpha(Palette.Sun, 0.7f)).Rect(wx, wy, 7, 10);
        }
        c.Fill(Palette.Hex("#0C0720")).Rect(0, 740, Width, 220);
        for (int i = 0; i <= 10; i++)
        {
            // Squaring i widens the gaps towards the viewer, as on a receding floor: lines fall at
            // 740, 742.2, 748.8 and so on to 960.
            float y = 740 + i * i * 2.2f;
            c.Fill(Palette.Alpha(Palette.Pink, 0.5f)).Rect(0, y, Width, 2);
        }
        // The lines are 20 apart at the horizon and 110 apart at the bottom, so they fan out from
        // the centre; the outer ones leave the canvas.
        for (int i = -6; i <= 6; i++)
            c.Fill(Palette.Alpha(Palette.Teal, 0.4f)).Line(270 + i * 20, 740, 270 + i * 110, 960, 2);
    }

    static void Lava(Canvas c)
    {
        c.Fill(Palette.Hex("#3B1A1A")).Poly(0, 560, 150, 420, 230, 300, 310, 300, 390, 420, 540, 520, 540, 960, 0, 960);
        c.Glow(Palette.Alpha(Palette.Lava, 0.8f), 270, 300, 110);
        c.Fill(Palette.Lava).Poly(230, 300, 310, 300, 290, 360, 250, 360);
        c.Fill(Palette.Alpha(Palette.Sun, 0.8f)).Poly(262, 360, 278, 360, 300, 620, 240, 620);
        for (int i = 0; i < 24; i++)
        {
            float x = (i * 71) % Width, y = 120 + (i * 43) % 260;
            c.Fill(Palette.Alpha(Palette.Tangerine, 0.6f)).Circle(x, y, 2 + i % 3);
        }
        // Covers the mountain's foot, so it must follow the mountain and come before the glowing
        // cracks.
        c.Fill(Palette.Hex("#24100F")).Rect(0, 820, Width, 140);
        foreach (var (x0, y0, x1, y1) in new[] { (40f, 860f, 140f, 900f), (200f, 840f, 330f, 890f), (380f, 870f, 520f, 850f) })
            c.Fill(Palette.Alpha(Palette.Lava, 0.9f)).Line(x0, y0, x1, y1, 6);
    }
}
