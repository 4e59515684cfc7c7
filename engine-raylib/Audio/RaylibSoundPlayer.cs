/*
 * Turns engine clips into Raylib sounds and plays them by integer id. Load stores each converted
 * sound with its aliases in a dictionary under a new id; Play looks the id up and starts the next
 * alias in turn. Unload and Dispose both release entries through Free, after which their ids are
 * unknown to Play.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The low-latency sound player on Raylib sounds: a clip is converted once into a device buffer, and a
/// few aliases of it (sharing the buffer) let quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    const int Voices = 4;

    sealed class Buffer
    {
        /// <summary>
        /// Owns the sample data and is not played itself; playback goes through the aliases.
        /// </summary>
        public Sound sound;
        public readonly Sound[] aliases = new Sound[Voices];
        public int next;
    }

    readonly Dictionary<int, Buffer> m_buffers = new();
    int m_nextId = 1;

    public int Load(AudioClip clip)
    {
        if (clip is null || !clip.isReadyToPlay || clip.m_data is null || clip.samples == 0)
        {
            Debug.LogError($"[SoundPlayer] couldn't load '{clip?.name ?? "null"}': the clip has no samples loaded");
            return -1;
        }
        Sound sound;
        fixed (float* data = clip.m_data)
        {
            // Raylib copies the samples into the device's format; the managed array is only read here.
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            // Must run inside the fixed block, since the wave holds a raw pointer into the managed
            // array.
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            Debug.LogError($"[SoundPlayer] couldn't load '{clip.name}': the device refused the buffer");
            return -1;
        }
        var buffer = new Buffer { sound = sound };
        for (int i = 0; i < Voices; i++) buffer.aliases[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
        // Ids count up from 1 and are not handed out again after Unload, so a stale id fails the
        // lookup.
        int id = m_nextId++;
        m_buffers[id] = buffer;
        return id;
    }

    public bool Play(int soundId, float volume)
    {
        if (!m_buffers.TryGetValue(soundId, out var b))
        {
            Debug.LogError($"[SoundPlayer] Play: no sound is loaded with id {soundId}");
            return false;
        }
        // Voices rotate 0, 1, 2, 3, 0, so a fifth quick play restarts the first voice even if it
        // is still sounding.
        var voice = b.aliases[b.next];
        b.next = (b.next + 1) % Voices;
        // Math.Clamp lets NaN through, hence the finite check; NaN and infinity both play silent.
        Raylib_cs.Raylib.SetSoundVolume(voice, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        Raylib_cs.Raylib.PlaySound(voice);
        return true;
    }

    public void Unload(int soundId)
    {
        if (!m_buffers.Remove(soundId, out var b))
        {
            Debug.LogError($"[SoundPlayer] Unload: no sound is loaded with id {soundId}");
            return;
        }
        Free(b);
    }

    public void Step(float unscaledDeltaTime) { }

    static void Free(Buffer b)
    {
        // Aliases go before the sound because they point at its samples.
        foreach (var alias in b.aliases)
        {
            Raylib_cs.Raylib.StopSound(alias);
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }
        Raylib_cs.Raylib.UnloadSound(b.sound);
    }

    public void Dispose()
    {
        foreach (var b in m_buffers.Values) Free(b);
        // Emptying the map makes a second Dispose free nothing twice.
        m_buffers.Clear();
    }
}
