/*
 * Exercises a live play field through short levels written as text: a song and a level are loaded,
 * play is started, and the host is stepped frame by frame until a note index or song time is
 * reached. The tests then read back note state, score, life and scene objects. Scene parts that a
 * test places itself are handed to gameplay before the song loads or play starts, because loading
 * and starting are what position, show or hide them. Waits are counted in frames of a sixtieth of
 * a second, so the timing tests depend on that fixed step.
 */
using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>The play field's places, its delayed intros, the attack alert, the smash press and the miss-to-great charges.</summary>
public class PlayFieldPartsTests : PlayTestBase
{
    /// <summary>
    /// Event times are written in minutes, so 1500 ms becomes 0.025. The invariant culture keeps
    /// the decimal point on machines that write a comma, and "R" keeps the float exact when it is
    /// read back.
    /// </summary>
    static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the dictionary anew on each call, so it gives the first event of the level loaded now.
    /// The cast throws if that event is not a Tap.
    /// </summary>
    Tap First() => (Tap)gameplay.tapDictionary.Values[0];

    /// <summary>The skills the next start plays with, in place of the selected cards'.</summary>
    SkillSet? m_skills;

    /// <summary>
    /// Runs the whole start sequence without stepping a frame, so a caller can check what starting
    /// alone did. Set m_skills before calling it.
    /// </summary>
    void Start(params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        // The skills go in after loading and before Play, so the song starts with them. When null,
        // gameplay keeps the set it already has.
        if (m_skills is not null) gameplay.skillSet = m_skills;
        gameplay.Play(false);
    }

    /// <summary>
    /// A skin number past the end falls back to the last skin of that note size: 7 becomes 2 among
    /// three small skins, and 5 becomes 1 among two big ones.
    /// </summary>
    [Theory]
    [InlineData("0&-1%7$null", 2, "0&-1%2$null")] // three small skins
    [InlineData("0&0%5$null", 1, "0&0%1$null")]   // two big skins
    [InlineData("5&-1%1$null", 1, "5&-1%1$null")] // in the set: kept
    public void A_skin_past_the_set_is_limited_when_the_note_is_made(string _text, int _skin, string _written)
    {
        // The skin set is chosen before the level loads, since the limit is applied while the
        // notes are being made.
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Assert.True(LoadLevel(Level("0.1|" + _text)));
        Assert.Equal(_skin, First().topTap!.skinIndex);
        // The limited number is stored in the note itself, so writing the note out gives the new
        // skin and not the one that was read.
        Assert.Equal(_written, First().ToString());
    }

    /// <summary>
    /// The draw matters only when both lanes can turn: above 0.5 picks the top. With a single
    /// candidate the draw is ignored, so 0.1 still gives the top lane and 0.9 the bottom.
    /// </summary>
    [Theory]
    [InlineData("0&-1%0$0&-1%0", 0.51f, true)]
    [InlineData("0&-1%0$0&-1%0", 0.5f, false)] // a draw of exactly 0.5 is the bottom lane's
    [InlineData("0&-1%0$null", 0.1f, true)]
    [InlineData("null$0&-1%0", 0.9f, false)]
    [InlineData("1&0.2$0&-1%0", 0.9f, false)] // a hold is never transformed
    public void The_companion_skill_turns_one_transformable_lane(string _text, float _draw, bool _top)
    {
        LoadSong();
        Assert.True(LoadLevel(Level("0.1|" + _text)));
        var tap = First();
        var old = tap.GetTap(_top)!;
        // Marks the old note as pressed so that the last assertion can tell a fresh note from one
        // that inherited its state.
        old.tapped = true;
        tap.TransformOneTo(CreatedEventType.lifePickup, out bool chosen, _draw);
        Assert.Equal(_top, chosen);
        // The lane has to be read again, because the transformation puts a new object in the lane
        // and leaves the old reference behind.
        var now = tap.GetTap(_top)!;
        Assert.NotSame(old, now);
        Assert.Equal(CreatedEventType.lifePickup, now.type);
        Assert.False(now.tapped); // the replaced note's state is dropped
    }

