/*
 * Checks how an attempt turns into its result, and what may happen around one. PlayResult.Compute
 * reads the counters and the notes of the play field and takes a flag for win or loss;
 * GameSongManager.SetEndStats then hands its values to endStatus for the end screen. Some tests
 * write counters and note marks by hand and compute without playing a frame, while others step the
 * host to bring a press or a restart to an exact moment. The rest cover a failed start, the
 * experience of a win, the queue of level rewards and the debug rank. Static switches and queues
 * are shared between tests, so a test clears what it depends on.
 */
using Engine;
using Game;
using Game.Play;

namespace Play.Tests;

public class ResultTests : PlayTestBase
{
    /// <summary>
    /// The lower bound of a rank belongs to it: 0.95 is already SS, while 0.9499 falls to S.
    /// Accuracies above 1 stay SSS, and 0.59, just short of the C at 0.6, gives D.
    /// </summary>
    [Theory]
    [InlineData(1.2f, ScoreRank.SSS)]
    [InlineData(1f, ScoreRank.SSS)]
    [InlineData(0.95f, ScoreRank.SS)]
    [InlineData(0.9499f, ScoreRank.S)]
    [InlineData(0.9f, ScoreRank.S)]
    [InlineData(0.8f, ScoreRank.A)]
    [InlineData(0.7f, ScoreRank.B)]
    [InlineData(0.6f, ScoreRank.C)]
    [InlineData(0.59f, ScoreRank.D)]
    public void Ranks_follow_the_accuracy(float _accuracy, ScoreRank _rank) => Assert.Equal(_rank, PlayResult.RankFor(_accuracy));

    [Fact]
    public void Accuracy_weighs_greats_half_and_counts_avoided_bombs()
    {
        // The counters are written straight on the score, so the arithmetic is judged without any
        // play. Taps and maximum combo are both 4, which is what makes this a full combo.
        LoadSong();
        var s = gameplay.score;
        s.sessionTaps = 4;
        s.sessionPerfects = 2;
        s.sessionGreats = 2;
        s.sessionMaxCombo = 4;
        s.sessionBombs = 2;
        s.sessionBombsTapped = 1;
        var result = PlayResult.Compute(gameplay, true);
        // Two greats at half weight give 1, two perfects give 2, and one of the two bombs was
        // avoided, which gives 1. That is 4 out of 4 taps plus 2 bombs, about 0.667.
        Assert.Equal((0.5f * 2 + 2 + 2 - 1) / 6f, result.accuracy, 5);
        Assert.True(result.fullCombo);
        Assert.Equal(1f, result.completition);
        // The same counters as a loss: F comes from the false, not from the accuracy, since 0.59
        // is already worth a D. The full combo is withheld too, although the combo was never
        // broken.
        var partial = PlayResult.Compute(gameplay, false);
        Assert.Equal(ScoreRank.F, partial.rank);
        Assert.False(partial.fullCombo);
        Assert.False(partial.clearShortTaps);
    }

    [Fact]
    public void Nothing_to_judge_is_full_accuracy_not_NaN()
    {
        // With no taps and no bombs the division would be 0 / 0, which is NaN in floating point
        // and fails every comparison with a rank bound. The result has to be 1 instead, and with
        // it SSS.
        LoadSong();
        var result = PlayResult.Compute(gameplay, true);
        Assert.Equal(1f, result.accuracy);
        Assert.Equal(ScoreRank.SSS, result.rank);
    }

