/*
 * Checks which clips the boss's BossSpineAnimation plays and queues, by setting expressions
 * directly or by triggering events on the controller that owns it. The body, the throw gestures
 * and the meteorites are read apart: the active track, track 1 and a separate animation state. The
 * wrapper remembers the last stance in lastIdle, and one-shot clips return to it, so the order in
 * which stances and attacks are asked for decides what follows.
 */
using Engine;
using Engine.Skeletal;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>The boss's skeleton wrapper: clips chained by expression, stances and meteorites, smash frames and the weighted draw.</summary>
public class BossSkeletonTests : PlayTestBase
{
    const float Dt = 1f / 64f;
    readonly BossController m_boss;
    readonly BossSpineAnimation m_figure;

    public BossSkeletonTests()
    {
        Resources.root = RepoPaths.resources;
        m_boss = BossFigures.Build(null, gameplay.hitLineY, 4.8f);
        m_figure = m_boss.animator!;
        host.Step(1, Dt);
        // Starts each test from the idle stance, which the expected way back to "Idle" relies on.
        m_figure.ResetToIdle();
    }

    string? Body => m_figure.ActiveTrack?.animation.name;
    string? Meteorites => m_figure.meteoriteState?.GetCurrent(0)?.animation.name;

    void Step(float _seconds) => host.Step((int)MathF.Round(_seconds / Dt), Dt);

