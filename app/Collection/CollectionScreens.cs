/*
 * Assembles the characters, pets and achievements screens in code and hands them to the menu
 * controller as templates. Register starts the work: it makes an inactive holder, then fills the
 * controller's three prefab fields, while Keep parks the templates under that holder, so the
 * holder has to come first. The characters and the pets share one generic path, CollectionScreen,
 * which uses Card and Detail; the achievements have their own. The builders create the nodes and
 * store them in the fields of the manager, cell and description components, which work the screens
 * later. ScreenCamera supplies a canvas with its camera when it is enabled.
 */
using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Collection;

/// <summary>
/// Builds the characters screen, the pets screen and the achievements menu as pooled templates for the menu
/// controller, on the 540x960 reference screen. Each screen is a canvas in front of the lobby under the header and
/// the back button; the cards' figures are world objects drawn just above their canvas.
/// </summary>
internal static class CollectionScreens
{
    /// <summary>
    /// The localization section of the fixed texts here: entry 6 is the detail's level label, 7 and
    /// 8 are the titles of the characters and the pets, 9 is the achievements' title.
    /// </summary>
    public const string Section = UICollectionDescription.section;
    /// <summary>
    /// Sorting orders from back to front: the canvas at 8, the figures at 9 and the level up badge
    /// at FigureOrder + 1, which is 10. Keep the figures above the canvas, or the backdrop covers
    /// them.
    /// </summary>
    public const int CanvasOrder = 8, FigureOrder = 9;
    /// <summary>Where the header ends and the back button begins, in reference pixels from the top.</summary>
    const float Top = 100f, Bottom = 860f;
    /// <summary>
    /// The card is smaller than its 160 by 220 grid slot, which leaves 5 units free at each side
    /// and 10 above and below.
    /// </summary>
    const float CardWidth = 150f, CardHeight = 200f;
    /// <summary>
    /// How a kind's figures sit: lifted on the card by some units, and scaled on the card and on the podium in
    /// interface units per world unit (100 is the lobby's size); the pets are smaller figures, drawn larger.
    /// </summary>
    readonly record struct Look(float lift, float cardScale, float detailScale);

    static readonly Color s_cream = new(1f, 0.957f, 0.863f, 1f);
    static readonly Color s_ink = new(0.169f, 0.129f, 0.251f, 1f);
    /// <summary>
    /// Runs parallel to s_rarityStars, four entries each, so a rarity added to one needs an entry
    /// at the same index in the other.
    /// </summary>
    static readonly Color[] s_rarity = { new(0.42f, 0.48f, 0.59f, 1f), new(0.3f, 0.66f, 1f, 1f), new(0.65f, 0.42f, 1f, 1f), new(1f, 0.85f, 0.24f, 1f) };
    static readonly Color[] s_rarityStars = { new(0.85f, 0.87f, 0.92f, 1f), new(0.55f, 0.8f, 1f, 1f), new(0.8f, 0.62f, 1f, 1f), new(1f, 0.62f, 0.26f, 1f) };

    /// <summary>
    /// Null until Register has run; a template passed to Keep before that would get no parent and
    /// stay active at the top of the scene.
    /// </summary>
    static Transform? s_templates;

