/*
 * Checks scoring, combo, fever, life and death by calling PlayRules directly. Time passes only
 * when a test hands seconds to one of the step methods, so timers can be brought to their exact
 * end. Each test case gets a new instance of the class, and the constructor resets score and life
 * so that it begins with 100 life and no boost. The rules and the song clock share one PlayState,
 * through which the tests see the death and pause flags.
 */
using Game.Play;

namespace Play.Tests;

/// <summary>The play rules on their own: no engine, no host, no play field.</summary>
public class PlayRulesTests
{
    /// <summary>
    /// The same object is given to the rules, so flags they set on death can be read here directly.
    /// </summary>
    readonly PlayState m_state = new();
    readonly PlayRules m_rules;

    public PlayRulesTests()
    {
        m_rules = new PlayRules(new PlaySettings(), m_state);
        m_rules.ResetScore();
        m_rules.ResetLife(false);
    }

    /// <summary>
    /// The edge belongs to the better judgement. Distances past it give 0 however far they are, so
    /// Judge itself does not report a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.7f, 1)] // the inner window's edge is perfect
    [InlineData(0.7001f, 0)]
    [InlineData(1.35f, 0)]
    public void A_press_is_judged_by_its_distance(float _distance, int _accuracy) =>
        Assert.Equal(_accuracy, PlayRules.Judge(_distance, 0.7f));

    /// <summary>
    /// Slot 0 is worth 100 and slot 3 is worth 200, and a perfect doubles that: 0.2 in slot 3 gives
    /// 400. Slot 7 is worth 100 here.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0, 1, 200f)]
    [InlineData(0.71f, 0, 0, 100f)]
    [InlineData(0.2f, 3, 1, 400f)]
    [InlineData(1.3f, 7, 0, 100f)] // a hold's head
    public void A_pressed_note_is_judged_and_scored_from_its_distance(float _distance, int _slot, int _accuracy, float _points) =>
        Assert.Equal(new NoteJudgement(_accuracy, _points), m_rules.JudgeNote(_distance, _slot));

    [Fact]
    public void A_widened_window_makes_a_farther_press_perfect()
    {
        // A distance of 1 lies past the plain edge of 0.7, so only the skill can make it perfect.
        m_rules.skillSet = new SkillSet(SkillSet.Skills.BiggerThreshold, SkillSet.Skills.None, 50f, 0f);
        Assert.Equal(1, m_rules.JudgeNote(1f, 0).accuracy);
    }

    [Theory]
    [InlineData(0, 1, 200f)]
    [InlineData(0, 0, 100f)]
    [InlineData(3, 1, 400f)]
    [InlineData(3, 0, 200f)]
    public void A_note_earns_its_slot_times_the_accuracy(int _slot, int _accuracy, float _points) =>
        Assert.Equal(_points, m_rules.NotePoints(_slot, _accuracy));

    [Fact]
    public void The_fever_doubles_points_until_its_time_runs_out_on_its_own_frame()
    {
        // Returns true only on the call that starts the fever, so the caller can react once.
        Assert.False(m_rules.AddFeverPoints(9999f));
        Assert.Equal(9999f, m_rules.actualFeverPoints);
        Assert.True(m_rules.AddFeverPoints(5f));
        Assert.True(m_rules.feverMode);
        // The meter goes from 9999 past 10000 and is emptied. The 4 points too many are not
        // carried over.
        Assert.Equal(0f, m_rules.actualFeverPoints);
        Assert.Equal(1, m_rules.sessionNumberOfFevers);
        Assert.False(m_rules.AddFeverPoints(10000f)); // the meter does not fill during a fever
        Assert.Equal(400f, m_rules.AddNormalPoints(200f));

        int frames = 0;
        while (!m_rules.StepFeverTimer(0.5f)) frames++;
        Assert.Equal(9, frames); // 5 s in half-second steps: it ends in the tenth
        Assert.False(m_rules.feverMode);
        Assert.False(m_rules.StepFeverTimer(0.5f)); // ended once, not every frame after
        Assert.Equal(200f, m_rules.AddNormalPoints(200f));
    }

    [Fact]
    public void The_combo_counts_each_judgement_and_keeps_its_best()
    {
        // The second argument is the accuracy: 1 counts a perfect, 0 a great and -1 a pickup. All
        // three raise the combo, so the best is 3 before the break.
        m_rules.AddCombo(1, 1);
        m_rules.AddCombo(1, 0);
        m_rules.AddCombo(1, -1);
        Assert.True(m_rules.BreakCombo());
        Assert.False(m_rules.BreakCombo()); // nothing left to break
        m_rules.AddCombo(1, 1);
        Assert.Equal((1, 3, 2, 1, 1), (m_rules.sessionCombo, m_rules.sessionMaxCombo, m_rules.sessionPerfects, m_rules.sessionGreats, m_rules.sessionPickups));
    }

    [Fact]
    public void A_hit_costs_life_then_the_player_is_invulnerable_a_second()
    {
        // Exactly 10000 is enough to start the fever that the hit is then expected to end.
        m_rules.AddFeverPoints(10000f);
        Assert.Equal(HitOutcome.Hurt, m_rules.HitPlayer(30f));
        Assert.False(m_rules.feverMode); // a hit ends the fever
        Assert.Equal(70f, m_rules.playerLife);
        Assert.Equal(HitOutcome.Blocked, m_rules.HitPlayer(30f));
        m_rules.StepTimers(0.999f);
        Assert.Equal(HitOutcome.Blocked, m_rules.HitPlayer(30f));
        m_rules.StepTimers(0.001f);
        Assert.Equal(-1f, m_rules.invulnerabilityTimer); // run out exactly: not left at 0 to block forever
        Assert.Equal(HitOutcome.Hurt, m_rules.HitPlayer(-5f)); // a negative amount heals nothing
        Assert.Equal(70f, m_rules.playerLife);
        // Only the first hit counts as damage. The blocked ones add nothing, and neither does the
        // negative one, although it is reported as Hurt.
        Assert.Equal(30f, m_rules.sessionDamage);
    }

