using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Typed key-value preferences kept in one JSON file, {"key":{"t":"i|f|s","v":value}}. The file is read on first use
/// and written only by <see cref="Save"/>, atomically, so a crash leaves either the old file or the new one.
/// The file is compact JSON; each entry's text is kept until the entry changes.
/// Safe to use from several threads.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int intValue;
        public readonly float floatValue;
        public readonly string? stringValue;

        public Entry(int value) : this() { kind = Kind.Int; intValue = value; }
        public Entry(float value) : this() { kind = Kind.Float; floatValue = value; }
        public Entry(string value) : this() { kind = Kind.String; stringValue = value; }

        public bool SameAs(in Entry other) => kind == other.kind && other.kind switch
        {
            Kind.Int => intValue == other.intValue,
            Kind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
            _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
        };
    }

    private readonly Lock m_lock = new();
    private readonly Lock m_writeLock = new();
    private readonly Dictionary<string, Entry> m_entries = new(StringComparer.Ordinal);
    // Where each entry's text ({"name":{...}} without the outer braces) sits in the last image of the file, in the
    // order the file lists them; an entry changed since has no place until the next save writes its text.
    private struct Slot
    {
        public string key;
        public int offset;
        public int length;
    }

    // A run of the last image copied whole, or the text of an entry that changed.
    private readonly record struct Chunk(int from, int length, byte[]? fragment);

    private readonly Dictionary<string, int> m_slotOf = new(StringComparer.Ordinal);
    private Slot[] m_slots = new Slot[64];
    private int m_slotCount;
    // The images and the plan are only touched under m_writeLock.
    private byte[] m_image = [];
    private byte[] m_nextImage = [];
    private readonly List<Chunk> m_plan = new();
    private readonly ArrayBufferWriter<byte> m_fragmentBuffer = new(256);
    private Utf8JsonWriter? m_fragmentWriter;
    private bool m_loaded;
    private bool m_dirty;
    private bool m_saveBlocked;

    public PreferenceStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.path = Path.GetFullPath(path);
    }

    public string path { get; }

    /// <summary>How long the last save took to lay out the file before writing it (benchmarks).</summary>
    public TimeSpan lastSavePreparation { get; private set; }

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value));
    }

    /// <summary>The stored int, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => TryGet(key, Kind.Int, out Entry entry) ? entry.intValue : defaultValue;

    /// <summary>The stored float, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => TryGet(key, Kind.Float, out Entry entry) ? entry.floatValue : defaultValue;

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public string GetString(string key, string defaultValue = "")
        => TryGet(key, Kind.String, out Entry entry) ? entry.stringValue! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            return m_entries.ContainsKey(key);
        }
    }

    /// <summary>Adds every key to <paramref name="keys"/> (for layers that migrate or audit their own entries).</summary>
    public void CopyKeysTo(List<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        lock (m_lock)
        {
            EnsureLoaded();
            keys.AddRange(m_entries.Keys);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_entries.Remove(key))
            {
                RemoveSlot(key);
                m_dirty = true;
            }
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_entries.Count == 0)
                return;
            m_entries.Clear();
            m_slotOf.Clear();
            m_slotCount = 0;
            m_dirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed since the last save: to "&lt;path&gt;.tmp", flushed to disk, then moved over
    /// the old file. False (with an error line) when the file could not be written; the changes stay in memory for a
    /// later try. The entries are taken under the store's lock and written outside it, so other threads can read and
    /// set while the disk works; saves from several threads write one after the other, in the order they took their
    /// entries.
    /// </summary>
    public bool Save()
    {
        lock (m_writeLock)
        {
            int length;
            long start = Stopwatch.GetTimestamp();
            lock (m_lock)
            {
                if (m_saveBlocked)
                {
                    PlatformLog.Error($"PlayerPrefs: not saving over {PlatformLog.Quote(path)}, which could not be read or set aside.");
                    return false;
                }
                if (!m_dirty)
                    return true;
                length = Plan();
                m_dirty = false;
            }

            string temporary = path + ".tmp";
            try
            {
                byte[] json = Build(length);
                lastSavePreparation = Stopwatch.GetElapsedTime(start);
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temporary, CreateOptions()))
                {
                    stream.Write(json, 0, length);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temporary, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (m_lock)
                    m_dirty = true;
                PlatformLog.Error($"PlayerPrefs: cannot write {PlatformLog.Quote(path)} ({e.Message}); the changes are kept in memory.");
                TryDelete(temporary);
                return false;
            }
            finally
            {
                m_plan.Clear();
            }
        }
    }

    private void Set(string key, in Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            if (m_entries.TryGetValue(key, out Entry old) && old.SameAs(entry))
                return;
            m_entries[key] = entry;
            if (m_slotOf.TryGetValue(key, out int slot))
                m_slots[slot].offset = -1;
            else
                AddSlot(key);
            m_dirty = true;
        }
    }

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            EnsureLoaded();
            return m_entries.TryGetValue(key, out entry) && entry.kind == kind;
        }
    }

    private void EnsureLoaded()
    {
        if (m_loaded)
            return;
        m_loaded = true;

        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would replace a file we never read; keep it and run on defaults instead.
            PlatformLog.Error($"PlayerPrefs: cannot read {PlatformLog.Quote(path)} ({e.Message}); starting empty and not saving over it.");
            m_saveBlocked = true;
            return;
        }

        if (!TryParse(bytes, m_entries, out string problem))
        {
            m_entries.Clear();
            SetAside(problem);
            return;
        }
        foreach (string key in m_entries.Keys)
            AddSlot(key);
    }

    // A broken file is kept beside the new one so that nothing in it is lost, and the store starts over empty.
    private void SetAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            PlatformLog.Error($"PlayerPrefs: {PlatformLog.Quote(path)} is corrupt ({problem}); moved it to {PlatformLog.Quote(aside)} and starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Error($"PlayerPrefs: {PlatformLog.Quote(path)} is corrupt ({problem}) and cannot be moved aside ({e.Message}); starting empty and not saving over it.");
            m_saveBlocked = true;
        }
    }

    // Anything this class would not have written counts as corrupt: guessing at a half-understood file could lose
    // entries silently, while setting the whole file aside keeps every byte of it.
    private static bool TryParse(byte[] bytes, Dictionary<string, Entry> entries, out string problem)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (!TryReadEntry(property.Value, out Entry entry))
                {
                    problem = $"the entry {PlatformLog.Quote(property.Name, 60)} is malformed";
                    return false;
                }
                entries[property.Name] = entry;
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // InvalidOperationException: an escaped lone surrogate in a name or string.
            problem = e.Message;
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement element, out Entry entry)
    {
        entry = default;
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out JsonElement value))
            return false;

        switch (type.GetString())
        {
            case "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                entry = new Entry(i);
                return true;
            case "f" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                entry = new Entry(f);
                return true;
            case "f" when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out float special):
                entry = new Entry(special);
                return true;
            case "s" when value.ValueKind == JsonValueKind.String:
                entry = new Entry(value.GetString()!);
                return true;
            default:
                return false;
        }
    }

    // JSON numbers cannot say NaN or infinity, so those floats are written as these three strings.
    private static bool TryParseNonFinite(string? text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    // A save costs what changed plus one copy of the rest. Compact, in the store's own order: nothing is re-sorted.
    // Lays out the next image: runs of unchanged entries that lie together in the last image are copied whole.
    private int Plan()
    {
        int at = 1;
        int runStart = -1;
        int runEnd = -1;
        for (int i = 0; i < m_slotCount; i++)
        {
            ref Slot slot = ref m_slots[i];
            if (i > 0)
                at++;
            if (slot.offset >= 0 && runStart >= 0 && slot.offset == runEnd + 1)
            {
                runEnd = slot.offset + slot.length;
            }
            else
            {
                if (runStart >= 0)
                    m_plan.Add(new Chunk(runStart, runEnd - runStart, null));
                runStart = -1;
                if (slot.offset >= 0)
                {
                    runStart = slot.offset;
                    runEnd = slot.offset + slot.length;
                }
                else
                {
                    byte[] fragment = Fragment(slot.key, m_entries[slot.key]);
                    m_plan.Add(new Chunk(0, fragment.Length, fragment));
                    slot.length = fragment.Length;
                }
            }
            slot.offset = at;
            at += slot.length;
        }
        if (runStart >= 0)
            m_plan.Add(new Chunk(runStart, runEnd - runStart, null));
        return at + 1;
    }

    // The braces, the planned chunks with a comma between two, into the spare image, which becomes the image.
    private byte[] Build(int length)
    {
        if (m_nextImage.Length < length)
            m_nextImage = new byte[length + length / 4];
        byte[] next = m_nextImage;
        int at = 0;
        next[at++] = (byte)'{';
        for (int i = 0; i < m_plan.Count; i++)
        {
            if (i > 0)
                next[at++] = (byte)',';
            Chunk chunk = m_plan[i];
            if (chunk.fragment is not null)
                chunk.fragment.CopyTo(next, at);
            else
                Buffer.BlockCopy(m_image, chunk.from, next, at, chunk.length);
            at += chunk.length;
        }
        next[at] = (byte)'}';
        (m_image, m_nextImage) = (next, m_image);
        return next;
    }

    private void AddSlot(string key)
    {
        if (m_slotCount == m_slots.Length)
            Array.Resize(ref m_slots, m_slots.Length * 2);
        m_slots[m_slotCount] = new Slot { key = key, offset = -1 };
        m_slotOf[key] = m_slotCount++;
    }

    // The last slot moves into the removed one's place.
    private void RemoveSlot(string key)
    {
        if (!m_slotOf.Remove(key, out int slot))
            return;
        int last = --m_slotCount;
        if (slot != last)
        {
            m_slots[slot] = m_slots[last];
            m_slotOf[m_slots[slot].key] = slot;
        }
        m_slots[last] = default;
    }

    private byte[] Fragment(string key, in Entry entry)
    {
        if (entry.kind == Kind.String && IsPlain(key) && IsPlain(entry.stringValue!))
            return PlainStringFragment(key, entry.stringValue!);
        m_fragmentBuffer.ResetWrittenCount();
        m_fragmentWriter ??= new Utf8JsonWriter(m_fragmentBuffer);
        m_fragmentWriter.Reset(m_fragmentBuffer);
        var writer = m_fragmentWriter;
        writer.WriteStartObject();
        // Ill-formed UTF-16 (a lone surrogate) is written as U+FFFD, as any UTF-8 file would have to.
        writer.WriteStartObject(key);
        switch (entry.kind)
        {
            case Kind.Int:
                writer.WriteString("t", "i");
                writer.WriteNumber("v", entry.intValue);
                break;
            case Kind.Float:
                writer.WriteString("t", "f");
                if (float.IsFinite(entry.floatValue))
                    writer.WriteNumber("v", entry.floatValue); // shortest text that reads back to the same bits
                else
                    writer.WriteString("v", float.IsNaN(entry.floatValue) ? "NaN" : entry.floatValue > 0 ? "Infinity" : "-Infinity");
                break;
            default:
                writer.WriteString("t", "s");
                writer.WriteString("v", entry.stringValue);
                break;
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return m_fragmentBuffer.WrittenSpan[1..^1].ToArray();
    }

    // Texts of letters, digits and "+/=:._-" (names and Base64 values) need no escaping; others go through the writer.
    private static bool IsPlain(string text)
    {
        foreach (char c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '=' or ':' or '.' or '_' or '-'))
                return false;
        }
        return true;
    }

    private static byte[] PlainStringFragment(string key, string value)
    {
        ReadOnlySpan<byte> middle = "\":{\"t\":\"s\",\"v\":\""u8;
        byte[] fragment = new byte[key.Length + value.Length + middle.Length + 3];
        int at = 0;
        fragment[at++] = (byte)'"';
        at += System.Text.Encoding.ASCII.GetBytes(key, fragment.AsSpan(at));
        middle.CopyTo(fragment.AsSpan(at));
        at += middle.Length;
        at += System.Text.Encoding.ASCII.GetBytes(value, fragment.AsSpan(at));
        fragment[at++] = (byte)'"';
        fragment[at] = (byte)'}';
        return fragment;
    }

    private static FileStreamOptions CreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next save to overwrite.
        }
    }
}
