namespace Engine;

/// <summary>
/// How the simulated music player reports its position, to reproduce what a real device gives:
/// a start that lags the play call, a position that moves in steps (so that frames see repeated
/// values) and jitter on each new value. Jitter is drawn from a seeded generator, so runs repeat.
/// </summary>
public sealed record SimulatedMusicTiming
{
    /// <summary>
    /// The first play of the player stands still this long before the file advances: a freshly opened
    /// device that has not started yet. Later plays (resumes, other files) start at once.
    /// </summary>
    public int startDelayMs { get; init; }
    /// <summary>Reports move only in steps of this much playback (0: every report is exact).</summary>
    public int updateIntervalMs { get; init; }
    /// <summary>Each new reported value is off by up to this many milliseconds, either way.</summary>
    public int jitterMs { get; init; }
    public int seed { get; init; } = 1;

    /// <summary>Exact positions that follow the frame clock from the first frame: for tests of anything but the clock.</summary>
    public static SimulatedMusicTiming Ideal { get; } = new();

    /// <summary>
    /// What Raylib reported under the PulseAudio null sink (bench/AudioBench): 0 for the first 2 s after
    /// the device opened, then values that move in steps of about 19 ms.
    /// </summary>
    public static SimulatedMusicTiming PulseNullSink { get; } = new() { startDelayMs = 2000, updateIntervalMs = 19, jitterMs = 1 };
}
