using System.Globalization;
using App.Menus;
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Ui.Menus;

namespace App.Tour;

/// <summary>
/// The lobby, the carousel and two songs: in the lobby the centre disc opens the selected-song panel, the carousel is
/// paged there by a drag and by the keys, back (the button, then Esc) returns to the lobby, Normal is picked, the
/// song is played right (autoplay stands for the player), and from the end-of-song screen the main-menu button leads
/// back to the lobby, with the won chest in a slot or kept waiting. The second song is the next unlocked one.
/// </summary>
internal sealed class SongWalkLeg : IPlayThroughLeg
{
    public int order => 20;

    /// <summary>Game seconds a song may take from its start to its end-of-song screen.</summary>
    const float SongTimeout = 420f;

    SongMeta? m_first;

    static SongScreen? Screen => SongScreen.instance;
    static SongCarousel? Carousel => Screen?.carousel;
    static SongController? Centre => Carousel?.actualSongControllerPlaying;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("the lobby", InLobby, 120f);
        _plan.Frames("the lobby settles", 30);
        _plan.Shot("lobby");

        Song(_plan, "first", _first: true);
        Song(_plan, "second", _first: false);
    }

    void Song(PlayThroughPlan _plan, string _which, bool _first)
    {
        OpenPanel(_plan, _which);
        if (_first)
        {
            // The panel opens on the stored song, which a level-up prize may have moved to a song still locked.
            PageToUnlocked(_plan, "the Right key pages to an unlocked song", _other: false);
            _plan.Do("the first song is the centre disc's", () => m_first = Centre?.songStored);
            int page = 0;
            _plan.Do("the page before the drag", () => page = Carousel?.selectedPage ?? 0);
            _plan.Drag("drag the carousel a page back", () => SwipePoint(-1f), () => SwipePoint(1f));
            _plan.Until("the drag settles a page back", () => PagingDone() && Carousel?.selectedPage == page - 1);
            _plan.Key("the Right key pages forward again", KeyCode.RightArrow);
            _plan.Until("the first song is in the middle again", () => PagingDone() && Centre?.songStored == m_first);
            _plan.Press("the back button", FooterHit);
            _plan.Until("back in the lobby", InLobby);
            OpenPanel(_plan, _which + " (again)");
        }
        else
        {
            PageToUnlocked(_plan, "the Right key pages to the next unlocked song", _other: true);
            _plan.Key("Esc closes the panel", KeyCode.Escape);
            _plan.Until("back in the lobby after Esc", InLobby);
            OpenPanel(_plan, _which + " (again)");
        }
        _plan.Press("pick Normal", () => Child(LobbyView.panel, "Difficulty1"));
        _plan.Until("Normal is chosen", () => UISongManager.actualDifficultySelectedIndex == Difficulties.Normal);
        if (_first) _plan.Shot("songpanel");
        _plan.Do("autoplay on: the walk plays the song right", () => Gameplay.autoPlay = true);
        _plan.Press("press Play", () => Child(LobbyView.panel, "Play"));
        _plan.Until("the song plays", () => Screen?.screenState == UISongManagerState.OutMenu && GeneralStats.songInGame is not null);
        _plan.Until("the end-of-song screen", () => EndScreen() is not null, SongTimeout);
        _plan.Wait("the end-of-song screen settles", 1.5f);
        if (_first) _plan.Shot("endsong");
        _plan.Do("the won chest", CheckChest);
        ThrowChestOfFullSlots(_plan);
        _plan.Do("autoplay off", () => Gameplay.autoPlay = false);
        _plan.Press("the main-menu button", () => Child(EndScreen(), "MainMenu"));
        WayBack(_plan);
    }

    static void OpenPanel(PlayThroughPlan _plan, string _which)
    {
        _plan.Until("the discs are in place (" + _which + ")", DiscsInPlace);
        _plan.Press("tap the centre disc (" + _which + ")", () => Centre);
        _plan.Until("the selected-song panel is open (" + _which + ")",
            () => Screen is { screenState: UISongManagerState.SelectSong, panelShown: >= 1f } && PagingDone());
    }

    /// <summary>
    /// Pages forward with the Right key until the centre song is unlocked (and, for the second song, another one than
    /// the first), as a player passes the locked discs.
    /// </summary>
    void PageToUnlocked(PlayThroughPlan _plan, string _name, bool _other)
    {
        int pressedAt = -1, presses = 0;
        _plan.Until(_name, () =>
        {
            if (!PagingDone() || Time.frameCount < pressedAt + PlayThroughPlan.SettleFrames)
                return false;
            var song = Centre?.songStored;
            if (song is not null && song.IsUnlocked() && (!_other || song != m_first || presses >= (Carousel?.screenCount ?? 5)))
            {
                Engine.Debug.Log("PLAY-THROUGH: the song is " + song.clipName);
                presses = 0;
                return true;
            }
            _plan.input.PressKey(KeyCode.RightArrow, Time.frameCount + 1);
            pressedAt = Time.frameCount + 1;
            presses++;
            return false;
        });
    }

    static bool InLobby() =>
        Screen is { screenState: UISongManagerState.MainLobby } screen && screen.preview is { preloadFinished: true }
        && UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0 && Centre is not null
        && EndScreen() is null && !UILevelRewardController.onScreen;

    static bool DiscsInPlace() =>
        Carousel is { } c && !c.discEntranceAnimation.CanRunTween() && c.discsMenuRect is { } rect
        && Math.Abs(rect.anchoredPosition.y - SongScreen.DiscsRestY) < 1f && Centre is not null;

    static bool PagingDone() => Carousel is { } c && !c.tweenPageAnimation.CanRunTween() && !c.dragging;

    /// <summary>A point on the carousel's swipe area, beside its middle by the given part of a disc's spacing.</summary>
    static Vector2? SwipePoint(float _side)
    {
        if (Carousel?.swipeArea is not { } area || PlayThroughPlan.ScreenPoint(area) is not { } middle)
            return null;
        float perReference = Engine.Screen.height / LobbyLayout.ReferenceHeight;
        // Across the upper half of the centre disc, clear of the arrows and the heart below the discs.
        return middle + new Vector2(_side * 90f * perReference, 60f * perReference);
    }

    static Component? FooterHit() => EngineObject.FindObjectOfType<LobbyCanvasFollower>()?.backHit;

    static UIEndGameController? EndScreen() => EngineObject.FindObjectOfType<UIEndGameController>();

    static Component? Child(Component? _root, string _name)
    {
        if (_root == null)
            return null;
        foreach (var rect in _root.GetComponentsInChildren<RectTransform>())
            if (rect.gameObject.name == _name && rect.gameObject.activeInHierarchy)
                return rect;
        return null;
    }

    static void CheckChest()
    {
        var (kind, placed, _) = EndScreen()?.chestIndexReward ?? (-1, false, false);
        if (kind < 0)
            Engine.Debug.Log("PLAY-THROUGH: no chest was won");
        else if (placed)
            Engine.Debug.Log("PLAY-THROUGH: the chest of kind " + kind.ToString(CultureInfo.InvariantCulture) + " is in a slot");
        else if (TutorialManager.IsInFirstChestTutorial() || SettingsManager.tutorialOpened)
            Engine.Debug.Log("PLAY-THROUGH: every slot is full while a chest tutorial runs: the chest is not placed");
        else if (PendingChest.any)
            Engine.Debug.Log("PLAY-THROUGH: every slot is full: the chest of kind " + kind.ToString(CultureInfo.InvariantCulture) +
                " waits (" + PendingChest.count.ToString(CultureInfo.InvariantCulture) + " waiting)");
        else
            Engine.Debug.LogError("PLAY-THROUGH: the won chest is neither in a slot nor waiting");
    }

    /// <summary>
    /// A won chest that found every slot full waits on a panel over the end-of-song screen, to be opened at once or
    /// thrown away: the walk throws it away, as a player keeping no gems for it does (later rounds find the slots full).
    /// </summary>
    static void ThrowChestOfFullSlots(PlayThroughPlan _plan)
    {
        int settledAt = -1;
        _plan.Until("a chest that found every slot full is thrown away", () =>
        {
            if (settledAt >= 0 && Time.frameCount < settledAt)
                return false;
            settledAt = -1;
            if (NewNoSlotsPopup.instance is not { shown: true } panel)
                return true;
            if (Child(panel, "Throw") is not { } button || PlayThroughPlan.ScreenPoint(button) is not { } at)
                return false;
            _plan.input.Tap(0, at, Time.frameCount + 1, PlayThroughPlan.TapFrames);
            settledAt = Time.frameCount + 1 + PlayThroughPlan.TapFrames + PlayThroughPlan.SettleFrames;
            return false;
        });
    }

    /// <summary>
    /// The way back to the lobby, as a player taps through it: a tap for each level-up prize, the rate-us offer's
    /// "Later" and an interstitial's close, until the lobby is back.
    /// </summary>
    static void WayBack(PlayThroughPlan _plan)
    {
        int settledAt = -1, adTaps = 0;
        _plan.Until("through the level-up prizes and any interstitial to the lobby", () =>
        {
            if (settledAt >= 0 && Time.frameCount < settledAt)
                return false;
            settledAt = -1;
            Vector2? tap = null;
            if (Kestal.Publi.onInterstitial)
            {
                // The house ad's close button shows under its panel once its countdown has run (the ad draws from the
                // top left, taps count from the bottom left); a test network's close fills the middle of the screen.
                // Both are tried in turn.
                adTaps++;
                var close = Kestal.HouseVideoNetwork.Layout.For(Engine.Screen.width, Engine.Screen.height).close;
                tap = adTaps % 2 == 1 ? new Vector2(close.x + close.width / 2f, Engine.Screen.height - (close.y + close.height / 2f))
                    : new Vector2(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.5f);
            }
            else if (EngineObject.FindObjectOfType<RateUsPopUp>() is { } rateUs)
            {
                // The rate-us offer after the prizes (from the fifth level on): "Later", as a player who answers
                // another time; the way back goes on when it closes.
                if (Child(rateUs, "Later") is not { } later || PlayThroughPlan.ScreenPoint(later) is not { } point)
                    return false;
                tap = point;
            }
            else if (UILevelRewardController.onScreen)
            {
                // A tap anywhere shows the next prize (its button when it has one).
                var button = EngineObject.FindObjectOfType<UILevelRewardController>()?.GetComponentInChildren<Button>();
                tap = button != null && button.interactable ? PlayThroughPlan.ScreenPoint(button)
                    : new Vector2(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.5f);
            }
            else
            {
                return InLobby();
            }
            if (tap is { } at)
            {
                _plan.input.Tap(0, at, Time.frameCount + 1, PlayThroughPlan.TapFrames);
                settledAt = Time.frameCount + 1 + PlayThroughPlan.TapFrames + PlayThroughPlan.SettleFrames;
            }
            return false;
        }, 120f);
    }
}
