/*
 * Loads the real skeleton files and checks them against the names listed here. The theory takes
 * one figure per row, looks up its clips, skins and references, then plays the figure's clips
 * under each listed skin. The fact pins down expression numbers and one slot's initial state. Both
 * tests rely on the resource root set in the constructor, and the theory on the Errors collection
 * as well.
 */
using Engine;
using Engine.Skeletal;

namespace Engine.Tests;

/// <summary>The committed figures load cleanly and carry every clip, skin and reference the game plays.</summary>
public class AnimArtKitDataTests : EngineTestBase
{
    public AnimArtKitDataTests()
    {
        // Set in the constructor because xunit creates a new instance for each test case, so the
        // root is in place before any skeleton is loaded.
        Resources.root = RepoPaths.resources;
    }

    /// <summary>
    /// Each row holds a resource path, the clips that must exist and the skins that must exist. An
    /// empty skin array means that no skin is looked up and playback uses \"default\" alone.
    /// </summary>
    public static TheoryData<string, string[], string[]> Figures => new()
    {
        { "Skeletons/Oru", new[] { "Idle", "Playing", "Attack_Top_1", "Attack_Top_2", "Attack_Bottom_1", "Attack_Bottom_2", "Full_Slash", "Hurt", "Death", "Win", "Lose", "Idle_Popup" }, new[] { "oru", "pim", "zuzu", "marlo", "kiki", "bolt", "nova", "rumba", "tika", "gus", "lumi", "fizz", "sora", "quill", "momo", "jax" } },
        { "Skeletons/Tuffo", new[] { "Idle", "Playing", "Hurt", "Death", "Pickup", "Win", "Lose", "Idle_Popup" }, new[] { "tuffo", "bubu", "nib", "pocket", "sprig", "mochi", "zap", "flop", "dot", "wisp", "pepper", "coco", "blip", "yuki", "rex", "luna" } },
        { "Skeletons/Boss", new[] { "Idle", "ClassicTap_Intro", "ClassicTap_Idle", "CenterTap_Intro", "CenterTap_Idle", "Throw_Left", "Throw_Right", "Center_Throw_Left", "Center_Throw_Right", "Anticipation", "Quick_Anticipation", "Hit", "Hit_Success", "Hit_Fail", "Smash_1", "Smash_2", "Smash_3" }, Array.Empty<string>() },
        { "Skeletons/Meteorites", new[] { "Intro", "Idle", "Out" }, Array.Empty<string>() },
        { "Skeletons/SmashEnemy", new[] { "Idle", "Smash_1", "Smash_2", "Smash_3" }, new[] { "Meadow", "Neon", "Lava" } },
        { "Skeletons/HitFx", new[] { "animation" }, new[] { "Top", "Bottom", "Both" } },
        { "Skeletons/PickupFx", new[] { "Health", "Points" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Each_figure_loads_with_its_clips_skins_and_pictures(string path, string[] clips, string[] skins)
    {
        var data = SkeletonJson.Load(path);
        Assert.NotNull(data);
        Assert.Empty(Errors);                                   // every part's picture was found
        foreach (var clip in clips) Assert.NotNull(data!.FindClip(clip));
        foreach (var skin in skins) Assert.NotNull(data!.FindSkin(skin));
        // Resolving against the loaded data catches a reference whose clip name has no match,
        // which loading alone may not reveal.
        foreach (var reference in data!.references) Assert.NotNull(reference.Resolve(data));

        // Every clip plays through under every skin without an error.
        var sk = new Skeleton(data);
        // One skeleton and one state serve the whole playthrough, so each clip starts from
        // whatever the previous clip and skin left behind.
        var state = new AnimationState(data);
        foreach (var skin in skins.Length == 0 ? new[] { "default" } : skins)
        {
            sk.SetSkin(skin);
            // Walks the clips found in the file, not the expected list, so clips that the row
            // doesn't name are played too.
            foreach (var clip in data.clips)
            {
                state.SetAnimation(0, clip, false);
                // The update comes after the comparison, so playback runs past the clip's end: a
                // 0.12 s clip gets three updates, 0.15 s in all, and a clip of zero length still
                // gets one.
                for (float t = 0f; t <= clip.duration; t += 0.05f)
                {
                    state.Update(0.05f);
                    state.Apply(sk);
                }
            }
        }
        // Checked again because the earlier assertion covers loading only; this one covers skin
        // changes and posing.
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_player_clips_carry_the_expressions_the_wrappers_chain_on()
    {
        var data = SkeletonJson.Load("Skeletons/Oru")!;
        Assert.Equal(0, data.FindReference("idleAnimation")!.expression);
        Assert.Equal(2, data.FindClip("Attack_Top_2")!.expression);
        Assert.Equal(3, data.FindClip("Attack_Bottom_1")!.expression);
        Assert.Equal(6, data.FindClip("Hurt")!.expression);
        Assert.NotNull(data.FindSlot("Punch_Swipe"));
        // A new skeleton with no animation applied shows the setup pose, so this tests the slot's
        // default and not a clip.
        Assert.Null(new Skeleton(data).FindSlot("Punch_Swipe")!.attachment); // the swipe shows only while striking
        var boss = SkeletonJson.Load("Skeletons/Boss")!;
        Assert.Equal(17, boss.FindClip("ClassicTap_Idle")!.expression);
        Assert.Equal(10, boss.FindClip("Anticipation")!.expression);
    }
}
