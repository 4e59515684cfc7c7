using System.Globalization;
using Engine;
using Kestal;

namespace Game;

/// <summary>
/// The game's store catalogue: what each product costs in dollars (reported to analytics; the player sees the
/// store's own price) and contains, its registration with the purchase layer, and the grants. A grant runs only
/// from the purchase layer's delivery of a verified, not yet granted transaction (the layer keeps the ledger of
/// transaction ids across restarts), or from the shop's free-purchase switch in a test build.
/// </summary>
public static class Purchases_Marzolette
{
    public const string gemsPrefix = "marzolette.gems";
    public const string chestsPrefix = "marzolette.chests";
    public const string packPrefix = "marzolette.pack";

    /// <summary>Offer packs sold through the store (one-time flags "packsBought" 0 to 3).</summary>
    public const int soldPacks = 4;

    public static readonly int[] gemsQty = { 200, 440, 950, 1800, 4600 };
    public static readonly float[] gemsDollars = { 2.99f, 5.99f, 10.99f, 19.99f, 49.99f };

    public static readonly int[] chestsIndex = { 1, 2, 3 };
    public static readonly float[] chestDollars = { 2.99f, 3.99f, 7.99f };

    public static readonly float[] packDollars = { 4.99f, 9.99f, 19.99f, 2.99f, 3.99f, 4.99f, 9.99f };
    public static readonly int[] packCoins = { 10000, 20000, 100000, 6000, 10000, 20000, 50000 };
    public static readonly int[] packGems = { 500, 1200, 2500, 0, 0, 0, 0 };
    public static readonly int[] packChestQuantity = { 1, 1, 2, 0, 0, 0, 0 };
    public static readonly int[] packChestIndex = { 2, 3, 3, -1, -1, -1, -1 };
    public static readonly int[] packQuantityCharacterCards = { 0, 0, 0, 1, 1, 1, 1 };
    public static readonly int[] packRarityCharacterCard = { -1, -1, -1, 0, 1, 2, 3 };

    /// <summary>By chest kind: every how many bought chests one guarantees a new card (0: only the first).</summary>
    public static readonly int[] numberOfChestsToForceCard = { 0, 7, 5, 3 };

    /// <summary>Set by a bought chest that earns a card guarantee; the chest draw uses it up.</summary>
    public static bool forceNewCard;

    /// <summary>Cleared by each pack purchase; nothing else reads it.</summary>
    public static readonly List<CharacterMeta> charactersToGet = new();

    /// <summary>
    /// Shows a reward list on the chest reward screen: the chest face's kind, the list, and what to do when the
    /// screen closes. The chest screens set it; until then one line lists the rewards and the close runs at once.
    /// </summary>
    public static Action<int, IReadOnlyList<Reward>, Action?> showRewards = LogRewards;

    static void LogRewards(int _face, IReadOnlyList<Reward> _rewards, Action? _onClose)
    {
        Debug.Log("SHOP: rewards shown with chest face " + Text(_face) + ": " + string.Join(", ", _rewards));
        _onClose?.Invoke();
    }

    public static string GemsSKUIndex(int _qtyIndex) => gemsPrefix + Text(_qtyIndex + 1);

    public static string ChestsSKUIndex(int _chestIndex) => chestsPrefix + Text(_chestIndex + 1);

    public static string PacksSKUIndex(int _packIndex) => packPrefix + Text(_packIndex + 1);

    /// <summary>The shop's free purchases: the debug switch counts only in a test build, never in a shipped one.</summary>
    public static bool freePurchases => DebugMenu_Gameplay.debugUpgrades && Main.data.adsTestBuild;

    /// <summary>At start-up: the five gem packs, then offer packs 1 to 4, all consumable.</summary>
    public static void RegisterPurchases()
    {
        var products = new List<HProduct>(gemsQty.Length + soldPacks);
        for (int i = 0; i < gemsQty.Length; i++)
        {
            string sku = GemsSKUIndex(i);
            products.Add(new HProduct(sku, HProduct.IAPType.Consumable, "Gems", () => GrantGems(sku), gemsDollars[i]));
        }
        for (int i = 0; i < soldPacks; i++)
        {
            int index = i;
            products.Add(new HProduct(PacksSKUIndex(i), HProduct.IAPType.Consumable, "Pack", () => GrantPack(index), packDollars[i]));
        }
        Purchases.Initialize(products);
    }

    public static bool BuyGems(int _pack) => Buy(GemsSKUIndex(_pack));

    public static bool BuyChest(int _chestIndex) => Buy(ChestsSKUIndex(_chestIndex));

