using Game.Stubs;

namespace Game;

/// <summary>The chest configuration "Meta/GachaConfig"; the fields the store reads so far.</summary>
public sealed class GachaConfig
{
    /// <summary>The number of chest slots, and of daily missions.</summary>
    public int numberOfSlots = 3;
    public Chest[] allChests = Array.Empty<Chest>();
    /// <summary>The chest-kind positions that can be won at random.</summary>
    public List<int> randomChestIndex = new();
    public int numberOfDifferentChests;
}
