/*
 * Pairs a card family with its rarity tables for ProgressionConfig.Initialize.
 */
namespace Game;

public sealed class SerializedDuplicateDataProgression
{
    public DuplicateTypes duplicateType;
    public SerializedTableProgression[] progressionTables = Array.Empty<SerializedTableProgression>();
}
