/*
 * Plays a short generated level in a stepped game host and checks what is left over when play
 * ends. Start writes the level file, loads it and begins play; StepTo moves the song on; Die, or
 * the pause, stop and restart calls, end the attempt. The tests then read the state of the
 * gameplay, manager and audio objects that these helpers share. Tests that need sounds or figures
 * create those objects before they call Start.
 */
using Engine;
using Engine.Skeletal;
using Game.Play;
using Game.Sound;

namespace Play.Tests;

/// <summary>
/// What an attempt leaves behind when it stops under a held note or after a death: the hold's loop sound stops on
/// every way out, and a continue brings the figures back from their death poses.
/// </summary>
public class WaysOutTests : PlayTestBase
{
    /// <summary>
    /// At divides by this length, so times in the level are fractions of the song: 2000 becomes
    /// 0.2, and the hold's length of 0.4 stands for 4000 ms.
    /// </summary>
    const int SongMs = 10000;
    // A hold on the top lane from 2 s to 6 s, then a note at 8 s.
    static readonly string[] s_notes = { At(2000) + "|1&0.4$null", At(8000) + "|0$null" };

    GameSongManager manager => GameSongManager.instance!;

    public WaysOutTests()
    {
        Resources.root = RepoPaths.resources;
        VexaAudio.sfxVolume = 1f;
    }

    /// <summary>
    /// The autoplay flag is static and would carry over into whichever test runs next, so it is
    /// cleared here.
    /// </summary>
    public override void Dispose()
    {
        Gameplay.autoPlay = false;
        base.Dispose();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point on machines whose locale writes a
    /// comma.
    /// </summary>
    static string At(int _ms) => ((float)_ms / SongMs).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    void Start()
    {
        LoadSong(SongMs);
        string path = Path.Combine(folder, "song.mzlvl");
        File.WriteAllLines(path, Level(s_notes));
        Assert.True(manager.levelLoader!.LoadFile(path, false, true));
        gameplay.Play(false);
    }

    /// <summary>
    /// The clock counts 48 samples per millisecond, so StepTo(2000) waits for sample 96,000. The
    /// assert ends the test here if the host gives up before that point.
    /// </summary>
    void StepTo(int _ms) => Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= _ms * 48, 60 * 60));

    /// <summary>
    /// Invulnerability is ended first so that it cannot absorb the hit. The wait is for a count of
    /// exactly 1, which fits the first death of a test.
    /// </summary>
    void Die()
    {
        gameplay.life.invulnerabilityTimer = -1f;
        gameplay.HitPlayer(1000f);
        Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
    }

    /// <summary>
    /// An unknown sound name also gives false, so a check for silence means something only after
    /// the same name has been seen sounding.
    /// </summary>
    static bool Sounding(VexaAudio _audio, string _sound) =>
        _audio.sounds.Where(e => e.template.namet == _sound).SelectMany(e => e.instances).Any(v => v.isSourceEnabled && !v.canceled);

    [Theory]
    [InlineData("quit")]
    [InlineData("restart")]
    [InlineData("death")]
    public void The_hold_loop_stops_on_every_way_out_of_a_held_note(string _way)
    {
        var audio = new GameObject("Audio").AddComponent<VexaAudio>();
        Start();
        string loop = gameplay.longTapLoopTrigger;
        StepTo(1990);
        // The key goes down just before the hold begins at 2000 ms, so at 3000 ms the note is
        // being held.
        host.input.PressKey(KeyCode.UpArrow, Time.frameCount + 1, 60 * 10);
        StepTo(3000);
        // Without these two checks the later ones would also pass if the hold had never begun.
        Assert.NotNull(gameplay.topCallback);
        Assert.True(Sounding(audio, loop), "the hold's loop plays while the note is held");

        switch (_way)
        {
            case "quit":
                gameplay.NormalPause();
                gameplay.Stop();
                break;
            case "restart":
                gameplay.NormalPause();
                gameplay.Restart();
                break;
            case "death":
                Die();
                manager.GameOver(true); // the offer declined: the loss screen
                break;
        }
        host.Step(90);
        Assert.False(Sounding(audio, loop), "the hold's loop goes on after the " + _way);
        Assert.Null(gameplay.topCallback);
        // A restart goes back into play, so the flag has to be down only after quit and death.
        Assert.False(Gameplay.play && _way != "restart");
        Assert.False(gameplay.life.normalShieldActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Stopping_play_drops_the_pickup_shield_and_the_smash_phase_and_pauses_the_music()
    {
        Start();
        StepTo(1000);
        gameplay.life.StartShield();
        gameplay.smashActive = true;
        Assert.True(gameplay.life.normalShieldActive);
        // No host step follows this call, so all that is checked below must have happened inside
        // it.
        gameplay.PauseRoutine();
        Assert.False(Gameplay.play);
        Assert.False(gameplay.life.normalShieldActive);
        Assert.Equal(-1, gameplay.life.lastShieldState);
        Assert.False(gameplay.smashActive);
        Assert.False(AudioDevice.musicPlayer.IsPlaying(gameplay.clock.clipID));
        Assert.Equal(-1, gameplay.clock.lastTimeSample);
    }

    [Fact]
    public void A_continue_brings_the_character_and_the_companion_back_from_their_death_poses()
    {
        var template = PlayFigures.CharacterTemplate();
        var oru = new GameObject("Oru").AddComponent<OruAnimator>();
        var figure = EngineObject.Instantiate(template!).GetComponent<CharacterSpineAnimation>()!;
        figure.SetSkin("pim");
        figure.InitializeAnimations();
        oru.animator = figure;
        gameplay.oruAnimator = oru;
        var pet = new GameObject("Tuffo").AddComponent<SkeletonAnimation>();
        pet.skeletonDataPath = PlayFigures.petSkeleton;
        pet.Initialize(false);
        gameplay.tuffo = pet;

        Start();
        StepTo(4000);
        Die();
        Assert.Equal("Death", figure.ActiveTrack!.animation.name);
        Assert.Equal("Death", pet.state!.GetCurrent(0)!.animation.name);

        // The idle poses are checked at once and again after 120 steps, so a death animation that
        // came back late would be noticed. By then the character may have moved on to another
        // animation, so it is only required not to be in "Death".
        manager.ReturnToGame();
        Assert.Equal(CharacterExpressions.Idle, figure.actualExpression);
        Assert.Equal("Idle", figure.ActiveTrack!.animation.name);
        var companion = pet.state.GetCurrent(0)!;
        Assert.Equal(("Idle", true), (companion.animation.name, companion.loop));
        host.Step(120);
        Assert.NotEqual("Death", figure.ActiveTrack!.animation.name);
        Assert.Equal("Idle", pet.state.GetCurrent(0)!.animation.name);
    }
}
