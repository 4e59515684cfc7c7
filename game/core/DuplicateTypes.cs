namespace Game;

/// <summary>The card family; also the key of the progression tables.</summary>
public enum DuplicateTypes
{
    Character = 0,
    Pet = 1,
    None = 99,
}
