namespace Game.Stubs;

/// <summary>Not built yet: song play comes later; the lead-in of every song file is already fixed.</summary>
public static class Gameplay
{
    /// <summary>Every song file starts with this many milliseconds of silence; song time 0 is there.</summary>
    public const int silenceTime = 5000;
}
