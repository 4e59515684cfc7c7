/*
 * Numbers the card rarities from 0, so they can index ResourcesReferences arrays.
 */
namespace Game;

public enum Rarities
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
