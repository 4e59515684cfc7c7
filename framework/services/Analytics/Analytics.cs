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

    static PrefLong? lengthSession;
    static PrefLong? timerSession;
    static PrefInt? totalSessions;
    static PrefLong? timePlayed;

    public static List<AnalyticsProvider> providers => s_providers;
    public static Dictionary<string, AnalyticEvent> events => s_events;

    public static long sessionLength => lengthSession?.content ?? 0;
    public static int sessionsStarted => totalSessions?.content ?? 0;
    public static long totalTimePlayed => timePlayed?.content ?? 0;

    public static void Initialize()
    {
        if (initialized)
            return;
        s_providers = new List<AnalyticsProvider>(16);
        s_events = new Dictionary<string, AnalyticEvent>(256, StringComparer.Ordinal);
        s_providers.Add(new Analytics_GameAnalytics());
        if (Main.data.analyticsAmplitude)
            s_providers.Add(new Analytics_Amplitude());
        lengthSession = SaveCentral.GetPref("kestal_analytics_lengthSession", 0L, false, Pref.MergeType.NoCloud);
        timerSession = SaveCentral.GetPref("kestal_analytics_timerSession", 0L, false, Pref.MergeType.NoCloud);
        totalSessions = SaveCentral.GetPref("kestal_analytics_totalSessions", 0, false, Pref.MergeType.Incremental);
        timePlayed = SaveCentral.GetPref("kestal_analytics_timePlayed", 0L, false, Pref.MergeType.Incremental);
        var token = new Event_Unique("token", AnalyticsProvider.Provider.Any);
        RegisterEvent(token);
        token.Send((string?)null);
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].Initialize();
        Publi.RegisterAnalytics();
        initialized = true;
        ReturnedApplication();
    }

    public static void RegisterEvent(AnalyticEvent _event) => s_events.TryAdd(_event.id, _event);

    public static void LeftApplication()
    {
        if (!initialized || lengthSession is null || timerSession is null)
            return;
        long now = Tools.NowSeconds();
        lengthSession.SetValue(lengthSession.content + (now - timerSession.content));
        timerSession.SetValue(now);
        for (int i = 0; i < s_providers.Count; i++)
            s_providers[i].LeftApplication();
    }

    public static void ReturnedApplication()
    {
        if (!initialized || lengthSession is null || timerSession is null || totalSessions is null || timePlayed is null)
            return;
        long now = Tools.NowSeconds();
        if (now - timerSession.content > sessionGap)
        {
            if (totalSessions.content > 0)
                timePlayed.SetValue(timePlayed.content + lengthSession.content);
            totalSessions.SetValue(totalSessions.content + 1);
            lengthSession.SetValue(0L);
        }
        timerSession.SetValue(now);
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
        lengthSession = timerSession = timePlayed = null;
        totalSessions = null;
        Analytics_GameAnalytics.current = null;
    }
}