    [Theory]
    [InlineData("10$null")]       // an avoided bomb
    [InlineData("1&0.02$null")]   // a hold whose head was missed
    public void A_bomb_or_a_missed_hold_head_uses_up_the_last_charge_and_the_next_note_is_missed(string _first)
    {
        // The two events are half a second apart, so the charge can be checked after the first has
        // passed and before the second arrives.
        Start(At(1000) + "|" + _first, At(1500) + "|0&-1%0$null");
        gameplay.rules.missToGreats = 1;
        // The second argument caps the wait at 600 frames, ten seconds of play. StepUntil then
        // returns false and the test fails instead of hanging.
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        Assert.Equal(0, gameplay.rules.missToGreats); // taken by the bomb or the hold head
        Assert.False(First().topTap!.tapped);          // which stays untouched
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 2, 60 * 10));
        var next = (Tap)gameplay.tapDictionary.Values[1];
        Assert.False(next.topTap!.tapped); // no charge was left for the classic note
        // Neither event became a great: the first used the charge without being scored as one, and
        // the second had none to use.
        Assert.Equal(0, gameplay.score.sessionGreats);
    }

    /// <summary>
    /// Three charges go down to one, since the smash start pays one per lane. A two-lane classic
    /// note differs: there a single charge covers both lanes.
    /// </summary>
    [Fact]
    public void A_smash_start_reaching_the_line_untouched_takes_a_charge_for_each_lane_and_stays_untouched()
    {
        Start(At(1000) + "|-4", At(2500) + "|-5");
        gameplay.rules.missToGreats = 3;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 1, 60 * 10));
        var smash = (Game.Notes.SmashTap)gameplay.tapDictionary.Values[0];
        Assert.Equal(1, gameplay.rules.missToGreats);
        Assert.False(smash.topTapped || smash.bottomTapped);
        // Paying the charges does not count as pressing the smash, so the smash phase does not
        // begin.
        Assert.False(gameplay.smashActive);
    }

    /// <summary>
    /// One charge is enough for both lanes, each judged as a great worth 100 points, which gives
    /// the 200 below. The second note is then missed and costs 10 life.
    /// </summary>
    [Fact]
    public void The_last_charge_hits_both_lanes_of_a_two_lane_note_in_place()
    {
        Start(At(1000) + "|0&-1%0$0&-1%0", At(1500) + "|0&-1%0$null");
        gameplay.rules.missToGreats = 1;
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 2, 60 * 10));
        var tap = First();
        Assert.True(tap.topTap!.tapped && tap.bottomTap!.tapped);
        Assert.Equal(2, gameplay.score.sessionGreats); // judged at the miss line: outside the inner window
        Assert.Equal(200f, gameplay.score.actualPoints);
        Assert.Equal(90f, gameplay.life.playerLife); // the second note found no charge left
        Assert.Equal(0, gameplay.rules.missToGreats);
    }

    [Fact]
    public void A_press_in_a_smash_phase_is_a_smash_touch_and_judges_no_note()
    {
        Start(At(1000) + "|0&-1%0$null");
        // Song time is counted in samples, 48 to the millisecond, so this stops at the one-second
        // note. The press below would otherwise have a note in reach to judge.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= 1000 * 48, 60 * 10));
        int touches = 0;
        gameplay.SmashHitCallback = () => touches++;
        gameplay.smashActive = true;
        // Stands for the opening touch already counted, so the press under test raises the total
        // to 2.
        gameplay.smashTotalTaps = 1;
        // The false result says no note was judged. The press earns 10 points as a smash touch
        // instead.
        Assert.False(gameplay.DownRoutine(true));
        Assert.False(First().topTap!.tapped);
        Assert.Equal(10f, gameplay.score.actualPoints);
        Assert.Equal(2, gameplay.smashTotalTaps);
        Assert.Equal(1, touches);
        // No frame is stepped after the press, so the timer still holds its full starting value
        // and the hit time equals the current time exactly.
        Assert.Equal(gameplay.smashAnimTime, gameplay.smashAnimTimer);
        Assert.Equal(Time.timeSinceLevelLoad, gameplay.lastSmashHit);
    }

    /// <summary>
    /// Indexes 0 and 2 get the outer window of 1.35, while -1 and 3 lie outside the range and get 0
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 1.35f)]
    [InlineData(2, 1.35f)]
    [InlineData(3, 0f)]
    [InlineData(-1, 0f)]
    public void Pickups_take_presses_in_the_outer_window(int _index, float _window)
    {
        Assert.Equal(_window, gameplay.GetPickupThreshold(_index));
        Assert.Equal(-10f, gameplay.GetBombPickupThreshold());
    }

    /// <summary>
    /// The scene objects must be assigned before LoadSong, whose Initialize call places the zone
    /// and the lane markers and takes the start positions from them.
    /// </summary>
    [Fact]
    public void The_hit_zone_lane_markers_skill_effects_and_start_points_are_placed_per_song()
    {
        var zone = new GameObject("Zone").transform;
        gameplay.gameZone = zone;
        for (int i = 0; i < 2; i++)
        {
            gameplay.hitPoints[i] = new GameObject("HitPoint" + i).transform;
            // Parenting without keeping the world position makes the marker's local x the distance
            // from the zone's centre, which is what the assertions read.
            gameplay.hitPoints[i]!.SetParent(zone, false);
            gameplay.transformParticles[i] = new GameObject("Transform" + i).AddComponent<ParticleSystem>();
        }
        gameplay.screenLimitPosition = new GameObject("Top").transform;
        gameplay.screenLimitPosition.position = new Vector3(0f, 5f, 0f);
        gameplay.speedTapOutPos = new GameObject("SpeedOut").transform;
        gameplay.speedTapOutPos.position = new Vector3(1f, 2f, 3f);
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        LoadSong();
        Assert.Equal(-3.4f, zone.localPosition.y, 4);
        Assert.Equal((-1.7f, 1.7f), (gameplay.hitPoints[0]!.localPosition.x, gameplay.hitPoints[1]!.localPosition.x));
        Assert.Equal(5f, gameplay.Get916ScreenTopPos());
        Assert.Equal(new Vector3(1f, 2f, 3f), gameplay.speedTapOutPosFinal);
        Assert.Equal(8.5f, gameplay.GetSpeedTapStart());

        Assert.True(LoadLevel(Level("0.1|0&-1%0$null")));
        // The effects are not children of the zone, so their world position is checked. The height
        // is the zone's -3.4 plus 7.96, about 4.56.
        var skill = gameplay.transformParticles[0]!.transform.position;
        Assert.Equal(-1.7f, skill.x, 4);
        Assert.Equal(-3.4f + 7.96f, skill.y, 2); // the skill line, ahead of the hit line
        Assert.Equal(1.7f, gameplay.transformParticles[1]!.transform.position.x, 4);

        // Changing the distance alone moves nothing. The refresh carries it to the lane markers
        // and also to notes that were already made, so both go from -1.7 to -2.
        gameplay.tapBaseDistance = 2f;
        gameplay.RefreshTapBaseDistance();
        Assert.Equal(-2f, gameplay.hitPoints[0]!.localPosition.x);
        Assert.Equal(-2f, First().topTap!.basePoint!.position.x);
    }

    /// <summary>
    /// Builds an animator that knows one state. Tests read its speed to tell a held intro (0) from
    /// a running one (1).
    /// </summary>
    static Animator Held(string _name, string _state)
    {
        var animator = new GameObject(_name).AddComponent<Animator>();
        animator.states.Add(new AnimatorClip(_state, 1f, false));
        return animator;
    }

    [Fact]
    public void The_full_combo_letters_come_in_one_letter_delay_apart()
    {
        var letters = new[] { Held("F", "letter_in"), Held("U", "letter_in"), Held("L", "letter_in") };
        gameplay.fullComboLetterAnimators = letters;
        gameplay.letterDelay = 0.5f;
        gameplay.fullCombo = new GameObject("FullCombo");
        gameplay.fullCombo.SetActive(false);
        // Setting this timer is enough to start the intro: the object appears once it has run
        // down, after about three frames.
        gameplay.fullComboAnimOffsetTimer = 0.05f;
        Assert.True(host.StepUntil(() => gameplay.fullCombo.activeSelf, 60));
        Assert.Equal((1f, 0f, 0f), (letters[0].speed, letters[1].speed, letters[2].speed));
        // A waiting letter is already in its intro state, frozen at speed 0, so releasing it only
        // means setting the speed.
        Assert.Equal("letter_in", letters[2].currentStateName);
        // Half a second is 30 frames, and one more lets the second letter pass its delay. The
        // third is due at one second, which the next 30 frames reach.
        host.Step(31);
        Assert.Equal((1f, 0f), (letters[1].speed, letters[2].speed));
        host.Step(30);
        Assert.Equal(1f, letters[2].speed);
    }

    [Fact]
    public void A_start_holds_the_score_display_and_the_active_icons_for_their_delays()
    {
        var combo = Held("Combo", "score_display_in");
        var hidden = Held("Hidden", "icon_in");
        hidden.gameObject.SetActive(false);
        var icon = Held("Icon", "icon_in");
        gameplay.comboAnimator = combo;
        gameplay.comboDelay = 0.25f;
        // The inactive icon uses up no delay, so the visible one starts after 0.1 s. If delays
        // went by position it would wait 0.4 s and still be held at the check below.
        gameplay.iconAnimators = new Animator?[] { hidden, icon };
        gameplay.iconDelays = new[] { 0.1f, 0.4f };
        Start(At(5000) + "|0&-1%0$null");
        Assert.Equal((0f, 0f), (combo.speed, icon.speed));
        host.Step(8); // 0.13 s: the first active icon takes the first delay
        Assert.Equal((0f, 1f), (combo.speed, icon.speed));
        // Sixteen frames make about 0.27 s, just past the combo display's 0.25 s.
        host.Step(8);
        Assert.Equal(1f, combo.speed);
    }

    [Fact]
    public void The_attack_alert_shows_its_sign_for_its_time_and_a_start_hides_it()
    {
        var alert = new GameObject("Alert");
        var middle = new GameObject("Middle");
        middle.transform.SetParent(alert.transform, false);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(middle.transform, false);
        gameplay.smashAlert = alert;
        gameplay.smashAlertSpriteRendrer = middle.AddComponent<SpriteRenderer>();
        gameplay.smashAlertSprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f, default, "smash");
        gameplay.hitAlertSprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f, 0.5f), 1f, default, "hit");
        // Hidden first, so the check after the call shows that the call itself turned the alert
        // on.
        alert.SetActive(false);

        gameplay.ActiveSmashAlert(0.5f, true);
        Assert.True(alert.activeSelf);
        Assert.Same(gameplay.smashAlertSprite, gameplay.smashAlertSpriteRendrer.sprite);
        // The object below the sign starts at zero scale, before any frame has been stepped.
        Assert.Equal(Vector3.zero, inner.transform.localScale);
        // Twenty frames are 0.33 s, still inside the half second. Twelve more make 0.53 s and end
        // it.
        host.Step(20);
        Assert.True(gameplay.smashAlertActive);
        host.Step(12);
        Assert.False(gameplay.smashAlertActive || alert.activeSelf);

        // Five seconds is far longer than the test runs and Start steps no frame, so only the
        // start can have hidden this alert.
        gameplay.ActiveSmashAlert(5f, false);
        Assert.Same(gameplay.hitAlertSprite, gameplay.smashAlertSpriteRendrer.sprite);
        Start(At(5000) + "|0&-1%0$null");
        Assert.False(gameplay.smashAlertActive || alert.activeSelf);
    }

    /// <summary>
    /// At time 1 the curves give 2 and -1, so from (0, 1, 0) the bottom note lands at (2, 0, 0) and
    /// the top one at (-2, 0, 0). Only x and the turn are mirrored.
    /// </summary>
    [Fact]
    public void A_hit_note_flies_off_along_the_curves_mirrored_on_the_top_lane()
    {
        gameplay.deathAnimXPosCurve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        gameplay.deathAnimYPosCurve = AnimationCurve.Linear(0f, 0f, 1f, -1f);
        var top = new GameObject("Top").transform;
        var bottom = new GameObject("Bottom").transform;
        host.Step(); // a frame time to turn by
        var start = new Vector3(0f, 1f, 0f);
        gameplay.DeathAnim(top, start, true, 1f);
        gameplay.DeathAnim(bottom, start, false, 1f);
        Assert.Equal(new Vector3(-2f, 0f, 0f), top.position);
        Assert.Equal(new Vector3(2f, 0f, 0f), bottom.position);
        float turn = Time.deltaTime * 100f;
        // DeltaAngle turns the 0 to 360 Euler angle into a signed one, so the top lane's clockwise
        // turn reads as negative.
        Assert.Equal(-turn, Mathf.DeltaAngle(0f, top.localEulerAngles.z), 3);
        Assert.Equal(turn, Mathf.DeltaAngle(0f, bottom.localEulerAngles.z), 3);
        // The position is worked out from the start point every time, but the rotation builds up
        // from call to call.
        gameplay.DeathAnim(bottom, start, false, 1f);
        Assert.Equal(2f * turn, Mathf.DeltaAngle(0f, bottom.localEulerAngles.z), 3); // it keeps turning
    }

    [Fact]
    public void A_classic_note_sways_across_its_lane_by_the_movement_curve()
    {
        gameplay.normalTapMovement = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        Start(At(2000) + "|0&-1%0$0&-1%0");
        // Half a second before the note is due it is still on its way down, so its sway is neither
        // at the start nor at the end of the curve.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= 1500 * 48, 60 * 10));
        var tap = First();
        foreach (bool lane in new[] { true, false })
        {
            var note = tap.GetTap(lane)!;
            float y = note.basePoint!.position.y;
            // The curve is read by how far the note has come between y 13 and y -13: at y 0 that
            // is 0.5, giving -0.5 on the top lane and 0.5 on the bottom.
            float expected = (lane ? -1f : 1f) * (y - 13f) / -26f;
            Assert.Equal(expected, note.finalRenderer!.transform.localPosition.x, 3);
        }
        // Guards against the loop passing on notes that never moved from the centre.
        Assert.NotEqual(0f, tap.topTap!.finalRenderer!.transform.localPosition.x);
    }

    /// <summary>
    /// The indicators begin active and the zone inactive, so each assertion needs the start to have
    /// changed something, with the tutorial on or off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_shows_the_hit_zone_and_hides_the_indicators_of_boosters_not_on(bool _tutorial)
    {
        var hp = new GameObject("HpBoost");
        var xp = new GameObject("XpBoost");
        var zone = new GameObject("Zone");
        zone.SetActive(false);
        gameplay.hpBoostIndicator = hp;
        gameplay.xpBoostIndicator = xp;
        gameplay.gameZone = zone.transform;
        gameplay.tutorialActive = _tutorial;
        Start(At(5000) + "|0&-1%0$null");
        Assert.False(hp.activeSelf || xp.activeSelf);
        Assert.True(zone.activeSelf);
    }

    [Fact]
    public void The_review_marker_shows_how_each_note_was_judged_once_the_song_stops()
    {
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        Start(At(1000) + "|0&-1%0$0&-1%0", At(1500) + "|0&-1%0$null");
        var first = First();
        var review = first.topTap!.debugIndicator!;
        Assert.False(review.gameObject.activeSelf); // hidden while the song plays
        Assert.Equal(0f, review.color.a);
        // The judgements are written in by hand without any press: lastTap 1 should show green and
        // 0 magenta, while the untouched second note shows red.
        first.topTap.lastTap = 1;
        first.topTap.tapped = true;
        first.bottomTap!.lastTap = 0;
        first.bottomTap.tapped = true;
        // The colours are set as the notes pass, while the markers themselves stay hidden until
        // the pause below.
        Assert.True(host.StepUntil(() => gameplay.actualHitIndex >= 2, 60 * 10));
        Assert.Equal(Color.green, review.color);
        Assert.Equal(Color.magenta, first.bottomTap.debugIndicator!.color);
        var missed = ((Tap)gameplay.tapDictionary.Values[1]).topTap!;
        Assert.Equal(Color.red, missed.debugIndicator!.color);
        gameplay.PauseRoutine();
        Assert.True(review.gameObject.activeSelf);
    }

    [Fact]
    public void A_key_press_is_judged_before_the_frame_passes_the_note_on()
    {
        // With the window widened past the miss line, a note is still in reach in the frame the miss pass takes it.
        m_skills = new SkillSet(SkillSet.Skills.BiggerThreshold, SkillSet.Skills.None, 50f, 0f);
        Start(At(1000) + "|0&-1%0$null");
        int frames = 0;
        // The first run, without input, finds the exact frame in which the miss pass takes the
        // note. The life of 90 confirms that it was missed.
        while (gameplay.actualHitIndex == 0 && frames < 600)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(90f, gameplay.life.playerLife);

        gameplay.PauseRoutine();
        gameplay.Play(false); // the same start, frame for frame
        // Stops one frame short of the miss, then schedules the key for the very next frame, so
        // press and miss pass compete in the same step.
        host.Step(frames - 1);
        Assert.Equal(0, gameplay.actualHitIndex);
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1);
        host.Step();
        Assert.Equal(1, gameplay.actualHitIndex);
        Assert.True(First().topTap!.tapped);
        Assert.Equal(100f, gameplay.life.playerLife); // pressed before the miss pass: no damage
        Assert.Equal(1, gameplay.score.sessionCombo);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)] // no skill: nothing turns
    public void At_the_skill_line_the_companion_turns_a_note_by_its_chance(float _chance, bool _turned)
    {
        var effect = new GameObject("TransformTop").AddComponent<ParticleSystem>();
        // With no steady emission, particles can come only from the burst, so a count above zero
        // means the effect was played.
        effect.rateOverTime = 0f;
        effect.bursts.Add(new ParticleBurst(0f, 3));
        gameplay.transformParticles[0] = effect;
        // The chance is given to the skill set in percent, so 1 becomes 100.
        m_skills = new SkillSet(SkillSet.Skills.None, SkillSet.Skills.TransformToPointsPickup, 0f, _chance * 100f);
        Start(At(3000) + "|0&-1%0$null");
        // Waits on the skill index and not the hit index, because the note is turned at the skill
        // line, before it gets to the hit line.
        Assert.True(host.StepUntil(() => gameplay.actualSkillIndex >= 1, 60 * 10));
        Assert.Equal(_turned ? CreatedEventType.pointsPickup : CreatedEventType.classicTap, First().topTap!.type);
        Assert.Equal(_turned, effect.particleCount > 0);
    }
}
