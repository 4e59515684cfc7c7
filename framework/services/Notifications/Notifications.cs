/*
 * Drives the definitions in one static list and passes their plans to the platform notifier.
 * Register swaps the list and calls Remake, which wipes every plan and asks each definition
 * afresh. Update repeats the asking on a countdown, then lets the notifier show what is due.
 * Definitions answer by calling back into BuildCustomNotification or CancelOne.
 */
namespace Kestal;

/// <summary>
/// Keeps the application's local notifications planned with the platform while it runs: once a second (of scaled
/// frame time) every definition is asked again, and a changed answer re-plans or cancels it.
/// </summary>
public static class Notifications
{
    public struct NotificationOnLaunch
    {
        public int id;
        public string? data;
        public bool clicked;

        /// <summary>
        /// Runs only for an explicit new; a default value or a fresh array element skips it and has
        /// id 0, not -1.
        /// </summary>
        public NotificationOnLaunch()
        {
            id = -1;
            data = null;
            clicked = false;
        }
    }

    static List<NotificationInstance>? m_notifs;
    public static string groupName = "";
    public static float timer;
    public static int callbackID = -1;
    public static int callbackID_debug = -1;
    public static string? callbackData;
    public static string? callbackData_debug;
    public static List<NotificationOnLaunch>? notifsOnLaunch;

    /// <summary>The platform's notification service.</summary>
    public static DesktopNotifier platform = new();

    public static List<NotificationInstance> notifs => m_notifs ??= new List<NotificationInstance>(32);

    public static void Register(List<NotificationInstance>? _notifications, string? _groupName)
    {
        // The caller's list is kept, not copied, so its later changes take effect here. Null keeps
        // the current list.
        if (_notifications is not null)
            m_notifs = _notifications;
        groupName = string.IsNullOrEmpty(_groupName) ? Main.data.game : _groupName;
        Remake();
    }

    // Walked from the end: a date definition removes itself from the list while it is asked.
    public static void Remake()
    {
        // Both calls reset the scheduled flags; otherwise TrySchedule could take an unchanged
        // answer as already planned although the platform was emptied.
        ClearAll();
        CancelAll();
        for (int i = notifs.Count - 1; i >= 0; i--)
        {
            // Guards against a Schedule that removes more than its own entry and leaves this index
            // past the end.
            if (i < notifs.Count)
                notifs[i].Schedule(true, null);
        }
    }

    public static void Update(float deltaTime)
    {
        timer -= deltaTime;
        if (timer < 0f)
        {
            var list = notifs;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i < list.Count)
                    list[i].Schedule(true, null);
            }
            // Comes after the asking, so a plan cancelled or moved in this round is not shown at
            // its old time.
            platform.Tick(Tools.NowSeconds());
            // Set, not added to: a frame of 5 seconds causes one round, not five.
            timer = 1.0f;
        }
    }

    public static void ManageStartup()
    {
        notifsOnLaunch ??= new List<NotificationOnLaunch>(64);
        notifsOnLaunch.Clear();
    }

    public static void CancelOne(int _id) => platform.Cancel(_id);

    /// <summary>
    /// The platform is emptied first, so the definitions need only reset themselves. DeSchedule
    /// must not change the list here, since foreach would throw.
    /// </summary>
    public static void CancelAll()
    {
        platform.CancelAll();
        foreach (var n in notifs)
            n.DeSchedule(true);
    }

    /// <summary>
    /// Leaves the platform's plans in place; only the shown list and the scheduled flags are reset.
    /// </summary>
    public static void ClearAll()
    {
        platform.ClearDisplayed();
        foreach (var n in notifs)
            n.scheduled = false;
    }

    /// <summary>
    /// The platform keys plans by id, so a second one with the same id replaces the first. A delay
    /// of 60 sent at 1000 is due from 1060.
    /// </summary>
    public static void BuildCustomNotification(int _id, string _title, string _body, long _delay, string? _data)
    {
        platform.Send(new PlannedNotification
        {
            id = _id,
            groupName = groupName,
            delaySeconds = _delay,
            fireAt = Tools.NowSeconds() + _delay,
            title = _title,
            message = _body,
            ticker = _title,
            data = _data,
        });
    }

    public static void ClearCallback()
    {
        callbackID = -1;
        callbackData = null;
    }

    public static void DebugAdd(string _string) { }

    public static void DebugErase() { }

    /// <summary>
    /// The new notifier has useDesktop on again, so a test that wants it off must set it after this
    /// call.
    /// </summary>
    internal static void ResetForTests()
    {
        m_notifs = null;
        groupName = "";
        timer = 0f;
        callbackID = callbackID_debug = -1;
        callbackData = callbackData_debug = null;
        notifsOnLaunch = null;
        platform = new DesktopNotifier();
    }
}
