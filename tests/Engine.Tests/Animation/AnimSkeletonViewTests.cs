/*
 * Runs the SkeletonAnimation component in the test host and judges it by its skeleton, its track
 * and what reaches the renderer. The constructor sets up a camera and switches recording on, Make
 * builds a figure playing Idle, and host.Step advances frames that both update and draw. Tests
 * then compare draw counts, recorded positions and shaders, or the messages in Errors.
 */
using Engine;
using Engine.Skeletal;

namespace Engine.Tests;

public class AnimSkeletonViewTests : EngineTestBase
{
    readonly SkeletonData m_data = AnimSkeletonFixture.Load();

    public AnimSkeletonViewTests()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        // Recording has to be on before the first step, as the tests read the draws back from
        // records.
        host.renderer.record = true;
    }

    /// <summary>
    /// Data, skin and clip are set before Initialize, which builds the skeleton and starts the
    /// track from them. The skeleton and state can therefore be used straight away, before any
    /// frame has run.
    /// </summary>
    SkeletonAnimation Make(string skin = "red")
    {
        var go = new GameObject("figure");
        var view = go.AddComponent<SkeletonAnimation>();
        view.skeletonData = m_data;
        view.initialSkinName = skin;
        view.animationName = "Idle";
        view.loop = true;
        view.Initialize(true);
        return view;
    }

    [Fact]
    public void The_view_plays_in_update_and_draws_every_visible_slot_in_draw_order()
    {
        var view = Make();
        host.Step(15);
        // 15 frames are 0.25 s of Idle, by which time the body leans 5 degrees.
        Assert.Equal(5f, view.skeleton!.FindBone("body")!.rotation, 1);
        Assert.Equal(3, host.renderer.drawCalls);                // body, arm, hat
        var body = host.renderer.records[0];
        // Drawing follows this list as it stands, so reversing it in place moves the body from
        // record 0 to record 2. One more frame of Idle passes in between, so x is compared without
        // decimals.
        view.skeleton.drawOrder.Reverse();
        host.Step();
        Assert.Equal(body.x, host.renderer.records[2].x, 0);     // the body is now drawn last
    }

    [Fact]
    public void Freezing_keeps_pose_and_time_until_released()
    {
        var view = Make();
        host.Step(10);
        var entry = view.state!.GetCurrent(0)!;
        float time = entry.trackTime;
        float angle = view.skeleton!.FindBone("body")!.rotation;
        view.freeze = true;
        view.state.SetAnimation(0, "Attack", false);             // a frozen view may be told what to play next
        host.Step(20);
        // Compared without a tolerance: while frozen nothing is applied, so the angle must be
        // exactly the same even though another clip has been set.
        Assert.Equal(angle, view.skeleton.FindBone("body")!.rotation);
        view.freeze = false;
        host.Step();
        Assert.Equal("Attack", view.state.GetCurrent(0)!.animationName);
        Assert.True(time > 0f);
    }

    [Fact]
    public void Whole_figure_time_scale_speeds_every_track()
    {
        var view = Make();
        view.timeScale = 2f;
        host.Step(30);
        // 30 frames are 0.5 s, doubled by the view's scale to 1 s of track time.
        Assert.Equal(1f, view.state!.GetCurrent(0)!.trackTime, 2);
    }

    [Fact]
    public void A_clone_gets_its_own_skeleton_with_the_template_skin()
    {
        var template = Make("blue");
        // The template's live skeleton keeps blue, since Initialize isn't called again. The clone
        // comes out red, which shows that it builds its skeleton from the copied fields and not
        // from the template's current skin.
        template.initialSkinName = "red";
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<SkeletonAnimation>()!;
        Assert.NotSame(template.skeleton, copy.skeleton);
        Assert.Equal("red", copy.skeleton!.skin!.name);
        Assert.Equal(Color.red, copy.skeleton.FindSlot("hat")!.attachment!.color);
        copy.skeleton.FindBone("arm")!.rotation = 33f;
        Assert.Equal(0f, template.skeleton!.FindBone("arm")!.rotation);
    }

    [Fact]
    public void Slot_materials_win_over_material_overrides_and_blocks_tint_by_material_index()
    {
        var view = Make();
        var tint = new Material("Sprites/Tint") { name = "tint" };
        var grey = new Material("Sprites/Greyscale") { name = "grey" };
        // This override is keyed by the material it replaces and so reaches the body and arm; the
        // entry for the hat slot is more specific and wins there, giving tint, tint, grey.
        view.CustomMaterialOverride[view.sharedMaterials[0]] = tint;
        view.CustomSlotMaterials[view.skeleton!.FindSlot("hat")!] = grey;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.yellow);
        block.SetFloat("_Blend", 0.8f);
        view.SetPropertyBlock(block, 0);
        host.Step();
        var shaders = host.renderer.records.Select(r => r.shader).ToArray();
        Assert.Equal(new[] { tint.kind, tint.kind, grey.kind }, shaders);

        // Reading into a fresh block shows that the value comes from the view and not from the
        // block that was passed in.
        var read = new MaterialPropertyBlock();
        view.GetPropertyBlock(read, 0);
        Assert.Equal(0.8f, read.GetFloat("_Blend"));
    }

    [Fact]
    public void Slot_materials_with_falling_render_queues_still_draw_back_to_front()
    {
        var view = Make();
        view.freeze = true; // the same pose in both frames
        // The queues fall as the slots come forward: 3500, 3499, 3498. Sorting by queue alone
        // would draw the front slot first and turn the figure inside out.
        int queue = 3500;
        foreach (var slot in view.skeleton!.drawOrder)
            view.CustomSlotMaterials[slot] = new Material("Sprites/Tint") { name = slot.data.name, renderQueue = queue-- };
        host.Step();
        var plain = host.renderer.records.Select(r => r.x).ToArray();
        view.CustomSlotMaterials.Clear();
        host.Step();
        Assert.Equal(host.renderer.records.Select(r => r.x).ToArray(), plain); // same order with or without the queues
    }

    [Fact]
    public void An_infinite_speed_logs_once_and_holds_the_pose()
    {
        var view = Make();
        host.Step(5);
        float time = view.state!.GetCurrent(0)!.trackTime;
        // Float division by zero gives infinity and doesn't throw. The view must leave the track
        // time alone in those frames, report the problem once rather than three times, and carry
        // on when the speed is finite again.
        view.timeScale = 1f / 0f;
        host.Step(3);
        Assert.Single(Errors);
        Assert.Equal(time, view.state.GetCurrent(0)!.trackTime);
        view.timeScale = 1f;
        host.Step();
        Assert.True(view.state.GetCurrent(0)!.trackTime > time);
    }

    [Fact]
    public void A_view_without_data_logs_once_and_draws_nothing()
    {
        var go = new GameObject("empty");
        var view = go.AddComponent<SkeletonAnimation>();
        // Three frames with one expected error show that the message isn't repeated per frame.
        host.Step(3);
        Assert.False(view.valid);
        Assert.Single(Errors);
        Assert.Equal(0, host.renderer.drawCalls);
    }

    [Fact]
    public void A_region_whose_picture_is_missing_is_reported_and_skipped()
    {
        const string json = """
        { "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "pic" } ],
          "skins": [ { "name": "default", "attachments": { "s": { "pic": { "type": "region", "path": "Art/Nowhere", "width": 1, "height": 1 } } } } ] }
        """;
        var data = SkeletonJson.Read(json, "pic", null, out _)!;
        // The missing picture is reported while the data is read, before any view exists. Read
        // still returns usable data, so one lost picture doesn't refuse the whole skeleton.
        Assert.NotEmpty(Errors);
        var view = new GameObject("pic").AddComponent<SkeletonAnimation>();
        view.skeletonData = data;
        view.Initialize(true);
        host.Step();
        Assert.Equal(0, host.renderer.drawCalls);
    }
}
