using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;

namespace AudioBench;

/// <summary>
/// Measures how the music player's reported position follows the wall clock. It plays an OGG (the
/// argument, or a generated 30 s click track), reads the position about every 16 ms for 20 s, and
/// prints the time to the first non-zero report, the share of repeated reports and the mean and 99th
/// percentile of |reported - expected|, expected being the first non-zero report plus the wall time
/// since it. "--simulated" measures the simulated player with the null-sink timing instead, on the
/// same loop, to check that it reproduces the device. "--quick" measures for 3 s instead of 20 s, as a check that
/// the device and the measuring loop still run.
/// </summary>
internal static class Program
{
    const int TickMs = 16;

    static int s_runMs = 20000;

    static async Task<int> Main(string[] args)
    {
        bool simulated = args.Contains("--simulated");
        bool mixer = args.Contains("--mixer");
        if (args.Contains("--quick"))
            s_runMs = 3000;
        string? file = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (file is null)
        {
            file = Path.Combine(Path.GetTempPath(), "audiobench_click_30s.ogg");
            ClickTrack.Write(file, 30);
            Console.WriteLine($"no file given: wrote a 30 s click track to {file}");
        }
        file = Path.GetFullPath(file);

        IMusicPlayer player;
        if (simulated)
        {
            player = new SimulatedMusicPlayer(SimulatedMusicTiming.PulseNullSink);
        }
        else
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (!RaylibAudio.TryInitDevice())
            {
                Console.Error.WriteLine("error: no audio device (start PulseAudio with a null sink, see README.md)");
                return 1;
            }
            player = AudioDevice.musicPlayer;
        }

        if (mixer) return await MeasureMixer(file);
        if (Environment.GetEnvironmentVariable("AUDIOBENCH_END") == "1") return await ProbeEnd(player);

        int id = player.Load(file);
        if (id < 0)
        {
            Console.Error.WriteLine($"error: couldn't load {file}");
            return 1;
        }
        Console.WriteLine($"{(simulated ? "simulated" : "raylib")} player, {Path.GetFileName(file)}: {player.GetDuration(id)} ms");

