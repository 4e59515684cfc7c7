using System.Globalization;
using System.Text.Json;
using Engine;

namespace Kestal.Storage;

/// <summary>
/// When the preference file is damaged the engine sets it aside whole and starts empty. That keeps every byte but
/// would start the player over; this reads the entries that are still whole, up to the first damage, back into the
/// fresh store.
/// </summary>
internal static class StoreSalvage
{
    /// <summary>Opens the store; when it had to set its file aside, copies the readable entries back. Returns how many.</summary>
    public static int OpenAndSalvage()
    {
        var store = PlayerPrefs.store;
        byte[]? before = null;
        try
        {
            if (File.Exists(store.path))
                before = File.ReadAllBytes(store.path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store reports unreadable files itself.
        }

        store.HasKey("");
        if (before is null || File.Exists(store.path))
            return 0;

        int salvaged = 0;
        foreach (var (name, kind, text) in ReadWholeEntries(before))
        {
            if (store.HasKey(name))
                continue;
            switch (kind)
            {
                case "i" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                    store.SetInt(name, i);
                    break;
                case "f" when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                    store.SetFloat(name, f);
                    break;
                case "s":
                    store.SetString(name, text);
                    break;
                default:
                    continue;
            }
            salvaged++;
        }
        if (salvaged > 0)
        {
            store.Save();
            Debug.LogError("SECUREPREFS: the preference file was damaged; recovered " + salvaged.ToString(CultureInfo.InvariantCulture)
                + " whole entries from it, the rest start from their defaults");
        }
        return salvaged;
    }

    /// <summary>The entries {"name":{"t":kind,"v":value}} read in order until the first one that is not whole.</summary>
    internal static List<(string name, string kind, string text)> ReadWholeEntries(byte[] bytes)
    {
        var entries = new List<(string, string, string)>();
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
            span = span[3..];
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return entries;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                    return entries;
                string? kind = null;
                string? text = null;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string field = reader.GetString()!;
                    if (!reader.Read())
                        return entries;
                    string? value = reader.TokenType switch
                    {
                        JsonTokenType.String => reader.GetString(),
                        JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                        _ => null,
                    };
                    if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                        reader.Skip();
                    if (field == "t")
                        kind = value;
                    else if (field == "v")
                        text = value;
                }
                if (reader.TokenType != JsonTokenType.EndObject)
                    return entries;
                if (kind is not null && text is not null)
                    entries.Add((name, kind, text));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The damage: everything before it is already kept.
        }
        return entries;
    }
}
