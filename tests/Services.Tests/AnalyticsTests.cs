/*
 * Sends analytics events through the Analytics hub to a local collector and checks what each
 * service received. A test initializes the hub, sends AnalyticEvent objects and awaits FlushAll,
 * which empties the providers' queues, before it reads the collector back through Taken. Other
 * tests cover the session clock, the queue that survives on disk while the service fails, and the
 * collector's own handling of repeated or malformed batches. The hub and its clock are static, so
 * a test that replaces the clock must put it back.
 */
using System.Text.Json.Nodes;
using Kestal;
using Server;

namespace Services.Tests;

public sealed class AnalyticsTests : ServicesTestBase
{
    /// <summary>
    /// Picks the received events of one name. Amplitude carries the name in event_type and the
    /// other service in event_id, so the field depends on the service asked for.
    /// </summary>
    List<JsonObject> Taken(string _service, string _type) =>
        server.services.collector.Events(_service).Where(e => (string?)e[_service == Collector.amplitude ? "event_type" : "event_id"] == _type).ToList();

    /// <summary>
    /// The design name joins the path, the id and the sub-name with colons, so path A and B, id
    /// Deep and sub-name x give A:B:Deep:x. A null or empty sub-name adds no trailing colon.
    /// Amplitude gets the bare id in each case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, "Plain", "Plain")]
    [InlineData(new[] { "Ads" }, "Debug", "Probe", "Ads:Probe:Debug")]
    [InlineData(new[] { "A", "B" }, "x", "Deep", "A:B:Deep:x")]
    [InlineData(new string[0], "", "Empty", "Empty")]
    public async Task Each_provider_gets_its_own_form_of_a_send(string[] _path, string? _sub, string _id, string _design)
    {
        Analytics.Initialize();
        var e = new AnalyticEvent(_id, _path, AnalyticsProvider.Provider.Any);
        Analytics.RegisterEvent(e);
        e.SetParameter("placement", "shop");
        e.SetParameter("level", 3);
        e.Send(_sub);
        await Analytics.FlushAll();

        var design = Assert.Single(Taken(Collector.gameAnalytics, _design));
        Assert.Equal("design", (string?)design["category"]);
        // A send without a number leaves the value out instead of sending zero.
        Assert.Null(design["value"]);
        Assert.Equal(2, (int?)design["v"]);
        Assert.Equal(Identifier.unique, (string?)design["user_id"]);
        var named = Assert.Single(Taken(Collector.amplitude, _id));
        Assert.Equal("shop", (string?)named["event_properties"]!["placement"]);
        Assert.Equal(3, (int?)named["event_properties"]!["level"]);
        Assert.Equal(Identifier.unique, (string?)named["device_id"]);
        // Counted per send and not per provider: two services received it, yet the count is one.
        Assert.Equal(1, e.TimeSent());
    }

    [Fact]
    public async Task The_scene_host_starts_the_game_analytics_service_and_each_start_opens_a_session()
    {
        // The full host made by the fixture started the service before the hub existed.
        Assert.True(GameAnalytics.initialized);
        Analytics.Initialize();
        var e = new AnalyticEvent("Probe", [], AnalyticsProvider.Provider.Any);
        Analytics.RegisterEvent(e);
        // The cast selects the overload that takes only a sub-name, as a bare null does not say
        // which Send is meant.
        e.Send((string?)null);
        // What a change of consent does through the host.
        GameAnalytics.Initialize();
        e.Send((string?)null);
        await Analytics.FlushAll();

        // Each start of the service reports one event of the category "user", so counting these
        // counts the sessions.
        var sessions = server.services.collector.Events(Collector.gameAnalytics).Where(x => (string?)x["category"] == "user").ToList();
        Assert.Equal(2, sessions.Count);
        Assert.Equal(2, GameAnalytics.starts);
        var probes = Taken(Collector.gameAnalytics, "Probe");
        // Compares the ids in order: the probe sent before the second start carries the first
        // session's id, and the one after it the second's.
        Assert.Equal(sessions.Select(x => (string?)x["session_id"]), probes.Select(x => (string?)x["session_id"]));
        Assert.NotEqual((string?)sessions[0]["session_id"], (string?)sessions[1]["session_id"]);
    }

