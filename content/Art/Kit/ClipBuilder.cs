/*
 * Collects timed keys for one animation clip and replays them as JSON. Each public keying method
 * turns its flat argument list into small writer callbacks, which Keys files under a bone or slot
 * name and then under a kind such as "rotate" or "color". Nothing is written until
 * FigureBuilder.Json calls Write, which walks both maps and runs the callbacks in order. The
 * keying methods return the builder itself, so calls can be chained, and keys added at any time
 * before Write are included.
 */
using System.Text.Json;
using Engine;

namespace Content.Art.Kit;

/// <summary>Keys of one clip, written out as the skeleton file's animation entry.</summary>
public sealed class ClipBuilder
{
    /// <summary>
    /// Bone name, then kind, then the key writers. Both levels sort by ordinal name, so the order
    /// in which bones are keyed doesn't change the output; within a list, keys stay in the order
    /// they were added and are not sorted by time.
    /// </summary>
    readonly SortedDictionary<string, SortedDictionary<string, List<Action<Utf8JsonWriter>>>> m_bones = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, SortedDictionary<string, List<Action<Utf8JsonWriter>>>> m_slots = new(StringComparer.Ordinal);

    public ClipBuilder(string name, float duration, int expression)
    {
        this.name = name;
        this.duration = duration;
        this.expression = expression;
    }

    public string name { get; }
    public float duration { get; }
    public int expression { get; }

    /// <summary>
    /// Gets or creates the list for one target and kind. A second call for the same pair returns
    /// the same list, so repeated Rotate calls on one bone append keys rather than replace them.
    /// </summary>
    List<Action<Utf8JsonWriter>> Keys(SortedDictionary<string, SortedDictionary<string, List<Action<Utf8JsonWriter>>>> map, string target, string kind)
    {
        if (!map.TryGetValue(target, out var byKind)) map[target] = byKind = new SortedDictionary<string, List<Action<Utf8JsonWriter>>>(StringComparer.Ordinal);
        if (!byKind.TryGetValue(kind, out var list)) byKind[kind] = list = new List<Action<Utf8JsonWriter>>();
        return list;
    }

    /// <summary>Rotation keys as (time, degrees added to the setup angle); every segment eases in and out.</summary>
    public ClipBuilder Rotate(string bone, params float[] timeAngle) => Rotate(bone, "easeInOutSine", timeAngle);

    public ClipBuilder Rotate(string bone, string curve, params float[] timeAngle)
    {
        var keys = Keys(m_bones, bone, "rotate");
        // Values are read two at a time: 0, 0, 0.5, 30 gives a key of 0 degrees at time 0 and one
        // of 30 degrees at 0.5. An odd count runs past the end of the array and throws.
        for (int i = 0; i < timeAngle.Length; i += 2)
        {
            // Copied into locals declared inside the loop so that each callback keeps its own key;
            // capturing i instead would make them all read its final value.
            float t = timeAngle[i], a = timeAngle[i + 1];
            keys.Add(w => { w.WriteNumber("time", R(t)); w.WriteNumber("angle", R(a)); w.WriteString("curve", curve); });
        }
        return this;
    }

    /// <summary>Translation keys as (time, x, y) offsets from the setup position.</summary>
    public ClipBuilder Move(string bone, params float[] txy) => Move(bone, "easeInOutSine", txy);

    public ClipBuilder Move(string bone, string curve, params float[] txy) => Pairs(bone, "translate", curve, txy);

    /// <summary>Scale keys as (time, x factor, y factor) of the setup scale.</summary>
    public ClipBuilder Scale(string bone, params float[] txy) => Pairs(bone, "scale", "easeInOutSine", txy);

    public ClipBuilder Scale(string bone, string curve, params float[] txy) => Pairs(bone, "scale", curve, txy);

    /// <summary>
    /// Shared by Move and Scale, which differ only in the kind they pass. Values come in threes, so
    /// a count that isn't a multiple of three throws.
    /// </summary>
    ClipBuilder Pairs(string bone, string kind, string curve, float[] txy)
    {
        var keys = Keys(m_bones, bone, kind);
        for (int i = 0; i < txy.Length; i += 3)
        {
            float t = txy[i], x = txy[i + 1], y = txy[i + 2];
            keys.Add(w => { w.WriteNumber("time", R(t)); w.WriteNumber("x", R(x)); w.WriteNumber("y", R(y)); w.WriteString("curve", curve); });
        }
        return this;
    }

    /// <summary>Attachment switches as (time, name or null).</summary>
    public ClipBuilder Show(string slot, params (float time, string? attachment)[] keys)
    {
        // A null attachment is written as an explicit JSON null, so the key stays in the timeline
        // as a switch to nothing. These keys carry no curve.
        var list = Keys(m_slots, slot, "attachment");
        foreach (var (t, a) in keys)
            list.Add(w => { w.WriteNumber("time", R(t)); if (a is null) w.WriteNull("name"); else w.WriteString("name", a); });
        return this;
    }

    public ClipBuilder Tint(string slot, params (float time, Color color)[] keys)
    {
        // The colour is stored as "#" and its hex digits with alpha last, so a tint key can fade a
        // slot as well as colour it.
        var list = Keys(m_slots, slot, "color");
        foreach (var (t, c) in keys)
            list.Add(w => { w.WriteNumber("time", R(t)); w.WriteString("color", "#" + c.ToHtmlStringRGBA()); });
        return this;
    }

    /// <summary>
    /// Writes a named property, so the caller must already have an object open on the writer, as
    /// FigureBuilder.Json does with "animations".
    /// </summary>
    internal void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject(name);
        w.WriteNumber("expression", expression);
        w.WriteNumber("duration", R(duration));
        WriteMap(w, "bones", m_bones);
        WriteMap(w, "slots", m_slots);
        w.WriteEndObject();
    }

    static void WriteMap(Utf8JsonWriter w, string key, SortedDictionary<string, SortedDictionary<string, List<Action<Utf8JsonWriter>>>> map)
    {
        // A clip without bone or slot keys leaves that section out instead of writing an empty
        // object.
        if (map.Count == 0) return;
        w.WriteStartObject(key);
        foreach (var (target, byKind) in map)
        {
            w.WriteStartObject(target);
            foreach (var (kind, keys) in byKind)
            {
                w.WriteStartArray(kind);
                foreach (var k in keys)
                {
                    w.WriteStartObject();
                    k(w);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>Four decimals keep the files short and their diffs readable.</summary>
    internal static double R(float v) => Math.Round(v, 4);
}
