using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kestal.Storage;

/// <summary>
/// The enciphered store under every preference cell, kept inside the engine's <see cref="PlayerPrefs"/>. Values are
/// AES-256-GCM with a fresh nonce each time they change, bound to their entry's name; names are HMAC-SHA256 of the
/// logical name, so they can be looked up but not read. Both keys come from one random 32-byte per-installation
/// secret in the engine's <see cref="SecretStore"/>; no key is built into the program. An entry's text is its cell's
/// dirty flag ('0' or '1') in the clear, then ':' and the sealed value; a flag alone when the cell has no value.
/// Writes are kept in memory (read back at once) and sealed and written to disk by a background writer (see
/// <see cref="RequestSave"/>). Nothing is written before <see cref="Initialize"/>; an entry that cannot be deciphered
/// or parsed reads as missing and is logged, never thrown.
/// </summary>
public static partial class SecurePlayerPrefs
{
    /// <summary>The per-installation secret's name in the protected storage.</summary>
    public const string keySecretName = "kestal_store_key";

    /// <summary>
    /// Where older installations kept their 32-character key text: as a plain preference entry, or (once moved) in the
    /// protected storage under the same name. Read to migrate, then deleted.
    /// </summary>
    public const string legacyKeyName = "Qm7Rt2Lw9Zx4Hb6Nc1Vd8Kp3Sf5Gj0Yu";

    /// <summary>Every enciphered entry's name begins with this, so the store can tell its own entries from others.</summary>
    internal const string namePrefix = "ks1.";

    const byte FormatVersion = 1;
    const int NonceSize = 12;
    const int TagSize = 16;
    const int BlobOverhead = 1 + NonceSize + TagSize;

    // One lock for the store's memory, the writer's hand-over and its waiters (Monitor, for the waits).
    static readonly object s_lock = new();
    static readonly Dictionary<string, string> s_names = new(StringComparer.Ordinal);
    static readonly UTF8Encoding s_strictUtf8 = new(false, true);
    // Reads open with this one, under the lock; the writer seals with its own (an AesGcm is not for two threads).
    static AesGcm? s_aes;
    static byte[]? s_nameKey;
    static bool s_initialized;
    static bool s_warnedUninitialised;

    public static bool initialized => s_initialized;

    /// <summary>True when entries changed since the store last handed them to its writer.</summary>
    public static bool hasUnsavedChanges => s_unsaved;