    [Fact]
    public async Task A_value_reaches_game_analytics_only_and_parameters_stay_on_the_event()
    {
        Analytics.Initialize();
        var e = new AnalyticEvent("Score", ["Play"], AnalyticsProvider.Provider.Any);
        e.SetParameter("song", "intro_Easy");
        // The leading number is the value and the string the sub-name, which extends the design
        // name to Play:Score:intro.
        e.Send(7, "intro");
        e.Send(2.5f, (string?)null);
        await Analytics.FlushAll();

        Assert.Equal(7f, (float?)Assert.Single(Taken(Collector.gameAnalytics, "Play:Score:intro"))["value"]);
        Assert.Equal(2.5f, (float?)Assert.Single(Taken(Collector.gameAnalytics, "Play:Score"))["value"]);
        var both = Taken(Collector.amplitude, "Score");
        Assert.Equal(2, both.Count);
        // Both sends carry the song, so sending does not clear the parameters. The number itself
        // does not reach Amplitude.
        Assert.All(both, a => Assert.Equal("intro_Easy", (string?)a["event_properties"]!["song"]));
        Assert.All(both, a => Assert.Null(a["value"]));
    }

    [Fact]
    public async Task Admission_by_kind_and_unique_events()
    {
        Analytics.Initialize();
        // Three ways to limit an event: a kind that admits no provider, a list that names a single
        // one, and a type that goes out only the first time.
        var none = new AnalyticEvent("Never", AnalyticsProvider.Provider.None);
        var gaOnly = new AnalyticEvent("GaOnly", [AnalyticsProvider.Provider.GameAnalytics]);
        var once = new Event_Unique("Once", AnalyticsProvider.Provider.Any);
        none.Send("x");
        gaOnly.Send((string?)null);
        once.Send((string?)null);
        once.Send((string?)null);
        await Analytics.FlushAll();

        // An event that no provider admits is not counted as sent. The repeated unique event
        // likewise stays at one.
        Assert.Equal(0, none.TimeSent());
        Assert.Empty(Taken(Collector.gameAnalytics, "Never:x"));
        Assert.Single(Taken(Collector.gameAnalytics, "GaOnly"));
        Assert.Empty(Taken(Collector.amplitude, "GaOnly"));
        Assert.Single(Taken(Collector.gameAnalytics, "Once"));
        Assert.Equal(1, once.TimeSent());

        var first = new AnalyticEvent("Interstitial", AnalyticsProvider.Provider.Any);
        // The name is already taken by the ads hub's event, and registering another under it does
        // not replace that entry.
        Analytics.RegisterEvent(new AnalyticEvent("Interstitial", AnalyticsProvider.Provider.Any));
        Assert.NotSame(first, Analytics.events["Interstitial"]);
        Assert.Same(Publi.interstitialEvent, Analytics.events["Interstitial"]);
    }

    [Fact]
    public async Task Token_is_sent_once_per_installation()
    {
        Analytics.Initialize();
        // Restarting between the two initializations stands for a second run on the same
        // installation. The stored count keeps the token from going out again.
        await Restart();
        Analytics.Initialize();
        await Analytics.FlushAll();
        Assert.Single(Taken(Collector.gameAnalytics, "token"));
        Assert.Single(Taken(Collector.amplitude, "token"));
        Assert.Equal(1, Analytics.events["token"].TimeSent());
    }

    /// <summary>
    /// A gap of exactly 300 seconds continues the session, and 301 starts the second. Played time
    /// is added only when a session ends: after 40 seconds of play the total stays 0 in the first
    /// case and becomes 40 in the second.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 0)]
    [InlineData(301, 2, 40)]
    public void A_gap_over_300_seconds_starts_a_new_session(int _gap, int _sessions, long _played)
    {
        var t = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, so assigning t later moves the hub's clock. The frames
        // below have zero length and add no time of their own.
        Tools.utcNow = () => t;
        try
        {
            host.Step(0f);
            Analytics.Initialize();
            Assert.Equal(1, Analytics.sessionsStarted);
            t = t.AddSeconds(40);
            host.Step(0f);
            Analytics.LeftApplication();
            Assert.Equal(40, Analytics.sessionLength);
            t = t.AddSeconds(_gap);
            host.Step(0f);
            Analytics.ReturnedApplication();
            Assert.Equal(_sessions, Analytics.sessionsStarted);
            Assert.Equal(_played, Analytics.totalTimePlayed);
        }
        finally
        {
            // The clock is static and shared with the tests that follow, so it is restored even
            // when a check fails.
            Tools.utcNow = static () => DateTime.UtcNow;
        }
    }

