using Kestal.Prefs;
using Kestal.Save;

namespace Kestal.Events;

/// <summary>Fires when the player comes back after having been away for at least a stored number of seconds.</summary>
public sealed class TimeEvent_Delay : TimeEvent
{
    public PrefLong? m_delay;
    public PrefInt? m_pTrigger;

    /// <summary>Rebuilt from storage: persistent, waiting for its action, delay and trigger read back.</summary>
    public TimeEvent_Delay(string _id) : base(_id, TimeEvents.EventType.Delay, true) => MakeCells();

    public TimeEvent_Delay(string _id, long _delay, TimeEvents.Trigger _trigger, Action<TimeEvent>? _action, bool _persistent)
        : base(_id, TimeEvents.EventType.Delay, _persistent)
    {
        MakeCells();
        SetDelay(_delay);
        SetTrigger(_trigger);
        action = _action;
        populated = true;
        DeliverCounted();
    }

    void MakeCells()
    {
        m_delay = SaveCentral.GetPref("delay", 0L, true, Pref.MergeType.NoCloud, prefParent);
        m_pTrigger = SaveCentral.GetPref("trig", -1, true, Pref.MergeType.NoCloud, prefParent);
    }

    public TimeEvents.Trigger trigger
    {
        get => (TimeEvents.Trigger)(m_pTrigger?.content ?? -1);
        set => m_pTrigger?.SetValue((int)value);
    }

    /// <summary>
    /// Due at the first check after a return (or after start-up) once the time away reaches the delay. With no
    /// closing time stored (-1) the closing counts as the epoch's second -1, so an ordinary delay is due at once.
    /// </summary>
    public override bool ShouldTrigger()
    {
        long closed = TimeEvents.closedTime?.content ?? -1;
        return trigger == TimeEvents.Trigger.AfterClosing && TimeEvents.checkAfterExit
            && TimeEvents.currentSeconds >= closed + (m_delay?.content ?? 0);
    }

    public void SetDelay(long _delay) => m_delay?.SetValue(_delay);

    public void SetTrigger(TimeEvents.Trigger _trigger) => trigger = _trigger;
}
