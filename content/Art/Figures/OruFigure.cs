/*
 * Builds the skeleton shared by the player characters, fills it with one skin per look, and adds
 * the clips that move it. Build declares bones, then slots, then parts, and calls Clips last,
 * because each step refers to earlier names. CharacterParts supplies the skins, while FaceParts
 * draws the faces for the default skin. Clips address bones for movement and slots for pictures
 * and tints, never a skin, so one set of clips animates all characters. Attack makes the four lane
 * punches from a side and a style.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The player characters: round, big-eyed fighters with two fists, facing the player, who lunge left for the top
/// lane and right for the bottom lane. One skeleton and one skin per character card (<see cref="CharacterLooks"/>):
/// each skin brings its own body, ears, tail, headgear, nose, arms and feet, so every character is a creature of its
/// own; the face and the fists' swipe are shared. Slots a skin has no part for stay empty.
/// </summary>
public static class OruFigure
{
    public const string Name = "Oru";

    // Expression ids of the game's character expressions.
    const int Idle = 0, Playing = 1, LAttack = 2, RAttack = 3, Death = 4, FullSlash = 5, Hurt = 6;

    public static FigureBuilder Build()
    {
        var f = new FigureBuilder(Name, 0.06f);
        // The feet hang from the root and the rest of the figure from the hip, so a lunge or a
        // fall of the hip leaves the feet planted while a move of the root lifts everything. The
        // body rests at 0.45 + 0.1 = 0.55. The swipe also hangs from the root, so the body's
        // squash doesn't distort it.
        f.Bone("root")
         .Bone("hip", "root", 0f, 0.45f)
         .Bone("body", "hip", 0f, 0.1f)
         .Bone("earL", "body", -0.34f, 0.78f, 18f)
         .Bone("earR", "body", 0.34f, 0.78f, -18f)
         .Bone("face", "body", 0f, 0.3f)
         .Bone("armL", "body", -0.56f, 0.05f, 40f)
         .Bone("armR", "body", 0.56f, 0.05f, -40f)
         .Bone("footL", "root", -0.26f, 0.08f)
         .Bone("footR", "root", 0.26f, 0.08f)
         .Bone("tail", "hip", 0.42f, -0.05f, -30f)
         .Bone("swipe", "root", 0f, 1.3f);

        // Slots are listed from back to front: tail, ears and feet lie behind the body, the arms
        // and the swipe in front of it. Moving an entry changes what covers what.
        f.Slot("back", "body").Slot("tail", "tail").Slot("earL", "earL", "ear").Slot("earR", "earR", "ear")
         .Slot("footL", "footL", "foot").Slot("footR", "footR", "foot")
         .Slot("body", "body").Slot("belly", "body").Slot("scarf", "body")
         .Slot("eyes", "face", "eyes_open").Slot("mouth", "face", "mouth_smile").Slot("nose", "face").Slot("hat", "body")
         .Slot("armL", "armL", "arm").Slot("armR", "armR", "arm")
         .Slot("Punch_Swipe", "swipe", "");

        foreach (var look in CharacterLooks.All) CharacterParts.Add(f, look);

        // The clips refer to these pictures as "eyes_" or "mouth_" plus the mood. A new mood needs
        // a case in FaceParts too, or its picture stays empty.
        foreach (var mood in new[] { "open", "focus", "happy", "hurt", "ko", "sad" })
            f.Part("default", "eyes", "eyes_" + mood, 120, 64, 0f, 0.12f, c => FaceParts.Eyes(c, mood, 52f, 22f));
        foreach (var mood in new[] { "smile", "open", "o", "frown" })
            f.Part("default", "mouth", "mouth_" + mood, 60, 44, 0f, -0.12f, c => FaceParts.Mouth(c, mood, 36f));
        f.Part("default", "Punch_Swipe", "swipe", 260, 130, 0f, 0f, c =>
        {
            // The arc's centre lies 10 pixels below the picture, at y = 140, so only a flat
            // crescent shows. The yellow band peaks between y = 12 and 38, and the narrower white
            // one, at 16 to 28, stays within it.
            c.Fill(Palette.Alpha(Palette.Sun, 0.9f)).Arc(c.cx, c.height + 10, 115, 205, 335, 26);
            c.Fill(Palette.Alpha(Palette.White, 0.95f)).Arc(c.cx, c.height + 10, 118, 225, 315, 12);
        });

        Clips(f);
        return f;
    }

    /// <summary>
    /// Key values are offsets from the setup pose, so 0 returns an arm to its resting 40 or -40
    /// degrees. Left and right bones are mirrored and mostly take the same angle with opposite
    /// signs. The clips' ids are repeated in the references at the end and must agree with them.
    /// </summary>
    static void Clips(FigureBuilder f)
    {
        // The first and last keys match, so the clip can repeat without a jump. The blink borrows
        // the closed happy eyes for a tenth of a second, from 0.95 to 1.05.
        f.Clip("Idle", 1.2f, Idle)
            .Scale("body", 0f, 1f, 1f, 0.6f, 1.04f, 0.96f, 1.2f, 1f, 1f)
            .Move("body", 0f, 0f, 0f, 0.6f, 0f, -0.03f, 1.2f, 0f, 0f)
            .Rotate("earL", 0f, 0f, 0.6f, 8f, 1.2f, 0f).Rotate("earR", 0f, 0f, 0.6f, -8f, 1.2f, 0f)
            .Rotate("armL", 0f, 0f, 0.6f, 10f, 1.2f, 0f).Rotate("armR", 0f, 0f, 0.6f, -10f, 1.2f, 0f)
            .Rotate("tail", 0f, 0f, 0.4f, 14f, 0.8f, -6f, 1.2f, 0f)
            .Show("eyes", (0f, "eyes_open"), (0.95f, "eyes_happy"), (1.05f, "eyes_open"));

        // The guard. The left arm is drawn pointing to 180 degrees and its bone adds 40; with -110
        // it points to 110, so the fist is raised. The right arm mirrors this at 70.
        f.Clip("Playing", 0.6f, Playing)
            .Scale("body", 0f, 1.02f, 0.98f, 0.3f, 0.98f, 1.03f, 0.6f, 1.02f, 0.98f)
            .Rotate("armL", 0f, -110f, 0.3f, -100f, 0.6f, -110f).Rotate("armR", 0f, 110f, 0.3f, 100f, 0.6f, 110f)
            .Move("armL", 0f, 0.1f, 0.2f).Move("armR", 0f, -0.1f, 0.2f)
            .Rotate("earL", 0f, -10f).Rotate("earR", 0f, 10f)
            .Show("eyes", (0f, "eyes_focus")).Show("mouth", (0f, "mouth_open"));

        // Two variants for each lane share that lane's expression id and differ only in the
        // uppercut flag.
        Attack(f, "Attack_Top_1", LAttack, side: -1, uppercut: false);
        Attack(f, "Attack_Top_2", LAttack, side: -1, uppercut: true);
        Attack(f, "Attack_Bottom_1", RAttack, side: 1, uppercut: false);
        Attack(f, "Attack_Bottom_2", RAttack, side: 1, uppercut: true);

        // Both arms swing up from a short wind-up by 0.12, at the top of a 0.35 hop. The swipe
        // grows to 1.7 x 1.3, larger than in a single punch, because this blow covers both lanes.
        f.Clip("Full_Slash", 0.45f, FullSlash)
            .Scale("body", "easeOutBack", 0f, 0.9f, 1.1f, 0.15f, 1.12f, 0.9f, 0.45f, 1f, 1f)
            .Rotate("armL", "easeOutExpo", 0f, 30f, 0.12f, -110f, 0.45f, 0f)
            .Rotate("armR", "easeOutExpo", 0f, -30f, 0.12f, 110f, 0.45f, 0f)
            .Move("root", "easeOutExpo", 0f, 0f, 0f, 0.12f, 0f, 0.35f, 0.45f, 0f, 0f)
            .Scale("swipe", "easeOutExpo", 0f, 0.6f, 0.6f, 0.12f, 1.5f, 1.2f, 0.3f, 1.7f, 1.3f)
            .Show("Punch_Swipe", (0f, null), (0.04f, "swipe"), (0.3f, null))
            .Show("eyes", (0f, "eyes_focus")).Show("mouth", (0f, "mouth_open"));

        // The body shakes with shrinking swings, 9, -7, 4 and 0 degrees. Only the "body" slot
        // flashes coral; face and limbs keep their colours. The usual face is back at 0.36,
        // shortly before the end.
        f.Clip("Hurt", 0.4f, Hurt)
            .Move("hip", "easeOutQuad", 0f, 0f, 0f, 0.08f, 0f, -0.18f, 0.4f, 0f, 0f)
            .Rotate("body", 0f, 0f, 0.05f, 9f, 0.12f, -7f, 0.2f, 4f, 0.4f, 0f)
            .Rotate("earL", 0f, 0f, 0.1f, 35f, 0.4f, 0f).Rotate("earR", 0f, 0f, 0.1f, -35f, 0.4f, 0f)
            .Tint("body", (0f, Palette.White), (0.06f, Palette.Coral), (0.4f, Palette.White))
            .Show("eyes", (0f, "eyes_hurt"), (0.36f, "eyes_open")).Show("mouth", (0f, "mouth_o"), (0.36f, "mouth_smile"));

        // Doesn't return to rest: the hip ends tipped by -80 degrees and moved to (0.2, -0.25),
        // and the figure stays down until another clip plays. The small hop of the root lands at
        // 0.6, when the hip reaches its final angle.
        f.Clip("Death", 1f, Death)
            .Move("root", "easeInQuad", 0f, 0f, 0f, 0.25f, 0f, 0.25f, 0.6f, 0f, 0f)
            .Move("hip", "easeInQuad", 0f, 0f, 0f, 0.25f, 0f, 0f, 0.6f, 0.2f, -0.25f, 1f, 0.2f, -0.25f)
            .Rotate("hip", "easeOutBounce", 0f, 0f, 0.6f, -80f, 1f, -80f)
            .Rotate("earL", 0f, 0f, 0.6f, 40f).Rotate("earR", 0f, 0f, 0.6f, -40f)
            .Rotate("armL", 0f, 0f, 0.6f, 60f).Rotate("armR", 0f, 0f, 0.6f, -60f)
            .Show("eyes", (0f, "eyes_hurt"), (0.5f, "eyes_ko")).Show("mouth", (0f, "mouth_o"), (0.5f, "mouth_frown"));

        // The scale follows the jump: squashed at take-off, stretched at the peak at 0.3, squashed
        // again on landing at 0.6. The last 0.2 seconds are spent on the ground.
        f.Clip("Win", 0.8f, Idle)
            .Move("root", "easeOutQuad", 0f, 0f, 0f, 0.3f, 0f, 0.45f, 0.6f, 0f, 0f, 0.8f, 0f, 0f)
            .Scale("body", 0f, 1.1f, 0.9f, 0.3f, 0.95f, 1.06f, 0.6f, 1.1f, 0.9f, 0.8f, 1f, 1f)
            .Rotate("armL", 0f, -100f, 0.3f, -135f, 0.8f, -100f).Rotate("armR", 0f, 100f, 0.3f, 135f, 0.8f, 100f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));

        // Sway and sag start and end on the same keys, so the clip repeats smoothly. Ears and arms
        // have a single key and simply hold their droop.
        f.Clip("Lose", 1.6f, Idle)
            .Move("body", 0f, 0f, -0.06f, 0.8f, 0f, -0.1f, 1.6f, 0f, -0.06f)
            .Rotate("body", 0f, 4f, 0.8f, -4f, 1.6f, 4f)
            .Rotate("earL", 0f, 55f).Rotate("earR", 0f, -55f)
            .Rotate("armL", 0f, 25f).Rotate("armR", 0f, -25f)
            .Show("eyes", (0f, "eyes_sad")).Show("mouth", (0f, "mouth_frown"));

        // Only the right arm waves, swinging between 110 and 140 twice a second; the left has no
        // keys and rests.
        f.Clip("Idle_Popup", 1f, Idle)
            .Rotate("armR", 0f, 110f, 0.25f, 140f, 0.5f, 110f, 0.75f, 140f, 1f, 110f)
            .Scale("body", 0f, 1f, 1f, 0.5f, 1.03f, 0.97f, 1f, 1f, 1f)
            .Rotate("earL", 0f, 0f, 0.5f, 6f, 1f, 0f)
            .Show("eyes", (0f, "eyes_happy")).Show("mouth", (0f, "mouth_open"));

        // Connects lookup names to clips. Two names lead to Playing, and the suffixes _0 and _1
        // select the straight and the uppercut variant of a lane's attack.
        f.Reference("idleAnimation", "Idle", true, Idle)
         .Reference("playing", "Playing", true, Playing)
         .Reference("playAnimation", "Playing", true, Playing)
         .Reference("attackAnimationL_0", "Attack_Top_1", false, LAttack)
         .Reference("attackAnimationL_1", "Attack_Top_2", false, LAttack)
         .Reference("attackAnimationR_0", "Attack_Bottom_1", false, RAttack)
         .Reference("attackAnimationR_1", "Attack_Bottom_2", false, RAttack)
         .Reference("fullSlash", "Full_Slash", false, FullSlash)
         .Reference("hurtAnimation", "Hurt", false, Hurt)
         .Reference("koAnimation", "Death", false, Death)
         .Reference("idlePopup", "Idle_Popup", true, Idle)
         .Reference("winAnimation", "Win", true, Idle)
         .Reference("loseAnimation", "Lose", true, Idle);
        // These two changes get blend times of their own. Death leaves the figure lying down, a
        // long way from Idle, and gets the longer one.
        f.Mix("Death", "Idle", 0.2f).Mix("Hurt", "Playing", 0.1f);
    }

    /// <summary>
    /// Expects side to be -1 for left or 1 for right. It picks the punching arm and, as s, flips
    /// the sign of sideways moves and turns, so both lanes share one set of numbers. The blow lands
    /// at 0.08 and the pose is back at rest by 0.35.
    /// </summary>
    static void Attack(FigureBuilder f, string name, int expression, int side, bool uppercut)
    {
        string arm = side < 0 ? "armL" : "armR", other = side < 0 ? "armR" : "armL";
        float s = side;
        // For the left side the hip leans by +14 degrees and shifts to x = -0.12, while the idle
        // arm swings back. The stepped keys put the swipe at its place at once, 0.55 to the side
        // and 1.1 above the root; it is visible only from 0.03 to 0.22.
        var c = f.Clip(name, 0.35f, expression)
            .Rotate("hip", "easeOutExpo", 0f, 0f, 0.08f, -14f * s, 0.35f, 0f)
            .Move("hip", "easeOutExpo", 0f, 0f, 0f, 0.08f, 0.12f * s, 0.1f, 0.35f, 0f, 0f)
            .Rotate(other, 0f, 0f, 0.08f, 25f * s, 0.35f, 0f)
            .Rotate("swipe", "stepped", 0f, -40f * s)
            .Move("swipe", "stepped", 0f, 0.55f * s, -0.2f)
            .Scale("swipe", "easeOutExpo", 0f, 0.5f, 0.5f, 0.1f, 1.1f, 1f, 0.25f, 1.2f, 1.05f)
            .Show("Punch_Swipe", (0f, null), (0.03f, "swipe"), (0.22f, null))
            .Show("eyes", (0f, "eyes_focus"), (0.3f, "eyes_open")).Show("mouth", (0f, "mouth_open"), (0.3f, "mouth_smile"));
        // The uppercut turns the arm by 140 degrees, almost straight up, and adds a body squash.
        // The straight punch turns it by 85, pushes it 0.25 sideways and stretches the arm to 1.35
        // for reach.
        if (uppercut)
            c.Rotate(arm, "easeOutExpo", 0f, 0f, 0.08f, 140f * s, 0.35f, 0f)
             .Move(arm, "easeOutExpo", 0f, 0f, 0f, 0.08f, 0f, 0.3f, 0.35f, 0f, 0f)
             .Scale("body", "easeOutBack", 0f, 0.92f, 1.08f, 0.1f, 1.05f, 0.95f, 0.35f, 1f, 1f);
        else
            c.Rotate(arm, "easeOutExpo", 0f, 0f, 0.08f, 85f * s, 0.35f, 0f)
             .Move(arm, "easeOutExpo", 0f, 0f, 0f, 0.08f, 0.25f * s, 0.2f, 0.35f, 0f, 0f)
             .Scale(arm, "easeOutExpo", 0f, 1f, 1f, 0.08f, 1.35f, 1.1f, 0.35f, 1f, 1f);
    }
}
