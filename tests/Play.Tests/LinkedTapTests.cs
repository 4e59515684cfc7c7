using Engine;
using Game.Notes;
using Game.Play;
using Skills = Game.Play.SkillSet.Skills;

namespace Play.Tests;

/// <summary>
/// The linked note at song time 2 s against scripted presses (windows: perfect 0.7, great 1.35 world units, 9.6 units
/// a second): both lanes touched in either order score once with the better touch; an untouched lane hurts.
/// </summary>
public class LinkedTapTests : NotePressTestBase
{
    const int NoteMs = 2000;

    LinkedTap Linked => (LinkedTap)gameplay.tapDictionary.Values[0];

    static KeyCode Key(bool _top) => _top ? KeyCode.UpArrow : KeyCode.DownArrow;

    [Theory]
    // first lane, its time, the second lane's time, the accuracy scored
    [InlineData(true, 0, 0, 1)]
    [InlineData(true, 0, 100, 1)]      // perfect then great: the better one
    [InlineData(false, 100, 0, 1)]     // great then perfect, bottom first
    [InlineData(true, -100, 100, 0)]   // early and late: great
    [InlineData(false, 100, -100, 0)]
    public void Both_lanes_in_either_order_score_once_with_the_better_touch(bool _firstTop, int _first, int _second, int _accuracy)
    {
        Start(At(NoteMs) + "|-12", At(NoteMs + 3000) + "|0&-1%0$null");
        Assert.Equal("-12", Linked.ToString());
        int a = Math.Min(_first, _second), b = Math.Max(_first, _second);
        bool firstAtA = _first <= _second;
        PressAt(Key(firstAtA ? _firstTop : !_firstTop), NoteMs + a);
        Assert.Equal(0f, gameplay.score.actualPoints);
        Assert.False(Linked.Cleared());
        if (a == b) host.Step();
        PressAt(Key(firstAtA ? !_firstTop : _firstTop), NoteMs + b);
        float points = _accuracy == 1 ? 400f : 200f;
        Assert.Equal(points, gameplay.score.actualPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(_accuracy, Linked.lastTap);
        Assert.False(Linked.linkRenderer!.enabled);
        Assert.Equal(3, m_plays.Count(p => p.id == gameplay.hitSounds.short_Tap)); // a click per head, and the hit's
        host.Step(60);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(1, gameplay.score.sessionTaps);
        Assert.True(Linked.Cleared());
        Assert.Equal(Color.green == Linked.debugIndicator!.color, _accuracy == 1);
    }

    [Theory]
    [InlineData("top", 90f)]
    [InlineData("bottom", 90f)]
    [InlineData("none", 80f)]
    [InlineData("twice top", 90f)]    // a second press on a touched lane does not reach the note
    [InlineData("far early", 80f)]    // outside the outer window: no touch at all
    public void An_untouched_lane_at_the_hit_line_hurts_and_breaks_the_combo(string _presses, float _life)
    {
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|-12");
        PressAt(KeyCode.UpArrow, 1000);
        var linked = (LinkedTap)gameplay.tapDictionary.Values[1];
        switch (_presses)
        {
            case "top": PressAt(KeyCode.UpArrow, NoteMs); break;
            case "bottom": PressAt(KeyCode.DownArrow, NoteMs); break;
            case "twice top":
                PressAt(KeyCode.UpArrow, NoteMs - 50);
                PressAt(KeyCode.UpArrow, NoteMs + 50);
                break;
            case "far early": PressAt(KeyCode.DownArrow, NoteMs - 400); break;
        }
        host.Step(120);
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.Equal(0, gameplay.score.sessionCombo);
        Assert.Equal(2, gameplay.score.sessionTaps);
        Assert.Equal(200f, gameplay.score.actualPoints);
        Assert.Equal(Color.red, linked.debugIndicator!.color);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void The_threshold_skill_widens_the_linked_notes_window(float _bigger, bool _touched)
    {
        // 250 ms early is 2.4 units: outside the plain 1.35 window, inside the doubled one.
        Start(At(NoteMs) + "|-12");
        gameplay.skillSet.characterSkill = Skills.BiggerThreshold;
        gameplay.skillSet.characterSkillValue = _bigger;
        PressAt(KeyCode.UpArrow, NoteMs - 250);
        Assert.Equal(_touched, Linked.topTapped);
    }

    [Fact]
    public void A_miss_to_great_charge_takes_an_untouched_linked_note_for_one_charge()
    {
        Start(At(NoteMs) + "|-12");
        gameplay.rules.missToGreats = 2;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        Assert.True(Linked.Cleared());
        Assert.Equal(1, gameplay.rules.missToGreats);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(100f, gameplay.life.playerLife);
    }

    [Fact]
    public void A_restored_linked_note_can_be_played_again()
    {
        Start(At(NoteMs) + "|-12");
        PressAt(KeyCode.UpArrow, NoteMs);
        Linked.RestoreTaps();
        Assert.False(Linked.topTapped);
        Assert.Equal(-1, Linked.lastTap);
        Assert.True(Linked.linkRenderer!.enabled);
        Assert.True(Linked.baseEndgameRendererTop!.gameObject.activeSelf);
    }
}
