/*
 * Builds the chest popups in code and keeps their widgets in step with the components that hold
 * their state. Each public popup builder makes a canvas with a veil and a panel, puts a popup
 * component and a view behaviour on the window, wires the buttons to the popup's methods and
 * returns it inactive, for the caller to publish as that type's instance. While a window is
 * active, its view copies texts, flags or scale from the popup in LateUpdate, so state flows one
 * way. Views read their fields without null checks, so a builder must fill them before the window
 * is first shown.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Screens;

/// <summary>The slot popup, the chest contents popup and the no-free-slot panel, each on a canvas of its own over the menus.</summary>
internal static class ChestPopUps
{
    /// <summary>
    /// Returns the window, not the canvas, as the object to switch: the builders put their
    /// components on it and deactivate it, while the canvas and its Root stay active. The panel
    /// comes back separately because the views scale it alone, leaving the veil at full size.
    /// </summary>
    static (GameObject go, RectTransform panel) Popup(string _name, int _order, Vector2 _size, bool _overlay = false)
    {
        // The no-free-slot panel sits on the end-of-song screen, an overlay canvas: it is one too, just above it.
        var canvas = _overlay ? DialogUI.Canvas(_name + "Canvas", _order) : ChestKit.CameraCanvas(_name + "Canvas", "Popup", _order);
        var root = DialogUI.Stretch(DialogUI.Node("Root", canvas.transform));
        var window = ChestKit.Window(root, _name, _size, out var panel);
        return (window.gameObject, panel);
    }

    /// <summary>
    /// Clones the chest template into a panel. The template must carry a UIChestController on its
    /// top object, since the result is returned without a null check.
    /// </summary>
    static UIChestController Face(GameObject _template, RectTransform _parent, Vector2 _at, float _scale)
    {
        var holder = ChestKit.Node(_parent, "ChestPlace", _at, new Vector2(200f, 200f));
        var go = EngineObject.Instantiate(_template);
        // Passing false keeps the clone's local scale and rotation, so the chest is sized by its
        // holder rather than by its former place in the world.
        go.transform.SetParent(holder, false);
        go.transform.localPosition = Vector3.zero;
        // The scale goes on the holder, which leaves the chest's own transform free for its
        // controller. At 0.8 the 200-unit place covers 160 units, at 0.6 it covers 120.
        holder.localScale = new Vector3(_scale, _scale, 1f);
        return go.GetComponent<UIChestController>()!;
    }

    public static SlotPopUp SlotPopUp(GameObject _face)
    {
        // Order 20 keeps this below the contents popup, which uses order 30 on the same layer and
        // so draws over it when both are open.
        var (go, panel) = Popup("SlotPopUp", 20, new Vector2(460f, 600f));
        var popUp = go.AddComponent<SlotPopUp>();
        var view = go.AddComponent<SlotPopUpView>();
        view.popUp = popUp;
        view.panel = panel;
        view.title = ChestKit.Label(panel, "Title", "", 32, Color.white, new Vector2(0f, 255f), new Vector2(420f, 50f));
        popUp.uiChestController = Face(_face, panel, new Vector2(0f, 130f), 0.8f);
        view.time = ChestKit.Label(panel, "Time", "", 24, ChestKit.ink, new Vector2(0f, 20f), new Vector2(420f, 34f));
        // The three rows keep fixed places 40 units apart; hiding one leaves a gap, as nothing
        // moves the others up.
        view.coins = Row(panel, "Coins", "Art/Menus/coin", new Vector2(0f, -24f), out view.coinsText);
        view.gems = Row(panel, "Gems", "Art/Menus/gem", new Vector2(0f, -64f), out view.gemsText);
        view.cards = Row(panel, "Cards", "Art/Chests/portrait_character", new Vector2(0f, -104f), out view.cardsText);
        view.drops = ChestKit.Label(panel, "Drops", "", 22, ChestKit.ink, new Vector2(0f, -142f), new Vector2(420f, 30f));
        // The label starts blank because the view writes the price into it each frame; the out
        // argument stores it straight in the view.
        var buy = ChestKit.PictureButton(panel, "OpenNow", "Art/Chests/button_open", new Vector2(-50f, -225f), new Vector2(240f, 84f), "", out view.buyLabel);
        buy.onClick.AddListener(popUp.BuyOpenChest);
        view.buy = buy.transform;
        view.buyButton = buy;
        var info = ChestKit.PictureButton(panel, "Contents", "Art/Chests/button_info", new Vector2(130f, -225f), new Vector2(72f, 72f), "", out _);
        info.onClick.AddListener(popUp.OpenInfoChest);
        var close = ChestKit.PictureButton(panel, "Close", "Art/Chests/button_throw", new Vector2(170f, 260f), new Vector2(64f, 50f), "X", out _);
        close.onClick.AddListener(popUp.ClosePopUp);
        go.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// Returns the whole row so that the view can hide the icon and the amount together, and hands
    /// out the label for the amount alone.
    /// </summary>
    static GameObject Row(RectTransform _panel, string _name, string _icon, Vector2 _at, out Text _text)
    {
        var row = ChestKit.Node(_panel, _name, _at, new Vector2(300f, 36f));
        ChestKit.Picture(row, "Icon", _icon, new Vector2(-90f, 0f), new Vector2(34f, 34f));
        _text = ChestKit.Label(row, "Amount", "", 26, ChestKit.ink, new Vector2(30f, 0f), new Vector2(200f, 36f));
        return row.gameObject;
    }

    public static ChestInfoPopUp Info(GameObject _face)
    {
        var (go, panel) = Popup("ChestInfo", 30, new Vector2(470f, 720f));
        var info = go.AddComponent<ChestInfoPopUp>();
        var view = go.AddComponent<ChestInfoView>();
        view.info = info;
        view.panel = panel;
        view.title = ChestKit.Label(panel, "Title", "", 30, Color.white, new Vector2(0f, 320f), new Vector2(460f, 50f));
        // The selector and the content below share one place and size; the view shows one or the
        // other according to onContentDescription.
        var selector = ChestKit.Node(panel, "Selector", new Vector2(0f, -20f), new Vector2(460f, 600f));
        view.selector = selector.gameObject;
        // These three arrays share one index, the chest kind, so they must stay the same length as
        // the loop that fills them.
        info.chestsControllers = new UIChestController?[ChestScreens.Kinds];
        view.names = new Text[ChestScreens.Kinds];
        view.drops = new Text[ChestScreens.Kinds];
        for (int k = 0; k < ChestScreens.Kinds; k++)
        {
            // Rows step down by 150, giving heights 225, 75, -75 and -225 for the four kinds; each
            // is 140 tall, so 10 units separate neighbours.
            var row = ChestKit.Node(selector, "Kind" + k, new Vector2(0f, 225f - k * 150f), new Vector2(440f, 140f));
            var bg = row.gameObject.AddComponent<Image>();
            bg.color = new Color(0.169f, 0.129f, 0.251f, 0.18f);
            // The listener needs a copy of its own: a for loop has a single variable, so lambdas
            // capturing k would all see its final value, 4, when pressed.
            int kind = k;
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => info.OpenChestInfo(kind));
            info.chestsControllers[k] = Face(_face, row, new Vector2(-150f, 0f), 0.6f);
            view.names[k] = ChestKit.Label(row, "Name", "", 26, ChestKit.ink, new Vector2(60f, 20f), new Vector2(280f, 36f));
            view.drops[k] = ChestKit.Label(row, "Drops", "", 20, ChestKit.ink, new Vector2(60f, -20f), new Vector2(280f, 30f));
        }
        var content = ChestKit.Node(panel, "Content", new Vector2(0f, -20f), new Vector2(460f, 600f));
        view.content = content.gameObject;
        // The two columns are 225 wide and centred at -112 and 112, so they meet in the middle of
        // the content.
        view.characters = Family(content, "Characters", -112f, ChestKit.Text(9), out view.characterChances, out view.characterRows);
        view.pets = Family(content, "Pets", 112f, ChestKit.Text(10), out view.petChances, out view.petRows);
        var close = ChestKit.PictureButton(panel, "Close", "Art/Chests/button_throw", new Vector2(0f, -330f), new Vector2(200f, 60f), ChestKit.Text(20), out _);
        close.onClick.AddListener(info.ClosePopUp);
        // Starts on the selector; from then on the view switches the two nodes.
        content.gameObject.SetActive(false);
        go.SetActive(false);
        return info;
    }

    /// <summary>A family's column: its title, and per rarity the chance and a row for the cards.</summary>
    static GameObject Family(RectTransform _content, string _name, float _x, string _title, out Text[] _chances, out RectTransform[] _rows)
    {
        var column = ChestKit.Node(_content, _name, new Vector2(_x, 0f), new Vector2(225f, 600f));
        ChestKit.Label(column, "Title", _title, 26, ChestKit.ink, new Vector2(0f, 270f), new Vector2(220f, 36f));
        _chances = new Text[4];
        _rows = new RectTransform[4];
        // Each rarity takes a band of 125 units, with its chance 50 units above its cards: rarity
        // 0 has them at 220 and 170, rarity 3 at -155 and -205. The index in both arrays is the
        // rarity, which the view relies on.
        for (int r = 0; r < 4; r++)
        {
            _chances[r] = ChestKit.Label(column, "Chance" + r, "", 20, ChestKit.ink, new Vector2(0f, 220f - r * 125f), new Vector2(220f, 30f));
            var row = ChestKit.Node(column, "Cards" + r, new Vector2(0f, 170f - r * 125f), new Vector2(220f, 64f));
            // The group places the cards that the view adds later. At 44 wide with 4 between them,
            // four cards take 188 of the row's 220 units and five would take 236.
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 4f;
            layout.childAlignment = TextAnchor.MiddleCenter;
            _rows[r] = row;
        }
        return column.gameObject;
    }

    /// <summary>
    /// Rarities 0 to 3 map to text entries 11 to 14, so those entries must stay consecutive and in
    /// rarity order.
    /// </summary>
    public static string RarityName(int _rarity) => ChestKit.Text(11 + _rarity);

    /// <summary>
    /// The warning before a song that every slot is full: on the popups' layer at order 0, so the slot row lifted
    /// to order 1 stands above its veil; the panel sits above the row's place.
    /// </summary>
    public static NoSlotsPopUp NoSlotsWarning()
    {
        var canvas = ChestKit.CameraCanvas("NoSlotsWarningCanvas", NoSlotsPopUp.popUpString, 0);
        var root = DialogUI.Stretch(DialogUI.Node("Root", canvas.transform));
        var window = ChestKit.Window(root, "NoSlotsWarning", new Vector2(440f, 330f), out var panel);
        // With a height of 330 the panel's lower edge lies at 5 above the screen's middle. The
        // lobby's slot row is centred 98 below the middle and, scaled to 0.8, is 120 tall, so its
        // top at -38 stays clear.
        panel.anchoredPosition = new Vector2(0f, 170f);
        var go = window.gameObject;
        var popUp = go.AddComponent<NoSlotsPopUp>();
        // Looks the veil up by the name ChestKit.Window gives it; renaming it there would leave
        // this field null without an error here.
        popUp.veil = window.Find("Veil")?.GetComponent<Image>();
        var view = go.AddComponent<NoSlotsWarningView>();
        view.popUp = popUp;
        view.panel = panel;
        ChestKit.Label(panel, "Title", ChestKit.Text(21), 26, Color.white, new Vector2(0f, 130f), new Vector2(420f, 50f));
        ChestKit.Label(panel, "Body", ChestKit.Text(22), 20, ChestKit.ink, new Vector2(0f, 40f), new Vector2(380f, 80f));
        var play = ChestKit.PictureButton(panel, "PlayAnyway", "Art/Chests/button_open", new Vector2(0f, -50f), new Vector2(260f, 76f), ChestKit.Text(23), out _);
        play.onClick.AddListener(popUp.PlaySelectedSongAnyway);
        var close = ChestKit.PictureButton(panel, "Close", "Art/Chests/button_throw", new Vector2(0f, -125f), new Vector2(200f, 60f), ChestKit.Text(20), out _);
        close.onClick.AddListener(popUp.ClosePopUp);
        go.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// The mirror set of slot views under the panel: the full slots, with their timers, as the lobby's row shows
    /// them. They only show: a waiting chest's popup would open under this overlay, so they take no presses.
    /// </summary>
    static void MirrorRow(RectTransform _window)
    {
        // Hung on the window rather than the panel. The panel's lower edge is at -250 and the row,
        // 105 tall after scaling, starts at about -277, so they do not overlap.
        var row = ChestKit.Node(_window, "AlterSlots", new Vector2(0f, -330f), new Vector2(480f, 150f));
        row.localScale = new Vector3(0.7f, 0.7f, 1f);
        var alter = row.gameObject.AddComponent<AlterSlots>();
        // Makes at least three tiles even when the slot count is lower, the same rule as the
        // lobby's row, so both sets have matching indexes.
        int n = Math.Max(SlotManager.slotCount, 3);
        alter.slots = new SlotController?[n];
        // Centres the tiles whatever their number: three stand at -150, 0 and 150, four at -225,
        // -75, 75 and 225.
        for (int k = 0; k < n; k++)
            alter.slots[k] = SlotTile.Build(row, k, new Vector2((k - (n - 1) * 0.5f) * 150f, 0f), false);
        // Built inactive with the panel, so it would not publish itself until first shown.
        AlterSlots.instance = alter;
    }

    public static NewNoSlotsPopup NoSlots()
    {
        // The last argument asks for an overlay canvas, which the end-of-song screen underneath
        // requires.
        var (go, panel) = Popup("NoSlots", 41, new Vector2(440f, 500f), true);
        var popUp = go.AddComponent<NewNoSlotsPopup>();
        var view = go.AddComponent<NoSlotsView>();
        view.popUp = popUp;
        ChestKit.Label(panel, "Title", ChestKit.Text(5), 32, Color.white, new Vector2(0f, 215f), new Vector2(400f, 50f));
        ChestKit.Label(panel, "Body", ChestKit.Text(6), 20, ChestKit.ink, new Vector2(0f, 160f), new Vector2(400f, 56f));
        // Left empty, unlike the other popups' places: the popup receives this transform here and
        // the chest prefab from ChestScreens.Register, which must set it before a chest is
        // offered.
        var place = ChestKit.Node(panel, "ChestPlace", new Vector2(0f, 40f), new Vector2(200f, 200f));
        place.localScale = new Vector3(0.7f, 0.7f, 1f);
        popUp.chestTransform = place;
        view.time = ChestKit.Label(panel, "Time", "", 24, ChestKit.ink, new Vector2(0f, -62f), new Vector2(400f, 34f));
        var open = ChestKit.PictureButton(panel, "OpenNow", "Art/Chests/button_open", new Vector2(0f, -118f), new Vector2(240f, 76f), "", out view.price);
        open.onClick.AddListener(popUp.OpenNow);
        var toss = ChestKit.PictureButton(panel, "Throw", "Art/Chests/button_throw", new Vector2(0f, -192f), new Vector2(200f, 60f), ChestKit.Text(7), out _);
        toss.onClick.AddListener(popUp.Throw);
        // The mirror row must go under the window before it is deactivated, so that it appears and
        // disappears with the panel.
        MirrorRow((RectTransform)go.transform);
        go.SetActive(false);
        return popUp;
    }
}

/// <summary>Scales the full-slots warning's panel with the popup's scale-in.</summary>
internal sealed class NoSlotsWarningView : Behaviour
{
    public NoSlotsPopUp popUp = null!;
    public RectTransform panel = null!;

    /// <summary>
    /// Only the panel is scaled, so the veil covers the screen throughout the scale-in.
    /// </summary>
    protected override void LateUpdate() => panel.localScale = new Vector3(popUp.scale, popUp.scale, 1f);
}

/// <summary>Shows what the slot popup holds.</summary>
internal sealed class SlotPopUpView : Behaviour
{
    public SlotPopUp popUp = null!;
    public RectTransform panel = null!;
    public Text title = null!, time = null!, coinsText = null!, gemsText = null!, cardsText = null!, drops = null!, buyLabel = null!;
    public GameObject coins = null!, gems = null!, cards = null!;
    public Transform buy = null!;
    public Button buyButton = null!;

    protected override void LateUpdate()
    {
        panel.localScale = new Vector3(popUp.scale, popUp.scale, 1f);
        title.text = popUp.titleText;
        // Text entry 4 is a format string that takes the time as {0}; a translation with broken
        // braces or a higher index would throw here on each frame.
        time.text = string.Format(CultureInfo.InvariantCulture, ChestKit.Text(4), popUp.timeText);
        coins.SetActive(popUp.showCoins);
        gems.SetActive(popUp.showHardcoins);
        cards.SetActive(popUp.showCards);
        coinsText.text = popUp.coinsText;
        gemsText.text = popUp.hardcoinsText;
        cardsText.text = popUp.cardsText;
        drops.text = string.Format(CultureInfo.InvariantCulture, ChestKit.Text(3), popUp.quantityDropsText);
        buyLabel.text = ChestKit.Text(1) + "  " + popUp.prizeStringToShow;
        // The button has a scale of its own, which multiplies with the panel's because it is the
        // panel's child.
        buy.localScale = new Vector3(popUp.buyButtonScale, popUp.buyButtonScale, 1f);
    }
}

/// <summary>Shows the contents popup's selector or a kind's contents, making a small card per card the popup lists.</summary>
internal sealed class ChestInfoView : Behaviour
{
    public ChestInfoPopUp info = null!;
    public RectTransform panel = null!;
    public Text title = null!;
    public GameObject selector = null!, content = null!, characters = null!, pets = null!;
    public Text[] names = Array.Empty<Text>(), drops = Array.Empty<Text>(), characterChances = Array.Empty<Text>(), petChances = Array.Empty<Text>();
    public RectTransform[] characterRows = Array.Empty<RectTransform>(), petRows = Array.Empty<RectTransform>();
    /// <summary>
    /// How many entries of each card list already have a card on screen.
    /// </summary>
    int m_characterCards, m_petCards;

    protected override void LateUpdate()
    {
        panel.localScale = new Vector3(info.scale, info.scale, 1f);
        title.text = info.title;
        selector.SetActive(!info.onContentDescription);
        content.SetActive(info.onContentDescription);
        // Stops at the shorter of the labels and the names, so names that are missing leave their
        // labels as they were. dropsByRarity is indexed by chest kind here and must reach as far
        // as the loop does.
        for (int k = 0; k < names.Length && k < info.namesChest.Length; k++)
        {
            names[k].text = info.namesChest[k];
            drops[k].text = string.Format(CultureInfo.InvariantCulture, ChestKit.Text(3), info.dropsByRarity[k]);
        }
        characters.SetActive(info.showCharacters);
        pets.SetActive(info.showPets);
        // Runs over the four rarities the columns were built with, so both probability arrays need
        // at least four entries.
        for (int r = 0; r < 4; r++)
        {
            characterChances[r].text = ChestPopUps.RarityName(r) + "  " + info.characterProbabilityByRarity[r];
            petChances[r].text = ChestPopUps.RarityName(r) + "  " + info.petProbabilityByRarity[r];
        }
        // Stores the returned count for the next frame; without it the same cards would be made
        // again each frame.
        m_characterCards = Spawn(info.characterCells, m_characterCards, characterRows);
        m_petCards = Spawn(info.petCells, m_petCards, petRows);
    }

    /// <summary>A framed portrait of its own figure per card listed since the last frame, in its rarity's row; made once.</summary>
    static int Spawn(List<CollectableMeta> _cards, int _made, RectTransform[] _rows)
    {
        var refs = ResourcesReferences.instance;
        // Starts after the cards already made: with 3 made and 5 listed, it makes indexes 3 and 4.
        // This relies on new cards being added at the end of the list, since earlier entries are
        // not looked at again.
        for (int i = _made; i < _cards.Count; i++)
        {
            var card = _cards[i];
            // Clamped because it indexes the rows and the colours: a rarity of 5 would land in the
            // last row instead of throwing.
            int r = Math.Clamp((int)card.rarity, 0, 3);
            var frame = ChestKit.Picture(_rows[r], "Card" + i, "Art/Chests/card_frame", Vector2.zero, new Vector2(44f, 60f));
            // Gives the layout group the width to reserve for the card.
            frame.gameObject.AddComponent<LayoutElement>().preferredWidth = 44f;
            // Without the references object the frame keeps its default colour and the card is
            // still made.
            if (refs != null) frame.color = refs.rarityColors[r];
            ChestKit.Picture(frame.rectTransform, "Portrait", CardPortrait.PathOf(_cards[i]), new Vector2(0f, 6f), new Vector2(34f, 34f));
        }
        return _cards.Count;
    }
}

/// <summary>Shows the no-free-slot panel's time and gem price (red while the gems are short).</summary>
internal sealed class NoSlotsView : Behaviour
{
    public NewNoSlotsPopup popUp = null!;
    public Text time = null!, price = null!;

    protected override void LateUpdate()
    {
        time.text = popUp.timeText;
        // The amount is wrapped in an opening and a closing colour tag, which work because
        // ChestKit.Label turns rich text on; the button's caption before it stays outside the tags
        // and keeps its white.
        string amount = popUp.priceRed ? SlotController.redOpen + popUp.priceText + SlotController.redClose : popUp.priceText;
        price.text = ChestKit.Text(1) + "  " + amount;
    }
}