    /// <summary>
    /// Loads the per-installation key (making one on first run), recovers what it can of a damaged preference file,
    /// and moves entries of the older forms over to this one. A repeated call loads the same key again.
    /// </summary>
    public static void Initialize()
    {
        // What was written under the key in force goes to the file first.
        if (s_initialized)
            Save();
        else
            WaitForWrites();
        lock (s_lock)
        {
            StoreSalvage.OpenAndSalvage();
            bool keyKept = LoadOrMakeKey(out byte[] master);
            byte[] valueKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "kestal store values"u8.ToArray());
            s_aes?.Dispose();
            s_aes = new AesGcm(valueKey, TagSize);
            s_sealer?.Dispose();
            s_sealer = new AesGcm(valueKey, TagSize);
            if (s_writerValueKey is not null)
                CryptographicOperations.ZeroMemory(s_writerValueKey);
            s_writerValueKey = valueKey;
            s_nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "kestal store names"u8.ToArray());
            CryptographicOperations.ZeroMemory(master);
            s_names.Clear();
            s_writerNames.Clear();
            s_writerNameKey = (byte[])s_nameKey.Clone();
            s_pending.Clear();
            s_legacyFlags.Clear();
            s_initialized = true;
            MigrateLegacy(keyKept);
            MigrateFlags();
            AuditUnreadable();
        }
    }

    public static void SetInt(string Key, int Value) => SetValue(Key, ValueKind.Int, Value, null);
    public static void SetLong(string Key, long Value) => SetValue(Key, ValueKind.Long, Value, null);

    /// <summary>Written in the invariant culture, so a change of the user's locale cannot corrupt saved floats.</summary>
    public static void SetFloat(string Key, float Value) => SetValue(Key, ValueKind.Float, BitConverter.SingleToInt32Bits(Value), null);

    public static void SetBool(string Key, bool Value) => SetValue(Key, ValueKind.Bool, Value ? 1 : 0, null);
    public static void SetString(string Key, string? Value) => SetValue(Key, ValueKind.Text, 0, Value ?? "");

    public static int GetInt(string Key, int Default = 0)
    {
        if (!TryGetText(Key, out string text))
            return Default;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            return value;
        return Unparsable(Key, "an integer", Default);
    }

    public static long GetLong(string Key, long Default = 0)
    {
        if (!TryGetText(Key, out string text))
            return Default;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
            return value;
        return Unparsable(Key, "a 64-bit integer", Default);
    }

    /// <summary>Invariant text first; then the current culture, for floats the older form wrote that way.</summary>
    public static float GetFloat(string Key, float Default = 0f)
    {
        if (!TryGetText(Key, out string text))
            return Default;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            || float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
            return value;
        return Unparsable(Key, "a float", Default);
    }

    public static bool GetBool(string Key, bool _default = false)
    {
        if (!TryGetText(Key, out string text))
            return _default;
        if (bool.TryParse(text, out bool value))
            return value;
        return Unparsable(Key, "a boolean", _default);
    }

    public static string GetString(string Key, string Default = "") => TryGetText(Key, out string text) ? text : Default;

    /// <summary>Whether a readable value exists: one that cannot be deciphered counts as missing, as it reads.</summary>
    public static bool HasKey(string Key)
    {
        lock (s_lock)
        {
            if (!s_initialized)
                return false;
            if (TryPendingValue(Key, out Pending change))
                return change.change == Change.Set;
            string name = StoredName(Key);
            string stored = PlayerPrefs.GetString(name, "");
            return SealedPart(stored, out ReadOnlySpan<char> sealedText) && TryOpen(sealedText, name, out _);
        }
    }

    /// <summary>Removes the entry's value; its dirty flag stays.</summary>
    public static void DeleteKey(string Key)
    {
        lock (s_lock)
        {
            if (!s_initialized)
                return;
            ref Pending change = ref PendingFor(Key);
            change.change = Change.Delete;
            change.text = null;
        }
    }

    /// <summary>
    /// Empties the whole preference store, plain entries included, once the writes asked for so far are done. The key
    /// stays, so later entries stay readable.
    /// </summary>
    public static void DeleteAll()
    {
        WaitForWrites();
        lock (s_lock)
        {
            s_pending.Clear();
            s_legacyFlags.Clear();
            PlayerPrefs.DeleteAll();
            s_unsaved = true;
        }
    }

    /// <summary>
    /// The dirty flag of the cell stored under <paramref name="fullKey"/>, kept with its entry. A flag an older file
    /// kept as the plain entry <paramref name="legacyName"/> (for a cell with no value then) is read once and moved.
    /// </summary>
    public static bool GetFlag(string fullKey, string legacyName)
    {
        lock (s_lock)
        {
            if (!s_initialized)
                return false;
            if (s_pending.TryGetValue(fullKey, out Pending change) && change.flag >= 0)
                return change.flag == 1;
            if (s_inFlight.TryGetValue(fullKey, out change) && change.flag >= 0)
                return change.flag == 1;
            string stored = PlayerPrefs.GetString(StoredName(fullKey), "");
            if (stored.Length > 0)
                return FlagOf(stored);
            if (s_legacyFlags.Count == 0 || !s_legacyFlags.Remove(legacyName))
                return false;
            bool flag = PlayerPrefs.GetInt(legacyName, 0) != 0;
            ref Pending moved = ref PendingFor(fullKey);
            moved.flag = (sbyte)(flag ? 1 : 0);
            moved.dropPlain = legacyName;
            return flag;
        }
    }

    /// <summary>Sets the dirty flag kept with the entry of <paramref name="fullKey"/> (see <see cref="GetFlag"/>).</summary>
    public static void SetFlag(string fullKey, string legacyName, bool value)
    {
        lock (s_lock)
        {
            if (!Writable(fullKey))
                return;
            ref Pending change = ref PendingFor(fullKey);
            change.flag = (sbyte)(value ? 1 : 0);
            if (s_legacyFlags.Count > 0 && s_legacyFlags.Remove(legacyName))
                change.dropPlain = legacyName;
        }
    }

    /// <summary>
    /// Enciphers a value text: Base64 of version, nonce, cipher text and tag. Bound to no entry name; the entries
    /// themselves are bound to theirs.
    /// </summary>
    public static string Encrypt(string toEncrypt)
    {
        lock (s_lock)
            return Seal(toEncrypt, "");
    }

    /// <summary>The text of <see cref="Encrypt"/>'s output, or "" (logged) when it cannot be deciphered.</summary>
    public static string Decrypt(string toDecrypt)
    {
        lock (s_lock)
        {
            if (TryOpen(toDecrypt, "", out string text))
                return text;
        }
        Debug.LogError("SECUREPREFS: a text could not be deciphered");
        return "";
    }

    public static string UTF8ByteArrayToString(byte[] characters) => Encoding.UTF8.GetString(characters);
    public static byte[] StringToUTF8ByteArray(string _str) => Encoding.UTF8.GetBytes(_str);

    /// <summary>The name under which a logical name is kept (a keyed hash).</summary>
    internal static string StoredName(string Key) => StoredName(Key, s_names, s_nameKey!);

    // The main thread and the writer each keep their own cache (and copy of the key), so neither waits for the other.
    static string StoredName(string Key, Dictionary<string, string> cache, byte[] nameKey)
    {
        if (cache.TryGetValue(Key, out string? stored))
            return stored;
        byte[] hash = HMACSHA256.HashData(nameKey, Encoding.UTF8.GetBytes(Key));
        stored = namePrefix + Base64Url(hash);
        cache[Key] = stored;
        return stored;
    }

    /// <summary>Forgets the key in force and what was not yet handed to the writer, as a new process would start (tests).</summary>
    internal static void ResetForTests()
    {
        WaitForWrites();
        lock (s_lock)
        {
            s_aes?.Dispose();
            s_aes = null;
            s_sealer?.Dispose();
            s_sealer = null;
            if (s_writerValueKey is not null)
                CryptographicOperations.ZeroMemory(s_writerValueKey);
            s_writerValueKey = null;
            s_nameKey = null;
            s_writerNameKey = null;
            s_names.Clear();
            s_writerNames.Clear();
            s_pending.Clear();
            s_legacyFlags.Clear();
            s_initialized = false;
            s_warnedUninitialised = false;
            s_unsaved = false;
            writerGate = null;
        }
    }

    static void SetValue(string Key, ValueKind kind, long number, string? text)
    {
        lock (s_lock)
        {
            if (!Writable(Key))
                return;
            ref Pending change = ref PendingFor(Key);
            change.change = Change.Set;
            change.kind = kind;
            change.number = number;
            change.text = text;
        }
    }

    // Anything written before the key is loaded could only be read under a key that no longer exists after start-up.
    static bool Writable(string Key)
    {
        if (s_initialized)
            return true;
        if (!s_warnedUninitialised)
        {
            s_warnedUninitialised = true;
            Debug.LogError("SECUREPREFS: written before Initialize; nothing is stored until the store is initialised (first name " + Quote(Key) + ")");
        }
        return false;
    }

    static bool TryGetText(string Key, out string text)
    {
        lock (s_lock)
        {
            text = "";
            if (!s_initialized)
                return false;
            if (TryPendingValue(Key, out Pending change))
            {
                if (change.change != Change.Set)
                    return false;
                text = change.Text();
                return true;
            }
            string name = StoredName(Key);
            string stored = PlayerPrefs.GetString(name, "");
            if (!SealedPart(stored, out ReadOnlySpan<char> sealedText))
                return false;
            if (TryOpen(sealedText, name, out text))
                return true;
            Debug.LogError("SECUREPREFS: the entry " + Quote(Key) + " cannot be deciphered; reading it as missing");
            text = "";
            return false;
        }
    }

    /// <summary>The newest value change not yet in the preference store: waiting for the writer, or being written.</summary>
    static bool TryPendingValue(string Key, out Pending change)
    {
        if (s_pending.TryGetValue(Key, out change) && change.change != Change.None)
            return true;
        return s_inFlight.TryGetValue(Key, out change) && change.change != Change.None;
    }

    static T Unparsable<T>(string Key, string what, T fallback)
    {
        Debug.LogError("SECUREPREFS: the entry " + Quote(Key) + " is not " + what + "; reading it as missing");
        return fallback;
    }

    /// <summary>An entry's flag: its first character in this form; an entry of the older form carries none.</summary>
    static bool FlagOf(string stored) => IsEntryForm(stored) && stored[0] == '1';

    /// <summary>Whether a stored text is of this form: "0" or "1", alone or followed by ':' and the sealed value.</summary>
    static bool IsEntryForm(string stored) => stored.Length > 0 && stored[0] is '0' or '1' && (stored.Length == 1 || stored[1] == ':');

    /// <summary>The sealed value of a stored text; false when the entry holds no value.</summary>
    static bool SealedPart(string stored, out ReadOnlySpan<char> sealedText)
    {
        if (IsEntryForm(stored))
            sealedText = stored.Length > 2 ? stored.AsSpan(2) : default;
        else
            sealedText = stored;
        return sealedText.Length > 0;
    }

    /// <summary>Seals a value text under a fresh nonce (the migration and <see cref="Encrypt"/>; the writer seals in batches).</summary>
    internal static string Seal(string text, string name)
    {
        byte[] plain = Encoding.UTF8.GetBytes(text);
        byte[] blob = new byte[BlobOverhead + plain.Length];
        blob[0] = FormatVersion;
        var nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        s_aes!.Encrypt(nonce, plain, blob.AsSpan(1 + NonceSize, plain.Length), blob.AsSpan(1 + NonceSize + plain.Length, TagSize),
            Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(blob);
    }

    static bool TryOpen(ReadOnlySpan<char> sealedText, string name, out string text)
    {
        text = "";
        if (s_aes is null)
            return false;
        byte[] blob = new byte[sealedText.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64Chars(sealedText, blob, out int length))
            return false;
        if (length < BlobOverhead || blob[0] != FormatVersion)
            return false;
        int plainLength = length - BlobOverhead;
        byte[] plain = new byte[plainLength];
        try
        {
            s_aes.Decrypt(blob.AsSpan(1, NonceSize), blob.AsSpan(1 + NonceSize, plainLength), blob.AsSpan(1 + NonceSize + plainLength, TagSize),
                plain, Encoding.UTF8.GetBytes(name));
            text = s_strictUtf8.GetString(plain);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            return false;
        }
    }

    static bool LoadOrMakeKey(out byte[] master)
    {
        if (SecretStore.TryGet(keySecretName, out byte[] kept))
        {
            if (kept.Length == 32)
            {
                master = kept;
                return true;
            }
            Debug.LogError("SECUREPREFS: the kept store key has the wrong length; making a new one (entries under the old one read as missing)");
        }
        else if (File.Exists(Path.Combine(SecretStore.store.folder, keySecretName)))
        {
            // There is a key that cannot be read just now: replacing it would orphan every entry for good. Run on a
            // key of this run only; its entries sit under other names, so the old ones are untouched for the next run.
            Debug.LogError("SECUREPREFS: the store key cannot be read; running on a temporary key, and nothing written in this run will be readable in the next");
            master = RandomNumberGenerator.GetBytes(32);
            return false;
        }
        master = RandomNumberGenerator.GetBytes(32);
        if (SecretStore.Set(keySecretName, master))
            return true;
        Debug.LogError("SECUREPREFS: the store key could not be kept; what is written in this run will not be readable in the next, and older entries are left as they are");
        return false;
    }

    // A file from another installation (or a lost key) shows as entries of this form that do not open: say so once.
    static void AuditUnreadable()
    {
        var names = new List<string>();
        PlayerPrefs.store.CopyKeysTo(names);
        int unreadable = 0;
        foreach (string name in names)
        {
            if (!name.StartsWith(namePrefix, StringComparison.Ordinal))
                continue;
            string stored = PlayerPrefs.GetString(name, "");
            if (SealedPart(stored, out ReadOnlySpan<char> sealedText) && !TryOpen(sealedText, name, out _))
                unreadable++;
        }
        if (unreadable > 0)
            Debug.LogError("SECUREPREFS: " + unreadable.ToString(CultureInfo.InvariantCulture)
                + " entries cannot be deciphered with this installation's key; they are kept and read as missing");
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Quote(string text) => "\"" + (text.Length > 80 ? text[..80] + "..." : text) + "\"";
}
