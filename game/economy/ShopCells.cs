using System.Globalization;
using Engine;
using Game.Sound;
using Kestal;

namespace Game;

/// <summary>The social networks of the follow rewards.</summary>
public enum RRSS
{
    Twitter = 0,
    Facebook = 1,
    Instagram = 2,
    Youtube = 3,
}

/// <summary>
/// One offer of the shop screen. The cell keeps what it shows as text and flags (the screen's view draws them)
/// and takes the press of its buy button.
/// </summary>
public class StoreProduct : Behaviour
{
    public const string redOpen = "<color=#FF0004>";
    public const string redClose = "</color>";

    /// <summary>Set with the cell; nothing reads it.</summary>
    public string productID = "";
    public StoreProduct? m_original;

    /// <summary>Where a header flight from this cell starts (world position); the view sets it.</summary>
    public Vector3 flightOrigin;

    public StoreProduct original => m_original ?? this;

    public virtual void StoreReset() { }

    public virtual void Confirm()
    {
        UIShopManager.instance?.Refresh();
        SendAnalytics();
    }

    public virtual void SendAnalytics() { }

    public virtual void Refresh() { }

    public virtual void Buy() => VexaAudio.WEvent("button", 0f, 1f, 1f);

    public virtual void Close() { }

    /// <summary>A price, red while the balance is short of it.</summary>
    public static string Price(int _price, bool _short) => _short ? redOpen + Text(_price) + redClose : Text(_price);

    public static string Text(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the price in the currency; a short balance reports the lack and takes nothing. True when paid. A gem
    /// spending is reported under its own product name when one is given.
    /// </summary>
    protected static bool Pay(Currencies _currency, int _price, string _product, string _index, string? _gemSpendProduct = null)
    {
        string song = Analytics_Marzolette.LastSongText();
        bool paid = false;
        int balance = GeneralStats.GetCurrencyQuantity(_currency);
        if (_currency == Currencies.Gemas)
        {
            if (balance < _price)
                Analytics_Marzolette.LackHC(_product, song, _price - balance, _index);
            else
            {
                GeneralStats.AddGemas(-_price);
                Analytics_Marzolette.SpendHC(_gemSpendProduct ?? _product, song, _price, _index);
                paid = true;
            }
        }
        else if (_currency == Currencies.Monedas)
        {
            if (balance < _price)
                Analytics_Marzolette.LackSC(_product, song, _price - balance, _index);
            else
            {
                GeneralStats.AddMonedas(-_price);
                Analytics_Marzolette.SpendSC(_product, song, _price, _index);
                paid = true;
            }
        }
        HeaderController.SoftRefresh();
        return paid;
    }

    protected static void Fly(Currencies _currency, Vector3 _from, int _quantity)
    {
        if (HeaderController.instance == null)
            return;
        if (_currency == Currencies.Gemas)
            HeaderController.StartAnim(CoinKind.Gems, _from, _quantity, false);
        else if (_currency == Currencies.Monedas)
            HeaderController.StartAnim(CoinKind.Coins, _from, _quantity, false);
    }
}

/// <summary>A chest sold for coins or gems; it skips the slots and opens at once.</summary>
public sealed class Chest_StoreProduct : StoreProduct
{
    public Currencies currencySpend = Currencies.Gemas;
    public int price;
    public int index;
    public string normalQtyText = "";

    // Red by the balance of the currency the chest is sold for.
    public override void Refresh() => normalQtyText = Price(price, GeneralStats.GetCurrencyQuantity(currencySpend) < price);

    public override void Buy()
    {
        base.Buy();
        // A second press while the first chest's veil fades in is refused before anything is paid.
        if (UIController.RewardEntryUnderWay())
        {
            Debug.Log("SHOP: a chest is opening; the purchase of chest " + Text(index) + " waits for the next press");
            return;
        }
        // The dashboards read the gem spending of a chest under "StroreChest", spelled so; its lack is "StoreChest".
        if (!Pay(currencySpend, price, "StoreChest", Text(index), "StroreChest"))
            return;
        GeneralStats.AddBoughtChests(index);
        Purchases_Marzolette.forceNewCard = ForcesNewCard(index, GeneralStats.GetNumberOfBoughtChests(index));
        bool onlyUnlocked = !Purchases_Marzolette.forceNewCard;
        int kind = index;
        // Drawn (and granted) as it is paid; only the showing waits for the veil, so nothing paid can be lost.
        Reward[] rewards = Purchases_Marzolette.drawChest(kind, onlyUnlocked);
        Purchases_Marzolette.ShowThroughVeil(() =>
        {
            FooterController.SetBackButtonOut();
            Purchases_Marzolette.showRewards(kind, rewards, null);
        });
        UIShopManager.instance?.Refresh();
        Confirm();
    }

    /// <summary>
    /// The 1st chest of a kind and every N-th after it guarantee a new card; a kind with no N (0) only its first,
    /// where a plain modulo would divide by zero.
    /// </summary>
    public static bool ForcesNewCard(int _kind, int _bought)
    {
        int n = _kind >= 0 && _kind < Purchases_Marzolette.numberOfChestsToForceCard.Length ? Purchases_Marzolette.numberOfChestsToForceCard[_kind] : 0;
        return _bought == 1 || (n > 0 && _bought % n == 0);
    }
}

/// <summary>One currency for the other.</summary>
public sealed class Exchange_StoreProduct : StoreProduct
{
    public Currencies currencySpend = Currencies.Gemas;
    public Currencies currencyReceived = Currencies.Monedas;
    public int price;
    public int given;
    public string spendText = "", receiveText = "";

    public override void Refresh()
    {
        spendText = Text(price);
        receiveText = Text(given);
        RefreshStateText();
    }

