namespace Engine;

/// <summary>
/// A music player without a device: each loaded file only has a length (read from its header) and a
/// position that advances with the frame clock while it plays. Its reports follow a
/// <see cref="SimulatedMusicTiming"/>, so the song clock can be tested against realistic players.
/// </summary>
public sealed class SimulatedMusicPlayer : IMusicPlayer
{
    sealed class Track
    {
        public required string path;
        public int durationMs;
        public double positionMs;
        public double anchorMs; // where the current run of reports started (play or seek)
        public double startDelayLeftMs;
        public bool playing;
        public bool looping;
        public float volume = 1f;
        public Action? onCompleted;
        public long reportStep = -1;
        public int reportJitter;
    }

    readonly Dictionary<int, Track> m_tracks = new();
    readonly List<int> m_ids = new(); // stepping order, so completions fire in load order
    readonly System.Random m_random;
    int m_nextId = 1;
    bool m_started;

    public SimulatedMusicPlayer(SimulatedMusicTiming? timing = null)
    {
        this.timing = timing ?? SimulatedMusicTiming.Ideal;
        m_random = new System.Random(this.timing.seed);
    }

    public SimulatedMusicTiming timing { get; }
    public int loadedCount => m_tracks.Count;

    public int Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Application.dataPath, path);
        int duration = AudioDecoder.TryReadDurationMs(full, out var error);
        if (duration < 0)
        {
            Debug.LogError($"[MusicPlayer] couldn't load '{path}': {error}");
            return -1;
        }
        return Add(full, duration);
    }

    /// <summary>A track of the given length with no file behind it (tests and tools).</summary>
    public int LoadSilent(string name, int durationMs) => Add(name, Math.Max(0, durationMs));

    int Add(string path, int durationMs)
    {
        int id = m_nextId++;
        m_tracks[id] = new Track { path = path, durationMs = durationMs };
        m_ids.Add(id);
        return id;
    }

    public void Play(int clipId, Action? onCompleted = null)
    {
        if (!TryGet(clipId, "Play", out var t)) return;
        t.onCompleted = onCompleted;
        if (t.playing) return;
        // A file played again after it ended starts over, as a device's player does.
        if (t.positionMs >= t.durationMs && !t.looping) t.positionMs = 0;
        t.playing = true;
        if (!m_started)
        {
            m_started = true;
            t.startDelayLeftMs = timing.startDelayMs;
        }
        StartReports(t);
    }

    public void Pause(int clipId)
    {
        if (TryGet(clipId, "Pause", out var t)) t.playing = false;
    }

    public bool IsPlaying(int clipId) => TryGet(clipId, "IsPlaying", out var t) && t.playing;

    public void SeekTo(int clipId, int positionMs)
    {
        if (!TryGet(clipId, "SeekTo", out var t)) return;
        t.positionMs = Math.Clamp(positionMs, 0, t.durationMs);
        StartReports(t);
    }

    public int GetPosition(int clipId)
    {
        if (!TryGet(clipId, "GetPosition", out var t)) return 0;
        if (!t.playing || timing.updateIntervalMs <= 0 && timing.jitterMs <= 0) return (int)t.positionMs;
        long step;
        double value;
        if (timing.updateIntervalMs > 0)
        {
            step = (long)((t.positionMs - t.anchorMs) / timing.updateIntervalMs);
            value = t.anchorMs + step * (double)timing.updateIntervalMs;
        }
        else
        {
            step = (long)t.positionMs;
            value = t.positionMs;
        }
        if (step != t.reportStep)
        {
            // A new value: it carries its own error, and repeats unchanged until the next step.
            t.reportStep = step;
            t.reportJitter = timing.jitterMs > 0 ? m_random.Next(-timing.jitterMs, timing.jitterMs + 1) : 0;
        }
        // Where a run starts (play, seek) the device reports exactly that, as long as it has not moved.
        int jitter = value <= t.anchorMs ? 0 : t.reportJitter;
        return Math.Clamp((int)value + jitter, 0, t.durationMs);
    }

    public int GetDuration(int clipId) => TryGet(clipId, "GetDuration", out var t) ? t.durationMs : 0;

    public void SetVolume(int clipId, float volume)
    {
        if (TryGet(clipId, "SetVolume", out var t)) t.volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
    }

    /// <summary>The last volume set (the simulated player has nothing to play it on).</summary>
    public float GetVolume(int clipId) => TryGet(clipId, "GetVolume", out var t) ? t.volume : 0f;

    public void SetLooping(int clipId, bool looping)
    {
        if (TryGet(clipId, "SetLooping", out var t)) t.looping = looping;
    }

    public void Release(int clipId)
    {
        if (!TryGet(clipId, "Release", out _)) return;
        m_tracks.Remove(clipId);
        m_ids.Remove(clipId);
    }

    public void Step(float unscaledDeltaTime)
    {
        double ms = Math.Max(0, unscaledDeltaTime) * 1000.0;
        for (int i = 0; i < m_ids.Count; i++)
        {
            if (!m_tracks.TryGetValue(m_ids[i], out var t) || !t.playing) continue;
            double advance = ms;
            if (t.startDelayLeftMs > 0)
            {
                double wait = Math.Min(t.startDelayLeftMs, advance);
                t.startDelayLeftMs -= wait;
                advance -= wait;
            }
            t.positionMs += advance;
            if (t.positionMs < t.durationMs) continue;
            if (t.looping && t.durationMs > 0)
            {
                t.positionMs %= t.durationMs;
                StartReports(t);
                continue;
            }
            t.positionMs = t.durationMs;
            t.playing = false;
            var done = t.onCompleted;
            t.onCompleted = null;
            if (done is null) continue;
            try { done(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void StartReports(Track t)
    {
        t.anchorMs = t.positionMs;
        t.reportStep = -1;
    }

    bool TryGet(int clipId, string what, out Track track)
    {
        if (m_tracks.TryGetValue(clipId, out track!)) return true;
        Debug.LogError($"[MusicPlayer] {what}: no clip is loaded with id {clipId}");
        return false;
    }
}
