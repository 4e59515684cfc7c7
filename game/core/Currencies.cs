namespace Game;

/// <summary>Coins are the soft currency, gems the hard one.</summary>
public enum Currencies
{
    Monedas = 0,
    Gemas = 1,
    None = 99,
}
