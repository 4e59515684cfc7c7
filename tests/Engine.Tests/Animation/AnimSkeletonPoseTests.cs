/*
 * Checks how a Skeleton gets its pose from loaded data: bones through their parents, slots through
 * the current skin, and both through clip keys. A test builds its own Skeleton over m_data, plays
 * a clip on an AnimationState where it needs one, and steps it by whole frames before reading
 * bones and slots. Local values such as rotation can be read at once, while world values follow
 * only after UpdateWorldTransform. The last test covers the reader itself, which refuses malformed
 * JSON with a reason.
 */
using Engine;
using Engine.Skeletal;

namespace Engine.Tests;

public class AnimSkeletonPoseTests
{
    readonly SkeletonData m_data = AnimSkeletonFixture.Load();

    [Fact]
    public void Setup_pose_places_bones_through_their_parents()
    {
        var sk = new Skeleton(m_data);
        sk.FindBone("body")!.rotation = 90f;
        // Setting rotation changes only the local value; this call carries it into the world
        // values. The body stands at (0, 1), so the arm's offset of (0.5, 0) turned by 90 degrees
        // becomes (0, 0.5) and lands at (0, 1.5).
        sk.UpdateWorldTransform();
        var arm = sk.FindBone("arm")!;
        Assert.Equal(0f, arm.worldX, 4);   // (0.5, 0) in the body's frame, turned a quarter
        Assert.Equal(1.5f, arm.worldY, 4);
        Assert.Equal(90f, arm.worldRotation, 3);
        sk.SetBonesToSetupPose();
        // The reset restores local values, so the world transform has to be worked out again
        // before the arm is back at (0.5, 1).
        sk.UpdateWorldTransform();
        Assert.Equal(0.5f, arm.worldX, 4);
        Assert.Equal(1f, arm.worldY, 4);
    }

