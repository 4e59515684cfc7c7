using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// The notes that open a smash phase, played by scripted presses on the fixed clock (60 frames a second) with the boss
/// on the field: the boss's smash starts at song time 2 s, the smash enemy at 2 s, the end marker 2 s after.
/// </summary>
public class SmashNoteTests : NotePressTestBase
{
    const int NoteMs = 2000;
    readonly BossController m_boss;

    public SmashNoteTests()
    {
        BossCues.lastOutcome = "";
        BossCues.lastExpression = CharacterExpressions.Idle;
        m_boss = BossFigures.Build(null, gameplay.hitLineY, 4.8f);
        host.Step();
    }

    T Note<T>() where T : ClipEvent => gameplay.tapDictionary.Values.OfType<T>().Single();

    /// <summary>From the opening press on, a touch every <paramref name="_frames"/> frames (0: none) until the phase ends.</summary>
    void OpenAndTouch(int _frames)
    {
        PressAt(KeyCode.UpArrow, NoteMs);
        Assert.True(gameplay.smashActive);
        for (int f = 1; gameplay.smashActive && f < 60 * 5; f++)
        {
            host.Step();
            if (_frames > 0 && f % _frames == 0 && gameplay.smashActive) gameplay.DownRoutine(f / _frames % 2 == 0);
        }
        Assert.False(gameplay.smashActive);
        host.Step(30);
    }

    public static TheoryData<string, Type, int, string, float, float, int> BossSmashes => new()
    {
        // code, class, frames between touches (0 none, -1 no press at all), boss outcome, points, life, combo
        { "-6", typeof(BossSmashStart), 8, "smashDie", 500f, 100f, 1 },     // 7.5 touches a second: perfect
        { "-15", typeof(BossSmashStart), 15, "smashDie", 250f, 100f, 1 },   // 4 a second: great
        { "-6", typeof(BossSmashStart), 0, "hitAndGo", 0f, 70f, 0 },        // silence fails the phase
        { "-15", typeof(BossSmashStart), -1, "hitBackEnd", 0f, 70f, 0 },    // untouched at the line
        { "-11", typeof(BossSmashAndStayStart), 8, "smashBack", 500f, 100f, 1 },
        { "-16", typeof(BossSmashAndStayStart), 15, "smashBack", 250f, 100f, 1 },
        { "-11", typeof(BossSmashAndStayStart), 0, "hitAndStay", 0f, 70f, 0 },
        { "-16", typeof(BossSmashAndStayStart), -1, "hitBack", 0f, 70f, 0 },
    };

    [Theory]
    [MemberData(nameof(BossSmashes))]
    public void A_boss_smash_is_scored_by_the_touch_rate_or_hurts(string _code, Type _class, int _frames, string _outcome, float _points, float _life, int _combo)
    {
        Start("0.01|-1", At(NoteMs) + "|" + _code, At(NoteMs + 2000) + "|-7", At(NoteMs + 4000) + "|0&-1%0$null");
        gameplay.smashPoints = 0f; // only the judged phase scores here
        var smash = Note<BossSmashStart>();
        Assert.IsType(_class, smash);
        Assert.Equal(_code, smash.ToString());
        StepTo(NoteMs - 900);
        Assert.True(smash.preEventTriggered); // the boss winds up well ahead
        Assert.True(gameplay.pointers.activeSmashPointersAnim);
        if (_frames >= 0)
        {
            OpenAndTouch(_frames);
        }
        else StepTo(NoteMs + 1000);
        Assert.Equal(_outcome, BossCues.lastOutcome);
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.Equal(_combo, gameplay.score.sessionCombo);
        Assert.Equal(1, gameplay.score.sessionTaps);
        Assert.Equal(_points, gameplay.score.actualPoints);
        // After the failed smash that sends it away, the boss still counts as in play, as designed.
        host.Step(90);
        Assert.Equal(_outcome is not ("smashDie" or "hitBackEnd"), m_boss.ingamePosition);
    }

