/*
 * Builds two short one-shot effects as small skeletons whose pictures appear, grow, fade and are
 * taken away by the clips themselves. BuildHit puts the lane colours into skins, so a single clip
 * serves the three looks. BuildPickup works the other way round: it has one skin, and its two
 * clips choose the icon and tint a white ring. The two methods are independent and return a new
 * builder on each call. Within them bones come first, then slots, parts and clips, since the later
 * steps refer to the earlier ones by name.
 */
using Content.Art.Kit;
using Content.Art.Notes;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The skeletal effects of the play field: the hit flash of a lane (clip "animation"; skins "Top", "Bottom" and
/// "Both" in the lanes' colours) and the pickup burst (clips "Health" and "Points").
/// </summary>
public static class EffectFigures
{
    public const string HitName = "HitFx";
    public const string PickupName = "PickupFx";

    /// <summary>
    /// BuildHit makes one skin from each entry, so a further look needs only a line here and no
    /// change to the clip.
    /// </summary>
    public static readonly (string skin, Color color)[] HitLooks =
    {
        ("Top", Palette.Coral), ("Bottom", Palette.Sky), ("Both", Palette.Sun),
    };

    public static FigureBuilder BuildHit()
    {
        var f = new FigureBuilder(HitName, 0f);
        f.Bone("root");
        // Six spark bones turned to 30, 90, 150, 210, 270 and 330 degrees. The spark picture can
        // then be the same for all six: its offset of 0.55 along the bone's x axis spreads them
        // into a circle.
        for (int i = 0; i < 6; i++) f.Bone("spark" + i, "root", 0f, 0f, i * 60f + 30f);
        f.Slot("flash", "root", "").Slot("ring", "root", "");
        for (int i = 0; i < 6; i++) f.Slot("spark" + i, "spark" + i, "");
        foreach (var (skin, color) in HitLooks)
        {
            f.Part(skin, "flash", "flash", 200, 200, 0f, 0f, c => c.Glow(Palette.Alpha(Palette.Lighter(color, 0.5f), 0.9f), 100, 100, 100));
            f.Part(skin, "ring", "ring", 220, 220, 0f, 0f, c =>
            {
                // The white ring (96 to 90) is painted over the inner edge of the coloured one
                // (106 to 92), so colour remains visible from 96 to 106.
                c.Fill(color).Ring(110, 110, 106, 92);
                c.Fill(Palette.White).Ring(110, 110, 96, 90);
            });
            // The drawing uses color but not i. A for variable is shared by the callbacks made in
            // the loop, so one that read i and ran later would see 6.
            for (int i = 0; i < 6; i++)
                f.Part(skin, "spark" + i, "spark", 60, 24, 0.55f, 0f, c =>
                {
                    c.Fill(color).Poly(0, 12, 20, 2, 60, 12, 20, 22);
                    c.Fill(Palette.White).Poly(10, 12, 22, 7, 48, 12, 22, 17);
                });
        }
        // Scaling the root grows flash, ring and sparks together. The tints go from white to
        // transparent white, which changes only the opacity and keeps the skin's colours. The null
        // keys at 0.18, 0.3 and 0.34 come before the end at 0.35, so the clip finishes with
        // nothing shown.
        var clip = f.Clip("animation", 0.35f)
            .Show("flash", (0f, "flash"), (0.18f, null)).Show("ring", (0f, "ring"), (0.34f, null))
            .Scale("root", "easeOutExpo", 0f, 0.4f, 0.4f, 0.35f, 1.15f, 1.15f)
            .Tint("ring", (0f, Palette.White), (0.35f, Palette.Alpha(Palette.White, 0f)))
            .Tint("flash", (0f, Palette.White), (0.18f, Palette.Alpha(Palette.White, 0f)));
        for (int i = 0; i < 6; i++)
            clip.Show("spark" + i, (0f, "spark"), (0.3f, null))
                .Move("spark" + i, "easeOutExpo", 0f, 0f, 0f, 0.3f, 0.5f, 0f)
                .Tint("spark" + i, (0f, Palette.White), (0.3f, Palette.Alpha(Palette.White, 0f)));
        return f;
    }

    public static FigureBuilder BuildPickup()
    {
        var f = new FigureBuilder(PickupName, 0f);
        f.Bone("root").Bone("icon", "root").Bone("ring", "root");
        f.Slot("ring", "ring", "").Slot("icon", "icon", "");
        // Painted white so that the clips below can tint it: coral for Health, yellow for Points.
        f.Part("default", "ring", "ring", 200, 200, 0f, 0f, c => c.Fill(Palette.Alpha(Palette.White, 0.9f)).Ring(100, 100, 96, 86));
        f.Part("default", "icon", "heart", 90, 80, 0f, 0f, c => NoteIcons.Heart(c, 45, 40, 38, Palette.Coral));
        f.Part("default", "icon", "points", 90, 90, 0f, 0f, c => NoteIcons.MusicNote(c, 45, 45, 40, Palette.Sun));
        // The icon pops from 0.3 to 1.3 times its size in 0.2 seconds, settles to 1 while rising
        // 1.2 units, and stays opaque until 0.5 before fading. The ring is finished by 0.4.
        foreach (var (clip, icon, color) in new[] { ("Health", "heart", Palette.Coral), ("Points", "points", Palette.Sun) })
            f.Clip(clip, 0.7f)
                .Show("icon", (0f, icon), (0.68f, null)).Show("ring", (0f, "ring"), (0.4f, null))
                .Move("icon", "easeOutQuad", 0f, 0f, 0f, 0.7f, 0f, 1.2f)
                .Scale("icon", "easeOutBack", 0f, 0.3f, 0.3f, 0.2f, 1.3f, 1.3f, 0.7f, 1f, 1f)
                .Scale("ring", "easeOutExpo", 0f, 0.3f, 0.3f, 0.4f, 1.6f, 1.6f)
                .Tint("icon", (0f, Palette.White), (0.5f, Palette.White), (0.7f, Palette.Alpha(Palette.White, 0f)))
                .Tint("ring", (0f, color), (0.4f, Palette.Alpha(color, 0f)));
        return f;
    }
}
