/*
 * Drives one OruAnimator through its side-animation mode by calling its tap, hold, smash, star and
 * character-change methods, then stepping the host frame by frame and reading back the state,
 * timers, clip and tint. The constructor builds the transforms the animator needs and gives it a
 * character before a test body starts, so each test begins with a figure idling in the middle. The
 * expected states follow one path: a strike state, then Returning, then IdleMid, with held and
 * smash variants branching off it. Because states change as frames pass, the number of steps
 * between two calls is part of what is tested. The second class checks that adjusted tunables
 * survive a reload of the preference file.
 */
using Engine;
using Engine.Skeletal;
using Game.Play;
using static Game.Play.OruAnimator.SideAnimState;

namespace Play.Tests;

/// <summary>The player character's animator in the side-animation mode, on the play field's character template.</summary>
public class OruAnimatorTests : PlayTestBase
{
    readonly OruAnimator m_oru;
    readonly Transform m_container;

    /// <summary>
    /// The transforms and curves are assigned before SetCharacter, and one frame then runs so that
    /// the animator has updated once before a test reads it.
    /// </summary>
    public OruAnimatorTests()
    {
        Resources.root = RepoPaths.resources;
        var root = new GameObject("Figures").transform;
        m_container = Child(root, "OruContainer");
        m_oru = Child(m_container, "OruAnimator").gameObject.AddComponent<OruAnimator>();
        m_oru.mode = 3;
        m_oru.oruContainer = m_container;
        m_oru.middlePos = Child(m_container, "Middle");
        m_oru.mainContainer = Child(m_oru.transform, "Main");
        m_oru.characterOutPosition = Child(m_oru.transform, "Out");
        // The out position lies nine units to the left, so the slide-in test can tell waiting,
        // moving and arrived apart by x alone.
        m_oru.characterOutPosition.localPosition = new Vector3(-9f, 0f, 0f);
        m_oru.duplicateMover = Child(m_container, "DuplicateMover");
        m_oru.duplicateContainer = Child(m_oru.duplicateMover, "Duplicate");
        // A straight line from (0, 0) to (1, 1) returns its input between 0 and 1, so the curves
        // add no easing of their own to the movement.
        m_oru.hitAnimXCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        m_oru.returnAnimXCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        gameplay.oruAnimator = m_oru;
        m_oru.SetCharacter(PlayFigures.CharacterTemplate()!, "oru");
        host.Step();
    }

