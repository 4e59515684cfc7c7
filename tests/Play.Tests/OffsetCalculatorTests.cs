/*
 * Runs the latency screen on a simulated music player whose clock moves only when the host is
 * stepped, so a tap can be placed at a chosen millisecond of the click loop. Most tests build the
 * screen with Open, bring the player to a position with StepUntil or TapAt, then read the
 * calculator's tap count, offset, bar or marker. The audio device is static and is replaced for
 * each test before a screen is opened, because the screen loads its clip when it is activated.
 */
using Engine;
using Game;
using Game.Play;
using Kestal.Save;
using Kestal.Storage;

namespace Play.Tests;

/// <summary>The audio-latency test screen over the shipped click loop: the sweep, the markers and the offset its taps find.</summary>
public sealed class OffsetCalculatorTests : TestBase
{
    /// <summary>Frames of 5 ms, so a tap can fall on any 5 ms of the loop.</summary>
    const float Frame = 0.005f;
    static readonly string s_clip = Path.Combine(RepoPaths.assets, "Clips", "click_test_long.ogg");

    readonly SimulatedMusicPlayer m_player;

    public OffsetCalculatorTests()
        : base("offset-tests-")
    {
        // Must come before the cast below, which holds only while the simulated player is the
        // current one.
        AudioDevice.UseSimulated();
        m_player = (SimulatedMusicPlayer)AudioDevice.musicPlayer;
    }

    /// <summary>
    /// The object is inactive while it is put together, so the component finds its clip path, bar
    /// and marker already set when activation loads the click. Activating first would start it
    /// without them.
    /// </summary>
    OffsetCalculator Open()
    {
        var go = new GameObject("OffsetScreen");
        go.SetActive(false);
        var calculator = go.AddComponent<OffsetCalculator>();
        calculator.clipPath = s_clip;
        calculator.bar = new GameObject("Bar").AddComponent<SpriteRenderer>();
        calculator.tapBar = new GameObject("Marker").AddComponent<SpriteRenderer>();
        calculator.bar.transform.SetParent(go.transform, false);
        go.SetActive(true);
        return calculator;
    }

    /// <summary>
    /// The condition is checked before each step and once more after the last, so one that already
    /// holds costs no frame and one met by the final step still counts.
    /// </summary>
    bool StepUntil(Func<bool> _condition, int _maxFrames)
    {
        for (int i = 0; i < _maxFrames && !_condition(); i++) host.Step(Frame);
        return _condition();
    }

    /// <summary>
    /// Steps 5 ms frames until the player reports <paramref name="_ms"/>, then presses D in the frame that reads it.
    /// The frame time is not exact in binary, so the player may report a millisecond short of it (cut toward zero).
    /// </summary>
    void TapAt(OffsetCalculator _calculator, int _ms)
    {
        // Time only runs forward here: calls must come in rising order, as a moment already passed
        // satisfies the wait at once and the tap lands late.
        Assert.True(StepUntil(() => m_player.GetPosition(_calculator.clipID) >= _ms - 1, 200000));
        host.input.PressKey(KeyCode.D, Time.frameCount + 1);
        host.Step(Frame);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(-45)]
    public void Taps_that_come_late_or_early_by_the_same_time_find_that_offset_and_leave_the_latency_setting_alone(int _offsetMs)
    {
        // The stores are pointed at the test's own folder before anything initializes, since the
        // settings are set up on top of them.
        PlayerPrefs.UseFile(Path.Combine(folder, PlayerPrefs.fileName));
        SecretStore.UseFolder(Path.Combine(folder, SecretStore.folderName));
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        SettingsManager.Initialize();
        try
        {
            // A value the taps would not produce, so the last assertion shows that measuring did
            // not write to the setting.
            SettingsManager.offset!.SetValue(0.2f);
            var calculator = Open();
            host.Step(1, Frame);
            // Ten clicks, each 500 ms apart from the one at 5 s, heard the offset late (or early).
            for (int k = 1; k <= 10; k++) TapAt(calculator, 5000 + 500 * k + _offsetMs);
            Assert.Equal(10, calculator.tapsCounted);
            // One frame of 5 ms is allowed either way. For -45 the first tap falls at 5455 ms, 45
            // ms before the click at 5500.
            Assert.InRange(calculator.offsetFoundMs, _offsetMs - 5f, _offsetMs + 5f);
            Assert.Equal(0.2f, SettingsManager.offset.content);
        }
        finally
        {
            // This state is static and would leak into later tests, so it is reset even when an
            // assertion fails.
            SettingsManager.ResetForTests();
            SaveCentral.ResetForTests();
            SecurePlayerPrefs.ResetForTests();
            PlayerPrefs.UseFile(null);
            SecretStore.UseFolder(null);
        }
    }

