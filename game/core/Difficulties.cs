namespace Game;

/// <summary>The names are part of level file names and record keys; the numbers are stored.</summary>
public enum Difficulties
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
