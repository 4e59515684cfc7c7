/*
 * Plays small scripted levels and checks what each press, miss or hold does to points, combo,
 * fever, life and the character. Start loads a song and a level and begins play; PressAt waits for
 * the song clock and sends a key in the chosen frame; the tests then read the score and life
 * objects. Note times are in milliseconds from the song's start, and a distance in time becomes
 * one on the track at 9.6 units a second. A second class checks how often the play loop reads the
 * player's position.
 */
using Engine;
using Game.Notes;
using Game.Play;

namespace Play.Tests;

/// <summary>Scripted presses against one note at song time 2 s on the top lane (windows: perfect 0.7, great 1.35 world units, 9.6 units a second).</summary>
public class JudgingTests : PlayTestBase
{
    const int NoteMs = 2000;

    /// <summary>
    /// The order matters: the level is loaded onto a loaded song, and Play starts both. Anything
    /// that must exist when play begins, such as note views or the character, is set before this
    /// call.
    /// </summary>
    void Start(params string[] _events)
    {
        LoadSong();
        Assert.True(LoadLevel(Level(_events)));
        gameplay.Play(false);
    }

    /// <summary>
    /// Level times are minutes. The "R" format keeps the float's full precision, so the note does
    /// not drift from its millisecond.
    /// </summary>
    static string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Steps until the clock is about <paramref name="_relativeMs"/> from <paramref name="_ms"/>, then presses the key in the next frame.</summary>
    void PressAt(KeyCode _key, int _ms, int _relativeMs)
    {
        // 48 samples make a millisecond. A negative offset presses early, a positive one late.
        int target = (_ms + _relativeMs) * 48;
        // 800 samples are one frame at 60 a second: the wait stops one frame short, so that the
        // press itself falls on the target.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= target, 20000));
        host.input.PressKey(_key, Time.frameCount + 1);
        host.Step();
    }

    /// <summary>
    /// 100 ms off is 0.96 units, outside the perfect window of 0.7 but inside the great one of
    /// 1.35. 30 ms is 0.29 units, a perfect. Up and left both play the top lane.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.UpArrow, -100, 100, 0, 1)]   // early great
    [InlineData(KeyCode.LeftArrow, -30, 200, 1, 0)]  // early perfect
    [InlineData(KeyCode.UpArrow, 30, 200, 1, 0)]     // late perfect
    [InlineData(KeyCode.LeftArrow, 100, 100, 0, 1)]  // late great
    public void Presses_in_the_windows_score_and_count(KeyCode _key, int _relativeMs, float _points, int _perfects, int _greats)
    {
        Start(At(NoteMs) + "|0&-1%0$null");
        PressAt(_key, NoteMs, _relativeMs);
        var score = gameplay.score;
        Assert.Equal(_points, score.actualPoints);
        Assert.Equal(1, score.sessionCombo);
        Assert.Equal(_perfects, score.sessionPerfects);
        Assert.Equal(_greats, score.sessionGreats);
        Assert.Equal(_points, score.actualFeverPoints);
        host.Step(30); // past the miss line: counted, no damage
        Assert.Equal(1, score.sessionTaps);
        Assert.Equal(100f, gameplay.life.playerLife);
    }

    /// <summary>
    /// 220 ms early is 2.1 units, beyond the great window, so the press finds no note.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.UpArrow, -220)]   // too early: nothing in reach
    [InlineData(KeyCode.DownArrow, 0)]    // the wrong lane
    [InlineData(KeyCode.RightArrow, 0)]
    public void Presses_that_miss_leave_the_note_to_hurt(KeyCode _key, int _relativeMs)
    {
        // The first note is hit to build a combo of 1, so that the later miss shows as a broken
        // combo while the best one stays.
        Start(At(1000) + "|0&-1%0$null", At(NoteMs) + "|0&0%0$null");
        PressAt(KeyCode.UpArrow, 1000, 0);
        Assert.Equal(1, gameplay.score.sessionCombo);
        PressAt(_key, NoteMs, _relativeMs);
        Assert.Equal(200f, gameplay.score.actualPoints);
        host.Step(30);
        var score = gameplay.score;
        Assert.Equal(0, score.sessionCombo);
        Assert.Equal(1, score.sessionMaxCombo);
        Assert.Equal(2, score.sessionTaps);
        // One missed note costs 10 of the 100 life.
        Assert.Equal(90f, gameplay.life.playerLife);
        Assert.Equal(10f, gameplay.life.sessionDamage);
    }

