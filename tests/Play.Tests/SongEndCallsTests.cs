using Engine;
using Game;
using Game.Play;
using Game.Stubs;

namespace Play.Tests;

/// <summary>What the end of a song hands to the analytics and the missions, seen through the lines their stand-ins log.</summary>
public class SongEndCallsTests : PlayTestBase
{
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
        Assert.True(LoadLevel(Level("0.3|0&-1%0$null")));
        gameplay.tutorialActive = _tutorial;
        manager.inGameSong = _song;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Hard;
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 20));
        lock (log)
            return log.Select(l => l.text).Where(t => t.StartsWith("Analytics_Marzolette.Level", StringComparison.Ordinal)
                || t.StartsWith("QuestManager.Evaluate", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_won_song_reaches_the_misses_the_missions_and_the_win_in_order()
    {
        var calls = PlayToTheEnd(false, new SongMeta { clipName = "neon_rain" });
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
            Assert.Equal(s_won.Skip(2), calls.Select(c => s_won.First(c.StartsWith)));
            Assert.Equal(1, gameplay.score.sessionPerfects + gameplay.score.sessionGreats);
        }
        finally
        {
            Gameplay.autoPlay = false;
        }
    }
}