    [Theory]
    [InlineData(true)]   // void: its travel had begun when play started
    [InlineData(false)]  // it reached the hit line untouched and hurt
    public void A_void_or_already_hurting_smash_start_opens_no_phase(bool _void)
    {
        Start(At(NoteMs) + "|-6", At(NoteMs + 2000) + "|-7");
        var smash = Note<BossSmashStart>();
        if (_void)
        {
            StepTo(NoteMs - 300);
            smash.RestoreTaps();
            smash.StartPlaying(gameplay.hitLineY, gameplay.K); // as a restart within the travel does
            PressAt(KeyCode.UpArrow, NoteMs);
        }
        else
        {
            gameplay.threshold[0] = 2f; // a window wider than the way to the miss line
            Assert.True(host.StepUntil(() => smash.hitted, 600));
            Assert.InRange(smash.MinHorizontalDist(gameplay.hitLineY, out _), 0f, gameplay.GetBigThreshold());
            host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1, 1);
            host.Step();
        }
        Assert.False(gameplay.smashActive);
        Assert.False(smash.topTapped);
        host.Step(120);
        Assert.Equal(_void ? 100f : 70f, gameplay.life.playerLife);
    }

    [Fact]
    public void The_chance_of_a_new_pose_is_certain_first_then_falls_to_0_4_and_climbs_by_0_2()
    {
        Start(At(NoteMs) + "|-11");
        var smash = Note<BossSmashStart>();
        Engine.Random.InitState(7);
        int poses = BossCues.smashPoses;
        smash.SmashTapCallback();
        Assert.Equal(poses + 1, BossCues.smashPoses);
        Assert.Equal(0.4f, smash.changeProbability);
        for (int i = 0; i < 40; i++)
        {
            float before = smash.changeProbability;
            int count = BossCues.smashPoses;
            smash.SmashTapCallback();
            if (BossCues.smashPoses > count) Assert.Equal(0.4f, smash.changeProbability);
            else Assert.Equal(before + 0.2f, smash.changeProbability, 4);
        }
        smash.RestoreTaps();
        Assert.Equal(1f, smash.changeProbability);
    }

    [Fact]
    public void A_continue_during_a_smash_puts_the_boss_at_its_in_game_place_and_the_next_attack_drives_it_again()
    {
        Start("0.01|-1", At(NoteMs) + "|-11", At(NoteMs + 2000) + "|-7", At(NoteMs + 5000) + "|-3");
        var smash = Note<BossSmashStart>();
        PressAt(KeyCode.UpArrow, NoteMs);
        Assert.True(gameplay.smashActive);
        Assert.Equal(m_boss.bossSmashPosition!.position.y, m_boss.boss!.transform.position.y, 3);
        var manager = GameSongManager.instance!;
        gameplay.life.invulnerabilityTimer = -1f;
        gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
        Assert.False(gameplay.smashActive);
        Assert.Null(gameplay.SmashEndAction);
        manager.ReturnToGame();
        Assert.Equal(m_boss.inPosFinal.y, m_boss.boss.transform.position.y, 3);
        Assert.False(m_boss.clipControlled);
        Assert.DoesNotContain(smash, gameplay.tapDictionary.Values); // it lay before the death
        var hit = Note<BossHit>();
        Assert.True(host.StepUntil(() => hit.preEventTriggered, 60 * 10));
        Assert.True(m_boss.clipControlled);
    }

    [Fact]
    public void A_pause_during_a_smash_attack_holds_the_boss_where_it_is_and_the_attack_goes_on_after()
    {
        Start("0.01|-1", At(NoteMs) + "|-6", At(NoteMs + 2000) + "|-7");
        StepTo(NoteMs - 250); // travelling to the line
        Assert.True(m_boss.clipControlled);
        gameplay.NormalPause();
        Assert.True(gameplay.paused);
        host.Step(5); // the song clock settles on the music's last position
        var at = m_boss.boss!.transform.position;
        host.Step(60);
        Assert.Equal(at, m_boss.boss.transform.position);
        gameplay.NormalPause(); // resumes at once without a panel
        Assert.False(gameplay.paused);
        OpenAndTouch(8);
        Assert.Equal("smashDie", BossCues.lastOutcome);
        Assert.Equal(1, gameplay.score.sessionCombo);
    }

    [Fact]
    public void A_restart_or_a_loss_sends_the_boss_out_of_view()
    {
        Start("0.01|-1", At(NoteMs) + "|-3");
        StepTo(NoteMs - 500);
        Assert.True(m_boss.ingamePosition);
        gameplay.Restart();
        Assert.Equal(m_boss.outPosFinal.y, m_boss.boss!.transform.position.y, 3);
        Assert.False(m_boss.clipControlled);
    }

    // The smash enemy ---------------------------------------------------------------------------------------------

    public static TheoryData<string, int, float, float, int> Enemies => new()
    {
        // code, frames between touches (0 none, -1 no press), points, life, combo after the note before it
        { "-4", 8, 200f, 100f, 2 },
        { "-4&1", 15, 100f, 100f, 2 },
        { "-4&2", 0, 0f, 80f, 0 },
        { "-4", -1, 0f, 80f, 1 }, // untouched: it hurts and leaves the combo as it was
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void A_smash_enemy_is_scored_by_the_touch_rate_or_hurts(string _code, int _frames, float _points, float _life, int _combo)
    {
        Start(At(NoteMs - 1000) + "|0&-1%0$null", At(NoteMs) + "|" + _code, At(NoteMs + 2000) + "|-5");
        gameplay.smashPoints = 0f;
        var enemy = Note<SmashTap>();
        PressAt(KeyCode.UpArrow, NoteMs - 1000);
        float before = gameplay.score.actualPoints;
        Assert.True(host.StepUntil(() => enemy.smashAlertActive, 60));
        if (_frames >= 0) OpenAndTouch(_frames);
        else StepTo(NoteMs + 1000);
        Assert.Equal(_points, gameplay.score.actualPoints - before);
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.Equal(_combo, gameplay.score.sessionCombo);
        Assert.Equal(_frames > 0, enemy.lastTap >= 0);
        Assert.Equal(2, gameplay.score.sessionTaps);
    }

    [Theory]
    [InlineData("null$0&-1", true)]  // a bottom-only note next: the enemy flies towards the top
    [InlineData("0&-1$null", false)]
    public void A_scored_enemy_flies_off_away_from_the_next_note_and_keeps_flying_out_of_the_window(string _next, bool _top)
    {
        Start(At(NoteMs) + "|-4", At(NoteMs + 1000) + "|-5", At(NoteMs + 1500) + "|" + _next);
        var enemy = Note<SmashTap>();
        OpenAndTouch(6);
        Assert.Equal(_top, enemy.deathTop);
        Assert.Equal(1, enemy.lastTap);
        var body = enemy.endgamePosition!;
        var start = enemy.deathStartPos;
        host.Step(60);
        Assert.False(enemy.deathAnim);
        Assert.NotEqual(start, body.position);
        Assert.Equal(_top, body.position.x < start.x);
    }

    [Fact]
    public void An_enemy_already_near_when_play_starts_raises_no_alert()
    {
        Start(At(NoteMs) + "|-4");
        var enemy = Note<SmashTap>();
        StepTo(NoteMs - 300);
        enemy.RestoreTaps();
        enemy.StartPlaying(gameplay.hitLineY, gameplay.K);
        host.Step(5);
        Assert.True(enemy.preEventTriggered);
        Assert.False(enemy.smashAlertActive);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_new_pose_is_never_the_one_showing_and_fewer_than_two_poses_are_guarded(int _poses)
    {
        Start(At(NoteMs) + "|-4");
        var enemy = Note<SmashTap>();
        Assert.Equal(3, enemy.smashFrames.Count); // the enemy's own skeleton has three
        enemy.smashFrames.RemoveRange(_poses, 3 - _poses);
        int last = enemy.frameSelected;
        for (int i = 0; i < 30; i++)
        {
            enemy.ChangeSmashExpresion();
            if (_poses > 1) Assert.NotEqual(last, enemy.frameSelected);
            last = enemy.frameSelected;
        }
        Assert.Equal(_poses == 0 ? -1 : _poses == 1 ? 0 : last, enemy.frameSelected);
    }
}
