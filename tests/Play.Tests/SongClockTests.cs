/*
 * Checks how SongClock turns a music player's coarse millisecond reports into a sample count that
 * moves on evenly from frame to frame. Time runs at 48 samples per millisecond, and song time 0
 * lies 5000 ms into the file, so a report of 5020 stands for sample 960. Tests on the scripted
 * player set a position, open a frame with BeginFrame and then read the clock, mostly through
 * Frame. Several begin with StartAtZero, which brings the clock to sample 0. One test runs a
 * simulated player whose reports step and jitter.
 */
using Engine;
using Game.Play;

namespace Play.Tests;

public class SongClockTests
{
    const float Dt = 0.02f; // 960 samples, a whole number of milliseconds per frame

    readonly ScriptedMusicPlayer m_player = new();
    readonly SongClock m_clock;
    /// <summary>
    /// Number of the last frame opened. xUnit builds a new instance of the class for each test, so
    /// it starts at 0 along with a fresh player and clock.
    /// </summary>
    int m_frame;

    public SongClockTests()
    {
        m_clock = new SongClock(m_player);
        m_clock.LoadClip(1);
    }

    /// <summary>
    /// The report is set before BeginFrame and the clock is read after it, so the returned value
    /// already takes this report into account. The number passed must rise, because reads under one
    /// frame number share one value.
    /// </summary>
    int Frame(int _positionMs)
    {
        m_player.positionMs = _positionMs;
        m_frame++;
        m_clock.BeginFrame(m_frame, m_frame * Dt, Dt);
        m_clock.preTime += Dt;
        return m_clock.correctedTimeSamples;
    }

    /// <summary>Started, and snapped onto song time 0 by the first real report.</summary>
    void StartAtZero()
    {
        m_clock.BeginFrame(0, 0f, Dt);
        // Start puts the clock 3 s before the song: -3 x 48000 = -144000. The report of 5000 ms is
        // song time 0, far enough ahead for the clock to jump there in one frame.
        m_clock.Start(0f);
        Assert.Equal(-144000, m_clock.thisFrameTimeSamples);
        Frame(5000);
        Assert.Equal(0, m_clock.thisFrameTimeSamples);
    }

    [Fact]
    public void LoadClip_takes_the_lead_in_off_the_file()
    {
        Assert.Equal(60000, m_clock.clipDurationMS);
        Assert.Equal(60000 * 48, m_clock.clipSamples);
        Assert.Equal(60f, m_clock.clipLengthSeconds);
        m_clock.BeginFrame(1, 0f, Dt);
        // Position 0 of the file is 5000 ms before the song: -5000 x 48 = -240000.
        m_player.positionMs = 0;
        Assert.Equal(-240000, m_clock.clipCurrentSamples);
    }

    [Fact]
    public void Reads_in_one_frame_give_one_value_and_ask_the_player_once()
    {
        StartAtZero();
        // Taken after StartAtZero, whose own frames also ask the player.
        int reads = m_player.positionReads, flags = m_player.playingReads;
        m_player.positionMs = 5020;
        m_frame++;
        m_clock.BeginFrame(m_frame, m_frame * Dt, Dt);
        int first = m_clock.correctedTimeSamples;
        m_player.positionMs = 5900; // a later report in the same frame is not seen
        Assert.Equal(first, m_clock.correctedTimeSamples);
        Assert.Equal(first, m_clock.correctedTimeSamples);
        Assert.Equal(20 * 48, m_clock.clipCurrentSamples);
        Assert.Equal(reads + 1, m_player.positionReads);
        Assert.Equal(flags + 1, m_player.playingReads);
    }

    [Fact]
    public void The_offset_delays_the_clock()
    {
        StartAtZero();
        m_clock.offset = 0.1f;
        int value = Frame(5020);
        // 0.1 s is 4800 samples. The offset shows only in the corrected value;
        // thisFrameTimeSamples stays free of it.
        Assert.Equal(m_clock.thisFrameTimeSamples - 4800, value);
    }