    [Fact]
    public void A_start_that_cannot_find_its_level_is_rolled_back()
    {
        // The streaming assets are pointed into this test's own folder, and no level is copied
        // there, so the start fails on the level file.
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        var manager = GameSongManager.instance!;
        Assert.False(manager.PlayGameplaySong("neon_rain", "neon_rain_Missing.mzlvl"));
        Assert.False(Gameplay.play);
        Assert.False(gameplay.clipLoaded);
        // A clip left in the player would outlive the failed start, so the loaded count must be
        // back at zero along with the play flag, the notes and multi-touch.
        Assert.Equal(0, player.loadedCount);
        Assert.Empty(gameplay.tapDictionary);
        Assert.False(Input.multiTouchEnabled);
        Assert.Contains(Errors, e => e.Contains("does not start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restart_in_the_frame_that_left_a_continue_offer_starts_the_clock_on_its_lead_in()
    {
        LoadSong(3000);
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        host.Step(3);
        // The frame saw the continue offer up; the restart comes later in that same frame.
        Gameplay.continueActive = true;
        // One frame runs with the continue offer up, so whatever the frame remembers of it is in
        // place when Play is called again.
        host.Step();
        gameplay.Play(false);
        // No frame runs between Play and this check, so Play itself must have set the clock. At 48
        // samples a millisecond, -144000 is 3000 ms before the song begins.
        Assert.Equal(-144000, gameplay.correctedTimeSamples);
    }

    [Fact]
    public void Touches_on_the_upper_and_lower_halves_press_the_two_lanes()
    {
        TouchZones();
        LoadSong();
        // Writes a time as a fraction of the 60000 ms song: 2000 becomes about 0.0333. The
        // round-trip format keeps the exact float, and the invariant culture keeps the decimal
        // point that a level file uses.
        string At(int _ms) => (_ms / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        // The part before the $ is the top lane and the part after it the bottom one, so the first
        // note waits above and the second below.
        Assert.True(LoadLevel(Level(At(2000) + "|0&-1%0$null", At(2600) + "|null$0&-1%0")));
        gameplay.Play(false);
        // A frame is 800 samples (48000 / 60). The loop stops when the next frame would reach the
        // note, and the tap is booked for that frame, so the press lands on the note and counts as
        // a perfect.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= 2000 * 48, 20000));
        host.input.Tap(0, new Vector2(270, 900), Time.frameCount + 1);
        host.Step();
        Assert.Equal(1, gameplay.score.sessionPerfects);
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 800 >= 2600 * 48, 20000));
        host.input.Tap(1, new Vector2(270, 100), Time.frameCount + 1);
        host.Step();
        Assert.Equal(2, gameplay.score.sessionPerfects);
        Assert.Equal(2, gameplay.score.sessionCombo);
    }

    [Fact]
    public void A_press_on_a_button_over_the_field_is_the_button_s_and_no_lane_s()
    {
        // The button needs the canvas of the touch zones as its parent, so that button and lanes
        // compete for the same press.
        var canvas = TouchZones();
        var pause = new GameObject("Pause").AddComponent<Engine.UI.RectTransform>();
        pause.SetParent(canvas, false);
        // Anchored to the top right corner and set 60 in from both edges, which is the point the
        // first tap below aims at.
        pause.anchorMin = pause.anchorMax = new Vector2(1f, 1f);
        pause.anchoredPosition = new Vector2(-60f, -60f);
        pause.sizeDelta = new Vector2(80f, 80f);
        pause.gameObject.AddComponent<Engine.UI.Image>();
        int clicks = 0;
        pause.gameObject.AddComponent<Engine.UI.Button>().onClick.AddListener(() => clicks++);
        LoadSong();
        Assert.True(LoadLevel(Level((2000 / 60000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "|0&-1%0$null")));
        gameplay.Play(false);
        // 3000 samples are 62.5 ms, a little under four frames. The three frames of the button
        // press use up 2400 of them, so the second tap still falls close enough to the note to hit
        // it.
        Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples + 3000 >= 2000 * 48, 20000));

        // On the button, in the top half: the button is clicked and the note waits.
        host.input.Tap(0, new Vector2(Screen.width - 60f, Screen.height - 60f), Time.frameCount + 1);
        host.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(0, gameplay.score.sessionCombo);
        Assert.Equal(0, gameplay.score.sessionTaps);

        // Beside it, still in the top half: the top lane.
        host.input.Tap(1, new Vector2(100f, Screen.height - 60f), Time.frameCount + 1);
        host.Step();
        Assert.Equal(1, gameplay.score.sessionCombo);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Fetches the note of one lane by its position. The position must be the same float that the
    /// level text parses to, and the cast fails on an event that is not a Tap.
    /// </summary>
    Game.Notes.SubTap Lane(float _pos, bool _top) => ((Game.Notes.Tap)gameplay.tapDictionary[_pos]).GetTap(_top)!;

    /// <summary>
    /// Leaves the marks that play would leave on a note: 1 is a perfect, 0 a great, and anything
    /// negative a note that was not tapped.
    /// </summary>
    static void Judge(Game.Notes.SubTap _lane, int _tappedType)
    {
        _lane.tapped = _tappedType >= 0;
        _lane.tappedType = _tappedType;
    }

    [Fact]
    public void The_result_counts_each_note_kind_and_clears_a_flag_only_when_every_such_note_was_perfect()
    {
        LoadSong();
        Assert.True(LoadLevel(Level("0.1|2$3", "0.15|7$null", "0.2|8$9", "0.25|1&0.26$null", "0.3|1&0.31$null", "0.35|4&-1$13",
            "0.4|15$null", "0.45|-3", "0.5|-13", "0.55|-10", "0.6|-14", "0.65|-4", "0.7|-12")));
        // Both hammers at 0.1 are hit, one perfect and one great, so they count as 2 but lose the
        // clear flag. A flag asks for more than the count does.
        Judge(Lane(0.1f, true), 1);
        Judge(Lane(0.1f, false), 0);
        Judge(Lane(0.15f, true), 1);
        // The heart and the note pickup share position 0.2. The top one is taken and the bottom
        // one left, hence one heart and no note pickup below.
        Judge(Lane(0.2f, true), 1);
        Judge(Lane(0.2f, false), -1);
        ((Game.Notes.LongTap)Lane(0.25f, true)).cleared = true;
        // One projectile is hit and the other missed: the count is 1 and the clear flag falls.
        Judge(Lane(0.35f, true), 1);
        Judge(Lane(0.35f, false), -1);
        Judge(Lane(0.4f, true), 1);
        var result = PlayResult.Compute(gameplay, true);
        Assert.Equal(2, result.hammers);
        Assert.False(result.clearHammers); // the flipped one was a great
        Assert.Equal(1, result.ghosts);
        Assert.True(result.clearGhosts);
        Assert.Equal(1, result.heartsPicked);
        Assert.Equal(0, result.notePickups);
        Assert.Equal(1, result.longNotes);
        Assert.False(result.rideLongNotes); // the second hold was not held to its end
        Assert.Equal(1, result.bossProjectileHits);
        Assert.False(result.clearBossMisiles);
        Assert.True(result.clearSneaky);
        // The boss hits, smash starts and linked notes stand in until their kinds play: never cleared, never counted.
        Assert.Equal(0, result.bossHits);
        Assert.False(result.clearSmashingRobots);
        Assert.False(result.clearDoubleNotes);

        var manager = GameSongManager.instance!;
        manager.SetEndStats(result);
        var status = manager.endStatus;
        // The tuples compare the values in one go, so a field copied into the wrong place shows up
        // as a difference at its position.
        Assert.Equal((2, 1, 1, 0, 1, 1, 0), (status.hammers, status.ghosts, status.heartsPicked, status.notePickups, status.longNotes, status.bossProjectileHits, status.bossHits));
        Assert.Equal((false, true, false, false, true, false, false), (status.clearAllHammers, status.clearAllGhosts, status.rideAllLongNotes,
            status.clearAllTheBossMisiles, status.clearAllSneakyEnemies, status.clearAllSmashingRobots, status.clearAllDoubleNotes));

        // A loss clears the flags whatever the notes say: ghosts and sneaky enemies were cleared
        // in the win computed from these same marks.
        var partial = PlayResult.Compute(gameplay, false);
        Assert.False(partial.clearGhosts || partial.clearSneaky || partial.clearSmashingRobots || partial.clearDoubleNotes || partial.rideLongNotes);
    }

    /// <summary>
    /// The skill is a percentage of the base, rounded and added before the booster multiplies the
    /// sum by 1.25. With both cards carrying it, 100 becomes 130 by the pet's 30, not 145 by the
    /// two together.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, 0f, false, 100)]
    [InlineData(100, 15f, 0f, false, 115)]
    [InlineData(100, 15f, 0f, true, 144)]   // round(1.25 x 115) = round(143.75)
    [InlineData(100, 15f, 30f, false, 130)] // the pet's bonus replaces the character's
    [InlineData(10, 25f, 0f, false, 12)]    // 2.5 rounds to the even 2
    public void The_experience_of_a_win_adds_the_extra_experience_skill_then_the_booster(int _base, float _character, float _pet, bool _boosted, int _expected)
    {
        // A zero percentage gives the character an unrelated skill, and a zero for the pet means
        // no pet at all, so the cases without a bonus also cover cards that do not carry the
        // skill.
        var character = new CharacterMeta
        {
            skill = _character > 0f ? SkillSet.Skills.ExtraXP : SkillSet.Skills.MaxHealth,
            characterSkillParameters = new SkillParams { skillFactor = new[] { _character } },
        };
        var pet = _pet > 0f ? new PetMeta { skill = SkillSet.Skills.ExtraXP, petSkillParameters = new SkillParams { skillFactor = new[] { _pet } } } : null;
        Assert.Equal(_expected, GameSongManager.ExperienceOfWin(_base, character, pet, _boosted));
    }

    [Fact]
    public void Level_rewards_are_shown_one_after_another_lowest_level_first_then_the_queue_is_empty()
    {
        // The reward window comes from the prefab held by ResourcesReferences and is hung under
        // menuContainer, so the pool, the references and the container must stand before a reward
        // is shown.
        var pool = new GameObject("Pool").transform;
        Game.Pool.ObjectPool.Initialize(pool, pool);
        var refs = new GameObject("References").AddComponent<ResourcesReferences>();
        ResourcesReferences.instance = refs;
        var template = new GameObject("LevelReward");
        template.AddComponent<Game.UILevelRewardController>();
        refs.levelRewardPrefab = template;
        var manager = GameSongManager.instance!;
        manager.menuContainer = new GameObject("Menus").transform;
        var first = new CharacterMeta { name = "first" };
        var second = new PetMeta { name = "second" };
        // Both queues are static and may hold entries from elsewhere. They run in parallel: the
        // level at one index belongs to the prize at the same index.
        GameSongManager.levelsToShow.Clear();
        GameSongManager.prizesToShow.Clear();
        manager.ShowNextLevelReward(); // nothing queued: nothing shown
        Assert.Null(manager.levelRewardController);
        GameSongManager.levelsToShow.AddRange(new[] { 3, 5 });
        GameSongManager.prizesToShow.AddRange(new CollectableMeta[] { first, second });

        manager.ShowNextLevelReward();
        var window = manager.levelRewardController!;
        Assert.Same(first, window.prize);
        Assert.Equal(3, window.level);
        Assert.Same(manager.menuContainer, window.transform.parent);
        // Closing a window brings up the next reward by itself; no further ShowNextLevelReward is
        // called. Closing the last one leaves no controller and two empty queues.
        manager.CloseLevelReward();
        Assert.Same(second, manager.levelRewardController!.prize);
        Assert.Equal(5, manager.levelRewardController.level);
        manager.CloseLevelReward();
        Assert.Null(manager.levelRewardController);
        Assert.Empty(GameSongManager.levelsToShow);
        Assert.Empty(GameSongManager.prizesToShow);
        ResourcesReferences.instance = null;
    }

    [Fact]
    public void The_debug_rank_list_has_eight_options_and_a_debug_result_takes_the_chosen_rank()
    {
        var options = GameSongManager.RankOptions();
        Assert.Equal(new[] { "D", "C", "B", "A", "S", "SS", "SSS", "7" }, options);
        LoadSong();
        var manager = GameSongManager.instance!;
        // The number is an index into the option list above and a ScoreRank value at once: 2 is B
        // in both.
        manager.ChangeRank(2);
        // The switch serves a single result. RefreshStats uses the chosen rank and turns the
        // switch off, so the second call computes again, and with nothing to judge that gives SSS.
        GameSongManager.debugValue = true;
        gameplay.RefreshStats(true);
        Assert.Equal(ScoreRank.B, manager.endStatus.rank);
        Assert.False(GameSongManager.debugValue);
        gameplay.RefreshStats(true);
        Assert.Equal(ScoreRank.SSS, manager.endStatus.rank);
    }

    [Fact]
    public void The_debug_finish_ends_the_song_at_once_as_a_win_with_the_chosen_rank()
    {
        LoadSong();
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        // Ten frames are a sixth of a second, far from the note in the middle of the song, so the
        // end can come only from the button.
        host.Step(10);
        var manager = GameSongManager.instance!;
        manager.ChangeRank((int)ScoreRank.A);
        gameplay.FinishSongButton();
        Assert.Equal(1, manager.endScreensShown);
        Assert.False(manager.endStatus.gameOver);
        Assert.Equal(ScoreRank.A, manager.endStatus.rank);
        Assert.False(Gameplay.play);
        Assert.Empty(gameplay.tapDictionary);
    }
}
