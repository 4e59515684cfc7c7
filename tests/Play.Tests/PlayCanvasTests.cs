/*
 * Checks where the song manager puts the play canvases: PrepareForSong brings them to the origin
 * and ExitGame sends them away again. The distance comes from a CanvasScaler's reference
 * resolution, three times over. Another test covers the count of continue offers and the touch
 * setting on returning to the game.
 */
using Engine;
using Engine.UI;
using Game.Play;

namespace Play.Tests;

/// <summary>The play canvases wait off screen between songs and come to the origin for one.</summary>
public class PlayCanvasTests : PlayTestBase
{
    [Fact]
    public void The_play_canvas_waits_three_reference_resolutions_away_between_songs()
    {
        var manager = GameSongManager.instance!;
        var canvas = new GameObject("PlayCanvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(600f, 1000f);
        var inner = new GameObject("Safe").AddComponent<RectTransform>();
        inner.SetParent(canvas.transform, false);
        var noSafe = new GameObject("NoSafe").AddComponent<RectTransform>();
        // Starts off the origin, so that the move to zero is visible.
        noSafe.anchoredPosition = new Vector2(5f, 5f);
        manager.canvasGameplay = inner;
        manager.canvasNoSafeGameplay = noSafe;

        // No interface scaler is set yet, so the play canvas's own is used: 3 x 600 and 3 x 1000.
        Assert.Equal(new Vector2(1800f, 3000f), manager.ParkedCanvasPosition());
        manager.PrepareForSong();
        Assert.Equal(Vector2.zero, inner.anchoredPosition);
        Assert.Equal(Vector2.zero, noSafe.anchoredPosition);
        manager.ExitGame();
        Assert.Equal(new Vector2(1800f, 3000f), inner.anchoredPosition);
        Assert.Equal(new Vector3(20f, 20f, 20f), noSafe.position);

        manager.interfaceScaler = new GameObject("Menus").AddComponent<CanvasScaler>();
        manager.interfaceScaler.referenceResolution = new Vector2(100f, 200f);
        Assert.Equal(new Vector2(300f, 600f), manager.ParkedCanvasPosition()); // the interface's scaler wins
    }

    [Fact]
    public void A_continue_offer_is_counted_and_returning_to_the_game_turns_multi_touch_back_on()
    {
        var manager = GameSongManager.instance!;
        manager.ShowContinueEndGame();
        Assert.Equal(1, manager.continueOffersShown);
        Assert.Null(manager.continuePopUp); // no offer template yet
        // Switched off by hand, so that ReturnToGame has something to restore.
        Input.multiTouchEnabled = false;
        manager.ReturnToGame();
        Assert.True(Input.multiTouchEnabled);
    }
}
