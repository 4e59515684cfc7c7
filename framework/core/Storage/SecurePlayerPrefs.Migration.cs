using System.Globalization;
using System.Text;
using Engine;

namespace Kestal.Storage;

/// <summary>The older forms of the store, moved over to this one when the store opens.</summary>
public static partial class SecurePlayerPrefs
{
    const string LegacyFlagSuffix = "_mod";

    // Older plain flag entries that no value entry claimed at open (a cell flagged before it had a value): each is
    // moved into its entry the first time its cell reads or writes its flag.
    static readonly HashSet<string> s_legacyFlags = new(StringComparer.Ordinal);

    /// <summary>
    /// Re-writes every entry of the oldest form (ECB under a 32-character key text) sealed, and deletes it, then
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
        if (!PlayerPrefs.Save())
        {
            s_unsaved = true;
            return;
        }
        if (inSecrets)
            SecretStore.Delete(legacyKeyName);
        Debug.Log("SECUREPREFS MIGRATED " + moved.ToString(CultureInfo.InvariantCulture) + " entries");
    }

    /// <summary>
    /// Files of the older form keep each cell's dirty flag as a plain integer entry prefix + "_" + key + "_mod" beside
    /// a sealed value without a flag. Each such flag moves into the value entries it may belong to (keys are joined
    /// without a separator, so every '_' of the name is tried as the one between prefix and key), every value left
    /// without a flag gets a clear one, and the file is written once. A flag whose cell has no value entry is kept
    /// until that cell asks for it.
    /// </summary>
    static void MigrateFlags()
    {
        var store = PlayerPrefs.store;
        var names = new List<string>();
        store.CopyKeysTo(names);
        var olderValues = new HashSet<string>(StringComparer.Ordinal);
        var flags = new List<string>();
        foreach (string name in names)
        {
            if (name.StartsWith(namePrefix, StringComparison.Ordinal))
            {
                string stored = store.GetString(name, "");
                if (stored.Length > 0 && !IsEntryForm(stored))
                    olderValues.Add(name);
            }
            else if (name.Length > LegacyFlagSuffix.Length && name.EndsWith(LegacyFlagSuffix, StringComparison.Ordinal)
                && store.GetInt(name, int.MinValue) != int.MinValue)
            {
                flags.Add(name);
            }
        }
        if (olderValues.Count == 0 && flags.Count == 0)
            return;

        int moved = 0;
        var flagged = new Dictionary<string, bool>(StringComparer.Ordinal);
        var candidate = new StringBuilder();
        foreach (string flagName in flags)
        {
            bool flag = store.GetInt(flagName, 0) != 0;
            string joined = flagName[..^LegacyFlagSuffix.Length];
            bool claimed = false;
            for (int at = joined.IndexOf('_'); at >= 0; at = joined.IndexOf('_', at + 1))
            {
                candidate.Clear().Append(joined, 0, at).Append(joined, at + 1, joined.Length - at - 1);
                string name = StoredName(candidate.ToString());
                if (!store.HasKey(name))
                    continue;
                claimed = true;
                // An entry of this form already carries its own, newer flag.
                if (olderValues.Contains(name))
                    flagged[name] = flagged.GetValueOrDefault(name) || flag;
            }
            if (claimed)
            {
                store.DeleteKey(flagName);
                moved++;
            }
            else
            {
                s_legacyFlags.Add(flagName);
            }
        }
        foreach (string name in olderValues)
            store.SetString(name, (flagged.GetValueOrDefault(name) ? "1:" : "0:") + store.GetString(name, ""));

        if (moved == 0 && olderValues.Count == 0)
            return;
        if (!store.Save())
            s_unsaved = true;
        Debug.Log("SECUREPREFS MIGRATED " + moved.ToString(CultureInfo.InvariantCulture) + " dirty flags into "
            + olderValues.Count.ToString(CultureInfo.InvariantCulture) + " entries");
    }
}
