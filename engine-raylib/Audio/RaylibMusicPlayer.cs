/*
 * Plays music files by id on the audio device and tells the caller when one has ended. Load opens
 * a stream and gives out the id that the other methods look up through TryGet, which logs unknown
 * ids. Step must run regularly, because it refills the streams, records their positions and
 * decides whether a stopped stream has ended or needs restarting. Each Track keeps its own playing
 * flag and last position, so callers see the intended state and not a brief stop of the device.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The music player on Raylib's music streams (decoded from the file while playing). Raylib stops a
/// stream by itself at the end of the file, but also when it runs dry; only a stop near the end counts
/// as completion: any other stop is logged and the stream is started again where it was, so the song
/// clock never reads a device hiccup as the end of the song.
/// </summary>
internal sealed class RaylibMusicPlayer : IMusicPlayer, IDisposable
{
    /// <summary>Raylib stops a file once its last frames are queued, up to two stream buffers before the end.</summary>
    const int EndToleranceMs = 500;

    sealed class Track
    {
        public Music music;
        public required string path;
        public int durationMs;
        public bool playing;
        public bool looping;
        /// <summary>
        /// Answers GetPosition while the track is not playing, and is where Play and Step start a
        /// stopped stream again.
        /// </summary>
        public int lastPositionMs;
        public bool completed;
        public Action? onCompleted;
    }

    readonly Dictionary<int, Track> m_tracks = new();
    /// <summary>
    /// Holds the same ids as m_tracks. Step goes through it by index, so a completion callback may
    /// load or release clips without breaking an enumeration.
    /// </summary>
    readonly List<int> m_ids = new();
    int m_nextId = 1;

    /// <summary>
    /// Takes a rooted path as it is and any other relative to the data path. Returns an id from 1
    /// upwards, not reused after Release, or -1 on failure.
    /// </summary>
    public int Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.IsPathRooted(path) ? path : Path.Combine(Application.dataPath, path);
        if (!File.Exists(full))
        {
            Debug.LogError($"[MusicPlayer] couldn't load '{path}': no such file");
            return -1;
        }
        var music = Raylib_cs.Raylib.LoadMusicStream(full);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            Debug.LogError($"[MusicPlayer] couldn't load '{path}': the device can't decode it");
            return -1;
        }
        // Raylib turns looping on for a newly loaded stream. Without this the stream would not
        // stop at its end and Step could not report completion.
        music.Looping = false;
        int id = m_nextId++;
        m_tracks[id] = new Track
        {
            music = music,
            path = full,
            durationMs = (int)(Raylib_cs.Raylib.GetMusicTimeLength(music) * 1000f),
        };
        m_ids.Add(id);
        return id;
    }

    public void Play(int clipId, Action? onCompleted = null)
    {
        if (!TryGet(clipId, "Play", out var t)) return;
        // Replaced even when the track is already playing, so a second Play without a callback
        // drops the earlier one.
        t.onCompleted = onCompleted;
        if (t.playing) return;
        if (t.completed)
        {
            t.completed = false;
            t.lastPositionMs = 0;
        }
        if (Raylib_cs.Raylib.IsMusicStreamPlaying(t.music)) return;
        // A paused stream resumes where it was; a stopped one starts at the position last sought.
        Raylib_cs.Raylib.ResumeMusicStream(t.music);
        // Resuming only works on a paused stream. After SeekTo(30000) on a track not yet started,
        // this branch starts it and then seeks to 30 s.
        if (!Raylib_cs.Raylib.IsMusicStreamPlaying(t.music))
        {
            Raylib_cs.Raylib.PlayMusicStream(t.music);
            if (t.lastPositionMs > 0) Raylib_cs.Raylib.SeekMusicStream(t.music, t.lastPositionMs / 1000f);
        }
        t.playing = true;
    }

    public void Pause(int clipId)
    {
        if (!TryGet(clipId, "Pause", out var t)) return;
        // Read before the flag is cleared, since GetPosition answers from this value afterwards. A
        // second Pause leaves it alone.
        if (t.playing) t.lastPositionMs = ReadPosition(t);
        t.playing = false;
        Raylib_cs.Raylib.PauseMusicStream(t.music);
    }

    public bool IsPlaying(int clipId) => TryGet(clipId, "IsPlaying", out var t) && t.playing;

    public void SeekTo(int clipId, int positionMs)
    {
        if (!TryGet(clipId, "SeekTo", out var t)) return;
        int ms = Math.Clamp(positionMs, 0, t.durationMs);
        // Clearing this lets a finished track play from the new position; otherwise Play would
        // reset it to 0.
        t.completed = false;
        t.lastPositionMs = ms;
        Raylib_cs.Raylib.SeekMusicStream(t.music, ms / 1000f);
    }

    public int GetPosition(int clipId)
    {
        if (!TryGet(clipId, "GetPosition", out var t)) return 0;
        if (t.completed) return t.durationMs;
        return t.playing ? ReadPosition(t) : t.lastPositionMs;
    }

    public int GetDuration(int clipId) => TryGet(clipId, "GetDuration", out var t) ? t.durationMs : 0;

    public void SetVolume(int clipId, float volume)
    {
        // NaN and infinities become silence, and 1.5 becomes 1.
        if (TryGet(clipId, "SetVolume", out var t))
            Raylib_cs.Raylib.SetMusicVolume(t.music, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
    }

    public void SetLooping(int clipId, bool looping)
    {
        if (!TryGet(clipId, "SetLooping", out var t)) return;
        t.looping = looping;
        // Raylib reads this flag to wrap round at the end, while Step reads the track's own flag,
        // so both must be set.
        t.music.Looping = looping;
    }

    /// <summary>
    /// Frees the stream without calling the completion callback; the id is unknown from then on.
    /// </summary>
    public void Release(int clipId)
    {
        if (!TryGet(clipId, "Release", out var t)) return;
        Raylib_cs.Raylib.StopMusicStream(t.music);
        Raylib_cs.Raylib.UnloadMusicStream(t.music);
        m_tracks.Remove(clipId);
        m_ids.Remove(clipId);
    }

    public void Step(float unscaledDeltaTime)
    {
        for (int i = 0; i < m_ids.Count; i++)
        {
            if (!m_tracks.TryGetValue(m_ids[i], out var t) || !t.playing) continue;
            Raylib_cs.Raylib.UpdateMusicStream(t.music);
            if (Raylib_cs.Raylib.IsMusicStreamPlaying(t.music))
            {
                // Updated only while the stream runs, so after a stop it still holds the last
                // position heard, which the test below relies on.
                t.lastPositionMs = ReadPosition(t);
                continue;
            }
            // For a track of 180000 ms, a stop last seen at 179600 counts as the end and one at
            // 90000 does not. In a track shorter than the tolerance any stop is the end, unless it
            // loops.
            if (!t.looping && t.lastPositionMs >= t.durationMs - EndToleranceMs)
            {
                t.playing = false;
                t.completed = true;
                t.lastPositionMs = t.durationMs;
                // The state is settled and the callback cleared before it is called, so it may
                // call Play on the same id and set a new callback that is not wiped afterwards.
                var done = t.onCompleted;
                t.onCompleted = null;
                if (done is null) continue;
                // An exception is logged here so that the remaining tracks are still refilled in
                // this step.
                try { done(); }
                catch (Exception e) { Debug.LogException(e); }
                continue;
            }
            Debug.LogWarning($"[MusicPlayer] the device stopped '{Path.GetFileName(t.path)}' at {t.lastPositionMs} ms: playing on from there");
            Raylib_cs.Raylib.PlayMusicStream(t.music);
            Raylib_cs.Raylib.SeekMusicStream(t.music, t.lastPositionMs / 1000f);
        }
    }

    static int ReadPosition(Track t) => Math.Clamp((int)(Raylib_cs.Raylib.GetMusicTimePlayed(t.music) * 1000f), 0, t.durationMs);

    bool TryGet(int clipId, string what, out Track track)
    {
        if (m_tracks.TryGetValue(clipId, out track!)) return true;
        Debug.LogError($"[MusicPlayer] {what}: no clip is loaded with id {clipId}");
        return false;
    }

    /// <summary>
    /// Frees the streams without calling callbacks. RaylibAudio.Close runs it before it closes the
    /// device. Clearing the collections makes a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in m_tracks.Values)
        {
            Raylib_cs.Raylib.StopMusicStream(t.music);
            Raylib_cs.Raylib.UnloadMusicStream(t.music);
        }
        m_tracks.Clear();
        m_ids.Clear();
    }
}
