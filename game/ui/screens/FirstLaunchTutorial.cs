using Engine;
using Game.Play;

namespace Game;

/// <summary>
/// The tutorial song around the menus: on the first launch the lobby starts it under an opaque veil, and the replay
/// from the settings comes here after its fade. The song starts 1 s after it is prepared, with the lobby and its
/// bars parked; when it is left the lobby comes back.
/// </summary>
public static class FirstLaunchTutorial
{
    public const float SongDelay = 1f;

    /// <summary>Brings the play field into view; set by the scene that holds it.</summary>
    public static Action? showPlayField;

    /// <summary>
    /// Set by the command line: the first launch is treated as one past the tutorial song and the first chest, so the
    /// lobby can be looked at on a fresh install.
    /// </summary>
    public static bool pastTutorial;

    /// <summary>Seconds until the prepared tutorial song starts; -1 while none is prepared.</summary>
    public static float songTimer = -1f;

    /// <summary>
    /// The lobby's part: on the first launch the tutorial song is prepared under the full veil; otherwise the lobby's
    /// music starts.
    /// </summary>
    public static void OnLobbyStart(UILobby _lobby)
    {
        if (pastTutorial && TutorialManager.FirstLoadTutorial())
        {
            Debug.Log("TUTORIAL: started past the tutorial song and the first chest");
            TutorialManager.FinishFirstLoadGameplayTutorial();
            if (TutorialManager.IsInFirstChestTutorial()) TutorialManager.chestGivenTutorial?.SetValue(1);
            if (UIController.uiState != UIState.Game) UISongManager.StartLobbyMusic();
            return;
        }
        // A song already started (from the command line) keeps the field: the tutorial waits for the next launch.
        if (UIController.uiState == UIState.Game)
            return;
        // Past the tutorial song the launch opens on the lobby, with its music.
        if (!TutorialManager.FirstLoadTutorial())
        {
            UISongManager.StartLobbyMusic();
            return;
        }
        if (TutorialManager.tutorialOpened)
            return;
        TutorialManager.StartGameplayTutorial();
        InterfaceTutorial.instance?.ShowFullVeil();
        LoadTutorial();
        Analytics_Marzolette.TutorialStart("Gameplay");
    }

    /// <summary>Prepares the tutorial song: it starts <see cref="SongDelay"/> seconds later.</summary>
    public static void LoadTutorial()
    {
        songTimer = SongDelay;
        if (InterfaceTutorial.instance is { } tutorial) tutorial.enabled = true;
        else Debug.LogError("TUTORIAL: no interface tutorial in this scene to start the tutorial song");
    }

    /// <summary>One frame of the wait; the interface tutorial runs it.</summary>
    public static void Step(float _dt)
    {
        if (songTimer < 0f)
            return;
        if (UIController.uiState == UIState.Game)
        {
            songTimer = -1f;
            InterfaceTutorial.instance?.RestartVeil();
            TutorialManager.FinishGameplayTutorial();
            return;
        }
        songTimer -= _dt;
        if (songTimer <= 0f)
        {
            songTimer = -1f;
            StartSong();
        }
    }

    static void StartSong()
    {
        InterfaceTutorial.instance?.RestartVeil();
        UISongManager.PauseSongManagerUI();
        UIController.PrepareEnterGame();
        GeneralStats.songInGame = null;
        showPlayField?.Invoke();
        var manager = GameSongManager.instance ?? Director.instance?.gameplay;
        if (manager is null)
        {
            Debug.LogError("TUTORIAL: no play field to play the tutorial song on");
            TutorialManager.FinishGameplayTutorial();
            UIController.DoEnterMain();
            return;
        }
        manager.exited -= BackToLobby;
        manager.exited += BackToLobby;
        if (!manager.StartTutorial())
        {
            TutorialManager.FinishGameplayTutorial();
            manager.exited -= BackToLobby;
            UIController.DoEnterMain();
        }
    }

    /// <summary>The tutorial song was left: the lobby comes back (once), unless something else already brought it.</summary>
    static void BackToLobby()
    {
        if (GameSongManager.instance is { } manager) manager.exited -= BackToLobby;
        if (UIController.uiState == UIState.Game) UIController.DoEnterMain();
    }

    internal static void ResetForTests()
    {
        songTimer = -1f;
        pastTutorial = false;
    }
}
