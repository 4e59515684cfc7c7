namespace Game;

/// <summary>
/// The rule shared by the game's real-time periods (the twelve-hour cycle, the chest speed-up video's period): a
/// new period starts when the stored start is unset (-1) or more than the period's length old, and only when the
/// start computed for now differs from the stored one. The second condition matters on the day clocks go back:
/// the half-day before noon then lasts thirteen hours, and its last hour would otherwise start the same period
/// again at every check.
/// </summary>
public static class Periods
{
    public static bool IsNewPeriod(long _storedStart, long _computedStart, long _now, long _length) =>
        _computedStart != _storedStart && (_storedStart == -1 || _now - _storedStart > _length);
}
