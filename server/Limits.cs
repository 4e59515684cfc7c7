using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server;

/// <summary>A request that breaks the protocol or a limit: answered with its status and message, nothing changed.</summary>
internal sealed class RefusedException(int _status, string _message) : Exception(_message)
{
    public int status { get; } = _status;
}

/// <summary>Strict JSON reading shared by every desk: duplicate keys and over-deep documents are refused.</summary>
internal static class StrictJson
{
    static readonly JsonDocumentOptions s_options = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>The document, or a <see cref="RefusedException"/> (400) naming what is wrong with it.</summary>
    public static JsonNode? Parse(string _text)
    {
        try
        {
            return JsonNode.Parse(_text, documentOptions: s_options);
        }
        catch (JsonException)
        {
            throw new RefusedException(400, "Invalid data; couldn't parse JSON object, array, or value.");
        }
    }

    public static string? Text(JsonNode? _node) => _node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public static long? Integer(JsonNode? _node) => _node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long l) ? l : null;

    public static double? Number(JsonNode? _node) => _node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) ? d : null;
}

/// <summary>
/// The database's key and size rules: keys of 1 to <see cref="ServerSettings.maxKeyBytes"/> UTF-8 bytes without
/// ". $ # [ ] /" or control characters, paths at most <see cref="ServerSettings.maxDepth"/> keys deep (the value's own
/// depth included), texts at most <see cref="ServerSettings.maxValueBytes"/>.
/// </summary>
internal sealed class TreeLimits(ServerSettings _settings)
{
    public static bool IsForbidden(char c) => c is '.' or '$' or '#' or '[' or ']' or '/' || c < 0x20 || c == 0x7F;

    public void CheckKey(string _key)
    {
        if (_key.Length == 0)
            throw new RefusedException(400, "Invalid path: keys must be non-empty.");
        foreach (char c in _key)
        {
            if (IsForbidden(c))
                throw new RefusedException(400, "Invalid key: keys may not contain '.', '$', '#', '[', ']', '/' or control characters.");
        }
        if (Encoding.UTF8.GetByteCount(_key) > _settings.maxKeyBytes)
            throw new RefusedException(400, "Invalid key: longer than " + _settings.maxKeyBytes + " bytes.");
    }

    /// <summary>The path's keys, checked; the root is the empty path.</summary>
    public string[] Path(string _path)
    {
        string[] segments = _path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length > _settings.maxDepth)
            throw new RefusedException(400, "Invalid path: deeper than " + _settings.maxDepth + " keys.");
        foreach (string s in segments)
            CheckKey(s);
        return segments;
    }

    /// <summary>
    /// Refuses a write that sets or deletes more paths than <see cref="ServerSettings.maxWritesPerRequest"/>: each
    /// leaf of a written value counts (an empty object too), and each deletion.
    /// </summary>
    public void CheckWriteCount(IEnumerable<JsonNode?> _values)
    {
        long count = 0;
        foreach (var value in _values)
        {
            count += Leaves(value, _settings.maxWritesPerRequest + 1L - count);
            if (count > _settings.maxWritesPerRequest)
                throw new RefusedException(400, "Invalid data: more than " + _settings.maxWritesPerRequest + " paths in one write.");
        }
    }

    /// <summary>The leaves of a value, counted up to <paramref name="_enough"/>.</summary>
    static long Leaves(JsonNode? _value, long _enough)
    {
        long count = 0;
        switch (_value)
        {
            case JsonObject o when o.Count > 0:
                foreach (var (_, child) in o)
                {
                    count += Leaves(child, _enough - count);
                    if (count >= _enough)
                        break;
                }
                return count;
            case JsonArray a when a.Count > 0:
                foreach (var child in a)
                {
                    count += Leaves(child, _enough - count);
                    if (count >= _enough)
                        break;
                }
                return count;
            default:
                return 1;
        }
    }

    /// <summary>Checks a value to be written at a path of <paramref name="_depth"/> keys.</summary>
    public void CheckValue(JsonNode? _value, int _depth)
    {
        switch (_value)
        {
            case JsonObject o:
                if (o.Count > 0 && _depth + 1 > _settings.maxDepth)
                    throw new RefusedException(400, "Invalid data: deeper than " + _settings.maxDepth + " keys.");
                foreach (var (key, child) in o)
                {
                    CheckKey(key);
                    CheckValue(child, _depth + 1);
                }
                break;
            case JsonArray a:
                // Stored as an object keyed by index, as the database stores arrays.
                if (a.Count > 0 && _depth + 1 > _settings.maxDepth)
                    throw new RefusedException(400, "Invalid data: deeper than " + _settings.maxDepth + " keys.");
                foreach (var child in a)
                    CheckValue(child, _depth + 1);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                if (Encoding.UTF8.GetByteCount(v.GetValue<string>()) > _settings.maxValueBytes)
                    throw new RefusedException(400, "Invalid data: a text is longer than " + _settings.maxValueBytes + " bytes.");
                break;
        }
    }
}

/// <summary>Requests counted per address over a sliding minute.</summary>
internal sealed class RateLimit(int _perMinute, Func<DateTime> _now)
{
    readonly Dictionary<string, Queue<DateTime>> m_seen = new(StringComparer.Ordinal);

    /// <summary>Counts one more request of the address; false when it is over the limit (and it is not counted).</summary>
    public bool Take(string _address)
    {
        lock (m_seen)
        {
            DateTime now = _now();
            if (!m_seen.TryGetValue(_address, out var times))
                m_seen[_address] = times = new Queue<DateTime>();
            while (times.Count > 0 && now - times.Peek() >= TimeSpan.FromMinutes(1))
                times.Dequeue();
            if (times.Count >= _perMinute)
                return false;
            times.Enqueue(now);
            return true;
        }
    }
}
