/*
 * Pairs a rarity with the level rows ProgressionConfig.Initialize clones.
 */
namespace Game;

public sealed class SerializedTableProgression
{
    public Rarities rarity;
    public ProgressionLevel[] progressionLevelRows = Array.Empty<ProgressionLevel>();
}