    public static bool BuyPack(int _packIndex) => Buy(PacksSKUIndex(_packIndex));

    static bool Buy(string _sku)
    {
        if (Purchases.hProducts is null || !Purchases.HasHProduct(_sku))
            return false;
        Purchases.Buy(_sku, Purchases.lastLocation);
        return true;
    }

    public static bool PackHasChest(int _index) => Row(packChestQuantity, _index) > 0;

    public static bool PackHasCharacterCard(int _index) => Row(packQuantityCharacterCards, _index) > 0;

    public static bool PackHasCoins(int _index) => Row(packCoins, _index) > 0;

    public static bool PackHasGems(int _index) => Row(packGems, _index) > 0;

    static int Row(int[] _table, int _index) => _index >= 0 && _index < _table.Length ? _table[_index] : 0;

    /// <summary>The shop's free gem pack; refused (one error line) unless free purchases are on.</summary>
    public static void ProcessGems(string _sku)
    {
        if (!FreePurchaseAllowed(_sku))
            return;
        GrantGems(_sku);
    }

    /// <summary>The shop's free offer pack; refused (one error line) unless free purchases are on.</summary>
    public static void ProcessPacks(int _index)
    {
        if (!FreePurchaseAllowed(PacksSKUIndex(_index)))
            return;
        GrantPack(_index);
    }

    // Grants run only from the purchase layer's verified delivery: a direct call could hand out what nobody paid.
    static bool FreePurchaseAllowed(string _sku)
    {
        if (freePurchases)
            return true;
        Debug.LogError("SHOP: " + _sku + " is granted only through a verified purchase");
        return false;
    }

    /// <summary>The grant of a gem pack; an id that matches no gem pack grants nothing and is reported as a failure.</summary>
    static void GrantGems(string _sku)
    {
        int pack = -1;
        for (int i = 0; i < gemsQty.Length; i++)
        {
            if (GemsSKUIndex(i) == _sku)
                pack = i;
        }
        // An unknown id grants nothing; it is still reported as the purchase the store delivered, with an error line.
        if (pack < 0)
        {
            Debug.LogError("SHOP: no gem pack has the id " + _sku + "; nothing is granted");
            Reported(_sku);
            return;
        }
        int gems = gemsQty[pack];
        GeneralStats.AddGemas(gems);
        if (HeaderController.instance != null)
            HeaderController.StartAnim(CoinKind.Gems, UIShopManager.GemPackOrigin(pack), gems, false);
        Analytics_Marzolette.GainHC("IAP", gems, _sku);
        Reported(_sku);
    }

    /// <summary>The shop's free chest product; refused (one error line) unless free purchases are on. No chest product is sold.</summary>
    public static void ProcessChest(string _sku)
    {
        if (!FreePurchaseAllowed(_sku))
            return;
        GrantChest(_sku);
    }

    /// <summary>
    /// The grant of a chest product: its guarantee from the product's bought count before this purchase and its
    /// period, a fresh copy of its kind drawn (and granted) at once with any card, shown through the veil, the
    /// purchase counted under the product's index. An id that names no chest product grants nothing.
    /// </summary>
    static void GrantChest(string _sku)
    {
        int product = -1;
        for (int i = 0; i < chestsIndex.Length; i++)
        {
            if (ChestsSKUIndex(i) == _sku)
                product = i;
        }
        if (product < 0)
        {
            Debug.LogError("SHOP: no chest product has the id " + _sku + "; nothing is granted");
            return;
        }
        int bought = GeneralStats.GetNumberOfBoughtChests(product);
        int period = numberOfChestsToForceCard[product];
        forceNewCard = bought == 0 || (period > 0 && bought % period == 0);
        int kind = chestsIndex[product];
        Reward[] rewards = drawChest(kind, false);
        ShowThroughVeil(() =>
        {
            FooterController.SetBackButtonOut();
            showRewards(kind, rewards, null);
        });
        GeneralStats.AddBoughtChests(product);
        Reported(_sku);
    }

    /// <summary>The grant of an offer pack: once for good ("packsBought"), its chests drawn and granted at once.</summary>
    static void GrantPack(int _index)
    {
        if (_index < 0 || _index >= soldPacks || GeneralStats.packsBought is not { } bought)
        {
            Debug.LogError("SHOP: offer pack " + Text(_index) + " is not sold; nothing is granted");
            return;
        }
        if (bought.prefs[_index].content)
            return;
        bought.prefs[_index].SetValue(true);
        charactersToGet.Clear();
        if (PackHasChest(_index))
            GrantChestPack(_index);
        else
            GrantCardPack(_index);
        Reported(PacksSKUIndex(_index));
    }