    /// <summary>Sets the controller's three templates (the characters, the pets and the achievements).</summary>
    public static void Register(UIController _controller)
    {
        // The holder is switched off and stored before the first template is built, because
        // CollectionScreen and AchievementsScreen already call Keep for their cells while they are
        // being assembled.
        var holder = new GameObject("CollectionTemplates");
        holder.SetActive(false);
        s_templates = holder.transform;
        // With these scales a character two world units tall comes out 110 units high on the card
        // and 160 on the podium; a pet of one world unit comes out at 85 and 140.
        _controller.characterMenuPrefab = Keep(CollectionScreen<UICharacterManager, UICharacterDescription, UICharacterCellController>(
            "CharactersScreen", 7, new Look(0f, 55f, 80f)));
        _controller.petMenuPrefab = Keep(CollectionScreen<UIPetManager, UIPetDescription, UIPetCellController>("PetsScreen", 8, new Look(0f, 85f, 140f)));
        _controller.achievementsMenuPrefab = Keep(AchievementsScreen());
        // The screens take presses through the scene's event system.
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        // The lobby's figures open their screens when tapped.
        Action<UILobby> taps = LobbyTapAreas.Build;
        // Two delegates to the same static method compare equal, so a second call to Register
        // finds the part in the list and the lobby doesn't get a second set of tap areas.
        if (!UILobby.parts.Contains(taps)) UILobby.parts.Add(taps);
    }

    /// <summary>
    /// Hides a template through its inactive parent and leaves the template's own active flag
    /// alone, so a copy placed under an active parent shows without being switched on. The same
    /// object comes back, which lets a call sit inside an assignment.
    /// </summary>
    static GameObject Keep(GameObject _template)
    {
        _template.transform.SetParent(s_templates, false);
        return _template;
    }

    /// <summary>A screen canvas drawn in front of the lobby through the main camera, under the header.</summary>
    static RectTransform ScreenRoot(string _name)
    {
        var go = new GameObject(_name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.sortingLayerName = "GUI";
        canvas.sortingOrder = CanvasOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        // A match of 1 scales by height alone: the canvas is 960 units tall in any window and its
        // width follows the window's shape. A 1200x1920 window scales by 2 and is 600 units wide,
        // so the layout keeps its size and gains 30 units at each side.
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<ScreenCamera>();
        var root = canvas.rectTransform;
        // The backdrop is the first child, so whatever is added to the root later draws over it.
        var back = DialogUI.Stretch(DialogUI.Node("Backdrop", root));
        back.gameObject.AddComponent<Image>().sprite = Load("screen_back");
        return root;
    }

    /// <summary>
    /// Builds the screen for either kind; the type arguments choose the components and the title
    /// entry and Look the differences in appearance. The panel holds the grid and the detail side
    /// by side, and the manager receives the panel, the scroll, the cell container, the two
    /// templates and the description.
    /// </summary>
    static GameObject CollectionScreen<TManager, TDescription, TCell>(string _name, int _titleEntry, Look _look)
        where TManager : UICollectionManager, new() where TDescription : UICollectionDescription, new() where TCell : UICollectionCell, new()
    {
        var root = ScreenRoot(_name);
        var panel = DialogUI.Stretch(DialogUI.Node("Panel", root));
        var manager = root.gameObject.AddComponent<TManager>();
        manager.panelRect = panel;

        var grid = DialogUI.Stretch(DialogUI.Node("Grid", panel));
        Label(grid, "Title", Localization.GetText(Section, _titleEntry), 40, s_cream, 270f, Top + 40f, 480f, 60f);
        // The viewport runs from 180, below the title, to 860, where the back button begins: its
        // centre is at (180 + 860) / 2 = 520 and its height is 680.
        var viewport = Rect(grid, "Viewport", 270f, (Top + 80f + Bottom) * 0.5f, 510f, Bottom - Top - 80f);
        // A fully transparent image draws nothing but still gives the raycaster a surface, so a
        // drag that starts between two cards reaches the scroll.
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = DialogUI.Node("Content", viewport);
        // Anchored along the viewport's top edge with its pivot there too, the content takes the
        // viewport's width and grows downwards; the zero height is replaced by the size fitter.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        var layout = content.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(160f, 220f);
        layout.spacing = new Vector2(8f, 10f);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // The column count is the manager's own constant, so the two can't drift apart. Columns of
        // 160 with gaps of 8 have to fit into 510 units: three take 496, four would take 664.
        layout.constraintCount = UICollectionManager.columns;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 10, 10);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.viewport = viewport;
        manager.scroll = scroll;
        manager.cellContainer = content;

        // An empty slot as large as the grid's cell. The slot and the card are kept as templates
        // outside the screen, so a copy of the screen brings no cards with it.
        var holder = new GameObject("CardHolder").AddComponent<RectTransform>();
        holder.sizeDelta = new Vector2(160f, 220f);
        manager.holderTemplate = Keep(holder.gameObject);
        manager.cellTemplate = Keep(Card<TCell>(_look).gameObject);

        var detailRt = DialogUI.Node("Detail", panel);
        // Anchors from 1 to 2 place the detail one full panel width to the right of the grid, at
        // the same size. It lies outside the view until the panel is shifted left by its own
        // width, whatever the window's shape.
        detailRt.anchorMin = new Vector2(1f, 0f);
        detailRt.anchorMax = new Vector2(2f, 1f);
        detailRt.sizeDelta = Vector2.zero;
        detailRt.anchoredPosition = Vector2.zero;
        manager.description = Detail<TDescription>(detailRt, _look);
        return root.gameObject;
    }

