/*
 * Builds the shop's and the credits' widget trees in code and hands them to the menu controller as
 * templates. Register makes both and parks them under an inactive holder; ShopTemplate puts the
 * logic components (the manager, the pack, the product cells) on the root, draws their cards under
 * a panel and links the two sides in a ShopView. Presses run from the buttons to a cell's Buy or
 * the manager's video calls, some first recording where the currency flight starts. State comes
 * back by polling: ShopView and CreditsView copy it to the widgets every frame, so the builders
 * leave the labels empty.
 */
using App.Menus;
using Engine;
using Engine.UI;
using Game;
using Kestal;
using Image = Engine.UI.Image;

namespace App.Shop;

/// <summary>
/// The shop's and the credits' templates for the menu controller, on the 540 x 960 reference screen. Both leave
/// the header (top 90 px) and the footer's back button (bottom 120 px) in view: the shop is entered and left
/// through them. The shop holds, top to bottom: the free chest and free gems, the offer pack, the five gem packs,
/// three chests and two exchanges, and the four follow rewards.
/// </summary>
internal static class ShopScreen
{
    public static readonly Color panelColor = new(0.169f, 0.129f, 0.251f, 0.96f);

    /// <summary>The chests sold for gems (kind, price) and the exchanges (gems, coins).</summary>
    public static readonly (int kind, int price)[] chests = { (1, 60), (2, 150), (3, 400) };
    public static readonly (int gems, int coins)[] exchanges = { (10, 1000), (50, 6000) };
    public const int followReward = 10;

    /// <summary>Sets the controller's shop and credits templates; the controller of a scene still in the making is handed in.</summary>
    public static void Register(UIController? _controller = null)
    {
        // A controller handed in wins over the static instance. With neither, the method logs and
        // leaves before any template is built or assigned.
        if ((_controller ?? UIController.instance) is not { } ui)
        {
            Engine.Debug.LogError("SHOP: no menu controller to register the shop with");
            return;
        }
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        // Active templates under an inactive holder, so the pool's copies come active.
        var holder = new GameObject("ShopTemplates");
        holder.SetActive(false);
        ui.shopMenuPrefab = ShopTemplate();
        // The template is built active and parked within the same call, so no frame passes with it
        // live in the scene, and its view does not poll while it waits to be copied. The false
        // keeps its local placement as built.
        ui.shopMenuPrefab.transform.SetParent(holder.transform, false);
        ui.creditMenuPrefab = CreditsTemplate();
        ui.creditMenuPrefab.transform.SetParent(holder.transform, false);
    }

    /// <summary>A screen-wide canvas with the panel between the bars.</summary>
    static RectTransform Screen(string _name, int _order, out GameObject _root)
    {
        _root = DialogUI.Canvas(_name, _order);
        // Fitted to the picture like the lobby's canvases, so a tall or wide window cuts nothing at the sides.
        _root.AddComponent<CanvasFix>();
        var panel = DialogUI.Node("Panel", _root.transform);
        // The height is what the bars leave: 960 - 90 - 120 = 750. That band runs from -360 to 390
        // around the screen's centre, so its middle lies at y 15.
        panel.sizeDelta = new Vector2(540f, 750f);
        panel.anchoredPosition = new Vector2(0f, 15f);
        panel.gameObject.AddComponent<Image>().color = panelColor;
        return panel;
    }

