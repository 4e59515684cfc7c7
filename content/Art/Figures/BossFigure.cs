/*
 * Describes two figures, the stone boss and its three meteorites, as data in a FigureBuilder that
 * is handed back to the caller. Build declares the bones, the slots on them and the painted parts,
 * then passes the same builder to Clips, which keys the animations, partly through Throw, WindUp
 * and SmashFrame, and ties them to reference names. Bones, slots, parts and clips find one another
 * by strings, so a rename has to be made wherever the string is repeated. BuildMeteorites works
 * alone on its own builder and shares just the static colours, so the two public methods can be
 * called in either order.
 */
using Content.Art.Kit;
using Engine;

namespace Content.Art.Figures;

/// <summary>
/// The boss, a horned stone giant seen from the front, about three units tall: stances (idle, side throw, centre
/// throw), wind-ups, the dive at the hit line, its outcomes and three smash frames. Throw gestures key only the arms,
/// so they layer on track 1 over whatever stance track 0 shows. Its meteorites are a second, small skeleton.
/// </summary>
public static class BossFigure
{
    public const string Name = "Boss";
    public const string MeteoritesName = "Meteorites";

    /// <summary>
    /// Each number is given twice, once when its clip is made and once in the clip's Reference, and
    /// the two have to agree. Smash serves three clips; the others belong to one clip apiece.
    /// </summary>
    const int Idle = 0, LAttack = 2, RAttack = 3, Hurt = 6, HitSuccess = 7, Smash = 8, Hit = 9, Anticipation = 10,
        QuickAnticipation = 11, CenterIntro = 12, CenterIdle = 13, CenterLeft = 14, CenterRight = 15, ClassicIntro = 16, ClassicIdle = 17;

    /// <summary>
    /// Colours the boss and, slightly darkened, the meteorites, so a change here recolours both
    /// skeletons.
    /// </summary>
    static readonly Color s_stone = Palette.Slate;
    static readonly Color s_stoneDark = Palette.Darker(Palette.Slate, 0.35f);
    /// <summary>
    /// Shared by the core in the boss's chest and the cracks in the meteorites, which ties the two
    /// together by colour.
    /// </summary>
    static readonly Color s_magma = Palette.Lava;

