/*
 * Draws the note pictures in code and returns them as pairs of path and image, writing nothing to
 * disk itself. Build first walks the scenarios and paints the lane-coloured looks in both lane
 * colours, then adds the shared looks once. Each look starts on a fresh canvas and is painted from
 * back to front, so the order of calls inside a drawing decides what stays visible. Signs such as
 * hearts and chevrons come from NoteIcons, which paints onto the canvas it is handed. Coordinates
 * are pixels with y growing downwards, and no state is kept between calls.
 */
using Content.Art.Kit;
using Content.Art.Scenery;
using Engine;
using Engine.Imaging;

namespace Content.Art.Notes;

/// <summary>
/// Every note look as a PNG at 100 pixels a unit: per background under Art/Notes/&lt;background&gt;/ the lane-coloured
/// kinds (classic small and big in three and two skins, hold head and line, fast, sneaky with its portals, boss
/// projectiles, linked heads), and under Art/Notes/ the looks shared by all backgrounds (ghost, pickups, bomb frames,
/// hold end, link bar, editor circle, review marker, hit line, lane pointers, alerts, particles, shield).
/// </summary>
public static class NoteArt
{
    /// <summary>
    /// Returns 30 pictures for each scenario (15 for each lane) followed by 23 shared ones. The
    /// list does not check paths, so two scenarios with one name would give the same paths twice.
    /// </summary>
    public static List<(string path, Image image)> Build()
    {
        var list = new List<(string, Image)>();
        // Keeps only the finished image, so a canvas must be fully painted before it is passed in.
        void Add(string path, Canvas c) => list.Add((path, c.image));

        foreach (var s in Scenario.All)
        {
            string dir = $"Art/Notes/{s.name}";
            // The lane names become part of the file names, and the pointer further down compares
            // against "top", so renaming a lane here changes both the paths and the pointer's
            // direction.
            foreach (var (lane, color) in new[] { ("top", s.top), ("bottom", s.bottom) })
            {
                for (int k = 0; k < 3; k++) Add($"{dir}/normal_{lane}_{k}", Classic(110, color, k));
                for (int k = 0; k < 2; k++) Add($"{dir}/big_{lane}_{k}", Big(150, color, k));
                Add($"{dir}/hold_head_{lane}", HoldHead(color));
                Add($"{dir}/hold_line_{lane}", HoldLine(color));
                Add($"{dir}/fast_{lane}", Fast(color));
                Add($"{dir}/sneaky_{lane}", Sneaky(color));
                for (int k = 0; k < 2; k++) Add($"{dir}/portal_{lane}_{k}", Portal(color, k));
                Add($"{dir}/boss_{lane}", BossRock(color));
                Add($"{dir}/boss_side_{lane}", Fireball(color));
                // Same call as normal_{lane}_1, so any change to the star variant of Classic also
                // changes the linked heads.
                Add($"{dir}/linked_head_{lane}", Classic(110, color, 1));
                Add($"{dir}/pointer_{lane}", Pointer(color, lane == "top"));
            }
        }

        // From here on nothing depends on a scenario: the paths have no background folder and the
        // colours are fixed.
        Add("Art/Notes/ghost", Ghost());
        Add("Art/Notes/hold_end", HoldEnd());
        Add("Art/Notes/linked_bar", LinkedBar());
        Add("Art/Notes/circle", Plain(100, Palette.White));
        Add("Art/Notes/debug_indicator", Plain(24, Palette.White));
        Add("Art/Notes/pickup_life", Icon(110, c => NoteIcons.Heart(c, 55, 56, 42, Palette.Coral)));
        Add("Art/Notes/pickup_points", Icon(110, c => NoteIcons.MusicNote(c, 52, 55, 40, Palette.Sun)));
        Add("Art/Notes/pickup_shield", Icon(110, c => NoteIcons.Shield(c, 55, 55, 44, Palette.Sky)));
        Add("Art/Notes/pickup_star", Icon(110, c => NoteIcons.StarIcon(c, 55, 57, 48, Palette.Sun)));
        // Both bomb frames use the same centre and size, so the body stays in place when one is
        // swapped for the other and only the lit parts differ.
        Add("Art/Notes/bomb_0", Icon(120, c => NoteIcons.Bomb(c, 58, 66, 46, lit: false)));
        Add("Art/Notes/bomb_1", Icon(120, c => NoteIcons.Bomb(c, 58, 66, 46, lit: true)));
        Add("Art/Notes/alert_hit", Alert(Palette.Coral, smash: false));
        Add("Art/Notes/alert_smash", Alert(Palette.Sun, smash: true));
        // Passing true gives the last pointer the same direction as the top lane's.
        Add("Art/Notes/pointer_final", Pointer(Palette.White, true));
        Add("Art/Notes/hit_line", HitLine());
        // These two keep fixed colours, unlike the pointers above, which follow the scenario's
        // lane colours.
        Add("Art/Notes/lane_target_top", LaneTarget(Palette.Coral));
        Add("Art/Notes/lane_target_bottom", LaneTarget(Palette.Sky));
        Add("Art/Notes/particle_star", Icon(32, c => c.Fill(Palette.White).Star(16, 16, 5, 15, 7)));
        Add("Art/Notes/particle_spark", Icon(32, c => c.Glow(Palette.White, 16, 16, 16)));
        Add("Art/Notes/particle_dust", Icon(48, c => c.Fill(Palette.Alpha(Palette.Cream, 0.85f)).Circle(24, 24, 22)));
        Add("Art/Notes/shield_bubble", ShieldBubble());
        Add("Art/Notes/judgement_perfect", Badge(Palette.Sun, true));
        Add("Art/Notes/judgement_great", Badge(Palette.Mint, false));
        return list;
    }

