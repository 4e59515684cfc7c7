/*
 * Plays short songs to their end and checks what follows: the analytics and mission calls with
 * their order, the result handed to the end screen, and the restart offer after a death.
 * PlayToTheEnd loads a song and then a level, plays until an end screen shows and filters the
 * calls out of the log; the other tests drive gameplay directly. Level lines start with a note's
 * position as a fraction of the song. Autoplay is a static flag, so tests that set it clear it
 * again in a finally block.
 */
using Engine;
using Game;
using Game.Play;

namespace Play.Tests;

/// <summary>What the end of a song hands to the analytics and the missions, seen through the lines their stand-ins log.</summary>
public class SongEndCallsTests : PlayTestBase
{
    /// <summary>
    /// Prefixes in the order the calls must come. The open bracket keeps LevelMiss from matching
    /// LevelMissTap as well.
    /// </summary>
    static readonly string[] s_won =
    {
        "Analytics_Marzolette.LevelMiss(", "Analytics_Marzolette.LevelMissTap(",
        "QuestManager.EvaluateQuests", "QuestManager.EvaluateStageAchievements", "QuestManager.EvaluateAchievements",
        "Analytics_Marzolette.LevelWin(",
    };

    /// <summary>Plays a 3 s song to its end with one note left to be missed; the lines of the calls, in order.</summary>
    List<string> PlayToTheEnd(bool _tutorial, SongMeta? _song)
    {
        var manager = GameSongManager.instance!;
        LoadSong(3000);
        // The note lies at 0.3 x 3000 = 900 ms. Without autoplay nobody hits it, and that one miss
        // does not end the run.
        Assert.True(LoadLevel(Level("0.3|0&-1%0$null")));
        gameplay.tutorialActive = _tutorial;
        manager.inGameSong = _song;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Hard;
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 20));
        // ToList runs the query while the lock is held; returning the bare query would read the
        // log after its release.
        lock (log)
            return log.Select(l => l.text).Where(t => t.StartsWith("Analytics_Marzolette.Level", StringComparison.Ordinal)
                || t.StartsWith("QuestManager.Evaluate", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_won_song_reaches_the_misses_the_missions_and_the_win_in_order()
    {
        var calls = PlayToTheEnd(false, new SongMeta { clipName = "neon_rain" });
        // The count is checked first, so an extra call after the win fails too and the loop cannot
        // run past the list.
        Assert.Equal(s_won.Length, calls.Count);
        for (int i = 0; i < s_won.Length; i++) Assert.StartsWith(s_won[i], calls[i]);
        Assert.Contains("neon_rain_Hard", calls[0]);
        Assert.Contains("LevelWin(neon_rain, Hard, score 0)", calls[^1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_tutorial_song_evaluates_no_mission_and_sends_no_win()
    {
        var calls = PlayToTheEnd(true, null);
        // Only the two miss calls remain, labelled Tutorial in place of a clip name and
        // difficulty.
        Assert.Equal(2, calls.Count);
        Assert.StartsWith("Analytics_Marzolette.LevelMiss(Tutorial)", calls[0]);
        Assert.StartsWith("Analytics_Marzolette.LevelMissTap(Tutorial)", calls[1]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_cleared_song_sends_no_miss()
    {
        Gameplay.autoPlay = true;
        try
        {
            var calls = PlayToTheEnd(false, null);
            // Skipping the two miss prefixes leaves four. Each logged call is mapped back to its
            // prefix, so this compares kind, order and count at once; a call that matches no
            // prefix makes First throw.
            Assert.Equal(s_won.Skip(2), calls.Select(c => s_won.First(c.StartsWith)));
            Assert.Equal(1, gameplay.score.sessionPerfects + gameplay.score.sessionGreats);
        }
        finally
        {
            Gameplay.autoPlay = false;
        }
    }

    /// <summary>
    /// The cast comes before the division, since 1000 / 3000 in integers would be 0. The R format
    /// with the invariant culture keeps the float's full precision and a decimal point on any
    /// machine.
    /// </summary>
    static string At(int _ms, int _songMs) => ((float)_ms / _songMs).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    // last note (ms of a 3 s song), latency offset, autoplay: full combo, misses, judged hits
    [InlineData(2500, 0f, true, true, 0, 2)]
    [InlineData(2900, 0f, true, true, 0, 2)]
    [InlineData(2990, 0f, true, true, 0, 2)]
    [InlineData(2800, 0.1f, true, true, 0, 2)]
    [InlineData(2950, 0f, false, false, 2, 0)]
    public void The_result_waits_for_the_notes_in_the_songs_last_moments(int _lastMs, float _offset, bool _auto, bool _fullCombo, int _misses, int _hits)
    {
        var manager = GameSongManager.instance!;
        Gameplay.autoPlay = _auto;
        try
        {
            LoadSong(3000);
            Assert.True(LoadLevel(Level(At(1000, 3000) + "|0&-1%0$null", At(_lastMs, 3000) + "|0&-1%0$null")));
            gameplay.Play(false);
            // A positive offset delays the clock: with 0.1 s the note at 2800 ms comes due when
            // the player is at about 2900 ms, only 100 ms before the clip ends.
            gameplay.clock.offset = _offset;
            Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 20));
            var result = manager.endStatus;
            Assert.Equal((_fullCombo, _misses), (result.fullCombo, result.missNotes));
            Assert.Equal(_hits, gameplay.score.sessionPerfects + gameplay.score.sessionGreats);
            // Both notes count as taps whether hit or missed, so the last row also gives 2. A
            // result made before the last note was judged would fall short.
            Assert.Equal(2, gameplay.score.sessionTaps);
            Assert.True(gameplay.NotesSettled());
        }
        finally
        {
            Gameplay.autoPlay = false;
        }
    }

    [Fact]
    public void A_miss_in_the_songs_last_moment_that_kills_ends_in_the_restart_offer_and_no_win()
    {
        var manager = GameSongManager.instance!;
        LoadSong(3000);
        Assert.True(LoadLevel(Level(At(2950, 3000) + "|0&-1%0$null")));
        gameplay.Play(false);
        // With 1 life left, the single miss at 2950 ms is fatal. Death must win over the song end
        // that falls almost at the same moment.
        gameplay.life.playerLife = 1f;
        host.Step(60 * 12);
        Assert.Equal(1, manager.restartOffersShown);
        Assert.Equal(0, manager.endScreensShown);
        Assert.False(gameplay.ending);
    }

    [Fact]
    public void The_debug_finish_wins_a_playing_song_once_and_never_a_lost_one()
    {
        var manager = GameSongManager.instance!;
        LoadSong(3000);
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        host.Step(10);
        // The first press ends the song; the second, a frame later, must not add another end
        // screen.
        gameplay.FinishSongButton();
        host.Step();
        gameplay.FinishSongButton();
        Assert.Equal(1, manager.endScreensShown);

        gameplay.CleanAll();
        LoadSong(3000);
        Assert.True(LoadLevel(Level("0.5|0&-1%0$null")));
        gameplay.Play(false);
        gameplay.life.playerLife = 1f;
        // Here the missed note at 1500 ms kills the player. The button is pressed during the death
        // animation, and the end screen count must stay at the 1 left by the first song.
        Assert.True(host.StepUntil(() => gameplay.life.deathAnimation, 60 * 20));
        gameplay.FinishSongButton();
        host.Step(60 * 3);
        Assert.Equal(1, manager.endScreensShown);
        Assert.Equal(1, manager.restartOffersShown);
        Assert.True(manager.endStatus.gameOver);
    }
}
