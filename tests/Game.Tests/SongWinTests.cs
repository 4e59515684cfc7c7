/*
 * Plays a whole short song through the stepped game loop and checks what the win pays out. Field
 * builds the scene objects on the simulated audio device, Win loads a small level and steps frames
 * until the manager has shown an end screen, and the tests then read endStatus, the experience
 * total and the queued prizes. The chosen song, difficulty, autoplay switch and prize queues are
 * static, and Win changes the player's progress, so the starting figures are read before it runs.
 */
using Engine;
using Game.Play;

namespace Game.Tests;

/// <summary>A won song, played by autoplay on a short silent clip, turns into experience and queued level prizes.</summary>
public sealed class SongWinTests : GameTestBase
{
    GameSongManager Field()
    {
        InitGame();
        AudioDevice.UseSimulated();
        var go = new GameObject("Gameplay");
        var gameplay = go.AddComponent<Gameplay>();
        var manager = go.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = go.AddComponent<LevelLoader>();
        return manager;
    }

    /// <summary>
    /// The song and difficulty are set before PrepareForSong, and the clip and level are loaded
    /// before Play. The end screen has 1800 steps to appear, after which the assertion fails.
    /// </summary>
    void Win(GameSongManager _manager, SongMeta _song)
    {
        GeneralStats.songInGame = _song;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        _manager.PrepareForSong();
        var gameplay = _manager.gameplay!;
        var player = (SimulatedMusicPlayer)AudioDevice.musicPlayer;
        gameplay.LoadClip(player.LoadSilent("song", 5000 + 4000));
        gameplay.Initialize();
        Assert.True(LevelLoader.LoadLevel(new[] { "120", "", "", "", "0.0002", "0", "0", "#taps", "0.3|0&-1%0$null", "0.5|null$0&0%1" }, true, "win.mzlvl"));
        Gameplay.autoPlay = true;
        gameplay.Play(false);
        Assert.True(host.StepUntil(() => _manager.endScreensShown > 0, 60 * 30));
        Gameplay.autoPlay = false;
    }

    [Fact]
    public void A_win_gives_the_experience_of_its_rank_and_level()
    {
        var manager = Field();
        var song = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
        int expected = Progression.GetExperienceByRank(song.GetDifficultyLevel(Difficulties.Normal), ScoreRank.SSS);
        int before = Progression.GetTotalExperience();
        Win(manager, song);
        Assert.False(manager.endStatus.gameOver);
        Assert.Equal(ScoreRank.SSS, manager.endStatus.rank);
        Assert.True(manager.endStatus.fullCombo);
        Assert.Equal(600, manager.endStatus.score);
        Assert.Equal(expected, manager.endStatus.experienceWon);
        Assert.Equal(before + expected, Progression.GetTotalExperience());
        Assert.Same(manager.endStatus, GeneralStats.lastSongPlayed);
    }

    [Fact]
    public void Levels_gained_queue_their_prizes_lowest_first()
    {
        var manager = Field();
        var song = GeneralStats.idAlbums.Values.First(a => a.songs.Count > 0).songs[0];
        int gain = Progression.GetExperienceByRank(song.GetDifficultyLevel(Difficulties.Normal), ScoreRank.SSS);
        // Just short of the next level, so that this win crosses it.
        int need = Progression.ExperienceNeededToUpgradeActualLevel() - Progression.GetActualExperience();
        // Leaves exactly the win's own gain missing: with 500 needed and a gain of 120, 380 is
        // added first and the win supplies the last 120. When the gain already covers the need,
        // nothing is added.
        if (need > gain) Progression.AddExperience(need - gain);
        int start = Progression.GetActualLevel();
        Win(manager, song);
        Assert.True(manager.levelsToUp >= 1);
        Assert.Equal(start + manager.levelsToUp, Progression.GetActualLevel());
        // Enumerable.Range takes a start and a count, so starting at level 1 with two levels
        // gained gives 2 and 3; levels without a prize are dropped.
        var expected = Enumerable.Range(start + 1, manager.levelsToUp).Where(l => Progression.GetPrizeForLevelUp(l) is not null).ToList();
        Assert.Equal(expected, GameSongManager.levelsToShow);
        Assert.NotEmpty(expected);
        if (Progression.GetPrizeForLevelUp() is null) return;
        Assert.Equal(expected.Select(l => Progression.GetPrizeForLevelUp(l)), GameSongManager.prizesToShow);
        Assert.Equal(Progression.GetActualLevel() - 1, GeneralStats.actualSong!.content);
    }
}