    [Fact]
    public void Skins_switch_by_name_and_fall_back_to_the_default_skin()
    {
        var sk = new Skeleton(m_data);
        var hat = sk.FindSlot("hat")!;
        Assert.Null(hat.attachment);                         // only the coloured skins have a hat
        Assert.True(sk.SetSkin("red"));
        sk.SetSlotsToSetupPose();
        Assert.Equal(Color.red, hat.attachment!.color);
        // Red has no body of its own, so the lookup falls through to the default skin, whose first
        // vertex value is 0.5. Blue does bring a body, which is why the same value reads 0.55
        // further down.
        Assert.Equal(0.5f, ((ShapeAttachment)sk.FindSlot("body")!.attachment!).vertices[0], 4); // default body

        Assert.True(sk.SetSkin("blue"));                     // a slot showing the old skin's hat shows the new one's
        Assert.Equal(Color.blue, hat.attachment!.color);
        sk.SetSlotsToSetupPose();
        Assert.Equal(0.55f, sk.FindSlot("body")!.attachment!.vertices[0], 4);

        var log = new List<string>();
        Debug.writeToConsole = false;
        Action<string, LogType> listen = (t, _) => log.Add(t);
        // Debug is static, so the listener must come off in the finally block even when an
        // assertion fails; otherwise it would go on collecting messages from later tests.
        Debug.AddListener(listen);
        try
        {
            // An unknown name returns false and logs, and the skin set before it stays in place.
            Assert.False(sk.SetSkin("green"));
        }
        finally { Debug.RemoveListener(listen); }
        Assert.Equal("blue", sk.skin!.name);
        Assert.Contains(log, l => l.Contains("no skin 'green'", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_tracks_leaves_the_pose_and_setup_pose_restores_it()
    {
        var sk = new Skeleton(m_data);
        var state = new AnimationState(m_data);
        state.SetAnimation(0, "Attack", false);
        AnimationSkeletonSteps(state, sk, 15);               // a quarter second: the arm is half raised
        var arm = sk.FindBone("arm")!;
        Assert.Equal(45f, arm.rotation, 1);

        state.ClearTracks();
        Assert.Null(state.GetCurrent(0));
        AnimationSkeletonSteps(state, sk, 5);
        Assert.Equal(45f, arm.rotation, 1);                  // nothing applies: the last pose stays

        // Clearing tracks never touches the bones, so going back to the setup pose is the caller's
        // own step.
        sk.SetToSetupPose();
        sk.UpdateWorldTransform();
        Assert.Equal(0f, arm.rotation);
        Assert.Equal(0f, sk.FindBone("body")!.x);
    }

    [Fact]
    public void Slot_timelines_key_colour_and_attachment()
    {
        var sk = new Skeleton(m_data);
        sk.SetSkin("red");
        sk.SetSlotsToSetupPose();
        var state = new AnimationState(m_data);
        state.SetAnimation(0, "Hurt", false);
        // Three frames are 0.05 s, before the key that removes the hat; the next twelve bring the
        // clip to 0.25 s.
        AnimationSkeletonSteps(state, sk, 3);
        Assert.NotNull(sk.FindSlot("hat")!.attachment);
        AnimationSkeletonSteps(state, sk, 12);               // 0.25 s: fully red, hat gone
        Assert.Equal(0f, sk.FindSlot("body")!.color.g, 2);
        Assert.Null(sk.FindSlot("hat")!.attachment);
        // Resetting the slots looks the hat up again in the current skin, red, and also undoes the
        // keyed colour.
        sk.SetSlotsToSetupPose();
        Assert.Equal(Color.white, sk.FindSlot("body")!.color);
        Assert.NotNull(sk.FindSlot("hat")!.attachment);
    }

    [Fact]
    public void Keys_follow_their_curves_and_steps()
    {
        var sk = new Skeleton(m_data);
        var state = new AnimationState(m_data);
        state.SetAnimation(0, "Attack", false);
        // 29 frames are 0.483 s and 31 are 0.517 s, so the two checks lie on either side of the
        // key at 0.5 s. A curve that blended would already show an x above 0 in the first one.
        AnimationSkeletonSteps(state, sk, 29);
        Assert.Equal(0f, sk.FindBone("body")!.x);           // stepped: holds until the key
        AnimationSkeletonSteps(state, sk, 2);
        Assert.Equal(1f, sk.FindBone("body")!.x);
    }

    [Fact]
    public void References_write_their_expression_into_the_clip_they_name()
    {
        Assert.Equal(0, m_data.FindClip("Idle")!.expression);
        Assert.Equal(2, m_data.FindClip("Attack")!.expression);
        Assert.Equal(-1, m_data.FindClip("Hurt")!.expression);
        // A reference can name a clip the data lacks: it is still found, and only Resolve gives
        // null.
        var lost = m_data.FindReference("lost")!;
        Assert.Null(lost.Resolve(m_data));
        Assert.True(m_data.FindReference("idle")!.loop);
    }

    /// <summary>
    /// Each row breaks one rule. A bone must come after its parent, a slot must name a known bone,
    /// key times must not run backwards (1 then 0), and unknown curves or attachment types are
    /// errors rather than being ignored.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{ "bones": [] }""", "at least one bone")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "not defined before it")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "bone 'x' is not defined")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "far" } ] }""", "\"x\" is not a number")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "A": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0 } ] } } } } }""", "comes before")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "A": { "bones": { "a": { "rotate": [ { "time": 0, "curve": "wobbly" } ] } } } } }""", "unknown curve")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": { "s": { "s": { "type": "mesh" } } } } ] }""", "unknown attachment type")]
    public void Malformed_data_is_refused_with_a_reason(string json, string reason)
    {
        // Refusal means a null result with the reason in the out parameter, not an exception.
        Assert.Null(SkeletonJson.Read(json, "bad", null, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    static void AnimationSkeletonSteps(AnimationState state, Skeleton sk, int frames) => AnimSkeletonFixture.Frames(state, sk, frames);
}
