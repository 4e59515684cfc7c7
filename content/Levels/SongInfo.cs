/*
 * Holds one song's timing data, which Program.cs deserializes from a clip's JSON and hands to
 * LevelWriter. The attributes pin the JSON keys, so renaming a C# property does not break existing
 * files. A key absent from the JSON leaves the initializer's value: zero, an empty string or an
 * empty list.
 */
using System.Text.Json.Serialization;

namespace Content.Levels;

/// <summary>What the synthesizer wrote beside a song: times are milliseconds from the start of the file.</summary>
public sealed class SongInfo
{
    /// <summary>
    /// Program.cs replaces an empty name with the clip's file name.
    /// </summary>
    [JsonPropertyName("name")] public string name { get; set; } = "";
    [JsonPropertyName("bpm")] public float bpm { get; set; }
    [JsonPropertyName("firstBeatMs")] public float firstBeatMs { get; set; }
    [JsonPropertyName("durationMs")] public float durationMs { get; set; }
    [JsonPropertyName("sections")] public List<Section> sections { get; set; } = new();
    [JsonPropertyName("onsets")] public List<Onset> onsets { get; set; } = new();

    public sealed class Section
    {
        [JsonPropertyName("name")] public string name { get; set; } = "";
        [JsonPropertyName("startMs")] public float startMs { get; set; }
        [JsonPropertyName("endMs")] public float endMs { get; set; }
        [JsonPropertyName("energy")] public float energy { get; set; }
    }

    public sealed class Onset
    {
        [JsonPropertyName("ms")] public float ms { get; set; }
        [JsonPropertyName("kind")] public string kind { get; set; } = "";
        [JsonPropertyName("strength")] public float strength { get; set; }
    }
}
