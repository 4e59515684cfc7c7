/*
 * Checks how cells of SaveCentral are laid out as raw PlayerPrefs entries. An entry starts with
 * its dirty flag, 0 or 1, followed by a colon and the sealed value if the cell has one. The tests
 * set cells, save, restart without a further save, and fetch the cells again in the new run before
 * comparing. They also build entries of the older form by hand, where each flag was a separate
 * plain integer, and follow these flags into the entries on start or on first use.
 */
using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;
using M = Kestal.Prefs.Pref.MergeType;

namespace Kestal.Tests.Storage;

/// <summary>The file's form: each entry carries its cell's flag, and files of the older form open and move over.</summary>
public sealed class StoreFormTests : KestalTestBase
{
    /// <summary>
    /// Returns the raw keys of PlayerPrefs, including entries the secure store does not own, so
    /// tests can look for leftover plain flags.
    /// </summary>
    List<string> StoredKeys()
    {
        var keys = new List<string>();
        PlayerPrefs.store.CopyKeysTo(keys);
        return keys;
    }

    /// <summary>
    /// Covers the combinations of value and flag: coins with both, "s" with a value but no flag,
    /// and "asked" with a flag but no value.
    /// </summary>
    [Fact]
    public void Cells_RoundTripWithTheirFlags_InEntriesThatCarryThem()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var volume = SaveCentral.GetPref("volume", 1f, false, M.Local)!;
        var name = SaveCentral.GetPref("name", "", false, M.Greater)!;
        var slots = SaveCentral.GetPref("chestSlots", false, false, null)!;
        var made = SaveCentral.GetPref("s", 0, false, M.Greater, slots)!;
        var asked = SaveCentral.GetPref("asked", 0L, false, M.Greater)!;
        coins.SetValue(1500);
        volume.SetValue(0.25f);
        name.SetValue("Zoë \"quoted\"\n");
        made.SetValue(1);
        // SetValue leaves the cell dirty, as the coins check below shows, so the flag must be
        // cleared after the value is set and not before.
        made.SetDirty(false, false);
        // Flagged for the next upload without ever having a value of its own.
        asked.SetDirty(true, false);
        SaveCentral.Save();
        // Without the extra save, the next run sees just what SaveCentral.Save put on disk.
        Restart(save: false);
        InitRegistry();

        coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        slots = SaveCentral.GetPref("chestSlots", false, false, null)!;
        made = SaveCentral.GetPref("s", 0, false, M.Greater, slots)!;
        asked = SaveCentral.GetPref("asked", 0L, false, M.Greater)!;
        Assert.Equal((1500, true), (coins.content, coins.GetDirty()));
        Assert.Equal(0.25f, SaveCentral.GetPref("volume", 1f, false, M.Local)!.content);
        Assert.Equal("Zoë \"quoted\"\n", SaveCentral.GetPref("name", "", false, M.Greater)!.content);
        Assert.Equal((1, false), (made.content, made.GetDirty()));
        Assert.True(asked.GetDirty());
        // Being dirty must not make the cell look as if it had a value, so its flag is stored
        // alone.
        Assert.False(asked.HasKey());

        var keys = StoredKeys();
        Assert.DoesNotContain(keys, k => k.EndsWith("_mod", StringComparison.Ordinal));
        Assert.All(keys, k => Assert.StartsWith(SecurePlayerPrefs.namePrefix, k, StringComparison.Ordinal));
        // The part from the colon on is optional: a clean cell with a value looks like "0:" plus
        // sealed text, while the flagged cell without a value is just "1".
        Assert.All(keys, k => Assert.Matches("^[01](:.+)?$", PlayerPrefs.GetString(k)));
        Assert.Equal("1", PlayerPrefs.GetString(SecurePlayerPrefs.StoredName("asked")));
        string file = File.ReadAllText(prefsPath);
        // The file is written compactly, on one line and with no space after a colon. The line
        // break inside the name's value does not show because that value is sealed.
        Assert.DoesNotContain("\n", file, StringComparison.Ordinal);
        Assert.DoesNotContain(": ", file, StringComparison.Ordinal);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Cell i holds i * 3 + 1, from 1 up to 4498. The values are distinct and never the default 0,
    /// so a lost entry or two swapped ones would show.
    /// </summary>
    [Fact]
    public void ALargeBatch_SealedOnSeveralCores_RoundTrips()
    {
        InitRegistry();
        var cells = Enumerable.Range(0, 1500).Select(i => SaveCentral.GetPref("cell" + i, 0, false, M.Greater)!).ToArray();
        for (int i = 0; i < cells.Length; i++)
            cells[i].SetValue(i * 3 + 1, true);
        SaveCentral.Save();
        Restart(save: false);
        InitRegistry();

        for (int i = 0; i < cells.Length; i++)
            Assert.Equal(i * 3 + 1, SaveCentral.GetPref("cell" + i, 0, false, M.Greater)!.content);
        // Every value under its own nonce.
        var nonces = StoredKeys().Select(k => Convert.FromBase64String(PlayerPrefs.GetString(k)[2..]).AsSpan(1, 12).ToArray())
            .Select(Convert.ToHexString).ToList();
        // The slice drops the flag and colon, then skips one byte and takes the next twelve. They
        // are compared as hex text because Distinct compares byte arrays by reference. An entry
        // without a value would be too short for the slice, so each cell here needs one.
        Assert.Equal(nonces.Count, nonces.Distinct().Count());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Follows one entry through three saves: value 10 dirty, value 10 clean, value 11. The flag
    /// lies outside the sealed text, so clearing it can reuse that text unchanged.
    /// </summary>
    [Fact]
    public void ASealedValue_IsKeptWhileOnlyItsFlagChanges_AndSealedAfreshWhenItsValueDoes()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        string stored = SecurePlayerPrefs.StoredName("monedas");
        coins.SetValue(10);
        SecurePlayerPrefs.Save();
        string first = PlayerPrefs.GetString(stored);

        coins.SetDirty(false, false);
        SecurePlayerPrefs.Save();
        string cleaned = PlayerPrefs.GetString(stored);
        coins.SetValue(11);
        SecurePlayerPrefs.Save();
        string changed = PlayerPrefs.GetString(stored);

        // The first two characters are the flag and the colon; the text after them must match
        // exactly, which a second sealing would break.
        Assert.Equal(("1:", "0:"), (first[..2], cleaned[..2]));
        Assert.Equal(first[2..], cleaned[2..]);
        Assert.NotEqual(first[2..], changed[2..]);
        Restart(save: false);
        InitRegistry();
        Assert.Equal(11, SaveCentral.GetPref("monedas", 0, false, M.Greater)!.content);
    }

