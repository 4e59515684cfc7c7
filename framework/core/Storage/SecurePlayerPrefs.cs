using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Kestal.Storage;

/// <summary>
/// The enciphered store under every preference cell, kept inside the engine's <see cref="PlayerPrefs"/> beside the
/// plain dirty flags. Values are AES-256-GCM with a fresh nonce each write, bound to their entry's name; names are
/// HMAC-SHA256 of the logical name, so they can be looked up but not read. Both keys come from one random 32-byte
/// per-installation secret in the engine's <see cref="SecretStore"/>; no key is built into the program.
/// Nothing is written before <see cref="Initialize"/>; an entry that cannot be deciphered or parsed reads as missing
/// and is logged, never thrown.
/// </summary>
public static class SecurePlayerPrefs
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

    static readonly Lock s_lock = new();
    static readonly Dictionary<string, string> s_names = new(StringComparer.Ordinal);
    static readonly UTF8Encoding s_strictUtf8 = new(false, true);
    static AesGcm? s_aes;
    static byte[]? s_nameKey;
    static bool s_initialized;
    static bool s_warnedUninitialised;
    static bool s_unflushed;

    public static bool initialized => s_initialized;

    /// <summary>True when entries changed since the store was last written to disk.</summary>
    public static bool hasUnsavedChanges => s_unflushed;

    /// <summary>
    /// Loads the per-installation key (making one on first run), recovers what it can of a damaged preference file,
    /// and moves entries of the older form over to this one. A repeated call loads the same key again.
    /// </summary>
    public static void Initialize()
    {
        lock (s_lock)
        {
            StoreSalvage.OpenAndSalvage();
            bool keyKept = LoadOrMakeKey(out byte[] master);
            s_aes?.Dispose();
            s_aes = new AesGcm(HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "kestal store values"u8.ToArray()), TagSize);
            s_nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "kestal store names"u8.ToArray());
            CryptographicOperations.ZeroMemory(master);
            s_names.Clear();
            s_initialized = true;
            MigrateLegacy(keyKept);
            AuditUnreadable();
        }
    }

    public static void SetInt(string Key, int Value) => SetText(Key, Value.ToString(CultureInfo.InvariantCulture));
    public static void SetLong(string Key, long Value) => SetText(Key, Value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Written in the invariant culture, so a change of the user's locale cannot corrupt saved floats.</summary>
    public static void SetFloat(string Key, float Value) => SetText(Key, Value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string Key, bool Value) => SetText(Key, Value ? "True" : "False");
    public static void SetString(string Key, string? Value) => SetText(Key, Value ?? "");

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

    /// <summary>Whether a readable entry exists: one that cannot be deciphered counts as missing, as it reads.</summary>
    public static bool HasKey(string Key)
    {
        lock (s_lock)
        {
            if (!s_initialized)
                return false;
            string name = StoredName(Key);
            string sealedText = PlayerPrefs.GetString(name, "");
            return sealedText.Length > 0 && TryOpen(sealedText, name, out _);
        }
    }

    public static void DeleteKey(string Key)
    {
        lock (s_lock)
        {
            if (!s_initialized)
                return;
            PlayerPrefs.DeleteKey(StoredName(Key));
            s_unflushed = true;
        }
    }

    /// <summary>Empties the whole preference store, plain entries included. The key stays, so later entries stay readable.</summary>
    public static void DeleteAll()
    {
        lock (s_lock)
        {
            PlayerPrefs.DeleteAll();
            s_unflushed = true;
        }
    }

    /// <summary>Writes the preference file now (atomically); false, with an error line, when it could not be written.</summary>
    public static bool Save()
    {
        lock (s_lock)
        {
            bool ok = PlayerPrefs.Save();
            if (ok)
                s_unflushed = false;
            return ok;
        }
    }

    /// <summary>
    /// Enciphers a value text: Base64 of version, nonce, cipher text and tag. Bound to no entry name; the entries
    /// themselves are bound to theirs.
    /// </summary>
    public static string Encrypt(string toEncrypt) => Seal(toEncrypt, "");

    /// <summary>The text of <see cref="Encrypt"/>'s output, or "" (logged) when it cannot be deciphered.</summary>
    public static string Decrypt(string toDecrypt)
    {
        if (TryOpen(toDecrypt, "", out string text))
            return text;
        Debug.LogError("SECUREPREFS: a text could not be deciphered");
        return "";
    }

    public static string UTF8ByteArrayToString(byte[] characters) => Encoding.UTF8.GetString(characters);
    public static byte[] StringToUTF8ByteArray(string _str) => Encoding.UTF8.GetBytes(_str);

    /// <summary>A plain (not enciphered) integer entry beside the enciphered ones: the cells' dirty flags.</summary>
    public static int GetPlainInt(string name, int _default = 0) => PlayerPrefs.GetInt(name, _default);

    /// <summary>Writes a plain integer entry; like every write, only after <see cref="Initialize"/>.</summary>
    public static void SetPlainInt(string name, int value)
    {
        lock (s_lock)
        {
            if (!s_initialized)
            {
                if (!s_warnedUninitialised)
                {
                    s_warnedUninitialised = true;
                    Debug.LogError("SECUREPREFS: written before Initialize; nothing is stored until the store is initialised (first name " + Quote(name) + ")");
                }
                return;
            }
            PlayerPrefs.SetInt(name, value);
            s_unflushed = true;
        }
    }

    /// <summary>The name under which a logical name is kept (a keyed hash).</summary>
    internal static string StoredName(string Key)
    {
        if (s_names.TryGetValue(Key, out string? stored))
            return stored;
        byte[] hash = HMACSHA256.HashData(s_nameKey!, Encoding.UTF8.GetBytes(Key));
        stored = namePrefix + Base64Url(hash);
        s_names[Key] = stored;
        return stored;
    }

    /// <summary>Forgets the key in force, as a new process would start (tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_aes?.Dispose();
            s_aes = null;
            s_nameKey = null;
            s_names.Clear();
            s_initialized = false;
            s_warnedUninitialised = false;
            s_unflushed = false;
        }
    }

    static void SetText(string Key, string text)
    {
        lock (s_lock)
        {
            if (!s_initialized)
            {
                // Anything written now could only be read under a key that no longer exists after start-up.
                if (!s_warnedUninitialised)
                {
                    s_warnedUninitialised = true;
                    Debug.LogError("SECUREPREFS: written before Initialize; nothing is stored until the store is initialised (first name " + Quote(Key) + ")");
                }
                return;
            }
            string name = StoredName(Key);
            PlayerPrefs.SetString(name, Seal(text, name));
            s_unflushed = true;
        }
    }

    static bool TryGetText(string Key, out string text)
    {
        lock (s_lock)
        {
            text = "";
            if (!s_initialized)
                return false;
            string name = StoredName(Key);
            string sealedText = PlayerPrefs.GetString(name, "");
            if (sealedText.Length == 0)
                return false;
            if (TryOpen(sealedText, name, out text))
                return true;
            Debug.LogError("SECUREPREFS: the entry " + Quote(Key) + " cannot be deciphered; reading it as missing");
            text = "";
            return false;
        }
    }

    static T Unparsable<T>(string Key, string what, T fallback)
    {
        Debug.LogError("SECUREPREFS: the entry " + Quote(Key) + " is not " + what + "; reading it as missing");
        return fallback;
    }

    static string Seal(string text, string name)
    {
        byte[] plain = Encoding.UTF8.GetBytes(text);
        byte[] blob = new byte[1 + NonceSize + plain.Length + TagSize];
        blob[0] = FormatVersion;
        var nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        s_aes!.Encrypt(nonce, plain, blob.AsSpan(1 + NonceSize, plain.Length), blob.AsSpan(1 + NonceSize + plain.Length, TagSize),
            Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(blob);
    }

    static bool TryOpen(string sealedText, string name, out string text)
    {
        text = "";
        if (s_aes is null)
            return false;
        byte[] blob;
        try
        {
            blob = Convert.FromBase64String(sealedText);
        }
        catch (FormatException)
        {
            return false;
        }
        if (blob.Length < 1 + NonceSize + TagSize || blob[0] != FormatVersion)
            return false;
        int length = blob.Length - 1 - NonceSize - TagSize;
        byte[] plain = new byte[length];
        try
        {
            s_aes.Decrypt(blob.AsSpan(1, NonceSize), blob.AsSpan(1 + NonceSize, length), blob.AsSpan(1 + NonceSize + length, TagSize),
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

    /// <summary>
    /// Re-writes every entry of the older form (ECB under a 32-character key text) in this form and deletes it, then
    /// deletes the old key. The file is written before the old key goes, so a stop half-way loses nothing.
    /// </summary>
    static void MigrateLegacy(bool keyKept)
    {
        bool inSecrets = SecretStore.TryGet(legacyKeyName, out byte[] keyBytes);
        bool inPlain = false;
        if (!inSecrets)
        {
            string plain = PlayerPrefs.GetString(legacyKeyName, "");
            inPlain = plain.Length > 0;
            keyBytes = Encoding.UTF8.GetBytes(plain);
        }
        if (!inSecrets && !inPlain)
            return;
        if (!keyKept)
            return;
        if (!LegacyCipher.IsUsableKey(keyBytes))
        {
            Debug.LogError("SECUREPREFS: the older store key is not a usable AES key; its entries cannot be migrated and are left as they are");
            return;
        }

        var names = new List<string>();
        PlayerPrefs.store.CopyKeysTo(names);
        int moved = 0;
        int unreadable = 0;
        foreach (string oldName in names)
        {
            if (oldName.StartsWith(namePrefix, StringComparison.Ordinal) || oldName == legacyKeyName)
                continue;
            if (!LegacyCipher.TryDecrypt(keyBytes, oldName, out string logical)
                || !string.Equals(LegacyCipher.Encrypt(keyBytes, logical), oldName, StringComparison.Ordinal))
                continue;
            string oldValue = PlayerPrefs.GetString(oldName, "");
            if (oldValue.Length == 0)
            {
                PlayerPrefs.DeleteKey(oldName);
                continue;
            }
            if (!LegacyCipher.TryDecrypt(keyBytes, oldValue, out string text))
            {
                unreadable++;
                continue;
            }
            string newName = StoredName(logical);
            // An entry already in the new form was written after the migration began, so it is the newer one.
            if (!PlayerPrefs.HasKey(newName))
                PlayerPrefs.SetString(newName, Seal(text, newName));
            PlayerPrefs.DeleteKey(oldName);
            moved++;
        }
        if (unreadable > 0)
            Debug.LogError("SECUREPREFS: " + unreadable.ToString(CultureInfo.InvariantCulture) + " entries of the older form cannot be deciphered; they are left as they are");

        PlayerPrefs.DeleteKey(legacyKeyName);
        s_unflushed = true;
        if (!PlayerPrefs.Save())
            return;
        s_unflushed = false;
        if (inSecrets)
            SecretStore.Delete(legacyKeyName);
        Debug.Log("SECUREPREFS MIGRATED " + moved.ToString(CultureInfo.InvariantCulture) + " entries");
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
            string sealedText = PlayerPrefs.GetString(name, "");
            if (sealedText.Length > 0 && !TryOpen(sealedText, name, out _))
                unreadable++;
        }
        if (unreadable > 0)
            Debug.LogError("SECUREPREFS: " + unreadable.ToString(CultureInfo.InvariantCulture)
                + " entries cannot be deciphered with this installation's key; they are kept and read as missing");
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Quote(string text) => "\"" + (text.Length > 80 ? text[..80] + "..." : text) + "\"";
}
