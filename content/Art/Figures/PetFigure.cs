using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The companion skeleton: one small figure with one skin per pet. The pets share bones and clips but differ in
/// shape as well as colour (crest, wings and belly are their own parts): chicks, axolotls, frogs and clouds.
/// </summary>
public static class PetFigure
{
    public const string Name = "Tuffo";

    public enum Crest { Feathers, Gills, Bumps, Puffs }

    public readonly record struct Look(string skin, Color main, Color belly, Color accent, Crest crest);

    /// <summary>One look per pet card, named by the card's skin; the crests go round the four shapes.</summary>
    public static readonly Look[] Looks =
    {
        new("tuffo", Palette.Sun, Palette.Cream, Palette.Tangerine, Crest.Feathers),
        new("bubu", Palette.Pink, Palette.Hex("#FFE0EE"), Palette.Berry, Crest.Gills),
        new("nib", Palette.Mint, Palette.Hex("#D9FFE9"), Palette.Moss, Crest.Bumps),
        new("pocket", Palette.Hex("#EEF3FF"), Palette.White, Palette.Sky, Crest.Puffs),
        new("sprig", Palette.Lime, Palette.Cream, Palette.Moss, Crest.Feathers),
        new("mochi", Palette.Hex("#FFD6E6"), Palette.White, Palette.Pink, Crest.Puffs),
        new("zap", Palette.Sky, Palette.Hex("#DDEEFF"), Palette.Sun, Crest.Feathers),
        new("flop", Palette.Teal, Palette.Hex("#D9FFF6"), Palette.Indigo, Crest.Gills),
        new("dot", Palette.Coral, Palette.Cream, Palette.Berry, Crest.Bumps),
        new("wisp", Palette.Hex("#E8DDFF"), Palette.White, Palette.Violet, Crest.Puffs),
        new("pepper", Palette.Lava, Palette.Cream, Palette.Sun, Crest.Feathers),
        new("coco", Palette.Hex("#C98B5E"), Palette.Cream, Palette.Tangerine, Crest.Bumps),
        new("blip", Palette.Indigo, Palette.Hex("#DDE0FF"), Palette.Mint, Crest.Gills),
        new("yuki", Palette.White, Palette.Hex("#EAF6FF"), Palette.Sky, Crest.Puffs),
        new("rex", Palette.Moss, Palette.Hex("#E4F5D4"), Palette.Lime, Crest.Bumps),
        new("luna", Palette.Violet, Palette.Hex("#EFE4FF"), Palette.Sun, Crest.Gills),
    };

