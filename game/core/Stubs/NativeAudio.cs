using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the low-latency sound player. Each entry point says so in one log line.</summary>
public static class NativeAudio
{
    public static void Initialize() => Debug.Log("NativeAudio.Initialize: the low-latency sound player is not built yet");
}
