using System.Globalization;
using Engine;
using Game;

namespace App.Start;

/// <summary>Until the menus exist, the lobby shows the player's level and wallet, read once the start-up has run.</summary>
internal sealed class LobbyStatus : Behaviour
{
    public TextMesh? label;

    protected override void Start()
    {
        if (label == null || !Director.initialized)
            return;
        label.text = "Level " + Progression.GetActualLevel().ToString(CultureInfo.InvariantCulture)
            + "   Coins " + GeneralStats.GetCurrencyQuantity(Currencies.Monedas).ToString(CultureInfo.InvariantCulture)
            + "   Gems " + GeneralStats.GetCurrencyQuantity(Currencies.Gemas).ToString(CultureInfo.InvariantCulture);
    }
}