    [Fact]
    public void A_pressed_bomb_hurts_and_leaves_the_track_an_avoided_one_costs_nothing_and_stopping_play_rearms_it()
    {
        // The views are chosen before Start so that the bombs get the renderers checked below.
        gameplay.noteViews.Use(new GameObject("Notes").transform, "Meadow");
        Start(At(1000) + "|10$null", At(NoteMs) + "|null$10");
        var set = ((Tap)gameplay.tapDictionary.Values[0]).GetTap(true)!;
        var avoided = ((Tap)gameplay.tapDictionary.Values[1]).GetTap(false)!;
        PressAt(KeyCode.UpArrow, 1000, 0);
        Assert.Equal(80f, gameplay.life.playerLife);
        Assert.Equal((true, 1, 1), (set.tapped, set.lastTap, set.tappedType));
        Assert.False(set.finalRenderer!.enabled);

        // 1.5 s on, the clock is at about 2.5 s and the second bomb has gone by.
        host.Step(90);
        var score = gameplay.score;
        // Both bombs are counted, one as pressed. Bombs stay out of sessionTaps, so avoiding them
        // does not touch the note count.
        Assert.Equal((2, 1), (score.sessionBombs, score.sessionBombsTapped));
        Assert.Equal(80f, gameplay.life.playerLife);
        Assert.False(avoided.tapped);
        Assert.True(avoided.finalRenderer!.enabled);
        Assert.Equal(0, score.sessionTaps);

        // Stopping play must undo the pressed state and show the bomb again, or the next attempt
        // would start without it.
        gameplay.PauseRoutine();
        Assert.False(set.tapped);
        Assert.True(set.finalRenderer!.enabled);
    }