    /// <summary>
    /// Runs the callback on a new square canvas. The callback works in absolute pixels, so its
    /// centre and size must suit the size given here, such as a centre near 55 for 110.
    /// </summary>
    static Canvas Icon(int size, Action<Canvas> draw)
    {
        var c = new Canvas(size, size);
        draw(c);
        return c;
    }

    /// <summary>
    /// The radius is one pixel less than half the size, which leaves a thin clear margin: 49 for a
    /// size of 100 and 11 for 24.
    /// </summary>
    static Canvas Plain(int size, Color color) => Icon(size, c => c.Fill(color).Circle(size * 0.5f, size * 0.5f, size * 0.5f - 1));

    /// <summary>The classic note: a round gem in the lane colour with a chevron (0), a star (1) or rings (2).</summary>
    public static Canvas Classic(int size, Color color, int variant)
    {
        var c = new Canvas(size, size);
        // With a size of 110 the centre m is 55 and the radius r is 53. Most measures below are
        // fractions of r, but the shadow's shift and the ink edge are fixed pixels.
        float r = size * 0.5f - 2, m = size * 0.5f;
        // The shadow is shifted 4 down and made 2 smaller than the disc, so it ends exactly at the
        // canvas edge: 55 + 4 + 51 = 110. A larger shift would cut it off.
        c.Fill(Palette.Alpha(Palette.Ink, 0.35f)).Circle(m, m + 4, r - 2);
        c.Fill(Palette.Ink).Circle(m, m, r);
        // Six pixels less than the ink disc, which leaves the ink showing as an outline.
        c.Shade(color, 0, size).Circle(m, m, r - 6);
        c.Fill(Palette.Alpha(Palette.White, 0.35f)).Ellipse(m, m - r * 0.45f, r * 0.55f, r * 0.25f);
        // Values other than 0 and 1 fall to the rings, so a new variant needs its own case before
        // the default.
        switch (variant)
        {
            case 0: NoteIcons.Chevron(c, m, m + 4, r * 0.38f, Palette.White, size * 0.09f); break;
            case 1: c.Fill(Palette.White).Star(m, m + 2, 5, r * 0.45f, r * 0.2f); break;
            default:
                c.Fill(Palette.White).Ring(m, m, r * 0.5f, r * 0.38f);
                c.Fill(Palette.White).Circle(m, m, r * 0.18f);
                break;
        }
        return c;
    }

