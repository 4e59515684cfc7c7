/*
 * Plays short songs against a hand-built pause panel and checks the clock, the music, the time
 * scale and the panel after each kind of interruption. The constructor links the panel and
 * gameplay to each other; Start then loads a song and its level and begins play, and StepTo runs
 * frames up to a chosen song time. From there a test pauses through NormalPause, the back key or
 * the engine's focus messages, and resumes through Continue or a second press. A frame is 1/60 s
 * of real time, so step counts stand for durations even while Time.timeScale is 0. Song time is
 * counted at 48 samples per millisecond.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

/// <summary>
/// Pausing and resuming a song by frames: the pause button, the back key and focus losses; the countdown on real time;
/// what stands still while paused, and what a pause cannot interrupt.
/// </summary>
public class PauseTests : PlayTestBase
{
    readonly PauseMenu menu;
    readonly GameObject normal;
    readonly GameObject countdown;
    readonly GameObject[] digits = new GameObject[3];

    public PauseTests()
    {
        var go = new GameObject("PauseMenu");
        menu = go.AddComponent<PauseMenu>();
        normal = new GameObject("Normal");
        normal.transform.SetParent(go.transform, false);
        countdown = new GameObject("Numbers");
        countdown.transform.SetParent(go.transform, false);
        // Index i holds the figure i + 1, the order that Digit relies on when it turns an active
        // object back into a number.
        for (int i = 0; i < 3; i++)
        {
            digits[i] = new GameObject("Digit" + (i + 1));
            digits[i].transform.SetParent(countdown.transform, false);
        }
        menu.normalContent = normal;
        menu.numbersContent = countdown;
        menu.numbers = digits;
        menu.gameplay = gameplay;
        gameplay.pauseMenu = menu;
        // Hidden last, after the wiring, because the tests take an inactive panel as the sign that
        // nothing is paused.
        go.SetActive(false);
    }

    public override void Dispose()
    {
        // autoPlay is static and some tests switch it on, so it is cleared here to keep it from
        // reaching the next test.
        Gameplay.autoPlay = false;
        base.Dispose();
    }

    /// <summary>
    /// Levels place notes by their fraction of the song: 4000 ms of 10000 becomes "0.4". The
    /// invariant culture keeps the decimal point on systems that would write a comma.
    /// </summary>
    static string At(int _ms, int _songMs = 10000) => ((float)_ms / _songMs).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The order matters: the song is loaded first, then the level that places its notes in it, and
    /// Play comes last. A level that fails to load stops the test with the logged errors.
    /// </summary>
    void Start(int _songMs, params int[] _notesMs)
    {
        LoadSong(_songMs);
        // From a file, as a song is read, so that a restart can read it again.
        string path = Path.Combine(folder, "pause.mzlvl");
        File.WriteAllLines(path, Level(_notesMs.Select(ms => At(ms, _songMs) + "|0$null").ToArray()));
        Assert.True(GameSongManager.instance!.levelLoader!.LoadFile(path, false, true), string.Join("\n", Errors));
        gameplay.Play(false);
    }

    /// <summary>Steps until the song clock has reached the given song time.</summary>
    void StepTo(int _ms) => Assert.True(host.StepUntil(() => gameplay.correctedTimeSamples >= _ms * 48, 60 * 60));

    int Judged => gameplay.score.sessionTaps;

    /// <summary>Which digit is shown: 3, 2, 1, or 0 for none.</summary>
    int Digit => digits[2].activeSelf ? 3 : digits[1].activeSelf ? 2 : digits[0].activeSelf ? 1 : 0;

    [Fact]
    public void A_pause_holds_the_clock_and_the_music_and_the_countdown_resumes_on_real_time()
    {
        Start(10000, 4000, 4100);
        // 3500 ms is 168000 samples, half a second before the first note, so nothing has been
        // judged when the pause begins.
        StepTo(3500);
        gameplay.NormalPause();
        Assert.True(gameplay.paused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(menu.gameObject.activeSelf && normal.activeSelf && !countdown.activeSelf);
        Assert.False(player.IsPlaying(gameplay.clock.clipID));
        // The paused clock rests on the player's last report, which the first paused frame reads.
        host.Step();
        int clock = gameplay.correctedTimeSamples, file = gameplay.clipCurrentSamples;

        host.Step(600); // ten seconds, past both notes' times
        Assert.Equal(clock, gameplay.correctedTimeSamples);
        Assert.Equal(file, gameplay.clipCurrentSamples);
        Assert.Equal(0, Judged);
        Assert.Equal(100f, gameplay.life.playerLife);

        menu.Continue();
        Assert.True(countdown.activeSelf && !normal.activeSelf);
        // The list starts with the digit shown right after Continue, because the loop looks only
        // after a step and could otherwise miss it.
        var seen = new List<int> { Digit };
        int frames = 0;
        // The limit of 400 frames makes a countdown that never ends fail the checks below instead
        // of hanging the run.
        while (gameplay.paused && frames < 400)
        {
            host.Step();
            frames++;
            // The countdown runs on real time while the game's time stands still.
            if (gameplay.paused) Assert.Equal(0f, Time.deltaTime);
            // On the frame that resumes, the panel is already hidden, so its digits no longer
            // count. Comparing with the last entry records each digit once, not once a frame.
            if (menu.gameObject.activeSelf && Digit != seen[^1]) seen.Add(Digit);
        }
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        Assert.InRange(frames, 180, 182); // one frame to arm, then three seconds of 1/60 s
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(player.IsPlaying(gameplay.clock.clipID));
        Assert.True(gameplay.clock.postPauseTimer > 1.4f);
        Assert.Equal(0, Judged);
        // The clock may have moved on by at most 40 ms, 1920 samples, and may not have gone back.
        Assert.InRange(gameplay.correctedTimeSamples - clock, 0, 48 * 40);
    }

    [Fact]
    public void The_pause_button_and_the_back_key_resume_at_once_when_pressed_again()
    {
        Start(10000, 8000);
        StepTo(3500);
        // The press is dated to the next frame, the one that the following Step runs.
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step();
        Assert.True(gameplay.paused);
        Assert.True(menu.gameObject.activeSelf);
        host.Step(30);
        // The same call that pauses also resumes when play is already paused, without going
        // through the countdown.
        gameplay.NormalPause();
        Assert.False(gameplay.paused);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        host.Step();
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step();
        Assert.True(gameplay.paused);
        host.Step();
        host.input.PressKey(KeyCode.Escape, Time.frameCount + 1);
        host.Step();
        Assert.False(gameplay.paused);
        // -1 is the timer's resting value, which shows that no countdown was started or left
        // behind.
        Assert.Equal(-1f, menu.countdownTimer);
    }

    [Fact]
    public void A_countdown_cut_short_by_the_pause_button_does_not_resume_the_next_pause()
    {
        Start(10000, 8000);
        StepTo(3500);
        gameplay.NormalPause();
        menu.Continue();
        // One second into the three, so the countdown still has time left when the button cuts it
        // short.
        host.Step(60);
        gameplay.NormalPause(); // resumes at once, in the middle of the countdown
        Assert.False(gameplay.paused);
        host.Step(10);
        gameplay.NormalPause();
        Assert.True(normal.activeSelf && !countdown.activeSelf);
        // Five seconds is longer than a whole countdown; a timer left over from the first pause
        // would have resumed play by now.
        host.Step(300);
        Assert.True(gameplay.paused);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void A_focus_loss_pauses_play_and_focus_coming_back_leaves_the_panel_up()
    {
        Start(10000, 8000);
        StepTo(3500);
        EngineLoop.SendApplicationFocus(false);
        // One loss sends both messages. The second must leave the pause in place, although a
        // second NormalPause call would have ended it.
        EngineLoop.SendApplicationPause(true);
        Assert.True(gameplay.paused);
        Assert.True(menu.gameObject.activeSelf);
        EngineLoop.SendApplicationPause(false);
        EngineLoop.SendApplicationFocus(true);
        host.Step(60);
        Assert.True(gameplay.paused);
        Assert.True(normal.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Focus_lost_during_the_countdown_stops_it_and_focus_back_starts_it_again_from_three()
    {
        Start(10000, 8000);
        StepTo(3500);
        gameplay.NormalPause();
        menu.Continue();
        // The lower bound keeps out the resting value of -1, which would pass at once. At 1.4 s or
        // just under, the digit shown is 2.
        Assert.True(host.StepUntil(() => menu.countdownTimer is > 0f and <= 1.4f, 400));
        Assert.Equal(2, Digit);
        EngineLoop.SendApplicationFocus(false);
        Assert.Equal(-1f, menu.countdownTimer);
        // The flag remembers that a countdown was interrupted, so that the returning focus starts
        // it again instead of leaving the panel waiting.
        Assert.True(menu.prepareContinue);
        host.Step(300);
        Assert.True(gameplay.paused);
        Assert.Equal(-1f, menu.countdownTimer);

        log.Clear();
        EngineLoop.SendApplicationFocus(true);
        Assert.False(menu.prepareContinue);
        Assert.Equal(3, Digit);
        host.Step();
        // The first frame sets the timer to its full 3 without taking anything off, so the
        // interrupted countdown's remainder is not reused.
        Assert.Equal(3f, menu.countdownTimer);
        Assert.True(host.StepUntil(() => !gameplay.paused, 200));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Focus_lost_in_the_pre_roll_freezes_time_and_the_music_without_a_panel_and_no_note_is_missed()
    {
        Gameplay.autoPlay = true;
        Start(3000, 300, 600);
        // Half a second in, the song is still in its pre-roll. Time is frozen here without the
        // paused flag, which is why both are checked.
        host.Step(30);
        Assert.True(gameplay.PreSongTime());
        EngineLoop.SendApplicationFocus(false);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(gameplay.paused);
        Assert.False(menu.gameObject.activeSelf);
        host.Step();
        int clock = gameplay.correctedTimeSamples, file = gameplay.clipCurrentSamples;
        host.Step(600);
        Assert.Equal(clock, gameplay.correctedTimeSamples);
        Assert.Equal(file, gameplay.clipCurrentSamples);

        EngineLoop.SendApplicationFocus(true);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(host.StepUntil(() => GameSongManager.instance!.endScreensShown > 0, 60 * 20));
        // Both notes are hit perfectly by auto play, which would fail if the clock had run on
        // through the ten frozen seconds.
        Assert.Equal(2, gameplay.score.sessionPerfects);
        Assert.Equal(0, GameSongManager.instance!.endStatus.missNotes);
    }

    [Fact]
    public void Focus_lost_in_the_ending_holds_its_timer_until_focus_returns()
    {
        Gameplay.autoPlay = true;
        Start(3000, 1000);
        var manager = GameSongManager.instance!;
        Assert.True(host.StepUntil(() => gameplay.ending, 60 * 20));
        gameplay.NormalPause(); // no pause in the ending
        Assert.False(gameplay.paused);
        EngineLoop.SendApplicationFocus(false);
        Assert.Equal(0f, Time.timeScale);
        // The timer is read after the focus loss, so any change over the next 600 frames would
        // mean that the ending went on unseen.
        float timer = gameplay.endingTimer;
        host.Step(600);
        Assert.Equal(timer, gameplay.endingTimer);
        Assert.Equal(0, manager.endScreensShown);
        Assert.False(menu.gameObject.activeSelf);
        EngineLoop.SendApplicationFocus(true);
        Assert.True(host.StepUntil(() => manager.endScreensShown > 0, 60 * 5));
        Assert.Equal(1, manager.endScreensShown);
    }

    [Fact]
    public void Neither_the_death_nor_the_offer_after_it_can_be_paused()
    {
        Start(10000, 8000);
        StepTo(3500);
        var manager = GameSongManager.instance!;
        gameplay.HitPlayer(1000f);
        Assert.True(gameplay.life.deathAnimation);
        // The first pass interrupts the death animation, the second the restart offer that follows
        // it. In the second pass the condition at the end of the loop already holds.
        for (int phase = 0; phase < 2; phase++)
        {
            gameplay.NormalPause();
            EngineLoop.SendApplicationFocus(false);
            EngineLoop.SendApplicationPause(true);
            Assert.False(gameplay.paused);
            Assert.False(menu.gameObject.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            EngineLoop.SendApplicationPause(false);
            EngineLoop.SendApplicationFocus(true);
            // The death runs its second to the restart offer; the offer then waits.
            Assert.True(host.StepUntil(() => manager.restartOffersShown == 1, 120));
        }
        Assert.True(Gameplay.continueActive);
    }

    [Fact]
    public void A_restart_or_quit_from_the_panel_leaves_it_hidden_and_time_running()
    {
        foreach (bool quit in new[] { true, false })
        {
            Start(10000, 8000);
            StepTo(3500);
            gameplay.NormalPause();
            if (quit) gameplay.Stop();
            else gameplay.Restart();
            Assert.False(menu.gameObject.activeSelf);
            Assert.False(gameplay.paused);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(!quit, Gameplay.play);
            // Play is switched back on after a quit, so that the second pass can start a song
            // again and test the restart.
            if (quit) gameplay.gameObject.SetActive(true);
        }
    }
}
