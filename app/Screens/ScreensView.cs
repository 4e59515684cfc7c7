/*
 * Assembles the lobby's popup windows and the tutorial's veil and hand in code, then connects them
 * to the rest of the game through static hooks. Register is the entry point: it builds the
 * tutorial canvases, a popup canvas holding the missions, settings and stage goals windows, and a
 * set of inactive templates, and finally points the lobby, song panel and end-of-song hooks at the
 * results. The windows are built hidden, with their buttons and sliders already bound to their
 * popup component. The small builders at the end (Fit, Window, Picture, Load) are shared by those
 * above. Register can run again: the hooks then lead to the newest popups.
 */
using Engine;
using Engine.UI;
using Game;
using Game.Play;
using Game.PopUps;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>
/// Builds the popups the lobby opens (missions, settings, stage goals, rate-us) and the interface tutorial's veil and
/// hand, each on an overlay canvas of its own: the popups on the "Popup" layer, the veil on "Veil" at order 0, the
/// hand on "Veil" at order 10, above the widgets the tutorial lifts (interface widgets at order 1, the pictures of a
/// world widget from order 1 up). Sizes are on the 540x960 screen.
/// </summary>
internal static class ScreensView
{
    const int HandOrder = 10;

    /// <summary>
    /// Body text laid straight on a popup uses ink, while window titles and captions on button
    /// pictures are white; cream is for the goal rows inside the song panel.
    /// </summary>
    public static readonly Color ink = new(0.169f, 0.129f, 0.251f, 1f);
    public static readonly Color cream = new(1f, 0.957f, 0.863f, 1f);

    /// <summary>
    /// The members are declared non-null but start null; Register fills them one after another, so
    /// they can be relied on once it has returned.
    /// </summary>
    public sealed class Built
    {
        public InterfaceTutorial tutorial = null!;
        public MissionsPopUp missions = null!;
        public SettingsPopUp settings = null!;
        public StageAchievementsPopUp goals = null!;
        public RectTransform popUpRoot = null!;
    }

    /// <summary>What the last registration built (the play-through's legs find the popups here).</summary>
    public static Built? last;

    /// <summary>Everything above, and the hooks of the lobby, the song panel and the end-of-song screen set to it.</summary>
    public static Built Register(ResourcesReferences? _refs, Action? _showPlayField, Camera? _camera = null)
    {
        var built = new Built();
        // Published before the members are filled, so code that runs during the rest of this
        // method must not expect a complete object here.
        last = built;
        built.tutorial = Tutorial(_camera);
        var canvas = LayerCanvas("ScreensPopUps", "Popup", 0);
        var root = DialogUI.Stretch(DialogUI.Node("PopUps", canvas.transform));
        built.popUpRoot = root;
        // Created before the windows so that it comes first among the root's children and is drawn
        // beneath them. Settings and goals share it; missions gets a veil of its own.
        var sharedVeil = Veil(root, "PopUpVeil");
        // A manager that already exists is left as it is and keeps the veil it has; the new shared
        // veil is then used just by the settings and goals popups.
        if (PopUpManager.instance == null)
            new GameObject("PopUpManager").AddComponent<PopUpManager>().popUpVeil = sharedVeil;
        built.missions = Missions(root);
        built.settings = Settings(root, sharedVeil);
        built.goals = Goals(root, sharedVeil);
        StageGoalRows.popUp = built.goals;
        var holder = new GameObject("ScreensTemplates");
        // Templates sit under an inactive parent, so they neither draw nor run, yet their own
        // active flag stays on: a copy placed under an active parent shows at once.
        holder.SetActive(false);
        StageGoalRows.rowTemplate = PanelGoalRow(holder.transform, "GoalRow");
        StageGoalRows.openButtonTemplate = GoalsButton(holder.transform);
        // Without a references object the rate-us template is not built and the medal sprites are
        // not set; everything else is still registered.
        if (_refs != null)
        {
            _refs.rateUsPopUpPrefab = RateUs(holder.transform);
            // Three entries with the same picture, so an index from 0 to 2 finds a sprite.
            _refs.medalSprite = new Sprite?[] { Load("medal"), Load("medal"), Load("medal") };
        }

        var missions = built.missions;
        var settings = built.settings;
        // These hooks are static and assigned, not added to, so a second registration replaces the
        // old popup's handlers instead of stacking on them.
        UILobby.openMissions = missions.OpenPopUp;
        UILobby.openSettings = settings.OpenPopUp;
        SongPanel.stageGoalRows = StageGoalRows.Fill;
        // May be null: the screens test scene registers without a play field.
        FirstLaunchTutorial.showPlayField = _showPlayField;
        // Removing before adding keeps one entry per part however often Register runs. Delegates
        // to the same static method compare equal, so the earlier entry is found, and on a first
        // run Remove finds nothing and changes nothing. Without it, a second registration would
        // run each part twice.
        UILobby.parts.Remove(FirstLaunchTutorial.OnLobbyStart);
        UILobby.parts.Add(FirstLaunchTutorial.OnLobbyStart);
        UILobby.parts.Remove(LobbyShineView.Build);
        UILobby.parts.Add(LobbyShineView.Build);
        // The parent is looked up inside the lambda, when the offer is made, because the
        // end-of-song container may not exist yet at registration. The popup root is captured as
        // the fallback.
        UIEndGameController.showRateUs = (rate, close) => RateUsPopUp.Offer(RateUsParent(root), rate, close);
        return built;
    }

