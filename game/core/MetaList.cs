namespace Game;

/// <summary>A list asset of cards or albums, in configuration order; a card's position here is its index everywhere.</summary>
public sealed class MetaList
{
    public string name = "";
    public Meta[] allMetas = Array.Empty<Meta>();
    public int extraInfo;
}
