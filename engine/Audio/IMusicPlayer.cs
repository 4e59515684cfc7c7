namespace Engine;

/// <summary>
/// The native music player the song play polls: one handle per loaded file. Positions and durations
/// are whole milliseconds of the file; a position may repeat between reports, as a device's does.
/// <see cref="IsPlaying"/> turns false only when the caller paused or the file reached its end (never
/// because the device hiccuped), since the song clock takes a stop after playing as the song's end.
/// Callbacks run on the main thread, inside the engine's audio step. Unknown handles are logged and
/// ignored.
/// </summary>
public interface IMusicPlayer
{
    /// <summary>Loads a file (relative paths are under <see cref="Application.dataPath"/>); the handle, or -1 with an error line.</summary>
    int Load(string path);
    /// <summary>Plays from the current position; <paramref name="onCompleted"/> is called when a file without loop reaches its end.</summary>
    void Play(int clipId, Action? onCompleted = null);
    void Pause(int clipId);
    bool IsPlaying(int clipId);
    /// <summary>Moves to the given millisecond of the file (clamped to the file).</summary>
    void SeekTo(int clipId, int positionMs);
    int GetPosition(int clipId);
    int GetDuration(int clipId);
    /// <summary>0 to 1, both channels.</summary>
    void SetVolume(int clipId, float volume);
    void SetLooping(int clipId, bool looping);
    /// <summary>Stops and frees the file; the handle is no longer valid.</summary>
    void Release(int clipId);
    /// <summary>Advances the player by a frame (called once per frame by the engine's audio step).</summary>
    void Step(float unscaledDeltaTime);
}