    /// <summary>
    /// Discs shrink in steps over one another, so what shows of the larger ones are rings. At size
    /// 150 r is 73 and the radii are about 67 ink, 61 light, 51 ink and 47 lane colour. Painting
    /// them in another order would hide the inner ones.
    /// </summary>
    static Canvas Big(int size, Color color, int variant)
    {
        var c = new Canvas(size, size);
        float m = size * 0.5f, r = m - 2;
        c.Glow(Palette.Alpha(Palette.Lighter(color, 0.3f), 0.6f), m, m, r);
        c.Fill(Palette.Ink).Circle(m, m, r * 0.92f);
        c.Fill(Palette.Lighter(color, 0.5f)).Circle(m, m, r * 0.84f);
        c.Fill(Palette.Ink).Circle(m, m, r * 0.7f);
        c.Shade(color, m - r, m + r).Circle(m, m, r * 0.64f);
        // Variant 0 gets a star and any other value gets two chevrons set 20 pixels apart. The
        // chevrons' offsets and stroke width are fixed pixels, so they do not follow a different
        // size.
        if (variant == 0) c.Fill(Palette.White).Star(m, m + 3, 5, r * 0.4f, r * 0.18f);
        else
        {
            NoteIcons.Chevron(c, m, m - 6, r * 0.3f, Palette.White, 11);
            NoteIcons.Chevron(c, m, m + 14, r * 0.3f, Palette.White, 11);
        }
        return c;
    }

    /// <summary>
    /// The three bars are 14 high with tops 23 apart, filling 30 to 90, so the group is centred on
    /// the 120 pixel tile.
    /// </summary>
    static Canvas HoldHead(Color color)
    {
        var c = new Canvas(120, 120);
        c.Fill(Palette.Ink).Rounded(6, 6, 108, 108, 34);
        c.Shade(color, 0, 120).Rounded(12, 12, 96, 96, 28);
        c.Fill(Palette.White).Rounded(38, 30, 44, 14, 7).Rounded(38, 53, 44, 14, 7).Rounded(38, 76, 44, 14, 7);
        return c;
    }

    /// <summary>A tileable strip for the hold line (drawn across the line's width, repeated along it).</summary>
    static Canvas HoldLine(Color color)
    {
        // The bands run the full width from 0 to 64 with nothing varying along x, which is what
        // lets copies join side by side without a seam. Across the strip they fill 4 to 60,
        // leaving 4 clear pixels at both sides.
        var c = new Canvas(64, 64);
        c.Fill(Palette.Alpha(color, 0.55f)).Rect(0, 8, 64, 48);
        c.Fill(Palette.Alpha(Palette.White, 0.75f)).Rect(0, 28, 64, 8);
        c.Fill(Palette.Alpha(Palette.Ink, 0.6f)).Rect(0, 4, 64, 4).Rect(0, 56, 64, 4);
        return c;
    }

    /// <summary>
    /// The white ring (31 to 40) lies within the ink ring (26 to 46), leaving an ink edge of 6
    /// outside and 5 inside. The middle stays clear.
    /// </summary>
    static Canvas HoldEnd()
    {
        var c = new Canvas(100, 100);
        c.Fill(Palette.Ink).Ring(50, 50, 46, 26);
        c.Fill(Palette.White).Ring(50, 50, 40, 31);
        return c;
    }

    /// <summary>The fast note: a comet with its head downwards (the way it travels) and speed streaks.</summary>
    static Canvas Fast(Color color)
    {
        var c = new Canvas(110, 150);
        // The tail and streak are painted before the head because their tips, at y 100 and 80, lie
        // under the disc that starts at y 54.
        c.Fill(Palette.Alpha(color, 0.45f)).Poly(20, 0, 55, 100, 90, 0);
        c.Fill(Palette.Alpha(Palette.White, 0.6f)).Poly(42, 0, 55, 80, 68, 0);
        c.Fill(Palette.Ink).Circle(55, 100, 46);
        c.Shade(color, 54, 146).Circle(55, 100, 40);
        NoteIcons.Chevron(c, 55, 94, 16, Palette.White, 9);
        NoteIcons.Chevron(c, 55, 112, 16, Palette.White, 9);
        return c;
    }

