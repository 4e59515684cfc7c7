/*
 * Reads and writes a sound's clip variations as a JSON array, handing each element to
 * ClipReferenceConverter when reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Sound;

/// <summary>A list of clips written as their paths (the variations of a sound).</summary>
public sealed class ClipListReferenceConverter : JsonConverter<List<AudioClip?>>
{
    static readonly ClipReferenceConverter s_one = new();

    public override List<AudioClip?> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("variations are a list of clip paths");
        var list = new List<AudioClip?>();
        // An element that yields no clip is kept as a null entry, so later clips keep their
        // positions. A nested list or object is skipped whole by s_one, so its closing token
        // cannot end this loop early.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(s_one.Read(ref reader, typeof(AudioClip), options));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<AudioClip?> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var clip in value)
        {
            if (clip is null)
                writer.WriteNullValue();
            else
                writer.WriteStringValue(clip.name);
        }
        writer.WriteEndArray();
    }
}
