/*
 * Drives the events through one static list that Initialize fills from storage, Check walks and
 * ExitApplication writes back. Initialize comes first, since Check and ExitApplication return
 * until it has run. Check reads the clock once before asking the events, so they compare against
 * the same second. Storage is two parallel slot groups, type and id under the same index, with qty
 * as the count; dates and delays stay in the events' own cells.
 */
using System.Globalization;
using Engine;
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal.Events;

/// <summary>
/// Timed events: date events fire once the UTC clock passes their date, delay events when the player returns after
/// being away long enough. Persistent events are listed in slot groups when the app goes to the background and
/// rebuilt at the next start. Main thread only; the module does nothing unless the settings asset switches it on.
/// </summary>
public static class TimeEvents
{
    /// <summary>
    /// These numbers are stored in the type slots, so renumbering would rebuild saved events as the
    /// wrong kind.
    /// </summary>
    public enum EventType
    {
        Date = 0,
        Delay = 1,
    }

    public enum Trigger
    {
        AfterClosing = 0,
    }

    public static PrefLong? closedTime;
    public static List<TimeEvent> timeEvents = new(64);
    public static long currentSeconds;
    public static bool initialised;
    /// <summary>
    /// Starts true so that the first check after start-up counts as a return. Delay events can fall
    /// due only while it is set.
    /// </summary>
    public static bool checkAfterExit = true;
    public static PrefParent? typePref;
    public static PrefParent? namePref;
    public static PrefInt? qty;

    /// <summary>Forces the switch (tests); null reads the settings asset.</summary>
    internal static bool? enabledOverride;

    public static bool enabled => enabledOverride ?? Main.data.timeEvents;

    public static void Initialize()
    {
        if (initialised || !enabled)
            return;
        timeEvents = new List<TimeEvent>(64);
        closedTime = SaveCentral.GetPref("kst_te_closetime", -1L, false, Pref.MergeType.NoCloud);
        // The slot groups stay out of the save registry: they only list what to rebuild on this device.
        typePref = new PrefParent("kst_te_t", false, null, false);
        namePref = new PrefParent("kst_te_n", false, null, false);
        qty = SaveCentral.GetPref("kst_te_qty", 0, false, Pref.MergeType.NoCloud);
        // Reads qty and both slot groups, so it must follow their creation.
        Load();
        initialised = true;
    }

    public static void Check()
    {
        if (!enabled || !initialised)
            return;
        currentSeconds = Tools.NowSeconds();
        // Backwards: a firing event leaves the list while it is walked.
        for (int i = timeEvents.Count - 1; i >= 0; i--)
        {
            // An action may dismiss other events too. With three listed, if the last one's action
            // removes the other two, the list is empty when i is 1.
            if (i < timeEvents.Count)
                timeEvents[i].Check();
        }
        checkAfterExit = false;
    }

    public static void ExitApplication()
    {
        if (!enabled || !initialised)
            return;
        closedTime?.SetValue(Tools.NowSeconds());
        Save();
        checkAfterExit = true;
    }

    /// <summary>
    /// Reuses a listed delay event, so one rebuilt at start-up receives its action here and
    /// delivers the triggers it counted. That path does not save; a changed persistent flag reaches
    /// the slots at the next Save.
    /// </summary>
    public static void SetDelayTimer(string _name, long _delay, Trigger _trigger, Action<TimeEvent>? _action, bool _persistent)
    {
        var existing = GetEvent(_name);
        if (existing is TimeEvent_Delay delay)
        {
            delay.SetDelay(_delay);
            delay.SetTrigger(_trigger);
            delay.action = _action;
            delay.persistent = _persistent;
            delay.populated = true;
            delay.DeliverCounted();
            return;
        }
        if (existing is not null)
        {
            Debug.LogError("TimeEvent " + _name + " exists and is not Delay Event");
            return;
        }
        Register(new TimeEvent_Delay(_name, _delay, _trigger, _action, _persistent), false, true);
    }

    /// <summary>
    /// Keeps ids unique: without _override, an event whose id is already listed is not added.
    /// </summary>
    public static void Register(TimeEvent _timeEvent, bool _override, bool _save)
    {
        int found = IndexOf(_timeEvent.id);
        if (found < 0)
            timeEvents.Add(_timeEvent);
        else if (_override)
            timeEvents[found] = _timeEvent;
        if (_save)
            Save();
    }

    static int IndexOf(string id)
    {
        for (int i = 0; i < timeEvents.Count; i++)
        {
            if (string.Equals(timeEvents[i].id, id, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public static TimeEvent? GetEvent(string _id)
    {
        int i = IndexOf(_id);
        return i < 0 ? null : timeEvents[i];
    }

    public static TimeEvent? GetByName(string _name) => GetEvent(_name);

    /// <summary>
    /// Removes from the list only; the slots still name the event until the next Save.
    /// </summary>
    public static void Dismiss(TimeEvent _event)
    {
        if (enabled)
            timeEvents.Remove(_event);
    }

    /// <summary>
    /// Packs persistent events into consecutive slots: persistent A, temporary B, persistent C
    /// gives slots 0 and 1 and qty 2. Older slots past qty keep their content, but Load stops
    /// before them.
    /// </summary>
    public static void Save()
    {
        if (typePref is null || namePref is null)
            return;
        int n = 0;
        for (int i = 0; i < timeEvents.Count; i++)
        {
            var e = timeEvents[i];
            if (!e.persistent)
                continue;
            TypeSlot(n)?.SetValue((int)e.type);
            NameSlot(n)?.SetValue(e.id);
            n++;
        }
        qty?.SetValue(n);
    }

    public static void Load()
    {
        int count = qty?.content ?? 0;
        for (int i = 0; i < count; i++)
            RecoverEvent(NameSlot(i)?.content ?? "", TypeSlot(i)?.content ?? -1);
    }

    /// <summary>
    /// Skips an empty id or unknown type, the defaults of an unwritten slot. It registers without
    /// saving, because Load is still reading the slots that Save would rewrite.
    /// </summary>
    public static void RecoverEvent(string _id, int _type)
    {
        if (_id.Length == 0)
            return;
        TimeEvent? rebuilt = _type switch
        {
            (int)EventType.Delay => new TimeEvent_Delay(_id),
            (int)EventType.Date => new TimeEvent_Date(_id),
            _ => null,
        };
        if (rebuilt is not null)
            Register(rebuilt, false, false);
    }

    static PrefInt? TypeSlot(int i) => SaveCentral.GetPref(i.ToString(CultureInfo.InvariantCulture), -1, false, Pref.MergeType.NoCloud, typePref);

    static PrefString? NameSlot(int i) => SaveCentral.GetPref(i.ToString(CultureInfo.InvariantCulture), "", false, Pref.MergeType.NoCloud, namePref);

    internal static void ResetForTests()
    {
        closedTime = null;
        timeEvents = new List<TimeEvent>(64);
        currentSeconds = 0;
        initialised = false;
        checkAfterExit = true;
        typePref = namePref = null;
        qty = null;
        enabledOverride = null;
    }
}