        if (Environment.GetEnvironmentVariable("AUDIOBENCH_WARM") == "1")
        {
            // Hidden probe: let the device run 3 s before the play, to see whether the start lag is the device's or the stream's.
            var warm = Stopwatch.StartNew();
            using var t = new PeriodicTimer(TimeSpan.FromMilliseconds(TickMs));
            while (warm.ElapsedMilliseconds < 3000) { await t.WaitForNextTickAsync(); RaylibAudio.Update(); }
        }
        var wall = new List<double>(s_runMs / TickMs + 16);
        var reported = new List<int>(s_runMs / TickMs + 16);
        var clock = Stopwatch.StartNew();
        player.Play(id);
        double last = 0;
        // Hidden probe: pause at 8 s for 1 s, to see whether a resume lags like the first start.
        bool probeResume = Environment.GetEnvironmentVariable("AUDIOBENCH_RESUME") == "1", pausedOnce = false;
        double resumeAt = -1;
        int pausedValue = 0;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(TickMs));
        while (clock.Elapsed.TotalMilliseconds < s_runMs)
        {
            await timer.WaitForNextTickAsync();
            double now = clock.Elapsed.TotalMilliseconds;
            player.Step((float)((now - last) / 1000.0));
            RaylibAudio.Update();
            last = now;
            wall.Add(now);
            reported.Add(player.GetPosition(id));
            if (probeResume && now > 8000 && !pausedOnce)
            {
                pausedOnce = true;
                player.Pause(id);
                resumeAt = now + 1000;
                pausedValue = player.GetPosition(id);
            }
            if (resumeAt > 0 && now >= resumeAt && !player.IsPlaying(id)) player.Play(id);
            if (resumeAt > 0 && now >= resumeAt && player.GetPosition(id) != pausedValue)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "after a pause at {0} ms the position moved again {1:F0} ms after the resume", pausedValue, now - resumeAt));
                resumeAt = -1;
            }
        }
        player.Release(id);
        if (!simulated) RaylibAudio.Close();

        Report(wall, reported);
        return 0;
    }

    /// <summary>
    /// The engine's own mixer on the device: the file plays through an audio source while the engine
    /// steps frames on the wall clock; the source's time (which moves only as the device pulls the mix)
    /// is measured like the player's position, and a hit sound goes through the sound player each second.
    /// </summary>
    static async Task<int> MeasureMixer(string file)
    {
        var clip = AudioClip.LoadFromFile(file);
        if (clip is null) return 1;
        int tap = AudioDevice.soundPlayer.Load(AudioClip.Create("tap", 480, 1, 48000));
        var source = new GameObject("bench").AddComponent<AudioSource>()!;
        source.clip = clip;
        Console.WriteLine($"engine mixer on the device, {clip.name}: {clip.length * 1000f:F0} ms");

        var wall = new List<double>(s_runMs / TickMs + 16);
        var reported = new List<int>(s_runMs / TickMs + 16);
        var bins = new float[128];
        float loudest = 0f;
        var clock = Stopwatch.StartNew();
        source.Play();
        double last = 0;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(TickMs));
        while (clock.Elapsed.TotalMilliseconds < s_runMs)
        {
            await timer.WaitForNextTickAsync();
            double now = clock.Elapsed.TotalMilliseconds;
            EngineLoop.Step((float)((now - last) / 1000.0));
            if ((int)(now / 1000) != (int)(last / 1000)) AudioDevice.soundPlayer.Play(tap, 0.5f);
            last = now;
            wall.Add(now);
            reported.Add((int)(source.time * 1000f));
            AudioListener.GetSpectrumData(bins, 0, FFTWindow.Hamming);
            loudest = Math.Max(loudest, bins.Max());
        }
        RaylibAudio.Close();
        Report(wall, reported);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "loudest spectrum bin seen: {0:F3}", loudest));
        return 0;
    }

    /// <summary>Hidden probe: a 3 s file played to its end must complete once and only then report not playing.</summary>
    static async Task<int> ProbeEnd(IMusicPlayer player)
    {
        var file = Path.Combine(Path.GetTempPath(), "audiobench_click_3s.ogg");
        ClickTrack.Write(file, 3);
        int id = player.Load(file);
        int completions = 0, stoppedEarly = 0;
        double completedAt = -1;
        var clock = Stopwatch.StartNew();
        player.Play(id, () => { completions++; completedAt = clock.Elapsed.TotalMilliseconds; });
        double last = 0;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(TickMs));
        while (clock.Elapsed.TotalMilliseconds < 8000)
        {
            await timer.WaitForNextTickAsync();
            double now = clock.Elapsed.TotalMilliseconds;
            player.Step((float)((now - last) / 1000.0));
            last = now;
            if (!player.IsPlaying(id) && completions == 0) stoppedEarly++;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "end probe: duration {0} ms, completions {1} at {2:F0} ms, reports of not playing before the end {3}, final position {4} ms",
            player.GetDuration(id), completions, completedAt, stoppedEarly, player.GetPosition(id)));
        player.Release(id);
        RaylibAudio.Close();
        return 0;
    }

    static void Report(List<double> wall, List<int> reported)
    {
        var ci = CultureInfo.InvariantCulture;
        int first = reported.FindIndex(r => r != 0);
        if (first < 0)
        {
            Console.WriteLine("the position never left 0");
            return;
        }
        var errors = new List<double>();
        int repeats = 0;
        for (int i = first; i < reported.Count; i++)
        {
            double expected = reported[first] + (wall[i] - wall[first]);
            errors.Add(Math.Abs(reported[i] - expected));
            if (i > first && reported[i] == reported[i - 1]) repeats++;
        }
        if (Environment.GetEnvironmentVariable("AUDIOBENCH_DELTAS") == "1")
        {
            var deltas = new SortedDictionary<int, int>();
            for (int i = first + 1; i < reported.Count; i++)
            {
                int d = reported[i] - reported[i - 1];
                deltas[d] = deltas.GetValueOrDefault(d) + 1;
            }
            Console.WriteLine("report steps (ms: count): " + string.Join(", ", deltas.Select(kv => $"{kv.Key}: {kv.Value}")));
        }
        errors.Sort();
        double p99 = errors[Math.Min(errors.Count - 1, (int)Math.Ceiling(errors.Count * 0.99) - 1)];
        Console.WriteLine(string.Format(ci, "reports: {0}, first non-zero after {1:F0} ms (value {2} ms)", reported.Count, wall[first], reported[first]));
        Console.WriteLine(string.Format(ci, "repeated reports: {0:F1} %", 100.0 * repeats / Math.Max(1, reported.Count - first - 1)));
        Console.WriteLine(string.Format(ci, "|reported - expected|: mean {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms", errors.Average(), p99, errors[^1]));
        double drift = reported[^1] - (reported[first] + wall[^1] - wall[first]);
        Console.WriteLine(string.Format(ci, "drift over the run: {0:F1} ms", drift));
    }
}
