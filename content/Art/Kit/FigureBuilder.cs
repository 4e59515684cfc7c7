/*
 * Gathers a figure's description in memory and turns it into skeleton JSON plus a list of images.
 * The chained calls only record data, except Part, which also draws its picture at once; names of
 * bones, slots and clips are stored as given, without checking that they exist. Json serialises
 * everything recorded so far, and Write saves that text together with the images.
 * FigureRenderer.Load uses Json and images directly, so a figure can be posed without touching the
 * disk. Clips are the one shared piece: Clip hands out a ClipBuilder that the figure keeps and
 * reads again when Json runs.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Imaging;

namespace Content.Art.Kit;

/// <summary>
/// Builds one skeleton figure: bones, slots (in draw order, back to front), parts drawn with the shape painter and
/// baked to PNGs under Art/&lt;figure&gt;/ (per skin under Art/&lt;figure&gt;/&lt;skin&gt;/), clips and animation
/// references; <see cref="Write"/> saves the PNGs and Skeletons/&lt;figure&gt;.json under a resources folder.
/// Parts are drawn at 100 pixels a world unit, the scale the play field's sprites use.
/// </summary>
public sealed class FigureBuilder
{
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Written in the order added, unlike the sorted skins, so the order of the Bone calls is the
    /// order in the file.
    /// </summary>
    readonly List<(string name, string? parent, float x, float y, float rotation)> m_bones = new();
    readonly List<(string name, string bone, string? attachment)> m_slots = new();
    /// <summary>
    /// Skin, then slot, then attachment name, ending in a callback that writes the attachment's
    /// fields. Ordinal sorting keeps the output the same whatever order the parts were drawn in.
    /// </summary>
    readonly SortedDictionary<string, SortedDictionary<string, SortedDictionary<string, Action<Utf8JsonWriter>>>> m_skins = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds at most one image per path; Part checks before adding.
    /// </summary>
    readonly List<(string path, Image image)> m_images = new();
    readonly List<ClipBuilder> m_clips = new();
    readonly List<(string name, string clip, bool loop, int expression)> m_references = new();
    readonly List<(string from, string to, float duration)> m_mixes = new();

    public FigureBuilder(string name, float defaultMix = 0.1f)
    {
        this.name = name;
        this.defaultMix = defaultMix;
        // Created up front so the "default" skin appears in the JSON even when no part is added to
        // it.
        m_skins["default"] = new(StringComparer.Ordinal);
    }

    public string name { get; }
    public float defaultMix { get; }
    public IReadOnlyList<(string path, Image image)> images => m_images;

    public FigureBuilder Bone(string bone, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f)
    {
        m_bones.Add((bone, parent, x, y, rotation));
        return this;
    }

    /// <summary>
    /// Without an attachment the slot shows the one bearing its own name. Pass an empty string for
    /// a slot that starts with nothing: it survives the ?? here, and Json then leaves the
    /// attachment out.
    /// </summary>
    public FigureBuilder Slot(string slot, string bone, string? attachment = null)
    {
        m_slots.Add((slot, bone, attachment ?? slot));
        return this;
    }

    /// <summary>
    /// Draws a part (w x h pixels) and attaches it to a slot under a skin, centred at (x, y) units in the bone's space.
    /// </summary>
    public FigureBuilder Part(string skin, string slot, string attachment, int w, int h, float x, float y, Action<Canvas> draw, float rotation = 0f)
    {
        // The drawing runs on each call, even when the path is already registered and the picture
        // is then dropped.
        var canvas = new Canvas(w, h);
        draw(canvas);
        // The slot isn't part of the path. For a figure "cat", attachment "ear" goes to
        // Art/cat/ear in the default skin and Art/cat/red/ear in a skin "red".
        string path = skin == "default" ? $"Art/{name}/{attachment}" : $"Art/{name}/{skin}/{attachment}";
        // The first image for a path wins, so two slots can share one picture by using the same
        // skin and attachment name, while each keeps its own position, rotation and size below.
        if (!m_images.Exists(i => i.path == path)) m_images.Add((path, canvas.image));
        // Pixels become world units: a part 50 pixels wide and 120 high is written as 0.5 by 1.2.
        float uw = w / PixelsPerUnit, uh = h / PixelsPerUnit;
        Attach(skin, slot, attachment, wr =>
        {
            wr.WriteString("type", "region");
            wr.WriteString("path", path);
            wr.WriteNumber("x", ClipBuilder.R(x));
            wr.WriteNumber("y", ClipBuilder.R(y));
            if (rotation != 0f) wr.WriteNumber("rotation", ClipBuilder.R(rotation));
            wr.WriteNumber("width", ClipBuilder.R(uw));
            wr.WriteNumber("height", ClipBuilder.R(uh));
        });
        return this;
    }

    /// <summary>
    /// Adding the same skin, slot and attachment again replaces the earlier entry.
    /// </summary>
    void Attach(string skin, string slot, string attachment, Action<Utf8JsonWriter> write)
    {
        if (!m_skins.TryGetValue(skin, out var bySlot)) m_skins[skin] = bySlot = new(StringComparer.Ordinal);
        if (!bySlot.TryGetValue(slot, out var byName)) bySlot[slot] = byName = new(StringComparer.Ordinal);
        byName[attachment] = write;
    }

    /// <summary>
    /// Returns the clip rather than the figure, so a chain continues with keys. The clip is already
    /// registered, and keys added later still reach the JSON.
    /// </summary>
    public ClipBuilder Clip(string clip, float duration, int expression = -1)
    {
        var c = new ClipBuilder(clip, duration, expression);
        m_clips.Add(c);
        return c;
    }

    /// <summary>
    /// Gives a clip a second name with its own loop flag and expression, so several references can
    /// play one clip differently.
    /// </summary>
    public FigureBuilder Reference(string reference, string clip, bool loop, int expression)
    {
        m_references.Add((reference, clip, loop, expression));
        return this;
    }

    /// <summary>
    /// The duration applies to one direction only; the way back from "to" needs its own call. The
    /// figure's defaultMix is written separately, in the header.
    /// </summary>
    public FigureBuilder Mix(string from, string to, float duration)
    {
        m_mixes.Add((from, to, duration));
        return this;
    }

    /// <summary>
    /// Changes none of the recorded data, so it can be called repeatedly, for example once for a
    /// preview and again by Write.
    /// </summary>
    public string Json()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must dispose it before the stream is
        // read below; otherwise the end of the text could be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("skeleton");
            w.WriteString("name", name);
            w.WriteNumber("defaultMix", ClipBuilder.R(defaultMix));
            w.WriteEndObject();

            w.WriteStartArray("bones");
            foreach (var (bn, parent, x, y, rot) in m_bones)
            {
                w.WriteStartObject();
                w.WriteString("name", bn);
                if (parent is not null) w.WriteString("parent", parent);
                // Zero offsets and rotations are left out to keep the file small, so a reader has
                // to take a missing value as 0.
                if (x != 0f) w.WriteNumber("x", ClipBuilder.R(x));
                if (y != 0f) w.WriteNumber("y", ClipBuilder.R(y));
                if (rot != 0f) w.WriteNumber("rotation", ClipBuilder.R(rot));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("slots");
            foreach (var (sn, bone, att) in m_slots)
            {
                w.WriteStartObject();
                w.WriteString("name", sn);
                w.WriteString("bone", bone);
                // This is where a slot given an empty attachment name ends up with no attachment
                // entry.
                if (att is not null && att.Length > 0) w.WriteString("attachment", att);
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("skins");
            foreach (var (skin, bySlot) in m_skins)
            {
                w.WriteStartObject();
                w.WriteString("name", skin);
                w.WriteStartObject("attachments");
                foreach (var (slot, byName) in bySlot)
                {
                    w.WriteStartObject(slot);
                    foreach (var (att, write) in byName)
                    {
                        w.WriteStartObject(att);
                        write(w);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartObject("animations");
            // Each clip adds a property under its own name, so clip names should be unique within
            // a figure.
            foreach (var c in m_clips) c.Write(w);
            w.WriteEndObject();

            w.WriteStartArray("mixes");
            foreach (var (from, to, d) in m_mixes)
            {
                w.WriteStartObject();
                w.WriteString("from", from);
                w.WriteString("to", to);
                w.WriteNumber("duration", ClipBuilder.R(d));
                w.WriteEndObject();
            }
            w.WriteEndArray();

            w.WriteStartArray("references");
            foreach (var (rn, clip, loop, expression) in m_references)
            {
                w.WriteStartObject();
                w.WriteString("name", rn);
                w.WriteString("animationName", clip);
                w.WriteBoolean("loop", loop);
                w.WriteNumber("expression", expression);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Saves the parts and the skeleton file under the resources folder; returns the files written.</summary>
    public int Write(string resourcesRoot)
    {
        // Image paths carry no extension here and are the same strings the JSON attachments refer
        // to, so both must change together. The count returned is the images plus one for the
        // skeleton file.
        foreach (var (path, image) in m_images) Output.SavePng(resourcesRoot, path, image);
        Output.SaveText(resourcesRoot, $"Skeletons/{name}.json", Json());
        return m_images.Count + 1;
    }
}