    /// <summary>
    /// Builds an older file, migrates it on start, then restarts once more to prove that the result
    /// was written out and not only held in memory.
    /// </summary>
    [Fact]
    public void AFileOfTheOlderForm_Opens_ItsPlainFlagsMoveIntoTheirEntries_AndStayMovedOnDisk()
    {
        // Needed before the entries can be built, since StoredName and Seal depend on the store's
        // key. The entries then go straight to PlayerPrefs, past the store's own form.
        InitStore();
        // The older form: sealed values without a flag, each flag a plain integer entry beside them.
        void Older(string key, string value) => PlayerPrefs.SetString(SecurePlayerPrefs.StoredName(key), SecurePlayerPrefs.Seal(value, SecurePlayerPrefs.StoredName(key)));
        Older("monedas", "1500");
        PlayerPrefs.SetInt("_monedas_mod", 1);
        Older("gemas", "30");
        PlayerPrefs.SetInt("_gemas_mod", 0);
        // A grouped cell's key is the group's name directly followed by the member's, "chestSlots"
        // and "s", while its flag puts an underscore between them. The migration has to match the
        // two spellings.
        Older("chestSlotss", "1");
        PlayerPrefs.SetInt("chestSlots_s_mod", 1);
        // A member "b_c" of group "a": the flag's name could also split as group "a_b", member "c".
        Older("ab_c", "4");
        PlayerPrefs.SetInt("a_b_c_mod", 1);
        // An older entry with no flag beside it. It must still be converted, and reads back as 7.
        Older("kestal_saveCount", "7");
        // A cell flagged before it ever had a value.
        PlayerPrefs.SetInt("_asked_mod", 1);
        PlayerPrefs.SetInt("not-ours", 3);
        PlayerPrefs.Save();
        Restart(save: false);

        InitRegistry();

        // The four flags belong to "monedas", "gemas", "chestSlotss" and "ab_c"; the fifth entry
        // is the save counter, which has none. The flag of "asked" has no entry to move into and
        // is not counted.
        Assert.True(Logged("SECUREPREFS MIGRATED 4 dirty flags into 5 entries"));
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var gems = SaveCentral.GetPref("gemas", 0, false, M.Greater)!;
        var slots = SaveCentral.GetPref("chestSlots", false, false, null)!;
        var made = SaveCentral.GetPref("s", 0, false, M.Greater, slots)!;
        var a = SaveCentral.GetPref("a", false, false, null)!;
        var bc = SaveCentral.GetPref("b_c", 0, false, M.Greater, a)!;
        Assert.Equal((1500, true), (coins.content, coins.GetDirty()));
        Assert.Equal((30, false), (gems.content, gems.GetDirty()));
        Assert.Equal((1, true), (made.content, made.GetDirty()));
        // The true flag proves that the ambiguous name was matched to the entry that exists,
        // "ab_c".
        Assert.Equal((4, true), (bc.content, bc.GetDirty()));
        Assert.Equal(7, SaveCentral.saveCount!.content);
        Assert.Equal(3, PlayerPrefs.GetInt("not-ours"));
        // Only the flag without a value may remain in its plain form at this point.
        Assert.Equal(["_asked_mod"], StoredKeys().Where(k => k.EndsWith("_mod", StringComparison.Ordinal)));

        // The flag without a value moves when its cell first asks for it.
        var asked = SaveCentral.GetPref("asked", 0, false, M.Greater)!;
        // Asking for the cell takes over the plain flag, and the save that follows removes it from
        // disk, as the checks after the restart show.
        Assert.True(asked.GetDirty());
        SaveCentral.Save();
        Restart(save: false);
        InitRegistry();

        Assert.DoesNotContain(StoredKeys(), k => k.EndsWith("_mod", StringComparison.Ordinal));
        Assert.True(SaveCentral.GetPref("asked", 0, false, M.Greater)!.GetDirty());
        Assert.True(SaveCentral.GetPref("monedas", 0, false, M.Greater)!.GetDirty());
        Assert.Equal(1500, SaveCentral.GetPref("monedas", 0, false, M.Greater)!.content);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The entry says clean while the plain flag says dirty. The entry's own flag wins, and the
    /// leftover is deleted so that it cannot be considered again.
    /// </summary>
    [Fact]
    public void APlainFlagLeftBesideAnEntryThatCarriesItsOwn_DoesNotOverrideIt()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        coins.SetValue(5);
        coins.SetDirty(false, false);
        SaveCentral.Save();
        PlayerPrefs.SetInt("_monedas_mod", 1);
        // This restart saves, so the plain flag set just above is really there when the next run
        // starts.
        Restart();

        InitRegistry();
        Assert.False(SaveCentral.GetPref("monedas", 0, false, M.Greater)!.GetDirty());
        Assert.DoesNotContain("_monedas_mod", StoredKeys());
    }
}
