/*
 * Drives the tutorial script in gameplay against a small set of scene objects built in the
 * constructor. Each marker in a level, or each direct call of NextTutorialEvent, runs the step
 * that tutorialIndex names and moves the index on by one; step 41 starts a 2 s fade that ends the
 * song. Some tests call steps with no frames running, to see what a step sets by itself; others
 * step the host, so that beats, the fade and the clip's own end act on that state. The last tests
 * cover replays, visibility and a full run of the shipped level.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using Game.Notes;
using Game.Play;
using Game.Sound;
using Kestal;
using Image = Engine.UI.Image;

namespace Play.Tests;

/// <summary>The tutorial song's script: its 41 steps, the hands on the beat, the closing fade and the one end it gives.</summary>
public sealed class TutorialScriptTests : PlayTestBase
{
    /// <summary>
    /// Ending of a level line that moves the script on instead of placing a note; the position goes
    /// in front of it.
    /// </summary>
    const string Marker = "|-100";
    /// <summary>
    /// A straight curve makes an animated value proportional to the beat phase, so the expected
    /// scales can be worked out by hand.
    /// </summary>
    static readonly AnimationCurve s_linear = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// The objects are in place before a test calls LoadSong, which shows them when tutorialActive
    /// is set. The volume is static and is set here so that a value left by another test does not
    /// carry over.
    /// </summary>
    public TutorialScriptTests()
    {
        VexaAudio.musicVolume = 1f;
        BuildTutorialObjects();
        gameplay.tutorialActive = true;
    }

    /// <summary>The scene's tutorial objects in their smallest form: animators with the script's states, the hands' poses.</summary>
    void BuildTutorialObjects()
    {
        var g = gameplay;
        var box = new GameObject("TextBox");
        g.tutorialTextBoxAnimator = Animated(box, "textbox_in", "textbox_out");
        g.tutorialTextParent = box.AddComponent<RectTransform>();
        g.tutorialTextParent.sizeDelta = new Vector2(400f, 100f);
        var text = new GameObject("Text");
        text.transform.SetParent(box.transform, false);
        g.tutorialText = text.AddComponent<Text>();
        g.tutorialObjects.Add(box);
        for (int k = 0; k < 2; k++)
        {
            var veil = new GameObject("Veil" + k);
            veil.AddComponent<SpriteRenderer>();
            g.tutorialVeils[k] = veil;
            g.tutorialVeilsAnimator[k] = Animated(veil, "veil_fade", "veil_fade_in");
            g.tutorialObjects.Add(veil);
            var hand = new GameObject("Hand" + k);
            g.tutoriaHandsAnimator[k] = Animated(hand, "hands_fade_in");
            // Rotation, scale and picture are nested, one transform each, so turning and scaling
            // can be set and checked apart from each other.
            var rotation = Child(hand, "Rotation");
            var scale = Child(rotation.gameObject, "Scale");
            g.tutorialHandsRotation[k] = rotation;
            g.tutorialHandsScale[k] = scale;
            g.tutorialHands[k] = Child(scale.gameObject, "Picture");
            // The two poses differ from rest in opposite directions: pressing shrinks to 0.8 and
            // releasing grows to 1.2. The tests tell them apart by whether the scale is below or
            // above 1.
            g.tutorialHandsAnimPosition[k] = Pose(hand, 0.8f, 20f);
            g.tutorialHandsReleaseAnimPosition[k] = Pose(hand, 1.2f, -10f);
            g.tutorialObjects.Add(hand);
            var arrows = new GameObject("Arrows" + k);
            // The arrows hang under the hand, so they need no entry of their own in
            // tutorialObjects: a hidden hand hides them too.
            arrows.transform.SetParent(hand.transform, false);
            g.tutorialArrowsContainers[k] = arrows;
            g.tutorialArrows[k] = Child(arrows, "Arrow");
            g.tutorialArrowsAnimPosition[k] = Child(arrows, "Target");
            g.tutorialArrowsAnimPosition[k]!.localPosition = new Vector3(0f, -0.5f, 0f);
        }
        g.tutorialHandBeatCurve = g.tutorialHandSmashCurve = g.tutorialArrowCurve = s_linear;
        var endVeil = new GameObject("EndVeil");
        g.tutorialEndVeil = endVeil.AddComponent<Image>();
        g.tutorialObjects.Add(endVeil);
    }

    /// <summary>
    /// The state names must match those the script plays, since Snapshot reads them back through
    /// currentStateName.
    /// </summary>
    static Animator Animated(GameObject _go, params string[] _states)
    {
        var animator = _go.AddComponent<Animator>();
        foreach (string s in _states)
            animator.states.Add(new AnimatorClip(s, 0.25f, false, new AnimatorCurve("", AnimatedProperty.ScaleY, s_linear)));
        return animator;
    }

    static Transform Child(GameObject _parent, string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_parent.transform, false);
        return go.transform;
    }

    static Transform Pose(GameObject _parent, float _scale, float _degrees)
    {
        var t = Child(_parent, "Pose");
        t.localScale = new Vector3(_scale, _scale, 1f);
        t.localRotation = Quaternion.Euler(0f, 0f, _degrees);
        return t;
    }

    static string At(float _pos) => _pos.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A level of 41 markers spread up to <paramref name="_lastMarker"/>, with a note after each fourth marker.</summary>
    static string[] ScriptLevel(float _lastMarker)
    {
        var lines = new List<string>();
        for (int i = 1; i <= 41; i++)
        {
            // Markers are evenly spaced and the 41st falls on _lastMarker. With 2500 / 3000 they
            // are about 0.0203 apart, so a note 0.004 later still comes before the next marker and
            // the lines stay in order.
            float p = _lastMarker * i / 41f;
            lines.Add(At(p) + Marker);
            // Ten notes in all: markers 8, 16, 24, 32 and 40 fill the first half of the line, and
            // 4, 12, 20, 28 and 36 the second.
            if (i % 4 == 0) lines.Add(At(p + 0.004f) + (i % 8 == 0 ? "|0&-1%0$null" : "|null$0&-1%0"));
        }
        return Level(lines.ToArray());
    }

    /// <summary>What the script shows now: the box, the veils, the arrows, the hands' speed and the set flags.</summary>
    string Snapshot()
    {
        // Arrows and speed are read from hand 0 alone, while flags are listed for both hands in a
        // fixed order, so two snapshots can be compared as strings.
        var g = gameplay;
        string Flags(int k)
        {
            var set = new List<string>();
            if (g.handTapAnimationActive[k]) set.Add("tap");
            if (g.handTapHoldAnimationActive[k]) set.Add("hold");
            if (g.handTapHoldedAnimationActive[k]) set.Add("held");
            if (g.handTapReleaseAnimationActive[k]) set.Add("release");
            if (g.handTapSmashAnimationActive[k]) set.Add("smash");
            if (g.handTapSmashingAnimationActive[k]) set.Add("smashing");
            if (g.handTapSmashEndAnimationActive[k]) set.Add("smashEnd");
            return set.Count == 0 ? "-" : string.Join("+", set);
        }
        return $"box {g.tutorialTextBoxAnimator!.currentStateName}, veils {g.tutorialVeilsAnimator[0]!.currentStateName}/"
            + $"{g.tutorialVeilsAnimator[1]!.currentStateName}, arrows {(g.tutorialArrowsContainers[0]!.activeSelf ? "on" : "off")}, "
            + $"hands {g.tutoriaHandsAnimator[0]!.speed}, hand0 {Flags(0)}, hand1 {Flags(1)}";
    }

    /// <summary>
    /// The index names the next step to run, so the loop ends with it at _through + 1. From a fresh
    /// start at 1, RunSteps(0) runs nothing.
    /// </summary>
    void RunSteps(int _through)
    {
        while (gameplay.tutorialIndex <= _through) gameplay.NextTutorialEvent();
    }

    /// <summary>
    /// Each row gives the state after all steps up to that number. In row 20, for example, the taps
    /// were set by earlier steps and only the hold on hand 1 is new.
    /// </summary>
    [Theory]
    [InlineData(0, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 0, hand0 -, hand1 -")]
    [InlineData(1, "box textbox_in, veils veil_fade/veil_fade, arrows on, hands 0, hand0 -, hand1 -")]
    [InlineData(2, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 0, hand0 -, hand1 -")]
    [InlineData(3, "box textbox_in, veils veil_fade_in/veil_fade_in, arrows off, hands 1, hand0 -, hand1 -")]
    [InlineData(4, "box textbox_out, veils veil_fade/veil_fade_in, arrows off, hands 1, hand0 -, hand1 -")]
    [InlineData(5, "box textbox_out, veils veil_fade/veil_fade_in, arrows off, hands 1, hand0 -, hand1 tap")]
    [InlineData(7, "box textbox_out, veils veil_fade_in/veil_fade, arrows off, hands 1, hand0 -, hand1 tap")]
    [InlineData(8, "box textbox_out, veils veil_fade_in/veil_fade, arrows off, hands 1, hand0 tap, hand1 tap")]
    [InlineData(11, "box textbox_in, veils veil_fade_in/veil_fade_in, arrows off, hands 1, hand0 tap, hand1 tap")]
    [InlineData(17, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap, hand1 tap")]
    [InlineData(20, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap, hand1 tap+hold")]
    [InlineData(23, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap+hold+release, hand1 tap+hold+release")]
    [InlineData(30, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap+hold+release+smash, hand1 tap+hold+release+smash")]
    [InlineData(31, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap+hold+release+smash+smashEnd, hand1 tap+hold+release+smash+smashEnd")]
    [InlineData(39, "box textbox_out, veils veil_fade/veil_fade, arrows off, hands 1, hand0 tap+hold+release+smash+smashEnd, hand1 tap+hold+release+smash+smashEnd")]
    public void Each_step_shows_its_box_veils_arrows_and_hands(int _through, string _expected)
    {
        // No frame runs: the flags that a beat would clear add up, so the table shows what each step set.
        LoadSong(60000);
        Assert.Equal("box textbox_out, veils veil_fade/veil_fade, arrows off, hands 0, hand0 -, hand1 -", Snapshot());
        RunSteps(_through);
        Assert.Equal(_through + 1, gameplay.tutorialIndex);
        Assert.Equal(_expected, Snapshot());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Text_steps_show_the_eight_texts_in_order_and_step_10_changes_nothing()
    {
        LoadSong(60000);
        var shown = new List<string>();
        string last = "";
        // Stops at 40 because step 41 starts the closing fade.
        for (int step = 1; step <= 40; step++)
        {
            string before = Snapshot();
            gameplay.NextTutorialEvent();
            if (step == 10) Assert.Equal(before, Snapshot());
            // A text is noted only when it changes, so steps that leave it alone add nothing to
            // the list.
            if (gameplay.tutorialText!.text != last) shown.Add(last = gameplay.tutorialText.text);
        }
        Assert.Equal(Enumerable.Range(0, 8).Select(i => Localization.GetText("Tutorial", i)), shown);
        // If the lookup failed in the game and in the test alike, the lists above would still
        // agree; this check catches that.
        Assert.DoesNotContain("NOT FOUND", shown);
        // -200 is minus half the width of 400 given to the text box in BuildTutorialObjects.
        Assert.Equal(new Vector2(-200f, 0f), gameplay.tutorialText!.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Steps_past_the_script_only_advance_it()
    {
        LoadSong(60000);
        // Step 41 has started the fade, so the ending timer holds a value that a further step
        // could disturb.
        RunSteps(41);
        string state = Snapshot();
        float timer = gameplay.tutorialEndingTimer;
        for (int i = 0; i < 5; i++) gameplay.NextTutorialEvent();
        Assert.Equal(47, gameplay.tutorialIndex);
        Assert.Equal(state, Snapshot());
        Assert.Equal(timer, gameplay.tutorialEndingTimer);
    }

    /// <summary>Plays a song with one marker far off, past its pre-roll (the beat phase is negative before the song).</summary>
    void PlayPastPreRoll()
    {
        LoadSong(60000);
        // The marker lies at 0.9 x 60 s = 54 s, long after these tests finish, so it cannot move
        // the script on while they set tutorialIndex themselves.
        Assert.True(LoadLevel(Level("0.9" + Marker)));
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => gameplay.K > 0.01f, 60 * 10));
    }

    /// <summary>Steps frames until the beat counter moves on.</summary>
    void NextBeat()
    {
        int beat = gameplay.clock.lastBPMInterpolationIndex;
        Assert.True(host.StepUntil(() => gameplay.clock.lastBPMInterpolationIndex > beat, 120));
        // One frame more, so that the animation flags have taken in the new beat before a test
        // looks at them.
        host.Step();
    }

    [Fact]
    public void A_hold_turns_into_the_held_pose_at_the_next_beat_and_its_release_lasts_one_beat()
    {
        PlayPastPreRoll();
        // Lines the test up with the start of a beat, so the step below has nearly a whole beat
        // before the next one changes its flags.
        NextBeat();
        gameplay.tutorialIndex = 20;
        gameplay.NextTutorialEvent();
        Assert.True(gameplay.handTapHoldAnimationActive[1]);
        NextBeat();
        Assert.False(gameplay.handTapHoldAnimationActive[1]);
        Assert.True(gameplay.handTapHoldedAnimationActive[1]);
        NextBeat();
        // A hold stays for as many beats as it takes: a second beat changes nothing, and the hand
        // rests at its normal scale and rotation.
        Assert.True(gameplay.handTapHoldedAnimationActive[1]);
        Assert.Equal(Vector3.one, gameplay.tutorialHandsScale[1]!.localScale);
        Assert.Equal(Quaternion.identity, gameplay.tutorialHandsRotation[1]!.localRotation);
        // Step 21 lets go. The held flag drops at once, and the release shows within the next few
        // frames.
        gameplay.NextTutorialEvent();
        Assert.False(gameplay.handTapHoldedAnimationActive[1]);
        host.Step(3);
        Assert.True(gameplay.handTapReleaseAnimationActive[1]);
        // Pressing toward the release pose: larger than at rest.
        Assert.True(gameplay.tutorialHandsScale[1]!.localScale.x > 1f);
        NextBeat();
        Assert.False(gameplay.handTapReleaseAnimationActive[1]);
        Assert.False(gameplay.handTapHoldedAnimationActive[1]);
    }

    [Fact]
    public void While_smashing_hand_0_is_half_a_beat_ahead_of_hand_1()
    {
        PlayPastPreRoll();
        gameplay.tutorialIndex = 30;
        gameplay.NextTutorialEvent();
        // Step 30 only sets the smash flag; the beat turns it into smashing, and the half-beat
        // shift can be seen from then on.
        NextBeat();
        Assert.True(gameplay.handTapSmashingAnimationActive[0] && gameplay.handTapSmashingAnimationActive[1]);
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            // Read after the step, so the phase and both scales belong to the same frame. At phase
            // 0.7 hand 0 wraps round to 0.2 and has scale 0.96, while hand 1 has 0.86.
            float p = gameplay.lastInterpolation;
            // The pose scale is 0.8 and the smash curve linear: scale = 1 - 0.2 x phase.
            Assert.Equal(1f - 0.2f * ((p + 0.5f) % 1f), gameplay.tutorialHandsScale[0]!.localScale.x, 4);
            Assert.Equal(1f - 0.2f * p, gameplay.tutorialHandsScale[1]!.localScale.x, 4);
        }
        // Step 31 stops the smashing at once, without waiting for a beat, and sets the end flag on
        // both hands.
        gameplay.NextTutorialEvent();
        Assert.False(gameplay.handTapSmashingAnimationActive[0] || gameplay.handTapSmashingAnimationActive[1]);
        Assert.True(gameplay.handTapSmashEndAnimationActive[0] && gameplay.handTapSmashEndAnimationActive[1]);
    }

    [Fact]
    public void The_fade_lowers_the_music_in_a_straight_line_from_its_playing_volume_while_the_veil_goes_black()
    {
        VexaAudio.musicVolume = 0.5f;
        LoadSong(60000);
        Assert.True(LoadLevel(Level("0.9" + Marker)));
        gameplay.Play(false);
        host.Step(10);
        gameplay.tutorialIndex = 41;
        gameplay.NextTutorialEvent();
        // With a music volume of 0.5 the clip plays at 0.2, and the fade must start from that
        // level. Starting from 0.5 or 1 would make the music jump up.
        Assert.Equal(0.2f, gameplay.startVolume, 5);
        Assert.Equal(2f, gameplay.tutorialEndingTimer);
        var veil = gameplay.tutorialEndVeil!;
        Assert.True(veil.gameObject.activeSelf);
        Assert.Equal(0f, veil.color.a);
        int clip = gameplay.clock.clipID;
        var volumes = new List<float>();
        var alphas = new List<float>();
        while (gameplay.tutorialEnding)
        {
            host.Step();
            // The frame that ends the fade is left out, because the end of the song has already
            // been handled in it.
            if (!gameplay.tutorialEnding) break;
            volumes.Add(player.GetVolume(clip));
            alphas.Add(veil.color.a);
        }
        // 2 s at 60 frames a second is 120 samples; one either way allows for rounding in the
        // timer.
        Assert.InRange(volumes.Count, 119, 121);
        // No jump at the start, the same step every frame, and black at the end.
        Assert.Equal(0.2f, volumes[0], 5);
        for (int i = 1; i < volumes.Count; i++)
        {
            Assert.Equal(0.2f / 120f, volumes[i - 1] - volumes[i], 4);
            // Volume and veil share one progress value: halfway through, the volume is 0.1 and the
            // alpha 0.5.
            Assert.Equal(volumes[i] / 0.2f, 1f - alphas[i], 4);
        }
        // The veil is switched off after the end but keeps its full alpha, which is why step 41
        // has to set it back to 0 before a fade.
        Assert.False(veil.gameObject.activeSelf);
        Assert.Equal(1f, veil.color.a);
        Assert.Equal(1, GameSongManager.instance!.endScreensShown);
    }

    [Fact]
    public void A_clip_that_ends_during_the_fade_still_gives_one_end_of_song_the_tutorials()
    {
        var manager = GameSongManager.instance!;
        // Only the tutorial's own end marks the gameplay tutorial over.
        TutorialManager.StartGameplayTutorial();
        // A 3 s song whose last marker passes at 2.5 s: the clip ends 0.5 s into the 2 s fade.
        LoadSong(3000);
        Assert.True(LoadLevel(ScriptLevel(2500f / 3000f)));
        // Autoplay hits the ten notes, so no miss can end the run before the last marker.
        Gameplay.autoPlay = true;
        try
        {
            gameplay.Play(false);
            Assert.True(host.StepUntil(() => gameplay.tutorialEnding, 60 * 10));
            // The clip runs out while the fade is still going. From here two endings compete, and
            // only the fade's may count.
            Assert.True(host.StepUntil(() => gameplay.clipEnded, 60 * 2));
            Assert.True(gameplay.tutorialEnding);
            // The clip's own ending would have handed on a win by now; the fade has a second to go.
            host.Step(60);
            Assert.Equal(0, manager.endScreensShown);
            // Eight more seconds outlast the fade and leave room for a second ending, which the
            // count of 1 below rules out.
            host.Step(60 * 8);
            Assert.False(TutorialManager.IsInGameplayTutorial());
        }
        finally
        {
            Gameplay.autoPlay = false;
            // Runs again even after a normal end, so that a failed assertion does not leave this
            // static state set for other tests.
            TutorialManager.FinishGameplayTutorial();
        }
        Assert.Equal(1, manager.endScreensShown);
        Assert.False(manager.endStatus.gameOver);
        Assert.False(gameplay.ending);
        Assert.False(Gameplay.play);
        // The index starts at 1, so 42 means that each of the 41 markers moved it exactly once.
        Assert.Equal(42, gameplay.tutorialIndex);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_debug_finish_during_the_fade_ends_the_tutorial_once()
    {
        var manager = GameSongManager.instance!;
        LoadSong(60000);
        Assert.True(LoadLevel(Level("0.9" + Marker)));
        gameplay.Play(false);
        host.Step(10);
        gameplay.tutorialIndex = 41;
        gameplay.NextTutorialEvent();
        host.Step(30);
        // Pressed half a second into the 2 s fade. The end screen is there at once, with no frame
        // in between.
        gameplay.FinishSongButton();
        Assert.Equal(1, manager.endScreensShown);
        // Three seconds pass the moment when the fade would have run out, so a timer left running
        // would show up as a second end screen.
        host.Step(60 * 3);
        gameplay.FinishSongButton();
        Assert.Equal(1, manager.endScreensShown);
        Assert.False(gameplay.tutorialEnding);
    }

    [Fact]
    public void The_tutorials_end_plays_the_win_music_and_win_4_whoever_plays()
    {
        // An empty sound table names every trigger raised in the log.
        Directory.CreateDirectory(Path.Combine(folder, "VexaAudio"));
        // The file is written and Resources.root set before the component is added, so the empty
        // table is in place when the audio starts up.
        File.WriteAllText(Path.Combine(folder, "VexaAudio", "data.json"), "{\"sounds\": [], \"triggers\": []}");
        Resources.root = folder;
        _ = new GameObject("Audio").AddComponent<VexaAudio>();
        gameplay.winTrigger = "win_0"; // the character playing has sound index 0

        LoadSong(60000);
        Assert.True(LoadLevel(Level("0.9" + Marker)));
        gameplay.Play(false);
        host.Step(10);
        gameplay.tutorialIndex = 41;
        gameplay.NextTutorialEvent();
        host.Step(30);
        // Drops whatever the song's start and first frames logged, so only the triggers raised by
        // the finish can meet the checks below.
        log.Clear();
        gameplay.FinishSongButton();

        Assert.Contains(Errors, e => e.EndsWith("Unrecognized trigger: win_music", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.EndsWith("Unrecognized trigger: win_4", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.EndsWith("Unrecognized trigger: win_0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_attempt_starts_the_script_again_without_the_fade()
    {
        LoadSong(60000);
        Assert.True(LoadLevel(Level("0.9" + Marker)));
        gameplay.Play(false);
        RunSteps(41);
        Assert.True(gameplay.tutorialEnding);
        // Play without a reload has to undo the running fade by itself: the index goes back to 1,
        // the ending flag clears and the veil is hidden.
        gameplay.Play(false);
        Assert.Equal(1, gameplay.tutorialIndex);
        Assert.False(gameplay.tutorialEnding);
        Assert.False(gameplay.tutorialEndVeil!.gameObject.activeSelf);
    }

    [Fact]
    public void The_tutorial_objects_show_only_in_the_tutorial_song()
    {
        LoadSong(60000);
        Assert.All(gameplay.tutorialObjects, go => Assert.True(go.activeSelf));
        gameplay.tutorialActive = false;
        // Initialize applies tutorialActive again; clearing the flag alone is not what hides the
        // objects here.
        gameplay.Initialize();
        Assert.All(gameplay.tutorialObjects, go => Assert.False(go.activeSelf));
    }

    /// <summary>
    /// The shipped tutorial, played by pressing each note's lane as it reaches the line: every marker advances the
    /// script, the fade ends the song as a won tutorial, and nothing ends it a second time as the clip runs out.
    /// </summary>
    [Fact]
    public void The_shipped_tutorial_played_by_scripted_presses_ends_once_as_a_won_tutorial()
    {
        var manager = GameSongManager.instance!;
        string level = "tutorial_tutorial.mzlvl";
        // Sets the folder that AndroidStreamingAssets.Path gives. The level is then copied there
        // by hand, so StartTutorial can find it.
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        File.Copy(Path.Combine(RepoPaths.levels, level), Path.Combine(AndroidStreamingAssets.Path, level));
        // Keeps the setup's own messages out of the final check that there were no errors.
        log.Clear();
        Assert.True(manager.StartTutorial());
        Assert.True(gameplay.tutorialActive);
        // Markers and other entries that are not a Tap are left out. ToList fixes the notes now,
        // so changes to the dictionary during play cannot disturb the loop.
        var notes = gameplay.tapDictionary.Where(e => e.Value is Tap).ToList();
        Assert.NotEmpty(notes);
        foreach (var (position, e) in notes)
        {
            if (!Gameplay.play) break;
            var tap = (Tap)e;
            // Waits until just short of the note, because the key below is set for the next frame.
            // The wait also ends when play stops, so an early end breaks the loop instead of using
            // up the two minutes.
            Assert.True(host.StepUntil(() => gameplay.K >= position - 0.0002f || !Gameplay.play, 60 * 120));
            if (!Gameplay.play) break;
            // A smash enemy is hit with the up key whichever lane it reports.
            var key = tap.TopTap() || tap is SmashTap ? KeyCode.UpArrow : KeyCode.DownArrow;
            if (tap.GetTap(tap.TopTap()) is LongTap hold)
            {
                // Held from its head to its end, then let go.
                host.input.SetKey(key, true);
                Assert.True(host.StepUntil(() => gameplay.K >= hold.endPos || !Gameplay.play, 60 * 60));
                host.input.SetKey(key, false);
                host.Step(2);
                // The hold has already been pressed and released; going on would press its key a
                // second time.
                continue;
            }
            host.input.PressKey(key, Time.frameCount + 1);
            host.Step(2);
            // A smash enemy opens the smash: both lanes are touched in turn until it is over.
            for (int touch = 0; gameplay.smashActive && touch < 600; touch++)
            {
                // The keys alternate, one touch every 4 frames. The limit of 600 touches, 2400
                // frames, keeps a smash that does not finish from hanging the test.
                host.input.PressKey(touch % 2 == 0 ? KeyCode.UpArrow : KeyCode.DownArrow, Time.frameCount + 1);
                host.Step(4);
            }
        }
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 30));
        Assert.Equal(42, gameplay.tutorialIndex);
        // Fifteen more seconds let the clip run out after the fade, which must not add a second
        // end screen.
        host.Step(60 * 15);
        Assert.Equal(1, manager.endScreensShown);
        var result = manager.endStatus;
        Assert.False(result.gameOver);
        Assert.Equal(0, result.missNotes);
        Assert.True(result.fullCombo);
        Assert.Equal(2, result.longNotes); // both holds ridden to their ends
        Assert.True(result.clearAllSmashingRobots);
        Assert.False(gameplay.clipLoaded);
        Assert.All(gameplay.tutorialObjects, go => Assert.False(go.activeSelf));
        Assert.Empty(Errors);
    }
}
