/*
 * Turns skeleton JSON text into a SkeletonData, either through the Resources cache or directly
 * from a string. Load registers a loader that hands the file's text to the static Read, which runs
 * a fresh Reader over the parsed document. The Reader goes through the sections in dependency
 * order: bones, slots, skins, clips and references first, then the SkeletonData is built, then
 * mixes and references are resolved against it. Names are turned into indexes or object links
 * along the way, so a section can only refer to what was read before it. A malformed value throws
 * a FormatException that names its place, and Read turns that into a null result with an error
 * text.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Skeletal;

/// <summary>
/// Reads skeleton data from JSON:
/// <code>
/// { "skeleton": { "name": "Oru", "defaultMix": 0.1 },
///   "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "x": 0, "y": 1, "rotation": 0, "scaleX": 1, "scaleY": 1 } ],
///   "slots": [ { "name": "body", "bone": "body", "attachment": "body", "color": "#FFFFFFFF" } ],
///   "skins": [ { "name": "default", "attachments": { "body": { "body":
///       { "type": "region", "path": "Art/Oru/body", "x": 0, "y": 0, "rotation": 0, "width": 1, "height": 1 } } } } ],
///   "animations": { "Idle": { "expression": 0, "duration": 1,
///       "bones": { "body": { "rotate": [ { "time": 0, "angle": 0, "curve": "easeInOutSine" } ],
///                            "translate": [ { "time": 0, "x": 0, "y": 0 } ], "scale": [ { "time": 0, "x": 1, "y": 1 } ] } },
///       "slots": { "body": { "attachment": [ { "time": 0, "name": "body" } ], "color": [ { "time": 0, "color": "#FFFFFFFF" } ] } } } },
///   "mixes": [ { "from": "Idle", "to": "Hurt", "duration": 0.1 } ],
///   "references": [ { "name": "idle", "animationName": "Idle", "loop": true, "expression": 0 } ] }
/// </code>
/// Attachment types: "region" (a PNG by resource path), "shape" ("points": x, y pairs of a convex polygon) and
/// "ellipse" ("x", "y", "rx", "ry", "segments"). Parents come before their children. A key's "curve" ("linear",
/// "stepped" or an ease kind) shapes the way to the next key. Numbers are plain JSON numbers, so no culture applies.
/// Anything malformed is reported with its place and nothing is returned.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Set on the first Register call, so the loader is handed to Resources only once.
    /// </summary>
    static bool s_registered;

    /// <summary>Teaches <see cref="Resources"/> to load skeleton data; safe to call more than once.</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        // The lambda is static and captures nothing. It passes null for the textures, so pictures
        // come from DefaultTexture, and the file name without its extension serves as the
        // skeleton's name if the JSON gives none.
        Resources.RegisterLoader<SkeletonData>(static path =>
        {
            var data = Read(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path), null, out var error);
            // The place of the error is already in the text; the path is added here because Read
            // only sees the JSON. The null is still returned to Resources after logging.
            if (data is null) Debug.LogError($"Skeleton '{path}' couldn't be read: {error}");
            return data;
        });
    }

    /// <summary>Skeleton data by resource path ("Skeletons/Oru"), cached; null and a logged error when missing or malformed.</summary>
    public static SkeletonData? Load(string resourcePath)
    {
        // Registering here lets a caller use Load without any setup call before it.
        Register();
        return Resources.Load<SkeletonData>(resourcePath);
    }

    /// <summary>
    /// Parses skeleton data. Region textures come from <paramref name="textures"/> (by default the resources
    /// folder); a missing texture leaves its attachments undrawn and is reported once.
    /// </summary>
    public static SkeletonData? Read(string json, string fallbackName, Func<string, Texture2D?>? textures, out string? error)
    {
        // Either data comes back with a null error, or null comes back with an error text. Only
        // JSON syntax errors and FormatException are turned into that text; other exceptions, such
        // as one thrown by the texture callback, reach the caller.
        error = null;
        try
        {
            // Trailing commas and comments are accepted so hand-edited files load. The document is
            // disposed on leaving the try block, so the Reader must copy values out into strings
            // and arrays and let no JsonElement end up in the result.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // A new Reader for each call keeps the material tables of one skeleton apart from
            // those of the next.
            return new Reader(textures ?? DefaultTexture).Read(doc.RootElement, fallbackName);
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
        }
        catch (FormatException e)
        {
            error = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Used when the caller of Read gives no texture source.
    /// </summary>
    static Texture2D? DefaultTexture(string path) => Resources.Load<Texture2D>(path);

    /// <summary>
    /// Holds the state of a single read: where textures come from and the materials made so far.
    /// The static helpers below it need none of that state.
    /// </summary>
    sealed class Reader
    {
        readonly Func<string, Texture2D?> m_textures;
        /// <summary>
        /// Materials of region attachments by texture path. Ordinal comparison means paths that
        /// differ only in case get separate materials.
        /// </summary>
        readonly Dictionary<string, Material> m_materials = new(StringComparer.Ordinal);
        /// <summary>
        /// Materials in order of creation, both textured and shape ones. A position in this list
        /// becomes an attachment's materialIndex, so entries must not be reordered or removed.
        /// </summary>
        readonly List<Material> m_materialList = new();
        Material? m_shapeMaterial;

        public Reader(Func<string, Texture2D?> textures) => m_textures = textures;

        public SkeletonData Read(JsonElement root, string fallbackName)
        {
            // TryGetProperty throws InvalidOperationException on anything but an object, and Read
            // doesn't catch that; checking the kind first gives a proper error text. The same
            // check is made wherever a nested element is about to be searched by name.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the document is not an object");
            string name = fallbackName;
            float defaultMix = 0f;
            if (root.TryGetProperty("skeleton", out var head) && head.ValueKind == JsonValueKind.Object)
            {
                name = Str(head, "name", "skeleton") ?? fallbackName;
                defaultMix = Num(head, "defaultMix", 0f, "skeleton");
            }

            var bones = new List<BoneData>();
            // Bones come first because slots and clips look them up by name.
            foreach (var b in Array(root, "bones", required: true))
            {
                string bn = Str(b, "name", "bones") ?? throw new FormatException($"bone {bones.Count} has no name");
                if (bones.Exists(x => x.name == bn)) throw new FormatException($"bone '{bn}' appears twice");
                BoneData? parent = null;
                // The search covers only bones already in the list, and the current one isn't
                // added yet. A forward reference or a bone naming itself therefore fails, which
                // rules out cycles and keeps a parent's index below its child's.
                if (Str(b, "parent", $"bone '{bn}'") is { } pn)
                    parent = bones.Find(x => x.name == pn) ?? throw new FormatException($"bone '{bn}': parent '{pn}' is not defined before it");
                // The index is the bone's position in the list, and timelines later address the
                // bone by it. Fields left out take neutral values: 0 for offset, rotation and
                // length, 1 for scale.
                var bd = new BoneData(bones.Count, bn, parent)
                {
                    x = Num(b, "x", 0f, bn), y = Num(b, "y", 0f, bn), rotation = Num(b, "rotation", 0f, bn),
                    scaleX = Num(b, "scaleX", 1f, bn), scaleY = Num(b, "scaleY", 1f, bn), length = Num(b, "length", 0f, bn),
                };
                bones.Add(bd);
            }
            // The required check only catches a missing "bones" entry; an empty list gets through
            // it and is stopped here.
            if (bones.Count == 0) throw new FormatException("a skeleton needs at least one bone");

            var slots = new List<SlotData>();
            foreach (var s in Array(root, "slots", required: false))
            {
                string sn = Str(s, "name", "slots") ?? throw new FormatException($"slot {slots.Count} has no name");
                if (slots.Exists(x => x.name == sn)) throw new FormatException($"slot '{sn}' appears twice");
                string bn = Str(s, "bone", $"slot '{sn}'") ?? throw new FormatException($"slot '{sn}' has no bone");
                var bone = bones.Find(x => x.name == bn) ?? throw new FormatException($"slot '{sn}': bone '{bn}' is not defined");
                // The slot's index is its place in the file, which is also its place in the setup
                // draw order. The attachment name is stored as text and not looked up here, since
                // the skins haven't been read yet.
                slots.Add(new SlotData(slots.Count, sn, bone)
                {
                    attachmentName = Str(s, "attachment", sn),
                    color = Col(s, "color", Color.white, sn),
                });
            }

            Skin? defaultSkin = null;
            var skins = new List<Skin>();
            foreach (var k in Array(root, "skins", required: false))
            {
                string kn = Str(k, "name", "skins") ?? throw new FormatException($"skin {skins.Count} has no name");
                var skin = new Skin(kn);
                if (k.TryGetProperty("attachments", out var bySlot))
                {
                    if (bySlot.ValueKind != JsonValueKind.Object) throw new FormatException($"skin '{kn}': attachments is not an object");
                    foreach (var slotProp in bySlot.EnumerateObject())
                    {
                        // Skins store attachments by slot index, so the slot must already exist; a
                        // misspelt slot name is an error rather than being skipped.
                        var slot = slots.Find(x => x.name == slotProp.Name) ?? throw new FormatException($"skin '{kn}': slot '{slotProp.Name}' is not defined");
                        if (slotProp.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"skin '{kn}', slot '{slot.name}': not an object");
                        foreach (var att in slotProp.Value.EnumerateObject())
                            skin.SetAttachment(slot.index, att.Name, ReadAttachment(att.Name, att.Value, $"skin '{kn}', slot '{slot.name}', attachment '{att.Name}'"));
                    }
                }
                // The skin named "default" is kept out of the skins list and handed over on its
                // own, so SkeletonData.skins doesn't contain it and FindSkin checks for it
                // separately.
                if (kn == "default") defaultSkin = skin;
                else if (skins.Exists(x => x.name == kn)) throw new FormatException($"skin '{kn}' appears twice");
                else skins.Add(skin);
            }
            // With no "default" skin in the file an empty one is made, so SkeletonData.defaultSkin
            // is never null.
            defaultSkin ??= new Skin("default");

            var clips = new List<SkeletonClip>();
            if (root.TryGetProperty("animations", out var anims))
            {
                if (anims.ValueKind != JsonValueKind.Object) throw new FormatException("animations is not an object");
                // Bones and slots are complete by now, so the clip's timelines can be tied to
                // their indexes.
                foreach (var a in anims.EnumerateObject()) clips.Add(ReadClip(a.Name, a.Value, bones, slots));
            }

            var references = new List<AnimationReferenceAsset>();
            foreach (var r in Array(root, "references", required: false))
            {
                string rn = Str(r, "name", "references") ?? throw new FormatException($"reference {references.Count} has no name");
                // A reference without "animationName" points to the clip that shares its own name.
                // Whether that clip exists isn't checked at this point.
                string an = Str(r, "animationName", rn) ?? rn;
                // Only a literal true makes it loop; a missing value, false or any other kind of
                // value means no loop.
                bool loop = r.TryGetProperty("loop", out var lp) && lp.ValueKind == JsonValueKind.True;
                // A missing expression becomes -1, the value for none. The cast drops a fraction,
                // so 2.7 becomes 2.
                int expression = (int)Num(r, "expression", -1f, rn);
                references.Add(new AnimationReferenceAsset(rn, an, loop, expression));
            }

            // The indexes follow the order of the array passed as SkeletonData.materials just
            // below, and SkeletonDrawer uses them to pick a property block. If a region on
            // "Art/Oru/body" is read first and a shape second, they get 0 and 1, and a later
            // region on the same path gets 0 again.
            foreach (var skin in skins.Append(defaultSkin))
                foreach (var att in skin.Attachments) att.materialIndex = m_materialList.IndexOf(att.material);
            // Built before the mixes and the resolving of references, as both need its lookup of
            // clips by name.
            var data = new SkeletonData(name, bones.ToArray(), slots.ToArray(), defaultSkin, skins.ToArray(), clips.ToArray(),
                references.ToArray(), m_materialList.ToArray()) { defaultMix = defaultMix };
            foreach (var m in Array(root, "mixes", required: false))
            {
                // FindClip returns null for a null name too, so a mix without "from" is reported
                // the same way as one naming an unknown clip.
                var from = data.FindClip(Str(m, "from", "mixes")) ?? throw new FormatException($"mix: unknown 'from' animation '{Str(m, "from", "mixes")}'");
                var to = data.FindClip(Str(m, "to", "mixes")) ?? throw new FormatException($"mix: unknown 'to' animation '{Str(m, "to", "mixes")}'");
                // A mix without "duration" is stored as 0, which overrides defaultMix for this
                // pair and direction. SetMix raises negative values to 0, so -0.2 is also stored
                // as 0.
                data.SetMix(from, to, Num(m, "duration", 0f, "mixes"));
            }
            // Clips named by a reference report its expression from the start, whether or not the reference is used.
            foreach (var r in references) r.Resolve(data);
            return data;
        }

        /// <summary>
        /// Builds one attachment by its "type", which is "region" when left out. Each case must set
        /// a material, because the index pass in Read and the drawer both use it; the colour is
        /// common to the types and set at the end.
        /// </summary>
        Attachment ReadAttachment(string name, JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: not an object");
            string type = Str(e, "type", where) ?? "region";
            Attachment a;
            switch (type)
            {
                case "region":
                {
                    // Without a "path" the attachment's own name is taken as the resource path.
                    string path = Str(e, "path", where) ?? name;
                    float w = Num(e, "width", 1f, where), h = Num(e, "height", 1f, where);
                    if (!(w > 0f && h > 0f)) throw new FormatException($"{where}: width and height must be above 0");
                    a = new RegionAttachment(name, path, Num(e, "x", 0f, where), Num(e, "y", 0f, where), Num(e, "rotation", 0f, where), w, h);
                    // The texture may be null when the picture is missing. Loading carries on, and
                    // SkeletonDrawer skips a region for which it finds no texture.
                    a.material = PageMaterial(path, out var tex);
                    a.texture = tex;
                    break;
                }
                case "shape":
                {
                    if (!e.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: a shape needs \"points\"");
                    var list = new List<float>();
                    foreach (var p in pts.EnumerateArray())
                    {
                        // A number too large for a float, such as 1e99, reads as infinity, so the
                        // kind alone isn't enough to accept a coordinate.
                        if (p.ValueKind != JsonValueKind.Number || !float.IsFinite(p.GetSingle())) throw new FormatException($"{where}: points must be numbers");
                        list.Add(p.GetSingle());
                    }
                    // Three corners are six numbers. Five fail for being too few, and seven fail
                    // because the last x has no y.
                    if (list.Count < 6 || list.Count % 2 != 0) throw new FormatException($"{where}: a shape needs at least three x, y pairs");
                    a = new ShapeAttachment(name, list.ToArray());
                    // The texture is left unset: the drawer skips only regions for lack of one, so
                    // shapes are drawn without.
                    a.material = ShapeMaterial();
                    break;
                }
                case "ellipse":
                {
                    // The second radius defaults to the first, so giving "rx" alone makes a
                    // circle; giving neither makes one of radius 0.5.
                    float rx = Num(e, "rx", 0.5f, where), ry = Num(e, "ry", rx, where);
                    if (!(rx > 0f && ry > 0f)) throw new FormatException($"{where}: rx and ry must be above 0");
                    // The ellipse is turned into polygon points once, at load, and from then on is
                    // an ordinary shape. The segment count is cut to a whole number.
                    a = new ShapeAttachment(name, ShapeAttachment.Ellipse(Num(e, "x", 0f, where), Num(e, "y", 0f, where), rx, ry, (int)Num(e, "segments", 24f, where)));
                    a.material = ShapeMaterial();
                    break;
                }
                default:
                    throw new FormatException($"{where}: unknown attachment type '{type}'");
            }
            a.color = Col(e, "color", Color.white, where);
            return a;
        }

        /// <summary>
        /// Returns the material for a texture path, making it on first use. Attachments with the
        /// same path share one material and so one materialIndex.
        /// </summary>
        Material PageMaterial(string path, out Texture2D? texture)
        {
            if (m_materials.TryGetValue(path, out var m))
            {
                texture = m.mainTexture;
                return m;
            }
            // Asked once per path in a read: the material is stored even when the texture is null,
            // so ten attachments on a missing picture cause one lookup, not ten.
            texture = m_textures(path);
            m = new Material("Sprites/Default") { name = path, mainTexture = texture };
            m_materials[path] = m;
            m_materialList.Add(m);
            return m;
        }

        /// <summary>
        /// Made when the first shape or ellipse is met, so a skeleton without any has no such entry
        /// in its materials. Its index therefore depends on how many textures were met before it.
        /// </summary>
        Material ShapeMaterial()
        {
            if (m_shapeMaterial is null)
            {
                m_shapeMaterial = new Material("Sprites/Default") { name = "shapes" };
                m_materialList.Add(m_shapeMaterial);
            }
            return m_shapeMaterial;
        }

        /// <summary>
        /// Collects the timelines of one clip, bone timelines before slot timelines and each in
        /// file order. SkeletonClip runs them in that same order.
        /// </summary>
        static SkeletonClip ReadClip(string name, JsonElement e, List<BoneData> bones, List<SlotData> slots)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"animation '{name}': not an object");
            var timelines = new List<Timeline>();
            float duration = 0f;
            if (e.TryGetProperty("bones", out var bt))
            {
                if (bt.ValueKind != JsonValueKind.Object) throw new FormatException($"animation '{name}': bones is not an object");
                foreach (var bp in bt.EnumerateObject())
                {
                    var bone = bones.Find(x => x.name == bp.Name) ?? throw new FormatException($"animation '{name}': bone '{bp.Name}' is not defined");
                    if (bp.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"animation '{name}', bone '{bone.name}': not an object");
                    foreach (var tp in bp.Value.EnumerateObject())
                    {
                        // An unknown name is an error, so a misspelt timeline doesn't silently
                        // leave a bone unmoved.
                        var property = tp.Name switch
                        {
                            "rotate" => BoneProperty.Rotate,
                            "translate" => BoneProperty.Translate,
                            "scale" => BoneProperty.Scale,
                            _ => throw new FormatException($"animation '{name}', bone '{bone.name}': unknown timeline '{tp.Name}'"),
                        };
                        timelines.Add(ReadBoneTimeline(bone.index, property, tp.Value, $"animation '{name}', bone '{bone.name}', {tp.Name}"));
                    }
                }
            }
            if (e.TryGetProperty("slots", out var st))
            {
                if (st.ValueKind != JsonValueKind.Object) throw new FormatException($"animation '{name}': slots is not an object");
                foreach (var sp in st.EnumerateObject())
                {
                    var slot = slots.Find(x => x.name == sp.Name) ?? throw new FormatException($"animation '{name}': slot '{sp.Name}' is not defined");
                    if (sp.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"animation '{name}', slot '{slot.name}': not an object");
                    foreach (var tp in sp.Value.EnumerateObject())
                    {
                        string where = $"animation '{name}', slot '{slot.name}', {tp.Name}";
                        if (tp.Name == "attachment") timelines.Add(ReadAttachmentTimeline(slot.index, tp.Value, where));
                        else if (tp.Name == "color") timelines.Add(ReadColorTimeline(slot.index, tp.Value, where));
                        else throw new FormatException($"animation '{name}', slot '{slot.name}': unknown timeline '{tp.Name}'");
                    }
                }
            }
            // The last key sets the length when the file gives none: timelines ending at 0.5 and
            // 1.2 make 1.2, and a clip without timelines gets 0. An explicit "duration" wins even
            // when it is shorter than the last key.
            foreach (var t in timelines) duration = MathF.Max(duration, t.lastTime);
            duration = Num(e, "duration", duration, $"animation '{name}'");
            if (duration < 0f) throw new FormatException($"animation '{name}': the duration is negative");
            return new SkeletonClip(name, duration, timelines.ToArray())
            {
                expression = (int)Num(e, "expression", -1f, $"animation '{name}'"),
            };
        }

        static Timeline ReadBoneTimeline(int bone, BoneProperty property, JsonElement keys, string where)
        {
            var list = Keys(keys, where);
            var times = new float[list.Count];
            // Rotation has one number per key, the others have x and y side by side. Three
            // translate keys thus make six values, with key 2 at positions 4 and 5.
            int per = property == BoneProperty.Rotate ? 1 : 2;
            var values = new float[list.Count * per];
            var curves = new KeyCurve[list.Count];
            // A left-out axis must change nothing, which is 1 for scale and 0 for translation; a
            // scale key with only "x": 2 becomes 2, 1.
            float def = property == BoneProperty.Scale ? 1f : 0f;
            for (int i = 0; i < list.Count; i++)
            {
                var k = list[i];
                // The array is passed along while it is being filled, because Time compares with
                // the entry before; keys must be read from first to last.
                times[i] = Time(k, i, times, where);
                if (per == 1) values[i] = Num(k, "angle", 0f, where);
                else
                {
                    values[i * 2] = Num(k, "x", def, where);
                    values[i * 2 + 1] = Num(k, "y", def, where);
                }
                curves[i] = Curve(k, where);
            }
            return new BoneTimeline(bone, property, times, values, curves);
        }

        static Timeline ReadColorTimeline(int slot, JsonElement keys, string where)
        {
            var list = Keys(keys, where);
            var times = new float[list.Count];
            var colors = new Color[list.Count];
            var curves = new KeyCurve[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                times[i] = Time(list[i], i, times, where);
                // A key without a colour means white, not the slot's setup colour.
                colors[i] = Col(list[i], "color", Color.white, where);
                curves[i] = Curve(list[i], where);
            }
            return new SlotColorTimeline(slot, times, colors, curves);
        }

        static Timeline ReadAttachmentTimeline(int slot, JsonElement keys, string where)
        {
            var list = Keys(keys, where);
            var times = new float[list.Count];
            var names = new string?[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                times[i] = Time(list[i], i, times, where);
                // A missing or null "name" is kept as null rather than reported. No curve is read
                // for these keys, since an attachment name can't be blended.
                names[i] = Str(list[i], "name", where);
            }
            return new SlotAttachmentTimeline(slot, times, names);
        }

        /// <summary>
        /// Checks the list and its entries before any array is sized from it. An empty list is
        /// refused, so a timeline has at least one key.
        /// </summary>
        static List<JsonElement> Keys(JsonElement keys, string where)
        {
            if (keys.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: keys must be a list");
            var list = new List<JsonElement>();
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: a key is not an object");
                list.Add(k);
            }
            if (list.Count == 0) throw new FormatException($"{where}: no keys");
            return list;
        }

        /// <summary>
        /// Keeps key times from falling. Equal times pass, so 0, 0.5, 0.5 is accepted while 0, 0.5,
        /// 0.4 fails at key 2. A missing time counts as 0 and so fails after any key later than 0.
        /// The first key needn't be at 0.
        /// </summary>
        static float Time(JsonElement k, int i, float[] times, string where)
        {
            float t = Num(k, "time", 0f, where);
            if (t < 0f) throw new FormatException($"{where}: key {i} has a negative time");
            if (i > 0 && t < times[i - 1]) throw new FormatException($"{where}: key {i} comes before the key ahead of it");
            return t;
        }

        static KeyCurve Curve(JsonElement k, string where)
        {
            // The text is null when the key has no curve, and it is passed on as it is:
            // KeyCurve.TryParse decides what that means.
            string? text = Str(k, "curve", where);
            if (!KeyCurve.TryParse(text, out var curve)) throw new FormatException($"{where}: unknown curve '{text}'");
            return curve;
        }

        /// <summary>
        /// Returns a list of objects by name. The list is filled before returning rather than
        /// yielded, so a bad entry is reported before the caller handles the first one. A null in
        /// the file counts as present and is an error even for an optional list.
        /// </summary>
        static IEnumerable<JsonElement> Array(JsonElement root, string name, bool required)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                if (required) throw new FormatException($"\"{name}\" is missing");
                // Spelled with its namespace because this method's own name hides the type inside
                // Reader.
                return System.Array.Empty<JsonElement>();
            }
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" is not a list");
            var list = new List<JsonElement>();
            foreach (var x in e.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Object) throw new FormatException($"an entry of \"{name}\" is not an object");
                list.Add(x);
            }
            return list;
        }

        /// <summary>
        /// Missing and null both give null, so callers can add a fallback or an error with ??. An
        /// empty text is returned as it is. The element must be an object.
        /// </summary>
        static string? Str(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw new FormatException($"{where}: \"{name}\" is not text");
            return v.GetString();
        }

        /// <summary>
        /// The fallback applies only when the property is missing; a null or a quoted number such
        /// as "1.5" is an error. The finite check refuses numbers too large for a float, keeping
        /// infinity out of poses and times.
        /// </summary>
        static float Num(JsonElement e, string name, float fallback, string where)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new FormatException($"{where}: \"{name}\" is not a number");
            return f;
        }

        /// <summary>
        /// Missing or null gives the fallback, as in Str; text that can't be parsed is an error and
        /// never falls back.
        /// </summary>
        static Color Col(JsonElement e, string name, Color fallback, string where)
        {
            string? text = Str(e, name, where);
            if (text is null) return fallback;
            if (!Color.TryParseHtmlString(text, out var c)) throw new FormatException($"{where}: \"{name}\" is not a colour ('{text}')");
            return c;
        }
    }

    /// <summary>Formats a number the way the writer of these files must: invariant culture, round-trip.</summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