    /// <summary>
    /// The container the end-of-song screen stands in (the popup, its last child, shows over the screen and takes the
    /// taps), else the screens' own popup root.
    /// </summary>
    static Transform RateUsParent(Transform _fallback)
    {
        // An engine object destroyed is null to == but not to ??.
        var field = GameSongManager.instance != null ? GameSongManager.instance.menuContainer : null;
        return field != null ? field : _fallback;
    }

    /// <summary>
    /// The canvas is created with order 0 and then given its layer and order, so the values passed
    /// here are the ones that count.
    /// </summary>
    static GameObject LayerCanvas(string _name, string _layer, int _order)
    {
        var go = DialogUI.Canvas(_name, 0);
        var c = go.GetComponent<Canvas>()!;
        c.sortingLayerName = _layer;
        c.sortingOrder = _order;
        return go;
    }

    /// <summary>
    /// Covers its whole parent, but starts inactive and fully transparent: the popup or tutorial
    /// that receives it has to switch it on and darken it. Call this before building the window it
    /// belongs behind, since later siblings are drawn on top.
    /// </summary>
    static Image Veil(RectTransform _parent, string _name)
    {
        var veil = DialogUI.Stretch(DialogUI.Node(_name, _parent)).gameObject.AddComponent<Image>();
        veil.color = new Color(0f, 0f, 0f, 0f);
        veil.gameObject.SetActive(false);
        return veil;
    }

    // The interface tutorial ---------------------------------------------------------------------------------------

    /// <summary>
    /// The tutorial's veil and hand canvases draw through the main camera, so they sort among the lobby's camera
    /// canvases by layer: a widget lifted into the veil's layer above it stays on top and pressable (an overlay
    /// canvas would cover every camera canvas whatever its layer).
    /// </summary>
    static GameObject TutorialCanvas(string _name, int _order, Camera? _camera)
    {
        var go = SceneSetup.CameraCanvas(_name, InterfaceTutorial.VeilLayer, _order);
        // A null camera keeps the one that SceneSetup.CameraCanvas chose; a given one replaces it.
        if (_camera != null) go.GetComponent<Canvas>()!.worldCamera = _camera;
        return go;
    }

    /// <summary>
    /// Builds two canvases rather than one because a widget lifted by the tutorial must fit between
    /// them: above the veil at order 0 and below the hand at HandOrder. The InterfaceTutorial
    /// component lives on the veil's canvas and holds references to the hand's layer and template.
    /// </summary>
    static InterfaceTutorial Tutorial(Camera? _camera)
    {
        var veilCanvas = TutorialCanvas("TutorialVeil", 0, _camera);
        var tutorial = veilCanvas.AddComponent<InterfaceTutorial>();
        tutorial.veilInterface = Veil(veilCanvas.GetComponent<Canvas>()!.rectTransform, "Veil");
        var handCanvas = TutorialCanvas("TutorialHand", HandOrder, _camera);
        var layer = DialogUI.Stretch(DialogUI.Node("HandLayer", handCanvas.transform));
        tutorial.handLayer = layer;
        var holder = new GameObject("TutorialTemplates");
        // Kept inactive for the same reason as the holder in Register: the hand is a template to
        // copy, not something to show.
        holder.SetActive(false);
        tutorial.cursorControllerPrefab = Hand(holder.transform);
        return tutorial;
    }

