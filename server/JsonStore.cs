using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>
/// The database tree, kept whole in memory and written to one JSON file after each change. As in the realtime
/// database, an empty object or a null is no value, and removing the last child of a node removes the node.
/// </summary>
internal sealed class JsonStore
{
    readonly string m_path;
    readonly Lock m_lock = new();
    JsonObject m_root = new();

    public JsonStore(string path, Action<string> log)
    {
        m_path = path;
        string? text = AtomicFile.Read(path);
        if (text is null)
            return;
        try
        {
            m_root = JsonNode.Parse(text) as JsonObject ?? new JsonObject();
        }
        catch (JsonException e)
        {
            // A damaged file is kept aside for the operator rather than overwritten by the next write.
            string aside = path + ".damaged-" + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.Copy(path, aside, true);
            log("the database file could not be read (" + e.Message + "); it was kept as " + aside + " and the database starts empty");
        }
    }

    public static string[] Split(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    public JsonNode? Get(string[] segments)
    {
        lock (m_lock)
            return Find(segments)?.DeepClone();
    }

    /// <summary>Writes every path (null deletes) as one change and one file write.</summary>
    public void Update(IReadOnlyList<(string[] segments, JsonNode? value)> writes)
    {
        lock (m_lock)
        {
            foreach (var (segments, value) in writes)
                SetNoSave(segments, value?.DeepClone());
            Save();
        }
    }

    JsonNode? Find(string[] segments)
    {
        JsonNode? node = m_root;
        foreach (string s in segments)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(s, out node))
                return null;
        }
        return node;
    }

    void SetNoSave(string[] segments, JsonNode? value)
    {
        if (IsEmpty(value))
            value = null;
        if (segments.Length == 0)
        {
            m_root = value as JsonObject ?? new JsonObject();
            return;
        }
        JsonObject node = m_root;
        var trail = new List<JsonObject>(segments.Length);
        for (int i = 0; i < segments.Length - 1; i++)
        {
            trail.Add(node);
            if (node[segments[i]] is not JsonObject child)
            {
                if (value is null)
                    return;
                child = new JsonObject();
                node[segments[i]] = child;
            }
            node = child;
        }
        string last = segments[^1];
        if (value is null)
            node.Remove(last);
        else
            node[last] = value;
        // Emptied parents vanish, as the database never keeps an empty object.
        for (int i = segments.Length - 2; i >= 0 && node.Count == 0; i--)
        {
            trail[i].Remove(segments[i]);
            node = trail[i];
        }
    }

    static bool IsEmpty(JsonNode? value) => value is null || (value is JsonObject o && o.Count == 0)
        || (value is JsonValue v && v.GetValueKind() == JsonValueKind.Null);

    void Save() => AtomicFile.Write(m_path, m_root.ToJsonString());
}
