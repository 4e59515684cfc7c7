/*
 * Drives a boss built by BossFigures.Build through stepped frames and checks its place, its shown
 * expression and its flags. Two clocks can move the boss: Step advances its own timer, while the
 * delegate that TriggerAnim returns for an attack places it by song time. An attack starts with a
 * TriggerAnim call whose last argument is true, and an outcome string passed to the other overload
 * ends it and gives the own timer control again. Attack tests call Enter first, since the travel
 * starts from the in-game place.
 */
using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>The boss on the play field: entry on its own timer, attacks on the song clock, outcomes, resets and the alert.</summary>
public class BossControllerTests : PlayTestBase
{
    const float Dt = 1f / 64f; // exact in binary, so timers land on their frame
    readonly BossController m_boss;

    public BossControllerTests()
    {
        // The root is set before the build, so that whatever the build loads is looked up in the
        // repository's resources.
        Resources.root = RepoPaths.resources;
        m_boss = BossFigures.Build(null, gameplay.hitLineY, 4.8f);
        host.Step(1, Dt);
    }

    Vector3 Pos => m_boss.boss!.transform.position;
    CharacterExpressions Showing => m_boss.animator!.GetActualExpression();

    /// <summary>
    /// Rounds to whole frames of 1/64 s, so a length that is no multiple of that shifts a little:
    /// 1.1 s is 70.4 frames and runs as 70, about 1.094 s.
    /// </summary>
    void Step(float _seconds) => host.Step((int)MathF.Round(_seconds / Dt), Dt);

    /// <summary>
    /// Compares x and y to three decimals and leaves z out, so a change in depth would not fail
    /// these tests.
    /// </summary>
    static void Near(Vector3 _expected, Vector3 _actual)
    {
        Assert.Equal(_expected.x, _actual.x, 3);
        Assert.Equal(_expected.y, _actual.y, 3);
    }

    /// <summary>
    /// Brings the boss into play from the start of its entry. The entry takes one second, so the 70
    /// frames stepped here end after the arrival.
    /// </summary>
    void Enter()
    {
        m_boss.TriggerAnim(CreatedEventType.bossEntry, 0f, gameplay.hitLineY, false);
        Step(1.1f);
    }

    /// <summary>
    /// Starting 0.25 s in leaves 0.75 s of the one-second entry. After 32 frames (0.5 s) the boss
    /// must still be on its way, and 17 more bring the total to about 0.766 s, just past the
    /// arrival. ingamePosition turns true at the trigger, not at the arrival.
    /// </summary>
    [Fact]
    public void An_entry_reached_late_starts_that_far_in_and_still_arrives_on_the_cue()
    {
        Near(m_boss.outPosFinal, Pos);
        m_boss.TriggerAnim(CreatedEventType.bossEntry, 0.25f, gameplay.hitLineY, false);
        Assert.True(m_boss.ingamePosition);
        Step(0.5f);
        Assert.NotEqual(m_boss.inPosFinal.y, Pos.y, 2);
        Step(0.25f + Dt);
        Near(m_boss.inPosFinal, Pos);
        Assert.False(m_boss.animActive);
    }

    /// <summary>
    /// Checks the handover between the clocks: half a second of frames must not move the boss,
    /// while calls to the delegate do. An argument of 0 gives the place it started from, 1 the hit
    /// line, and 1.7 is held at the same end.
    /// </summary>
    [Fact]
    public void An_attack_winds_up_then_follows_the_song_clock_to_the_hit_line()
    {
        Enter();
        var drive = m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true);
        Assert.NotNull(drive);
        Assert.True(m_boss.clipControlled);
        Assert.Equal(CharacterExpressions.BossAnticipation, Showing);
        // The wind-up clip (0.8 s) is stretched to the configured second, and the hit clip is queued after it.
        Assert.Equal(0.8f, m_boss.animator!.skeletonAnimation!.timeScale, 3);
        Assert.Equal("Hit", m_boss.animator.ActiveTrack!.next?.animation.name);

