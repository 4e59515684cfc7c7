/*
 * Holds one card family's level rows by rarity, filled by ProgressionConfig.Initialize.
 */
namespace Game;

public sealed class ProgressionDistribution
{
    public readonly Dictionary<Rarities, ProgressionLevel[]> levelsByRarity = new();
}
