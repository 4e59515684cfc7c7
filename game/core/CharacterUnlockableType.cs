/*
 * Three kinds a CharacterMeta carries in unlockableType, with explicit numbers that survive
 * reordering.
 */
namespace Game;

public enum CharacterUnlockableType
{
    FirstTypeCharacter = 0,
    SecondTypeCharacter = 1,
    ThirdTypeCharacter = 2,
}