    public static FigureBuilder Build()
    {
        var f = new FigureBuilder(Name, 0.08f);
        f.Bone("root").Bone("body", "root", 0f, 0.42f).Bone("crest", "body", 0f, 0.36f)
         .Bone("face", "body", 0f, 0.05f).Bone("wingL", "body", -0.36f, -0.02f).Bone("wingR", "body", 0.36f, -0.02f)
         .Bone("feet", "root", 0f, 0.05f).Bone("spark", "root", 0f, 1.1f);
        f.Slot("feet", "feet").Slot("wingL", "wingL", "wing").Slot("wingR", "wingR", "wing").Slot("crest", "crest")
         .Slot("body", "body").Slot("belly", "body").Slot("eyes", "face", "eyes_open").Slot("mouth", "face", "mouth_smile")
         .Slot("spark", "spark", "");

        foreach (var k in Looks) Parts(f, k);
        foreach (var mood in new[] { "open", "happy", "hurt", "ko", "sad" })
            f.Part("default", "eyes", "eyes_" + mood, 90, 44, 0f, 0.06f, c => FaceParts.Eyes(c, mood, 34f, 15f));
        foreach (var mood in new[] { "smile", "open", "frown" })
            f.Part("default", "mouth", "mouth_" + mood, 40, 30, 0f, -0.1f, c => FaceParts.Mouth(c, mood, 24f));
        f.Part("default", "spark", "spark", 60, 60, 0f, 0f, c =>
        {
            c.Glow(Palette.Alpha(Palette.Sun, 0.8f), 30, 30, 30);
            c.Fill(Palette.White).Star(30, 30, 4, 26, 7);
        });

        f.Clip("Idle", 1f, 0)
            .Scale("body", 0f, 1f, 1f, 0.5f, 1.05f, 0.95f, 1f, 1f, 1f)
            .Rotate("wingL", 0f, 0f, 0.5f, -12f, 1f, 0f).Rotate("wingR", 0f, 0f, 0.5f, 12f, 1f, 0f)
            .Rotate("crest", 0f, -4f, 0.5f, 4f, 1f, -4f)
            .Show("eyes", (0f, "eyes_open"), (0.8f, "eyes_happy"), (0.9f, "eyes_open"));
        f.Clip("Playing", 0.5f, 1)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.25f, 0f, 0.12f, 0.5f, 0f, 0f)
            .Rotate("wingL", 0f, -40f, 0.25f, -10f, 0.5f, -40f).Rotate("wingR", 0f, 40f, 0.25f, 10f, 0.5f, 40f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));
        f.Clip("Hurt", 0.4f, 6)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.08f, 0f, -0.1f, 0.4f, 0f, 0f)
            .Rotate("body", 0f, 0f, 0.06f, 12f, 0.14f, -9f, 0.24f, 4f, 0.4f, 0f)
            .Tint("body", (0f, Palette.White), (0.06f, Palette.Coral), (0.4f, Palette.White))
            .Show("eyes", (0f, "eyes_hurt"), (0.36f, "eyes_open")).Show("mouth", (0f, "mouth_frown"), (0.36f, "mouth_smile"));
        f.Clip("Death", 0.8f, 4)
            .Rotate("body", "easeOutBounce", 0f, 0f, 0.5f, 85f, 0.8f, 85f)
            .Move("body", "easeInQuad", 0f, 0f, 0f, 0.5f, -0.2f, -0.25f, 0.8f, -0.2f, -0.25f)
            .Show("eyes", (0f, "eyes_hurt"), (0.4f, "eyes_ko")).Show("mouth", (0f, "mouth_frown"));
        f.Clip("Pickup", 0.6f, -1)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.2f, 0f, 0.35f, 0.4f, 0f, 0f, 0.6f, 0f, 0f)
            .Scale("body", 0f, 1.1f, 0.9f, 0.2f, 0.92f, 1.1f, 0.45f, 1.08f, 0.92f, 0.6f, 1f, 1f)
            .Rotate("wingL", 0f, -70f, 0.3f, -20f, 0.6f, 0f).Rotate("wingR", 0f, 70f, 0.3f, 20f, 0.6f, 0f)
            .Scale("spark", "easeOutBack", 0f, 0.2f, 0.2f, 0.2f, 1.2f, 1.2f, 0.6f, 0.6f, 0.6f)
            .Show("spark", (0f, "spark"), (0.55f, null))
            .Show("eyes", (0f, "eyes_happy"), (0.55f, "eyes_open")).Show("mouth", (0f, "mouth_open"), (0.55f, "mouth_smile"));
        f.Clip("Win", 0.7f, 0)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.25f, 0f, 0.3f, 0.5f, 0f, 0f, 0.7f, 0f, 0f)
            .Rotate("wingL", 0f, -80f, 0.25f, -30f, 0.7f, -80f).Rotate("wingR", 0f, 80f, 0.25f, 30f, 0.7f, 80f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));
        f.Clip("Lose", 1.4f, 0)
            .Scale("body", 0f, 1.04f, 0.94f, 0.7f, 1.06f, 0.92f, 1.4f, 1.04f, 0.94f)
            .Rotate("wingL", 0f, 20f).Rotate("wingR", 0f, -20f).Rotate("crest", 0f, 15f)
            .Show("eyes", (0f, "eyes_sad")).Show("mouth", (0f, "mouth_frown"));
        f.Clip("Idle_Popup", 1f, 0)
            .Rotate("wingR", 0f, 40f, 0.25f, 80f, 0.5f, 40f, 0.75f, 80f, 1f, 40f)
            .Scale("body", 0f, 1f, 1f, 0.5f, 1.04f, 0.96f, 1f, 1f, 1f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));

        f.Reference("idleAnimation", "Idle", true, 0).Reference("playAnimation", "Playing", true, 1)
         .Reference("idlePopup", "Idle_Popup", true, 0).Reference("winAnimation", "Win", true, 0)
         .Reference("loseAnimation", "Lose", true, 0);
        return f;
    }

    static void Parts(FigureBuilder f, Look k)
    {
        string s = k.skin;
        f.Part(s, "body", "body", 100, 96, 0f, 0.02f, c =>
        {
            c.Fill(Palette.Ink).Ellipse(50, 50, 48, 45);
            c.Shade(k.main, 5, 96).Ellipse(50, 50, 44, 41);
        });
        f.Part(s, "belly", "belly", 60, 40, 0f, -0.18f, c => c.Fill(k.belly).Ellipse(30, 20, 27, 17));
        foreach (var (slot, dir) in new[] { ("wingL", -1f), ("wingR", 1f) })
            f.Part(s, slot, "wing", 44, 40, 0.12f * dir, -0.04f, c =>
            {
                float x = dir < 0 ? 26 : 18;
                c.Fill(Palette.Ink).Ellipse(x, 20, 18, 17);
                c.Fill(Palette.Darker(k.main, 0.12f)).Ellipse(x, 20, 14, 13);
            });
        f.Part(s, "feet", "feet", 70, 24, 0f, 0f, c =>
        {
            c.Fill(Palette.Ink).Ellipse(20, 12, 15, 10).Ellipse(50, 12, 15, 10);
            c.Fill(k.accent).Ellipse(20, 11, 11, 7).Ellipse(50, 11, 11, 7);
        });
        f.Part(s, "crest", "crest", 90, 50, 0f, 0.05f, c =>
        {
            switch (k.crest)
            {
                case Crest.Feathers:
                    c.Fill(Palette.Ink).Ellipse(38, 30, 10, 20).Ellipse(52, 26, 10, 22);
                    c.Fill(k.accent).Ellipse(38, 30, 7, 17).Ellipse(52, 26, 7, 19);
                    break;
                case Crest.Gills:
                    foreach (float x in new[] { 10f, 80f })
                    {
                        c.Fill(Palette.Ink).Ellipse(x, 34, 12, 15);
                        c.Fill(k.accent).Ellipse(x, 34, 8, 11);
                    }
                    c.Fill(Palette.Ink).Ellipse(45, 36, 9, 12);
                    c.Fill(k.accent).Ellipse(45, 36, 6, 9);
                    break;
                case Crest.Bumps:
                    foreach (float x in new[] { 26f, 64f })
                    {
                        c.Fill(Palette.Ink).Circle(x, 34, 15);
                        c.Fill(k.main).Circle(x, 34, 12);
                        c.Fill(k.accent).Circle(x, 36, 5);
                    }
                    break;
                default:
                    c.Fill(Palette.Ink).Circle(28, 36, 15).Circle(48, 28, 18).Circle(66, 36, 14);
                    c.Fill(k.main).Circle(28, 36, 12).Circle(48, 28, 15).Circle(66, 36, 11);
                    c.Fill(Palette.Alpha(k.accent, 0.6f)).Circle(40, 24, 5);
                    break;
            }
        });
    }
}
