using Engine;
using Game;
using Game.Widgets;
using Kestal;
using Visual;

namespace App.Menus;

/// <summary>
/// The menu side of "main" on the 540 x 960 reference screen: the lobby (backdrop, the selected character and pet on
/// their floor, their title, the carousel's and the album drop-down's places), the header with the balances and
/// the level bar, the footer's back button out of view below the screen, the flying coins' pool, the reward veil and
/// the menu controller that holds them together.
/// </summary>
internal static class MenusView
{
    /// <summary>Where the figures stand and the carousel sits, in reference pixels from the top left.</summary>
    public static readonly Vector2 characterAt = new(190f, 808f), petAt = new(370f, 812f), carouselAt = new(270f, 295f);
    /// <summary>The figures' scale: they stand on the floor between the chest slots and the button row.</summary>
    public const float figureScale = 0.95f;
    public static readonly Vector2 titleAt = new(270f, 412f), albumAt = new(270f, 140f);

    public sealed class Built
    {
        public Transform lobby = null!;
        public UIController controller = null!;
        public HeaderController header = null!;
        public FooterController footer = null!;
        public UILobby songScreen = null!;
        public Game.Ui.Menus.MenuFit fit = null!;
    }

    public static Built Build()
    {
        var built = new Built();
        var lobby = new GameObject("Lobby");
        built.lobby = lobby.transform;
        Art.Place("Backdrop", Art.Backdrop("lobbyBackdrop", Art.Night, Art.Dusk), lobby.transform, Art.At(270, 480), "Default", 0);
        Art.Place("Floor", Load("floor"), lobby.transform, Art.At(270, 796), "Default", 1);
        var backdrop = lobby.transform.Find("Backdrop")!;
        var songScreen = lobby.AddComponent<UILobby>();
        songScreen.characterVisualTransform = Node("CharacterVisual", lobby.transform, characterAt, figureScale);
        songScreen.petVisualTransform = Node("PetVisual", lobby.transform, petAt, figureScale * 0.85f);
        songScreen.carouselContainer = Node("CarouselContainer", lobby.transform, carouselAt, 1f);
        songScreen.albumContainer = Node("AlbumContainer", lobby.transform, albumAt, 1f);
        songScreen.songTitleText = Art.Label("Title", "", lobby.transform, Art.At(titleAt.x, titleAt.y), 40, Art.Cream, "GUI", 3);
        built.songScreen = songScreen;
        LobbyRowView.Register();

        // The bars stand in frames the fitting moves to the picture's top and bottom (showing a bar puts it back at
        // its frame's origin).
        var headerFrame = new GameObject("HeaderFrame").transform;
        built.header = Header();
        built.header.transform.SetParent(headerFrame, false);
        var footerFrame = new GameObject("FooterFrame").transform;
        built.footer = Footer();
        built.footer.transform.SetParent(footerFrame, false);

        CoinsPool();

        var controllerGo = new GameObject("UIController");
        var controller = controllerGo.AddComponent<UIController>();
        controller.lobby = lobby.transform;
        controller.menuContainer = Node("MenuContainer", controllerGo.transform, new Vector2(270f, 480f), 1f);
        controller.menuNoSafeContainer = Node("MenuNoSafeContainer", controllerGo.transform, new Vector2(270f, 480f), 1f);
        var veil = Art.Place("RewardVeil", Art.Solid("rewardVeil", Color.white), controllerGo.transform, Art.At(270, 480), "Veil", 5);
        veil.transform.localScale = new Vector3(540f, 960f, 1f) / 100f;
        controller.initialVeilColor = new Color(1f, 1f, 1f, 0f);
        veil.color = controller.initialVeilColor;
        controller.veil = veil;
        built.controller = controller;

        var fit = controllerGo.AddComponent<Game.Ui.Menus.MenuFit>();
        fit.top.Add(headerFrame);
        fit.bottom.Add(footerFrame);
        fit.Stretch(backdrop);
        fit.Stretch(veil.transform);
        built.fit = fit;
        return built;
    }

    /// <summary>The header bar; the end-of-song scene shows it on its own too.</summary>
    public static HeaderController Header()
    {
        var go = new GameObject("Header");
        var header = go.AddComponent<HeaderController>();
        header.headerTransform = go.transform;
        Art.Place("Bar", Load("header_bar"), go.transform, Art.At(270, 45), "GUI", 10);

        header.coinsText = Counter(go.transform, "Coins", 95f, out var coinIcon);
        header.hardCoinsText = Counter(go.transform, "Gems", 265f, out var gemIcon);

        var levelPop = Node("LevelPop", go.transform, new Vector2(385f, 42f), 1f);
        var badge = Art.Place("LevelBadge", Load("level_badge"), levelPop, Art.At(385, 42), "GUI", 13);
        header.levelText = Art.Label("LevelText", "1", levelPop, Art.At(385, 42), 26, Art.Night, "GUI", 14);
        Art.Place("LevelGroove", Load("level_groove"), go.transform, Art.At(460, 44), "GUI", 11);
        var fill = Node("LevelFill", go.transform, new Vector2(388f, 44f), 1f);
        Art.Place("Fill", Load("level_fill"), fill, Art.At(388 + 72, 44), "GUI", 12);
        header.levelFill = fill;
        header.coinsTransform = new Transform?[] { coinIcon, gemIcon, badge.transform };
        return header;
    }

    /// <summary>A balance: its dark pill, its icon (inside a parent that pops when a coin lands) and its number.</summary>
    static TextMesh Counter(Transform _header, string _name, float _x, out Transform _icon)
    {
        Art.Place(_name + "Counter", Load("counter"), _header, Art.At(_x + 20f, 42), "GUI", 11);
        var pop = Node(_name + "Pop", _header, new Vector2(_x - 45f, 42f), 1f);
        _icon = Art.Place(_name + "Icon", Load(_name == "Coins" ? "coin" : "gem"), pop, Art.At(_x - 45f, 42), "GUI", 13).transform;
        return Art.Label(_name + "Text", "0", _header, Art.At(_x + 30f, 42), 28, Art.Cream, "GUI", 12);
    }

    /// <summary>The pool of the coins, gems and experience orbs that fly into the header.</summary>
    public static CoinsPool CoinsPool()
    {
        var pool = new GameObject("CoinsPool").AddComponent<CoinsPool>();
        pool.coinTypeSprites = new Sprite?[] { Load("coin"), Load("gem"), Load("level_badge") };
        pool.coinScale = 0.6f;
        return pool;
    }

    static FooterController Footer()
    {
        var go = new GameObject("Footer");
        var back = Node("BackButton", go.transform, new Vector2(270f, 1010f), 1f);
        Art.Place("Background", Load("back_button"), back, Art.At(270, 1010), "GUI", 20);
        var label = Art.Label("Text", "", back, Art.At(290, 1010), 30, Art.Night, "GUI", 21);
        var footer = go.AddComponent<FooterController>();
        footer.backButton = back;
        footer.anchoredInitialPosition = back.localPosition;
        footer.onScreenPosition = Art.At(270, 900);
        footer.backText = label;
        label.text = Localization.GetText(FooterController.section, FooterController.backLabelEntry);
        return footer;
    }

    static Transform Node(string _name, Transform _parent, Vector2 _at, float _scale)
    {
        var t = new GameObject(_name).transform;
        t.SetParent(_parent, false);
        t.position = Art.At(_at.x, _at.y);
        t.localScale = new Vector3(_scale, _scale, 1f);
        return t;
    }

    static Sprite Load(string _name) => Resources.Load<Sprite>("Art/Menus/" + _name)!;
}