    /// <summary>
    /// Makes a new builder on each call, so the caller may go on changing the result without
    /// touching an earlier one.
    /// </summary>
    public static FigureBuilder Build()
    {
        var f = new FigureBuilder(Name, 0.12f);
        // Offsets are relative to the parent: the hip stands at 0.8, the body at 1.0 and the head
        // at 2.05. The legs hang from the root and not from the hip, so clips that lift the hip,
        // such as the wind-ups, raise the trunk and arms while the feet stay planted.
        f.Bone("root").Bone("hip", "root", 0f, 0.8f).Bone("body", "hip", 0f, 0.2f).Bone("head", "body", 0f, 1.05f)
         .Bone("jaw", "head", 0f, -0.3f).Bone("armL", "body", -0.95f, 0.55f).Bone("handL", "armL", -0.55f, -0.35f)
         .Bone("armR", "body", 0.95f, 0.55f).Bone("handR", "armR", 0.55f, -0.35f)
         .Bone("legL", "root", -0.45f, 0.35f).Bone("legR", "root", 0.45f, 0.35f);
        // The third argument names the part a slot starts with; slots without one have a part of
        // their own name. Left and right slots share the names arm, leg and hand, which works
        // because a part is registered per slot.
        f.Slot("legL", "legL", "leg").Slot("legR", "legR", "leg").Slot("armL", "armL", "arm").Slot("armR", "armR", "arm")
         .Slot("body", "body").Slot("core", "body").Slot("head", "head").Slot("eyes", "head", "eyes_angry")
         .Slot("jaw", "jaw").Slot("handL", "handL", "hand").Slot("handR", "handR", "hand");

        // The outline comes from paint order: an ink shape first, then a smaller stone shape over
        // it. Here the stone starts at 10 and ends at 210 where the ink runs from 4 to 216, which
        // leaves a 6 pixel rim. Swapping the two calls would hide the stone.
        f.Part("default", "body", "body", 220, 190, 0f, 0.35f, c =>
        {
            c.Fill(Palette.Ink).Rounded(4, 4, 212, 182, 60);
            c.Shade(s_stone, 8, 186).Rounded(10, 10, 200, 170, 54);
            c.Fill(s_stoneDark).Poly(40, 60, 70, 70, 55, 95).Poly(160, 120, 185, 110, 178, 140);
        });
        f.Part("default", "core", "core", 80, 80, 0f, 0.3f, c =>
        {
            c.Glow(Palette.Alpha(Palette.Sun, 0.9f), 40, 40, 40);
            c.Fill(Palette.Ink).Star(40, 40, 6, 28, 16);
            c.Fill(s_magma).Star(40, 40, 6, 23, 12);
        });
        // The horns are painted before the skull so that its ink shape covers their wide bases and
        // they seem to grow from behind it.
        f.Part("default", "head", "head", 200, 150, 0f, 0.1f, c =>
        {
            c.Fill(Palette.Ink).Poly(20, 60, 4, 0, 60, 40).Poly(180, 60, 196, 0, 140, 40);
            c.Fill(Palette.Cream).Poly(24, 56, 12, 10, 56, 40).Poly(176, 56, 188, 10, 144, 40);
            c.Fill(Palette.Ink).Rounded(24, 30, 152, 116, 46);
            c.Shade(s_stone, 34, 146).Rounded(30, 36, 140, 104, 40);
        });
        // The part names made here are the ones the Show calls in the clips use, so a mood added
        // or renamed must match there. The loop variable is new on each turn, so each painter
        // keeps its own mood even if it runs after the loop.
        foreach (var mood in new[] { "angry", "focus", "hurt", "ko", "laugh" })
            f.Part("default", "eyes", "eyes_" + mood, 140, 60, 0f, 0.12f, c => BossEyes(c, mood));
        f.Part("default", "jaw", "jaw", 130, 60, 0f, 0.05f, c =>
        {
            c.Fill(Palette.Ink).Rounded(4, 4, 122, 50, 22);
            c.Fill(s_stoneDark).Rounded(10, 8, 110, 40, 18);
            c.Fill(Palette.Cream).Poly(24, 8, 34, 30, 44, 8).Poly(86, 8, 96, 30, 106, 8);
        });
        // The open jaw is 20 pixels taller than the closed one and is placed 0.1 lower, so that
        // the mouth opens downwards instead of climbing over the eyes.
        f.Part("default", "jaw", "jaw_open", 130, 80, 0f, -0.05f, c =>
        {
            c.Fill(Palette.Ink).Rounded(4, 4, 122, 72, 28);
            c.Fill(Palette.Berry).Rounded(16, 14, 98, 50, 20);
            c.Fill(Palette.Cream).Poly(24, 8, 34, 34, 44, 8).Poly(86, 8, 96, 34, 106, 8);
        });
        f.Part("default", "armL", "arm", 110, 70, -0.3f, -0.15f, c => Limb(c, 110, 70));
        f.Part("default", "armR", "arm", 110, 70, 0.3f, -0.15f, c => Limb(c, 110, 70));
        foreach (var hand in new[] { "handL", "handR" })
            f.Part("default", hand, "hand", 90, 90, 0f, 0f, c =>
            {
                c.Fill(Palette.Ink).Circle(45, 45, 43);
                c.Shade(s_stone, 4, 88).Circle(45, 45, 37);
                c.Fill(s_stoneDark).Rounded(22, 30, 46, 10, 5).Rounded(22, 48, 46, 10, 5);
            });
        f.Part("default", "legL", "leg", 80, 90, 0f, -0.1f, c => Leg(c));
        f.Part("default", "legR", "leg", 80, 90, 0f, -0.1f, c => Leg(c));

        Clips(f);
        return f;
    }

    /// <summary>
    /// Paints one arm to fill the given canvas. The stone is inset 6 pixels from the ink on all
    /// sides and its corner radius is 6 smaller (20 against 26), which keeps the rim even round the
    /// corners. The height must stay above 28, or the stone shape has no height left.
    /// </summary>
    static void Limb(Canvas c, int w, int h)
    {
        c.Fill(Palette.Ink).Rounded(2, 8, w - 4, h - 16, 26);
        c.Shade(s_stone, 10, h - 10).Rounded(8, 14, w - 16, h - 28, 20);
    }

