using Engine;
using Game.Sound;
using Game.Ui.Menus;

namespace Game;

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

    /// <summary>
    /// Start-up, after the chest slots: every level prize up to the player's level that is still locked becomes
    /// newly unlocked (a level reached on another device, or before a prize was added, still gives its card), and
    /// the difficulty the player last chose is the selected one. The carousel, the bars and the figures are set up
    /// by the lobby's screen when it is built.
    /// </summary>
    public static void Initialize()
    {
        UnlockLevelPrizes();
        RunMenuBars();
        actualDifficultySelectedIndex = (Difficulties)Math.Clamp(GeneralStats.userDifficultySelected?.content ?? (int)Difficulties.Normal,
            (int)Difficulties.Easy, (int)Difficulties.Hard);
    }

    /// <summary>Each level's prize from level 1 to the player's, made newly unlocked when it is not unlocked yet.</summary>
    public static int UnlockLevelPrizes()
    {
        int unlocked = 0;
        int level = Progression.GetActualLevel();
        for (int l = 1; l <= level; l++)
        {
            var prize = Progression.GetPrizeForLevelUp(l);
            if (prize is null || prize.IsUnlocked())
                continue;
            prize.SetFreshUnlocked();
            unlocked++;
        }
        if (unlocked > 0) Debug.Log("UISongManager.Initialize: " + unlocked.ToString(System.Globalization.CultureInfo.InvariantCulture) + " level prize(s) up to level " +
            level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " newly unlocked");
        return unlocked;
    }

    /// <summary>The menu music's tempo: the lobby's bars and the credits' pulse beat to it.</summary>
    public const int menuBpm = 69;
    public const float menuOffset = 0.112f;

    static AudioSource? s_menuAudioSource;

    /// <summary>
    /// The menu music's audio source: the first voice of the sound named "menu" (the lobby's music loop), kept once
    /// found while it exists and still plays that sound's clip; none while the sound has no voice yet.
    /// </summary>
    public static AudioSource? menuAudioSource
    {
        get
        {
            if (s_menuAudioSource != null && Game.Sound.VexaAudio.instance is { } audio && audio.sounds.Count > 0
                && s_menuAudioSource.clip == audio.sounds[0].template.clipEffective)
                return s_menuAudioSource;
            if (Game.Sound.VexaAudio.instance is not { } vexa)
                return s_menuAudioSource;
            foreach (var entry in vexa.sounds)
            {
                if (entry.template.namet != "menu")
                    continue;
                if (entry.instances.Count > 0 && entry.instances[0].source is { } source)
                    s_menuAudioSource = source;
                break;
            }
            return s_menuAudioSource;
        }
    }

    /// <summary>
    /// The first lobby's music, with the bars on it: the menu loop answers only its own trigger, and nothing on the
    /// way from the splash raises it, so the lobby a launch opens on would be silent and its bars still.
    /// </summary>
    public static void StartLobbyMusic()
    {
        VexaAudio.WEvent("music_loop", 0f, 1f, 1f);
        RunMenuBars();
    }

    /// <summary>The lobby's bars back on the menu music at its tempo (the lobby entered, or the start-up).</summary>
    public static void RunMenuBars() => SongCarousel.instance?.SetAudioBarSetup(true, menuBpm, menuOffset, menuAudioSource);

    /// <summary>The lobby's shine sparkles cleared and stopped, while a full-screen menu covers the lobby.</summary>
    public static void StopParticles() => LobbyShine.instance?.StopParticles();

    /// <summary>The lobby's shine sparkles again, once the menu over it has closed.</summary>
    public static void PlayParticles() => LobbyShine.instance?.PlayParticles();

    /// <summary>After a language change: the album drop-down's names and the title of the face shown (the song's in the panel).</summary>
    public static void RefreshTexts() => SongScreen.instance?.RefreshTexts();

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

    public static void ChangeVolume(float volume) => SongPreview.instance?.ChangeVolume(volume);

    public static void StopSelectedMusic() => SongPreview.instance?.StopSelectedMusic();

    public static void PauseSongManagerUI() => SongPreview.instance?.PauseForPlay();
}
