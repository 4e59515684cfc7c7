namespace Game;

/// <summary>
/// The missions' day in the device's zone: it begins at local midnight and lasts 23, 24 or 25 hours. A plain
/// 86,400 s count would renew the missions at every check in the last hour of the day the clocks go back, and count
/// down an hour too long on the day they go forward.
/// </summary>
public static class MissionsDay
{
    public const long day = 86400;

    /// <summary>
    /// Whether the missions renew: the stored start is unset or before today's midnight, or it lies elsewhere than
    /// today's midnight and is more than a day old (the clock or the zone moved).
    /// </summary>
    public static bool IsNewDay(long _storedStart, long _today, long _now) =>
        _storedStart < _today || (_storedStart != _today && _now - _storedStart > day);

    /// <summary>The first local midnight after the given instant, as Unix seconds.</summary>
    public static long NextMidnight(long _instant)
    {
        var zone = DailySystem.zone;
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(_instant), zone);
        var wall = new DateTime(local.Year, local.Month, local.Day, 0, 0, 0, DateTimeKind.Unspecified).AddDays(1);
        return Midnight(zone, wall);
    }

    // As the twelve-hour cycle reads a local hour: a midnight the clocks skip is the first instant after the gap,
    // one they pass twice is its first occurrence.
    static long Midnight(TimeZoneInfo _zone, DateTime _wall)
    {
        if (_zone.IsInvalidTime(_wall))
            return new DateTimeOffset(_wall, _zone.GetUtcOffset(_wall.AddHours(-6))).ToUnixTimeSeconds();
        if (_zone.IsAmbiguousTime(_wall))
        {
            var offsets = _zone.GetAmbiguousTimeOffsets(_wall);
            return new DateTimeOffset(_wall, offsets[0] > offsets[1] ? offsets[0] : offsets[1]).ToUnixTimeSeconds();
        }
        return new DateTimeOffset(_wall, _zone.GetUtcOffset(_wall)).ToUnixTimeSeconds();
    }
}