    /// <summary>
    /// The product cells are components of the root rather than of their cards, so each card's
    /// handler captures its own cell, and the view's arrays pair cells and labels by index. A new
    /// cell needs an entry in preplacedProducts, a handler on its card and a place in the view's
    /// array; the offer pack goes to shop.pack instead.
    /// </summary>
    static GameObject ShopTemplate()
    {
        var panel = Screen("Shop", 30, out var root);
        var shop = root.AddComponent<UIShopManager>();
        var view = root.AddComponent<ShopView>();
        view.shop = shop;
        view.title = DialogUI.Label(panel, "Title", "", 30, MenuViews.cream, new Vector2(0f, 350f), new Vector2(500f, 44f));

        // The free offers.
        view.freeChest = FreeOffer(panel, "FreeChest", "Art/Shop/chest_0", new Vector2(-130f, 265f), out view.freeChestLabel, out view.freeChestTime, out view.freeChestVideo);
        view.freeChest.onClick.AddListener(() => shop.ShowFreeChestVideo());
        view.freeGems = FreeOffer(panel, "FreeGems", "Art/Menus/gem", new Vector2(130f, 265f), out view.freeGemsLabel, out view.freeGemsTime, out view.freeGemsVideo);
        var gemsTime = view.freeGemsTime;
        view.freeGems.onClick.AddListener(() =>
        {
            // Taken at the press rather than while building, since the label's place on screen
            // depends on how the canvas is fitted to the window. It is stored before the video
            // call, so the origin is ready by the time the manager acts.
            shop.freeGemsOrigin = World(gemsTime.rectTransform);
            shop.ShowFreeGemsVideo();
        });

        // The offer pack.
        var offer = MenuViews.Picture(panel, "Offer", "Art/Shop/offer_frame", new Vector2(0f, 105f), new Vector2(500f, 200f)).rectTransform;
        view.offer = offer.gameObject;
        var pack = root.AddComponent<Pack_StoreProduct>();
        shop.pack = pack;
        view.pack = pack;
        view.packDescription = DialogUI.Label(offer, "Description", "", 20, Color.white, new Vector2(-20f, 62f), new Vector2(420f, 50f));
        view.packChest = MenuViews.Picture(offer, "Chest", "Art/Shop/chest_2", new Vector2(-180f, -10f), new Vector2(96f, 80f));
        view.packChestQty = DialogUI.Label(view.packChest.rectTransform, "Qty", "", 22, MenuViews.cream, new Vector2(0f, -54f), new Vector2(60f, 26f));
        view.packCard = MenuViews.Picture(offer, "Card", "Art/Shop/card_icon", new Vector2(-180f, -10f), new Vector2(48f, 60f));
        view.packCardQty = DialogUI.Label(view.packCard.rectTransform, "Qty", "", 22, MenuViews.cream, new Vector2(36f, -26f), new Vector2(60f, 30f));
        view.packCoins = Amount(offer, "Coins", "Art/Menus/coin", new Vector2(-40f, 10f), out view.packCoinsQty);
        view.packGems = Amount(offer, "Gems", "Art/Menus/gem", new Vector2(-40f, -40f), out view.packGemsQty);
        var buyPack = MenuViews.Picture(offer, "Buy", "Art/Shop/price_button", new Vector2(150f, -30f), new Vector2(140f, 52f));
        buyPack.gameObject.AddComponent<Button>().onClick.AddListener(pack.Buy);
        view.packPrice = DialogUI.Label(buyPack.rectTransform, "Price", "", 22, MenuViews.ink, Vector2.zero, Vector2.zero);
        view.packTimer = DialogUI.Label(offer, "Timer", "", 18, MenuViews.cream, new Vector2(150f, -80f), new Vector2(180f, 26f));
        view.buyPack = buyPack.gameObject.GetComponent<Button>();

        // Gem packs.
        for (int i = 0; i < view.gemPacks.Length; i++)
        {
            var cell = root.AddComponent<Gems_StoreProduct>();
            cell.index = i;
            shop.preplacedProducts.Add(cell);
            // Five cards of 96 px at a step of 104 leave gaps of 8: the centres run -208, -104, 0,
            // 104, 208, even about the panel's middle.
            var card = Card(panel, "GemPack" + i, new Vector2(-208f + 104f * i, -60f), new Vector2(96f, 120f), "Art/Menus/gem", out view.gemAmounts[i], out view.gemPrices[i]);
            // A for loop has one i shared by its handlers, and it ends at 5; without this copy a
            // press on any card would index past the five-entry arrays. cell needs no copy, being
            // declared anew in each pass.
            int gemPack = i;
            card.onClick.AddListener(() =>
            {
                shop.gemPackOrigins[gemPack] = World(view.gemAmounts[gemPack]!.rectTransform);
                cell.Buy();
            });
            view.gemPacks[i] = cell;
        }

        // Chests for gems and the exchanges.
        for (int i = 0; i < chests.Length; i++)
        {
            var cell = root.AddComponent<Chest_StoreProduct>();
            (cell.currencySpend, cell.index, cell.price) = (Currencies.Gemas, chests[i].kind, chests[i].price);
            shop.preplacedProducts.Add(cell);
            // The kind names the card and picks the picture, while i places it: entry 0 is kind 1,
            // so it becomes Chest1 with chest_1 at x -208. The amount label is discarded and stays
            // empty, as a chest card shows just its price.
            var card = Card(panel, "Chest" + chests[i].kind, new Vector2(-208f + 104f * i, -200f), new Vector2(96f, 120f), "Art/Shop/chest_" + chests[i].kind, out _, out view.chestPrices[i]);
            card.onClick.AddListener(cell.Buy);
            view.chests[i] = cell;
        }
        for (int i = 0; i < exchanges.Length; i++)
        {
            var cell = root.AddComponent<Exchange_StoreProduct>();
            (cell.currencySpend, cell.currencyReceived, cell.price, cell.given) = (Currencies.Gemas, Currencies.Monedas, exchanges[i].gems, exchanges[i].coins);
            shop.preplacedProducts.Add(cell);
            // The exchanges continue the chests' row: three chests take x -208, -104 and 0, so
            // these stand at 104 and 208, and a fourth chest would land on the first of them. The
            // card's amount label carries what is received, its price label what is spent.
            var card = Card(panel, "Exchange" + i, new Vector2(104f + 104f * i, -200f), new Vector2(96f, 120f), "Art/Menus/coin", out view.exchangeReceive[i], out view.exchangeSpend[i]);
            var spend = view.exchangeSpend[i]!;
            card.onClick.AddListener(() =>
            {
                cell.flightOrigin = World(spend.rectTransform);
                cell.Buy();
            });
            view.exchanges[i] = cell;
            view.exchangeButtons[i] = card;
        }

        // The follow rewards.
        view.followTitle = DialogUI.Label(panel, "FollowTitle", "", 20, MenuViews.cream, new Vector2(-190f, -296f), new Vector2(140f, 30f));
        // The index is cast to RRSS below, so this order has to match that enum's values: entry 0
        // is paired with (RRSS)0. The names also complete the sprite paths, so reordering them
        // alone would put a reward under another network's icon.
        string[] icons = { "twitter", "facebook", "instagram", "youtube" };
        for (int i = 0; i < icons.Length; i++)
        {
            var cell = root.AddComponent<RRSS_StoreProduct>();
            (cell.associatedRRSS, cell.currencyReceived, cell.given) = ((RRSS)i, Currencies.Gemas, followReward);
            shop.preplacedProducts.Add(cell);
            var icon = MenuViews.Picture(panel, "Follow" + icons[i], "Art/Shop/social_" + icons[i], new Vector2(-60f + 90f * i, -296f), new Vector2(52f, 52f));
            icon.gameObject.AddComponent<Button>().onClick.AddListener(() =>
            {
                cell.flightOrigin = World(icon.rectTransform);
                cell.Buy();
            });
            view.followIcons[i] = icon;
            view.followAmounts[i] = DialogUI.Label(icon.rectTransform, "Amount", "", 16, MenuViews.cream, new Vector2(0f, -36f), new Vector2(90f, 22f));
            view.followChecks[i] = MenuViews.Picture(icon.rectTransform, "Check", "Art/Shop/check", new Vector2(20f, 20f), new Vector2(28f, 28f)).gameObject;
            view.follows[i] = cell;
        }
        view.noAds = DialogUI.Label(panel, "NoAds", "", 15, MenuViews.cream, new Vector2(0f, -362f), new Vector2(500f, 20f));
        return root;
    }

