using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Kestal.CloudSync;

/// <summary>
/// Database values to and from JSON in the forms the cells read: integral numbers as 64-bit integers, other numbers
/// as doubles, objects (and the arrays the database makes of index-keyed children) as dictionaries. Texts are
/// form-encoded on the way up, matching the form decoding of the text reader, so that every text round-trips.
/// </summary>
internal static class DatabaseJson
{
    /// <summary>Parses an answer; false for text that is not JSON.</summary>
    public static bool TryParse(string text, out object? value)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            value = Convert(doc.RootElement);
            return true;
        }
        catch (JsonException)
        {
            value = null;
            return false;
        }
    }

    static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                // Kept apart: one conditional expression would widen the integer to a double.
                if (e.TryGetInt64(out long l))
                    return l;
                return e.GetDouble();
            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Object:
            {
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                    map[CloudKeys.Unescape(p.Name)] = Convert(p.Value);
                return map;
            }
            case JsonValueKind.Array:
            {
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Null)
                        map[i.ToString(CultureInfo.InvariantCulture)] = Convert(item);
                    i++;
                }
                return map;
            }
            default:
                return null;
        }
    }

    /// <summary>A multi-path update as one JSON object: each path escaped, without its leading "/".</summary>
    public static string WriteUpdate(IReadOnlyDictionary<string, object?> update, bool encodeTexts)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (path, value) in update)
            {
                writer.WritePropertyName(CloudKeys.EscapePath(path.TrimStart('/')));
                WriteValue(writer, value, encodeTexts);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteValue(Utf8JsonWriter writer, object? value, bool encodeTexts)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(encodeTexts ? WebUtility.UrlEncode(s) : s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                writer.WriteStartObject();
                foreach (var (key, child) in map)
                {
                    writer.WritePropertyName(CloudKeys.Escape(key));
                    WriteValue(writer, child, encodeTexts);
                }
                writer.WriteEndObject();
                break;
            default:
                // Infinities and unknown kinds have no database form; the node is left without a value.
                writer.WriteNullValue();
                break;
        }
    }
}
