namespace Engine;

/// <summary>
/// The low-latency sound player for hit clicks: clips are copied into device buffers up front, and a
/// play goes straight to the device, past the engine's mixer. Unknown handles are logged and ignored.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Copies a loaded clip into a buffer; the handle, or -1 with an error line when the clip has no samples.</summary>
    int Load(AudioClip clip);
    /// <summary>Plays the buffer once at the given volume (0 to 1), overlapping its earlier plays; false when it could not.</summary>
    bool Play(int soundId, float volume);
    void Unload(int soundId);
    void Step(float unscaledDeltaTime);
}
