using Engine;
using Kestal;
using Kestal.Prefs;
using Kestal.Save;

namespace Game;

/// <summary>
/// The twelve-hour cycle: periods start at local 00:00 and 12:00. A new period re-arms the chest draw's new-card
/// guarantees and resets the songs counted in the period. Checked at start-up and once per second of frame time.
/// </summary>
public static class DailySystem
{
    public static PrefBool? giveNewPet;
    public static PrefBool? giveNewCharacter;
    public static PrefLong? timeStart12H;
    public static PrefInt? songsDay;

    public static float checkTimer;
    public static long auxStartTime;
    public static int hoursSpeedUpVideo = 12;

    /// <summary>The clock and zone of the cycle: the saved-time clock and the device's zone; tests put their own.</summary>
    internal static Func<long> nowSeconds = Tools.NowSeconds;
    internal static TimeZoneInfo zone = TimeZoneInfo.Local;

    public static float time12H => hoursSpeedUpVideo * 3600f;

    public static void Initialize()
    {
        giveNewPet = SaveCentral.GetPref("giveNewPet", true, false, Pref.MergeType.Lower);
        giveNewCharacter = SaveCentral.GetPref("giveNewCharacter", true, false, Pref.MergeType.Lower);
        timeStart12H = SaveCentral.GetPref("timeStart12H", -1L, false, Pref.MergeType.NoCloud);
        songsDay = SaveCentral.GetPref("songsDay", 0, false, Pref.MergeType.NoCloud);
        checkTimer = 0f;
        SetNewStart12HTime(false);
    }

    public static void Update()
    {
        checkTimer += Time.deltaTime;
        if (checkTimer > 1f)
        {
            checkTimer = 0f;
            SetNewStart12HTime(false);
        }
    }

    /// <summary>
    /// Starts a new period when more than twelve hours passed since the stored start (a stored -1 always counts) and
    /// the current half-day's start is not the stored one, or when forced. The stored start is the half-day in which
    /// the check ran, so after any closed time the first check starts one period, aligned to the current half-day.
    /// </summary>
    public static void SetNewStart12HTime(bool _force)
    {
        long now = nowSeconds();
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(now), zone);
        auxStartTime = local.Hour >= 12 ? StartTimeInSeconds(12) : StartTimeInSeconds(0);
        long stored = timeStart12H?.content ?? -1;
        if (_force || Periods.IsNewPeriod(stored, auxStartTime, now, (long)time12H))
        {
            giveNewPet?.SetValue(true);
            giveNewCharacter?.SetValue(true);
            timeStart12H?.SetValue(auxStartTime);
            songsDay?.SetValue(0);
        }
    }

    /// <summary>
    /// Today's local <paramref name="_hours"/>:00:00 as Unix seconds. In a zone whose clocks jump forward at that
    /// hour the local time does not exist: the moment the clocks jump to is taken. When it occurs twice (clocks go
    /// back) the first occurrence is taken. Converting such a time directly would throw.
    /// </summary>
    public static long StartTimeInSeconds(int _hours)
    {
        var today = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(nowSeconds()), zone);
        var wall = new DateTime(today.Year, today.Month, today.Day, _hours, 0, 0, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(wall))
        {
            // The offset before the jump places the missing hour onto the first instant after the gap.
            var before = zone.GetUtcOffset(wall.AddHours(-6));
            return new DateTimeOffset(wall, before).ToUnixTimeSeconds();
        }
        if (zone.IsAmbiguousTime(wall))
        {
            var offsets = zone.GetAmbiguousTimeOffsets(wall);
            var earliest = offsets[0] > offsets[1] ? offsets[0] : offsets[1];
            return new DateTimeOffset(wall, earliest).ToUnixTimeSeconds();
        }
        return new DateTimeOffset(wall, zone.GetUtcOffset(wall)).ToUnixTimeSeconds();
    }

    /// <summary>Re-arms the new-card guarantees (debug overlay).</summary>
    public static void ResetVariables()
    {
        giveNewPet?.SetValue(true);
        giveNewCharacter?.SetValue(true);
    }

    internal static void ResetForTests()
    {
        giveNewPet = giveNewCharacter = null;
        timeStart12H = null;
        songsDay = null;
        checkTimer = 0f;
        auxStartTime = 0;
        nowSeconds = Tools.NowSeconds;
        zone = TimeZoneInfo.Local;
    }
}
