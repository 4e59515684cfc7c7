using Engine;

namespace Game;

/// <summary>
/// A card's portrait: its own figure in its own skin, drawn by the art generator into one picture per skin, for the
/// screens that show a card as a still picture (the chest's reward cards, the contents popup's lists).
/// </summary>
public static class CardPortrait
{
    public const string CharacterFolder = "Art/Portraits/Characters/";
    public const string PetFolder = "Art/Portraits/Pets/";

    /// <summary>The resource path of the card's portrait; empty for a card that is neither a character nor a pet.</summary>
    public static string PathOf(CollectableMeta _card) => _card switch
    {
        CharacterMeta c => CharacterFolder + c.skin,
        PetMeta p => PetFolder + p.nameSkin,
        _ => "",
    };

    public static Sprite? Load(CollectableMeta _card)
    {
        string path = PathOf(_card);
        return path.Length == 0 ? null : Resources.Load<Sprite>(path);
    }
}
