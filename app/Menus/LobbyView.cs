using App.Play;
using Engine;
using Engine.UI;
using Game;
using Game.Ui.Menus;
using Kestal;
using Visual;
using Image = Engine.UI.Image;

namespace App.Menus;

/// <summary>
/// The lobby's song screen, built as one of the lobby's parts: a canvas of the main camera over the lobby holding the
/// carousel (over the lobby's carousel node), the album drop-down (over its node) and the selected-song panel below
/// the carousel, where the figures stand (they slide aside while it is open); the song screen that ties them to the
/// play field; and a press area that follows the footer's back button. The canvas is shown while the lobby is.
/// </summary>
internal static class LobbyView
{
    /// <summary>The panel's middle, in reference pixels from the top left: between the carousel and the back button.</summary>
    public static readonly Vector2 panelAt = new(270f, 665f);

    /// <summary>The lobby's panel once built (the play-through presses its buttons).</summary>
    public static SongPanelView? panel;

    static readonly Action<UILobby> s_part = Build;
    static PlayScene.Field? s_field;

    /// <summary>The lobby builds the song screen when it starts; songs play on this field.</summary>
    public static void Register(PlayScene.Field _field)
    {
        s_field = _field;
        UILobby.parts.Remove(s_part);
        UILobby.parts.Add(s_part);
    }

    static void Build(UILobby _lobby)
    {
        var camera = UIController.mainCamera != null ? UIController.mainCamera : Camera.main;
        if (camera == null)
        {
            Engine.Debug.LogError("[LOBBY] no main camera to draw the song screen with");
            return;
        }
        var canvas = CameraCanvas("LobbyCanvas", camera, 2);
        var root = DialogUI.Stretch(DialogUI.Node("SongScreen", canvas.transform));

        var discs = DialogUI.Node("Carousel", root);
        discs.sizeDelta = new Vector2(540f, 400f);
        discs.anchoredPosition = At(_lobby.carouselContainer, camera);
        var views = CarouselViews.BuildCarousel(discs, camera);
        views.root.anchoredPosition = new Vector2(0f, SongScreen.DiscsRestY);
        var albums = DialogUI.Node("Albums", root);
        albums.sizeDelta = new Vector2(360f, 72f);
        albums.anchoredPosition = At(_lobby.albumContainer, camera);
        var dropdown = CarouselViews.BuildAlbumDropdown(albums, root, views.carousel.SelectAlbum);

        var screen = _lobby.gameObject.AddComponent<SongScreen>();
        screen.carousel = views.carousel;
        screen.preview = views.preview;
        screen.albumDropdown = dropdown;
        screen.leftArrowImage = views.leftArrow;
        screen.rightArrowImage = views.rightArrow;
        // The lobby opens on the arrows see-through; the panel fades them in.
        views.leftArrow.color = views.rightArrow.color = screen.whiteWithoutAlpha;
        screen.lobby = _lobby;
        screen.characterAndPetContainer = FiguresContainer(_lobby);
        if (s_field is { } field) screen.showPlayField = () => PlayScene.Show(field);

        var panel = LobbyView.panel = SongPanelViews.Build(root, LobbyLayout.AnchoredAt(Art.At(panelAt.x, panelAt.y), camera), MenuViews.cream);
        var carousel = views.carousel;
        panel.song = () => carousel.actualSongControllerPlaying?.songStored;
        panel.canChoose = () => screen.screenState == UISongManagerState.SelectSong;
        panel.shown = () => screen.panelShown;
        panel.play = _ => screen.PlaySong();
        panel.difficultyShown = () => screen.difficultyShown;
        for (int d = 0; d < 3; d++) screen.difficultyController[d] = panel.difficultyController[d];
        screen.prepareDifficultySelectedButtons = panel.PrepareDifficultySelectedButtons;
        screen.refreshPanel = panel.Refresh;
        screen.Bind(s_field?.manager);

        // The bars start on the menu music, as every entry to the lobby puts them.
        carousel.barSyncers = LobbyBarsView.Build(_lobby.transform);
        UISongManager.RunMenuBars();

        var follower = _lobby.gameObject.AddComponent<LobbyCanvasFollower>();
        follower.canvas = canvas;
        follower.backHit = BackButtonHit(camera);
        follower.camera = camera;

        // The stored page, placed at once; its paging tween waits until the panel opens.
        int page = GeneralStats.actualSong?.content ?? 0;
        carousel.selectedPage = page;
        carousel.SetContentAnchoredPosition(page);
        carousel.GoToScreen(page);
    }

    /// <summary>The figures' common parent, so the panel can move them aside together.</summary>
    static Transform FiguresContainer(UILobby _lobby)
    {
        var container = new GameObject("CharacterAndPet").transform;
        container.SetParent(_lobby.transform, false);
        _lobby.characterVisualTransform?.SetParent(container, true);
        _lobby.petVisualTransform?.SetParent(container, true);
        return container;
    }

    static Vector2 At(Transform? _node, Camera _camera) => _node != null ? LobbyLayout.AnchoredAt(_node.position, _camera) : Vector2.zero;

    internal static GameObject CameraCanvas(string _name, Camera _camera, int _order)
    {
        var go = new GameObject(_name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = _camera;
        canvas.sortingLayerName = "GUI";
        canvas.sortingOrder = _order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<CanvasFix>();
        go.AddComponent<GraphicRaycaster>();
        return go;
    }

    /// <summary>An invisible button over the footer's back button, on a canvas above the lobby's and the bars.</summary>
    static RectTransform BackButtonHit(Camera _camera)
    {
        var canvas = CameraCanvas("FooterCanvas", _camera, 30);
        var hit = DialogUI.Node("BackButtonHit", canvas.transform);
        hit.sizeDelta = new Vector2(220f, 70f);
        hit.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        hit.gameObject.AddComponent<Button>().onClick.AddListener(FooterController.CloseMenuButton);
        hit.gameObject.SetActive(false);
        return hit;
    }
}

/// <summary>
/// Shows the lobby's canvas while the lobby is in view (it is parked during a song), and keeps the back button's press
/// area over the footer's back button while that is on screen.
/// </summary>
internal sealed class LobbyCanvasFollower : Behaviour
{
    public GameObject? canvas;
    public RectTransform? backHit;
    public Camera? camera;

    protected override void Update()
    {
        bool lobbyShown = (transform.position - Game.Pool.ObjectPool.parking).sqrMagnitude > 1f;
        if (canvas != null && canvas.activeSelf != lobbyShown) canvas.SetActive(lobbyShown);
        if (backHit == null || camera == null)
            return;
        var footer = FooterController.instance;
        bool shown = footer != null && footer.backButton != null && (footer.onScreen || footer.moveToCenter)
            && UIController.uiState != UIState.Game;
        if (backHit.gameObject.activeSelf != shown) backHit.gameObject.SetActive(shown);
        if (shown) backHit.anchoredPosition = LobbyLayout.AnchoredAt(footer!.backButton!.position, camera);
    }
}
