/*
 * Tests the simulated music player's handles, positions, completion callbacks and reported timing.
 * Most tests load a silent song of a given length, play it and step the host, whose frames of 1/60
 * s move the position, so expected milliseconds are frames * 1000 / 60. Small ranges around those
 * values leave room for float sums cut to whole milliseconds. The jitter test instead creates its
 * own players and steps them by hand. A wrong path or a released handle shows up as a logged error
 * and a neutral result, not as an exception.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The simulated music player, driven by engine frames through the device selection.</summary>
public sealed class AudioMusicPlayerTests : EngineTestBase
{
    /// <summary>
    /// Owns the audio files written by a test; Dispose removes them before the engine base is torn
    /// down.
    /// </summary>
    readonly AudioTestFiles m_files = new();

    public override void Dispose()
    {
        m_files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Read anew on each use, so a test that switches the device with UseSimulated reaches the new
    /// player through the same helper.
    /// </summary>
    static IMusicPlayer Player => AudioDevice.musicPlayer;

    /// <summary>
    /// The cast holds as long as no test here installs a native player; LoadSilent needs only a
    /// duration, so no file is written.
    /// </summary>
    int LoadSong(int durationMs = 10000) => ((SimulatedMusicPlayer)Player).LoadSilent("song", durationMs);

    [Fact]
    public void Loading_a_file_reads_its_duration_and_a_bad_path_gives_minus_one()
    {
        var ogg = m_files.Ogg("clip.ogg", new[] { AudioTestFiles.Sine(440f, 1.5f, 48000) }, 48000);
        var wav = m_files.Wav("clip.wav", new[] { AudioTestFiles.Constant(0f, 12000) }, 8000, 16);

        int a = Player.Load(ogg);
        int b = Player.Load(wav);

        // The ogg holds 1.5 s but may decode slightly short, hence the range; the wav is exact:
        // 12000 samples / 8000 Hz = 1500 ms.
        Assert.InRange(Player.GetDuration(a), 1450, 1500);
        Assert.Equal(1500, Player.GetDuration(b));
        Assert.NotEqual(a, b);
        Assert.Equal(-1, Player.Load(m_files.PathOf("none.ogg")));
        Assert.Equal(-1, Player.Load(m_files.Bytes("junk.ogg", "junk"u8.ToArray())));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Relative_paths_are_under_the_data_folder()
    {
        Directory.CreateDirectory(Path.Combine(m_files.folder, "Clips"));
        m_files.Wav(Path.Combine("Clips", "s.wav"), new[] { AudioTestFiles.Constant(0f, 8000) }, 8000, 16);
        // The data folder is process-wide state, so the finally block must restore it even when an
        // assert fails.
        Application.OverridePaths(data: m_files.folder);
        try
        {
            int id = Player.Load("Clips/s.wav");
            Assert.Equal(1000, Player.GetDuration(id));
        }
        finally
        {
            Application.ResetForTests();
        }
    }

    [Fact]
    public void The_position_follows_the_frame_clock_while_playing()
    {
        int id = LoadSong();
        Player.Play(id);
        Assert.True(Player.IsPlaying(id));

        host.Step(60);
        Assert.InRange(Player.GetPosition(id), 999, 1000);

        host.Step(30);
        Assert.InRange(Player.GetPosition(id), 1499, 1500);
    }

    [Fact]
    public void Pause_holds_the_position_and_play_resumes_from_it()
    {
        int id = LoadSong();
        Player.Play(id);
        host.Step(60);
        Player.Pause(id);
        int held = Player.GetPosition(id);

        host.Step(120);
        Assert.False(Player.IsPlaying(id));
        Assert.Equal(held, Player.GetPosition(id));

        Player.Play(id);
        host.Step(6);
        // Six frames are 100 ms, counted from the held position and not from the two seconds spent
        // paused.
        Assert.InRange(Player.GetPosition(id) - held, 99, 101);
    }

    [Theory]
    [InlineData(2500, 2500)]
    [InlineData(-40, 0)]
    [InlineData(99999, 10000)]
    public void Seek_moves_to_the_clamped_millisecond_playing_or_not(int seekMs, int expected)
    {
        int id = LoadSong();
        // The first seek hits a clip that has never played, the second one that is running; both
        // must clamp to 0..10000, the default song length.
        Player.SeekTo(id, seekMs);
        Assert.Equal(expected, Player.GetPosition(id));

        Player.Play(id);
        host.Step(30);
        Player.SeekTo(id, seekMs);
        Assert.Equal(expected, Player.GetPosition(id));
    }

    [Fact]
    public void The_end_stops_the_player_and_calls_back_once()
    {
        int id = LoadSong(1000);
        int calls = 0;
        Player.Play(id, () => calls++);

        // 59 frames are about 983 ms, just short of the end; five more pass 1000 ms, where the
        // position must stop.
        host.Step(59);
        Assert.True(Player.IsPlaying(id));
        Assert.Equal(0, calls);

        host.Step(5);
        Assert.False(Player.IsPlaying(id));
        Assert.Equal(1000, Player.GetPosition(id));
        Assert.Equal(1, calls);

        host.Step(30);
        Assert.Equal(1, calls);

        Player.Play(id); // played again after its end: from the start
        host.Step(6);
        Assert.InRange(Player.GetPosition(id), 99, 101);
    }

    [Fact]
    public void A_looping_file_wraps_without_completing()
    {
        int id = LoadSong(1000);
        Player.SetLooping(id, true);
        int calls = 0;
        Player.Play(id, () => calls++);

        // 75 frames are 1250 ms, so one wrap of the 1000 ms song leaves about 250.
        host.Step(75);

        Assert.True(Player.IsPlaying(id));
        Assert.InRange(Player.GetPosition(id), 249, 251);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_null_sink_timing_starts_late_and_reports_in_steps()
    {
        AudioDevice.UseSimulated(SimulatedMusicTiming.PulseNullSink);
        int id = LoadSong(60000);
        Player.Play(id);

        var reports = new List<int>();
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            reports.Add(Player.GetPosition(id));
        }

        // 0 for the device's first two seconds, then values in steps of about the update interval.
        Assert.All(reports.Take(119), r => Assert.Equal(0, r));
        // Two seconds are 120 frames, and the report after frame 120 has index 119, so the first
        // non-zero value can't come earlier.
        int first = reports.FindIndex(r => r != 0);
        Assert.InRange(first, 119, 122);
        int repeats = 0;
        for (int i = first + 1; i < reports.Count; i++)
        {
            int step = reports[i] - reports[i - 1];
            // A report either stays, moves by one update step of roughly 19 ms, or by two when a
            // frame spans two updates.
            Assert.True(step == 0 || step is >= 17 and <= 21 || step is >= 36 and <= 40, $"step {step}");
            if (step == 0) repeats++;
        }
        // A frame of 16.7 ms is shorter than an update step, so a share of the frames must see the
        // old value again.
        Assert.InRange(repeats / (double)(reports.Count - first - 1), 0.05, 0.3);
        // Steps never carry the reports far from the truth.
        Assert.InRange(reports[^1], 8000 - 40, 8000 + 2);

        // A resume after a pause answers at once: the start lag belongs to the device, not to each play.
        Player.Pause(id);
        int held = Player.GetPosition(id);
        Player.Play(id);
        // Three frames are 50 ms: enough for at least one update step, and far too short if the
        // two-second start lag applied again.
        host.Step(3);
        Assert.InRange(Player.GetPosition(id) - held, 19, 60);
    }

    [Fact]
    public void Jittered_reports_repeat_with_the_same_seed()
    {
        var timing = new SimulatedMusicTiming { updateIntervalMs = 10, jitterMs = 5, seed = 42 };
        var a = new SimulatedMusicPlayer(timing);
        var b = new SimulatedMusicPlayer(timing);
        // Only the seed differs, so any difference between the reports of a and c comes from the
        // jitter.
        var c = new SimulatedMusicPlayer(timing with { seed = 43 });
        int ia = a.LoadSilent("x", 60000), ib = b.LoadSilent("x", 60000), ic = c.LoadSilent("x", 60000);
        a.Play(ia);
        b.Play(ib);
        c.Play(ic);
        var ra = new List<int>();
        var rb = new List<int>();
        var rc = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            a.Step(1f / 60f);
            b.Step(1f / 60f);
            c.Step(1f / 60f);
            ra.Add(a.GetPosition(ia));
            rb.Add(b.GetPosition(ib));
            rc.Add(c.GetPosition(ic));
        }

        Assert.Equal(ra, rb);
        Assert.NotEqual(ra, rc);
        // The report may be old by one 10 ms interval plus 5 ms of jitter, or early by 5 ms: after
        // 60 frames it lies in 985..1005.
        for (int i = 0; i < ra.Count; i++)
            Assert.InRange(ra[i], (int)((i + 1) * 1000 / 60.0) - 15, (int)((i + 1) * 1000 / 60.0) + 5);
    }

    [Fact]
    public void Volume_is_kept_and_clamped_and_release_frees_the_handle()
    {
        var player = (SimulatedMusicPlayer)Player;
        int id = LoadSong();
        player.SetVolume(id, 0.4f);
        Assert.Equal(0.4f, player.GetVolume(id));
        player.SetVolume(id, 3f);
        Assert.Equal(1f, player.GetVolume(id));

        player.Release(id);
        Assert.Equal(0, player.loadedCount);
        Assert.False(player.IsPlaying(id));
        Assert.Equal(0, player.GetPosition(id));
        player.Play(id);
        // IsPlaying, GetPosition and Play on the released handle log one error each; Release
        // itself logs none.
        Assert.Equal(3, Errors.Count());
        Assert.All(Errors, e => Assert.Contains($"no clip is loaded with id {id}", e));
    }

    [Fact]
    public void A_throwing_completion_callback_is_logged_and_the_frame_goes_on()
    {
        int id = LoadSong(100);
        Player.Play(id, () => throw new InvalidOperationException("boom"));

        // Ten frames are about 167 ms, past the 100 ms end, so the callback throws inside a frame
        // that must still finish.
        host.Step(10);

        Assert.False(Player.IsPlaying(id));
        Assert.Contains(log, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }
}
