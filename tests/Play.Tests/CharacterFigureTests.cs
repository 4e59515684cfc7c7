/*
 * Checks the character figure's clips, the clip each one queues for the way back, and the switch
 * to strategy objects for expressions without a clip. The constructor makes a copy of the
 * character template, sets a skin and initialises the animations, and each test then calls
 * SetupExpression and reads the active track. The way back depends on whether a hold is going on
 * when the clip starts. The last test covers the slot materials, which are sorted at clip starts.
 */
using Engine;
using Engine.Skeletal;
using Game.Play;

namespace Play.Tests;

/// <summary>The character's skeletal wrapper: the clip of each expression and the way back it queues.</summary>
public class CharacterFigureTests : PlayTestBase
{
    readonly CharacterSpineAnimation m_figure;

    public CharacterFigureTests()
    {
        Resources.root = RepoPaths.resources;
        var template = PlayFigures.CharacterTemplate();
        Assert.NotNull(template);
        m_figure = EngineObject.Instantiate(template!).GetComponent<CharacterSpineAnimation>()!;
        m_figure.SetSkin("pim");
        m_figure.InitializeAnimations();
    }

    /// <summary>
    /// Gives null both when there is no entry and when nothing is queued behind it.
    /// </summary>
    static string? Queued(TrackEntry? _entry) => _entry?.next?.animation.name;

    /// <summary>
    /// Rows with two clip names accept either one, as the attack has two variants. A null last
    /// column means that nothing is queued.
    /// </summary>
    public static TheoryData<CharacterExpressions, bool, string[], string?> Plays => new()
    {
        { CharacterExpressions.Idle, false, new[] { "Idle" }, null },
        { CharacterExpressions.Playing, false, new[] { "Playing" }, null },
        { CharacterExpressions.LAttack, false, new[] { "Attack_Top_1", "Attack_Top_2" }, "Idle" },
        { CharacterExpressions.RAttack, false, new[] { "Attack_Bottom_1", "Attack_Bottom_2" }, "Idle" },
        { CharacterExpressions.FullSlash, false, new[] { "Full_Slash" }, "Idle" },
        { CharacterExpressions.Hurt, false, new[] { "Hurt" }, "Idle" },
        { CharacterExpressions.Hurt, true, new[] { "Hurt" }, "Playing" }, // a hurt during a hold returns to the hold
        { CharacterExpressions.Death, false, new[] { "Death" }, null },    // the last frame stays
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_expression_plays_its_clip_and_queues_its_way_back(CharacterExpressions _expression, bool _holding, string[] _clips, string? _next)
    {
        // A callback set for the top lane is what marks a hold here. It must be in place before
        // SetupExpression, because the way back is chosen when the clip starts.
        if (_holding) gameplay.topCallback = (bool _r, float _h, bool _t, float _s, float _p, float _l, out bool _e) => _e = false;
        m_figure.SetupExpression(_expression, null, 1f);
        var track = m_figure.ActiveTrack;
        Assert.Contains(track!.animation.name, _clips);
        Assert.Equal((false, _expression), (m_figure.runBase, m_figure.actualExpression));
        Assert.Equal(_next, Queued(track));
        // Only the hurt row with a hold may leave animationToAdd on the playing clip; in the other
        // rows the two must differ.
        Assert.Equal(_clips.Length == 1 && _clips[0] == "Hurt" && _holding, m_figure.animationToAdd == m_figure.playing);

        // The queued clip takes over when the one-shot ends, and queues nothing more.
        host.Step(60);
        if (_next is not null) Assert.Equal((_next, (string?)null), (m_figure.ActiveTrack!.animation.name, Queued(m_figure.ActiveTrack)));
    }

    /// <summary>
    /// The constructor has already initialised once. If a second call doubled the reaction to a
    /// clip start, another "Idle" would stand behind the first, so the entry after the queued one
    /// must be null.
    /// </summary>
    [Fact]
    public void A_second_initialisation_does_not_queue_the_way_back_twice()
    {
        m_figure.InitializeAnimations();
        m_figure.SetupExpression(CharacterExpressions.LAttack, null, 1f);
        var queued = m_figure.ActiveTrack!.next;
        Assert.Equal("Idle", queued?.animation.name);
        Assert.Null(queued!.next);
    }

    /// <summary>
    /// Counts calls only, so a test can tell that a strategy was set up once and updated once
    /// without any effect on the figure.
    /// </summary>
    sealed class CountingExpression : CharacterExpression
    {
        public int setups, updates;
        public override void SetupAnimation(CharacterAnimation _animation) => setups++;
        public override void Update(CharacterAnimation _animation) => updates++;
    }

    [Fact]
    public void An_expression_without_a_clip_runs_the_strategies_until_one_with_a_clip_comes()
    {
        var boss = new CountingExpression();
        // The array ends exactly at BossSmash, which makes that the last valid index and leaves
        // higher expressions outside it.
        m_figure.expression = new CharacterExpression?[(int)CharacterExpressions.BossSmash + 1];
        m_figure.expression[(int)CharacterExpressions.BossSmash] = boss;
        m_figure.SetupExpression(CharacterExpressions.Idle, null, 1f);

        m_figure.SetupExpression(CharacterExpressions.BossSmash, null, 1f);
        m_figure.RunAnimation(1f);
        Assert.Equal((true, 1, 1), (m_figure.runBase, boss.setups, boss.updates));
        Assert.Equal("Idle", m_figure.ActiveTrack!.animation.name); // nothing was played over the idle
        // Values outside the strategies (None, and one past a short array) are guarded, not read past the array.
        m_figure.SetupExpression(CharacterExpressions.None, null, 1f);
        m_figure.SetupExpression(CharacterExpressions.BossClassicTapIdle, null, 1f);
        // With no strategy chosen, running the animation must simply do nothing.
        m_figure.RunAnimation(1f);
        Assert.Null(m_figure.currentExpression);

        m_figure.SetupExpression(CharacterExpressions.RAttack, null, 1f);
        Assert.False(m_figure.runBase);
        Assert.Equal("Idle", Queued(m_figure.ActiveTrack)); // clip mode again: starts chain
    }

    /// <summary>
    /// The queue number falls along the draw order: the slot at index 0 gets 3500, and one at index
    /// 5 would get 3495. At the first start the swipe slot is the exception, with 3101. The second
    /// start must reuse the same material objects and only renumber them.
    /// </summary>
    [Fact]
    public void The_duplicate_sorts_its_slot_materials_along_the_draw_order_at_every_clip_start()
    {
        var owner = new GameObject("Oru").AddComponent<OruAnimator>();
        m_figure.materialSource = owner;
        // Turned on before the first clip starts, since the sorting happens at a clip start.
        m_figure.SetNeedsMaterialOrderRefresh(true);
        m_figure.SetupExpression(CharacterExpressions.Idle, null, 1f);
        var own = m_figure.skeletonAnimation!.CustomSlotMaterials;
        var order = m_figure.skeleton!.drawOrder;
        Assert.Equal(order.Count, own.Count);
        var swipe = m_figure.skeleton.FindSlot("Punch_Swipe")!;
        Assert.Equal(3101, own[swipe].renderQueue);
        Assert.Equal(3500, own[order[0]].renderQueue);
        var kept = own[order[0]];

        m_figure.SetupExpression(CharacterExpressions.LAttack, null, 1f);
        Assert.Same(kept, own[order[0]]);
        Assert.Equal(3500 - order.IndexOf(swipe), own[swipe].renderQueue); // later starts give the swipe its draw-order queue
    }
}
