/*
 * Lists the kinds of prize under fixed numbers, None being 99.
 */
namespace Game;

public enum PrizeTypes
{
    Monedas = 0,
    Gemas = 1,
    CharacterFragments = 2,
    PetFragments = 3,
    None = 99,
}
