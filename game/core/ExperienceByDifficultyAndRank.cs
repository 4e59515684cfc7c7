/*
 * A rank-to-experience table that starts empty; readonly fixes the dictionary object, not its
 * entries.
 */
namespace Game;

public sealed class ExperienceByDifficultyAndRank
{
    public readonly Dictionary<ScoreRank, int> experienceByRank = new();
}