    /// <summary>
    /// Builds one card and fills the cell component's fields with its parts. Positions are offsets
    /// from the card's centre, so the visible face spans 75 units to each side and 100 up and down.
    /// </summary>
    static TCell Card<TCell>(Look _look) where TCell : UICollectionCell, new()
    {
        var rt = new GameObject("Card").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(CardWidth, CardHeight);
        // The card's own image is the surface for its button. Picture switches raycasts off on the
        // marks laid over it, so a press on a star or the lock still lands on the card.
        var back = rt.gameObject.AddComponent<Image>();
        back.sprite = Load("card_back");
        var cell = rt.gameObject.AddComponent<TCell>();
        cell.backgroundImage = back;
        cell.openDescriptionButton = rt.gameObject.AddComponent<Button>();
        var visual = DialogUI.Node("Visual", rt);
        visual.anchoredPosition = new Vector2(0f, -28f + _look.lift);
        visual.sizeDelta = Vector2.zero;
        cell.parentVisual = visual;
        cell.shaderEffect = Picture(rt, "Shine", "card_shine", Vector2.zero, new Vector2(CardWidth, CardHeight));
        cell.frameImage = Picture(rt, "Frame", "card_frame", Vector2.zero, new Vector2(CardWidth, CardHeight));
        // The stroke is 12 units larger than the card both ways, so 6 units of it show around the
        // edge.
        cell.selectedStroke = Picture(rt, "Stroke", "card_stroke", Vector2.zero, new Vector2(162f, 212f));
        cell.nameText = DialogUI.Label(rt, "Name", "", 20, s_ink, new Vector2(0f, -79f), new Vector2(140f, 30f));
        cell.stars = new GameObject?[4];
        cell.starFills = new Image?[4];
        for (int i = 0; i < 4; i++)
        {
            // The four stars sit at -45, -15, 15 and 45, evenly about the card's middle. The cell
            // gets each one twice, as an object and as the image on it.
            var star = Picture(rt, "Star" + i, "star", new Vector2(-45f + 30f * i, 80f), new Vector2(24f, 24f));
            cell.stars[i] = star.gameObject;
            cell.starFills[i] = star;
        }
        // The marks sit clear of the figure, which draws above the card.
        cell.blockedIcon = Picture(rt, "Lock", "lock", new Vector2(50f, 62f), new Vector2(36f, 42f)).gameObject;
        cell.notificationIcon = Picture(rt, "Badge", "Art/Menus/notification", new Vector2(58f, 80f), new Vector2(32f, 32f)).gameObject;
        cell.newIcon = Picture(rt, "New", "new_tag", new Vector2(-48f, 54f), new Vector2(44f, 28f));
        // The tag starts hidden through its image while its object stays active, so it has to be
        // shown through enabled as well.
        cell.newIcon.enabled = false;
        cell.unitsPerWorld = _look.cardScale;
        cell.rarityColors = s_rarity;
        cell.rarityStarColors = s_rarityStars;
        cell.shineSprite = Load("card_shine");
        cell.shineSpriteBW = Load("card_shine_bw");
        cell.figureOrder = FigureOrder;
        // Only the pet cell has heights for the selected and the resting figure. The resting one
        // repeats the -28 given to the visual above, so change both together; the selected one is
        // 15 units lower.
        if (cell is UIPetCellController pet)
        {
            pet.selectedHeight = -43f + _look.lift;
            pet.unselectedHeight = -28f + _look.lift;
        }
        return cell;
    }

