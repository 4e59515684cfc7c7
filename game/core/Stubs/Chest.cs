namespace Game.Stubs;

/// <summary>Not built yet: a chest kind of the chest configuration; only its name is read so far.</summary>
public struct Chest
{
    public string name;
}
