using App.Shop;
using Engine;
using Game;

namespace App.Tour;

/// <summary>
/// The shop: opened from the lobby, ten gems exchanged for a thousand coins by pressing the exchange's card, a
/// screenshot, and back to the lobby with Esc. Works in every round: the exchange can be bought again and again.
/// </summary>
internal sealed class ShopLeg : IPlayThroughLeg
{
    public int order => 50;

    int m_coins;

    static ShopView? View => UIShopManager.instance is { isActiveAndEnabled: true } shop ? shop.GetComponent<ShopView>() : null;

    static bool InLobby => Director.initialized && UIController.uiState == UIState.Main && UIController.actualMenus.Count == 0;

    public void Plan(PlayThroughPlan _plan)
    {
        _plan.Until("shop: the lobby is up", () => InLobby);
        _plan.Until("shop: the lobby takes presses", LobbyButtons.Reachable);
        ScreensLegSteps.PressLobbyButton(_plan, LobbyButtons.Kind.Shop);
        _plan.Until("shop: the shop is open", () => UIController.uiState == UIState.Shop && View is not null);
        _plan.Do("shop: enough gems for the exchange (the economy's grant, as longer play would give)", () =>
        {
            int gems = GeneralStats.GetCurrencyQuantity(Currencies.Gemas);
            int price = ShopScreen.exchanges[0].gems;
            if (gems < price)
            {
                GeneralStats.AddGemas(price - gems);
                ScreensLegSteps.ReportGrant(Currencies.Gemas, price - gems);
            }
            m_coins = GeneralStats.GetCurrencyQuantity(Currencies.Monedas);
            UIShopManager.instance?.Refresh();
        });
        _plan.Press("shop: exchange 10 gems for 1000 coins", () => View?.exchangeButtons[0]);
        _plan.Until("shop: the coins arrived", () => GeneralStats.GetCurrencyQuantity(Currencies.Monedas) == m_coins + ShopScreen.exchanges[0].coins);
        _plan.Shot("shop");
        _plan.Key("shop: back (Esc)", KeyCode.Escape);
        _plan.Until("shop: back in the lobby", () => InLobby);
    }
}