    /// <summary>The hand's template: its glow and the hand, whose fingertip sits on the point it is placed at.</summary>
    static GameObject Hand(Transform _holder)
    {
        var rt = new GameObject("PointingHand").AddComponent<RectTransform>();
        rt.SetParent(_holder, false);
        rt.sizeDelta = new Vector2(10f, 10f);
        var cursor = rt.gameObject.AddComponent<UICursorController>();
        // Added before the hand, so the glow is drawn behind it. It stays centred on the object's
        // own point.
        var glow = Picture(rt, "Glow", "hand_glow", Vector2.zero, new Vector2(110f, 110f));
        // The glow and the hand lie over the widget they point at; if they took raycasts, they
        // would swallow the tap the player is being asked to make.
        glow.raycastTarget = false;
        // Hung 62 units below the object's point, so the hand reaches up to the target instead of
        // covering it.
        var hand = Picture(rt, "Hand", "hand", new Vector2(0f, -62f), new Vector2(76f, 96f));
        hand.raycastTarget = false;
        cursor.handIcon = hand.rectTransform;
        cursor.effectIcon = glow;
        return rt.gameObject;
    }

    // Missions ----------------------------------------------------------------------------------------------------------

    static MissionsPopUp Missions(RectTransform _root)
    {
        // The veil must be created before the window, otherwise it would be drawn over the window
        // and get in the way of its buttons.
        var veil = Veil(_root, "MissionsVeil");
        var window = Window(_root, "MissionsPopUp", MissionsPopUp.Section, 0, out var close);
        var popUp = window.gameObject.AddComponent<MissionsPopUp>();
        popUp.veil = veil;
        close.onClick.AddListener(popUp.ClosePopUp);
        popUp.timerText = DialogUI.Label(window, "Timer", "", 22, ink, new Vector2(0f, 210f), new Vector2(440f, 32f));
        // The number of rows comes from the array that MissionsPopUp allocates. Rows are 140 apart
        // and 124 high, which leaves a gap of 16: the first three centres would be at 120, -20 and
        // -160.
        for (int i = 0; i < popUp.missionPanels.Length; i++)
            popUp.missionPanels[i] = MissionRow(window, i, new Vector2(0f, 120f - i * 140f));
        // Hidden as the last step, once the wiring is done; the lobby's openMissions hook shows it
        // through OpenPopUp.
        window.gameObject.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// Builds one mission's row and returns its panel with the references filled in. The texts
    /// start empty because the mission shown is not known here, apart from the claim caption, which
    /// is the same for any mission.
    /// </summary>
    static MissionPanel MissionRow(RectTransform _window, int _index, Vector2 _at)
    {
        var row = Picture(_window, "Mission" + _index, "goal_row", _at, new Vector2(440f, 124f)).rectTransform;
        var panel = row.gameObject.AddComponent<MissionPanel>();
        panel.descriptionText = DialogUI.Label(row, "Description", "", 20, ink, new Vector2(-60f, 30f), new Vector2(300f, 52f));
        var groove = Picture(row, "Bar", "slider_groove", new Vector2(-60f, -22f), new Vector2(300f, 24f));
        panel.barProgressBackgroundImage = groove;
        var area = DialogUI.Stretch(DialogUI.Node("FillArea", groove.rectTransform));
        // On a stretched rect a negative size is an inset: -8 takes 4 from each side, so the 300 x
        // 24 groove leaves 292 x 16 for the fill.
        area.sizeDelta = new Vector2(-8f, -8f);
        // No extra size of its own: the slider sets the fill's anchors from its value, and the
        // picture then matches that part of the area exactly.
        var fill = Picture(area, "Fill", "slider_fill", Vector2.zero, Vector2.zero);
        panel.barProgressPatronImage = fill;
        var slider = groove.gameObject.AddComponent<Slider>();
        // The slider is used as a progress bar, so the player must not be able to drag it.
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        panel.progressionBar = slider;
        panel.progressionText = DialogUI.Label(row, "Progress", "", 18, Color.white, new Vector2(-60f, -22f), new Vector2(300f, 24f));
        Picture(row, "Coin", "../Menus/coin", new Vector2(140f, 34f), new Vector2(32f, 32f));
        panel.prizeText = DialogUI.Label(row, "Prize", "", 22, ink, new Vector2(180f, 34f), new Vector2(60f, 32f));
        var claim = Picture(row, "Claim", "button_claim", new Vector2(160f, -20f), new Vector2(110f, 48f));
        DialogUI.Label(claim.rectTransform, "Text", Localization.GetText(MissionsPopUp.Section, 3), 22, Color.white, Vector2.zero, Vector2.zero);
        claim.gameObject.AddComponent<Button>().onClick.AddListener(panel.ClaimButton);
        // A CanvasGroup acts on the picture and its caption together, so the panel can fade or
        // block the button as one thing.
        panel.claimButton = claim.gameObject.AddComponent<CanvasGroup>();
        // Shares the claim button's position, so the two are meant to take turns. It starts hidden
        // and takes no raycasts, so it cannot block the button beneath it.
        var check = Picture(row, "Check", "check", new Vector2(160f, -20f), new Vector2(48f, 48f));
        check.raycastTarget = false;
        panel.checkIcon = check.transform;
        check.gameObject.SetActive(false);
        return panel;
    }

    // Settings ----------------------------------------------------------------------------------------------------------

    const string S = SettingsPopUp.Section;

    /// <summary>
    /// Builds one window with three pages stretched over it: main, display and offset. Main starts
    /// active and the other two hidden; the Prepare and Close handlers of the popup move between
    /// them. Captions that depend on the language are gathered in one list, so they can be
    /// rewritten together.
    /// </summary>
    static SettingsPopUp Settings(RectTransform _root, Image _veil)
    {
        var window = Window(_root, "SettingsPopUp", S, 0, out var close);
        var popUp = window.gameObject.AddComponent<SettingsPopUp>();
        popUp.veil = _veil;
        close.onClick.AddListener(popUp.ClosePopUp);
        // Found by the name that Window gives its title label. Renaming that label would make this
        // line throw, since the result is used without a null check.
        popUp.titleText = window.Find("Title")!.GetComponent<Text>();
        // Pairs a label with its entry number in the settings section. The row and button builders
        // below add to it, and relabel walks it.
        var labels = new List<(Text text, int entry)>();

        var main = DialogUI.Stretch(DialogUI.Node("Main", window));
        popUp.settingsContent = main.gameObject;
        popUp.musicSlider = SliderRow(main, "Music", 6, 190f, labels, popUp.ChangeVolume, 0f, 1f);
        popUp.sfxSlider = SliderRow(main, "Effects", 7, 120f, labels, popUp.ChangeSfxVolume, 0f, 1f);
        labels.Add((Fit(DialogUI.Label(main, "NotificationsLabel", "", 22, ink, new Vector2(-90f, 55f), new Vector2(240f, 40f))), 8));
        var toggleImage = Picture(main, "Notifications", "toggle_on", new Vector2(140f, 55f), new Vector2(96f, 52f));
        var toggle = toggleImage.gameObject.AddComponent<Toggle>();
        var on = Load("toggle_on");
        var off = Load("toggle_off");
        // The picture is swapped here because the popup's own handler, added next, is passed just
        // the new value. Both sprites are loaded once and captured, so a toggle does not load
        // anything.
        toggle.onValueChanged.AddListener(v => toggleImage.sprite = v ? on : off);
        toggle.onValueChanged.AddListener(popUp.ChangeNotificationState);
        popUp.notifications = toggle;
        labels.Add((Fit(DialogUI.Label(main, "LanguageLabel", "", 22, ink, new Vector2(-90f, -5f), new Vector2(200f, 40f))), 9));
        // The arrows pass a direction, -1 or 1; which language that leads to is up to
        // ChangeLanguage.
        SmallButton(main, "LanguagePrevious", "<", new Vector2(40f, -5f)).onClick.AddListener(() => popUp.ChangeLanguage(-1));
        // Left out of the label list because its text is not a fixed entry of the section; the
        // popup writes it through languageText.
        popUp.languageText = Fit(DialogUI.Label(main, "Language", "", 22, ink, new Vector2(120f, -5f), new Vector2(96f, 40f)));
        SmallButton(main, "LanguageNext", ">", new Vector2(200f, -5f)).onClick.AddListener(() => popUp.ChangeLanguage(1));

        var account = Picture(main, "Account", "button", new Vector2(0f, -70f), new Vector2(300f, 60f));
        popUp.accountBackgroundButton = account;
        // Both background states use the same picture, so what differs in art between the two
        // account states is the icon.
        popUp.accountBackground = Load("button");
        popUp.accountBackgroundBw = Load("button");
        popUp.accountImage = Picture(account.rectTransform, "Icon", "account", new Vector2(-110f, 0f), new Vector2(48f, 48f));
        popUp.accountIcon = Load("account");
        popUp.accountIconBw = Load("account_bw");
        popUp.accountText = Fit(DialogUI.Label(account.rectTransform, "Text", "", 22, Color.white, new Vector2(24f, 0f), new Vector2(212f, 44f)));
        account.gameObject.AddComponent<Button>().onClick.AddListener(popUp.ChangeGCenterLoginButton);

        WideButton(main, "Display", 10, new Vector2(-110f, -130f), labels).onClick.AddListener(popUp.PrepareDisplay);
        WideButton(main, "Offset", 11, new Vector2(110f, -130f), labels).onClick.AddListener(popUp.PrepareOffset);
        WideButton(main, "Credits", 12, new Vector2(-110f, -188f), labels).onClick.AddListener(popUp.PrepareCredits);
        WideButton(main, "Tutorial", 13, new Vector2(110f, -188f), labels).onClick.AddListener(popUp.OpenTutorial);
        WideButton(main, "RateUs", 14, new Vector2(0f, -246f), labels).onClick.AddListener(popUp.OpenRateUs);
        popUp.idsText = DialogUI.Label(main, "Ids", "", 10, new Color(ink.r, ink.g, ink.b, 0.6f), new Vector2(0f, -296f), new Vector2(440f, 36f));

        var display = DialogUI.Stretch(DialogUI.Node("Display", window));
        popUp.displayContent = display.gameObject;
        var preview = Picture(display, "Preview", "../Backgrounds/Meadow", new Vector2(0f, 90f), new Vector2(300f, 200f));
        preview.raycastTarget = false;
        // A child of the preview, so it darkens the sample picture and not the rest of the page.
        // It takes no raycasts.
        popUp.brightnessVeil = DialogUI.Stretch(DialogUI.Node("BrightnessVeil", preview.rectTransform)).gameObject.AddComponent<Image>();
        popUp.brightnessVeil.raycastTarget = false;
        popUp.brightnessText = Fit(DialogUI.Label(display, "BrightnessText", "", 22, ink, new Vector2(0f, -40f), new Vector2(300f, 36f)));
        popUp.brightnessSlider = Slider(display, "Brightness", new Vector2(0f, -90f), popUp.ChangeBrightness, 0f, 1f);
        WideButton(display, "Back", 15, new Vector2(0f, -200f), labels).onClick.AddListener(popUp.CloseDisplay);
        display.gameObject.SetActive(false);

        var offset = DialogUI.Stretch(DialogUI.Node("Offset", window));
        popUp.offsetContent = offset.gameObject;
        // The slider, the two step buttons and the text field all lead to the popup's offset
        // handlers. The range here is -1 to 1; the field itself sets no such limit, so typed
        // values reach ChangeOffset as they are.
        popUp.offsetSlider = Slider(offset, "OffsetSlider", new Vector2(0f, 60f), popUp.ChangeOffset, -1f, 1f);
        SmallButton(offset, "OffsetLess", "-", new Vector2(-120f, -10f)).onClick.AddListener(() => popUp.ChangeOffsetButton(-1));
        SmallButton(offset, "OffsetMore", "+", new Vector2(120f, -10f)).onClick.AddListener(() => popUp.ChangeOffsetButton(1));
        var field = Picture(offset, "OffsetText", "slider_groove", new Vector2(0f, -10f), new Vector2(160f, 44f));
        var input = field.gameObject.AddComponent<InputField>();
        input.contentType = InputField.ContentType.DecimalNumber;
        input.textComponent = DialogUI.Label(field.rectTransform, "Text", "0.000", 22, Color.white, Vector2.zero, Vector2.zero);
        // The same method name as on the slider but another overload: this event passes the typed
        // text, the slider passes a float. It fires when editing ends, not on each key.
        input.onEndEdit.AddListener(popUp.ChangeOffset);
        popUp.offsetText = input;
        WideButton(offset, "Back", 15, new Vector2(0f, -200f), labels).onClick.AddListener(popUp.CloseOffset);
        offset.gameObject.SetActive(false);

        popUp.rateUsContainer = _root;
        // Kept on the popup so it can be called again after a language change: it reads each
        // collected entry afresh through Localization. A label built without being added to the
        // list would keep its old text.
        popUp.relabel = () =>
        {
            foreach (var (text, entry) in labels) text.text = Localization.GetText(S, entry);
        };
        // The collected labels were created empty, so this first call is what gives them their
        // text.
        popUp.relabel();
        window.gameObject.SetActive(false);
        return popUp;
    }

    static Slider SliderRow(RectTransform _parent, string _name, int _entry, float _y, List<(Text, int)> _labels, Action<float> _changed, float _min, float _max)
    {
        // The label's box runs from x -210 to -50 and the 240-wide slider, centred at 70, from -50
        // to 190, so they meet without overlapping. Widening either one needs the other moved.
        _labels.Add((Fit(DialogUI.Label(_parent, _name + "Label", "", 22, ink, new Vector2(-130f, _y), new Vector2(160f, 44f))), _entry));
        return Slider(_parent, _name, new Vector2(70f, _y), _changed, _min, _max, 240f);
    }

    /// <summary>
    /// The groove is the slider's object and takes the press; the fill and knob are moved by the
    /// slider and take no raycasts, so that a touch on them reaches the groove.
    /// </summary>
    static Slider Slider(RectTransform _parent, string _name, Vector2 _at, Action<float> _changed, float _min, float _max, float _width = 300f)
    {
        var groove = Picture(_parent, _name, "slider_groove", _at, new Vector2(_width, 24f));
        var area = DialogUI.Stretch(DialogUI.Node("FillArea", groove.rectTransform));
        area.sizeDelta = new Vector2(-8f, -8f);
        var fill = Picture(area, "Fill", "slider_fill", Vector2.zero, Vector2.zero);
        fill.raycastTarget = false;
        var handleArea = DialogUI.Stretch(DialogUI.Node("HandleArea", groove.rectTransform));
        var knob = Picture(handleArea, "Knob", "slider_knob", Vector2.zero, new Vector2(40f, 40f));
        knob.raycastTarget = false;
        var slider = groove.gameObject.AddComponent<Slider>();
        slider.minValue = _min;
        slider.maxValue = _max;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = knob.rectTransform;
        // Attached last on purpose: setting the range may adjust the value, and a listener already
        // in place would report that to the popup as a change by the player.
        slider.onValueChanged.AddListener(v => _changed(v));
        return slider;
    }

    /// <summary>
    /// The caption starts empty and is added to the caller's label list, so the button stays blank
    /// until relabel runs. The click listener is left to the caller, which gets the Button back.
    /// </summary>
    static Button WideButton(RectTransform _parent, string _name, int _entry, Vector2 _at, List<(Text, int)> _labels)
    {
        var image = Picture(_parent, _name, "button", _at, new Vector2(200f, 56f));
        // Inside the button's rim, so a long label (Spanish) shrinks rather than running to the edges.
        _labels.Add((Fit(DialogUI.Label(image.rectTransform, "Text", "", 22, Color.white, Vector2.zero, new Vector2(200f - 2f * labelMargin, 56f - labelMargin))), _entry));
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Its glyph is the same in any language, so unlike the wide button it takes no label list and
    /// writes its text directly.
    /// </summary>
    static Button SmallButton(RectTransform _parent, string _name, string _glyph, Vector2 _at)
    {
        var image = Picture(_parent, _name, "button", _at, new Vector2(56f, 44f));
        DialogUI.Label(image.rectTransform, "Text", _glyph, 26, Color.white, Vector2.zero, Vector2.zero);
        return image.gameObject.AddComponent<Button>();
    }

    // Stage goals -----------------------------------------------------------------------------------------------------

    const string G = "ScreensStageGoals";

    static StageAchievementsPopUp Goals(RectTransform _root, Image _veil)
    {
        var window = Window(_root, "StageGoalsPopUp", G, 0, out var close);
        var popUp = window.gameObject.AddComponent<StageAchievementsPopUp>();
        popUp.veil = _veil;
        close.onClick.AddListener(popUp.ClosePopUp);
        // The pairs refer to the popup's own lists, so adding to them below fills the popup
        // directly. They are indexed by difficulty in the order easy, normal, hard.
        var lists = new[] { (popUp.easyMedalMasks, popUp.easyAchievementTexts), (popUp.normalMedalMasks, popUp.normalAchievementTexts), (popUp.hardMedalMasks, popUp.hardAchievementTexts) };
        // Covers the song data asks for: one, two and three goals.
        int[] built = { 1, 2, 3 };
        for (int d = 0; d < 3; d++)
        {
            // Blocks are 170 apart: the headings stand at 200, 30 and -140, and each column starts
            // 36 below its heading.
            float top = 200f - d * 170f;
            DialogUI.Label(window, "Difficulty" + d, Localization.GetText(G, 1 + d), 24, ink, new Vector2(-150f, top), new Vector2(140f, 36f));
            var column = DialogUI.Node("Column" + d, window);
            column.sizeDelta = new Vector2(440f, 40f);
            column.anchoredPosition = new Vector2(0f, top - 36f);
            popUp.columns[d] = column;
            for (int i = 0; i < built[d]; i++)
            {
                var row = GoalRow(column, "Goal").GetComponent<RectTransform>()!;
                row.anchoredPosition = new Vector2(0f, -i * StageGoalRows.rowHeight);
                var view = row.GetComponent<UIStageAchievementController>()!;
                // The hard medal is drawn 1.45 times larger, about 41 units instead of 28. Its
                // cover is a child of it and grows along.
                view.medalImage!.transform.localScale = d == 2 ? new Vector3(1.45f, 1.45f, 1f) : Vector3.one;
                // The cover and text of a row are added in the same pass, so one index refers to
                // the same goal in both lists.
                lists[d].Item1.Add(view.medalMasks);
                lists[d].Item2.Add(view.achievementText);
            }
        }
        window.gameObject.SetActive(false);
        return popUp;
    }

    /// <summary>A goal row: the medal, its cover and the text.</summary>
    static GameObject GoalRow(Transform _parent, string _name)
    {
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        rt.sizeDelta = new Vector2(420f, StageGoalRows.rowHeight);
        var row = rt.gameObject.AddComponent<UIStageAchievementController>();
        row.medalImage = Picture(rt, "Medal", "medal", new Vector2(-190f, 0f), new Vector2(28f, 28f));
        // Parented to the medal with no size of its own and then stretched, so the cover matches
        // the medal whatever its size or scale.
        row.medalMasks = Picture(row.medalImage.rectTransform, "Cover", "medal_cover", Vector2.zero, Vector2.zero);
        DialogUI.Stretch(row.medalMasks.rectTransform);
        row.achievementText = DialogUI.Label(rt, "Text", "", 18, ink, new Vector2(20f, 0f), new Vector2(380f, StageGoalRows.rowHeight));
        row.achievementText.alignment = TextAnchor.MiddleLeft;
        return rt.gameObject;
    }

    /// <summary>
    /// A goal row of the selected-song panel, as wide as the panel's goals column: the medal, its cover and the text in
    /// the panel's cream, wrapped onto two lines and made smaller when a goal's text is long.
    /// </summary>
    static GameObject PanelGoalRow(Transform _parent, string _name)
    {
        const float width = 236f;
        var rt = new GameObject(_name).AddComponent<RectTransform>();
        rt.SetParent(_parent, false);
        rt.sizeDelta = new Vector2(width, StageGoalRows.rowHeight);
        var row = rt.gameObject.AddComponent<UIStageAchievementController>();
        // With a width of 236 the medal is centred at -104 and spans -117 to -91. The text box is
        // 200 wide around 18, from -82 to 118, which is exactly the row's right edge.
        row.medalImage = Picture(rt, "Medal", "medal", new Vector2(-width * 0.5f + 14f, 0f), new Vector2(26f, 26f));
        row.medalMasks = Picture(row.medalImage.rectTransform, "Cover", "medal_cover", Vector2.zero, Vector2.zero);
        DialogUI.Stretch(row.medalMasks.rectTransform);
        var text = row.achievementText = DialogUI.Label(rt, "Text", "", 17, cream, new Vector2(18f, 0f), new Vector2(width - 36f, StageGoalRows.rowHeight - 2f));
        text.alignment = TextAnchor.MiddleLeft;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Wrapping alone could need more height than the row has, so the font may also drop from
        // 17 down to 11.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 11;
        text.resizeTextMaxSize = 17;
        return rt.gameObject;
    }

    /// <summary>The button that opens the popup, under the panel's third goal row.</summary>
    static GameObject GoalsButton(Transform _holder)
    {
        var rt = new GameObject("StageGoalsButton").AddComponent<RectTransform>();
        rt.SetParent(_holder, false);
        rt.sizeDelta = new Vector2(150f, 34f);
        rt.anchoredPosition = new Vector2(0f, -3f * StageGoalRows.rowHeight - 4f);
        rt.gameObject.AddComponent<Image>().sprite = Load("button");
        Fit(DialogUI.Label(rt, "Text", Localization.GetText(G, 0), 18, Color.white, Vector2.zero, new Vector2(150f - 2f * labelMargin, 28f)));
        rt.gameObject.AddComponent<Button>();
        return rt.gameObject;
    }

    // Rate us -------------------------------------------------------------------------------------------------------------

    static GameObject RateUs(Transform _holder)
    {
        // The whole popup, veil included, hangs from one stretched root, because a copy may be
        // shown under the end-of-song container, where the shared popup veil is out of reach.
        var root = DialogUI.Stretch(new GameObject("RateUsPopUp").AddComponent<RectTransform>());
        root.SetParent(_holder, false);
        var veil = DialogUI.Stretch(DialogUI.Node("Veil", root)).gameObject.AddComponent<Image>();
        veil.color = new Color(0f, 0f, 0f, 0.7f);
        var window = Picture(root, "Window", "popup", new Vector2(0f, 0f), new Vector2(440f, 520f)).rectTransform;
        var popUp = root.gameObject.AddComponent<RateUsPopUp>();
        popUp.veil = veil;
        // The same value as the veil's starting colour, so change the two together.
        popUp.endVeilColor = new Color(0f, 0f, 0f, 0.7f);
        DialogUI.Label(window, "Title", Localization.GetText("ScreensRateUs", 0), 28, Color.white, new Vector2(0f, 216f), new Vector2(400f, 50f));
        Picture(window, "Tuffo", "../Tuffo/spark", new Vector2(0f, 90f), new Vector2(140f, 140f)).raycastTarget = false;
        DialogUI.Label(window, "Text", Localization.GetText("ScreensRateUs", 1), 20, ink, new Vector2(0f, -20f), new Vector2(380f, 70f));
        var rate = Picture(window, "Rate", "button_claim", new Vector2(0f, -100f), new Vector2(220f, 64f));
        DialogUI.Label(rate.rectTransform, "Text", Localization.GetText("ScreensRateUs", 2), 26, Color.white, Vector2.zero, Vector2.zero);
        rate.gameObject.AddComponent<Button>().onClick.AddListener(popUp.Rate);
        popUp.rateButton = rate.gameObject;
        var later = Picture(window, "Later", "button", new Vector2(0f, -170f), new Vector2(200f, 52f));
        DialogUI.Label(later.rectTransform, "Text", Localization.GetText("ScreensRateUs", 3), 22, Color.white, Vector2.zero, Vector2.zero);
        later.gameObject.AddComponent<Button>().onClick.AddListener(popUp.Close);
        var never = DialogUI.Label(window, "DontAsk", Localization.GetText("ScreensRateUs", 4), 18, ink, new Vector2(0f, -225f), new Vector2(300f, 32f));
        // This label is itself the button, with no picture behind it, so it has to take raycasts
        // or the tap would never reach it.
        never.raycastTarget = true;
        never.gameObject.AddComponent<Button>().onClick.AddListener(popUp.DontAsk);
        popUp.dontAsk = never.gameObject;
        return root.gameObject;
    }

    // Shared -----------------------------------------------------------------------------------------------------------------

    /// <summary>The room a label keeps from each side of the button it sits on.</summary>
    public const float labelMargin = 12f;

    /// <summary>
    /// A label whose text shrinks (down to 12) until it fits its box, in every language: a translation longer than
    /// the box would otherwise be cut or run over the edge.
    /// </summary>
    static Text Fit(Text _label)
    {
        _label.resizeTextMinSize = 12;
        // The current font size becomes the upper limit, so the size must be set before calling
        // this. A label of 22 may range from 22 to 12; text designed smaller than 12, such as the
        // ids line at 10, does not go through here.
        _label.resizeTextMaxSize = _label.fontSize;
        _label.resizeTextForBestFit = true;
        return _label;
    }

    /// <summary>A popup window with its title (entry 0 of its section) and a close button.</summary>
    static RectTransform Window(RectTransform _root, string _name, string _section, int _titleEntry, out Button _close)
    {
        var window = Picture(_root, _name, "popup", Vector2.zero, new Vector2(480f, 640f)).rectTransform;
        DialogUI.Label(window, "Title", Localization.GetText(_section, _titleEntry), 30, Color.white, new Vector2(0f, 272f), new Vector2(380f, 56f));
        // A 56-unit button centred at (210, 292) reaches x 238 and y 320, the top right corner of
        // the 480 x 640 window. It is handed out without a listener because the popup it closes is
        // added by the caller afterwards.
        _close = Picture(window, "Close", "button_close", new Vector2(210f, 292f), new Vector2(56f, 56f)).gameObject.AddComponent<Button>();
        return window;
    }

    static Image Picture(RectTransform _parent, string _name, string _art, Vector2 _at, Vector2 _box)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _box;
        rt.anchoredPosition = _at;
        var image = rt.gameObject.AddComponent<Image>();
        // A plain name such as "medal" loads Art/Screens/medal, while "../Menus/coin" loses its
        // first three characters and loads Art/Menus/coin. Art that is not found leaves the sprite
        // null rather than throwing.
        image.sprite = Load(_art);
        return image;
    }

    /// <summary>A picture of Art/Screens, or of another folder of Art when the name starts with "../".</summary>
    static Sprite? Load(string _art) => Resources.Load<Sprite>(_art.StartsWith("../", StringComparison.Ordinal) ? "Art/" + _art[3..] : "Art/Screens/" + _art);
}
