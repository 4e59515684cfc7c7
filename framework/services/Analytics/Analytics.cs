/*
 * Keeps the list of providers and passes application, purchase and notification reports to each in
 * list order, with session counters held in prefs. Initialize has to run first: it creates the
 * providers, fetches the counters, sends the token event and opens the session through
 * ReturnedApplication. LeftApplication and ReturnedApplication then work as a pair around
 * s_timerSession: leaving adds the time since the last mark to the session length, and returning
 * decides from the time away whether that session goes on. Before Initialize the provider list is
 * empty, so the forwarding methods do nothing.
 */
using Kestal.Prefs;
using Kestal.Save;

namespace Kestal;

/// <summary>
/// The analytics hub: the ordered providers, the event registry and the session bookkeeping. A gap of more than 300
/// seconds in the background starts a new session.
/// </summary>
public static class Analytics
{
    public const string defaultSeparator = "/";
    public const long sessionGap = 300;

    static List<AnalyticsProvider> s_providers = new(0);
    static Dictionary<string, AnalyticEvent> s_events = new(0, StringComparer.Ordinal);
    public static bool initialized;

    static PrefLong? s_lengthSession;
    static PrefLong? s_timerSession;
    static PrefInt? s_totalSessions;
    static PrefLong? s_timePlayed;

    public static List<AnalyticsProvider> providers => s_providers;
    public static Dictionary<string, AnalyticEvent> events => s_events;

    /// <summary>
    /// These counters read 0 until Initialize has fetched their prefs.
    /// </summary>
    public static long sessionLength => s_lengthSession?.content ?? 0;
    public static int sessionsStarted => s_totalSessions?.content ?? 0;
    public static long totalTimePlayed => s_timePlayed?.content ?? 0;

    public static void Initialize()
    {
        if (initialized)
            return;
        s_providers = new List<AnalyticsProvider>(16);
        // The registry is replaced here, so events have to be registered after this line to be
        // found in it.
        s_events = new Dictionary<string, AnalyticEvent>(256, StringComparer.Ordinal);
        s_providers.Add(new Analytics_GameAnalytics());
        if (Main.data.analyticsAmplitude)
            s_providers.Add(new Analytics_Amplitude());
        s_lengthSession = SaveCentral.GetPref("kestal_analytics_lengthSession", 0L, false, Pref.MergeType.NoCloud);
        s_timerSession = SaveCentral.GetPref("kestal_analytics_timerSession", 0L, false, Pref.MergeType.NoCloud);
        s_totalSessions = SaveCentral.GetPref("kestal_analytics_totalSessions", 0, false, Pref.MergeType.Incremental);
        s_timePlayed = SaveCentral.GetPref("kestal_analytics_timePlayed", 0L, false, Pref.MergeType.Incremental);
        var token = new Event_Unique("token", AnalyticsProvider.Provider.Any);
        RegisterEvent(token);
        // This works before the providers' own Initialize calls because their constructors already
        // create the queues. The cast picks the string overload, as a bare null would fit the
        // array one equally well.
        token.Send((string?)null);
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].Initialize();
        Publi.RegisterAnalytics();
        initialized = true;
        // Has to come after the flag is set, since ReturnedApplication returns at once while
        // initialized is false.
        ReturnedApplication();
    }

    /// <summary>
    /// The first event registered under an id stays; a later one with the same id is ignored
    /// without an error.
    /// </summary>
    public static void RegisterEvent(AnalyticEvent _event) => s_events.TryAdd(_event.id, _event);

    public static void LeftApplication()
    {
        if (!initialized || s_lengthSession is null || s_timerSession is null)
            return;
        long now = Tools.NowSeconds();
        // With the timer at 1000 and now at 1060, 60 seconds are added. Moving the timer to now
        // keeps a second call at 1070 from counting them again; it adds only 10.
        s_lengthSession.SetValue(s_lengthSession.content + (now - s_timerSession.content));
        s_timerSession.SetValue(now);
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].LeftApplication();
    }

    public static void ReturnedApplication()
    {
        if (!initialized || s_lengthSession is null || s_timerSession is null || s_totalSessions is null || s_timePlayed is null)
            return;
        long now = Tools.NowSeconds();
        // Left at 1000, a return at 1300 continues the session and one at 1301 starts a new one.
        // With the timer at its default of 0, the gap is the whole clock value.
        if (now - s_timerSession.content > sessionGap)
        {
            // The finished session's length is added to the total only now, so totalTimePlayed
            // leaves out the running session. Before a first session has been counted there is
            // nothing to add.
            if (s_totalSessions.content > 0)
                s_timePlayed.SetValue(s_timePlayed.content + s_lengthSession.content);
            s_totalSessions.SetValue(s_totalSessions.content + 1);
            s_lengthSession.SetValue(0L);
        }
        // Restarting the timer on every return keeps the time spent away out of the session
        // length.
        s_timerSession.SetValue(now);
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].ReturnedApplication();
    }

    public static void NewSession(long _length)
    {
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].NewSession();
    }

    public static void Purchase(string _content, string _receipt, string _currency, string _type, int _cents, string _location, string _signature)
    {
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].Purchase(_content, _receipt, _currency, _type, _cents, _location, _signature);
    }

    public static void OpenedWithNotification(int _id)
    {
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].OpenedWithNotification(_id);
    }

    /// <summary>Hands every queued batch of every provider to its service now (also at the end of a run).</summary>
    public static Task FlushAll()
    {
        // Providers without a queue are passed over. The combined task also completes when a send
        // fails, so its end does not prove delivery.
        var tasks = new List<Task>(s_providers.Count);
        foreach (var p in s_providers)
        {
            if (p is IQueuedProvider q)
                tasks.Add(q.queue.Flush());
        }
        return Task.WhenAll(tasks);
    }

    internal static void ResetForTests()
    {
        initialized = false;
        s_providers = new List<AnalyticsProvider>(0);
        s_events = new Dictionary<string, AnalyticEvent>(0, StringComparer.Ordinal);
        s_lengthSession = s_timerSession = s_timePlayed = null;
        s_totalSessions = null;
        Analytics_GameAnalytics.current = null;
    }
}
