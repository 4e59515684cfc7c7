/*
 * Turns a definition's answers into calls on Notifications. Schedule reads the overridable getters
 * and either hands the result to TrySchedule or withdraws the plan through DeSchedule. TrySchedule
 * compares the answer with the prev fields, which hold what was last sent, and returns early when
 * nothing moved enough.
 */
using Engine;
using Engine.IMGUI;

namespace Kestal;

/// <summary>
/// A notification definition, asked once a second when it should fire and with which texts; the platform is only
/// told again when the answer moved by more than the threshold.
/// </summary>
public class NotificationInstance
{
    public const float maxLastChange = 1.0f;

    public string name = "notification";
    public bool scheduled;
    public int id;
    public int minimumTime;
    public int thresholdSecondsChange;
    public float lastChange;
    public int prevId;
    public string prevTitle = "";
    public string prevDescription = "";
    /// <summary>
    /// Absolute time in seconds, not a delay, so it can be compared between asks made at different
    /// moments.
    /// </summary>
    public long prevTime;

    public NotificationInstance(int _id, int _minimumTime, string _name)
    {
        id = _id;
        minimumTime = _minimumTime;
        name = _name;
    }

    public virtual long GetTime() => 0;
    public virtual long GetMinimumTime() => minimumTime;
    public virtual string GetTitle() => "";
    public virtual string GetDescription() => "";
    public virtual void Clicked(int _id, string? _notifData) { }

    public virtual void Schedule(bool condition, string? _data)
    {
        long t = GetTime();
        // Too little time left counts as not wanted: with a minimum of 300, an answer of 299
        // cancels an existing plan.
        if (condition && t >= GetMinimumTime())
        {
            TrySchedule(id, GetTitle(), GetDescription(), t, _data);
            return;
        }
        if (scheduled)
            DeSchedule(false);
        scheduled = false;
    }

    /// <summary>
    /// Pass true when the platform's plan is already gone, as Notifications.CancelAll does; only
    /// false cancels this id there.
    /// </summary>
    public virtual void DeSchedule(bool _done)
    {
        if (!_done)
            Notifications.CancelOne(id);
        lastChange = 1f;
        scheduled = false;
    }

    public virtual void TrySchedule(int _id, string _title, string _description, long _time, string? _data)
    {
        // A missing setting counts as on. Turning it off sends nothing new; the existing plans go
        // through Notifications.Remake, which Options.ToggleNotifications calls.
        if (!(Options.notificationsEnabled?.content ?? true))
            return;
        long now = Tools.NowSeconds();
        // A fixed date gives the same target at each ask and stays quiet. With a threshold of 60,
        // a shift of 60 is ignored and 61 re-plans; changed texts always do.
        if (scheduled && _id == prevId && _title == prevTitle && _description == prevDescription && Math.Abs(prevTime - (now + _time)) <= thresholdSecondsChange)
            return;
        prevId = _id;
        prevTitle = _title;
        prevDescription = _description;
        prevTime = now + _time;
        Notifications.BuildCustomNotification(_id, _title, _description, _time, _data);
        lastChange = 1f;
        scheduled = true;
    }

    /// <summary>
    /// One row whose three cells take 0.1, 0.34 and 0.56 of the width, together all of it.
    /// </summary>
    public virtual void GUIDebug(float _x, float _y, float _width, float _height)
    {
        Color from = scheduled ? Color.green : Color.red;
        Color to = scheduled ? Color.cyan : Color.magenta;
        GUI.color = Color.Lerp(from, to, lastChange);
        float x = _x;
        GUI.Button(new Rect(x, _y, 0.1f * _width, _height), id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        x += 0.1f * _width;
        GUI.Button(new Rect(x, _y, 0.34f * _width, _height), GetType().Name + "\n" + Tools.SecondsToText(Math.Max(0, prevTime - Tools.NowSeconds()), true, true));
        x += 0.34f * _width;
        GUI.Button(new Rect(x, _y, 0.56f * _width, _height), prevTitle + "\n" + prevDescription);
        GUI.color = Color.white;
    }
}
