/*
 * Keeps the due second in the "date" cell of the event's group and compares it with the clock
 * reading that TimeEvents.Check takes. The constructors attach no action, so SetAction must follow
 * before the event can fire.
 */
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal.Events;

/// <summary>Fires once the UTC clock has passed a stored second.</summary>
public sealed class TimeEvent_Date : TimeEvent
{
    public PrefLong? m_date;
    public DateTime dateAux;

    /// <summary>Rebuilt from storage: persistent, waiting for its action, date read back.</summary>
    public TimeEvent_Date(string _id) : base(_id, TimeEvents.EventType.Date, true)
    {
        m_date = SaveCentral.GetPref("date", 0L, true, Pref.MergeType.NoCloud, prefParent);
        dateAux = Tools.SecondsToDate(m_date?.content ?? 0);
    }

    public TimeEvent_Date(string _id, long _date, bool _persistent) : base(_id, TimeEvents.EventType.Date, _persistent)
    {
        m_date = SaveCentral.GetPref("date", 0L, true, Pref.MergeType.NoCloud, prefParent);
        SetDate(_date);
    }

    public TimeEvent_Date(string _id, DateTime _date, bool _persistent) : this(_id, Tools.DateToSeconds(_date), _persistent) { }

    /// <summary>
    /// The due second itself counts: with 1000 stored, 999 is too early and 1000 fires.
    /// </summary>
    public override bool ShouldTrigger() => TimeEvents.currentSeconds >= (m_date?.content ?? 0);

    /// <summary>
    /// Sets cell and dateAux together; ShouldTrigger reads only the cell.
    /// </summary>
    public void SetDate(long _date)
    {
        m_date?.SetValue(_date);
        dateAux = Tools.SecondsToDate(_date);
    }

    public void SetDate(DateTime _date) => SetDate(Tools.DateToSeconds(_date));
}