    static void Leg(Canvas c)
    {
        c.Fill(Palette.Ink).Rounded(6, 2, 68, 86, 24);
        c.Shade(s_stoneDark, 6, 86).Rounded(12, 8, 56, 74, 18);
    }

    /// <summary>
    /// Paints one pair of eyes on the 140 by 60 canvas. The hurt, ko and laugh moods draw plain ink
    /// marks and return early; the others reach the glowing eyes and slanted brows below, so an
    /// unknown mood would come out as angry.
    /// </summary>
    static void BossEyes(Canvas c, string mood)
    {
        // The eye centres mirror each other about the middle of the canvas, x = 70, since 40 + 100
        // = 140. Marks for the right eye therefore use the left eye's offsets with the sign
        // turned.
        float l = 40, r = 100, y = 32;
        switch (mood)
        {
            case "hurt":
                c.Fill(Palette.Ink);
                // Two open chevrons with their tips towards the nose: the left one runs (24, 18),
                // (54, 32), (24, 46).
                c.Polyline(false, 8, l - 16, y - 14, l + 14, y, l - 16, y + 14);
                c.Polyline(false, 8, r + 16, y - 14, r - 14, y, r + 16, y + 14);
                return;
            case "ko":
                c.Fill(Palette.Ink);
                foreach (float x in new[] { l, r })
                {
                    c.Line(x - 14, y - 14, x + 14, y + 14, 8);
                    c.Line(x - 14, y + 14, x + 14, y - 14, 8);
                }
                return;
            case "laugh":
                c.Fill(Palette.Ink).Arc(l, y + 10, 16, 200, 340, 8).Arc(r, y + 10, 16, 200, 340, 8);
                return;
        }
        foreach (float x in new[] { l, r })
        {
            c.Glow(Palette.Alpha(Palette.Sun, 0.7f), x, y + 4, 26);
            c.Fill(Palette.Ink).Ellipse(x, y + 4, 18, 15);
            c.Fill(mood == "focus" ? Palette.Coral : Palette.Sun).Ellipse(x, y + 4, 13, 10);
        }
        // Ink has to be set again because the last fill was the iris colour. The brows drop from y
        // = 18 outside to y = 30 near the nose, which gives the scowl.
        c.Fill(Palette.Ink);
        c.Line(l - 22, y - 14, l + 18, y - 2, 9);
        c.Line(r + 22, y - 14, r - 18, y - 2, 9);
    }