        var start = Pos;
        Step(0.5f);
        Near(start, Pos); // the own timer is suspended
        drive!(0f, gameplay.hitLineY);
        Near(start, Pos);
        drive(1f, gameplay.hitLineY);
        Near(new Vector3(0f, gameplay.hitLineY, 0f), Pos);
        drive(1.7f, gameplay.hitLineY); // the cue passed without an outcome: the curve's end holds
        Near(new Vector3(0f, gameplay.hitLineY, 0f), Pos);
    }

    /// <summary>
    /// The trigger gets gameplay.hitLineY but the delegate gets -1, and the boss lands on -1, so
    /// the target comes from each call and not from the trigger. Going back to 0 afterwards returns
    /// it to the start, which shows the place is worked out from the arguments and not added up
    /// frame by frame.
    /// </summary>
    [Fact]
    public void A_smash_attack_travels_from_the_in_game_place_to_the_hit_line_read_each_frame()
    {
        Enter();
        var drive = m_boss.TriggerAnim(CreatedEventType.bossFinalSequenceStart, 0f, gameplay.hitLineY, true)!;
        Assert.Equal(BossController.AnimType.smash, m_boss.animEase);
        drive(1f, -1f);
        Near(new Vector3(0f, -1f, 0f), Pos);
        drive(0f, -1f);
        Near(m_boss.inPosFinal, Pos);
    }

    public static TheoryData<string, CharacterExpressions?, bool, bool> Outcomes => new()
    {
        // outcome, expression it plays first (none: the hit clip stays), ends in play (else out of view), ingamePosition after
        { "hitBack", null, true, true },
        { "smashBack", CharacterExpressions.Hurt, true, true },
        { "hitBackEnd", null, false, false },
        { "smashDie", CharacterExpressions.Hurt, false, false },
        { "hitAndGo", CharacterExpressions.BossHit, false, true }, // leaves, yet still counts as standing in play
        { "hitAndStay", CharacterExpressions.BossHit, true, true },
    };

    /// <summary>
    /// The attack is driven to the hit line first, so each row starts its way back from the same
    /// place. The expression is read just before the outcome because rows with no first expression
    /// expect it unchanged. The prefix "hitAnd" picks out hitAndGo and hitAndStay but not hitBack,
    /// as only those two switch to the success clip after a delay.
    /// </summary>
    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_hands_the_boss_back_to_its_own_timer(string _outcome, CharacterExpressions? _first, bool _inPlay, bool _ingame)
    {
        Enter();
        var drive = m_boss.TriggerAnim(CreatedEventType.bossSmashAndStayStart, 0f, gameplay.hitLineY, true)!;
        drive(1f, gameplay.hitLineY);
        var before = Showing;
        m_boss.TriggerAnim(_outcome);
        Assert.False(m_boss.clipControlled);
        Assert.Equal(_first ?? before, Showing);
        if (_outcome.StartsWith("hitAnd"))
        {
            // The failed smash lands on the player first, then the boss laughs on its way.
            Step(m_boss.bossFromSmashToHitDuration + 2 * Dt);
            Assert.Equal(CharacterExpressions.BossHitSuccess, Showing);
        }
        Step(1.5f);
        Near(_inPlay ? m_boss.inPosFinal : m_boss.outPosFinal, Pos);
        Assert.Equal(_ingame, m_boss.ingamePosition);
    }

    /// <summary>
    /// The string matches no outcome, so control is released but no move is started: the boss stays
    /// where the delegate left it at 0.5, even after 32 frames of its own timer.
    /// </summary>
    [Fact]
    public void An_unknown_outcome_only_ends_the_song_clocks_control()
    {
        Enter();
        m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true)!(0.5f, gameplay.hitLineY);
        var at = Pos;
        m_boss.TriggerAnim("wave");
        Step(0.5f);
        Assert.False(m_boss.clipControlled);
        Near(at, Pos);
    }

    /// <summary>
    /// The exit after the reset proves that control was really released, as a boss still under the
    /// song clock would not move with Step. The second reset shows that the place restored depends
    /// on the last move: in play after an entry, out of view after an exit.
    /// </summary>
    [Fact]
    public void A_continue_in_the_middle_of_an_attack_puts_the_boss_back_in_play_and_free_to_move()
    {
        Enter();
        var drive = m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true)!;
        drive(0.6f, gameplay.hitLineY);
        m_boss.ResetLastPos();
        // The in-game place includes the boss offset, so the next move starts where the boss is seen.
        Near(m_boss.inPosFinal, Pos);
        Assert.Equal((false, false, false), (m_boss.clipControlled, m_boss.bossAlertActive, m_boss.bossAlert!.activeSelf));
        Assert.Equal(CharacterExpressions.Idle, Showing);
        m_boss.TriggerAnim(CreatedEventType.bossExit, 0f, gameplay.hitLineY, false);
        Step(1.1f);
        Near(m_boss.outPosFinal, Pos);
        // A boss that had left waits out of view after a continue.
        m_boss.ResetLastPos();
        Near(m_boss.outPosFinal, Pos);
    }

    /// <summary>
    /// Without an argument the reset puts the boss on the other side of where it stands: a waiting
    /// boss goes in, and one that has entered goes out. With true it goes out of view.
    /// </summary>
    [Fact]
    public void A_reset_brings_a_waiting_boss_into_play_unless_forced_out()
    {
        m_boss.ResetPos();
        Near(m_boss.inPosFinal, Pos);
        m_boss.ResetPos(true);
        Near(m_boss.outPosFinal, Pos);
        Enter();
        m_boss.ResetPos();
        Near(m_boss.outPosFinal, Pos);
    }

    /// <summary>
    /// The alert object is shown at the trigger, but bossAlertActive waits for a delay: it is still
    /// false after 8 frames (0.125 s) and true after 16 (0.25 s).
    /// </summary>
    [Fact]
    public void The_alert_pulses_after_its_delay_and_hides_when_the_travel_starts()
    {
        Enter();
        m_boss.bossAnticipationDuration = 1.6f; // twice the clip: it plays at half speed
        m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true);
        Assert.Equal(0.5f, m_boss.animator!.skeletonAnimation!.timeScale, 3);
        Assert.True(m_boss.bossAlert!.activeSelf);
        Assert.True(gameplay.smashAlertActive);
        Step(0.125f);
        Assert.False(m_boss.bossAlertActive);
        Step(0.125f);
        Assert.True(m_boss.bossAlertActive);
        // This rounds to 84 frames, 100 in all or 1.5625 s, so the alert must still be up. Four
        // more frames make 1.625 s, just past the 1.6 s wind-up, and it must be gone.
        Step(1.6f - 0.25f - 2 * Dt);
        Assert.True(m_boss.bossAlert.activeSelf);
        Step(4 * Dt);
        Assert.False(m_boss.bossAlert.activeSelf);
    }

    /// <summary>
    /// The first attack uses the normal wind-up. If its length were kept for the second one, the
    /// alert would outlast the quick wind-up and still be up two frames after it.
    /// </summary>
    [Fact]
    public void A_quick_hit_after_a_normal_smash_hides_its_alert_by_the_quick_wind_up()
    {
        Enter();
        m_boss.TriggerAnim(CreatedEventType.bossFinalSequenceStart, 0f, gameplay.hitLineY, true);
        m_boss.TriggerAnim("smashBack");
        m_boss.TriggerAnim(CreatedEventType.bossQuickHitTap, 0f, gameplay.hitLineY, true);
        Assert.Equal(CharacterExpressions.BossQuickAnticipation, Showing);
        Step(m_boss.bossQuickAnticipationDuration + 2 * Dt);
        Assert.False(m_boss.bossAlert!.activeSelf);
    }

    /// <summary>
    /// Pointer 0 takes the given x and pointer 1 its negative, while the alpha of 0.4 reaches
    /// pointer 1 unchanged.
    /// </summary>
    [Fact]
    public void The_boss_pointers_mirror_each_other()
    {
        m_boss.SetPointer(1.5f, 0.4f);
        Assert.Equal((1.5f, -1.5f), (m_boss.pointers[0]!.transform.position.x, m_boss.pointers[1]!.transform.position.x));
        Assert.Equal(0.4f, m_boss.pointers[1]!.color.a);
    }

    /// <summary>
    /// Attack kinds report their travel time, normal or quick. A kind without a timing gives -1, so
    /// a caller must test for that before using the value as a length. TriggerAnim returns null for
    /// a plain tap even when its last argument is true.
    /// </summary>
    [Fact]
    public void The_cue_timings_follow_the_durations_and_other_kinds_have_none()
    {
        Assert.Equal(m_boss.hitTravelDuration, m_boss.AnimDuration(CreatedEventType.bossHitAndEndTap));
        Assert.Equal(m_boss.quickHitTravelDuration, m_boss.AnimHitPoint(CreatedEventType.bossQuickSmashAndStayStart));
        Assert.Equal(0.6f, m_boss.AnimDuration(CreatedEventType.SideAttackIdle), 3); // the side stance's intro clip
        Assert.Equal(-1f, m_boss.AnimDuration(CreatedEventType.tap));
        Assert.Equal(-1f, m_boss.AnimHitPoint(CreatedEventType.NormalIdle));
        Assert.Null(m_boss.TriggerAnim(CreatedEventType.tap, 0f, 0f, true));
    }

    /// <summary>
    /// Each row sets just one of the two wind-ups to zero, and the same level is refused both
    /// times, so either zero is enough. The durations stay as they are for the second level, which
    /// loads because it holds no attack.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    public void A_level_with_boss_attacks_is_refused_when_a_wind_up_takes_no_time(float _normal, float _quick)
    {
        LoadSong();
        m_boss.bossAnticipationDuration = _normal;
        m_boss.bossQuickAnticipationDuration = _quick;
        Assert.False(LoadLevel(Level("0.5|-3")));
        Assert.Contains(Errors, e => e.Contains("wind-up"));
        // A level without attacks still plays.
        Assert.True(LoadLevel(Level("0.5|-1")));
    }
}
