/*
 * Drives the animator and the particle system through the test host and checks their state after a
 * known number of frames. A host step is a sixtieth of a second, so the expected values follow
 * from frame counts. MakeAnimator builds the shared object tree and its two clips; the particle
 * tests set up their own systems.
 */
using Engine;

namespace Engine.Tests;

public class AnimFrameAndParticleTests : EngineTestBase
{
    /// <summary>
    /// The animator sits on the parent, while its curves name the child \"box\" as their target.
    /// fade_in runs once for 0.5 s, and pulse loops every second.
    /// </summary>
    static Animator MakeAnimator(out GameObject box)
    {
        var root = new GameObject("panel");
        box = new GameObject("box");
        box.transform.SetParent(root.transform, false);
        box.AddComponent<SpriteRenderer>();
        var animator = root.AddComponent<Animator>();
        animator.states.Add(new AnimatorClip("fade_in", 0.5f, false,
            new AnimatorCurve("box", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)),
            new AnimatorCurve("box", AnimatedProperty.ScaleX, AnimationCurve.Linear(0f, 0.5f, 0.5f, 1f))));
        animator.states.Add(new AnimatorClip("pulse", 1f, true,
            new AnimatorCurve("box", AnimatedProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 2f))));
        return animator;
    }

    [Fact]
    public void Play_jumps_to_a_normalised_time_and_poses_at_once_even_at_speed_zero()
    {
        var animator = MakeAnimator(out var box);
        animator.speed = 0f;
        // The last argument is a fraction of the clip, so 1 means its end. No frame is stepped
        // before the assertion, so Play itself has to apply the pose.
        animator.Play("fade_in", 0, 1f);
        Assert.Equal(1f, box.GetComponent<SpriteRenderer>()!.color.a, 4);
        animator.Play("fade_in", 0, 0f);
        host.Step(30);
        Assert.Equal(0f, box.GetComponent<SpriteRenderer>()!.color.a, 4); // frozen at its start
        animator.speed = 1f;
        // 15 frames are 0.25 s, half of the 0.5 s clip, so alpha stands at 0.5. The next 30 frames
        // carry it past the end.
        host.Step(15);
        Assert.Equal(0.5f, box.GetComponent<SpriteRenderer>()!.color.a, 2);
        host.Step(30);
        Assert.True(animator.isFinished);
        Assert.Equal(1f, box.transform.localScale.x, 4);
    }

    [Fact]
    public void A_loop_wraps_and_playing_the_same_state_without_a_time_carries_on()
    {
        var animator = MakeAnimator(out var box);
        animator.Play("pulse");
        host.Step(90);
        Assert.Equal(1f, box.transform.localPosition.y, 1);              // half way through the second loop
        // Had this restarted the clip, y would be back at 0 instead of 1.
        animator.Play("pulse");
        Assert.Equal(1f, box.transform.localPosition.y, 1);
        Assert.True(animator.IsPlaying("pulse"));
        // An unknown state logs one error and leaves the current state playing.
        animator.Play("missing");
        Assert.Single(Errors);
        Assert.Equal("pulse", animator.currentStateName);
    }

    [Fact]
    public void A_burst_is_alive_until_its_last_particle_dies_then_can_be_pooled()
    {
        var ps = new GameObject("stars").AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.startLifetimeMin = ps.startLifetimeMax = 0.5f;
        ps.duration = 0.2f;
        ps.gravityModifier = 1f;
        ps.Play();
        // Play releases a burst due at time 0 at once, before any frame runs.
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isAlive);
        // 20 frames are 0.33 s, past the 0.2 s cycle but short of the 0.5 s lifetime. With 12
        // more, 0.53 s have passed and the particles are dead.
        host.Step(20);
        Assert.False(ps.isEmitting);                                    // the cycle is over, particles still fly
        Assert.True(ps.isAlive);
        host.Step(12);
        Assert.False(ps.isAlive);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Rate_emission_stop_clear_and_emit_work_on_the_pool()
    {
        var ps = new GameObject("dust").AddComponent<ParticleSystem>();
        ps.rateOverTime = 60f;
        ps.loop = true;
        ps.startLifetimeMin = ps.startLifetimeMax = 10f;
        ps.maxParticles = 20;
        ps.Play();
        host.Step(10);
        // 60 per second over 10 frames makes 10; the range leaves room for a fraction lost to
        // rounding.
        Assert.InRange(ps.particleCount, 9, 10);
        // 40 frames would make 40 particles, and with a 10 s lifetime none has died, so only
        // maxParticles explains the 20.
        host.Step(30);
        Assert.Equal(20, ps.particleCount);                             // capped by the pool
        // Stop ends emission but lets live particles go on, while Clear removes them. Emit then
        // works without another Play.
        ps.Stop();
        Assert.True(ps.isAlive);
        ps.Clear();
        Assert.False(ps.isAlive);
        ps.Emit(3);
        Assert.Equal(3, ps.particleCount);
    }
}