    static void GrantChestPack(int _index)
    {
        string index = Text(_index);
        int kind = packChestIndex[_index];
        var rewards = new List<Reward>(Draw(kind));
        // The draw's first reward counts too: a pack whose draw opens with gems must not prepend (and pay) a
        // second gem reward on top of the one the pack's gems are added to.
        bool hasGems = rewards.Exists(r => r.prizeType == PrizeTypes.Gemas);
        if (!hasGems && packGems[_index] > 0)
        {
            rewards.Insert(0, new Reward(PrizeTypes.Gemas, packGems[_index], null));
            GeneralStats.AddGemas(packGems[_index]);
            Analytics_Marzolette.GainHC("Pack", packGems[_index], index);
        }
        else if (hasGems)
        {
            for (int i = 0; i < rewards.Count; i++)
            {
                if (rewards[i].prizeType != PrizeTypes.Gemas)
                    continue;
                rewards[i] = new Reward(PrizeTypes.Gemas, rewards[i].prizeQuantity + packGems[_index], null);
                GeneralStats.AddGemas(packGems[_index]);
                Analytics_Marzolette.GainHC("Pack", packGems[_index], index);
            }
        }
        for (int i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].prizeType != PrizeTypes.Monedas)
                continue;
            rewards[i] = new Reward(PrizeTypes.Monedas, rewards[i].prizeQuantity + packCoins[_index], null);
            GeneralStats.AddMonedas(packCoins[_index]);
            Analytics_Marzolette.GainSC("Pack", packCoins[_index], index);
        }
        // Every further chest of the pack is drawn (and granted) now; its list follows the first one's screen.
        var more = new List<Reward[]>();
        for (int c = 1; c < packChestQuantity[_index]; c++)
            more.Add(Draw(kind));
        ShowThroughVeil(() => ShowChain(kind, rewards, more, 0));
    }

    static void ShowChain(int _kind, IReadOnlyList<Reward> _rewards, List<Reward[]> _more, int _next)
    {
        FooterController.SetBackButtonOut();
        Action? then = _next < _more.Count ? () => ShowChain(_kind, _more[_next], _more, _next + 1) : null;
        showRewards(_kind, _rewards, then);
    }

    /// <summary>A card pack: its row's coins and its row's cards of the first character of its rarity, shown at once.</summary>
    static void GrantCardPack(int _index)
    {
        var rewards = new List<Reward>(2);
        int coins = packCoins[_index];
        if (coins > 0)
        {
            GeneralStats.AddMonedas(coins);
            Analytics_Marzolette.GainSC("Pack", coins, Text(_index));
            rewards.Add(new Reward(PrizeTypes.Monedas, coins, null));
        }
        int cards = packQuantityCharacterCards[_index];
        var characters = GeneralStats.GetAllCharacters();
        int position = characters.FindIndex(c => (int)c.rarity == packRarityCharacterCard[_index]);
        if (cards > 0 && position >= 0)
        {
            GeneralStats.AddDuplicateFragment(DuplicateTypes.Character, position, cards);
            rewards.Add(new Reward(PrizeTypes.CharacterFragments, cards, characters[position]));
        }
        else if (cards > 0)
        {
            Debug.LogError("SHOP: no character of rarity " + Text(packRarityCharacterCard[_index]) + " for offer pack " + Text(_index));
        }
        showRewards(3, rewards, null);
    }

    /// <summary>A bought chest's draw of a kind, only unlocked cards or not (granted as it is drawn); tests hand in fixed draws.</summary>
    public static Func<int, bool, Reward[]> drawChest = DrawConfigured;

    static Reward[] Draw(int _kind) => drawChest(_kind, false);

    public static Reward[] DrawConfigured(int _kind, bool _getOnlyUnlocked)
    {
        if (GeneralStats.gachaDataMeta is not { } config)
        {
            Debug.LogError("SHOP: no chest configuration; the pack's chest gives nothing");
            return Array.Empty<Reward>();
        }
        var chest = config.GetChestByIndex(_kind, false);
        return chest.GetRewards(_getOnlyUnlocked);
    }

    /// <summary>Through the reward veil when the menus are up; at once without them.</summary>
    public static void ShowThroughVeil(Action _open)
    {
        if (UIController.instance is null)
            _open();
        else
            UIController.DoEnterReward(false, _open);
    }

    static void Reported(string _sku)
    {
        Analytics_Marzolette.PurchaseIAP(_sku, UIController.from, Analytics_Marzolette.LastSongText());
        UIShopManager.instance?.Refresh();
    }

    static string Text(int _value) => _value.ToString(CultureInfo.InvariantCulture);
}