    /// <summary>The world point under a widget of the overlay canvas, where the header's flights start.</summary>
    static Vector3 World(RectTransform _rect)
    {
        // An overlay canvas already has screen pixels as its world units, hence the null camera.
        // Starting from rect.center gives the widget's middle whatever its pivot.
        var screen = RectTransformUtility.WorldToScreenPoint(null, _rect.TransformPoint(_rect.rect.center));
        if (Camera.main is not { } camera)
            return Vector3.zero;
        // The z passed in is the distance in front of the camera at which the point is taken; the
        // depth that comes out is dropped, so flights start on the z 0 plane.
        var world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 10f));
        return new Vector3(world.x, world.y, 0f);
    }

    /// <summary>
    /// The whole cell is the button: its icon and video pictures ignore raycasts so that the press
    /// lands on the cell behind them. The time label and the video icon share nearly the same place
    /// (y -20 and -22), and ShopView's flags decide what is seen there.
    /// </summary>
    static Button FreeOffer(RectTransform _panel, string _name, string _icon, Vector2 _at, out Text _label, out Text _time, out GameObject _video)
    {
        var cell = MenuViews.Picture(_panel, _name, "Art/Shop/cell_free", _at, new Vector2(240f, 110f));
        var button = cell.gameObject.AddComponent<Button>();
        MenuViews.Picture(cell.rectTransform, "Icon", _icon, new Vector2(-75f, 0f), new Vector2(72f, 60f)).raycastTarget = false;
        _label = DialogUI.Label(cell.rectTransform, "Label", "", 22, MenuViews.ink, new Vector2(30f, 18f), new Vector2(160f, 34f));
        _time = DialogUI.Label(cell.rectTransform, "Time", "", 20, MenuViews.ink, new Vector2(30f, -20f), new Vector2(160f, 30f));
        var video = MenuViews.Picture(cell.rectTransform, "Video", "Art/Shop/video_icon", new Vector2(30f, -22f), new Vector2(42f, 33f));
        video.raycastTarget = false;
        _video = video.gameObject;
        return button;
    }

    /// <summary>
    /// Returns the node above the icon and the quantity instead of the label, so the view can hide
    /// the pair with one SetActive.
    /// </summary>
    static GameObject Amount(RectTransform _parent, string _name, string _icon, Vector2 _at, out Text _qty)
    {
        var node = DialogUI.Node(_name, _parent);
        node.anchoredPosition = _at;
        node.sizeDelta = new Vector2(180f, 44f);
        MenuViews.Picture(node, "Icon", _icon, new Vector2(-64f, 0f), new Vector2(40f, 40f));
        _qty = DialogUI.Label(node, "Qty", "", 24, MenuViews.cream, new Vector2(24f, 0f), new Vector2(130f, 40f));
        return node.gameObject;
    }

    static Button Card(RectTransform _panel, string _name, Vector2 _at, Vector2 _box, string _icon, out Text _amount, out Text _price)
    {
        var card = MenuViews.Picture(_panel, _name, "Art/Shop/cell", _at, _box);
        var button = card.gameObject.AddComponent<Button>();
        MenuViews.Picture(card.rectTransform, "Icon", _icon, new Vector2(0f, 26f), new Vector2(60f, 50f)).raycastTarget = false;
        _amount = DialogUI.Label(card.rectTransform, "Amount", "", 18, MenuViews.ink, new Vector2(0f, -14f), new Vector2(92f, 24f));
        _price = DialogUI.Label(card.rectTransform, "Price", "", 15, MenuViews.ink, new Vector2(0f, -42f), new Vector2(92f, 26f));
        return button;
    }

    static GameObject CreditsTemplate()
    {
        var panel = Screen("Credits", 31, out var root);
        var credits = root.AddComponent<UICreditController>();
        var view = root.AddComponent<CreditsView>();
        view.credits = credits;
        var note = MenuViews.Picture(panel, "Note", "Art/Shop/credits_note", new Vector2(0f, 290f), new Vector2(110f, 110f));
        credits.syncScale = note.gameObject.AddComponent<Game.Music.AudioSyncScale>();
        // The note's picture ends at y 235 (290 - 55) and this box starts at 210 (-70 + 280),
        // which leaves 25 px between them; a larger note needs the text moved down or made
        // shorter.
        view.text = DialogUI.Label(panel, "Text", "", 22, MenuViews.cream, new Vector2(0f, -70f), new Vector2(500f, 560f));
        return root;
    }
}