    [Fact]
    public void A_report_that_matches_the_extrapolation_is_accepted_and_narrows_the_window()
    {
        StartAtZero();
        // StartAtZero already leaves the window at 0.0001, so it is widened by hand to make the
        // narrowing visible.
        m_clock.soundSystemFilter = 0.01f;
        Frame(5020);
        Assert.Equal(960, m_clock.thisFrameTimeSamples);
        Assert.Equal(0.0001f, m_clock.soundSystemFilter);
    }

    [Fact]
    public void A_clock_far_behind_a_report_snaps_to_it_and_resets_the_rate()
    {
        StartAtZero();
        m_clock.acceleration = 0.97f;
        // The extrapolation gives 20 ms and the report 270 ms. The clock takes the report whole,
        // 12960 samples, and drops the rate of 0.97 set above.
        Frame(5000 + 20 + 250);
        Assert.Equal(270 * 48, m_clock.thisFrameTimeSamples);
        Assert.Equal(1f, m_clock.acceleration);
        Assert.Equal(0.0001f, m_clock.soundSystemFilter);
    }

    [Fact]
    public void A_small_drift_outside_the_window_neither_accepts_nor_snaps_and_widens_the_window()
    {
        StartAtZero();
        Assert.Equal(0.0001f, m_clock.soundSystemFilter);
        Frame(5025); // 5 ms ahead of the extrapolation
        Assert.Equal(960, m_clock.thisFrameTimeSamples);
        Assert.Equal(0.0002f, m_clock.soundSystemFilter, 6);
        // Report and extrapolation both move on 20 ms, so the gap stays at 5 ms, 240 samples, and
        // the window grows by another 0.0001.
        Frame(5045);
        Assert.Equal(0.0003f, m_clock.soundSystemFilter, 6);
    }

    [Fact]
    public void A_repeated_report_is_not_fresh_and_the_clock_extrapolates()
    {
        StartAtZero();
        Frame(5020);
        Frame(5020);
        Frame(5020);
        Assert.Equal(3 * 960, m_clock.thisFrameTimeSamples);
    }

    /// <summary>
    /// A report of 5025 is sample 1200, and (960 + 1200) / 2 = 1080. A report of 4960 is sample
    /// -1920, whose midpoint with 960 is -480, behind the previous value 0, so the clock moves to 0
    /// + 960 / 2 = 480.
    /// </summary>
    [Theory]
    [InlineData(5025, 1080)] // midpoint of 960 and 1200
    [InlineData(4960, 480)]  // the midpoint would go back: previous value plus half a frame instead
    public void After_a_resume_reports_pull_the_clock_to_the_midpoint(int _reportMs, int _expected)
    {
        StartAtZero();
        m_clock.postPauseTimer = 1.5f;
        Frame(_reportMs);
        Assert.Equal(_expected, m_clock.thisFrameTimeSamples);
    }

    [Fact]
    public void While_not_playing_the_clock_follows_the_raw_position()
    {
        StartAtZero();
        m_clock.paused = true;
        Assert.Equal((7000 - 5000) * 48, Frame(7000));
        m_clock.paused = false;
        m_clock.play = false;
        Assert.Equal((8000 - 5000) * 48, Frame(8000));
    }

    [Fact]
    public void The_song_ends_when_the_player_stops_after_playing_or_reaches_the_end()
    {
        int ends = 0;
        m_clock.onEnd = () =>
        {
            ends++;
            m_clock.ending = true;
        };
        StartAtZero();
        Frame(5020);
        Assert.True(m_clock.realPlaying);
        m_clock.preTime = 4f;
        // 30000 ms is far from the end of the file, so only the stopped flag can end the song
        // here.
        m_player.playing = false;
        Frame(30000);
        Assert.Equal(1, ends);
        Frame(30000);
        Assert.Equal(1, ends); // ending guards it
    }

