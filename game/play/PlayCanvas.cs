using Engine;
using Engine.UI;

namespace Game.Play;

/// <summary>The play canvases between songs and the continue offer's entries.</summary>
public sealed partial class GameSongManager
{
    /// <summary>The play canvas inside the safe area: off screen between songs, at the origin during one.</summary>
    public RectTransform? canvasGameplay;
    /// <summary>The interface's canvas scaler; its reference resolution says how far off screen the play canvas waits.</summary>
    public CanvasScaler? interfaceScaler;
    /// <summary>The continue offer while shown.</summary>
    public ContinuePopUp? continuePopUp;
    public int continueOffersShown;

    /// <summary>Where the play canvas waits between songs: three reference resolutions away, off any screen.</summary>
    public Vector2 ParkedCanvasPosition()
    {
        var scaler = interfaceScaler ?? canvasGameplay?.GetComponentInParent<CanvasScaler>();
        var reference = scaler?.referenceResolution ?? new Vector2(540f, 960f);
        return reference * 3f;
    }

    void ParkPlayCanvas()
    {
        if (canvasGameplay is not null) canvasGameplay.anchoredPosition = ParkedCanvasPosition();
    }

    /// <summary>Leaving the field: the play canvas off screen and its twin outside the safe area moved away with it.</summary>
    void ParkPlayCanvases()
    {
        ParkPlayCanvas();
        if (canvasNoSafeGameplay is not null) canvasNoSafeGameplay.position = new Vector3(20f, 20f, 20f);
    }

    /// <summary>Both play canvases where a song shows them.</summary>
    void ShowPlayCanvases()
    {
        if (canvasGameplay is not null) canvasGameplay.anchoredPosition = Vector2.zero;
        if (canvasNoSafeGameplay is RectTransform noSafe) noSafe.anchoredPosition = Vector2.zero;
    }

    /// <summary>The continue offer after a death, from the pool under the menus.</summary>
    public void ShowContinueEndGame()
    {
        continueOffersShown++;
        continuePopUp = TakeWindow(ResourcesReferences.instance?.continuePopUPrefab, menuContainer)?.GetComponent<ContinuePopUp>();
        if (continuePopUp is null)
        {
            Debug.Log("[SONG] no continue offer to show");
            return;
        }
        continuePopUp.OpenPopUp();
    }

    /// <summary>Play goes on after a paid or watched continue.</summary>
    public void ReturnToGame()
    {
        Input.multiTouchEnabled = true;
        if (gameplay is null) return;
        gameplay.Continue();
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        Analytics_Marzolette.LevelContinue((GeneralStats.actualCharacterSelected?.content ?? 0).ToString(invariant),
            (inGameSong?.clipName ?? "") + "_" + Game.UISongManager.actualDifficultySelectedIndex,
            (GeneralStats.actualPetSelected?.content ?? -1).ToString(invariant),
            gameplay.clipFrequency > 0 ? (float)gameplay.actual / gameplay.clipFrequency : 0f);
    }
}
