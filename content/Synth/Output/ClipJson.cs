/*
 * Builds the JSON text by hand so that its layout stays fixed. Build describes a rendered song and
 * BuildClickTrack a plain list of click times; both write the simple fields first, then the
 * sections, and leave the onsets to AppendOnsets. The onsets must stay the last member, because
 * each line from Field ends in a comma and AppendOnsets closes without one. Nothing touches the
 * disk here: the caller receives a string.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Content.Synth.Music;
using Content.Synth.Songs;

namespace Content.Synth.Output;

/// <summary>
/// The description beside each clip: tempo, where the first beat is (from the start of the file), form and the
/// synthesiser's own note starts. One onset per line keeps the file readable and its diffs small.
/// </summary>
public static class ClipJson
{
    public static string Build(RenderedSong _song)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Field(sb, "name", Text(_song.Name));
        Field(sb, "mood", Text(_song.Mood));
        Field(sb, "key", Text(_song.Score.Key.ToString()));
        Field(sb, "bpm", Number(_song.Score.Bpm));
        Field(sb, "firstBeatMs", Number(_song.FirstBeatMs));
        Field(sb, "durationMs", Number(_song.DurationMs));
        Field(sb, "beatsPerBar", Number(Score.BeatsPerBar));
        Field(sb, "loop", _song.Loop ? "true" : "false");
        sb.Append("  \"sections\": [\n");
        for (int i = 0; i < _song.Score.Sections.Count; i++)
        {
            Section section = _song.Score.Sections[i];
            // Sections are counted in bars but MsOfBeat takes a beat, hence the factor: with 4
            // beats to a bar, bar 8 is looked up as beat 32.
            sb.Append("    {\"name\": ").Append(Text(section.Name))
                .Append(", \"startMs\": ").Append(Number(_song.MsOfBeat(section.StartBar * Score.BeatsPerBar)))
                .Append(", \"endMs\": ").Append(Number(_song.MsOfBeat(section.EndBar * Score.BeatsPerBar)))
                .Append(", \"energy\": ").Append(Number(section.Energy)).Append('}')
                .Append(i + 1 < _song.Score.Sections.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        AppendOnsets(sb, _song.Onsets);
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Needs at least one click, since the first and last entries are read directly.
    /// </summary>
    public static string BuildClickTrack(string _name, double _bpm, double _durationMs, IReadOnlyList<double> _clickMs)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Field(sb, "name", Text(_name));
        Field(sb, "bpm", Number(_bpm));
        Field(sb, "firstBeatMs", Number(_clickMs[0]));
        Field(sb, "durationMs", Number(_durationMs));
        Field(sb, "beatsPerBar", Number(Score.BeatsPerBar));
        Field(sb, "loop", "false");
        // The single section runs one beat past the last click, so that click keeps its full
        // length: at 120 BPM the end lies 500 ms after it.
        sb.Append("  \"sections\": [{\"name\": \"verse\", \"startMs\": ").Append(Number(_clickMs[0]))
            .Append(", \"endMs\": ").Append(Number(_clickMs[^1] + 60000.0 / _bpm)).Append(", \"energy\": 0.5}],\n");
        sb.Append("  \"clicks\": [");
        for (int i = 0; i < _clickMs.Count; i++)
            sb.Append(i == 0 ? "" : ", ").Append(Number(_clickMs[i]));
        sb.Append("],\n");
        var onsets = new List<Onset>();
        // Clicks 0, 4, 8 and so on get strength 1.0 and the others 0.8. The pitch is null, so
        // AppendOnsets leaves that member out.
        for (int i = 0; i < _clickMs.Count; i++)
            onsets.Add(new Onset(_clickMs[i], "kick", i % 4 == 0 ? 1.0 : 0.8, null));
        AppendOnsets(sb, onsets);
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void AppendOnsets(StringBuilder _sb, IReadOnlyList<Onset> _onsets)
    {
        _sb.Append("  \"onsets\": [\n");
        for (int i = 0; i < _onsets.Count; i++)
        {
            Onset onset = _onsets[i];
            // Rounded to two decimals before Number applies its own limit of three, so 1234.5678
            // is written as 1234.57.
            _sb.Append("    {\"ms\": ").Append(Number(Math.Round(onset.Ms, 2)))
                .Append(", \"kind\": ").Append(Text(onset.Kind))
                .Append(", \"strength\": ").Append(Number(onset.Strength));
            if (onset.Pitch is int pitch)
                _sb.Append(", \"pitch\": ").Append(Number(pitch));
            _sb.Append('}').Append(i + 1 < _onsets.Count ? ",\n" : "\n");
        }
        _sb.Append("  ]\n");
    }

    /// <summary>
    /// The value goes in as it stands, so it must already be JSON: a result of Text or Number, or a
    /// bare true or false.
    /// </summary>
    private static void Field(StringBuilder _sb, string _name, string _value) =>
        _sb.Append("  ").Append(Text(_name)).Append(": ").Append(_value).Append(",\n");

    /// <summary>
    /// The serializer supplies the quotes and escapes, so a name containing a quote mark cannot
    /// break the hand-built text.
    /// </summary>
    private static string Text(string _value) => JsonSerializer.Serialize(_value);

    /// <summary>Invariant culture always: a decimal comma would break every reader.</summary>
    private static string Number(double _value) => Math.Round(_value, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
