using Engine;
using Game;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// The ways out of an attempt by frames: the restart from the pause panel and the boosted restart after a death start
/// clean; the continue drops the events up to the death and plays on to the end; a second song plays after the first.
/// </summary>
public class RestartContinueTests : PlayTestBase
{
    const int SongMs = 10000;
    GameSongManager manager => GameSongManager.instance!;

    public override void Dispose()
    {
        Gameplay.autoPlay = false;
        base.Dispose();
    }

    static string At(int _ms) => ((float)_ms / SongMs).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A note every half second from 1 s to 9 s, read from a file as a song is (a restart reads it again).</summary>
    int Start()
    {
        LoadSong(SongMs);
        string path = Path.Combine(folder, "song.mzlvl");
        var notes = Enumerable.Range(0, 17).Select(i => At(1000 + i * 500) + "|0$null").ToArray();
        File.WriteAllLines(path, Level(notes));
        Assert.True(manager.levelLoader!.LoadFile(path, false, true));
        gameplay.Play(false);
        return notes.Length;
    }

    void StepTo(int _ms) => Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= _ms * 48, 60 * 60));

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 120f)]
    public void A_restart_starts_the_attempt_over_with_everything_reset(bool _boosted, float _life)
    {
        int notes = Start();
        Gameplay.autoPlay = true;
        StepTo(4200);
        var score = gameplay.score;
        var life = gameplay.life;
        Assert.True(score.actualPoints > 0f && score.sessionCombo > 0 && score.actualFeverPoints > 0f);
        life.HitPlayer(30f);
        life.StartStar();
        life.StartShield();
        gameplay.experienceBoostActive = true; // as a bought booster leaves it on the first attempt
        Assert.True(gameplay.actualIndex > 0 && life.starActive && life.normalShieldActive);
        if (_boosted)
        {
            life.invulnerabilityTimer = -1f;
            life.starActive = false;
            life.normalShieldActive = false;
            life.HitPlayer(1000f);
            Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
            gameplay.RestartWithBoost();
        }
        else
        {
            gameplay.NormalPause();
            gameplay.Restart();
        }

        Assert.Equal(0f, score.actualPoints);
        Assert.Equal(0, score.sessionCombo);
        Assert.Equal(0f, score.actualFeverPoints);
        Assert.False(score.feverMode);
        Assert.Equal(_life, life.playerLife);
        Assert.False(life.starActive);
        Assert.False(life.normalShieldActive);
        Assert.False(life.deathAnimation);
        Assert.False(Gameplay.continueActive);
        Assert.False(gameplay.experienceBoostActive); // the boosters went with the first attempt
        Assert.Equal((0, 0, 0), (gameplay.actualIndex, gameplay.actualHitIndex, gameplay.actualSkillIndex));
        Assert.Equal(notes, gameplay.tapDictionary.Count);
        Assert.True(Gameplay.play && gameplay.PreSongTime());
        Assert.Equal(1f, Time.timeScale);

        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 20));
        Assert.False(manager.endStatus.gameOver);
        Assert.Equal(notes, score.sessionPerfects);
        Assert.Equal(ScoreRank.SSS, manager.endStatus.rank);
        Assert.Empty(Errors);
    }

    [Theory]
    // death at (ms), the notes left after it, the file position resumed at (ms: 3 s before the death, lead-in added)
    [InlineData(5200, 8, 7200)]
    [InlineData(2200, 14, 4200)] // resumes at song time -0.8 s, inside the silent lead-in
    public void A_continue_drops_the_events_up_to_the_death_and_the_song_plays_on_to_its_end(int _deathMs, int _left, int _resumeMs)
    {
        Start();
        StepTo(_deathMs - 20);
        while (gameplay.correctedTimeSamples < _deathMs * 48) host.Step();
        gameplay.life.invulnerabilityTimer = -1f;
        gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
        float death = (float)gameplay.actual / gameplay.clipSamples;

        manager.ReturnToGame();
        Assert.Equal(_left, gameplay.tapDictionary.Count);
        Assert.All(gameplay.tapDictionary.Keys, k => Assert.True(k > death));
        Assert.Equal(gameplay.tapDictionary.Keys, gameplay.tapPositionsList!);
        Assert.Equal(0, gameplay.actualHitIndex);
        Assert.InRange(player.GetPosition(gameplay.clock.clipID), _resumeMs - 50, _resumeMs + 50);
        Assert.Equal(20f, gameplay.life.playerLife);
        Assert.False(Gameplay.continueActive);

        Gameplay.autoPlay = true;
        int perfects = gameplay.score.sessionPerfects;
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 20));
        Assert.False(manager.endStatus.gameOver);
        Assert.Equal(_left, gameplay.score.sessionPerfects - perfects);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Declining_the_restart_offer_shows_the_loss_with_rank_F_and_the_completion_at_the_death()
    {
        Start();
        StepTo(5000);
        gameplay.life.invulnerabilityTimer = -1f;
        gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
        float death = (float)gameplay.actual / gameplay.clipSamples;
        manager.GameOver(true);
        Assert.Equal(1, manager.endScreensShown);
        Assert.True(manager.endStatus.gameOver);
        Assert.Equal(ScoreRank.F, manager.endStatus.rank);
        Assert.Equal(death, manager.endStatus.completition, 3);
        Assert.False(Gameplay.play || Gameplay.continueActive);
        Assert.Empty(gameplay.tapDictionary);
    }

    [Fact]
    public void Two_songs_in_a_row_both_play_to_their_end()
    {
        AndroidStreamingAssets.Extract(Path.Combine(folder, "none.zip"), Path.Combine(folder, "cache"));
        Directory.CreateDirectory(AndroidStreamingAssets.Path);
        log.Clear(); // the empty package's complaint
        Gameplay.autoPlay = true;
        int exits = 0;
        manager.exited = () => exits++;
        var songs = new[] { "lazy_sunday_Easy.mzlvl", "bubble_pop_Easy.mzlvl" };
        for (int i = 0; i < songs.Length; i++)
        {
            File.Copy(Path.Combine(RepoPaths.levels, songs[i]), Path.Combine(AndroidStreamingAssets.Path, songs[i]));
            // What the song screen does before a start: the field back at the origin and active.
            gameplay.gameObject.SetActive(true);
            manager.transform.position = Vector3.zero;
            Assert.True(manager.PlayGameplaySong(songs[i][..songs[i].LastIndexOf('_')], songs[i]));
            Assert.True(host.StepUntil(() => manager.endScreensShown == i + 1, 60 * 60 * 6), songs[i]);
            Assert.False(manager.endStatus.gameOver);
            Assert.Equal(ScoreRank.SSS, manager.endStatus.rank);
            manager.ExitGame(); // back to the menus
            Assert.False(gameplay.gameObject.activeSelf);
            Assert.Equal(GameSongManager.parkedPosition, manager.transform.position);
            Assert.False(gameplay.clipLoaded);
            Assert.Equal(i + 1, exits);
        }
        Assert.Empty(Errors);
    }
}
