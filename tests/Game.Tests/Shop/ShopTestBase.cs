using Engine;
using Game.Tests.Economy;
using Kestal;

namespace Game.Tests.Shop;

/// <summary>
/// The economy over the authored content with the shop's statics reset, the reward screen replaced by a recorder,
/// no ads but the test's, and an address opener that only records.
/// </summary>
public abstract class ShopTestBase : EconomyTestBase
{
    public sealed class RecordingOpener : IAddressOpener
    {
        public readonly List<string> apps = new(), webs = new();
        public bool appPresent;

        public bool OpenApp(string _package, string _address)
        {
            apps.Add(_address);
            return appPresent;
        }

        public bool OpenWeb(string _address)
        {
            webs.Add(_address);
            return true;
        }
    }

    /// <summary>Each reward screen shown: its chest face and its list.</summary>
    protected readonly List<(int face, Reward[] rewards)> shown = new();
    protected readonly RecordingOpener opener = new();
    protected bool adsReady = true;
    protected int videosShown;

    protected ShopTestBase()
    {
        ResetShop();
        Purchases_Marzolette.showRewards = (face, rewards, onClose) =>
        {
            shown.Add((face, rewards.ToArray()));
            onClose?.Invoke();
        };
        UIShopManager.adReady = () => adsReady;
        UIShopManager.showRewarded = (success, _) =>
        {
            videosShown++;
            success();
            return true;
        };
        AddressOpener.current = opener;
    }

    protected static void ResetShop()
    {
        Purchases.ResetForTests();
        SocialManager.ResetForTests();
        UIController.ResetStatics();
        UIShopManager.instance = null;
        UIShopManager.adReady = static () => Publi.ready;
        UIShopManager.showRewarded = static (success, placement) => Publi.ShowRewardedAd(success, null, null, placement);
        Purchases_Marzolette.showRewards = static (_, _, onClose) => onClose?.Invoke();
        Purchases_Marzolette.drawChest = Purchases_Marzolette.DrawConfigured;
        DebugMenu_Gameplay.debugUpgrades = false;
    }

    /// <summary>Game time passes in tenths of a second (the reward veil, the wait before a web page).</summary>
    protected void Pass(float _seconds)
    {
        for (float t = 0f; t < _seconds; t += 0.1f)
            host.Step(0.1f);
    }

    protected static int Gems => GeneralStats.gemas!.content;

    protected static int Coins => GeneralStats.monedas!.content;

    protected static bool PackBought(int _pack) => GeneralStats.packsBought!.prefs[_pack].content;

    /// <summary>The coins and gems a shown list holds.</summary>
    protected static (int coins, int gems) Currency(IEnumerable<Reward> _rewards) =>
        (_rewards.Where(r => r.prizeType == PrizeTypes.Monedas).Sum(r => r.prizeQuantity),
         _rewards.Where(r => r.prizeType == PrizeTypes.Gemas).Sum(r => r.prizeQuantity));

    public override void Dispose()
    {
        ResetShop();
        base.Dispose();
    }
}