    /// <summary>The ghost note: a pale wisp with a face, shown fading as it comes.</summary>
    static Canvas Ghost()
    {
        var c = new Canvas(110, 120);
        c.Glow(Palette.Alpha(Palette.Violet, 0.5f), 55, 60, 55);
        // The ink outline and the pale body list eleven points in the same order, the body's
        // pulled inwards. Moving a point in one needs the matching move in the other, or the
        // outline becomes uneven.
        c.Fill(Palette.Ink).Poly(10, 60, 20, 24, 55, 6, 90, 24, 100, 60, 100, 112, 82, 100, 64, 114, 46, 100, 28, 114, 10, 100);
        c.Fill(Palette.Hex("#EDE6FF")).Poly(16, 60, 25, 29, 55, 12, 85, 29, 94, 60, 94, 100, 82, 92, 64, 104, 46, 92, 28, 104, 16, 94);
        c.Fill(Palette.Ink).Ellipse(40, 56, 8, 11).Ellipse(70, 56, 8, 11).Ellipse(55, 78, 7, 5);
        return c;
    }

    /// <summary>The sneaky note: a diamond that dives out of its portal.</summary>
    static Canvas Sneaky(Color color)
    {
        var c = new Canvas(110, 130);
        // The ink diamond is 10 pixels larger than the coloured one at each corner, measured along
        // the axes. Across the slanted sides the edge is therefore thinner than 10.
        c.Fill(Palette.Ink).Poly(55, 2, 106, 65, 55, 128, 4, 65);
        c.Shade(color, 0, 130).Poly(55, 12, 96, 65, 55, 118, 14, 65);
        c.Fill(Palette.Ink).Ellipse(42, 62, 7, 10).Ellipse(68, 62, 7, 10);
        c.Fill(Palette.White).Circle(40, 58, 3).Circle(66, 58, 3);
        c.Fill(Palette.Ink).Arc(55, 74, 12, 30, 150, 5);
        return c;
    }

    /// <summary>
    /// The variant only turns the arcs, by 60 degrees; glow and dark disc are the same in both
    /// pictures.
    /// </summary>
    static Canvas Portal(Color color, int variant)
    {
        var c = new Canvas(140, 140);
        c.Glow(Palette.Alpha(color, 0.6f), 70, 70, 70);
        c.Fill(Palette.Night).Circle(70, 70, 50);
        for (int i = 0; i < 3; i++)
        {
            // The three arcs have radii 46, 33 and 20 and start 40 degrees apart. For variant 1
            // they start at 60, 100 and 140, and each covers 250 degrees, leaving a gap of 110.
            float r = 46 - i * 13;
            float a0 = variant * 60 + i * 40;
            c.Fill(i % 2 == 0 ? Palette.Lighter(color, 0.3f) : Palette.White).Arc(70, 70, r, a0, a0 + 250, 6);
        }
        return c;
    }

    /// <summary>
    /// The rock itself is slate in both lanes, so the lane is told only by the glow and the gem in
    /// the middle.
    /// </summary>
    static Canvas BossRock(Color color)
    {
        var c = new Canvas(120, 120);
        c.Glow(Palette.Alpha(color, 0.7f), 60, 60, 60);
        c.Fill(Palette.Ink).Poly(60, 8, 104, 32, 110, 74, 78, 110, 34, 106, 10, 66, 22, 24);
        c.Shade(Palette.Slate, 10, 110).Poly(60, 16, 97, 36, 102, 72, 74, 102, 37, 98, 18, 64, 28, 29);
        c.Fill(color).Poly(50, 40, 74, 52, 62, 76, 42, 64);
        c.Fill(Palette.Lighter(color, 0.5f)).Poly(55, 50, 66, 55, 60, 66, 51, 61);
        return c;
    }

    /// <summary>
    /// The lane colour appears only in the tail and the glow; the head is the same in both lanes.
    /// The core sits 4 pixels below the head's centre, towards the front, away from the tail.
    /// </summary>
    static Canvas Fireball(Color color)
    {
        var c = new Canvas(120, 150);
        c.Fill(Palette.Alpha(color, 0.5f)).Poly(28, 0, 60, 96, 92, 0);
        c.Glow(Palette.Alpha(color, 0.8f), 60, 96, 54);
        c.Fill(Palette.Ink).Circle(60, 96, 38);
        c.Fill(Palette.Lava).Circle(60, 96, 32);
        c.Fill(Palette.Sun).Circle(60, 100, 18);
        return c;
    }

    /// <summary>
    /// The three bands span the whole width, so the bar has no end caps, and all are centred on y
    /// 20.
    /// </summary>
    static Canvas LinkedBar()
    {
        var c = new Canvas(64, 40);
        c.Fill(Palette.Ink).Rect(0, 6, 64, 28);
        c.Fill(Palette.Sun).Rect(0, 11, 64, 18);
        c.Fill(Palette.White).Rect(0, 17, 64, 6);
        return c;
    }

