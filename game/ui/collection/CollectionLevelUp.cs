using System.Globalization;
using Game.Sound;

namespace Game;

/// <summary>What a press of a card's level-up button did.</summary>
public enum LevelUpOutcome
{
    /// <summary>Too few fragments, or at the maximum level: nothing happened.</summary>
    Nothing,
    /// <summary>A locked card: the shop opened to unlock it.</summary>
    ShopToUnlock,
    /// <summary>Fragments enough but coins or gems short: the shop opened.</summary>
    ShopForCurrency,
    /// <summary>The prices were charged and the card went up one level.</summary>
    Upgraded,
}

/// <summary>The level-up of a card from its detail: the shop when it cannot be afforded, else the charge and the level.</summary>
public static class CollectionLevelUp
{
    /// <summary>
    /// Levels the card up when it is ready (coins charged before gems), or sends the player to the shop with the
    /// kind's reason key; <paramref name="_shopClosed"/> runs when that shop closes.
    /// </summary>
    public static LevelUpOutcome Press(CollectionKind _kind, CollectableMeta _card, Action? _unlockShopClosed, Action? _currencyShopClosed)
    {
        string song = Analytics_Marzolette.LastSongText();
        string index = _card.index.ToString(CultureInfo.InvariantCulture);
        if (!_card.IsUnlocked())
        {
            UIController.ShowShop(_kind.unlockShopKey, _unlockShopClosed, false);
            return LevelUpOutcome.ShopToUnlock;
        }
        if (_card.IsReadyToUpgrade())
        {
            if (_card.NeedCoinsToUpgrade())
            {
                int price = _card.GetCoinsNeededToUpgrade();
                GeneralStats.AddMonedas(-price);
                Analytics_Marzolette.SpendSC(_kind.analyticsProduct, song, price, index);
            }
            if (_card.NeedHardCoinsToUpgrade())
            {
                int price = _card.GetHardCoinsToUpgrade();
                GeneralStats.AddGemas(-price);
                Analytics_Marzolette.SpendHC(_kind.analyticsProduct, song, price, index);
            }
            _card.Upgrade();
            VexaAudio.WEvent("level_up", 0f, 1f, 1f);
            _kind.levelUpEvent(index, _card.GetActualLevel());
            HeaderController.SoftRefresh();
            return LevelUpOutcome.Upgraded;
        }
        if (!_card.HasFragmentsToUpgrade())
            return LevelUpOutcome.Nothing;
        int gems = GeneralStats.GetCurrencyQuantity(Currencies.Gemas), coins = GeneralStats.GetCurrencyQuantity(Currencies.Monedas);
        int gemPrice = _card.GetHardCoinsToUpgrade(), coinPrice = _card.GetCoinsNeededToUpgrade();
        if (gems > gemPrice && coins > coinPrice)
            return LevelUpOutcome.Nothing;
        UIController.ShowShop(_kind.currencyShopKey, _currencyShopClosed, false);
        if (_card.NeedHardCoinsToUpgrade() && gems < gemPrice)
            Analytics_Marzolette.LackHC(_kind.analyticsProduct, song, gemPrice - gems, index);
        if (_card.NeedCoinsToUpgrade() && coins < coinPrice)
            Analytics_Marzolette.LackSC(_kind.analyticsProduct, song, coinPrice - coins, index);
        return LevelUpOutcome.ShopForCurrency;
    }
}