    [Fact]
    public void A_big_note_scores_double_and_two_presses_in_one_frame_count_once()
    {
        // The second note is 300 ms, or 2.9 units, behind and out of reach. Of the two top-lane
        // keys one takes the big note for 2 * 200 points, and the other finds nothing left to
        // judge.
        Start(At(NoteMs) + "|0&0%1$null", At(NoteMs + 300) + "|0&-1%0$null");
        int target = NoteMs * 48;
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= target, 20000));
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1);
        host.input.PressKey(KeyCode.LeftArrow, Time.frameCount + 1);
        host.Step();
        Assert.Equal(400f, gameplay.score.actualPoints);
        Assert.Equal(1, gameplay.score.sessionCombo);
    }

    [Fact]
    public void A_two_lane_note_needs_both_lanes_and_a_half_hit_costs_both_lanes()
    {
        Start(At(NoteMs) + "|0&-1%0$0&-1%0");
        // Just the bottom half is pressed. Its 200 points are kept, but the combo is lost and both
        // lanes are charged: 2 * 10 life.
        PressAt(KeyCode.DownArrow, NoteMs, 0);
        host.Step(30);
        Assert.Equal(200f, gameplay.score.actualPoints);
        Assert.Equal(0, gameplay.score.sessionCombo);
        Assert.Equal(80f, gameplay.life.playerLife);
    }

    [Fact]
    public void No_lane_input_while_paused()
    {
        Start(At(NoteMs) + "|0&-1%0$null");
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= NoteMs * 48, 20000));
        gameplay.paused = true;
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1);
        host.Step();
        Assert.Equal(0f, gameplay.score.actualPoints);
        // The press is not even recorded for the review, so input stops before judging and not
        // after it.
        Assert.Empty(gameplay.lastSessionTaps);
    }

    [Fact]
    public void A_full_meter_starts_fever_which_doubles_points()
    {
        Start(At(NoteMs) + "|0&-1%0$null", At(NoteMs + 400) + "|0&-1%0$null");
        // Set just under the limit, so the 200 points of one perfect fill the meter. It then
        // returns to 0, and the surplus is not carried over.
        gameplay.score.actualFeverPoints = 9900f;
        PressAt(KeyCode.UpArrow, NoteMs, 0);
        Assert.True(gameplay.score.feverMode);
        Assert.Equal(0f, gameplay.score.actualFeverPoints);
        Assert.Equal(1, gameplay.score.sessionNumberOfFevers);
        PressAt(KeyCode.UpArrow, NoteMs + 400, 0);
        Assert.Equal(200f + 400f, gameplay.score.actualPoints);
        Assert.Equal(0f, gameplay.score.actualFeverPoints); // no filling during fever
        host.Step(60 * 5);
        Assert.False(gameplay.score.feverMode);
    }

    [Fact]
    public void Damage_ends_a_fever_and_a_second_hit_within_the_invulnerability_is_dropped()
    {
        // Misses about 2.0, 2.5 and 3.7 s into the song. The second falls into the protection left
        // by the first and is dropped; the third comes 1.7 s after the first and counts. That
        // makes 20 damage, while all three notes are counted.
        Start(At(NoteMs) + "|0&-1%0$null", At(NoteMs + 500) + "|null$0&-1%0", At(NoteMs + 1700) + "|null$0&-1%0");
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= 1900 * 48, 20000));
        gameplay.score.ActivateFever();
        host.Step(60 * 3);
        Assert.Equal(80f, gameplay.life.playerLife); // the second miss came 0.5 s after the first
        Assert.False(gameplay.score.feverMode);
        Assert.Equal(3, gameplay.score.sessionTaps);
    }

    [Fact]
    public void A_player_that_misses_everything_dies_and_the_restart_offer_follows()
    {
        // 30 notes 1.1 s apart, the last at 32.9 s. At 10 damage a miss, the player's 100 life
        // runs out well before the level does.
        var events = Enumerable.Range(0, 30).Select(i => At(1000 + i * 1100) + "|0&-1%0$null").ToArray();
        Start(events);
        var manager = GameSongManager.instance!;
        Assert.True(host.StepUntil(() => gameplay.life.deathAnimation, 60 * 40));
        Assert.Equal(0f, gameplay.life.playerLife);
        Assert.True(Gameplay.continueActive);
        // The song position at death, read at once so that any later movement of the clip would
        // show.
        int stoppedAt = gameplay.actual;
        host.Step(30);
        Assert.Equal(stoppedAt, gameplay.clipCurrentSamples); // the song stopped where the player died
        Assert.Equal(0, manager.restartOffersShown);
        // Half a second after the death there is no offer yet; 70 frames after it, about 1.2 s,
        // there is exactly one.
        host.Step(40);
        Assert.Equal(1, manager.restartOffersShown);
        Assert.True(manager.endStatus.gameOver);
    }

    [Fact]
    public void The_game_is_over_in_the_first_update_that_finds_the_death_timer_run_out()
    {
        var life = gameplay.life;
        life.deathAnimation = true;
        // 0.5 and 0.25 are exact as floats, so two steps bring the timer to exactly 0, the edge
        // case meant here.
        life.deathAnimationTimer = 0.5f;
        bool[] dyingAfter = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            life.StepDeath(0.25f);
            dyingAfter[i] = life.deathAnimation;
        }
        // 0.25 left, then 0 (run out in that update), then the update that finds it out ends the game.
        Assert.Equal(new[] { true, true, false }, dyingAfter);
    }

    [Fact]
    public void A_note_judged_in_the_last_frame_of_a_fever_still_scores_double()
    {
        Gameplay.autoPlay = true;
        Start(At(NoteMs) + "|0&-1%0$null");
        var score = gameplay.score;
        // Every frame a fever that runs out within that frame; the autoplay presses the note in one of them.
        for (int i = 0; i < 60 * 10 && score.sessionCombo == 0; i++)
        {
            score.ActivateFever();
            score.feverTimer = 0.001f;
            host.Step();
            // The fever is over by the end of each frame. The 400 points therefore show that notes
            // are judged before the fever runs out within a frame.
            Assert.False(score.feverMode);
        }
        // A static switch, turned off again so that later tests are not played automatically.
        Gameplay.autoPlay = false;
        Assert.Equal(1, score.sessionCombo);
        Assert.Equal(400f, score.actualPoints);
    }

    [Fact]
    public void A_note_struck_while_the_other_lane_holds_counts_for_the_result_and_keeps_the_hold()
    {
        Start(At(NoteMs) + "|null$0&-1%0");
        int calls = 0;
        // Stands in for a long note held on the top lane. It never reports the end, so the play
        // field must keep calling it and keep the hold.
        gameplay.topCallback = (bool _released, float _h, bool _top, float _start, float _pos, float _length, out bool _ended) =>
        {
            calls++;
            _ended = false;
        };
        PressAt(KeyCode.DownArrow, NoteMs, 0);
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(1, gameplay.sessionLongTapEnemies);
        // The hit on the bottom lane must not release the top lane's hold.
        Assert.NotNull(gameplay.topCallback);
        Assert.True(calls > 0);
        gameplay.topCallback = null;
        var result = PlayResult.Compute(gameplay, true);
        // The session's count reaches the result as an enemy hit during a long note, not as a boss
        // projectile.
        Assert.Equal(1, result.enemiesDuringLongNote);
        Assert.Equal(0, result.bossProjectilesDuringLongNote);
    }

    [Theory]
    [InlineData(true, 0)]  // classic: the first note in the window
    [InlineData(false, 1)] // nearest: the note closest to the hit line
    public void A_press_between_two_notes_chooses_by_the_select_mode(bool _classic, int _chosen)
    {
        gameplay.classicSelectMode = _classic;
        Start(At(NoteMs) + "|0&-1%0$null", At(NoteMs + 130) + "|0&-1%0$null");
        // The first note is 110 ms past, 1.06 units, and the second 20 ms ahead, 0.19 units. Both
        // are within reach, so the select mode decides.
        PressAt(KeyCode.UpArrow, NoteMs, 110);
        var taps = gameplay.tapDictionary.Values.Cast<Game.Notes.Tap>().ToArray();
        Assert.Equal(_chosen == 0, taps[0].IsTapped(true));
        Assert.Equal(_chosen == 1, taps[1].IsTapped(true));
    }

    [Fact]
    public void Each_press_moves_the_character_as_its_judgement_asks()
    {
        var oru = new GameObject("Oru").AddComponent<OruAnimator>();
        oru.mode = 3;
        // Assigned before Start, because starting play also sets the character's entrance delay
        // checked next.
        gameplay.oruAnimator = oru;
        Start(At(NoteMs) + "|0&-1%0$null", At(NoteMs + 600) + "|0&-1%0$0&-1%0", At(NoteMs + 1200) + "|null$0&-1%0");
        Assert.Equal(oru.characterStartOffsetTime, oru.characterStartOffsetTimer); // the entrance waits to slide in

        PressAt(KeyCode.UpArrow, NoteMs, 0); // a hit on one lane, the other free
        Assert.Equal((OruAnimator.SideAnimState.Top, true), (oru.sideAnimState, oru.lastPos));

        // The next note is still 300 ms, or 2.9 units, away.
        PressAt(KeyCode.DownArrow, NoteMs + 300, 0); // nothing in reach: a swing at the empty lane, allowed on the way back
        Assert.Equal((OruAnimator.SideAnimState.Bottom, false), (oru.sideAnimState, oru.lastPos));

        PressAt(KeyCode.UpArrow, NoteMs + 600, 0);
        // One frame after the first half, so the note is completed by two presses in different
        // frames.
        PressAt(KeyCode.DownArrow, NoteMs + 600, 17); // the second half of a two-lane note: a strike across both
        Assert.Equal(OruAnimator.SideAnimState.Center, oru.sideAnimState);

        bool released = false;
        // A hold that ends when it is told of a release, which lets the play field drop the
        // callback afterwards.
        gameplay.topCallback = (bool _released, float _h, bool _top, float _start, float _pos, float _length, out bool _ended) =>
        {
            released |= _released;
            _ended = _released;
        };
        PressAt(KeyCode.DownArrow, NoteMs + 1200, 0); // struck while the top lane holds: the duplicate strikes
        Assert.Equal(OruAnimator.SideAnimState.Bottom, oru.duplicateSideAnimState);
        gameplay.UpRoutine(true, true); // the hold released with nothing else held: back to the middle
        Assert.True(released);
        Assert.Null(gameplay.topCallback);
        Assert.Equal(OruAnimator.SideAnimState.GuitarReturn, oru.sideAnimState);

        // The hit hands its invulnerability time on to the character as well.
        gameplay.life.HitPlayer(10f);
        Assert.Equal(gameplay.life.invulnerabilityTime, oru.invulnerabilityTimer);
    }
}

