/*
 * Checks the screen after a won song: which rows it lists, in which order, when they appear and
 * how long it stays. The constructor wires a row template, a layout and an animator into the play
 * field, with a scripted mission list in place of a real one. Most tests load a song, set what it
 * achieved, call PrepareQuestsScreen and then read the timers and the rows, stepping frames where
 * timing matters. The last test covers the review of the session's presses, which uses its own
 * holder and marker.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Kestal.Prefs;

namespace Play.Tests;

/// <summary>The final screen of a won song: its rows, the stage achievements it marks, its timing and the press review.</summary>
public class FinalScreenTests : PlayTestBase
{
    /// <summary>Missions whose done states the song's evaluation may change.</summary>
    sealed class Missions : IPlayMissions
    {
        public readonly List<MissionRow> rows = new();
        /// <summary>
        /// Indices into rows that the next evaluation completes. Left empty, the song finishes no
        /// mission.
        /// </summary>
        public readonly HashSet<int> doneBySong = new();
        /// <summary>
        /// Counts evaluations, so a test can see that one ending evaluates the missions once.
        /// </summary>
        public int evaluations;

        public int Count => rows.Count;
        public MissionRow Row(int _index) => rows[_index];

        public void EvaluateAfterSong()
        {
            evaluations++;
            // The list slot is overwritten with a changed copy, so a row read before the
            // evaluation keeps its old state and can be compared with the new one.
            foreach (int i in doneBySong) rows[i] = rows[i] with { progress = rows[i].goal, done = true };
        }
    }

    readonly Missions m_missions = new();
    readonly Transform m_layout;

    /// <summary>
    /// Builds the least that the screen needs: a row template with its texts and medal as children,
    /// so that a copy brings them along, and an animator with the two states the tests look for.
    /// Template and screen start inactive, and showing the screen is left to PrepareQuestsScreen.
    /// </summary>
    public FinalScreenTests()
    {
        m_layout = new GameObject("Rows").transform; // made once the test's engine is up
        // A static field, so it is set anew for each test and replaces the list of the test
        // before.
        Gameplay.missions = m_missions;
        gameplay.verticalLayout = m_layout;
        var template = new GameObject("RowTemplate");
        var row = template.AddComponent<GameplayMissionAchivementPanel>();
        row.description = new GameObject("Description").AddComponent<Text>();
        row.description.transform.SetParent(template.transform, false);
        row.barText = new GameObject("BarText").AddComponent<Text>();
        row.barText.transform.SetParent(template.transform, false);
        var medal = new GameObject("Medal");
        medal.transform.SetParent(template.transform, false);
        row.medal = medal.AddComponent<Image>();
        template.SetActive(false);
        gameplay.gameplayMissionAchivementPanel = template;
        var screen = new GameObject("FinalScreen");
        gameplay.finalScreen = screen.AddComponent<Animator>();
        gameplay.finalScreen.states.Add(new AnimatorClip("final_screen_veil_in", 1f, false));
        gameplay.finalScreen.states.Add(new AnimatorClip("full_combo_out_test", 1f, false));
        screen.SetActive(false);
    }

    /// <summary>
    /// Reads the rows in the layout's child order, which is the order they are shown in.
    /// </summary>
    GameplayMissionAchivementPanel[] Rows() => Enumerable.Range(0, m_layout.childCount)
        .Select(i => m_layout.GetChild(i).GetComponent<GameplayMissionAchivementPanel>()!).ToArray();

    [Fact]
    public void With_nothing_completed_the_unfinished_missions_show_their_progress_for_four_seconds_and_a_tenth()
    {
        // "b" is done before the song, so it is neither progress to show nor something this song
        // completed, and it gets no row.
        m_missions.rows.AddRange(new[] { new MissionRow("a", 1, 3, false), new MissionRow("b", 2, 2, true), new MissionRow("c", 0, 5, false), new MissionRow("d", 4, 9, false) });
        LoadSong();
        gameplay.PrepareQuestsScreen();
        Assert.Empty(Errors);
        Assert.Equal(1, m_missions.evaluations);
        Assert.Equal(4.1f, gameplay.endingTimer, 4);
        Assert.True(gameplay.finalScreen!.gameObject.activeSelf);
        Assert.Equal("final_screen_veil_in", gameplay.finalScreen.currentStateName);
        var rows = Rows();
        Assert.Equal(new[] { "a", "c", "d" }, rows.Select(r => r.description!.text));
        Assert.Equal("1/3", rows[0].barText!.text);
        Assert.False(rows[0].medal!.gameObject.activeSelf);
        host.Step(15); // 0.25 s: before the first row's delay of 0.3 s
        Assert.DoesNotContain(rows, r => r.animated);
        // Frame 20 is 0.33 s: past the first row's 0.3 s, before the second's 0.45 s.
        host.Step(5);
        Assert.Equal(new[] { true, false, false }, rows.Select(r => r.animated)); // each 0.15 s after the one before
        // Frame 40 is 0.67 s, past the third row's 0.6 s.
        host.Step(20);
        Assert.All(rows, r => Assert.True(r.animated));
    }

    [Fact]
    public void The_rows_are_the_missions_the_song_completed_then_those_of_the_start_then_the_new_stage_achievements()
    {
        m_missions.rows.AddRange(new[] { new MissionRow("a", 1, 3, false), new MissionRow("b", 0, 1, false), new MissionRow("c", 0, 1, false) });
        // Added in reverse on purpose: the rows still come as "b", "c", in the order of the
        // mission list. "a" stays unfinished and is left out, since there are completed ones to
        // show.
        m_missions.doneBySong.Add(2);
        m_missions.doneBySong.Add(1);
        var song = new SongMeta
        {
            stageAchievementsQuests = new[]
            {
                Stage(Difficulties.Normal, 100, 1),
                Stage(Difficulties.Normal, 200, 2),
                Stage(Difficulties.Hard, 300, 1),
                Stage(Difficulties.Normal, 400, 0),
            },
        };
        GameSongManager.instance!.inGameSong = song;
        // The stage achievements are filtered by this static selection, so it is set before the
        // screen is prepared.
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        LoadSong();
        gameplay.extraQuests.Add(new MissionRow("booster", 1, 1, true));
        gameplay.PrepareQuestsScreen();
        Assert.Equal(new[] { "b", "c", "booster", song.stageAchievementsQuests[0].description }, Rows().Select(r => r.description!.text));
        Assert.True(Rows()[3].medal!.gameObject.activeSelf);
        Assert.Equal(2, song.stageAchievementsQuests[0].cleared!.content); // cleared and seen: shown once
        Assert.Equal(1, song.stageAchievementsQuests[2].cleared!.content);
        // 5.1 s, one second more than when nothing was completed.
        Assert.Equal(0.1f + 4f + 1f, gameplay.endingTimer, 4);

        gameplay.PrepareQuestsScreen(); // a second ending replaces the rows of the first
        // Gives the old rows a frame to leave the layout. After that "booster" alone remains: "b"
        // and "c" were done before this second evaluation, and the stage achievement now counts as
        // seen.
        host.Step();
        Assert.Equal(new[] { "booster" }, Rows().Select(r => r.description!.text));
    }

    /// <summary>
    /// Makes a combo achievement in a given state: 0 not cleared, 1 cleared but not yet shown, 2
    /// cleared and shown. The combo is part of the cell's name, so achievements with different
    /// goals do not share a cell.
    /// </summary>
    static StageAchievement Stage(Difficulties _difficulty, int _combo, int _state)
    {
        var cell = new PrefInt("stage" + _combo, Pref.MergeType.Greater, 0, false, null);
        cell.SetValue(_state);
        return new StageAchievement { difficulty = _difficulty, achievementType = StageAchievementsQuestType.Combo, goal = _combo, cleared = cell };
    }

    [Fact]
    public void A_full_combo_alone_brings_the_letters_and_ends_after_three_seconds_and_a_tenth()
    {
        LoadSong();
        gameplay.sessionFullCombo = true;
        gameplay.PrepareQuestsScreen();
        Assert.Equal(3.1f, gameplay.endingTimer, 4);
        Assert.Equal(0.5f, gameplay.fullComboAnimOffsetTimer);
        // 2.5 s, past the 2 s after which the letters would leave if there were rows to make room
        // for.
        host.Step(150);
        Assert.Equal("final_screen_veil_in", gameplay.finalScreen!.currentStateName); // no rows: the letters stay
        Assert.Empty(Rows());
    }

    [Fact]
    public void A_full_combo_with_rows_sends_the_letters_off_before_the_rows_come()
    {
        m_missions.rows.Add(new MissionRow("a", 1, 3, false));
        LoadSong();
        gameplay.sessionFullCombo = true;
        gameplay.PrepareQuestsScreen();
        Assert.Equal(2.1f + 1f + 1f, gameplay.endingTimer, 4);
        // 118 frames are 1.97 s, just short of the letters' 2 s, so no row may exist yet.
        host.Step(118);
        Assert.Empty(Rows());
        host.Step(4); // past the letters' 2 s
        Assert.Equal("full_combo_out_test", gameplay.finalScreen!.currentStateName);
        // Frame 154, about 2.57 s: the letters have had half a second to go and the row is there.
        host.Step(32);
        Assert.Single(Rows());
    }

    [Fact]
    public void The_press_review_marks_every_press_and_a_start_turns_it_off()
    {
        var holder = new GameObject("Review").transform;
        gameplay.lastSessionTapsHolder = holder;
        var marker = new GameObject("Marker");
        marker.AddComponent<SpriteRenderer>();
        gameplay.tempTap = marker;
        // Each press is a distance from the hit line and whether it was on the top lane. The
        // distance is drawn with its sign turned: -1 lands one unit above the line.
        gameplay.lastSessionTaps.Add((-1f, true));
        gameplay.lastSessionTaps.Add((-2f, false));
        gameplay.ToggleLastSessionTaps();
        Assert.True(gameplay.enabledLastSessionTaps);
        Assert.Equal(2, holder.childCount);
        var top = holder.GetChild(0);
        Assert.Equal(new Vector3(-gameplay.tapBaseDistance, gameplay.hitLineY + 1f, 0f), top.localPosition);
        Assert.Equal(Color.magenta, top.GetComponent<SpriteRenderer>()!.color);
        // The bottom lane's marker stands at the same distance on the other side.
        Assert.Equal(gameplay.tapBaseDistance, holder.GetChild(1).localPosition.x);

        gameplay.ToggleLastSessionTaps();
        // The markers leave the holder with the next frame, so they are counted after it.
        host.Step();
        Assert.False(gameplay.enabledLastSessionTaps);
        Assert.Equal(0, holder.childCount);

        // The review is on again when play starts. The start must turn it off, remove the markers
        // and forget the recorded presses, or they would mix with the new session's.
        gameplay.ToggleLastSessionTaps();
        LoadSong();
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        host.Step();
        Assert.False(gameplay.enabledLastSessionTaps);
        Assert.Equal(0, holder.childCount);
        Assert.Empty(gameplay.lastSessionTaps);
    }
}
