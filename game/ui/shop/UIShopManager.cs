using Engine;
using Game.Sound;
using Kestal;

namespace Game;

/// <summary>
/// The shop: a full-screen menu with the free chest and free gems for a watched video (each every 24 hours), one
/// timed offer pack at a time (the starter pack first), the gem packs and the other preplaced cells, and the social
/// rewards paid when the player comes back to the game. It keeps what it shows as texts and flags; the view draws
/// them and binds the buttons.
/// </summary>
public sealed class UIShopManager : UIMenu
{
    public static UIShopManager? instance;

    /// <summary>The "Shop" entry shown in place of a finished offer while no video can be shown.</summary>
    public const int noVideoEntry = 10;

    /// <summary>Whether a rewarded video can be shown, and showing one; the ads service unless a test swaps them.</summary>
    public static Func<bool> adReady = static () => Publi.ready;
    public static Func<Action, string, bool> showRewarded = static (success, placement) => Publi.ShowRewardedAd(success, null, null, placement);

    public int numberOfFreeGems = 5;
    public int hoursForFreeChest = 24, hoursForFreeGems = 24, hoursForStarterPack = 48, hoursForPack = 24;
    /// <summary>Hours of each offer pack by pack index.</summary>
    public int[] hoursForPacks = { 48, 24, 24, 24 };

    public readonly List<StoreProduct> preplacedProducts = new();
    public Pack_StoreProduct? pack;
    /// <summary>Where each gem pack's amount sits (world positions, for the header flights); the view sets them.</summary>
    public Vector3[] gemPackOrigins = new Vector3[Purchases_Marzolette.gemsQty.Length];
    public Vector3 freeGemsOrigin;

    // What the screen shows.
    public string freeGemsQtyText = "", timerForPack = "";
    public readonly string[] hardCoinsQty = new string[Purchases_Marzolette.gemsQty.Length];
    public bool noAdsMessage, packArea = true;
    public string timeChestText = "", timeGemsText = "";
    public bool chestText, timeChestShown, videoChestIcon;
    public bool gemsText, timeGemsShown, videoGemsIcon;

    public long nowSeconds;
    public bool freeChestReadyToTake, freeGemsReadyToTake, prePubliReady;
    public bool moveOutBackButton = true;
    public int randomPack = -1;
    public readonly List<int> possiblePacks = new(), hoursPossiblePacks = new();
    /// <summary>Social rewards waiting for the player's return, oldest first.</summary>
    public readonly List<Action> unlocksCallbacks = new();

    /// <summary>Whether the chest faces of the shop's chests were made (first opening only).</summary>
    public bool instantiatedVisuals;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable()
    {
        instance = this;
        OpenMenu(null);
    }

    public override void OpenMenu(GameObject? _noSafeMenu)
    {
        base.OpenMenu(null);
        // The lobby's album drop-down would show through behind the shop's title.
        EngineObject.FindObjectOfType<Game.Ui.Menus.UIPackManager>()?.SetPackDropdownOutOfView();
        Game.UISongManager.StopParticles();
        if (UIController.shopBackButtonStays) DeactivateMoveOutBackButton();
        FooterController.StartBackButtonAnimation(0, true, false);
        PrepareMarket();
    }

    public override void CloseMenu(bool _returnPrefab)
    {
        if (moveOutBackButton) FooterController.StartBackButtonOutAnimation();
        else moveOutBackButton = true;
        // Back on view at every close, not only towards the song panel: a shop left for the lobby would otherwise
        // leave the lobby without its album drop-down.
        EngineObject.FindObjectOfType<Game.Ui.Menus.UIPackManager>()?.SetPackDropwdonOnView();
        base.CloseMenu(_returnPrefab);
    }

    public void DeactivateMoveOutBackButton() => moveOutBackButton = false;