    [Fact]
    public async Task Events_wait_on_disk_while_offline_and_arrive_once_later()
    {
        // Must come before the hub starts, so that the token and the session start fail and stay
        // queued too.
        await SetFaults(new { failStatus = 503, method = "POST" });
        Analytics.Initialize();
        var e = new AnalyticEvent("Offline", AnalyticsProvider.Provider.Any);
        for (int i = 0; i < 5; i++)
            e.Send(i, (string?)null);
        await Analytics.FlushAll();
        Assert.Empty(Taken(Collector.gameAnalytics, "Offline"));
        var ga = (IQueuedProvider)Analytics.providers[0];
        // The five, the once-per-installation token and the session start of the service.
        Assert.Equal(7, ga.queue.count);
        // The file holds one line per queued event, so its line count has to match the count in
        // memory.
        Assert.Equal(7, File.ReadAllLines(ga.queue.filePath).Length);

        // A new run reads the queue back from disk and delivers it once the service answers again.
        await SetFaults(new { });
        await Restart();
        Analytics.Initialize();
        await Analytics.FlushAll();
        // A second flush must leave one copy of each event at the collector, and the queue must
        // end up empty.
        await Analytics.FlushAll();
        Assert.Equal(5, Taken(Collector.gameAnalytics, "Offline").Count);
        Assert.Equal(5, Taken(Collector.amplitude, "Offline").Count);
        Assert.Single(Taken(Collector.gameAnalytics, "token"));
        Assert.Equal(0, ((IQueuedProvider)Analytics.providers[0]).queue.count);
    }

    [Fact]
    public async Task The_collector_drops_resent_events_and_refuses_malformed_batches()
    {
        // Posted twice with the same event_uuid. Both posts are answered with 200, so a client
        // that resends after a lost answer can drop its copy, yet the event is stored once.
        string batch = "[{\"category\":\"design\",\"event_id\":\"Again\",\"event_uuid\":\"u-1\"}]";
        using (var content = new StringContent(batch))
            Assert.Equal(200, (int)(await http.PostAsync(server.baseUrl + "/collect/gameanalytics/v2/local/events", content)).StatusCode);
        using (var content = new StringContent(batch))
            Assert.Equal(200, (int)(await http.PostAsync(server.baseUrl + "/collect/gameanalytics/v2/local/events", content)).StatusCode);
        Assert.Single(Taken(Collector.gameAnalytics, "Again"));
        // Cut-off JSON, an object where a list is expected, and a list whose item is not an
        // object.
        foreach (string bad in new[] { "{\"trunc", "{\"events\":[]}", "[1]" })
        {
            using var content = new StringContent(bad);
            Assert.Equal(400, (int)(await http.PostAsync(server.baseUrl + "/collect/gameanalytics/v2/local/events", content)).StatusCode);
        }
        // The Amplitude address refuses a body that holds nothing beside its list of events.
        using (var content = new StringContent("{\"events\":[{\"event_type\":\"x\",\"device_id\":\"d1234\"}]}"))
            Assert.Equal(400, (int)(await http.PostAsync(server.baseUrl + "/collect/amplitude/2/httpapi", content)).StatusCode);
    }

    [Fact]
    public async Task Progression_resource_and_user_property_forms()
    {
        Analytics.Initialize();
        // The null part is skipped, which gives Complete:intro:Easy, and the score travels in a
        // field of its own.
        Analytics_GameAnalytics.AddProgressionEvent("Complete", "intro", "Easy", null, 1200);
        // Flow, currency, item type and item id form the name, while the amount of 25 stays out of
        // it.
        Analytics_GameAnalytics.AddResourceEvent("Sink", "gemas", 25, "Chest", "gold");
        Analytics_Amplitude.SetUserProperties(new Dictionary<string, object> { ["level"] = 4 });
        Analytics.OpenedWithNotification(12);
        await Analytics.FlushAll();
        var p = Assert.Single(Taken(Collector.gameAnalytics, "Complete:intro:Easy"));
        Assert.Equal("progression", (string?)p["category"]);
        Assert.Equal(1200, (int?)p["score"]);
        var r = Assert.Single(Taken(Collector.gameAnalytics, "Sink:gemas:Chest:gold"));
        Assert.Equal(25f, (float?)r["amount"]);
        Assert.Single(Taken(Collector.gameAnalytics, "OpenNotif:12"));
        // User properties travel as an event named $identify, with the new values under $set.
        var id = Assert.Single(Taken(Collector.amplitude, "$identify"));
        Assert.Equal(4, (int?)id["user_properties"]!["$set"]!["level"]);
    }
}