    /// <summary>
    /// Fills the description component with the parts of the detail page. Positions go through At
    /// as on a full screen, which works because the page's rect is as large as the panel. Parts
    /// inside the level up and select buttons are offsets from the button's centre instead.
    /// </summary>
    static TDescription Detail<TDescription>(RectTransform _rt, Look _look) where TDescription : UICollectionDescription, new()
    {
        var d = _rt.gameObject.AddComponent<TDescription>();
        d.nameText = Label(_rt, "Name", "", 40, s_cream, 270f, Top + 45f, 480f, 56f);
        // The label ends and the level begins close to the same point: the label is right aligned
        // up to 275 and the level left aligned from 295, so a longer number grows to the right
        // without moving the label.
        Label(_rt, "LevelLabel", Localization.GetText(Section, 6), 26, s_cream, 215f, Top + 85f, 120f, 36f).alignment = TextAnchor.MiddleRight;
        d.levelText = Label(_rt, "Level", "", 26, s_cream, 345f, Top + 85f, 100f, 36f);
        d.levelText.alignment = TextAnchor.MiddleLeft;
        d.lockedIcon = Picture(_rt, "Lock", "lock", At(315f, Top + 85f), new Vector2(30f, 35f)).gameObject;
        d.stars = new GameObject?[4];
        d.starsFills = new Image?[4];
        for (int i = 0; i < 4; i++)
        {
            // The stars stand at 225, 255, 285 and 315, which centres the row on 270.
            var star = Picture(_rt, "Star" + i, "star", At(225f + 30f * i, Top + 120f), new Vector2(26f, 26f));
            d.stars[i] = star.gameObject;
            d.starsFills[i] = star;
        }
        d.rarityStarColors = s_rarityStars;
        d.podium = Picture(_rt, "Podium", "podium", At(270f, 480f), new Vector2(260f, 90f));
        d.podiumSelected = Load("podium_selected");
        d.podiumNotSelected = Load("podium");
        // The figure's anchor is 10 units above the podium's centre. Its small rect only marks the
        // spot, as the figure is a world object and not a child image.
        var visual = Rect(_rt, "Visual", 270f, 470f, 10f, 10f);
        d.animationVisualTransform = visual;
        d.figureOrder = FigureOrder;
        d.unitsPerWorld = _look.detailScale;
        d.description = Label(_rt, "Skill", "", 22, s_cream, 270f, 560f, 460f, 80f);
        d.skillIndicator = SkillIcon(_rt);
        // Indexed by the skill's kind. Index 0 stays null because the loop starts at 1, so kind 1
        // gets "skill_1", and the array's length follows kindCount when a kind is added.
        d.skillIcons = new Sprite?[Game.Play.SkillSet.kindCount];
        for (int k = 1; k < d.skillIcons.Length; k++)
            d.skillIcons[k] = Resources.Load<Sprite>("Art/Skills/skill_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        d.skillBack = Resources.Load<Sprite>("Art/Skills/skill_back");
        d.skillFront = Resources.Load<Sprite>("Art/Skills/skill_front");

        Picture(_rt, "BarGroove", "bar_groove", At(270f, 630f), new Vector2(300f, 34f));
        var fill = Picture(_rt, "BarFill", "bar_fill", At(270f, 630f), new Vector2(292f, 26f));
        // A filled image shows a share of itself from one side without being stretched. At 292 by
        // 26 inside the 300 by 34 groove it leaves a rim of 4 units.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // One image serves both fields, so a change made through either shows on the same bar.
        d.fragmentsLevelFill = fill;
        d.levelFill = fill;
        d.fragmentsText = Label(_rt, "Fragments", "", 20, Color.white, 270f, 630f, 290f, 30f);

        var levelUp = Picture(_rt, "LevelUp", "button_level_up", At(270f, 720f), new Vector2(240f, 76f));
        d.levelUpButton = Pressable(levelUp);
        d.levelUpButtonBackground = levelUp;
        d.levelUpText = DialogUI.Label(levelUp.rectTransform, "Text", "", 24, Color.white, new Vector2(0f, 12f), new Vector2(220f, 32f));
        var prices = DialogUI.Node("Prices", levelUp.rectTransform);
        prices.sizeDelta = new Vector2(220f, 30f);
        prices.anchoredPosition = new Vector2(0f, -16f);
        d.priceContainer = prices.gameObject;
        // The two price boxes are 100 wide and centred at -50 and 50, so they meet in the middle
        // of the button without overlapping. Each is an object of its own and can be hidden
        // separately.
        d.softCoinPrize = PriceBox(prices, "Coins", "Art/Menus/coin", -50f, out d.softCoinPrizeText);
        d.hardCoinPrize = PriceBox(prices, "Gems", "Art/Menus/gem", 50f, out d.hardCoinPrizeText);
        d.iconNotification = Picture(levelUp.rectTransform, "Badge", "Art/Menus/notification", new Vector2(110f, 30f), new Vector2(32f, 32f)).gameObject;
        // The badge sorts on its own, over the panel and the figure beside it.
        var badgeCanvas = d.iconNotification.AddComponent<Canvas>();
        // Without the override a nested canvas sorts with its parent, and the badge would stay at
        // the screen's 8, behind the figures.
        badgeCanvas.overrideSorting = true;
        badgeCanvas.sortingLayerName = "GUI";
        badgeCanvas.sortingOrder = FigureOrder + 1;
        d.notificationCanvas = badgeCanvas;
        d.lockedButton = Load("button_level_up_off");
        d.unlockedButton = Load("button_level_up");

        var select = Picture(_rt, "Select", "button_select", At(270f, 810f), new Vector2(240f, 76f));
        d.selectButton = select.gameObject;
        d.selectButtonButton = Pressable(select);
        d.selectButtonImage = select;
        d.selectButtonText = DialogUI.Label(select.rectTransform, "Text", "", 26, Color.white, Vector2.zero, Vector2.zero);
        d.selectButtonSprite = Load("button_select");
        d.playButtonSprite = Load("button_play");

        // The arrows stand 220 units left and right of the centre, at 50 and 490, beside the
        // figure.
        d.prevButton = Arrow(_rt, "Prev", "Art/Menus/arrow_left", 50f);
        d.nextButton = Arrow(_rt, "Next", "Art/Menus/arrow_right", 490f);
        d.fillReady = Load("bar_fill");
        d.fillNotReady = Load("bar_fill");
        return d;
    }

    /// <summary>The card's skill icon beside its name, in the play field's three layers (drawn at 96, shown at 48).</summary>
    static Game.Play.SkillIndicatorController SkillIcon(RectTransform _parent)
    {
        // The scale halves the size but not the position: the icon stays centred at (440, 160) and
        // covers 416 to 464 across and 136 to 184 down. The layers keep their full 96 units inside
        // it.
        var rt = Rect(_parent, "SkillIcon", 440f, Top + 60f, 96f, 96f);
        rt.localScale = new Vector3(0.5f, 0.5f, 1f);
        var indicator = rt.gameObject.AddComponent<Game.Play.SkillIndicatorController>();
        Image Layer(string _name)
        {
            var layer = DialogUI.Node(_name, rt);
            layer.sizeDelta = new Vector2(96f, 96f);
            var image = layer.gameObject.AddComponent<Image>();
            image.raycastTarget = false;
            return image;
        }
        // The layers draw in the order they are created, so the back has to come first and the
        // front last.
        indicator.backRenderer = Layer("Back");
        indicator.baseRenderer = Layer("Base");
        indicator.frontRenderer = Layer("Front");
        return indicator;
    }

    /// <summary>
    /// Makes an icon with an amount to its right. The amount is left aligned, so numbers of
    /// different lengths start at the same distance from the icon; its text is returned through the
    /// out parameter for the description to fill in.
    /// </summary>
    static GameObject PriceBox(RectTransform _parent, string _name, string _icon, float _x, out Text? _text)
    {
        var box = DialogUI.Node(_name, _parent);
        box.sizeDelta = new Vector2(100f, 30f);
        box.anchoredPosition = new Vector2(_x, 0f);
        var icon = Picture(box, "Icon", _icon, new Vector2(-30f, 0f), new Vector2(24f, 24f));
        icon.raycastTarget = false;
        _text = DialogUI.Label(box, "Amount", "", 20, Color.white, new Vector2(24f, 0f), new Vector2(60f, 28f));
        _text.alignment = TextAnchor.MiddleLeft;
        return box.gameObject;
    }

    static Button Arrow(RectTransform _parent, string _name, string _sprite, float _x)
    {
        var image = Picture(_parent, _name, _sprite, At(_x, 420f), new Vector2(64f, 64f));
        return Pressable(image);
    }

    /// <summary>
    /// Picture leaves its images out of raycasts, so an image made by it has to be switched back on
    /// here or its button would get no presses.
    /// </summary>
    static Button Pressable(Image _image)
    {
        _image.raycastTarget = true;
        return _image.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The counterpart of CollectionScreen for a single list: no sliding panel and no detail page,
    /// so the title and the viewport hang directly on the canvas.
    /// </summary>
    static GameObject AchievementsScreen()
    {
        var root = ScreenRoot("AchievementsScreen");
        var menu = root.gameObject.AddComponent<UIAchievementController>();
        Label(root, "Title", Localization.GetText(Section, 9), 40, s_cream, 270f, Top + 40f, 480f, 60f);
        var viewport = Rect(root, "Viewport", 270f, (Top + 80f + Bottom) * 0.5f, 520f, Bottom - Top - 80f);
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = DialogUI.Node("Content", viewport);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10f;
        layout.childAlignment = TextAnchor.UpperCenter;
        layout.padding = new RectOffset(0, 0, 8, 8);
        // Neither stretching nor controlling the children leaves each row at the 480 by 120 of its
        // holder. Five rows take 5 * 120 + 4 * 10 + 16 = 656 units and fit into the 680 of the
        // viewport; a sixth makes the list scroll.
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.viewport = viewport;
        menu.achievementCellContainer = content;

        var holder = new GameObject("AchievementHolder").AddComponent<RectTransform>();
        holder.sizeDelta = new Vector2(480f, 120f);
        menu.cellContainer = Keep(holder.gameObject);
        menu.achievementeCell = Keep(AchievementCell());
        return root.gameObject;
    }

    /// <summary>
    /// Lays out one row around its centre: the trophy spans -222 to -150, the description and the
    /// bar both begin at -140, and the progress text begins at 70, 10 units after the bar ends.
    /// </summary>
    static GameObject AchievementCell()
    {
        var rt = new GameObject("AchievementCell").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(480f, 120f);
        rt.gameObject.AddComponent<Image>().sprite = Load("achievement_row");
        var cell = rt.gameObject.AddComponent<UIAchievementCellController>();
        cell.trophyIcon = Picture(rt, "Trophy", "trophy_1", new Vector2(-186f, 0f), new Vector2(72f, 80f));
        cell.trophySprites = new[] { Load("trophy_1"), Load("trophy_2"), Load("trophy_3"), Load("trophy_4") };
        cell.descriptionText = DialogUI.Label(rt, "Description", "", 20, s_ink, new Vector2(40f, 18f), new Vector2(360f, 60f));
        cell.descriptionText.alignment = TextAnchor.MiddleLeft;
        var bar = DialogUI.Node("Bar", rt);
        bar.sizeDelta = new Vector2(200f, 20f);
        bar.anchoredPosition = new Vector2(-40f, -32f);
        var background = bar.gameObject.AddComponent<Image>();
        background.sprite = Load("row_bar");
        // The slider sizes the fill by moving its anchors within its parent, so the fill gets a
        // stretched area of its own to move in.
        var fillArea = DialogUI.Stretch(DialogUI.Node("FillArea", bar));
        var fill = DialogUI.Stretch(DialogUI.Node("Fill", fillArea));
        var pattern = fill.gameObject.AddComponent<Image>();
        pattern.sprite = Load("row_bar");
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // The slider only displays progress and can't be dragged. Its range is 0 to 1, so it takes
        // a share and not a count: 3 of 12 is 0.25.
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        cell.progressBar = slider;
        cell.baProgressBackground = background;
        cell.barProgressPatronImage = pattern;
        cell.progressText = DialogUI.Label(rt, "Progress", "", 20, s_ink, new Vector2(140f, -32f), new Vector2(140f, 28f));
        return rt.gameObject;
    }

    /// <summary>A rect at a point given in reference pixels from the screen's top left, inside a full-screen parent.</summary>
    static RectTransform Rect(RectTransform _parent, string _name, float _x, float _y, float _w, float _h)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = new Vector2(_w, _h);
        rt.anchoredPosition = At(_x, _y);
        return rt;
    }

    static Text Label(RectTransform _parent, string _name, string _text, int _size, Color _color, float _x, float _y, float _w, float _h) =>
        DialogUI.Label(_parent, _name, _text, _size, _color, At(_x, _y), new Vector2(_w, _h));

    /// <summary>
    /// Turns a point counted from the reference screen's top left into an offset from its centre
    /// with y pointing up: (270, 480) becomes (0, 0) and (50, 420) becomes (-220, 60). It fits only
    /// parents as large as the screen; parts of a card, row or button are given plain offsets.
    /// </summary>
    static Vector2 At(float _x, float _y) => new(_x - 270f, 480f - _y);

    /// <summary>
    /// Adds an image that takes no presses, at an offset from the parent's centre. A name beginning
    /// with "Art/" is a full resource path, such as the shared "Art/Menus/coin"; any other is
    /// looked up by Load, so "lock" means "Art/Collection/lock".
    /// </summary>
    static Image Picture(RectTransform _parent, string _name, string _sprite, Vector2 _at, Vector2 _box)
    {
        var rt = DialogUI.Node(_name, _parent);
        rt.sizeDelta = _box;
        rt.anchoredPosition = _at;
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = _sprite.StartsWith("Art/", StringComparison.Ordinal) ? Resources.Load<Sprite>(_sprite) : Load(_sprite);
        image.raycastTarget = false;
        return image;
    }

    static Sprite? Load(string _name) => Resources.Load<Sprite>("Art/Collection/" + _name);
}

/// <summary>Points a screen canvas at the main camera each time the pooled screen comes out.</summary>
internal sealed class ScreenCamera : Behaviour
{
    /// <summary>
    /// Fills in the camera only where the canvas has none, so one that is already set is kept. If
    /// there is no main camera at that moment, the next time the screen is enabled tries again.
    /// </summary>
    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.worldCamera == null) canvas.worldCamera = Camera.main;
    }
}