    [Fact]
    public void The_offset_found_follows_the_latest_taps()
    {
        var calculator = Open();
        host.Step(1, Frame);
        for (int k = 1; k <= 8; k++) TapAt(calculator, 5000 + 500 * k + 60);
        Assert.InRange(calculator.offsetFoundMs, 55f, 65f);
        for (int k = 9; k <= 16; k++) TapAt(calculator, 5000 + 500 * k - 20);
        // A plain mean of all sixteen taps would be 20 ms, (8 × 60 - 8 × 20) / 16, and fail here;
        // the early taps must have lost their weight.
        Assert.InRange(calculator.offsetFoundMs, -25f, -15f);
    }

    [Theory]
    // ms of the loop, distance to the nearest click (clicks every 500 ms from 5000)
    [InlineData(5000f, 0f)]
    [InlineData(5030f, 30f)]
    [InlineData(4955f, -45f)]
    [InlineData(5249f, 249f)]
    [InlineData(5250f, -250f)]
    [InlineData(100f, 100f)]
    public void A_moment_is_measured_against_its_nearest_click(float _ms, float _distance)
    {
        var calculator = new GameObject("Screen").AddComponent<OffsetCalculator>();
        calculator.enabled = false;
        // The result runs from -250 up to but not including 250: 5250 lies midway and counts as
        // early for 5500. The grid also reaches back before 5000, so 100 is measured from 0.
        Assert.Equal(_distance, calculator.ClickDistanceMs(_ms), 3);
    }

    [Fact]
    public void A_tap_when_the_sweep_is_at_its_middle_leaves_the_marker_at_x_0()
    {
        var calculator = Open();
        TapAt(calculator, 2400);
        // With a 2.4 s cycle, a middle at 2400 ms puts the wraps at 1200 and 3600 ms, not at the
        // loop's start.
        Assert.Equal(0.5f, OffsetCalculator.SweepPhase(calculator.thisFrameTimeSamples), 3);
        Assert.Equal(0f, calculator.tapBar!.transform.position.x, 2);
        Assert.Equal(1f, calculator.tapBar.color.a);
        host.Step(60, Frame);
        Assert.True(calculator.tapBar.color.a < 0.6f, "the marker fades out");
    }

    [Fact]
    public void The_bar_jumps_from_the_right_limit_to_the_left_once_every_2_4_seconds()
    {
        var calculator = Open();
        var xs = new List<float>();
        // 7.2 s: three cycles.
        for (int i = 0; i < 1440; i++)
        {
            host.Step(Frame);
            xs.Add(calculator.bar!.transform.position.x);
        }
        int jumps = 0;
        for (int i = 1; i < xs.Count; i++)
        {
            // Moving right or standing still is ordinary sweep; only a step to the left is a jump.
            if (xs[i] >= xs[i - 1]) continue;
            jumps++;
            Assert.True(xs[i - 1] > calculator.xLimit * 0.98f && xs[i] < -calculator.xLimit * 0.98f, $"a jump from {xs[i - 1]} to {xs[i]}");
        }
        Assert.Equal(3, jumps);
        Assert.All(xs, x => Assert.InRange(x, -calculator.xLimit, calculator.xLimit));
    }