    /// <summary>
    /// Adds the clips and then their references. Keys are flat lists: a time, then one angle for
    /// Rotate or two values for Move and Scale, with an optional easing name in front.
    /// </summary>
    static void Clips(FigureBuilder f)
    {
        // First and last keys are equal, so the loop closes without a jump. The body widens by 3%
        // as it flattens by 3%, which reads as breathing. Showing the angry eyes at 0 replaces the
        // focused ones that clips such as Hit end on.
        f.Clip("Idle", 1.6f, Idle)
            .Scale("body", 0f, 1f, 1f, 0.8f, 1.03f, 0.97f, 1.6f, 1f, 1f)
            .Move("head", 0f, 0f, 0f, 0.8f, 0f, -0.04f, 1.6f, 0f, 0f)
            .Rotate("armL", 0f, 0f, 0.8f, 6f, 1.6f, 0f).Rotate("armR", 0f, 0f, 0.8f, -6f, 1.6f, 0f)
            .Show("eyes", (0f, "eyes_angry"));
        f.Clip("ClassicTap_Intro", 0.6f, ClassicIntro)
            .Rotate("armL", "easeOutBack", 0f, 0f, 0.6f, -70f).Rotate("armR", "easeOutBack", 0f, 0f, 0.6f, 70f)
            .Move("hip", "easeOutQuad", 0f, 0f, 0f, 0.3f, 0f, 0.15f, 0.6f, 0f, 0f)
            .Show("jaw", (0f, "jaw_open"), (0.5f, "jaw")).Show("eyes", (0f, "eyes_focus"));
        // Starts at -70 and 70 degrees, exactly where ClassicTap_Intro leaves the arms. Change the
        // end of one and the start of the other together, or the arms will jump.
        f.Clip("ClassicTap_Idle", 1.2f, ClassicIdle)
            .Rotate("armL", 0f, -70f, 0.6f, -62f, 1.2f, -70f).Rotate("armR", 0f, 70f, 0.6f, 62f, 1.2f, 70f)
            .Scale("body", 0f, 1f, 1f, 0.6f, 1.02f, 0.98f, 1.2f, 1f, 1f)
            .Show("eyes", (0f, "eyes_focus"));
        f.Clip("CenterTap_Intro", 0.6f, CenterIntro)
            .Rotate("armL", "easeOutBack", 0f, 0f, 0.6f, 40f).Rotate("armR", "easeOutBack", 0f, 0f, 0.6f, -40f)
            .Move("handL", 0f, 0f, 0f, 0.6f, 0.35f, 0f).Move("handR", 0f, 0f, 0f, 0.6f, -0.35f, 0f)
            .Show("eyes", (0f, "eyes_focus"));
        // Takes over the intro's last pose: arms at 40 and -40, hands moved 0.35 inwards. The
        // hands have a single key because they only need to be held there.
        f.Clip("CenterTap_Idle", 1.2f, CenterIdle)
            .Rotate("armL", 0f, 40f, 0.6f, 34f, 1.2f, 40f).Rotate("armR", 0f, -40f, 0.6f, -34f, 1.2f, -40f)
            .Move("handL", 0f, 0.35f, 0f).Move("handR", 0f, -0.35f, 0f)
            .Move("head", 0f, 0f, 0f, 0.6f, 0f, -0.05f, 1.2f, 0f, 0f)
            .Show("eyes", (0f, "eyes_focus"));
        Throw(f, "Throw_Left", LAttack, "armL", -1);
        Throw(f, "Throw_Right", RAttack, "armR", 1);
        Throw(f, "Center_Throw_Left", CenterLeft, "armL", -0.5f);
        Throw(f, "Center_Throw_Right", CenterRight, "armR", 0.5f);
        WindUp(f, "Anticipation", Anticipation, 0.8f);
        WindUp(f, "Quick_Anticipation", QuickAnticipation, 0.4f);
        // Opens with the arms at -120 and 120, close to the 130 degrees where a wind-up stops, so
        // the slam carries on from the raised pose. Within 0.1 seconds they swing through to 60
        // and -60.
        f.Clip("Hit", 0.4f, Hit)
            .Scale("body", "easeOutExpo", 0f, 1.15f, 0.9f, 0.1f, 0.9f, 1.2f, 0.4f, 1f, 1f)
            .Rotate("armL", "easeOutExpo", 0f, -120f, 0.1f, 60f, 0.4f, 30f).Rotate("armR", "easeOutExpo", 0f, 120f, 0.1f, -60f, 0.4f, -30f)
            .Show("jaw", (0f, "jaw_open")).Show("eyes", (0f, "eyes_focus"));
        f.Clip("Hit_Success", 0.9f, HitSuccess)
            .Move("head", 0f, 0f, 0f, 0.15f, 0f, 0.08f, 0.3f, 0f, 0f, 0.45f, 0f, 0.08f, 0.6f, 0f, 0f)
            .Rotate("armL", 0f, 20f, 0.45f, 30f, 0.9f, 0f).Rotate("armR", 0f, -20f, 0.45f, -30f, 0.9f, 0f)
            .Show("jaw", (0f, "jaw_open"), (0.8f, "jaw")).Show("eyes", (0f, "eyes_laugh"), (0.8f, "eyes_angry"));
        // The eyes and jaw go back to normal at 0.55, just before the end at 0.6, so the clip
        // finishes on the ordinary face.
        f.Clip("Hit_Fail", 0.6f, Hurt)
            .Move("hip", "easeOutQuad", 0f, 0f, 0f, 0.1f, 0f, 0.25f, 0.6f, 0f, 0f)
            .Rotate("body", 0f, 0f, 0.08f, 8f, 0.18f, -6f, 0.3f, 3f, 0.6f, 0f)
            .Tint("body", (0f, Palette.White), (0.08f, Palette.Coral), (0.6f, Palette.White))
            .Tint("head", (0f, Palette.White), (0.08f, Palette.Coral), (0.6f, Palette.White))
            .Show("eyes", (0f, "eyes_hurt"), (0.55f, "eyes_angry")).Show("jaw", (0f, "jaw_open"), (0.55f, "jaw"));
        SmashFrame(f, "Smash_1", 1.25f, 0.8f, 0f);
        SmashFrame(f, "Smash_2", 0.85f, 1.15f, 10f);
        SmashFrame(f, "Smash_3", 1.15f, 0.85f, -12f);

        // The flag is true for the three idles, whose keys end where they begin, and false for
        // clips that play through once. Mind the shift in the smash names: smashFrames_0 points to
        // Smash_1.
        f.Reference("idleAnimation", "Idle", true, Idle)
         .Reference("classicTapIdleAnimationIntro", "ClassicTap_Intro", false, ClassicIntro)
         .Reference("classicTapIdleAnimation", "ClassicTap_Idle", true, ClassicIdle)
         .Reference("centerTapIdleAnimationIntro", "CenterTap_Intro", false, CenterIntro)
         .Reference("centerTapIdleAnimation", "CenterTap_Idle", true, CenterIdle)
         .Reference("hitAnimation", "Hit", false, Hit)
         .Reference("hitFailAnimation", "Hit_Fail", false, Hurt)
         .Reference("hitSuccessAnimation", "Hit_Success", false, HitSuccess)
         .Reference("anticipationAnimation", "Anticipation", false, Anticipation)
         .Reference("quickAnticipationAnimation", "Quick_Anticipation", false, QuickAnticipation)
         .Reference("attackAnimationL", "Throw_Left", false, LAttack)
         .Reference("attackAnimationR", "Throw_Right", false, RAttack)
         .Reference("attackAnimationCenterLeft", "Center_Throw_Left", false, CenterLeft)
         .Reference("attackAnimationCenterRight", "Center_Throw_Right", false, CenterRight)
         .Reference("smashFrames_0", "Smash_1", false, Smash)
         .Reference("smashFrames_1", "Smash_2", false, Smash)
         .Reference("smashFrames_2", "Smash_3", false, Smash);
    }

