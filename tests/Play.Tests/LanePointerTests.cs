/*
 * Checks the lane pointers of the play field through three situations: loading a level, sliding
 * before a boss cue, and parking the field. LevelWith builds a small level text around a scenario
 * value, Read empties the field and loads that text, and the tests then inspect the renderers held
 * by gameplay.pointers. Those come in two sets: the standing top and bottom pointers, and the pair
 * in animPointersRenderers that does the sliding, index 0 for top and 1 for bottom. Each test
 * calls LoadSong before its first Read.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>The lane pointers: skinned by the background in use, and their slide to the centre before a boss attack.</summary>
public class LanePointerTests : PlayTestBase
{
    /// <summary>
    /// The scenario sits at index 5 of the header and "#taps" at index 7, so the first event is the
    /// ninth line.
    /// </summary>
    static string[] LevelWith(string _scenario, params string[] _events) =>
        new[] { "120", "", "", "", "0.0002", _scenario, "0", "#taps" }.Concat(_events).Concat(new[] { "#spectrum" }).ToArray();

    /// <summary>Reads a level as a new start does, after the field was emptied.</summary>
    bool Read(string _scenario)
    {
        gameplay.CleanAll();
        return LevelLoader.LoadLevel(LevelWith(_scenario, "0.1|0&-1%0$null"), true, "test.mzlvl");
    }

    [Fact]
    public void Each_background_skins_both_pointers_and_a_level_without_one_keeps_them()
    {
        LoadSong();
        var p = gameplay.pointers;
        foreach (var index in new[] { "0", "1", "2" })
        {
            Assert.True(Read(index));
            var scenario = gameplay.actualScenario!;
            Assert.NotNull(scenario.topPointer);
            Assert.Same(scenario.topPointer, p.topPointer!.sprite);
            Assert.Same(scenario.topPointer, p.animPointersRenderers[0]!.sprite);
            Assert.Same(scenario.bottomPointer, p.bottomPointer!.sprite);
            Assert.Same(scenario.bottomPointer, p.animPointersRenderers[1]!.sprite);
            // Without this, a scenario holding one sprite for both lanes would pass the checks
            // above.
            Assert.NotSame(p.topPointer.sprite, p.bottomPointer.sprite);
        }
        var lava = p.topPointer!.sprite;
        // "-1" selects no background, so the sprite left by "2", the last pass of the loop, must
        // survive the load.
        Assert.True(Read("-1"));
        Assert.Same(lava, p.topPointer.sprite);
        // Reading the same level again repeats its event; only the backgrounds matter here.
        Assert.DoesNotContain(Errors, e => e.Contains("[SCENARIO]"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boss_cue_slides_the_pointers_to_the_centre_then_resets_unless_a_smash_holds_them(bool _smash)
    {
        LoadSong();
        Assert.True(Read("0"));
        gameplay.Play(false);
        host.Step(5);
        var p = gameplay.pointers;
        float target = (gameplay.correctedTimeSamples + 48000f) / gameplay.clipSamples; // one second ahead
        gameplay.StartPointersAnimation(target, _smash);
        Assert.True(p.activePointersAnim);
        Assert.False(p.topPointer!.enabled);
        float startX = p.animPointersRenderers[0]!.transform.position.x;
        host.Step(30);
        var top = p.animPointersRenderers[0]!;
        // The slide must be under way but unfinished: from a startX of -3, a distance between 0.01
        // and 2.9 from the centre passes.
        Assert.InRange(MathF.Abs(top.transform.position.x), 0.01f, MathF.Abs(startX) - 0.1f);
        Assert.InRange(top.color.a, 0.01f, 144f / 255f);
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples > target * gameplay.clipSamples + 2000, 200));
        host.Step();
        // With a smash the animation stays active and the standing pointer stays hidden; without
        // one both return to their resting state.
        Assert.Equal(_smash, p.activePointersAnim);
        Assert.Equal(!_smash, p.topPointer.enabled);
        if (!_smash) Assert.Equal(0f, top.color.a);
        Assert.Empty(Errors);
    }
    [Fact]
    public void The_pointers_stand_at_the_hit_line_on_the_field_and_leave_with_it_when_it_is_parked()
    {
        LoadSong();
        Assert.True(Read("0"));
        var p = gameplay.pointers;
        var all = new[] { p.topPointer!, p.bottomPointer!, p.animPointersRenderers[0]!, p.animPointersRenderers[1]! };
        // LaneX and hitLineY are relative to the field, so its own position is added to compare in
        // world space.
        Assert.Equal(new Vector3(gameplay.LaneX(true), gameplay.hitLineY, 0f) + gameplay.transform.position, p.topPointer!.transform.position);
        Assert.Equal(new Vector3(gameplay.LaneX(false), gameplay.hitLineY, 0f) + gameplay.transform.position, p.bottomPointer!.transform.position);

        // The end of a song parks the field out of view and hides it: the pointers must not stay behind in the menus.
        gameplay.transform.position = new Vector3(20f, 20f, 20f);
        gameplay.gameObject.SetActive(false);

        Assert.All(all, r => Assert.False(r.gameObject.activeInHierarchy));
        Assert.All(all, r => Assert.True(r.transform.position.x > 10f));
    }
}
