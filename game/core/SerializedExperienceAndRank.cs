namespace Game;

/// <summary>The rank field is not read: a row's position says its rank (0 D up to 6 SSS).</summary>
public struct SerializedExperienceAndRank
{
    public ScoreRank rank;
    public int experience;
}