    /// <summary>
    /// The frame is drawn at random, so one try proves little: with three frames an unguarded draw
    /// would repeat about one time in three, and thirty rounds would hardly miss it. The call
    /// before the loop makes sure a smash frame is already showing.
    /// </summary>
    [Fact]
    public void A_new_smash_frame_never_repeats_the_one_showing()
    {
        Assert.Equal(3, m_figure.smashFrames.Length);
        m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f);
        for (int i = 0; i < 30; i++)
        {
            string? before = Body;
            m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f);
            Assert.NotEqual(before, Body);
        }
    }

    /// <summary>
    /// Leaving out the showing frame would leave nothing to draw from when there is only one, so
    /// that frame is used again. With an empty list the body keeps its last clip.
    /// </summary>
    [Fact]
    public void With_a_single_smash_frame_that_frame_plays_again()
    {
        m_figure.smashFrames = new[] { m_figure.smashFrames[0] };
        m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f);
        m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f);
        Assert.Equal("Smash_1", Body);
        Assert.Empty(Errors);
        m_figure.smashFrames = Array.Empty<AnimationReferenceAsset>();
        m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f); // none: nothing plays, nothing breaks
        Assert.Equal("Smash_1", Body);
    }

    public static TheoryData<CharacterExpressions, string, string?> Chains => new()
    {
        { CharacterExpressions.BossAnticipation, "Anticipation", "Hit" },
        { CharacterExpressions.BossQuickAnticipation, "Quick_Anticipation", "Hit" },
        { CharacterExpressions.BossCenterTapIntro, "CenterTap_Intro", "CenterTap_Idle" },
        { CharacterExpressions.BossClassicTapIntro, "ClassicTap_Intro", "ClassicTap_Idle" },
        { CharacterExpressions.Hurt, "Hit_Fail", "Idle" },
        { CharacterExpressions.BossHitSuccess, "Hit_Success", "Idle" },
        { CharacterExpressions.BossHit, "Hit", null },
    };

    /// <summary>
    /// No frame is stepped between the call and the checks, so the following clip has to be queued
    /// at once and not when the first one ends. Hurt and BossHitSuccess lead to "Idle" here because
    /// no other stance was asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_clip_queues_what_follows_it_when_it_starts(CharacterExpressions _expression, string _clip, string? _next)
    {
        m_figure.SetupExpression(_expression, null, 1f);
        Assert.Equal((_clip, _next), (Body, m_figure.ActiveTrack!.next?.animation.name));
        Assert.Equal(_expression, m_figure.GetActualExpression());
    }

    /// <summary>
    /// During the wind-up the stance is only stored in lastIdle. The outcome ends the attack, and
    /// the hurt clip then queues the stored stance. After 45 frames the meteorites may be in either
    /// of two clips, so both are accepted.
    /// </summary>
    [Fact]
    public void A_side_stance_asked_during_a_wind_up_follows_the_hurt_clip_with_its_meteorites()
    {
        m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true);
        m_boss.TriggerAnim(CreatedEventType.SideAttackIdle, 0f, gameplay.hitLineY, false);
        Assert.Equal("Anticipation", Body); // the wind-up goes on
        Assert.Equal(CharacterExpressions.BossClassicTapIdle, m_figure.lastIdle);
        m_boss.TriggerAnim("hitBack");
        m_figure.SetupExpression(CharacterExpressions.Hurt, null, 1f);
        Step(0.7f);
        Assert.Equal("ClassicTap_Idle", Body); // straight to the stance, no intro
        Assert.Contains(Meteorites, new[] { "Intro", "Idle" });
    }

    /// <summary>
    /// The first 1.2 s cover the 0.6 s intro of the stance. The attack takes the meteorites away
    /// but leaves lastIdle alone, which is why the success clip finds its way back to the side
    /// stance.
    /// </summary>
    [Fact]
    public void A_wind_up_sends_the_side_stances_meteorites_out_and_the_stance_brings_them_back()
    {
        m_boss.TriggerAnim(CreatedEventType.SideAttackIdle, 0f, gameplay.hitLineY, false);
        Step(1.2f);
        Assert.Equal(("ClassicTap_Idle", "Idle"), (Body, Meteorites));
        m_boss.TriggerAnim(CreatedEventType.bossHitTap, 0f, gameplay.hitLineY, true);
        Step(2.5f);
        Assert.Equal("Out", Meteorites);
        m_figure.SetupExpression(CharacterExpressions.BossHitSuccess, null, 1f);
        Step(1f);
        Assert.Equal("ClassicTap_Idle", Body);
        Assert.Contains(Meteorites, new[] { "Intro", "Idle" });
    }

    /// <summary>
    /// Gestures lie on track 1 over the body. Alone, the first one has faded to alpha 0 after half
    /// a second.
    /// </summary>
    [Fact]
    public void A_throw_gesture_fades_out_when_done_unless_another_follows()
    {
        m_figure.SetupExpressionSecondary(CharacterExpressions.LAttack);
        var first = m_figure.spineState!.GetCurrent(1)!;
        Assert.Equal(("Throw_Left", 1f), (first.animation.name, first.alpha));
        Step(0.5f);
        Assert.Equal(0f, first.alpha);

        m_figure.SetupExpressionSecondary(CharacterExpressions.BossCenterTapRight);
        var gesture = m_figure.spineState.GetCurrent(1)!;
        // A clip queued behind the gesture keeps it at full alpha. 0.44 s rounds to 28 frames, or
        // 0.4375 s.
        m_figure.spineState.AddAnimation(1, m_figure.attackAnimationR!.Resolve(m_figure.spineState.data)!, false, 0f);
        Step(0.44f);
        Assert.Equal(1f, gesture.alpha);
        Assert.Equal("Idle", Body); // the stance under the gestures is untouched
    }

    /// <summary>
    /// Death has no clip in this figure, so runBase turns on and the strategies take over; the next
    /// expression with a clip must turn it off again.
    /// </summary>
    [Fact]
    public void An_expression_without_a_clip_takes_the_strategy_path()
    {
        m_figure.SetupExpression(CharacterExpressions.Death, null, 1f);
        Assert.True(m_figure.runBase);
        m_figure.SetupExpression(CharacterExpressions.Idle, null, 1f);
        Assert.False(m_figure.runBase);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Both ends of the range count: 0 to 3 without 1 gives 0, 2 and 3. For 5 to 6 the weights 0
    /// and 2 belong to 5 and 6 in that order, so only 6 can come up.
    /// </summary>
    [Fact]
    public void The_weighted_draw_skips_excluded_and_weightless_numbers()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(BossSpineAnimation.GiveMeANumber(0, 3, new HashSet<int> { 1 }, null));
        Assert.Equal(new[] { 0, 2, 3 }, seen.OrderBy(n => n));

        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(2, BossSpineAnimation.GiveMeANumber(0, 2, null, new[] { 0f, 0f, 1f }));
            // Weights count from the first number of the range, not from 0.
            Assert.Equal(6, BossSpineAnimation.GiveMeANumber(5, 6, null, new[] { 0f, 2f }));
        }
        // Both failures return int.MinValue, but only one logs. Excluding each number is accepted
        // in silence, while three weights for the four numbers 0 to 3 are reported as an error.
        Assert.Equal(int.MinValue, BossSpineAnimation.GiveMeANumber(0, 1, new HashSet<int> { 0, 1 }, null));
        Assert.Empty(Errors);
        Assert.Equal(int.MinValue, BossSpineAnimation.GiveMeANumber(0, 3, null, new[] { 1f, 1f, 1f }));
        Assert.Contains(Errors, e => e.Contains("mismatch between pobabilities and numbers qty"));
    }
}