    static Transform Child(Transform _parent, string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent, false);
        return go.transform;
    }

    /// <summary>
    /// Rounds up to whole frames of 1/60 s, so at least the given time passes: 0.06 s is 3.6 frames
    /// and runs 4.
    /// </summary>
    void Seconds(float _s) => host.Step((int)MathF.Ceiling(_s * 60f));

    /// <summary>
    /// Needs a character and a playing track; without either, the null-forgiving operators let the
    /// read throw and the test fails.
    /// </summary>
    string Clip => m_oru.animator!.ActiveTrack!.animation.name;

    [Fact]
    public void Whiffs_lunge_only_where_the_last_strike_allows_it()
    {
        // As these tests use them, the three flags mean a held note, a hit, and a smash phase.
        // With all three false the tap is a whiff.
        m_oru.TapTop(false, false, false);
        Assert.Equal(Top, m_oru.sideAnimState);
        host.Step();
        m_oru.TapTop(false, false, false); // during the strike: ignored, only the lane is noted
        Assert.Equal((Top, true), (m_oru.sideAnimState, m_oru.lastPos));
        Seconds(0.1f);
        Assert.Equal(Returning, m_oru.sideAnimState);
        m_oru.TapTop(false, false, false); // during its return: ignored too
        Assert.Equal(Returning, m_oru.sideAnimState);
        Seconds(0.75f);
        Assert.Equal(IdleMid, m_oru.sideAnimState);
        m_oru.TapTop(false, false, false);
        Assert.Equal(Top, m_oru.sideAnimState);

        // A whiff on the other lane during the return lunges at once, from where the character is.
        Seconds(0.3f);
        // The position is read before the tap, because the new strike must start from this point
        // and not from the middle.
        var at = m_oru.transform.localPosition;
        m_oru.TapBottom(false, false, false);
        Assert.Equal((Bottom, at), (m_oru.sideAnimState, m_oru.sideAnimStartPos));
        // Either numbered variant of the clip is accepted, so the test doesn't depend on which one
        // is picked.
        Assert.Contains(Clip, new[] { "Attack_Bottom_1", "Attack_Bottom_2" });

        // A hit during the return of a strike to the same lane strikes again.
        Seconds(0.3f);
        Assert.Equal(Returning, m_oru.sideAnimState);
        m_oru.TapBottom(false, true, false);
        Assert.Equal(Bottom, m_oru.sideAnimState);
    }

    [Fact]
    public void A_strike_during_a_hold_goes_to_the_duplicate_which_returns_and_fades()
    {
        m_oru.TapTop(true, true, false);
        Assert.Equal((GuitarTop, "Playing"), (m_oru.sideAnimState, Clip));
        // The main figure is busy holding the top lane, so the strike to the bottom lane is given
        // to the duplicate and the main state stays GuitarTop to the end of the test.
        m_oru.DuplicateAnim(false);
        Assert.Equal(Bottom, m_oru.duplicateSideAnimState);
        Assert.Equal(0.6f, m_oru.duplicate!.skeleton!.color.a, 3);

        Seconds(0.06f);
        Assert.Equal(Returning, m_oru.duplicateSideAnimState);
        // Both values are compared with a tolerance of 0.02, a little more than one frame of 1/60
        // s, since the timer may already have ticked once.
        Assert.Equal((0.35f, 0.35f), (m_oru.duplicateFadeTime, m_oru.duplicateFadeTimer), new Near(0.02f));
        // Runs 18 frames, 0.3 s, which is still inside the 0.35 s. The 24 frames after that go
        // past it and leave enough time for the fade to finish.
        Seconds(0.3f);
        Assert.Equal(0.6f, m_oru.duplicate.skeleton.color.a, 3); // still waiting out the delay
        Seconds(0.4f);
        Assert.Equal(0f, m_oru.duplicate.skeleton.color.a, 2);
        Assert.Equal((IdleMid, GuitarTop), (m_oru.duplicateSideAnimState, m_oru.sideAnimState));
    }

    [Fact]
    public void During_a_smash_the_character_glides_back_instead_of_striking_out()
    {
        m_oru.TapTop(false, true, true); // before any movement: nothing to rescale, only the strike clip
        Assert.Equal((IdleMid, -1f), (m_oru.sideAnimState, m_oru.sideAnimTime));
        Assert.Contains(Clip, new[] { "Attack_Top_1", "Attack_Top_2" });

        // This time a strike is under way when the smash tap comes, so there is a movement to turn
        // into a glide back lasting 0.3 s.
        m_oru.TapBottom(false, true, false);
        host.Step();
        m_oru.TapBottom(false, true, true);
        Assert.Equal((GuitarReturn, 0.3f), (m_oru.sideAnimState, m_oru.sideAnimTime));
        // Rounds up to 20 frames, about 0.333 s, just past the 0.3 s glide.
        Seconds(0.32f);
        Assert.Equal(IdleMid, m_oru.sideAnimState);
        Assert.Equal(Vector3.zero, m_oru.transform.localPosition);
    }

    [Fact]
    public void A_held_pose_ends_on_the_lane_whatever_the_container_scale()
    {
        Assert.Equal(0.55f, m_container.localScale.x, 4);
        m_oru.TapBottom(true, true, false);
        Seconds(0.5f);
        // Measured in world space. Under a container scaled to 0.55 the local offset has to be
        // tapBaseDistance / 0.55 to cover the same distance on screen, so an unscaled offset would
        // fall short of the lane.
        float reach = m_oru.transform.position.x - m_container.position.x;
        Assert.Equal(gameplay.tapBaseDistance, reach, 3);
        m_oru.ForceReturnToMiddle();
        Assert.Equal((GuitarReturn, "Idle"), (m_oru.sideAnimState, Clip));
    }

    [Fact]
    public void The_star_pulse_wins_over_the_hurt_blink_while_both_run()
    {
        m_oru.StartInvulnerability(2f);
        // Waits until the hurt clip's time has passed, when the white blink is what tints the
        // figure.
        Seconds(m_oru.invulnerabilityAnimationHurtTime + 0.1f);
        Assert.Equal(Color.white, m_oru.rendBlocks[0].GetColor("_Color"));
        Assert.True(m_oru.rendBlocks[0].GetFloat("_Blend") > 0f);
        m_oru.StartStar(1f);
        host.Step();
        Assert.Equal(Color.yellow, m_oru.rendBlocks[0].GetColor("_Color"));
        float blend = m_oru.rendBlocks[0].GetFloat("_Blend");
        Assert.InRange(blend, 0.2f, 0.8f);
        // Outlasts both the one-second star and the two-second invulnerability, so nothing is left
        // to blend in.
        Seconds(2.1f);
        Assert.Equal(0f, m_oru.rendBlocks[0].GetFloat("_Blend"));
    }

    [Fact]
    public void A_character_change_rebuilds_its_instances_and_tint_blocks()
    {
        var first = m_oru.animator!;
        int blocks = m_oru.rendBlocks.Count;
        Assert.Equal(first.skeletonAnimation!.sharedMaterials.Count, blocks);
        // Five seconds is long enough for the star to be still running after the character change.
        m_oru.StartStar(5f);
        host.Step();

        m_oru.SetCharacter(PlayFigures.CharacterTemplate()!, "pim");
        host.Step();
        var second = m_oru.animator!;
        // The local variable still holds a reference, so the check goes through the engine's ==
        // operator, which reports a destroyed object as null.
        Assert.True(first == null); // destroyed with its object
        Assert.Equal("pim", second.skeleton!.skin!.name);
        Assert.Equal(second.skeletonAnimation!.sharedMaterials.Count, m_oru.rendBlocks.Count); // not the old blocks plus new ones
        Assert.Equal(Color.yellow, m_oru.rendBlocks[0].GetColor("_Color")); // the star goes on tinting the new figure
        // Reads the block back from the renderer, which proves that the tint reached the new
        // figure and not just the animator's own list.
        var drawn = new MaterialPropertyBlock();
        second.skeletonAnimation.GetPropertyBlock(drawn, 0);
        Assert.Equal(Color.yellow, drawn.GetColor("_Color"));
        Assert.Equal(0.4f, m_oru.invulnerabilityAnimationHurtTime, 3); // the hurt clip's length
        Assert.Equal((IdleMid, -1f), (m_oru.sideAnimState, m_oru.sideAnimTimer));
        Assert.Equal(new Vector3(30f, 30f, 0f), m_oru.duplicate!.transform.position);
    }

    [Fact]
    public void The_character_waits_then_slides_in_at_the_start()
    {
        m_oru.StartFirstAnimation();
        Assert.Equal(new Vector3(-9f, 0f, 0f), m_oru.mainContainer!.localPosition);
        // After 54 frames the figure is still waiting. At 1.5 s in all it is on its way, and by
        // 2.1 s it has arrived.
        Seconds(0.9f);
        Assert.Equal(new Vector3(-9f, 0f, 0f), m_oru.mainContainer.localPosition);
        Seconds(0.6f);
        Assert.InRange(m_oru.mainContainer.localPosition.x, -8.9f, -0.1f);
        Seconds(0.6f);
        Assert.Equal(0f, m_oru.mainContainer.localPosition.x, 3);
    }

    sealed class Near : IEqualityComparer<(float, float)>
    {
        readonly float m_tolerance;
        public Near(float _tolerance) => m_tolerance = _tolerance;
        public bool Equals((float, float) _a, (float, float) _b) => MathF.Abs(_a.Item1 - _b.Item1) <= m_tolerance && MathF.Abs(_a.Item2 - _b.Item2) <= m_tolerance;
        /// <summary>
        /// Values within the tolerance count as equal but would hash differently, so one constant
        /// keeps equal pairs on equal hashes.
        /// </summary>
        public int GetHashCode((float, float) _v) => 0;
    }
}

/// <summary>The seven tunables persist in the plain preference store.</summary>
public class OruAnimatorTunableTests : PlayTestBase
{
    [Fact]
    public void A_stored_tunable_is_read_back_on_the_next_run()
    {
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        try
        {
            var oru = new GameObject("Oru").AddComponent<OruAnimator>();
            host.Step();
            oru.AddSideHitAnimXOffset();
            oru.SubOruScaleOffset();
            // Saving has to come before the file is opened again below, as the second animator
            // must get its values from what was written.
            PlayerPrefs.Save();

            PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
            var next = new GameObject("Oru").AddComponent<OruAnimator>();
            host.Step();
            // One step up leaves the offset at 2.1 and one step down leaves the scale offset at
            // -0.5.
            Assert.Equal((2.1f, -0.5f), (next.GetSideHitAnimXOffset(), next.GetOruScaleOffset()));
        }
        finally
        {
            // The preference store is static, so it is released even when an assertion fails;
            // otherwise later tests would go on using this file.
            PlayerPrefs.UseFile(null);
        }
    }
}