    /// <summary>
    /// Keys one arm and its hand. The sign of side picks the direction and its size scales only the
    /// follow-through, so the centre throws, at 0.5, swing half as far past the body. Side must not
    /// be zero, or the arm would not turn at all.
    /// </summary>
    static void Throw(FigureBuilder f, string name, int expression, string arm, float side)
    {
        string hand = arm == "armL" ? "handL" : "handR";
        float s = MathF.Sign(side);
        // For Throw_Left s is -1, so the arm goes 90, -30, 50; with side at -0.5 the middle key
        // becomes -15 and the outer two stay the same. The hand swells to 1.25 at that same 0.12
        // seconds to stress the release.
        f.Clip(name, 0.45f, expression)
            .Rotate(arm, "easeOutExpo", 0f, -90f * s, 0.12f, 30f * s * MathF.Abs(side), 0.45f, -50f * s)
            .Scale(hand, "easeOutBack", 0f, 1f, 1f, 0.12f, 1.25f, 1.25f, 0.45f, 1f, 1f);
    }

    /// <summary>
    /// Key times are fractions of length, so both wind-ups share one shape: the jaw opens at 0.48
    /// seconds in the long one and at 0.24 in the quick one. It ends stretched and raised with no
    /// way back, leaving the next clip to release the pose.
    /// </summary>
    static void WindUp(FigureBuilder f, string name, int expression, float length)
    {
        f.Clip(name, length, expression)
            .Scale("body", "easeInQuad", 0f, 1f, 1f, length, 0.88f, 1.14f)
            .Move("hip", "easeInQuad", 0f, 0f, 0f, length, 0f, 0.25f)
            .Rotate("armL", "easeOutBack", 0f, 0f, length, -130f).Rotate("armR", "easeOutBack", 0f, 0f, length, 130f)
            .Rotate("head", 0f, 0f, length * 0.5f, 4f, length, -4f)
            .Show("eyes", (0f, "eyes_focus")).Show("jaw", (0f, "jaw"), (length * 0.6f, "jaw_open"));
    }

