namespace Game;

/// <summary>Stored ranks compare numerically; F marks a song that was not finished.</summary>
public enum ScoreRank
{
    F = -1,
    D = 0,
    C = 1,
    B = 2,
    A = 3,
    S = 4,
    SS = 5,
    SSS = 6,
}
