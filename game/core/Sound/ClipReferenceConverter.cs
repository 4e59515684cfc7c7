using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Sound;

/// <summary>A clip of the sound table written as its path; a path that finds no clip, or no path, reads as none, with a log line.</summary>
public sealed class ClipReferenceConverter : JsonConverter<AudioClip>
{
    public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        // One malformed clip costs that clip only, not the whole table.
        if (reader.TokenType != JsonTokenType.String)
        {
            Engine.Debug.LogError("[VEXAAUDIO] A clip of the sound table is not a path: " + reader.TokenType);
            reader.Skip();
            return null;
        }
        return VexaClips.Load(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.name);
}
