using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// Boss hit cues at song time 2 s against scripted presses (windows: perfect 0.7, big 1.35 world units, 9.6 units a
/// second; the boss winds up 1 s, or 0.5 s quick, and travels 0.5 s).
/// </summary>
public class BossHitTests : NotePressTestBase
{
    const int NoteMs = 2000;

    public BossHitTests()
    {
        BossCues.lastOutcome = "";
        BossCues.lastExpression = CharacterExpressions.Idle;
    }

    BossHit Cue(int _index = 0) => (BossHit)gameplay.tapDictionary.Values[_index];

    [Theory]
    // code, class, outcome, press time relative to the cue, accuracy (-1 none pressed)
    [InlineData("-3", typeof(BossHit), "hitBack", 0, 1)]
    [InlineData("-13", typeof(BossHit), "hitBack", -100, 0)]
    [InlineData("-10", typeof(BossHitAndEnd), "hitBackEnd", 100, 0)]
    [InlineData("-14", typeof(BossHitAndEnd), "hitBackEnd", 0, 1)]
    [InlineData("-3", typeof(BossHit), "hitBack", -400, -1)]   // too early: not the cue's yet, it hurts at the line
    [InlineData("-10", typeof(BossHitAndEnd), "hitBackEnd", 0, -1)]
    public void A_cue_scores_a_touch_in_its_window_and_hurts_untouched(string _code, Type _class, string _outcome, int _relative, int _accuracy)
    {
        Start(At(NoteMs) + "|" + _code, At(NoteMs + 3000) + "|0&-1%0$null");
        Assert.IsType(_class, Cue());
        Assert.Equal(_code, Cue().ToString());
        StepTo(NoteMs - 900);
        Assert.True(Cue().preEventTriggered); // the attack is under way well ahead of the cue
        if (_accuracy >= 0 || _relative != 0) PressAt(KeyCode.DownArrow, NoteMs + _relative);
        StepTo(NoteMs);
        host.Step(60);
        if (_accuracy >= 0)
        {
            Assert.Equal(_accuracy == 1 ? 500f : 250f, gameplay.score.actualPoints);
            Assert.Equal(1, gameplay.score.sessionCombo);
            Assert.Equal(100f, gameplay.life.playerLife);
            Assert.Equal(CharacterExpressions.Hurt, BossCues.lastExpression);
            Assert.Equal(1, m_plays.Count(p => p.id == gameplay.hitSounds.boss_Hit));
            Assert.True(Cue().Cleared());
        }
        else
        {
            Assert.Equal(0f, gameplay.score.actualPoints);
            Assert.Equal(70f, gameplay.life.playerLife);
            Assert.Equal(CharacterExpressions.BossHitSuccess, BossCues.lastExpression);
            Assert.Equal(Color.red, Cue().debugIndicator!.color);
        }
        Assert.Equal(_outcome, BossCues.lastOutcome);
        Assert.Equal(1, gameplay.score.sessionTaps);
    }

    [Theory]
    [InlineData(50, true)]    // within 0.1 s the other lane lands on the cue too
    [InlineData(200, false)]  // later it goes to the next note
    public void The_other_lane_lands_on_the_cue_only_within_a_tenth_of_a_second(int _later, bool _onCue)
    {
        Start(At(NoteMs) + "|-3", At(NoteMs + 200) + "|null$0&-1%0");
        PressAt(KeyCode.UpArrow, NoteMs);
        Assert.True(Cue().topTapped);
        host.Step((int)(_later * 60 / 1000f) - 1);
        host.input.PressKey(KeyCode.DownArrow, Time.frameCount + 1, 1);
        host.Step();
        Assert.Equal(_onCue, Cue().bottomTapped);
        Assert.Equal(!_onCue, ((Tap)gameplay.tapDictionary.Values[1]).GetTap(false)!.tapped);
        Assert.Equal(_onCue ? 500f : 700f, gameplay.score.actualPoints);
    }

    [Fact]
    public void A_cue_whose_travel_began_before_play_started_is_void_but_counted_missed()
    {
        Start(At(NoteMs) + "|-3");
        StepTo(NoteMs - 300);
        Cue().RestoreTaps();
        Cue().StartPlaying(gameplay.hitLineY, gameplay.K); // as a restart within the travel does
        Assert.True(Cue().hitted);
        PressAt(KeyCode.UpArrow, NoteMs);
        host.Step(60);
        Assert.False(Cue().topTapped);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(1, gameplay.score.sessionTaps);
        Assert.Equal("", BossCues.lastOutcome);
    }

    [Fact]
    public void A_miss_to_great_charge_touches_an_untouched_cue_for_one_charge()
    {
        Start(At(NoteMs) + "|-3");
        gameplay.rules.missToGreats = 2;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        Assert.True(Cue().Cleared());
        Assert.Equal(1, gameplay.rules.missToGreats);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(1, gameplay.score.sessionCombo);
    }

    [Fact]
    public void A_restored_cue_attacks_again()
    {
        Start(At(NoteMs) + "|-3");
        PressAt(KeyCode.UpArrow, NoteMs);
        Cue().RestoreTaps();
        Assert.False(Cue().preEventTriggered || Cue().hitted || Cue().topTapped);
        Assert.True(Cue().orTapRenderer!.enabled);
    }
}
