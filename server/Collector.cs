using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The analytics collector: takes the game-analytics service's event batches (a JSON array) and the product-analytics
/// service's HTTP V2 uploads ({"api_key", "events"}), drops events whose id it has already taken (game analytics
/// "event_uuid", product analytics "insert_id"), and stores the rest. A batch is checked whole before any of it is
/// stored, and stored in one transaction, so a refused batch leaves nothing behind and marks nothing as seen.
/// </summary>
public sealed class Collector
{
    public const string gameAnalytics = "gameanalytics";
    public const string amplitude = "amplitude";

    readonly ServerDatabase m_db;

    internal Collector(ServerDatabase _db) => m_db = _db;

    /// <summary>A copy of what one service has taken so far, in arrival order.</summary>
    public List<JsonObject> Events(string _service) => m_db.Run(tx =>
    {
        var list = new List<JsonObject>();
        using var command = tx.Command("SELECT body FROM events WHERE service = $s ORDER BY seq", ("$s", _service));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (JsonNode.Parse(reader.GetString(0)) is JsonObject o)
                list.Add(o);
        }
        return list;
    });

    static bool IsText(JsonNode? _node) => StrictJson.Text(_node) is not null;

    static bool IsTextOrMissing(JsonNode? _node) => _node is null || IsText(_node);

    /// <summary>Takes a game-analytics batch; null when it is not an array of event objects of the right form.</summary>
    public int? TakeGameAnalytics(string _body)
    {
        if (StrictJson.Parse(_body) is not JsonArray batch)
            return null;
        var events = new List<JsonObject>(batch.Count);
        foreach (var item in batch)
        {
            if (item is not JsonObject o || !IsText(o["category"]) || !IsTextOrMissing(o["event_uuid"]))
                return null;
            events.Add(o);
        }
        return Take(gameAnalytics, "event_uuid", events);
    }

    /// <summary>Takes a product-analytics upload; null when its form is wrong.</summary>
    public int? TakeAmplitude(string _body)
    {
        if (StrictJson.Parse(_body) is not JsonObject upload || !IsText(upload["api_key"]) || upload["events"] is not JsonArray batch)
            return null;
        var events = new List<JsonObject>(batch.Count);
        foreach (var item in batch)
        {
            if (item is not JsonObject o || !IsText(o["event_type"]) || !IsTextOrMissing(o["insert_id"])
                || !IsTextOrMissing(o["device_id"]) || !IsTextOrMissing(o["user_id"]) || (o["device_id"] is null && o["user_id"] is null))
                return null;
            events.Add(o);
        }
        return Take(amplitude, "insert_id", events);
    }

    int Take(string _service, string _idName, List<JsonObject> _events) => m_db.Run(tx =>
    {
        int fresh = 0;
        using var insert = tx.Command("INSERT OR IGNORE INTO events (service, id, body) VALUES ($s, $i, $b)", ("$s", _service), ("$i", ""), ("$b", ""));
        foreach (var e in _events)
        {
            insert.Parameters["$i"].Value = StrictJson.Text(e[_idName]) ?? "";
            insert.Parameters["$b"].Value = e.ToJsonString();
            fresh += insert.ExecuteNonQuery();
        }
        return fresh;
    });
}
