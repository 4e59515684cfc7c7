using Kestal.Prefs;
using Kestal.Save;
using Engine;

namespace Kestal.Events;

/// <summary>
/// An action to run at a real-time moment. Its cells live in the group "kst_te_p_" + id, so a persistent event
/// rebuilt at start-up, before its owner attaches the action, counts a trigger that falls due and delivers it when
/// the action comes. At most one trigger is kept pending: a due event is due, however many frames it waited.
/// </summary>
public class TimeEvent
{
    public string id;
    public bool persistent;
    public PrefParent? prefParent;
    public PrefInt? cumulTriggers;
    public Action<TimeEvent>? action;
    public TimeEvents.EventType type;
    public bool populated;

    public TimeEvent(string _id, TimeEvents.EventType _type, Action<TimeEvent>? _action, bool _persistent) : this(_id, _type, _persistent)
    {
        action = _action;
        populated = true;
        DeliverCounted();
    }

    public TimeEvent(string _id, TimeEvents.EventType _type, bool _persistent)
    {
        id = _id;
        type = _type;
        persistent = _persistent;
        prefParent = SaveCentral.GetPref("kst_te_p_" + _id, false, false, null);
        cumulTriggers = SaveCentral.GetPref("cTriggers", 0, false, Pref.MergeType.NoCloud, prefParent);
    }

    public virtual void Check()
    {
        DeliverCounted();
        if (!ShouldTrigger())
            return;
        // A trigger already counted is still pending: this check changes nothing, so it neither logs nor writes,
        // which keeps a due event waiting for its action from costing anything each frame.
        if (!populated && cumulTriggers is not null && cumulTriggers.content >= 1)
            return;
        Debug.Log(populated ? "POPU True" : "POPU False");
        if (!populated)
        {
            cumulTriggers?.SetValue(1);
            return;
        }
        Trigger();
        Dismiss();
    }

    public virtual bool ShouldTrigger() => false;

    public virtual void Trigger() => action?.Invoke(this);

    public virtual void Dismiss() => TimeEvents.Dismiss(this);

    public void SetAction(Action<TimeEvent>? _action)
    {
        action = _action;
        populated = true;
        DeliverCounted();
    }

    /// <summary>
    /// Runs the action once per counted trigger while an action is attached. A date is due only once, so a date
    /// event that delivered its counted trigger has fired and leaves the list rather than firing again.
    /// </summary>
    public void DeliverCounted()
    {
        if (!populated || cumulTriggers is null || cumulTriggers.content <= 0)
            return;
        while (cumulTriggers.content > 0)
        {
            cumulTriggers.SetValue(cumulTriggers.content - 1);
            action?.Invoke(this);
        }
        if (type == TimeEvents.EventType.Date)
            Dismiss();
    }

    public string DebugText() => id + " | " + type.ToString();
}