/// <summary>Shows what the shop holds: its texts and flags, each cell's price and content.</summary>
internal sealed class ShopView : Behaviour
{
    public UIShopManager? shop;
    public Pack_StoreProduct? pack;
    public Text? title, freeChestLabel, freeChestTime, freeGemsLabel, freeGemsTime, packDescription, packChestQty, packCardQty;
    public Text? packCoinsQty, packGemsQty, packPrice, packTimer, followTitle, noAds;
    public Button? freeChest, freeGems, buyPack;
    public GameObject? freeChestVideo, freeGemsVideo, offer, packCoins, packGems;
    public Image? packChest, packCard;

    /// <summary>The pack's chest as the animated chest face, breathing and blinking, once the chest templates exist.</summary>
    public UIChestController? packFace;
    /// <summary>
    /// Kind last given to the face; it starts at -1 so that a first kind of 0 still counts as a
    /// change and gets prepared.
    /// </summary>
    int m_packFaceKind = -1;

    /// <summary>
    /// Called each frame while the offer shows a chest. The face is made on the first call that
    /// finds the chest template, so if the template turns up late, the still picture shows until
    /// then and the animated face takes over from there.
    /// </summary>
    void ShowPackChest(int _kind)
    {
        if (packChest is null)
            return;
        if (packFace == null && ResourcesReferences.instance?.chestPrefab is { } template && template != null)
        {
            var go = EngineObject.Instantiate(template);
            go.transform.SetParent(packChest.rectTransform, false);
            go.transform.localPosition = Vector3.zero;
            go.transform.localScale = Vector3.one * 0.45f;
            go.SetActive(true);
            packFace = go.GetComponent<UIChestController>();
        }
        if (packFace == null)
        {
            // Without the chest templates (a scene of the shop alone) the still picture stands in.
            packChest.sprite = Resources.Load<Sprite>("Art/Shop/chest_" + _kind);
            return;
        }
        // The picture is made transparent, not inactive: the face and the quantity label are its
        // children and would vanish with it.
        packChest.color = new Color(1f, 1f, 1f, 0f);
        if (m_packFaceKind == _kind)
            return;
        m_packFaceKind = _kind;
        packFace.PrepareChestVisual(_kind, true, false, false);
    }
    /// <summary>
    /// These sizes have to fit the builder: ShopTemplate fills chests, exchanges and follows by the
    /// lengths of its own lists (3, 2 and 4), and one entry more there would run out of range here.
    /// The gem packs go the other way: this array's length sets how many are built.
    /// </summary>
    public readonly Gems_StoreProduct?[] gemPacks = new Gems_StoreProduct?[5];
    public readonly Text?[] gemAmounts = new Text?[5], gemPrices = new Text?[5];
    public readonly Chest_StoreProduct?[] chests = new Chest_StoreProduct?[3];
    public readonly Text?[] chestPrices = new Text?[3];
    public readonly Exchange_StoreProduct?[] exchanges = new Exchange_StoreProduct?[2];
    public readonly Button?[] exchangeButtons = new Button?[2];
    public readonly Text?[] exchangeSpend = new Text?[2], exchangeReceive = new Text?[2];
    public readonly RRSS_StoreProduct?[] follows = new RRSS_StoreProduct?[4];
    public readonly Image?[] followIcons = new Image?[4];
    public readonly Text?[] followAmounts = new Text?[4];
    public readonly GameObject?[] followChecks = new GameObject?[4];

