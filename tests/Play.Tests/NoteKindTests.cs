using Engine;
using Game.Notes;
using Game.Play;
using Game.Sound;

namespace Play.Tests;

/// <summary>
/// The note kinds against scripted key presses, one note at song time 2 s (windows: perfect 0.7, great 1.35 world
/// units, 9.6 units a second): their points, combo, fever, life and flags, and the clicks they play.
/// </summary>
public class NoteKindTests : PlayTestBase
{
    const int NoteMs = 2000;
    readonly List<(int id, float volume)> m_plays = new();

    public NoteKindTests()
    {
        Resources.root = RepoPaths.resources;
        VexaAudio.sfxVolume = 1f;
        ((SimulatedSoundPlayer)AudioDevice.soundPlayer).played += (id, volume) => m_plays.Add((id, volume));
    }

    void Start(params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        gameplay.Play(false);
    }

    static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    SubTap Lane(int _index, bool _top) => ((Tap)gameplay.tapDictionary.Values[_index]).GetTap(_top)!;

    void StepTo(int _ms) => Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= _ms * 48, 20000));

    /// <summary>Presses the key in the frame after the clock reaches about <paramref name="_ms"/>, held for <paramref name="_frames"/> frames.</summary>
    void PressAt(KeyCode _key, int _ms, int _frames = 1)
    {
        StepTo(_ms);
        host.input.PressKey(_key, Time.frameCount + 1, _frames);
        host.Step();
    }

    int Plays(int _handle) => m_plays.Count(p => p.id == _handle);

    static readonly (string lane, Type kind, float perfect, string click)[] s_kinds =
    {
        // lane text, class, points of a perfect, the click it plays beside the hit effect's
        ("2", typeof(FastTap), 300f, "speed_Tap"),
        ("3", typeof(FastTap), 300f, "speed_Tap"),
        ("7", typeof(GhostTap), 300f, "ghost_Tap"),
        ("5&-1%0", typeof(SideTap), 200f, "short_Tap"),
        ("6&-1%0", typeof(SideTap), 200f, "short_Tap"),
        ("5&0%0", typeof(SideTap), 400f, "bigTap2"),
        ("6&0%1", typeof(SideTap), 400f, "bigTap2"),
        ("15", typeof(SneakySideTap), 300f, "sneak_Tap"),
        ("16", typeof(SneakySideTap), 300f, "sneak_Tap"),
    };

    /// <summary>Every kind pressed early (great), on time (perfect) and late (great).</summary>
    public static TheoryData<string, Type, float, string, int, int> Kinds()
    {
        var data = new TheoryData<string, Type, float, string, int, int>();
        foreach (var k in s_kinds)
            foreach (var (relative, accuracy) in new[] { (-100, 0), (0, 1), (100, 0) })
                data.Add(k.lane, k.kind, k.perfect, k.click, relative, accuracy);
        return data;
    }

    int Handle(string _name) => _name switch
    {
        "speed_Tap" => gameplay.hitSounds.speed_Tap,
        "ghost_Tap" => gameplay.hitSounds.ghost_Tap,
        "short_Tap" => gameplay.hitSounds.short_Tap,
        "bigTap2" => gameplay.hitSounds.bigTap2,
        _ => gameplay.hitSounds.sneak_Tap,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_scores_in_its_windows_with_its_click(string _lane, Type _class, float _perfect, string _click, int _relative, int _accuracy)
    {
        Start(At(NoteMs) + "|" + _lane + "$null", At(NoteMs + 3000) + "|0&-1%0$null");
        var note = Lane(0, true);
        Assert.IsType(_class, note);
        PressAt(KeyCode.UpArrow, NoteMs + _relative);
        float points = _accuracy == 1 ? _perfect : _perfect / 2f;
        Assert.Equal(points, gameplay.score.actualPoints);
        Assert.Equal(points, gameplay.score.actualFeverPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(_accuracy, note.tappedType);
        Assert.Equal(_accuracy, gameplay.score.sessionPerfects);
        Assert.Equal(1, Plays(Handle(_click)));
        host.Step(30);
        Assert.Equal(1, gameplay.score.sessionTaps);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.True(note.Cleared());
    }

    [Theory]
    [InlineData("2$null", 80f, 1, true)]          // fast
    [InlineData("3$null", 80f, 1, true)]
    [InlineData("5&-1%0$null", 90f, 1, true)]     // side
    [InlineData("15$null", 90f, 1, true)]         // sneaky
    [InlineData("7$null", 100f, 1, true)]         // a ghost alone costs nothing
    [InlineData("7$0&-1%0", 100f, 2, true)]       // its partner hit, a missed ghost hurts nobody but breaks the combo
    [InlineData("8$null", 100f, 1, true)]         // pickups never hurt, but an untaken one breaks the combo
    [InlineData("12$null", 100f, 1, true)]
    [InlineData("1&0.045$null", 100f, 2, true)]   // a missed hold: two judged notes, no damage
    [InlineData("10$null", 100f, 0, false)]       // an avoided bomb: no judged note, the combo stays
    public void Untouched_or_pressed_on_the_wrong_lane_each_kind_costs_what_the_rules_say(string _text, float _life, int _taps, bool _breaks)
    {
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|" + _text);
        PressAt(KeyCode.UpArrow, 1000);
        Assert.Equal(1, gameplay.score.sessionCombo);
        PressAt(KeyCode.DownArrow, NoteMs); // the lane without the note (or with its partner, never the top one)
        if (_text.EndsWith("$null", StringComparison.Ordinal)) Assert.Equal(200f, gameplay.score.actualPoints);
        host.Step(180);
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.Equal(1 + _taps, gameplay.score.sessionTaps);
        Assert.Equal(_breaks, gameplay.score.sessionCombo != 1 + (_text.EndsWith("$0&-1%0", StringComparison.Ordinal) ? 1 : 0));
        Assert.False(Lane(1, true).tapped);
    }

    // A hold from 2 s to 4 s of a 60 s song: 200 for the head, 200 for the end, 100 a second held.
    const string Hold = "1&0.06666667$null";
    const int EndMs = 4000;

    [Fact]
    public void A_hold_held_to_its_end_pays_head_end_and_every_second_held()
    {
        Start(At(NoteMs) + "|" + Hold);
        var hold = (LongTap)Lane(0, true);
        PressAt(KeyCode.UpArrow, NoteMs, 60 * 5);
        Assert.Equal(1, Plays(gameplay.hitSounds.long_Tap_Intro));
        Assert.False(hold.released);
        Assert.NotNull(gameplay.topCallback);
        StepTo(3000);
        Assert.InRange(gameplay.score.actualPoints, 200f + 95f, 200f + 105f); // head and about a second held
        StepTo(EndMs + 100);
        Assert.Null(gameplay.topCallback);
        Assert.Equal(600f, gameplay.score.actualPoints, 0.01f);
        Assert.Equal(2, gameplay.score.sessionCombo);
        Assert.Equal(2, gameplay.score.sessionPerfects);
        Assert.True(hold.cleared && hold.released);
        Assert.Equal(1, hold.secondLastTap);
        Assert.Equal(2, Plays(gameplay.hitSounds.long_Tap_Intro));
        host.Step(300); // let go long after: nothing more happens
        Assert.Equal(2, gameplay.score.sessionTaps);
        Assert.Equal(600f, gameplay.score.actualPoints, 0.01f);
    }

    [Theory]
    [InlineData(EndMs - 40, 1, 600f)]    // let go within the end's inner window: perfect
    [InlineData(EndMs - 110, 0, 500f)]   // within the outer window only: great, at half points
    public void A_hold_let_go_near_its_end_judges_the_end_by_its_distance(int _releaseMs, int _end, float _about)
    {
        Start(At(NoteMs) + "|" + Hold);
        var hold = (LongTap)Lane(0, true);
        PressAt(KeyCode.UpArrow, NoteMs, 60 * 5);
        StepTo(_releaseMs);
        host.input.SetKey(KeyCode.UpArrow, false);
        host.Step(2);
        Assert.Null(gameplay.topCallback);
        Assert.Equal(_end, hold.secondLastTap);
        Assert.True(hold.cleared);
        Assert.Equal(2, gameplay.score.sessionCombo);
        Assert.InRange(gameplay.score.actualPoints, _about - 15f, _about + 2f); // the hold's last frames are not paid
    }

    [Fact]
    public void A_hold_let_go_half_way_breaks_the_combo_and_keeps_what_it_earned()
    {
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|" + Hold);
        PressAt(KeyCode.UpArrow, 1000);
        var hold = (LongTap)Lane(1, true);
        PressAt(KeyCode.UpArrow, NoteMs, 60 * 5);
        StepTo(3000);
        host.input.SetKey(KeyCode.UpArrow, false);
        host.Step(2);
        Assert.Equal(0, gameplay.score.sessionCombo);
        Assert.Equal(-1, hold.secondLastTap);
        Assert.False(hold.cleared);
        Assert.InRange(gameplay.score.actualPoints, 400f + 95f, 400f + 105f); // two heads and about a second held
        Assert.Equal(0.5f, hold.finalRenderer?.color.a ?? 0.5f);
        host.Step(300);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(3, gameplay.score.sessionTaps);
    }

    [Fact]
    public void A_hold_whose_end_is_its_head_ends_as_soon_as_it_is_pressed()
    {
        Start(At(NoteMs) + "|1&" + At(NoteMs) + "$null");
        var hold = (LongTap)Lane(0, true);
        PressAt(KeyCode.UpArrow, NoteMs, 60);
        Assert.Null(gameplay.topCallback);
        Assert.True(hold.cleared);
        Assert.Equal(2, gameplay.score.sessionCombo);
        Assert.Equal(400f, gameplay.score.actualPoints, 0.01f);
    }

    [Theory]
    [InlineData(false, 80f, 1)]   // pressed: 20 damage, set off
    [InlineData(true, 100f, 1)]   // pressed behind a shield: the shield takes it
    public void A_pressed_bomb_hurts_and_counts_as_set_off(bool _shield, float _life, int _tapped)
    {
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|10$null");
        PressAt(KeyCode.UpArrow, 1000);
        if (_shield) gameplay.StartShield();
        var bomb = Lane(1, true);
        PressAt(KeyCode.UpArrow, NoteMs);
        Assert.True(bomb.tapped);
        Assert.False(bomb.Cleared());
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.False(gameplay.normalShieldActive);
        Assert.Equal(_tapped, gameplay.score.sessionBombsTapped);
        Assert.Equal(1, gameplay.score.sessionCombo); // a bomb never touches the combo
        host.Step(30);
        Assert.Equal(1, gameplay.score.sessionBombs);
        Assert.Equal(1, gameplay.score.sessionTaps);
    }

    [Fact]
    public void A_press_with_a_bomb_and_a_note_in_reach_takes_the_note()
    {
        Start(At(NoteMs - 60) + "|10$null", At(NoteMs) + "|0&-1%0$null");
        PressAt(KeyCode.UpArrow, NoteMs - 30);
        Assert.False(Lane(0, true).tapped);
        Assert.True(Lane(1, true).tapped);
        host.Step(30);
        Assert.Equal(100f, gameplay.life.playerLife);
        Assert.Equal(1, gameplay.score.sessionBombs);
        Assert.Equal(0, gameplay.score.sessionBombsTapped);
    }

    [Theory]
    [InlineData("8", 100f, 300f, "")]       // a heart at full life: points instead
    [InlineData("8", 70f, 0f, "life")]      // heals 20
    [InlineData("8", 90f, 0f, "full")]      // capped at the maximum
    [InlineData("9", 100f, 500f, "")]       // points, no fever
    [InlineData("11", 100f, 0f, "shield")]
    [InlineData("12", 100f, 0f, "star")]
    public void Each_pickup_gives_its_effect_and_counts_in_the_combo(string _code, float _life, float _points, string _effect)
    {
        Start(At(NoteMs) + "|" + _code + "$null");
        gameplay.life.playerLife = _life;
        PressAt(KeyCode.UpArrow, NoteMs);
        var pickup = Lane(0, true);
        Assert.True(pickup.tapped);
        Assert.Equal(1, pickup.tappedType);
        Assert.Equal(_points, gameplay.score.actualPoints);
        Assert.Equal(0f, gameplay.score.actualFeverPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(1, gameplay.score.sessionPickups);
        float life = _effect switch { "life" => 90f, "full" => 100f, _ => _life };
        Assert.Equal(life, gameplay.life.playerLife);
        Assert.Equal(_effect == "shield", gameplay.normalShieldActive);
        Assert.Equal(_effect == "star", gameplay.starActive);
        Assert.Equal(_code switch { "8" => "Health", "9" => "Points", _ => "" }, gameplay.lastPickupEffect);
        Assert.Equal(_code == "12" ? 0 : 1, Plays(gameplay.hitSounds.score_Pickup));
        host.Step(30);
        Assert.Equal(1, gameplay.score.sessionTaps);
        Assert.True(pickup.Cleared());
    }

    [Theory]
    [InlineData("11")]
    [InlineData("12")]
    public void A_second_shield_or_star_while_the_first_is_on_gives_300(string _code)
    {
        Start(At(NoteMs) + "|" + _code + "$null", At(NoteMs + 500) + "|" + _code + "$null");
        PressAt(KeyCode.UpArrow, NoteMs);
        PressAt(KeyCode.UpArrow, NoteMs + 500);
        Assert.Equal(300f, gameplay.score.actualPoints);
        Assert.Equal(2, gameplay.score.sessionCombo);
    }

    [Fact]
    public void A_miss_to_great_charge_takes_an_untouched_pickup_with_its_effect()
    {
        Start(At(NoteMs) + "|9$null");
        gameplay.rules.missToGreats = 1;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        Assert.True(Lane(0, true).tapped);
        Assert.Equal(500f, gameplay.score.actualPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(0, gameplay.rules.missToGreats);
    }

    [Fact]
    public void A_ghost_fades_on_its_way_and_shows_fully_once_touched()
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|7$null")));
        var ghost = (GhostTap)Lane(0, true);
        Assert.Equal(1f, ghost.Alpha(9f));
        Assert.Equal(0.5f, ghost.Alpha((8f - 1.1f) / 2f), 3);
        Assert.Equal(0f, ghost.Alpha(-2f));
        ghost.tapped = true;
        Assert.Equal(1f, ghost.Alpha(-2f));
    }

    [Fact]
    public void A_fast_note_half_way_draws_at_the_curves_and_turns_half_way_at_the_line()
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|null$2")));
        var fast = (FastTap)Lane(0, false);
        float line = gameplay.hitLineY, start = gameplay.speedTapStart;
        var at = fast.SpritePose((start + line) / 2f, line, false, out _);
        float x = gameplay.speedTapXPosCurve.Evaluate(0.5f), y = gameplay.speedTapYPosCurve.Evaluate(0.5f);
        Assert.Equal(Mathf.Lerp(start, line, x), at.y, 3);
        Assert.Equal(Mathf.LerpUnclamped(-gameplay.speedTapOutPosFinal.x, gameplay.LaneX(false), y), at.x, 3);
        var onLine = fast.SpritePose(line, line, false, out float angle);
        Assert.Equal(90f, angle, 2); // half way from +25 to +155
        Assert.Equal(gameplay.LaneX(false), onLine.x, 3);
    }

    [Theory]
    [InlineData("15$null")]
    [InlineData("null$16")]
    public void A_sneaky_note_needs_a_path_of_two_keys(string _text)
    {
        LoadSong();
        gameplay.sneakySideTapXCurve = new AnimationCurve(new Keyframe(0f, 1f));
        log.Clear();
        Assert.False(LoadLevel(Level(At(NoteMs) + "|" + _text)));
        Assert.Contains(Errors, e => e.Contains("two keys", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1&0.01$null")]   // ends before its head
    [InlineData("1&1.5$null")]    // ends after the song
    public void A_hold_that_ends_before_its_head_or_after_the_song_is_refused(string _text)
    {
        LoadSong();
        log.Clear();
        Assert.False(LoadLevel(Level(At(NoteMs) + "|" + _text)));
        Assert.Contains(Errors, e => e.Contains("hold note's end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bomb_blinks_with_the_beat()
    {
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|10$null")));
        var bomb = (BombPickup)Lane(0, true);
        var frames = new[] { Resources.Load<Sprite>("Art/Notes/bomb_0"), Resources.Load<Sprite>("Art/Notes/bomb_1") };
        foreach (int beat in new[] { 0, 1, 2, 7 })
        {
            gameplay.clock.lastBPMInterpolationIndex = beat;
            bomb.Update(gameplay.hitLineY, 0f, bomb.playField!.K, true);
            Assert.Same(frames[beat % 2], bomb.finalRenderer!.sprite);
            Assert.Equal(beat, bomb.lastInterPolationIndex);
        }
    }

    [Theory]
    [InlineData(-10f, 100f, 0)]  // the default distance: a bomb hurts only when touched
    [InlineData(2f, 80f, 1)]     // a field that sets one: the bomb goes off as it passes the character
    public void A_bomb_near_the_character_goes_off_only_within_the_field_s_distance(float _threshold, float _life, int _tapped)
    {
        Start(At(NoteMs) + "|10$null");
        gameplay.bombPickupThreshold = _threshold;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        Assert.Equal(_life, gameplay.life.playerLife);
        Assert.Equal(_tapped, gameplay.score.sessionBombsTapped);
        Assert.Equal(1, gameplay.score.sessionBombs);
    }

    [Fact]
    public void Side_and_sneaky_notes_follow_their_paths()
    {
        LoadSong();
        Assert.True(LoadLevel(Level(At(NoteMs) + "|5&-1%0$15")));
        var side = (SideTap)Lane(0, true);
        var sneaky = (SneakySideTap)Lane(0, false);
        float line = gameplay.hitLineY, top = gameplay.Get916ScreenTopPos();
        // Above the side path's start the sprite keeps its own track height, beside the lanes.
        var high = side.SpritePose(10f, line, true, out _);
        Assert.Equal(10f, high.y);
        Assert.Equal(gameplay.speedTapOutPosFinal.x, high.x, 3);
        // Past the path's end it is on its lane at its track height.
        var low = side.SpritePose(0f, line, true, out _);
        Assert.Equal(gameplay.LaneX(true), low.x, 3);
        Assert.Equal(0f, low.y);
        // The sneaky note shows its portal until its path's second key, then its sprite.
        Assert.False(sneaky.SpriteShown(top, line));
        Assert.True(sneaky.SpriteShown(line, line));
        sneaky.SpritePose(line, line, false, out float atLine);
        Assert.Equal(0f, atLine, 3);
        // Beyond the line a shown sprite turns towards the mirrored angle: on a path still under way there, a bottom
        // lane note leans one way before the line and the other way after it.
        gameplay.sneakySideTapXCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.25f, 0f, 0f, 0f), new Keyframe(1.5f, 1f, 0f, 0f));
        float span = top - line;
        sneaky.SpritePose(line + span * 0.1f, line, false, out float before);
        sneaky.SpritePose(line - span * 0.1f, line, false, out float beyond);
        Assert.True(before < 0f && beyond > 0f, $"{before} then {beyond}");
    }
}