    /// <summary>
    /// Makes one short squash pose. The callers pair a wide sx with a low sy or the reverse, such
    /// as 1.25 by 0.8, so the bulk stays about the same. Changing the proportions and tilt between
    /// frames makes successive smashes look different.
    /// </summary>
    static void SmashFrame(FigureBuilder f, string name, float sx, float sy, float tilt)
    {
        f.Clip(name, 0.15f, Smash)
            .Scale("body", "easeOutBack", 0f, 1f, 1f, 0.15f, sx, sy)
            .Scale("head", "easeOutBack", 0f, 1f, 1f, 0.15f, sx, sy)
            .Rotate("head", 0f, 0f, 0.15f, tilt)
            .Rotate("armL", 0f, 30f, 0.15f, 50f).Rotate("armR", 0f, -30f, 0.15f, -50f)
            .Tint("body", (0f, Palette.Coral), (0.15f, Palette.White))
            .Show("eyes", (0f, "eyes_ko")).Show("jaw", (0f, "jaw_open"));
    }

    public static FigureBuilder BuildMeteorites()
    {
        var f = new FigureBuilder(MeteoritesName, 0.1f);
        // The rocks form an arch: the outer two stand at height 2.4 and the middle one at 2.9.
        // Sharing the orbit bone lets one key move all three.
        f.Bone("root").Bone("orbit", "root", 0f, 2.2f)
         .Bone("rockA", "orbit", -1.4f, 0.2f).Bone("rockB", "orbit", 0f, 0.7f).Bone("rockC", "orbit", 1.4f, 0.2f);
        f.Slot("rockA", "rockA", "rock").Slot("rockB", "rockB", "rock").Slot("rockC", "rockC", "rock");
        foreach (var slot in new[] { "rockA", "rockB", "rockC" })
            f.Part("default", slot, "rock", 90, 90, 0f, 0f, c =>
            {
                c.Glow(Palette.Alpha(Palette.Tangerine, 0.6f), 45, 45, 45);
                c.Fill(Palette.Ink).Poly(45, 4, 80, 22, 86, 56, 60, 84, 22, 80, 6, 44, 18, 14);
                c.Shade(Palette.Darker(s_stone, 0.1f), 8, 82).Poly(45, 10, 75, 25, 80, 55, 58, 78, 25, 74, 12, 45, 22, 19);
                c.Fill(s_magma).Poly(40, 30, 55, 40, 46, 56, 32, 48);
            });
        f.Clip("Intro", 0.5f)
            .Scale("rockA", "easeOutBack", 0f, 0f, 0f, 0.5f, 1f, 1f)
            .Scale("rockB", "easeOutBack", 0f, 0f, 0f, 0.5f, 1f, 1f)
            .Scale("rockC", "easeOutBack", 0f, 0f, 0f, 0.5f, 1f, 1f)
            .Move("orbit", "easeOutQuad", 0f, 0f, -1f, 0.5f, 0f, 0f);
        // Whole turns at linear speed let the spin repeat without a visible seam or a change of
        // pace. The middle rock bobs and turns against its neighbours so that they do not move as
        // one block.
        f.Clip("Idle", 2f)
            .Move("rockA", 0f, 0f, 0f, 1f, 0f, 0.15f, 2f, 0f, 0f)
            .Move("rockB", 0f, 0f, 0.1f, 1f, 0f, -0.05f, 2f, 0f, 0.1f)
            .Move("rockC", 0f, 0f, 0f, 1f, 0f, -0.15f, 2f, 0f, 0f)
            .Rotate("rockA", "linear", 0f, 0f, 2f, 360f).Rotate("rockB", "linear", 0f, 0f, 2f, -360f).Rotate("rockC", "linear", 0f, 0f, 2f, 360f);
        // Starts from full size and the resting height. The easeInBack curve first swells the
        // rocks a little, then shrinks them to nothing as the orbit rises by 1.5.
        f.Clip("Out", 0.4f)
            .Scale("rockA", "easeInBack", 0f, 1f, 1f, 0.4f, 0f, 0f)
            .Scale("rockB", "easeInBack", 0f, 1f, 1f, 0.4f, 0f, 0f)
            .Scale("rockC", "easeInBack", 0f, 1f, 1f, 0.4f, 0f, 0f)
            .Move("orbit", "easeInQuad", 0f, 0f, 0f, 0.4f, 0f, 1.5f);
        // These clips were made without an expression number, and their references pass -1.
        f.Reference("meteoritesIntro", "Intro", false, -1).Reference("meteoritesIdle", "Idle", true, -1).Reference("meteoritesOut", "Out", false, -1);
        return f;
    }
}
