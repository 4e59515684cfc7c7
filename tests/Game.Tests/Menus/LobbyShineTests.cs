/*
 * Drives LobbyShine frame by frame and flips its sparkles through UISongManager's static switches.
 * The first test steps the host 3600 times and reads the animation's end value after each step,
 * since a change there marks a new cycle. The second steps no frames, because the switches must
 * act on the particle system at once.
 */
using Engine;
using Game.Ui.Menus;

namespace Game.Tests.Menus;

/// <summary>The lobby's shine: a pulse that never settles, and sparkles that menus stop and start.</summary>
public sealed class LobbyShineTests : GameTestBase
{
    [Fact]
    public void The_shine_starts_from_1_2_then_each_cycle_picks_a_new_size_between_1_3_and_1_56_over_4_or_5_seconds()
    {
        // The fixed seed makes the run repeatable, as the checks below depend on which sizes and
        // durations are drawn.
        Engine.Random.InitState(7);
        var shine = new GameObject("Shine").AddComponent<LobbyShine>();
        shine.backgroundShineContainer = new GameObject("Container").transform;
        Assert.Equal(1.2f, shine.shineAnimation.initialValue);
        Assert.Equal(1.56f, shine.shineAnimation.endValue);
        var targets = new List<float>();
        var durations = new HashSet<float>();
        // No size is negative, so the first frame records the opening target, which Skip(1) later
        // leaves out of the checks on drawn sizes.
        float last = -1f;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            if (shine.shineAnimation.endValue != last)
            {
                last = shine.shineAnimation.endValue;
                targets.Add(last);
                durations.Add(shine.shineAnimation.animationDuration);
            }
            float scale = shine.backgroundShineContainer.localScale.x;
            Assert.InRange(scale, 1.19f, 1.561f);
        }
        // Cycles of at most 5 seconds give about 12 a minute; 10 leaves room for a size drawn
        // twice running, which the loop counts once.
        Assert.True(targets.Count >= 10, "cycles in a minute: " + targets.Count);
        Assert.All(targets.Skip(1), t => Assert.InRange(t, 1.3f, 1.56f));
        Assert.True(targets.Skip(1).Distinct().Count() > 5, "the cycles settle on few sizes");
        Assert.Equal(new HashSet<float> { 4f, 5f }, durations);
    }

    [Fact]
    public void Full_screen_menus_stop_the_sparkles_and_their_close_starts_them_again()
    {
        var shine = new GameObject("Shine").AddComponent<LobbyShine>();
        shine.shineParticles = new GameObject("Sparkles").AddComponent<ParticleSystem>();
        shine.shineParticles.loop = true;
        UISongManager.PlayParticles();
        Assert.True(shine.shineParticles.isPlaying);
        UISongManager.StopParticles();
        Assert.False(shine.shineParticles.isPlaying);
        Assert.Equal(0, shine.shineParticles.particleCount);
        UISongManager.PlayParticles();
        Assert.True(shine.shineParticles.isPlaying);
    }
}
