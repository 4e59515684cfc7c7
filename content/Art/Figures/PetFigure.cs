/*
 * Builds the one rig that the pets share: bones and slots, the pictures of each skin, the faces
 * common to them, then the clips and the named references to those clips. Build hands each look in
 * PetLooks.All to PetParts.Add for its skin, and puts eyes, mouths and the spark in the default
 * skin. Bones, slots and attachments are tied together by plain strings, so a rename has to be
 * carried through the slot list, the part names and the clip keys together.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The companion skeleton: one small figure with one skin per pet card (<see cref="PetLooks"/>). The pets share
/// bones and clips, but each skin brings its own body, crest, headgear, side parts, back, tail and feet: chicks,
/// axolotls, frogs, clouds, seedlings, fish, bats and more, told apart by their outlines alone.
/// </summary>
public static class PetFigure
{
    public const string Name = "Tuffo";

    public static FigureBuilder Build()
    {
        var f = new FigureBuilder(Name, 0.08f);
        // Offsets are relative to the parent: a crest 0.36 above a body at 0.42 stands 0.78 above
        // the root. Feet and spark hang from the root, so a clip that moves only the body leaves
        // them in place.
        f.Bone("root").Bone("body", "root", 0f, 0.42f).Bone("crest", "body", 0f, 0.36f)
         .Bone("face", "body", 0f, 0.05f).Bone("wingL", "body", -0.36f, -0.02f).Bone("wingR", "body", 0.36f, -0.02f)
         .Bone("feet", "root", 0f, 0.05f).Bone("spark", "root", 0f, 1.1f).Bone("tail", "body", 0f, -0.08f);
        // The list runs from back to front, which puts the crest behind the body and the hat
        // before it. Both wing slots start with the attachment "wing", the name PetParts registers
        // for either side.
        f.Slot("back", "body").Slot("tail", "tail").Slot("feet", "feet").Slot("wingL", "wingL", "wing").Slot("wingR", "wingR", "wing")
         .Slot("crest", "crest").Slot("body", "body").Slot("belly", "body")
         .Slot("eyes", "face", "eyes_open").Slot("mouth", "face", "mouth_smile").Slot("nose", "face").Slot("hat", "crest")
         .Slot("spark", "spark", "");

        foreach (var k in PetLooks.All) PetParts.Add(f, k);
        // The name is a prefix plus the mood, and the clips' Show keys spell out the same strings,
        // such as eyes_ko in Death.
        foreach (var mood in new[] { "open", "happy", "hurt", "ko", "sad" })
            f.Part("default", "eyes", "eyes_" + mood, 90, 44, 0f, 0.06f, c => FaceParts.Eyes(c, mood, 34f, 15f));
        foreach (var mood in new[] { "smile", "open", "frown" })
            f.Part("default", "mouth", "mouth_" + mood, 40, 30, 0f, -0.1f, c => FaceParts.Mouth(c, mood, 24f));
        f.Part("default", "spark", "spark", 60, 60, 0f, 0f, c =>
        {
            c.Glow(Palette.Alpha(Palette.Sun, 0.8f), 30, 30, 30);
            c.Fill(Palette.White).Star(30, 30, 4, 26, 7);
        });

        // The first and last keys of each moving track agree, so the breath joins up when
        // repeated; the happy eyes from 0.8 to 0.9 act as a blink.
        f.Clip("Idle", 1f, 0)
            .Scale("body", 0f, 1f, 1f, 0.5f, 1.05f, 0.95f, 1f, 1f, 1f)
            .Rotate("wingL", 0f, 0f, 0.5f, -12f, 1f, 0f).Rotate("wingR", 0f, 0f, 0.5f, 12f, 1f, 0f)
            .Rotate("crest", 0f, -4f, 0.5f, 4f, 1f, -4f).Rotate("tail", 0f, 0f, 0.5f, 10f, 1f, 0f)
            .Show("eyes", (0f, "eyes_open"), (0.8f, "eyes_happy"), (0.9f, "eyes_open"));
        // The hop moves the body, not the root, so the feet stay down while the body rises 0.12.
        f.Clip("Playing", 0.5f, 1)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.25f, 0f, 0.12f, 0.5f, 0f, 0f)
            .Rotate("wingL", 0f, -40f, 0.25f, -10f, 0.5f, -40f).Rotate("wingR", 0f, 40f, 0.25f, 10f, 0.5f, 40f)
            .Rotate("tail", 0f, -8f, 0.25f, 14f, 0.5f, -8f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));
        f.Clip("Hurt", 0.4f, 6)
            .Move("body", "easeOutQuad", 0f, 0f, 0f, 0.08f, 0f, -0.1f, 0.4f, 0f, 0f)
            .Rotate("body", 0f, 0f, 0.06f, 12f, 0.14f, -9f, 0.24f, 4f, 0.4f, 0f)
            .Tint("body", (0f, Palette.White), (0.06f, Palette.Coral), (0.4f, Palette.White))
            .Show("eyes", (0f, "eyes_hurt"), (0.36f, "eyes_open")).Show("mouth", (0f, "mouth_frown"), (0.36f, "mouth_smile"));
        // The body holds its 85 degree tilt from 0.5 to the end, and sinking 0.25 leaves its bone
        // at 0.42 - 0.25 = 0.17 above the root.
        f.Clip("Death", 0.8f, 4)
            .Rotate("body", "easeOutBounce", 0f, 0f, 0.5f, 85f, 0.8f, 85f)
            .Move("body", "easeInQuad", 0f, 0f, 0f, 0.5f, -0.2f, -0.25f, 0.8f, -0.2f, -0.25f)
            .Show("eyes", (0f, "eyes_hurt"), (0.4f, "eyes_ko")).Show("mouth", (0f, "mouth_frown"));
        // Here the root hops and takes feet and spark along. The null key removes the spark at
        // 0.55, before the clip's end.
        f.Clip("Pickup", 0.6f, -1)
            .Move("root", "easeOutQuad", 0f, 0f, 0f, 0.2f, 0f, 0.35f, 0.4f, 0f, 0f, 0.6f, 0f, 0f)
            .Scale("body", 0f, 1.1f, 0.9f, 0.2f, 0.92f, 1.1f, 0.45f, 1.08f, 0.92f, 0.6f, 1f, 1f)
            .Rotate("wingL", 0f, -70f, 0.3f, -20f, 0.6f, 0f).Rotate("wingR", 0f, 70f, 0.3f, 20f, 0.6f, 0f)
            .Scale("spark", "easeOutBack", 0f, 0.2f, 0.2f, 0.2f, 1.2f, 1.2f, 0.6f, 0.6f, 0.6f)
            .Show("spark", (0f, "spark"), (0.55f, null))
            .Show("eyes", (0f, "eyes_happy"), (0.55f, "eyes_open")).Show("mouth", (0f, "mouth_open"), (0.55f, "mouth_smile"));
        f.Clip("Win", 0.7f, 0)
            .Move("root", "easeOutQuad", 0f, 0f, 0f, 0.25f, 0f, 0.3f, 0.5f, 0f, 0f, 0.7f, 0f, 0f)
            .Rotate("wingL", 0f, -80f, 0.25f, -30f, 0.7f, -80f).Rotate("wingR", 0f, 80f, 0.25f, 30f, 0.7f, 80f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));
        // Wings and crest have one key each, a drooping pose held while the body breathes.
        f.Clip("Lose", 1.4f, 0)
            .Scale("body", 0f, 1.04f, 0.94f, 0.7f, 1.06f, 0.92f, 1.4f, 1.04f, 0.94f)
            .Rotate("wingL", 0f, 20f).Rotate("wingR", 0f, -20f).Rotate("crest", 0f, 15f)
            .Show("eyes", (0f, "eyes_sad")).Show("mouth", (0f, "mouth_frown"));
        f.Clip("Idle_Popup", 1f, 0)
            .Rotate("wingR", 0f, 40f, 0.25f, 80f, 0.5f, 40f, 0.75f, 80f, 1f, 40f)
            .Scale("body", 0f, 1f, 1f, 0.5f, 1.04f, 0.96f, 1f, 1f, 1f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));

        // The second argument must match the name of a clip above.
        f.Reference("idleAnimation", "Idle", true, 0).Reference("playAnimation", "Playing", true, 1)
         .Reference("idlePopup", "Idle_Popup", true, 0).Reference("winAnimation", "Win", true, 0)
         .Reference("loseAnimation", "Lose", true, 0);
        return f;
    }
}
