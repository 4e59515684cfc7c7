/*
 * Checks the particle stars thrown by a hit and their way through the object pool. The constructor
 * sets up the pool and a short-lived template, and one step lets the play field start and make its
 * stock. A hit takes an instance into activeHitStars, and once its particles have died the play
 * field returns it.
 */
using Engine;
using Game.Pool;
using Game.Play;

namespace Play.Tests;

/// <summary>The hit stars: five made before the first song, taken from the pool per hit and given back once dead.</summary>
public class HitStarsTests : PlayTestBase
{
    readonly GameObject m_template;

    public HitStarsTests()
    {
        // The pool and the template must both be in place before the step at the end, because the
        // field makes its five instances as it starts.
        ObjectPool.Initialize(new GameObject("Pool").transform, null);
        m_template = new GameObject("HitStars");
        var ps = m_template.AddComponent<ParticleSystem>();
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst { time = 0f, count = 4 });
        // One burst that lives 0.2 s and does not repeat, so the stars die out soon and their
        // return can be tested in a few frames.
        ps.startLifetimeMin = ps.startLifetimeMax = 0.2f;
        ps.duration = 0.1f;
        ps.loop = false;
        m_template.SetActive(false);
        gameplay.hitStarsPrefab = m_template;
        host.Step(); // the field starts
    }

    [Fact]
    public void Five_are_made_before_the_first_hit_and_a_hit_takes_no_new_one()
    {
        var handler = ObjectPool.instaUIObjects[m_template];
        Assert.Equal(5, handler.instances.Count);
        gameplay.StartHitParticles(Vector3.zero, false);
        // Still five: the hit used one from the stock.
        Assert.Equal(5, handler.instances.Count);
        Assert.Single(gameplay.activeHitStars);
    }

    [Theory]
    [InlineData(0, -1f)] // the top lane's stars are mirrored
    [InlineData(1, 1f)]
    public void A_hit_mirrors_its_stars_on_the_top_lane_only(int _side, float _scaleX)
    {
        gameplay.HitAnim(_side, new Vector3(1f, 2f, 0f), false, true, false);
        var stars = Assert.Single(gameplay.activeHitStars);
        Assert.Equal(_scaleX, stars.transform.localScale.x);
        Assert.Equal(new Vector3(1f, 2f, 0f), stars.transform.position);
        gameplay.HitAnim(_side, Vector3.zero, false, true, true); // no particles asked for
        Assert.Single(gameplay.activeHitStars);
    }

    [Fact]
    public void Stars_that_die_out_in_one_frame_all_go_back_to_the_pool()
    {
        // Started in the same frame with equal lifetimes, so all three die together. Returning one
        // must not make the play field skip another.
        for (int i = 0; i < 3; i++) gameplay.StartHitParticles(Vector3.zero, i == 0);
        Assert.Equal(3, gameplay.activeHitStars.Count);
        Assert.True(host.StepUntil(() => gameplay.activeHitStars.Count == 0, 120));
        var handler = ObjectPool.instaUIObjects[m_template];
        Assert.DoesNotContain(true, handler.inUse);
        // The list of instances waiting to be returned must be emptied too, or they could be
        // returned a second time.
        Assert.Empty(gameplay.activeHitStarsToClean);
        gameplay.StartHitParticles(Vector3.zero, false); // a returned one serves again
        Assert.Equal(5, handler.instances.Count);
    }
}