    public void RefreshStateText() => spendText = Price(price, GeneralStats.GetCurrencyQuantity(currencySpend) < price);

    public override void Buy()
    {
        base.Buy();
        if (!Pay(currencySpend, price, "Exchange", Text(price)))
            return;
        if (currencyReceived == Currencies.Gemas)
        {
            GeneralStats.AddGemas(given);
            Analytics_Marzolette.GainHC("Exchange", given, Text(price));
        }
        else if (currencyReceived == Currencies.Monedas)
        {
            GeneralStats.AddMonedas(given);
            Analytics_Marzolette.GainSC("Exchange", given, Text(price));
        }
        // What flies is what was received, gems or coins.
        Fly(currencyReceived, flightOrigin, given);
        Confirm();
    }
}

/// <summary>The timed offer pack the shop chooses.</summary>
public sealed class Pack_StoreProduct : StoreProduct
{
    public const string chestQuantityString = "x{0}";

    public int index;
    public string descriptionText = "", discountedPriceText = "";
    public bool chestContent, cardContent, coinContent, gemContent;
    /// <summary>The chest face's kind while the chest part is shown, -1 otherwise.</summary>
    public int chestKind = -1;
    public string chestQuantityText = "", cardQuantityText = "", coinsQuantityText = "", gemsQuantityText = "";

    public string sku => Purchases_Marzolette.PacksSKUIndex(index);

    public void PreparePack(int _packIndex)
    {
        index = _packIndex;
        Refresh();
    }

    public override void Refresh()
    {
        chestContent = Purchases_Marzolette.PackHasChest(index);
        chestKind = chestContent ? Purchases_Marzolette.packChestIndex[index] : -1;
        if (chestContent)
            chestQuantityText = string.Format(CultureInfo.InvariantCulture, chestQuantityString, Purchases_Marzolette.packChestQuantity[index]);
        cardContent = Purchases_Marzolette.PackHasCharacterCard(index);
        if (cardContent) cardQuantityText = Text(Purchases_Marzolette.packQuantityCharacterCards[index]);
        coinContent = Purchases_Marzolette.PackHasCoins(index);
        if (coinContent) coinsQuantityText = Text(Purchases_Marzolette.packCoins[index]);
        gemContent = Purchases_Marzolette.PackHasGems(index);
        if (gemContent) gemsQuantityText = Text(Purchases_Marzolette.packGems[index]);
        discountedPriceText = Purchases.GetPrice(sku, "");
        descriptionText = Localization.GetText("Shop", index + 6);
    }

    public override void Buy()
    {
        base.Buy();
        if (Purchases_Marzolette.freePurchases)
            Purchases_Marzolette.ProcessPacks(index);
        else
            Purchases.Buy(sku, Purchases.lastLocation);
    }
}

/// <summary>A gem pack sold through the store.</summary>
public sealed class Gems_StoreProduct : StoreProduct
{
    public int index;
    public string normalQtyText = "";

    public string sku => Purchases_Marzolette.GemsSKUIndex(index);

    public override void Refresh() => normalQtyText = Purchases.GetPrice(sku, "");

    public override void Buy()
    {
        base.Buy();
        if (Purchases_Marzolette.freePurchases)
            Purchases_Marzolette.ProcessGems(sku);
        else
            Purchases.Buy(sku, Purchases.lastLocation);
    }
}

/// <summary>A one-time reward for visiting one of the game's social pages, paid when the player comes back.</summary>
public sealed class RRSS_StoreProduct : StoreProduct
{
    public Currencies currencyReceived = Currencies.Gemas;
    public int given;
    public string receiveText = "";
    public RRSS associatedRRSS;
    /// <summary>The collected look: the open button hidden, the check and the collected text shown, the icon tinted.</summary>
    public bool collected;

    protected override void Start() => GetCurrency();

    public override void Refresh() => receiveText = Text(given);

    public override void Buy()
    {
        base.Buy();
        string? network = associatedRRSS switch
        {
            RRSS.Twitter => "twitter",
            RRSS.Facebook => "facebook",
            RRSS.Instagram => "instagram",
            RRSS.Youtube => "youtube",
            _ => null,
        };
        if (network is null)
            return;
        SocialManager.UrlClick(network);
        UIShopManager.AddUnlockCallback(GetCurrency);
    }

    public void GetCurrency()
    {
        var (visited, prize) = Flags(associatedRRSS);
        if (visited is null || prize is null)
            return;
        if (visited.content && !prize.content)
        {
            prize.SetValue(true);
            GiveCurrency();
            collected = true;
        }
        else if (prize.content)
        {
            collected = true;
        }
    }

    public void GiveCurrency()
    {
        string network = associatedRRSS.ToString();
        if (currencyReceived == Currencies.Gemas)
        {
            GeneralStats.AddGemas(given);
            Analytics_Marzolette.GainHC("RRSS_Shop", given, network);
        }
        else if (currencyReceived == Currencies.Monedas)
        {
            GeneralStats.AddMonedas(given);
            Analytics_Marzolette.GainSC("RRSS_Shop", given, network);
        }
        else
        {
            return;
        }
        Fly(currencyReceived, flightOrigin, given);
    }

    static (Kestal.Prefs.PrefBool? visited, Kestal.Prefs.PrefBool? prize) Flags(RRSS _network) => _network switch
    {
        RRSS.Twitter => (GeneralStats.wasTwitterLiked, GeneralStats.twitterPrizeGot),
        RRSS.Facebook => (GeneralStats.wasFacebookLiked, GeneralStats.facebookPrizeGot),
        RRSS.Instagram => (GeneralStats.wasInstagramLiked, GeneralStats.instagramPrizeGot),
        RRSS.Youtube => (GeneralStats.wasYoutubeLiked, GeneralStats.youtubePrizeGot),
        _ => (null, null),
    };
}
