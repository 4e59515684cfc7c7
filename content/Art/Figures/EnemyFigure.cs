/*
 * Builds the enemy's skeleton, its skins and its four clips. The skins differ only in the colours
 * of body and spikes, while the faces sit in the default skin, so the clips can name them
 * whichever skin is worn. Smash produces the three hit reactions from a squash and a tilt, and the
 * references at the end tie lookup names to clips. Call Build for a fresh builder; nothing is
 * shared between calls except the Looks table.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The smash enemy: a round, spiky blob that sits across both lanes and is tapped flat. One skin per play
/// background (the scenario names its skin); three smash frames squash it in different directions.
/// </summary>
public static class EnemyFigure
{
    public const string Name = "SmashEnemy";

    public static readonly (string skin, Color main, Color spikes)[] Looks =
    {
        ("Meadow", Palette.Moss, Palette.Lime),
        ("Neon", Palette.Indigo, Palette.Pink),
        ("Lava", Palette.Berry, Palette.Sun),
    };

    public static FigureBuilder Build()
    {
        var f = new FigureBuilder(Name, 0.05f);
        // The face hangs from the body bone, so squash and tilt carry eyes and mouth along without
        // keys of their own.
        f.Bone("root").Bone("body", "root", 0f, 0.6f).Bone("face", "body", 0f, 0.05f);
        f.Slot("spikes", "body").Slot("body", "body").Slot("eyes", "face", "eyes_angry").Slot("mouth", "face", "mouth_grr");
        foreach (var (skin, main, spikes) in Looks)
        {
            f.Part(skin, "spikes", "spikes", 170, 170, 0f, 0f, c =>
            {
                // The body's ink circle, drawn later with radius 63, hides the star's inner
                // corners at 52, so only the points between 63 and 84 stand out.
                c.Fill(Palette.Ink).Star(85, 85, 9, 84, 52);
                c.Fill(spikes).Star(85, 85, 9, 76, 50);
            });
            f.Part(skin, "body", "body", 130, 130, 0f, 0f, c =>
            {
                c.Fill(Palette.Ink).Circle(65, 65, 63);
                c.Shade(main, 6, 124).Circle(65, 65, 58);
            });
        }
        f.Part("default", "eyes", "eyes_angry", 110, 50, 0f, 0.12f, c =>
        {
            foreach (float x in new[] { 33f, 77f })
            {
                c.Fill(Palette.White).Circle(x, 28, 15);
                // Pupils move 3 pixels towards the middle at x = 55, giving 36 and 74, for a
                // cross-eyed glare.
                c.Fill(Palette.Ink).Circle(x + (x < 55 ? 3 : -3), 30, 8);
            }
            c.Fill(Palette.Ink).Line(14, 8, 48, 18, 7).Line(96, 8, 62, 18, 7);
        });
        // A spacing of 44 puts the crosses at x = 33 and 77, the same as the angry eyes, so
        // swapping the pictures doesn't shift the face sideways.
        f.Part("default", "eyes", "eyes_ko", 110, 50, 0f, 0.12f, c => FaceParts.Eyes(c, "ko", 44f, 20f));
        f.Part("default", "mouth", "mouth_grr", 70, 36, 0f, -0.22f, c =>
        {
            c.Fill(Palette.Ink).Rounded(4, 4, 62, 26, 12);
            c.Fill(Palette.Cream).Poly(12, 8, 20, 22, 28, 8).Poly(42, 8, 50, 22, 58, 8);
        });
        f.Part("default", "mouth", "mouth_ouch", 70, 36, 0f, -0.22f, c => FaceParts.Mouth(c, "open", 30f));

        f.Clip("Idle", 0.8f)
            .Scale("body", 0f, 1f, 1f, 0.4f, 1.06f, 0.94f, 0.8f, 1f, 1f)
            .Rotate("body", "linear", 0f, 0f, 0.8f, 0f);
        Smash(f, "Smash_1", 1.35f, 0.7f, 0f);
        Smash(f, "Smash_2", 0.75f, 1.3f, 14f);
        Smash(f, "Smash_3", 1.2f, 0.85f, -16f);
        // The names are lookup keys and must keep this exact spelling. The 8 repeats the id that
        // Smash gives its clips, so change both together.
        f.Reference("smashFames_0", "Smash_1", false, 8).Reference("smashFames_1", "Smash_2", false, 8)
         .Reference("smashFames_2", "Smash_3", false, 8).Reference("idle", "Idle", true, -1);
        return f;
    }

    /// <summary>
    /// The body reaches the full squash at 0.06 and then eases only halfway back: 1.35 x 0.7 ends
    /// at 1.175 x 0.85. The tilt isn't undone either, so the clip ends in a dented pose. The
    /// knocked-out face gives way to the angry one at 0.17, just before the end at 0.18.
    /// </summary>
    static void Smash(FigureBuilder f, string name, float sx, float sy, float tilt)
    {
        f.Clip(name, 0.18f, 8)
            .Scale("body", "easeOutBack", 0f, 1f, 1f, 0.06f, sx, sy, 0.18f, (sx + 1f) * 0.5f, (sy + 1f) * 0.5f)
            .Rotate("body", 0f, 0f, 0.18f, tilt)
            .Tint("body", (0f, Palette.Coral), (0.18f, Palette.White))
            .Show("eyes", (0f, "eyes_ko"), (0.17f, "eyes_angry")).Show("mouth", (0f, "mouth_ouch"), (0.17f, "mouth_grr"));
    }
}