    public void PrepareMarket()
    {
        freeGemsQtyText = StoreProduct.Text(numberOfFreeGems);
        noAdsMessage = !Publi.noads;
        int current = GeneralStats.prevPack?.content ?? -1;
        if (current < 0) SetNewPack();
        else pack?.PreparePack(current);
        instantiatedVisuals = true;
        for (int i = 0; i < hardCoinsQty.Length; i++)
            hardCoinsQty[i] = StoreProduct.Text(Purchases_Marzolette.gemsQty[i]);
        prePubliReady = adReady();
        UpdateTime();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var product in preplacedProducts)
            product.Refresh();
        pack?.Refresh();
    }

    /// <summary>The starter pack first; then packs 1 and 2, each while not current and not retired.</summary>
    public void SetNewPack()
    {
        int chosen;
        long duration;
        if (GeneralStats.starterPackShowed is { content: false } starter)
        {
            chosen = 0;
            duration = hoursForStarterPack * 3600L;
            starter.SetValue(true);
        }
        else
        {
            possiblePacks.Clear();
            hoursPossiblePacks.Clear();
            int current = GeneralStats.prevPack?.content ?? -1;
            for (int p = 1; p <= 2; p++)
            {
                if (p == current || Bought(p))
                    continue;
                possiblePacks.Add(p);
                hoursPossiblePacks.Add(p < hoursForPacks.Length ? hoursForPacks[p] : hoursForPack);
            }
            if (possiblePacks.Count == 0)
            {
                packArea = false;
                return;
            }
            randomPack = 0;
            chosen = possiblePacks[0];
            duration = hoursPossiblePacks[0] * 3600L;
        }
        packArea = true;
        GeneralStats.prevPack?.SetValue(chosen);
        GeneralStats.timeStartPack?.SetValue(Tools.NowSeconds());
        GeneralStats.timeToBuyPack?.SetValue(duration);
        pack?.PreparePack(chosen);
    }

    static bool Bought(int _pack) => GeneralStats.packsBought is { } bought && _pack >= 0 && _pack < bought.prefs.Length && bought.prefs[_pack].content;

    protected override void Update()
    {
        bool ready = adReady();
        if (ready == prePubliReady)
        {
            UpdateTime();
        }
        else if (ready)
        {
            // Ads are back: the next refresh shows the offers whose wait is over as ready again.
            freeChestReadyToTake = false;
            freeGemsReadyToTake = false;
        }
        else
        {
            UpdateTime();
        }
        prePubliReady = ready;
    }

    public void UpdateTime()
    {
        nowSeconds = Tools.NowSeconds();
        bool ads = adReady();
        StepOffer(GeneralStats.timeStartChest, GeneralStats.timeToOpenChest, ads, ref freeChestReadyToTake, ref chestText, ref videoChestIcon, ref timeChestShown, ref timeChestText);
        StepOffer(GeneralStats.timeStartHC, GeneralStats.timeToOpenHC, ads, ref freeGemsReadyToTake, ref gemsText, ref videoGemsIcon, ref timeGemsShown, ref timeGemsText);
        StepPack();
    }

    /// <summary>
    /// One free offer: while its wait runs the time left shows; once over it is ready to take. While no video can
    /// be shown, a finished wait shows the "no video" text instead of the offer.
    /// </summary>
    void StepOffer(Kestal.Prefs.PrefLong? _start, Kestal.Prefs.PrefLong? _length, bool _ads, ref bool _ready, ref bool _label, ref bool _icon, ref bool _timeShown, ref string _time)
    {
        long start = _start?.content ?? -1;
        // A clock set back before the stored start moves the start to now.
        if (start > nowSeconds)
        {
            _start?.SetValue(nowSeconds);
            start = nowSeconds;
        }
        long end = start + (_length?.content ?? -1);
        if (nowSeconds < end)
        {
            _time = GeneralStats.TimeLeftToString(end - nowSeconds);
            _timeShown = true;
            _label = _icon = false;
            _ready = false;
        }
        else if (!_ads)
        {
            _time = Localization.GetText("Shop", noVideoEntry);
            _timeShown = true;
            _label = _icon = false;
            _ready = false;
        }
        else if (!_ready)
        {
            _label = _icon = true;
            _timeShown = false;
            _ready = true;
        }
    }

    void StepPack()
    {
        int current = GeneralStats.prevPack?.content ?? -1;
        if (current < 0)
            return;
        long start = GeneralStats.timeStartPack?.content ?? -1;
        if (start > nowSeconds)
        {
            GeneralStats.timeStartPack?.SetValue(nowSeconds);
            start = nowSeconds;
        }
        long end = start + (GeneralStats.timeToBuyPack?.content ?? -1);
        if (nowSeconds < end && !Bought(current))
        {
            timerForPack = GeneralStats.TimeLeftToString(end - nowSeconds);
            return;
        }
        // Over or bought: the starter pack and pack 1 retire for good; pack 2 may come back after another.
        if (current <= 1)
            GeneralStats.packsBought?.prefs[current].SetValue(true);
        else
            GeneralStats.prevPack?.SetValue(-1);
        SetNewPack();
    }

    public void ShowFreeChestVideo()
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        // The offer stays ready until its chest opens behind the veil: a second video then would give a second chest.
        if (!adReady() || !freeChestReadyToTake || UIController.RewardEntryUnderWay())
            return;
        showRewarded(() =>
        {
            Analytics_Marzolette.SeenRewarded("Store_FreeChest");
            Purchases_Marzolette.ShowThroughVeil(OpenFreeChest);
        }, "Store_FreeChest");
    }

    public void OpenFreeChest()
    {
        FooterController.SetBackButtonOut();
        if (GeneralStats.gachaDataMeta is { } config)
        {
            var chest = config.GetChestByIndex(0, true);
            Purchases_Marzolette.showRewards(0, chest.GetRewards(true), null);
        }
        GeneralStats.timeToOpenChest?.SetValue(hoursForFreeChest * 3600L);
        GeneralStats.timeStartChest?.SetValue(Tools.NowSeconds());
        chestText = videoChestIcon = false;
        timeChestShown = true;
        freeChestReadyToTake = false;
    }

    public void ShowFreeGemsVideo()
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        if (!adReady() || !freeGemsReadyToTake)
            return;
        showRewarded(() =>
        {
            Analytics_Marzolette.SeenRewarded("Store_FreeGems");
            GetFreeGems();
        }, "Store_FreeGems");
    }

    public void GetFreeGems()
    {
        GeneralStats.AddGemas(numberOfFreeGems);
        // One gem sprite flies; the counter settles on the balance when it lands.
        if (HeaderController.instance != null) HeaderController.StartAnim(CoinKind.Gems, freeGemsOrigin, 1, false);
        GeneralStats.timeToOpenHC?.SetValue(hoursForFreeGems * 3600L);
        GeneralStats.timeStartHC?.SetValue(Tools.NowSeconds());
        gemsText = videoGemsIcon = false;
        timeGemsShown = true;
        freeGemsReadyToTake = false;
        Analytics_Marzolette.GainHC("AdFreeHC", numberOfFreeGems, "null");
    }

    public void BuyGemsPack(int _pack)
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        Purchases_Marzolette.BuyGems(_pack);
    }

    public void BuyChest(int _chest)
    {
        VexaAudio.WEvent("button", 0f, 1f, 1f);
        Purchases_Marzolette.BuyChest(_chest);
    }

    /// <summary>The chest contents popup; the chest screens set it.</summary>
    public static Action? openChestInfo;

    public void OpenChestInfoPopUp()
    {
        if (openChestInfo is null) Debug.LogError("UIShopManager: no chest contents popup in this scene");
        else openChestInfo();
    }

    public static void AddUnlockCallback(Action _callback)
    {
        if (instance is { } shop) shop.unlocksCallbacks.Add(_callback);
    }

    protected override void OnApplicationFocus(bool _focused)
    {
        if (_focused && Director.initialized) RunUnlockCallbacks();
    }

    /// <summary>The player is back: every pending social reward runs, the latest visit's first.</summary>
    public void RunUnlockCallbacks()
    {
        for (int i = unlocksCallbacks.Count - 1; i >= 0; i--)
        {
            var callback = unlocksCallbacks[i];
            unlocksCallbacks.RemoveAt(i);
            callback();
        }
        Refresh();
    }

    /// <summary>Where the header's gem flight of a gem pack starts.</summary>
    public static Vector3 GemPackOrigin(int _pack) =>
        instance is { } shop && _pack >= 0 && _pack < shop.gemPackOrigins.Length ? shop.gemPackOrigins[_pack] : Vector3.zero;
}
