/*
 * Turns events, purchases and user properties into JSON objects and queues them for sending in
 * batches. Send, Purchase and SetUserProperties fill in their own fields and end in Add, which
 * stamps the common ones and enqueues the text. The queue's worker task later calls Post, whose
 * result decides whether the batch is removed or kept for another try. The static current is how
 * SetUserProperties reaches the instance.
 */
using System.Text.Json.Nodes;
using Engine;

namespace Kestal;

/// <summary>
/// The product-analytics provider: named events with property dictionaries, revenue and user properties in the
/// service's HTTP V2 form, batched through a disk queue. With `analyticsAmplitudeKey` set they go to the service,
/// otherwise to the stand-in collector. For child privacy no location or
/// advertising ids are ever sent.
/// </summary>
public sealed class Analytics_Amplitude : AnalyticsProvider, IQueuedProvider
{
    public const string realUrl = "https://api2.amplitude.com/2/httpapi";

    /// <summary>
    /// An int rather than a bool for Interlocked.Exchange: the first caller gets 0 back and warns,
    /// later ones get 1.
    /// </summary>
    static int s_warned;

    public static Analytics_Amplitude? current;

    /// <summary>
    /// Set once, in milliseconds, when the provider is created; a new session counted by the hub
    /// does not change it.
    /// </summary>
    readonly long m_sessionId = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public Analytics_Amplitude() : base("Amplitude", Provider.Amplitude)
    {
        queue = new AnalyticsQueue("amplitude", Post);
        current = this;
    }

    public AnalyticsQueue queue { get; }

    public override void Send(AnalyticEventInstance _event)
    {
        var properties = new JsonObject();
        foreach (var (key, value) in _event.parameters)
            properties[key] = AnalyticsHttp.Value(value);
        // Only the id and the parameters go into this form, not the path, sub-event text or value.
        Add(new JsonObject { ["event_type"] = _event.originalEvent.id, ["event_properties"] = properties });
    }

    public override void Purchase(string _content, string _receipt, string _currency, string _type, int _cents, string _location, string _signature)
    {
        // The price comes from the product looked up by its id, not from _cents, and is 0 when the
        // lookup finds nothing.
        float dollars = Purchases.GetHProduct(_content)?.dollars.content ?? 0f;
        Add(new JsonObject
        {
            ["event_type"] = "revenue_amount",
            ["productId"] = _content,
            ["quantity"] = 1,
            ["price"] = dollars,
            ["revenueType"] = "purchase",
            ["event_properties"] = new JsonObject { ["receipt"] = _receipt, ["receiptSig"] = _signature },
        });
    }

    /// <summary>User properties, set with the service's identify form.</summary>
    public static void SetUserProperties(IReadOnlyDictionary<string, object> _properties)
    {
        var set = new JsonObject();
        foreach (var (key, value) in _properties)
            set[key] = AnalyticsHttp.Value(value);
        // With no provider created yet the properties are dropped, not remembered for later.
        current?.Add(new JsonObject { ["event_type"] = "$identify", ["user_properties"] = new JsonObject { ["$set"] = set } });
    }

    public override void ReturnedApplication() => queue.Flush();

    void Add(JsonObject _event)
    {
        _event["device_id"] = Identifier.unique;
        // Seconds are scaled to milliseconds, so 12 becomes 12000 and events within one second
        // share a time.
        _event["time"] = Tools.NowSeconds() * 1000;
        _event["session_id"] = m_sessionId;
        // Created before queuing, so a batch that is sent again carries the same ids.
        _event["insert_id"] = Guid.NewGuid().ToString();
        _event["platform"] = "Linux";
        _event["app_version"] = Main.data.build;
        queue.Enqueue(_event.ToJsonString());
    }

    static async Task<bool> Post(IReadOnlyList<string> _events, CancellationToken _cancel)
    {
        string key = Main.data.analyticsAmplitudeKey;
        string url;
        if (key.Length > 0)
        {
            url = realUrl;
        }
        else
        {
            string? collector = await AnalyticsHttp.CollectorBase().ConfigureAwait(false);
            if (collector is null)
            {
                if (Interlocked.Exchange(ref s_warned, 1) == 0)
                    Debug.LogWarning("ANALYTICS: no collector address; product-analytics events stay queued");
                // False keeps the batch in the queue and starts its back-off.
                return false;
            }
            url = collector + "/amplitude/2/httpapi";
        }
        // ToJsonString quotes and escapes the key. The events are already JSON text and are joined
        // as they stand; serialising them again would turn them into strings.
        string body = "{\"api_key\":" + JsonValue.Create(key).ToJsonString() + ",\"events\":" + AnalyticsHttp.Batch(_events) + "}";
        return await AnalyticsHttp.Post(url, body, null, _cancel).ConfigureAwait(false);
    }
}