    [Fact]
    public void The_shield_and_the_star_take_hits_and_a_second_one_scores_instead()
    {
        Assert.True(m_rules.StartShield());
        Assert.False(m_rules.StartShield());
        // A second shield while one is up returns false and pays 300 points. The star does the
        // same below, which brings the total to 600.
        Assert.Equal(300f, m_rules.actualPoints);
        Assert.Equal(HitOutcome.ShieldBroken, m_rules.HitPlayer(50f));
        Assert.Equal(100f, m_rules.playerLife);
        Assert.True(m_rules.invulnerabilityTimer > 0f);
        // The broken shield leaves a second of invulnerability. It has to run out first, or the
        // last hit of the test could be blocked by it.
        m_rules.StepTimers(1f);

        Assert.True(m_rules.StartStar());
        Assert.False(m_rules.StartStar());
        Assert.Equal(600f, m_rules.actualPoints);
        Assert.Equal(HitOutcome.Blocked, m_rules.HitPlayer(50f));
        m_rules.StepTimers(4f);
        Assert.False(m_rules.starActive);
        Assert.Equal(HitOutcome.Hurt, m_rules.HitPlayer(50f));
    }

    [Fact]
    public void The_last_stand_is_untouchable_for_its_time_and_a_star_can_be_called_off()
    {
        m_rules.StartZombie(2f);
        Assert.Equal(HitOutcome.Blocked, m_rules.HitPlayer(50f));
        m_rules.StepTimers(2f);
        Assert.Equal(HitOutcome.Hurt, m_rules.HitPlayer(50f));
        // Clears the invulnerability left by the hit, so that nothing but the star could block the
        // next one. Life went from 100 to 50, so that hit is fatal once the star is called off.
        m_rules.StepTimers(1f);
        m_rules.StartStar();
        m_rules.ResetStar();
        Assert.Equal((false, -1f), (m_rules.starActive, m_rules.starTimer));
        Assert.Equal(HitOutcome.Died, m_rules.HitPlayer(50f));
    }

    [Fact]
    public void Healing_stops_at_the_top_and_a_full_life_scores_instead()
    {
        // Life drops to 85, so adding 20 would give 105 and is capped at 100. The next pickup
        // finds it full, returns false and pays points.
        m_rules.HitPlayer(15f);
        Assert.True(m_rules.AddLife(20f));
        Assert.Equal(100f, m_rules.playerLife);
        Assert.False(m_rules.AddLife(20f));
        Assert.Equal(300f, m_rules.actualPoints);
    }

    [Fact]
    public void Death_offers_a_continue_and_the_game_is_over_when_its_timer_has_run_out()
    {
        // The damage is far more than the life left, and the result stops at 0 instead of going
        // negative.
        Assert.Equal(HitOutcome.Died, m_rules.HitPlayer(500f));
        Assert.Equal(0f, m_rules.playerLife);
        Assert.True(m_state.deathAnimation && m_state.continueActive);
        Assert.Equal(HitOutcome.Blocked, m_rules.HitPlayer(10f));
        Assert.False(m_rules.StepDeath(0.5f));
        Assert.False(m_rules.StepDeath(0.5f)); // the timer reached 0 in this step
        Assert.True(m_rules.StepDeath(0.5f)); // the next step finds it run out
        Assert.False(m_state.deathAnimation);
        // The end is reported by one step only. With the death animation flag down, later steps
        // return false.
        Assert.False(m_rules.StepDeath(0.5f));
    }

    [Fact]
    public void A_life_boost_adds_a_fifth_of_the_health_rounded()
    {
        // Health is set before ResetLife, which works out the starting life from it.
        m_rules.health = 102f;
        m_rules.ResetLife(true);
        Assert.Equal(122f, m_rules.playerLife); // 20.4 rounds to 20
        m_rules.health = 100f;
        m_rules.ResetLife(true);
        Assert.Equal(120f, m_rules.playerLife);
    }

    [Fact]
    public void The_clock_reads_the_play_state_it_was_given()
    {
        var clock = new SongClock(new ScriptedMusicPlayer(), m_state);
        m_state.paused = true;
        Assert.True(clock.paused);
        // Writing through the clock reaches the shared state too, so neither side keeps a copy of
        // its own.
        clock.ending = true;
        Assert.True(m_state.ending);
        m_state.Clear();
        Assert.False(clock.paused || clock.ending || clock.play);
    }

    /// <summary>
    /// Each touch adds 0.2 to a pitch that starts at 1: six touches give 1 + 5 × 0.2 = 2. Eleven
    /// reach the cap of 3, where thirty stay as well.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]  // the first touch after the opening one
    [InlineData(2, 1.2f)]
    [InlineData(6, 2f)]  // the sixth
    [InlineData(11, 3f)]
    [InlineData(30, 3f)]
    public void A_smash_touch_rises_in_pitch_up_to_three(int _taps, float _pitch) =>
        Assert.Equal(_pitch, PlayRules.SmashHitPitch(_taps), 4);
}
