using Engine;
using Game.Ui.Menus;

namespace Game.Stubs;

/// <summary>
/// The song screen's shared state and entry points: the difficulty being played, the carousel's locks, and the
/// preview calls of the start-up and the settings, passed to the carousel and the preview while they exist.
/// </summary>
public static class UISongManager
{
    /// <summary>The difficulty being played; the song screen sets it before a song starts.</summary>
    public static Difficulties actualDifficultySelectedIndex = Difficulties.Normal;
    /// <summary>While set, drags and taps on the carousel are ignored.</summary>
    public static bool firstTimeLock;
    /// <summary>Set by every drag start and tap on the carousel.</summary>
    public static bool lockedInterface;

    public static void Initialize() => Debug.Log("UISongManager.Initialize: the carousel builds with its screen");

    public static void PreloadFinished()
    {
        Debug.Log("UISongManager.PreloadFinished: previews may start");
        SongPreview.instance?.PreloadFinished(SongCarousel.instance?.actualSongControllerPlaying);
    }

    public static void RefreshSongs()
    {
        Debug.Log("UISongManager.RefreshSongs: the discs redraw their songs");
        var carousel = SongCarousel.instance;
        if (carousel is null)
            return;
        foreach (var (_, disc) in carousel.spawnedSongs)
            disc.PrepareSong();
    }

    /// <summary>After a language change: the album drop-down's names and the title of the face shown.</summary>
    public static void RefreshTexts() => SongScreen.instance?.RefreshTexts();

    public static void ChangeVolume(float volume) => SongPreview.instance?.ChangeVolume(volume);

    public static void StopSelectedMusic() => SongPreview.instance?.StopSelectedMusic();

    public static void PauseSongManagerUI() => SongPreview.instance?.PauseForPlay();
}
