using Engine;

namespace Game.Play;

/// <summary>The restart offer after a death, and where the field waits between songs.</summary>
public sealed partial class GameSongManager
{
    /// <summary>Where the song manager's object waits between songs.</summary>
    public static readonly Vector3 parkedPosition = new(20f, 20f, 20f);

    /// <summary>The restart offer while shown.</summary>
    public ContinueRestartPopUp? restartBoostPopUp;

    /// <summary>Told once the player has left the field, after it is parked: whoever shows the menus brings them back.</summary>
    public Action? exited;

    /// <summary>The offer after a death: a restart with more life for a rewarded video, from the pool under the menus.</summary>
    public void ShowRestartBoostEndGame()
    {
        restartOffersShown++;
        restartBoostPopUp = TakeWindow(Game.ResourcesReferences.instance?.continueRestartPopUPrefab, menuContainer)?.GetComponent<ContinueRestartPopUp>();
        if (restartBoostPopUp is null)
        {
            Debug.Log("[SONG] no restart offer to show");
            return;
        }
        restartBoostPopUp.OpenPopUp();
    }
}
