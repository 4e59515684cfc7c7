/*
 * Builds design, business, progression and resource events, and runs them all through Add, which
 * stamps user, session and device fields and queues the text. A session begins in StartSession:
 * GameAnalytics.Initialize calls it through current, or leaves sessionPending set for the
 * constructor to act on. The queue's worker task hands batches to Post, which picks the address,
 * signs the body when both keys are set, and reports whether the batch may leave the queue. The
 * static senders drop their event while current is null.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Kestal;

/// <summary>
/// The game-analytics provider: design, business, progression and resource events in the service's REST (v2)
/// form, batched through a disk queue. With `analyticsGameKey` and `analyticsGameSecret` set the batches go to the
/// service, signed with the secret (HMAC-SHA256 of the body); otherwise to the stand-in collector.
/// </summary>
public sealed class Analytics_GameAnalytics : AnalyticsProvider, IQueuedProvider
{
    public const string realHost = "https://api.gameanalytics.com";

    static int s_warned;

    public static Analytics_GameAnalytics? current;

    /// <summary>
    /// Gives events a session id even before the first StartSession, which then replaces it.
    /// </summary>
    string m_session = Guid.NewGuid().ToString();
    /// <summary>
    /// Counts purchases since this object was created and is not saved, so numbering starts again
    /// at 1 in the next run.
    /// </summary>
    int m_transactions;

    public Analytics_GameAnalytics() : base("GameAnalytics", Provider.GameAnalytics)
    {
        queue = new AnalyticsQueue("gameanalytics", Post);
        current = this;
        // Comes last because StartSession queues an event and so needs queue to be set.
        if (GameAnalytics.sessionPending)
            StartSession();
    }

    /// <summary>A start of the service: a new session, opened by the service's "user" event.</summary>
    internal void StartSession()
    {
        // Clearing the mark shows that this start has its session. The new id has to be set before
        // Add, so that the "user" event already belongs to the new session.
        GameAnalytics.sessionPending = false;
        m_session = Guid.NewGuid().ToString();
        Add(new JsonObject { ["category"] = "user" });
    }

    public AnalyticsQueue queue { get; }

    public static void SendGameAnalytics(string _content) => current?.Design(_content, null);

    public static void SendGameAnalytics(string _content, float _content2) => current?.Design(_content, _content2);

    /// <summary>A progression event: status "Start", "Complete" or "Fail" and up to three levels of names.</summary>
    public static void AddProgressionEvent(string _status, string _progression1, string? _progression2 = null, string? _progression3 = null, int? _score = null)
    {
        string id = _status + ":" + _progression1;
        // Empty levels are left out and later ones move up: "Start", "w", null, "l" gives
        // "Start:w:l", while all three levels give "Start:w:x:l".
        if (!string.IsNullOrEmpty(_progression2))
            id += ":" + _progression2;
        if (!string.IsNullOrEmpty(_progression3))
            id += ":" + _progression3;
        var e = new JsonObject { ["category"] = "progression", ["event_id"] = id };
        // A score of 0 is sent; only a missing score leaves the field out.
        if (_score is { } s)
            e["score"] = s;
        current?.Add(e);
    }

    /// <summary>A resource event: flow "Source" or "Sink", the virtual currency, the amount and the item.</summary>
    public static void AddResourceEvent(string _flow, string _currency, float _amount, string _itemType, string _itemId)
    {
        // The id joins four parts in a fixed order, for example "Sink:gems:boost:b1".
        var e = new JsonObject
        {
            ["category"] = "resource",
            ["event_id"] = _flow + ":" + _currency + ":" + _itemType + ":" + _itemId,
            ["amount"] = _amount,
        };
        current?.Add(e);
    }

    public override void OpenedWithNotification(int _id) => Design("OpenNotif:" + _id.ToString(CultureInfo.InvariantCulture), null);

    public override void Purchase(string _content, string _receipt, string _currency, string _type, int _cents, string _location, string _signature)
    {
        // Raised before use, so the first purchase is number 1.
        m_transactions++;
        // The amount stays in whole cents, so 499 stands for 4.99 of the currency.
        var e = new JsonObject
        {
            ["category"] = "business",
            ["event_id"] = _type + ":" + _content,
            ["amount"] = _cents,
            ["currency"] = _currency,
            ["transaction_num"] = m_transactions,
            ["cart_type"] = _location,
            ["receipt_info"] = new JsonObject { ["receipt"] = _receipt, ["store"] = "google_play", ["signature"] = _signature },
        };
        Add(e);
    }

    public override void Send(AnalyticEventInstance _event)
    {
        // Path "ui", id "shop" and sub-event "open" make "ui/shop/open", which becomes
        // "ui:shop:open". A slash inside an id or a sub-event turns into a level break as well.
        string name = (_event.originalEvent.GetPathFull() + _event.content).Replace('/', ':');
        // hasValue tells a real 0 from no value at all, since value is 0 in both cases. The
        // event's parameters are not part of this form.
        Design(name, _event.hasValue ? _event.value : null);
    }

    /// <summary>
    /// Flush ignores the back-off, so events held after a failed send are tried again as soon as
    /// the player returns.
    /// </summary>
    public override void ReturnedApplication() => queue.Flush();

    void Design(string _name, float? _value)
    {
        var e = new JsonObject { ["category"] = "design", ["event_id"] = _name };
        if (_value is { } v)
            e["value"] = v;
        Add(e);
    }

    void Add(JsonObject _event)
    {
        _event["v"] = 2;
        _event["user_id"] = Identifier.unique;
        _event["session_id"] = m_session;
        // sessionsStarted reads 0 until the hub has its counter and has counted a first session,
        // which is later than this provider's creation; the floor keeps the number at 1 or more.
        _event["session_num"] = Math.Max(1, Analytics.sessionsStarted);
        _event["client_ts"] = Tools.NowSeconds();
        _event["sdk_version"] = "rest api v2";
        _event["os_version"] = "linux";
        _event["manufacturer"] = "unknown";
        _event["device"] = "desktop";
        _event["platform"] = "linux";
        _event["build"] = Main.data.build;
        _event["event_uuid"] = Guid.NewGuid().ToString();
        // Turned into text now, so a later change of m_session does not alter events already
        // queued.
        queue.Enqueue(_event.ToJsonString());
    }

    static async Task<bool> Post(IReadOnlyList<string> _events, CancellationToken _cancel)
    {
        var data = Main.data;
        string body = AnalyticsHttp.Batch(_events);
        // Both values are needed; with only one set the batch goes to the collector, unsigned.
        if (data.analyticsGameKey.Length > 0 && data.analyticsGameSecret.Length > 0)
        {
            // The hash covers the UTF-8 bytes of the same string that is posted as UTF-8, so body
            // must not change between signing and sending.
            string auth = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(data.analyticsGameSecret), Encoding.UTF8.GetBytes(body)));
            return await AnalyticsHttp.Post(realHost + "/v2/" + Uri.EscapeDataString(data.analyticsGameKey) + "/events", body, auth, _cancel).ConfigureAwait(false);
        }
        string? collector = await AnalyticsHttp.CollectorBase().ConfigureAwait(false);
        if (collector is null)
        {
            if (Interlocked.Exchange(ref s_warned, 1) == 0)
                Debug.LogWarning("ANALYTICS: no collector address; game-analytics events stay queued");
            // False leaves the batch queued, to be tried again after the back-off or at the next
            // Flush.
            return false;
        }
        return await AnalyticsHttp.Post(collector + "/gameanalytics/v2/local/events", body, null, _cancel).ConfigureAwait(false);
    }
}
