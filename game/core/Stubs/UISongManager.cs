using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the song screen. Each entry point says so in one log line.</summary>
public static class UISongManager
{
    /// <summary>The difficulty being played; the song screen sets it before a song starts.</summary>
    public static Difficulties actualDifficultySelectedIndex = Difficulties.Normal;

    public static void Initialize() => Debug.Log("UISongManager.Initialize: the song screen is not built yet");

    public static void PreloadFinished() => Debug.Log("UISongManager.PreloadFinished: the song screen is not built yet");

    public static void RefreshSongs() => Debug.Log("UISongManager.RefreshSongs: the song screen is not built yet");

    public static void ChangeVolume(float volume) => Debug.Log("UISongManager.ChangeVolume: the song preview is not built yet");
}