    [Fact]
    public void A_report_at_the_end_of_the_file_ends_the_song_and_never_moves_the_clock()
    {
        int ends = 0;
        m_clock.onEnd = () => ends++;
        StartAtZero();
        int before = m_clock.thisFrameTimeSamples;
        // 65000 - 5000 is the full 60000 ms of the clip. The end is raised, yet the clock moves on
        // by one extrapolated frame instead of jumping to the last sample.
        Frame(65000);
        Assert.Equal(1, ends);
        Assert.Equal(before + 960, m_clock.thisFrameTimeSamples);
    }

    [Fact]
    public void No_end_in_the_frame_of_a_start()
    {
        int ends = 0;
        m_clock.onEnd = () => ends++;
        m_clock.delayedPlay = false;
        m_clock.realPlaying = true; // left over from an earlier song
        m_clock.BeginFrame(0, 0f, Dt);
        m_clock.Start(0f);
        m_player.playing = false;    // the device has not started yet
        // A player that is not playing while realPlaying is set counts as an end, except in the
        // first frame after Start. The second frame has no such exemption.
        Frame(5000);
        Assert.Equal(0, ends);
        Frame(5000);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_report_of_zero_ms_is_ignored()
    {
        m_clock.BeginFrame(0, 0f, Dt);
        m_clock.Start(0f);
        Frame(0);
        Frame(0);
        Assert.Equal(-144000 + 2 * 960, m_clock.thisFrameTimeSamples);
        Assert.Equal(-1, m_clock.lastTimeSample);
    }

    [Fact]
    public void Smooths_a_stepping_jittery_player()
    {
        var player = new SimulatedMusicPlayer(new SimulatedMusicTiming { startDelayMs = 0, updateIntervalMs = 19, jitterMs = 1, seed = 7 });
        int id = player.LoadSilent("song", 65000);
        var clock = new SongClock(player);
        clock.LoadClip(id);
        const float dt = 1f / 60f;
        clock.BeginFrame(0, 0f, dt);
        clock.Start(0f);
        player.SeekTo(id, 5000); // start at song time 0 so the first report is fresh at once
        int last = int.MinValue;
        double playedMs = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            clock.BeginFrame(frame, frame * dt, dt);
            clock.preTime += dt;
            int value = clock.correctedTimeSamples;
            // The first 120 frames, 2 s, give the clock time to settle. By then last also holds a
            // real value, so int.MinValue never enters the subtraction.
            if (frame > 120)
            {
                Assert.InRange(value - last, 600, 1000); // about 800 a frame, while raw reports step by 0 or 912
                Assert.InRange(value / 48.0 - playedMs, -40, 40);
            }
            last = value;
            // Stepped after the reading, so playedMs in the check above is the time played up to
            // that reading.
            player.Step(dt);
            playedMs += dt * 1000.0;
        }
    }

    [Theory]
    [InlineData(-1, -0.00004)]
    [InlineData(0, 0)]
    [InlineData(22500, 1.0 / 1000)]
    public void Beat_phase_keeps_the_sign_before_the_origin(int _clock, double _expectedNear)
    {
        m_clock.bpms = 128f; // a beat is 22500 samples
        m_clock.play = false;
        m_player.positionMs = 5000;
        m_clock.BeginFrame(1, 0f, Dt);
        // With play off the clock follows the raw position, sample 0 here, so this offset places
        // the corrected time on _clock. For 22500 it is -0.46875 s, which gives one whole beat and
        // a phase back near 0; for -1 the phase is about -1 / 22500.
        m_clock.offset = -_clock / 48000f;
        float phase = m_clock.ActualBPMInterpolation(1f);
        Assert.True(phase > -1f && phase < 1f);
        if (_clock < 0) Assert.True(phase < 0f && phase > -0.001f);
        else Assert.InRange(phase, 0f, (float)_expectedNear + 1e-6f);
    }
}
