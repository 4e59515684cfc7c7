namespace Game;

/// <summary>The experience of each rank for one song level number (a song's level at a difficulty).</summary>
public sealed class SerializedExperienceDistributionByDifficulty
{
    public int difficulty;
    public SerializedExperienceAndRank[] rankAndExperience = Array.Empty<SerializedExperienceAndRank>();
}