    /// <summary>
    /// Two chevrons side by side, pointing right for the top lane and left for the bottom one,
    /// since dir mirrors every x offset.
    /// </summary>
    static Canvas Pointer(Color color, bool top)
    {
        var c = new Canvas(100, 100);
        float dir = top ? 1f : -1f;
        for (int i = 0; i < 2; i++)
        {
            // For the top lane the centres are 39 and 61, with tips at 53 and 75. For the bottom
            // lane they are 61 and 39, with tips at 47 and 25.
            float x = 50 + dir * (i * 22 - 11);
            // The ink stroke follows the same path as the coloured one but is 8 wider, which
            // leaves an edge of 4 on either side.
            c.Fill(Palette.Ink).Polyline(false, 18, x - dir * 14, 18, x + dir * 14, 50, x - dir * 14, 82);
            c.Fill(color).Polyline(false, 10, x - dir * 14, 18, x + dir * 14, 50, x - dir * 14, 82);
        }
        return c;
    }

    static Canvas Alert(Color color, bool smash)
    {
        var c = new Canvas(160, 140);
        c.Fill(Palette.Ink).Poly(80, 4, 156, 136, 4, 136);
        c.Shade(color, 10, 136).Poly(80, 20, 142, 128, 18, 128);
        // A smash shows an eight-pointed burst. Otherwise the mark is an exclamation sign: the bar
        // ends at y 100 and the dot starts at 104, so a gap of 4 keeps them apart.
        if (smash)
        {
            c.Fill(Palette.Ink).Star(80, 88, 8, 30, 14);
            c.Fill(Palette.White).Star(80, 88, 8, 22, 10);
        }
        else
        {
            c.Fill(Palette.Ink).Rounded(71, 50, 18, 50, 8).Circle(80, 114, 10);
        }
        return c;
    }

    /// <summary>
    /// Both bands are centred on y 20 (8 to 32 and 17 to 23), so the bright line is the middle of
    /// the picture.
    /// </summary>
    static Canvas HitLine()
    {
        var c = new Canvas(540, 40);
        c.Fill(Palette.Alpha(Palette.White, 0.25f)).Rect(0, 8, 540, 24);
        c.Fill(Palette.Alpha(Palette.White, 0.9f)).Rect(0, 17, 540, 6);
        return c;
    }

    /// <summary>
    /// The coloured ring leaves 4 pixels of ink on both sides, and the faint disc of radius 52 ends
    /// just where the ink ring begins.
    /// </summary>
    static Canvas LaneTarget(Color color)
    {
        var c = new Canvas(140, 140);
        c.Fill(Palette.Alpha(Palette.Ink, 0.5f)).Ring(70, 70, 66, 52);
        c.Fill(Palette.Alpha(color, 0.9f)).Ring(70, 70, 62, 56);
        c.Fill(Palette.Alpha(Palette.White, 0.15f)).Circle(70, 70, 52);
        return c;
    }

    /// <summary>
    /// The low alpha of the disc lets whatever is behind the bubble show through; the rim is nearly
    /// opaque. Radius 126 around 130 leaves a margin of 4.
    /// </summary>
    static Canvas ShieldBubble()
    {
        var c = new Canvas(260, 260);
        c.Fill(Palette.Alpha(Palette.Sky, 0.22f)).Circle(130, 130, 126);
        c.Fill(Palette.Alpha(Palette.Sky, 0.85f)).Ring(130, 130, 126, 118);
        c.Fill(Palette.Alpha(Palette.White, 0.7f)).Arc(130, 130, 104, 200, 250, 10);
        return c;
    }

    /// <summary>
    /// The flag picks the sign: a star for the perfect badge, a chevron for the great one.
    /// </summary>
    static Canvas Badge(Color color, bool star)
    {
        var c = new Canvas(120, 60);
        c.Fill(Palette.Ink).Rounded(2, 2, 116, 56, 28);
        c.Shade(color, 0, 60).Rounded(7, 7, 106, 46, 23);
        if (star) c.Fill(Palette.White).Star(60, 31, 5, 18, 8);
        else NoteIcons.Chevron(c, 60, 26, 14, Palette.White, 8);
        return c;
    }
}
