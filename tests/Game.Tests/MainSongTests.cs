/*
 * Plays one song from start to end screen with auto play and checks the experience it grants.
 * StartMain builds the scene and hands back the song manager that the director holds; the test
 * then sets the static song and difficulty, which StartSong picks up, and steps the host until an
 * end screen appears.
 */
using Engine;
using Game.Play;

namespace Game.Tests;

/// <summary>A song of the collection, started in the main scene through its song manager as the song screen does.</summary>
public sealed class MainSongTests : GameTestBase
{
    /// <summary>The main scene's arrangement: the director knows the play field's song manager, then starts up.</summary>
    GameSongManager StartMain()
    {
        AudioDevice.UseSimulated();
        var field = new GameObject("Gameplay");
        var gameplay = field.AddComponent<Gameplay>();
        var manager = field.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = field.AddComponent<LevelLoader>();
        var root = new GameObject("Director");
        // Adding a component to an active object would start the director at once, before its song
        // manager is assigned; it stays inactive until that field is set.
        root.SetActive(false);
        var director = root.AddComponent<Director>();
        director.gameplay = manager;
        root.SetActive(true);
        host.Step();
        Assert.True(Director.initialized);
        return Director.instance!.gameplay!;
    }

    [Fact]
    public void A_song_started_through_the_song_manager_grants_its_experience_and_is_reported_by_its_clip_name()
    {
        var manager = StartMain();
        var song = GeneralStats.idAlbums[1].songs[0];
        GeneralStats.songInGame = song;
        UISongManager.actualDifficultySelectedIndex = Difficulties.Normal;
        int before = Progression.GetTotalExperience();
        Gameplay.autoPlay = true;

        Assert.True(manager.StartSong());
        Assert.Same(song, manager.inGameSong);
        Assert.Same(manager.endStatus, GeneralStats.lastSongPlayed);
        // The limit of 12,000 steps only stops a song that fails to end from hanging the test.
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 200));
        Gameplay.autoPlay = false;

        Assert.False(manager.endStatus.gameOver);
        // The rank is known only after the song, so the expected gain is worked out here from the
        // song's level and that rank.
        int expected = Progression.GetExperienceByRank(song.GetDifficultyLevel(Difficulties.Normal), manager.endStatus.rank);
        Assert.True(expected > 0);
        Assert.Equal(expected, manager.endStatus.experienceWon);
        Assert.Equal(before + expected, Progression.GetTotalExperience());
        Assert.True(Logged("Analytics_Marzolette.LevelWin(" + song.clipName + ", Normal"));
    }
}
