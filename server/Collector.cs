using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The analytics collector: takes the game-analytics service's event batches (a JSON array) and the product-analytics
/// service's HTTP V2 uploads ({"api_key", "events"}), drops events whose id it has already taken (game analytics
/// "event_uuid", product analytics "insert_id"), and appends the rest to "analytics/NAME.jsonl".
/// </summary>
public sealed class Collector
{
    public const string gameAnalytics = "gameanalytics";
    public const string amplitude = "amplitude";

    readonly string m_folder;
    readonly Lock m_lock = new();
    readonly Dictionary<string, List<JsonObject>> m_events = new(StringComparer.Ordinal);
    readonly HashSet<string> m_seen = new(StringComparer.Ordinal);

    public Collector(string _dataFolder)
    {
        m_folder = Path.Combine(_dataFolder, "analytics");
        foreach (string name in new[] { gameAnalytics, amplitude })
        {
            var list = new List<JsonObject>();
            m_events[name] = list;
            string file = Path.Combine(m_folder, name + ".jsonl");
            if (!File.Exists(file))
                continue;
            foreach (string line in File.ReadLines(file))
            {
                try
                {
                    if (JsonNode.Parse(line) is JsonObject o)
                    {
                        list.Add(o);
                        m_seen.Add(name + ":" + Id(name, o));
                    }
                }
                catch (System.Text.Json.JsonException)
                {
                }
            }
        }
    }

    /// <summary>A copy of what one service has taken so far, in arrival order.</summary>
    public List<JsonObject> Events(string _service)
    {
        lock (m_lock)
            return m_events.TryGetValue(_service, out var list) ? list.ConvertAll(e => (JsonObject)e.DeepClone()) : new List<JsonObject>();
    }

    static string Id(string service, JsonObject e) => (string?)e[service == amplitude ? "insert_id" : "event_uuid"] ?? "";

    /// <summary>Takes a game-analytics batch; null when it is not an array of event objects.</summary>
    public int? TakeGameAnalytics(string _body)
    {
        if (JsonNode.Parse(_body) is not JsonArray batch)
            return null;
        var events = new List<JsonObject>(batch.Count);
        foreach (var item in batch)
        {
            if (item is not JsonObject o || (string?)o["category"] is null)
                return null;
            events.Add(o);
        }
        return Take(gameAnalytics, events);
    }

    /// <summary>Takes a product-analytics upload; null when its form is wrong.</summary>
    public int? TakeAmplitude(string _body)
    {
        if (JsonNode.Parse(_body) is not JsonObject upload || upload["api_key"] is null || upload["events"] is not JsonArray batch)
            return null;
        var events = new List<JsonObject>(batch.Count);
        foreach (var item in batch)
        {
            if (item is not JsonObject o || (string?)o["event_type"] is null || ((string?)o["device_id"] is null && (string?)o["user_id"] is null))
                return null;
            events.Add(o);
        }
        return Take(amplitude, events);
    }

    int Take(string service, List<JsonObject> events)
    {
        lock (m_lock)
        {
            var fresh = new List<string>(events.Count);
            foreach (var e in events)
            {
                string id = Id(service, e);
                if (id.Length > 0 && !m_seen.Add(service + ":" + id))
                    continue;
                var copy = (JsonObject)e.DeepClone();
                m_events[service].Add(copy);
                fresh.Add(copy.ToJsonString());
            }
            if (fresh.Count > 0)
            {
                Directory.CreateDirectory(m_folder);
                File.AppendAllLines(Path.Combine(m_folder, service + ".jsonl"), fresh);
            }
            return fresh.Count;
        }
    }
}
