using Kestal.Prefs;
using Kestal.Save;
using Engine;

namespace Kestal.Events;

/// <summary>
/// An action to run at a real-time moment. Its cells live in the group "kst_te_p_" + id, so a persistent event
/// rebuilt at start-up, before its owner attaches the action, counts a trigger that falls due and delivers it when
/// the action comes. Every check that finds the event due while it has no action counts one more trigger, so a
/// date event waiting for its action runs it once per check waited, then once more when it fires.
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
        Debug.Log(populated ? "POPU True" : "POPU False");
        if (!populated)
        {
            cumulTriggers?.SetValue(cumulTriggers.content + 1);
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

    /// <summary>Runs the action once per counted trigger while an action is attached; the event stays in the list.</summary>
    public void DeliverCounted()
    {
        if (!populated || cumulTriggers is null || cumulTriggers.content <= 0)
            return;
        while (cumulTriggers.content > 0)
        {
            cumulTriggers.SetValue(cumulTriggers.content - 1);
            action?.Invoke(this);
        }
    }

    public string DebugText() => id + " | " + type.ToString();
}
