/*
 * Parses one clip's JSON into an object whose properties are set only at construction. Load reads
 * the whole file, builds the section and onset lists first, then fills the object from the root
 * element. Most fields must be present, and GetProperty throws when one is missing; loop, mood,
 * clicks and an onset's pitch may be absent. Times are in milliseconds, and BeatMs is derived from
 * the tempo rather than read.
 */
using System.Text.Json;

namespace Content.Tests;

/// <summary>A clip's .json as the level generator reads it.</summary>
public sealed class ClipInfo
{
    public sealed record SectionInfo(string Name, double StartMs, double EndMs, double Energy);

    public sealed record OnsetInfo(double Ms, string Kind, double Strength, int? Pitch);

    public required string Name { get; init; }
    public required double Bpm { get; init; }
    public required double FirstBeatMs { get; init; }
    public required double DurationMs { get; init; }
    public required int BeatsPerBar { get; init; }
    public required bool Loop { get; init; }
    public string? Mood { get; init; }
    public required IReadOnlyList<SectionInfo> Sections { get; init; }
    public required IReadOnlyList<OnsetInfo> Onsets { get; init; }
    public IReadOnlyList<double>? Clicks { get; init; }

    /// <summary>
    /// Length of one beat: 60000 ms in a minute over the tempo, so 120 BPM gives 500 ms.
    /// </summary>
    public double BeatMs => 60000.0 / Bpm;

    public static ClipInfo Load(string _path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(_path));
        JsonElement root = doc.RootElement;
        // ToList runs the query now, while the document is open; a lazy query read after Load
        // returns would touch a disposed JsonDocument.
        var sections = root.GetProperty("sections").EnumerateArray()
            .Select(s => new SectionInfo(s.GetProperty("name").GetString()!, s.GetProperty("startMs").GetDouble(),
                s.GetProperty("endMs").GetDouble(), s.GetProperty("energy").GetDouble()))
            .ToList();
        // A missing pitch becomes null, but a pitch written as JSON null makes GetInt32 throw.
        var onsets = root.GetProperty("onsets").EnumerateArray()
            .Select(o => new OnsetInfo(o.GetProperty("ms").GetDouble(), o.GetProperty("kind").GetString()!,
                o.GetProperty("strength").GetDouble(),
                o.TryGetProperty("pitch", out JsonElement p) ? p.GetInt32() : null))
            .ToList();
        return new ClipInfo
        {
            Name = root.GetProperty("name").GetString()!,
            Bpm = root.GetProperty("bpm").GetDouble(),
            FirstBeatMs = root.GetProperty("firstBeatMs").GetDouble(),
            DurationMs = root.GetProperty("durationMs").GetDouble(),
            BeatsPerBar = root.GetProperty("beatsPerBar").GetInt32(),
            Loop = root.TryGetProperty("loop", out JsonElement loop) && loop.GetBoolean(),
            Mood = root.TryGetProperty("mood", out JsonElement mood) ? mood.GetString() : null,
            Sections = sections,
            Onsets = onsets,
            Clicks = root.TryGetProperty("clicks", out JsonElement clicks)
                ? clicks.EnumerateArray().Select(c => c.GetDouble()).ToList()
                : null,
        };
    }
}