    protected override void LateUpdate()
    {
        if (shop is null) return;
        Set(title, Localization.GetText("Shop", 0));
        Set(freeChestLabel, Localization.GetText("Shop", 1));
        Set(freeGemsLabel, Localization.GetText("Shop", 2) + " x" + shop.freeGemsQtyText);
        // The label is hidden just when timeChestShown is true and chestText is false, so the cell
        // shows the label, the time or both, but never neither. The free gems below follow the
        // same rule.
        Show(freeChestLabel, shop.chestText || !shop.timeChestShown);
        Show(freeChestTime, shop.timeChestShown);
        Set(freeChestTime, shop.timeChestText);
        freeChestVideo?.SetActive(shop.videoChestIcon);
        Show(freeGemsLabel, shop.gemsText || !shop.timeGemsShown);
        Show(freeGemsTime, shop.timeGemsShown);
        Set(freeGemsTime, shop.timeGemsText);
        freeGemsVideo?.SetActive(shop.videoGemsIcon);

        offer?.SetActive(shop.packArea);
        if (pack is not null && shop.packArea)
        {
            Set(packDescription, pack.descriptionText);
            packChest?.gameObject.SetActive(pack.chestContent);
            if (pack.chestContent && packChest is not null) ShowPackChest(pack.chestKind);
            Set(packChestQty, pack.chestQuantityText);
            packCard?.gameObject.SetActive(pack.cardContent);
            Set(packCardQty, pack.cardQuantityText);
            packCoins?.SetActive(pack.coinContent);
            Set(packCoinsQty, pack.coinsQuantityText);
            packGems?.SetActive(pack.gemContent);
            Set(packGemsQty, pack.gemsQuantityText);
            Set(packPrice, pack.discountedPriceText);
            Set(packTimer, Localization.GetText("Shop", 13) + " " + shop.timerForPack);
        }
        for (int i = 0; i < gemPacks.Length; i++)
        {
            // The loop runs over this view's five packs, so hardCoinsQty must hold at least five
            // entries; a missing cell only leaves its price blank.
            Set(gemAmounts[i], shop.hardCoinsQty[i]);
            Set(gemPrices[i], gemPacks[i]?.normalQtyText ?? "");
        }
        for (int i = 0; i < chests.Length; i++)
            Set(chestPrices[i], chests[i]?.normalQtyText ?? "");
        for (int i = 0; i < exchanges.Length; i++)
        {
            Set(exchangeReceive[i], exchanges[i]?.receiveText ?? "");
            Set(exchangeSpend[i], exchanges[i]?.spendText ?? "");
        }
        Set(followTitle, Localization.GetText("Shop", 11));
        for (int i = 0; i < follows.Length; i++)
        {
            if (follows[i] is not { } cell) continue;
            // collected drives four things together: the text in place of the plus amount, the
            // check, the grey tint and whether the button reacts. All are set again each frame, so
            // a reward whose flag is cleared becomes available again without further calls.
            Set(followAmounts[i], cell.collected ? Localization.GetText("Shop", 12) : "+" + cell.receiveText);
            followChecks[i]?.SetActive(cell.collected);
            if (followIcons[i] is { } icon)
            {
                icon.color = cell.collected ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.white;
                if (icon.GetComponent<Button>() is { } button) button.interactable = !cell.collected;
            }
        }
        Set(noAds, shop.noAdsMessage ? Localization.GetText("Shop", 14) : "");
    }

    static void Set(Text? _text, string _value)
    {
        if (_text is not null && _text.text != _value) _text.text = _value;
    }

    static void Show(Text? _text, bool _shown)
    {
        if (_text is not null && _text.gameObject.activeSelf != _shown) _text.gameObject.SetActive(_shown);
    }
}

/// <summary>Shows the credits' text.</summary>
internal sealed class CreditsView : Behaviour
{
    public UICreditController? credits;
    public Text? text;

    protected override void LateUpdate()
    {
        // Nothing is shown until both links are set; comparing first keeps an unchanged text from
        // being assigned again each frame.
        if (credits is not null && text is not null && text.text != credits.creditsText) text.text = credits.creditsText;
    }
}