    [Fact]
    public void At_the_loops_end_the_player_starts_over_and_the_sweep_with_it()
    {
        var calculator = Open();
        int end = m_player.GetDuration(calculator.clipID);
        Assert.True(StepUntil(() => m_player.GetPosition(calculator.clipID) >= end - 20, 20000));
        Assert.True(StepUntil(() => m_player.GetPosition(calculator.clipID) < 100, 20));
        host.Step(2, Frame);
        // At 48 samples a millisecond this is the loop's first 100 ms.
        Assert.InRange(calculator.thisFrameTimeSamples, 0, 48 * 100);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Closing_the_screen_stops_the_click_and_reopening_reloads_it()
    {
        var calculator = Open();
        host.Step(30, Frame);
        int first = calculator.clipID;
        Assert.True(m_player.IsPlaying(first));
        calculator.gameObject.SetActive(false);
        Assert.False(calculator.loaded);
        Assert.Equal(0, m_player.loadedCount);
        calculator.gameObject.SetActive(true);
        Assert.True(calculator.loaded);
        // A new id shows the clip was loaded again, not resumed.
        Assert.NotEqual(first, calculator.clipID);
        Assert.True(m_player.IsPlaying(calculator.clipID));
        host.Step(30, Frame);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_click_or_touch_on_the_tap_area_is_a_tap_as_the_key_is()
    {
        var calculator = Open();
        new GameObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        var canvas = Kestal.DialogUI.Canvas("Canvas", 0);
        var area = Kestal.DialogUI.Stretch(Kestal.DialogUI.Node("TapArea", canvas.transform));
        area.gameObject.AddComponent<Engine.UI.Image>().color = new Color(0f, 0f, 0f, 0f);
        area.gameObject.AddComponent<OffsetTap>().calculator = calculator;
        host.Step(10, Frame);
        host.input.Tap(0, new Vector2(270f, 700f), Time.frameCount + 1);
        host.Step(3, Frame);
        Assert.Equal(1, calculator.tapsCounted);
        // Compared to one decimal, as the marker may already have begun to fade in the frames
        // after the touch.
        Assert.Equal(1f, calculator.tapBar!.color.a, 1);
        host.input.PressKey(KeyCode.D, Time.frameCount + 1);
        host.Step(2, Frame);
        Assert.Equal(2, calculator.tapsCounted);
    }

    [Fact]
    public void A_loop_of_no_length_neither_seeks_every_frame_nor_divides_by_zero()
    {
        var scripted = new ScriptedMusicPlayer { durationMs = 0 };
        // Swapped in before Open, which loads the clip through the current device.
        AudioDevice.Use(scripted, AudioDevice.soundPlayer);
        var calculator = Open();
        host.Step(120, Frame);
        host.input.PressKey(KeyCode.D, Time.frameCount + 1);
        host.Step(2, Frame);
        Assert.Equal(-1, scripted.lastSeekMs);
        Assert.True(calculator.loaded);
        Assert.Equal(1, calculator.tapsCounted);
        // A division by zero would show up here too, as NaN lies outside every range.
        Assert.InRange(calculator.bar!.transform.position.x, -calculator.xLimit, calculator.xLimit);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_click_loop_that_cannot_be_loaded_is_reported_and_the_screen_stays_still()
    {
        // Built by hand because Open would set the shipped clip and activate the screen before the
        // path could be changed.
        var go = new GameObject("OffsetScreen");
        go.SetActive(false);
        var calculator = go.AddComponent<OffsetCalculator>();
        calculator.clipPath = Path.Combine(folder, "missing.ogg");
        go.SetActive(true);
        host.Step(10, Frame);
        Assert.False(calculator.loaded);
        Assert.Contains(Errors, e => e.Contains("[OFFSET]", StringComparison.Ordinal));
    }
}