/// <summary>
/// Guards the cost of asking the music player for its position. A scripted player counts the reads
/// while a dense level runs with both automatic and key presses, and each frame may add one read at
/// most.
/// </summary>
public class PlayerPollingTests : PlayTestBase
{
    [Fact]
    public void The_play_loop_asks_the_player_its_position_at_most_once_a_frame()
    {
        var scripted = new ScriptedMusicPlayer { durationMs = 65000 };
        // The scripted player must be in use before the clip is loaded, so that the play field
        // reads the position from it.
        AudioDevice.Use(scripted, new SimulatedSoundPlayer());
        gameplay.LoadClip(1);
        gameplay.Initialize();
        // 200 notes, 50 ms apart and switching lanes, from 0.5 s to 10.45 s, so that many frames
        // judge a note.
        var events = Enumerable.Range(0, 200).Select(i => ((500 + i * 50) / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + (i % 2 == 0 ? "|0&-1%0$null" : "|null$0&-1%0")).ToArray();
        Assert.True(LoadLevel(Level(events)));
        Gameplay.autoPlay = true;
        gameplay.Play(false);
        scripted.positionMs = 5000;
        for (int frame = 0; frame < 900; frame++)
        {
            int reads = scripted.positionReads;
            host.input.PressKey(frame % 2 == 0 ? KeyCode.UpArrow : KeyCode.DownArrow, Time.frameCount + 1);
            host.Step();
            // Zero is allowed too: a frame may do without a fresh reading.
            Assert.InRange(scripted.positionReads - reads, 0, 1);
            // The scripted clock moves by hand, about one frame at 60 a second.
            scripted.positionMs += 17;
        }
        // Shows that notes were really judged; a loop that did nothing would pass the read limit
        // as well.
        Assert.True(gameplay.score.sessionPerfects + gameplay.score.sessionGreats > 100);
        Gameplay.autoPlay = false;
    }
}
