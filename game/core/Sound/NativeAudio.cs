using Engine;

namespace Game;

/// <summary>
/// The low-latency sound player of the hit clicks: the engine's sound player (the device's once the window host has
/// opened it, the simulated one otherwise). Clips are copied into its buffers up front, so a play reaches the device
/// past the mixer. A handle below 0 stands for a sound that could not be loaded: playing or unloading it does nothing.
/// </summary>
public static class NativeAudio
{
    public static bool initialized { get; private set; }

    public static void Initialize()
    {
        initialized = true;
        Debug.Log(AudioDevice.isNative
            ? "NativeAudio.Initialize: hit sounds go to the device's sound player"
            : "NativeAudio.Initialize: no sound device, hit sounds go to the simulated sound player");
    }

    /// <summary>The handle of the clip's buffer, or -1 with a log line naming the missing clip.</summary>
    public static int Load(AudioClip? _clip, string _name)
    {
        if (_clip is null)
        {
            Debug.LogError($"NativeAudio.Load: the hit sound '{_name}' is missing; it stays silent");
            return -1;
        }
        return AudioDevice.soundPlayer.Load(_clip);
    }

    public static bool Play(int _soundId, float _volume) => _soundId >= 0 && AudioDevice.soundPlayer.Play(_soundId, _volume);

    public static void Unload(int _soundId)
    {
        if (_soundId >= 0) AudioDevice.soundPlayer.Unload(_soundId);
    }
}
