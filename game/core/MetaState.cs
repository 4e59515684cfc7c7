namespace Game;

/// <summary>The stored state of a card or album; unlocked means above 0.</summary>
public enum MetaState
{
    Blocked = -1,
    FreshUnlocked = 1,
    ViewedAndUnlocked = 2,
}
