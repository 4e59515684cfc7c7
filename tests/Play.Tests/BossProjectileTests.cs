/*
 * Plays short songs holding boss projectiles and checks score, life, combo and the boss's gestures
 * after scripted presses. A test starts a song from text, steps to a moment before or at the note,
 * sends a key and reads the results from gameplay and from BossCues. BossCues keeps static state
 * that outlives a test, so the constructor clears what these tests depend on.
 */
using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>The boss's projectiles at song time 2 s against scripted presses (perfect 0.7, great 1.35 world units).</summary>
public class BossProjectileTests : NotePressTestBase
{
    const int NoteMs = 2000;

    public BossProjectileTests()
    {
        BossCues.actualExpression = CharacterExpressions.Idle;
        BossCues.gestures = 0;
    }

    /// <summary>
    /// Looks only at the first note of the song and needs that lane to hold a boss projectile,
    /// otherwise the cast or the access fails.
    /// </summary>
    BossClassicTap Lane(bool _top) => (BossClassicTap)((Tap)gameplay.tapDictionary.Values[0]).GetTap(_top)!;

    /// <summary>
    /// Crosses four projectile texts with three press times, giving twelve rows. A press on the
    /// note earns accuracy 1, and one 100 ms early or late earns 0.
    /// </summary>
    public static TheoryData<string, Type, int, int> Presses()
    {
        var data = new TheoryData<string, Type, int, int>();
        foreach (var (text, kind) in new[] { ("4&-1", typeof(BossClassicTap)), ("4&0", typeof(BossClassicTap)), ("13", typeof(BossFlippedClassicTap)), ("14", typeof(BossCenterClassicTap)) })
            foreach (var (relative, accuracy) in new[] { (-100, 0), (0, 1), (100, 0) })
                data.Add(text, kind, relative, accuracy);
        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_projectile_scores_in_its_windows_and_clicks_once(string _lane, Type _class, int _relative, int _accuracy)
    {
        Start(At(NoteMs) + "|" + _lane + "$null", At(NoteMs + 3000) + "|0&-1%0$null");
        Assert.IsType(_class, Lane(true));
        Assert.Equal(_lane + "$null", gameplay.tapDictionary.Values[0].ToString());
        StepTo(NoteMs - 500);
        Assert.True(Lane(true).preEventTriggered); // the boss's pose was cued ahead
        StepTo(NoteMs + _relative);
        // The key is set for the coming frame, so the single step after it is the one that handles
        // the press.
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1, 1);
        host.Step();
        Assert.Equal(_accuracy == 1 ? 300f : 150f, gameplay.score.actualPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(_accuracy, Lane(true).tappedType);
        Assert.Equal(1, m_plays.Count(p => p.id == gameplay.hitSounds.short_Tap));
        // Half a second or so more lets the note pass the line, to show that a scored note is not
        // counted again as a miss.
        host.Step(30);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(1, gameplay.score.sessionTaps);
    }

    /// <summary>
    /// The plain note at 1 s is pressed to build a combo of 1, so that the later miss has something
    /// to break; it also accounts for one of the two session taps. The untouched projectile costs
    /// 20 life.
    /// </summary>
    [Theory]
    [InlineData("4&-1$null", true, CharacterExpressions.LAttack)]
    [InlineData("null$4&0", false, CharacterExpressions.RAttack)]
    [InlineData("13$null", true, CharacterExpressions.RAttack)]
    [InlineData("null$14", false, CharacterExpressions.BossCenterTapRight)]
    public void An_untouched_projectile_gestures_once_in_sight_hurts_and_breaks_the_combo(string _text, bool _top, CharacterExpressions _gesture)
    {
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|" + _text);
        StepTo(1000);
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1, 1);
        host.Step();
        var note = (BossClassicTap)((Tap)gameplay.tapDictionary.Values[1]).GetTap(_top)!;
        // With a second still to go the projectile is already at or below the height from
        // BossCues.SideTapY, so it is in sight for many frames, and yet the gesture count must end
        // at 1.
        Assert.True(gameplay.EventWorldY(gameplay.tapDictionary.Keys[1]) <= BossCues.SideTapY());
        StepTo(NoteMs);
        host.Step(60);
        Assert.Equal(1, BossCues.gestures);
        Assert.Equal(_gesture, BossCues.lastGesture);
        Assert.Equal(80f, gameplay.life.playerLife);
        Assert.Equal(0, gameplay.score.sessionCombo);
        Assert.Equal(2, gameplay.score.sessionTaps);
        Assert.False(note.tapped);
    }

    /// <summary>
    /// The cue is tried again on later frames: blocked at 1.7 s by the centre tap pose, it fires
    /// one frame after the expression changes. RestoreTap must clear the cue flag as well, or a
    /// replayed note would not cue the pose.
    /// </summary>
    [Fact]
    public void A_cue_blocked_by_the_same_pose_waits_for_another_expression()
    {
        Start(At(NoteMs) + "|14$null");
        BossCues.actualExpression = CharacterExpressions.BossCenterTapIdle;
        StepTo(NoteMs - 300);
        Assert.False(Lane(true).preEventTriggered);
        BossCues.actualExpression = CharacterExpressions.Idle;
        host.Step();
        Assert.True(Lane(true).preEventTriggered);
        Lane(true).RestoreTap();
        Assert.False(Lane(true).preEventTriggered || Lane(true).tapped);
    }
}
