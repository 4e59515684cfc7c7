/*
 * Checks the on-screen effects that follow the score and life state: fever background, fever bar,
 * combo display and life bar. Each test hooks a display into the play field's views where it needs
 * one, changes the score or life directly, and steps the host to see the animation part-way and
 * finished. No song is loaded.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>The fever background's slide-in and fade-out, the fever bar, and the combo display's pop.</summary>
public class DisplayAnimationTests : PlayTestBase
{
    /// <summary>
    /// The renderer is registered before Reset, because Reset is what puts it in its hidden start
    /// state: transparent and 18.2 units up.
    /// </summary>
    SpriteRenderer Background()
    {
        var sr = new GameObject("FeverBackground").AddComponent<SpriteRenderer>();
        gameplay.views.feverBackground = sr;
        gameplay.score.Reset();
        return sr;
    }

    [Fact]
    public void A_fever_slides_its_background_in_eased_and_fades_it_out_when_it_ends()
    {
        var sr = Background();
        var score = gameplay.score;
        Assert.Equal(0f, sr.color.a);
        Assert.Equal(18.2f, sr.transform.position.y, 3);
        // A whole meter in one call starts the fever at once, and the background becomes opaque
        // before any frame has run.
        score.AddFeverPoints(score.maxFeverPoints);
        Assert.True(score.feverMode);
        Assert.Equal(1f, sr.color.a);
        Assert.Equal(1f, score.feverBarFill);
        host.Step(6); // about a fifth of the slide: the ease-out has done well over a fifth of the way
        float y = sr.transform.position.y;
        // A fifth of the way in, the quartic ease leaves 0.8^4 = 0.41 of the distance, about 7.5
        // units. A linear slide would still be at 14.6, above the limit of 10.9.
        Assert.InRange(y, 0.01f, 18.2f * 0.6f);
        host.Step(30);
        Assert.Equal(0f, sr.transform.position.y);
        // During a fever the bar shows the time left and no longer the meter, so by now it has
        // begun to drain.
        Assert.InRange(score.feverBarFill, 0.01f, 0.99f);
        Assert.True(host.StepUntil(() => !score.feverMode, 600));
        Assert.Equal(0f, score.feverBarFill);
        host.Step(5);
        // Five frames after the end the fade must be under way but not finished, which rules out a
        // sudden switch-off.
        Assert.InRange(sr.color.a, 0.01f, 0.99f);
        host.Step(30);
        Assert.Equal(0f, sr.color.a);
    }

    /// <summary>
    /// The middle row is 1 - (1 - 0.5)^4 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void The_slide_eases_out_quartically(float _t, float _eased) =>
        Assert.Equal(_eased, PlayScore.QuartEaseOut(_t), 4);

    [Fact]
    public void A_combo_change_pops_the_display_which_settles_back_to_its_size()
    {
        var score = gameplay.score;
        var display = new GameObject("Combo").transform;
        gameplay.views.comboDisplay = display;
        score.AddCombo(1, 1, 0);
        // The change applies the curve's first value at once, without waiting for a frame.
        Assert.Equal(score.comboAnimCurve.Evaluate(0f), display.localScale.x, 3);
        Assert.True(display.localScale.x > 1f);
        host.Step(8);
        Assert.InRange(display.localScale.x, 1.0001f, score.comboAnimCurve.Evaluate(0f) - 0.0001f);
        host.Step(20);
        Assert.Equal(Vector3.one, display.localScale);
        score.BreakCombo();
        Assert.True(display.localScale.x > 1f);
        // Breaking the combo has just popped the display again, and Reset must bring it to size at
        // once, with no step between.
        score.Reset();
        Assert.Equal(Vector3.one, display.localScale);
    }

    [Fact]
    public void The_fever_bar_fills_with_the_meter_outside_a_fever()
    {
        var score = gameplay.score;
        score.AddFeverPoints(score.maxFeverPoints / 4f);
        Assert.Equal(0.25f, score.feverBarFill, 3);
        score.Reset();
        Assert.Equal(0f, score.feverBarFill);
    }

    [Fact]
    public void The_life_bar_follows_damage_and_healing_and_a_boosted_life_shows_full()
    {
        var life = gameplay.life;
        life.Reset(true);
        Assert.True(life.playerLife > life.GetHealth());
        // The boosted life is above the normal health, and the bar stops at 1.
        Assert.Equal(1f, life.lifeBarFill);
        life.Reset(false);
        life.HitPlayer(30f);
        Assert.Equal(0.7f, life.lifeBarFill, 3);
        life.AddLife(10f);
        Assert.Equal(0.8f, life.lifeBarFill, 3);
        // The hit before this one left the player invulnerable, and a hit in that time is dropped.
        // Clearing the timer lets the next one count.
        life.invulnerabilityTimer = -1f;
        life.HitPlayer(500f);
        // 500 damage against 80 life: the bar ends at 0 and does not go negative.
        Assert.Equal(0f, life.lifeBarFill);
    }
}
