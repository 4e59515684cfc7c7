/*
 * Builds two sets of panels in code. The pause button and pause menu are live objects on the play
 * canvas, so their buttons are wired directly to the play field and the menu. The two offers and
 * the end screen are inactive templates on a separate menus canvas, and only their copies are
 * used. PanelTemplates passes those templates to ResourcesReferences in Start, and PanelButtons
 * wires each copy's buttons in Awake. The static helpers place parts by their centre and find some
 * of them again by child name, so "Veil", "Title" and "Text" must keep matching.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.Pool;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Play;

/// <summary>
/// The play field's panels: the pause button and the pause panel with its countdown on the play canvas; and on the
/// menus' canvas above it, the templates of the offers after a death (the boosted restart and the continue) and of
/// the end-of-song stand-in, which the song manager takes from the pool.
/// </summary>
internal static class PlayFieldPanels
{
    /// <summary>
    /// Dark text for button captions, offer bodies and the price; the cream below is for titles and
    /// the countdown digits.
    /// </summary>
    static readonly Color s_ink = new(0.169f, 0.129f, 0.251f, 1f);
    static readonly Color s_cream = new(1f, 0.957f, 0.863f, 1f);

    /// <summary>
    /// The button is built before the pause menu because later siblings draw on top: the open
    /// menu's veil then covers the button and takes its presses. PanelTemplates is added before its
    /// fields are filled, which works because Start does not run inside AddComponent; the three
    /// assignments are done by the time it reads them.
    /// </summary>
    public static void Build(Gameplay _gameplay, GameSongManager _manager, RectTransform _playRoot, Camera _camera)
    {
        // The buttons need an event system to be pressed; the scene may already have one.
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        BuildPauseButton(_gameplay, _playRoot);
        BuildPauseMenu(_gameplay, _playRoot);
        var menus = MenusCanvas(_camera);
        _manager.menuContainer = menus;
        var templates = menus.gameObject.AddComponent<PanelTemplates>();
        templates.restartOffer = RestartOffer(menus);
        templates.continueOffer = ContinueOffer(menus);
        templates.endScreen = EndScreen(menus);
    }

    static void BuildPauseButton(Gameplay _gameplay, RectTransform _root)
    {
        var rt = Node(_root, "PauseButton");
        // Below the life display, clear of the fever meter's numbers.
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        // Measured from the top right corner to the button's centre. The life text is centred 46
        // down and 28 tall, so it ends at 60; this button starts at 104 - 36 = 68, which leaves 8
        // units between them.
        rt.anchoredPosition = new Vector2(-50f, -104f);
        rt.sizeDelta = new Vector2(72f, 72f);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Art/Panels/pause_button");
        rt.gameObject.AddComponent<Button>().onClick.AddListener(_gameplay.NormalPause);
    }

    /// <summary>The panel over a veil: its title and three buttons, or the countdown's badge with one digit at a time.</summary>
    static void BuildPauseMenu(Gameplay _gameplay, RectTransform _root)
    {
        // Stretched over the whole play canvas so that the veil covers the field, while the two
        // contents keep their own size in the middle.
        var rt = Stretch(Node(_root, "PauseMenu"));
        var menu = rt.gameObject.AddComponent<PauseMenu>();
        Veil(rt);

        var normal = Node(rt, "Normal");
        normal.sizeDelta = new Vector2(440f, 520f);
        Picture(normal, "Art/Panels/panel");
        // The title's centre lies 49 units under the panel's top edge: 520 / 2 - 211 = 49.
        // OfferFrame keeps the same distance with 600 / 2 - 251, so a change of panel height needs
        // a new title position.
        Label(normal, "Title", Localization.GetText("PausePanel", 0), 40, new Vector2(0f, 211f), new Vector2(400f, 60f), s_cream);
        var resume = PanelButton(normal, "Continue", "button_primary", Localization.GetText("PausePanel", 1), new Vector2(0f, 70f));
        resume.onClick.AddListener(menu.Continue);
        var restart = PanelButton(normal, "Restart", "button_secondary", Localization.GetText("PausePanel", 2), new Vector2(0f, -40f));
        restart.onClick.AddListener(_gameplay.Restart);
        var quit = PanelButton(normal, "Quit", "button_quiet", Localization.GetText("PausePanel", 3), new Vector2(0f, -150f));
        quit.onClick.AddListener(_gameplay.Stop);

        var numbers = Node(rt, "Numbers");
        numbers.sizeDelta = new Vector2(220f, 220f);
        Picture(numbers, "Art/Panels/countdown_badge");
        // Index i holds the digit i + 1, so numbers[2] shows "3". The three labels lie on the same
        // spot and all start hidden; showing two at once would draw them over each other.
        var digits = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var digit = Label(numbers, "Digit" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 120,
                Vector2.zero, new Vector2(200f, 200f), s_cream);
            digit.gameObject.SetActive(false);
            digits[i] = digit.gameObject;
        }
        numbers.gameObject.SetActive(false);

        // The menu gets its contents here and starts hidden. The normal content stays active
        // inside the hidden root and the countdown does not, so activating the root alone shows
        // the title and buttons.
        menu.normalContent = normal.gameObject;
        menu.numbersContent = numbers.gameObject;
        menu.numbers = digits;
        menu.gameplay = _gameplay;
        _gameplay.pauseMenu = menu;
        rt.gameObject.SetActive(false);
    }

    static RectTransform MenusCanvas(Camera _camera)
    {
        var go = new GameObject("MenusCanvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = _camera;
        // A sorting layer of its own, apart from the play canvas's "GUI". Renderers that must show
        // on these panels need the same layer, as CompanionView sets.
        canvas.sortingLayerName = "Popup";
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // The scaler follows the height alone: a screen 1920 pixels high gives 1920 / 960 = 2
        // pixels per unit, whatever its width.
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<CanvasFix>();
        go.AddComponent<GraphicRaycaster>(); // the end-of-song screen's and the offers' buttons take presses
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }

    /// <summary>Out of life: a video for a restart with more life, or the loss.</summary>
    static GameObject RestartOffer(RectTransform _menus)
    {
        // The root comes back inactive, so the components added below do not wake on the template,
        // and PanelButtons can be added first and given its buttons afterwards.
        var (root, panel) = OfferFrame(_menus, "RestartOffer", Localization.GetText("DeathOffers", 0));
        var popUp = root.gameObject.AddComponent<ContinueRestartPopUp>();
        popUp.veil = root.Find("Veil")!.GetComponent<Image>();
        // Added before the body text because the two overlap: the star spans -40 to 220 in height
        // and the text -20 to 100, so the text has to be the later sibling to stay readable.
        var star = Node(panel, "Star");
        star.anchoredPosition = new Vector2(0f, 90f);
        star.sizeDelta = new Vector2(260f, 260f);
        Picture(star, "Art/Panels/offer_star");
        popUp.star = star;
        popUp.tuffoController = CompanionView(panel, new Vector2(150f, 150f));
        Label(panel, "Body", Localization.GetText("DeathOffers", 1), 26, new Vector2(0f, 40f), new Vector2(380f, 120f), s_ink);
        var watch = PanelButton(panel, "Watch", "button_primary", Localization.GetText("DeathOffers", 2), new Vector2(0f, -110f));
        Mark(watch, "video_mark", new Vector2(48f, 40f));
        var decline = PanelButton(panel, "Decline", "button_quiet", Localization.GetText("DeathOffers", 3), new Vector2(0f, -215f));
        var buttons = root.gameObject.AddComponent<PanelButtons>();
        buttons.watch = watch;
        buttons.decline = decline;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>Keep going: pay gems or watch a video to resume before the fall, or the loss.</summary>
    static GameObject ContinueOffer(RectTransform _menus)
    {
        var (root, panel) = OfferFrame(_menus, "ContinueOffer", Localization.GetText("DeathOffers", 4));
        var popUp = root.gameObject.AddComponent<ContinuePopUp>();
        popUp.veil = root.Find("Veil")!.GetComponent<Image>();
        popUp.tuffoController = CompanionView(panel, new Vector2(150f, 180f));
        Label(panel, "Body", Localization.GetText("DeathOffers", 5), 26, new Vector2(0f, 120f), new Vector2(380f, 120f), s_ink);
        var pay = PanelButton(panel, "Pay", "button_primary", Localization.GetText("DeathOffers", 6), new Vector2(0f, 0f));
        var gem = Mark(pay, "gem_mark", new Vector2(44f, 40f));
        // Mark puts its picture at the caption's left; here the gem moves to the right, next to
        // the price, so the button reads caption, gem, amount.
        gem.anchoredPosition = new Vector2(60f, 0f);
        // Must follow the Mark call, which sets the caption to 24 and would overwrite this shift
        // to the left.
        pay.transform.Find("Text")!.GetComponent<Text>()!.rectTransform.anchoredPosition = new Vector2(-40f, 3f);
        var price = Label((RectTransform)pay.transform, "Price", "10", 30, new Vector2(105f, 0f), new Vector2(70f, 50f), s_ink);
        // Text assigned to the price later may carry markup tags.
        price.supportRichText = true;
        popUp.continuePriceText = price;
        var watch = PanelButton(panel, "Watch", "button_secondary", Localization.GetText("DeathOffers", 2), new Vector2(0f, -105f));
        Mark(watch, "video_mark", new Vector2(48f, 40f));
        var decline = PanelButton(panel, "Decline", "button_quiet", Localization.GetText("DeathOffers", 3), new Vector2(0f, -210f));
        var buttons = root.gameObject.AddComponent<PanelButtons>();
        buttons.pay = pay;
        buttons.watch = watch;
        buttons.decline = decline;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The end-of-song stand-in: the loss (or the won rank) and the way back to the lobby.</summary>
    static GameObject EndScreen(RectTransform _menus)
    {
        var (root, panel) = OfferFrame(_menus, "EndScreen", "");
        var controller = root.gameObject.AddComponent<UIEndGameController>();
        // Finds the label OfferFrame made. Its title is empty here because the controller receives
        // the label itself.
        controller.title = panel.Find("Title")!.GetComponent<Text>();
        controller.detail = Label(panel, "Detail", "", 34, new Vector2(0f, 40f), new Vector2(380f, 80f), s_ink);
        var back = PanelButton(panel, "Back", "button_primary", Localization.GetText("DeathOffers", 9), new Vector2(0f, -150f));
        root.gameObject.AddComponent<PanelButtons>().back = back;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The companion standing on the offer's panel, drawn over it; the offer plays its popup idle when it opens.</summary>
    static UIAnimationController CompanionView(RectTransform _panel, Vector2 _at)
    {
        var place = Node(_panel, "Companion");
        place.anchoredPosition = _at;
        var go = new GameObject("Tuffo");
        go.transform.SetParent(place, false);
        go.transform.localScale = new Vector3(CompanionScale, CompanionScale, 1f);
        var view = PlayFigures.View(go, PlayFigures.petSkeleton, FiguresScene.petSkin);
        // The figure is drawn by a renderer, not as a canvas graphic, so its place among the
        // siblings does not order it; layer and order do. Without a renderer the view is returned
        // as it is.
        if (view.skeletonAnimation is { } renderer)
        {
            renderer.sortingLayerName = "Popup";
            renderer.sortingOrder = 40;
        }
        return view;
    }

    // Canvas units per skeleton unit for the companion on an offer.
    const float CompanionScale = 60f;

    static (RectTransform root, RectTransform panel) OfferFrame(RectTransform _menus, string _name, string _title)
    {
        var root = Stretch(Node(_menus, _name));
        // A template sleeps: its parts wake only in the copies the pool makes.
        root.gameObject.SetActive(false);
        // The veil comes before the panel so that it lies behind it.
        Veil(root);
        var panel = Node(root, "Panel");
        panel.sizeDelta = new Vector2(460f, 600f);
        Picture(panel, "Art/Panels/offer_panel");
        Label(panel, "Title", _title, 38, new Vector2(0f, 251f), new Vector2(420f, 60f), s_cream);
        return (root, panel);
    }

    static void Veil(RectTransform _parent)
    {
        // An image without a sprite is a plain coloured rectangle. It stays a raycast target, so
        // presses beside the panel stop here and do not reach what lies below.
        var veil = Stretch(Node(_parent, "Veil"));
        var image = veil.gameObject.AddComponent<Image>();
        image.color = new Color(0.04f, 0.03f, 0.1f, 0.7f);
    }

    static Button PanelButton(RectTransform _parent, string _name, string _sprite, string _text, Vector2 _at)
    {
        var sprite = Resources.Load<Sprite>("Art/Panels/" + _sprite);
        var rt = Node(_parent, _name);
        rt.anchoredPosition = _at;
        // The button takes the sprite's own size, one canvas unit per sprite pixel, or 300 by 76
        // when the sprite is not found. The caption's box copies this size, so it has to be set
        // first.
        rt.sizeDelta = sprite is null ? new Vector2(300f, 76f) : new Vector2(sprite.rect.width, sprite.rect.height);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        Label(rt, "Text", _text, 30, new Vector2(0f, 3f), rt.sizeDelta, s_ink);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }

    static RectTransform Mark(Button _button, string _sprite, Vector2 _size)
    {
        // Expects a button from PanelButton, whose caption child is named "Text". The caption
        // moves 24 to the right to make room: a mark 48 wide spans -124 to -76.
        _button.transform.Find("Text")!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(24f, 3f);
        var rt = Node((RectTransform)_button.transform, "Mark");
        rt.anchoredPosition = new Vector2(-100f, 2f);
        rt.sizeDelta = _size;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>("Art/Panels/" + _sprite);
        image.raycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Adds the image to the node itself, so it draws behind the node's children. The size is the
    /// caller's to set.
    /// </summary>
    static void Picture(RectTransform _rt, string _path)
    {
        var image = _rt.gameObject.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(_path);
    }

    /// <summary>
    /// The position is the centre of the box, as Node leaves anchors and pivot in the middle.
    /// Raycasts are off so that a caption does not take its button's presses.
    /// </summary>
    static Text Label(RectTransform _parent, string _name, string _text, int _size, Vector2 _at, Vector2 _box, Color _colour)
    {
        var rt = Node(_parent, _name);
        rt.anchoredPosition = _at;
        rt.sizeDelta = _box;
        var t = rt.gameObject.AddComponent<Text>();
        t.text = _text;
        t.fontSize = _size;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = _colour;
        t.raycastTarget = false;
        return t;
    }

    static RectTransform Stretch(RectTransform _rt)
    {
        _rt.anchorMin = Vector2.zero;
        _rt.anchorMax = Vector2.one;
        // With the anchors at the parent's corners, sizeDelta is the difference from the parent's
        // size, so zero means exactly as large.
        _rt.sizeDelta = Vector2.zero;
        return _rt;
    }

    static RectTransform Node(RectTransform _parent, string _name)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        // False keeps the local position and scale; otherwise the new node would hold its world
        // placement and get a scale that offsets the canvas's.
        rt.SetParent(_parent, false);
        return rt;
    }
}

/// <summary>
/// Wires a pooled panel's buttons to its own copy when the copy wakes: a template's listeners would call the template.
/// </summary>
internal sealed class PanelButtons : Behaviour
{
    /// <summary>
    /// Each panel fills only the buttons it has: the restart offer leaves pay and back null, the
    /// end screen has back alone. Awake skips the null ones.
    /// </summary>
    public Button? watch;
    public Button? pay;
    public Button? decline;
    public Button? back;

    /// <summary>
    /// The pop-up component found on the same object decides the wiring. Awake runs once in an
    /// object's life, so a copy that is reused from the pool does not get its listeners twice.
    /// </summary>
    protected override void Awake()
    {
        if (GetComponent<ContinueRestartPopUp>() is { } restart)
        {
            watch?.onClick.AddListener(() => restart.ShowContinueVideo());
            decline?.onClick.AddListener(restart.ClosePopUp);
        }
        if (GetComponent<ContinuePopUp>() is { } offer)
        {
            pay?.onClick.AddListener(offer.ContinueButton);
            watch?.onClick.AddListener(() => offer.ShowContinueVideo());
            decline?.onClick.AddListener(offer.ClosePopUp);
        }
        back?.onClick.AddListener(BackToMenus);
    }

    /// <summary>Leaves the field for the lobby; the screen goes back to the pool.</summary>
    void BackToMenus()
    {
        // Without a song manager the exit is skipped, but the screen still goes back to the pool.
        GameSongManager.instance?.ExitGame();
        ObjectPool.ReturnUIPrefab(gameObject);
    }
}

/// <summary>Hands the panels' templates to the resource references once the scene is awake.</summary>
internal sealed class PanelTemplates : Behaviour
{
    public GameObject? restartOffer;
    public GameObject? continueOffer;
    public GameObject? endScreen;

    protected override void Start()
    {
        var refs = ResourcesReferences.instance;
        if (refs is null)
        {
            Engine.Debug.LogError("[PLAY] no resource references: the offers after a death and the loss screen cannot be shown");
            return;
        }
        // Fills only empty references, so a prefab that is already assigned wins over the template
        // built here.
        refs.continueRestartPopUPrefab ??= restartOffer;
        refs.continuePopUPrefab ??= continueOffer;
        refs.endGameMenuPrefab ??= endScreen;
    }
}
