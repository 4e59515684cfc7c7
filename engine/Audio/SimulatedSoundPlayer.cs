namespace Engine;

/// <summary>A sound player without a device: it keeps the loaded clips and counts what would have been heard.</summary>
public sealed class SimulatedSoundPlayer : ISoundPlayer
{
    readonly Dictionary<int, AudioClip> m_sounds = new();
    int m_nextId = 1;

    /// <summary>Raised for every play with the handle and the volume, for tests and the debug overlay.</summary>
    public event Action<int, float>? played;

    public int playCount { get; private set; }
    public int lastSoundId { get; private set; } = -1;
    public float lastVolume { get; private set; }
    public int loadedCount => m_sounds.Count;

    public int Load(AudioClip clip)
    {
        if (clip is null || !clip.isReadyToPlay)
        {
            Debug.LogError($"[SoundPlayer] couldn't load '{clip?.name ?? "null"}': the clip has no samples loaded");
            return -1;
        }
        int id = m_nextId++;
        m_sounds[id] = clip;
        return id;
    }

    public bool Play(int soundId, float volume)
    {
        if (!m_sounds.ContainsKey(soundId))
        {
            Debug.LogError($"[SoundPlayer] Play: no sound is loaded with id {soundId}");
            return false;
        }
        playCount++;
        lastSoundId = soundId;
        lastVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        played?.Invoke(soundId, lastVolume);
        return true;
    }

    public void Unload(int soundId)
    {
        if (!m_sounds.Remove(soundId)) Debug.LogError($"[SoundPlayer] Unload: no sound is loaded with id {soundId}");
    }

    public void Step(float unscaledDeltaTime) { }
}
