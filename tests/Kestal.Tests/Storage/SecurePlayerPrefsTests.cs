/*
 * Exercises the encrypted preference store from both sides: through its typed getters and setters,
 * and through the raw PlayerPrefs entries, the file and the SecretStore key beneath them.
 * InitStore makes the store ready; Restart followed by another InitStore plays the next run, so
 * what is read afterwards came from storage. A plain Restart carries pending writes over, while
 * Restart(save: false) leaves the file as it stands, which matters once a test has edited that
 * file. Errors gathers what was logged, so a test can tell a quiet default from a reported
 * failure.
 */
using System.Globalization;
using System.Text;
using Engine;
using Kestal.Storage;

namespace Kestal.Tests.Storage;

public sealed class SecurePlayerPrefsTests : KestalTestBase
{
    /// <summary>
    /// The defaults passed to the numeric reads after the restart, such as 9, differ from the
    /// stored values, so a lost entry cannot pass for a kept one. The zero and the empty string are
    /// the delicate cases: both must count as written. Reading "never" with a default must not
    /// create it, which the last HasKey checks.
    /// </summary>
    [Fact]
    public void Values_RoundTripAcrossARestart_AndAWrittenZeroIsNotTheDefault()
    {
        InitStore();
        Assert.Equal(7, SecurePlayerPrefs.GetInt("never", 7));
        SecurePlayerPrefs.SetInt("zero", 0);
        SecurePlayerPrefs.SetLong("slot", -1);
        SecurePlayerPrefs.SetLong("big", long.MaxValue);
        SecurePlayerPrefs.SetFloat("half", 0.5f);
        SecurePlayerPrefs.SetBool("flag", true);
        SecurePlayerPrefs.SetString("empty", "");
        SecurePlayerPrefs.SetString("text", "añ ü\n✓");
        // A repeated initialisation keeps what was written before it.
        InitStore();
        // No restart lies between the two initialisations here, so this reads state that the
        // second one could have wiped.
        Assert.Equal(-1, SecurePlayerPrefs.GetLong("slot", 9));

        Restart();
        InitStore();

        Assert.Equal(0, SecurePlayerPrefs.GetInt("zero", 9));
        Assert.Equal(-1, SecurePlayerPrefs.GetLong("slot", 9));
        Assert.Equal(long.MaxValue, SecurePlayerPrefs.GetLong("big", 9));
        Assert.Equal(0.5f, SecurePlayerPrefs.GetFloat("half", 9));
        Assert.True(SecurePlayerPrefs.GetBool("flag", false));
        Assert.Equal("", SecurePlayerPrefs.GetString("empty", "x"));
        Assert.Equal("añ ü\n✓", SecurePlayerPrefs.GetString("text", "x"));
        Assert.True(SecurePlayerPrefs.HasKey("empty"));
        Assert.False(SecurePlayerPrefs.HasKey("never"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Searches the file's text for the name, the value and the key. Save has to come first,
    /// because the test reads the file itself and not the store's memory.
    /// </summary>
    [Fact]
    public void TheFile_HoldsNoNameNorValueInTheClear_NorTheKey()
    {
        InitStore();
        SecurePlayerPrefs.SetString("monedas", "secret-value-123");
        SecurePlayerPrefs.Save();

        string file = File.ReadAllText(prefsPath);
        Assert.DoesNotContain("monedas", file, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-value-123", file, StringComparison.Ordinal);

        // The key is fetched from SecretStore, where it lives apart from the file. Its Base64 form
        // is the one searched for, since raw key bytes would not show up as readable text.
        Assert.True(SecretStore.TryGet(SecurePlayerPrefs.keySecretName, out byte[] key));
        Assert.Equal(32, key.Length);
        Assert.DoesNotContain(Convert.ToBase64String(key), file, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names and values need opposite treatment. A stored name must come out the same for the same
    /// key, or an entry could not be found again, while a sealed value must differ even when the
    /// same number is written twice.
    /// </summary>
    [Fact]
    public void Names_AreStableAndDistinct_ValuesAreFreshlySealedEachWrite()
    {
        InitStore();
        string a = SecurePlayerPrefs.StoredName("a");
        Assert.Equal(a, SecurePlayerPrefs.StoredName("a"));
        Assert.NotEqual(a, SecurePlayerPrefs.StoredName("b"));

        // Both writes store 1, so any difference between the two raw texts comes from the sealing
        // and not from the value. Save runs before each raw read so that PlayerPrefs holds the
        // text of that write.
        SecurePlayerPrefs.SetInt("a", 1);
        SecurePlayerPrefs.Save();
        string first = PlayerPrefs.GetString(a);
        SecurePlayerPrefs.SetInt("a", 1);
        SecurePlayerPrefs.Save();
        Assert.NotEqual(first, PlayerPrefs.GetString(a));

        // The name must also survive a restart, so it may not depend on anything made anew in each
        // run.
        Restart();
        InitStore();
        Assert.Equal(a, SecurePlayerPrefs.StoredName("a"));
    }

    /// <summary>
    /// Copies the sealed text of "gems" (999) under the stored name of "coins". The text is intact
    /// and would open under its own name, so the default -1 and the logged error show that the name
    /// takes part in opening a value.
    /// </summary>
    [Fact]
    public void AValueMovedUnderAnotherName_DoesNotOpen()
    {
        InitStore();
        SecurePlayerPrefs.SetInt("coins", 5);
        SecurePlayerPrefs.SetInt("gems", 999);
        SecurePlayerPrefs.Save();
        PlayerPrefs.SetString(SecurePlayerPrefs.StoredName("coins"), PlayerPrefs.GetString(SecurePlayerPrefs.StoredName("gems")));

        Assert.Equal(-1, SecurePlayerPrefs.GetInt("coins", -1));
        Assert.Contains(Errors, e => e.Contains("cannot be deciphered", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes made too early are dropped and reported. The test looks both at the disk and at the
    /// keys in memory, because an entry left in memory would reach the file with a later save.
    /// </summary>
    [Fact]
    public void NothingIsWritten_BeforeInitialize()
    {
        SecurePlayerPrefs.SetInt("early", 3);
        SecurePlayerPrefs.SetFlag("early", "_early_mod", true);

        Assert.Contains(Errors, e => e.Contains("before Initialize", StringComparison.Ordinal));
        Assert.False(File.Exists(prefsPath));
        var keys = new List<string>();
        PlayerPrefs.store.CopyKeysTo(keys);
        Assert.Empty(keys);

        // Initialising afterwards does not bring the early write back: it was refused, not queued.
        InitStore();
        Assert.Equal(0, SecurePlayerPrefs.GetInt("early", 0));
    }

    /// <summary>
    /// DeleteAll reaches beyond the sealed entries: the flag and the plain PlayerPrefs entry go
    /// too.
    /// </summary>
    [Fact]
    public void DeleteAll_EmptiesEverything_AndLaterEntriesStayReadable()
    {
        InitStore();
        SecurePlayerPrefs.SetInt("x", 4);
        SecurePlayerPrefs.SetFlag("x", "_x_mod", true);
        PlayerPrefs.SetInt("plain", 3);
        SecurePlayerPrefs.DeleteAll();
        Assert.Equal(0, SecurePlayerPrefs.GetInt("x", 0));
        Assert.False(SecurePlayerPrefs.GetFlag("x", "_x_mod"));
        Assert.False(PlayerPrefs.HasKey("plain"));

        // A write after the wipe must open in the next run, so DeleteAll may not leave the store
        // sealing with a key that the next run cannot find.
        SecurePlayerPrefs.SetInt("y", 8);
        Restart();
        InitStore();
        Assert.Equal(8, SecurePlayerPrefs.GetInt("y", 0));
    }

    /// <summary>
    /// German formatting would turn 0.5f into "0,5". The test expects "0.5" as the stored text and
    /// then reads the number back under another culture, as a player who changes the system
    /// language would.
    /// </summary>
    [Fact]
    public void Floats_AreWrittenInvariant_WhateverTheCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            InitStore();
            SecurePlayerPrefs.SetFloat("f", 0.5f);
            // GetString opens the entry with its name, the helper seals that text again without
            // one, and Decrypt can then open it. What is compared is the stored text itself,
            // before any float parsing.
            Assert.Equal("0.5", SecurePlayerPrefs.Decrypt(ResealWithoutName("f")));
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(0.5f, SecurePlayerPrefs.GetFloat("f", 0f));
        }
        finally
        {
            // The culture outlives the test body on this thread, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    // The stored value is bound to its name; re-seal its text unbound so the test can look at the text itself.
    static string ResealWithoutName(string key) => SecurePlayerPrefs.Encrypt(SecurePlayerPrefs.GetString(key));

    /// <summary>
    /// In the older form name and value are both encrypted with the same key. The encrypted name
    /// serves as a lookup key, so encrypting it again must give the same text; the migration test
    /// relies on that when it checks that the old entry is gone.
    /// </summary>
    static void WriteLegacy(byte[] key, string name, string value) =>
        PlayerPrefs.SetString(LegacyCipher.Encrypt(key, name), LegacyCipher.Encrypt(key, value));

    /// <summary>
    /// True puts the older key in SecretStore, false leaves it as plain text in PlayerPrefs. The
    /// migration must find and delete it in either place.
    /// </summary>
    public static TheoryData<bool> LegacyKeyPlaces => new() { true, false };

    /// <summary>
    /// Seeds a complete older store, lets InitStore convert it, then checks the values, the flags,
    /// the removal of the old entries and key, and a further run without them.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegacyKeyPlaces))]
    public void OlderForm_IsMigrated_AndItsEntriesAndKeyAreDeleted(bool keyInSecrets)
    {
        // The text is 32 ASCII characters, so its UTF-8 bytes number 32 as well and both places
        // hold the same key.
        const string keyText = "Ab3Cd5Ef7Gh9Ij1Kl3Mn5Op7Qr9St1Uv";
        byte[] key = Encoding.UTF8.GetBytes(keyText);
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Set before the seeding and kept through the migration, because the older float text
            // uses the culture's decimal comma and has to be read by the same rule.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            if (keyInSecrets)
                SecretStore.Set(SecurePlayerPrefs.legacyKeyName, key);
            else
                PlayerPrefs.SetString(SecurePlayerPrefs.legacyKeyName, keyText);
            WriteLegacy(key, "monedas", "1500");
            WriteLegacy(key, "slotTime", "-1");
            WriteLegacy(key, "volume", 0.75f.ToString(CultureInfo.CurrentCulture)); // "0,75", as the older form wrote it
            WriteLegacy(key, "flag", "True");
            WriteLegacy(key, "name", "");
            PlayerPrefs.SetInt("_monedas_mod", 1);
            // An entry that belongs to neither form. It must come through untouched, so the
            // migration may delete only what it recognises.
            PlayerPrefs.SetString("not-ours", "kept");
            Restart();

            InitStore();

            Assert.Equal(1500, SecurePlayerPrefs.GetInt("monedas", 0));
            Assert.Equal(-1, SecurePlayerPrefs.GetLong("slotTime", 0));
            Assert.Equal(0.75f, SecurePlayerPrefs.GetFloat("volume", 0f));
            Assert.True(SecurePlayerPrefs.GetBool("flag", false));
            Assert.True(SecurePlayerPrefs.GetFlag("monedas", "_monedas_mod"));
            Assert.False(SecurePlayerPrefs.GetFlag("slotTime", "_slotTime_mod"));
            Assert.Equal("kept", PlayerPrefs.GetString("not-ours"));

            // Looks at the raw keys, since a leftover older entry would not show through the
            // store's own getters.
            var keys = new List<string>();
            PlayerPrefs.store.CopyKeysTo(keys);
            Assert.DoesNotContain(SecurePlayerPrefs.legacyKeyName, keys);
            Assert.DoesNotContain(LegacyCipher.Encrypt(key, "monedas"), keys);
            Assert.DoesNotContain("_monedas_mod", keys);
            Assert.False(SecretStore.TryGet(SecurePlayerPrefs.legacyKeyName, out _));
            // Five is the number of WriteLegacy calls. The flag of "monedas" and the unrelated
            // entry are not counted.
            Assert.True(Logged("SECUREPREFS MIGRATED 5 entries"));

            // The migrated state is on disk, so the next run needs nothing of the old key.
            Restart(save: false);
            InitStore();
            Assert.Equal(1500, SecurePlayerPrefs.GetInt("monedas", 0));
            Assert.Empty(Errors);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Each word picks one case in both switches of the test below, so a new kind of damage needs
    /// its preparation and its expected result.
    /// </summary>
    public static TheoryData<string> Damage => new() { "truncated", "garbled", "one value flipped", "foreign", "not json" };

    /// <summary>
    /// Writes twenty cells holding 100 to 119, harms the file or the key, and starts again. Reading
    /// with the default -1, which no cell holds, lets the loop tell a kept cell from a lost one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedOrForeignFile_KeepsWhatIsReadable_DefaultsTheRest_AndThrowsNothing(string damage)
    {
        InitStore();
        for (int i = 0; i < 20; i++)
            SecurePlayerPrefs.SetInt("cell" + i.ToString(CultureInfo.InvariantCulture), 100 + i);
        SecurePlayerPrefs.SetFlag("cell0", "_cell0_mod", true);
        SecurePlayerPrefs.Save();
        byte[] bytes = File.ReadAllBytes(prefsPath);

        switch (damage)
        {
            case "truncated":
                // Keeps the first two thirds in whole-number arithmetic: of 1000 bytes, 666
                // remain. The cut leaves earlier entries whole and the structure unfinished.
                File.WriteAllBytes(prefsPath, bytes[..(bytes.Length * 2 / 3)]);
                break;
            case "garbled":
                // A quote turned into another character breaks the structure, not just one value.
                bytes[Array.IndexOf(bytes, (byte)'"', bytes.Length * 2 / 3)] = (byte)'#';
                File.WriteAllBytes(prefsPath, bytes);
                break;
            case "one value flipped":
            {
                string name = SecurePlayerPrefs.StoredName("cell3");
                char[] flipped = PlayerPrefs.GetString(name).ToCharArray();
                // The replacement must differ from what was there, so an 'A' becomes 'B' and
                // anything else becomes 'A'. The file stays well formed and only one sealed text
                // is wrong.
                flipped[20] = flipped[20] == 'A' ? 'B' : 'A';
                PlayerPrefs.SetString(name, new string(flipped));
                PlayerPrefs.Save();
                break;
            }
            case "foreign":
                // Another installation's file: same layout, a key this installation never had.
                SecretStore.Delete(SecurePlayerPrefs.keySecretName);
                break;
            case "not json":
                File.WriteAllBytes(prefsPath, [0x00, 0xFF, 0x13, 0x37]);
                break;
        }
        // Saving here would write the intact entries from memory over the damage, and the test
        // would prove nothing.
        Restart(save: false);

        // Failed assertions inside the lambda are exceptions too, so they are caught here and
        // surface at Assert.Null below.
        var exception = Record.Exception(() =>
        {
            InitStore();
            int kept = 0;
            for (int i = 0; i < 20; i++)
            {
                int value = SecurePlayerPrefs.GetInt("cell" + i.ToString(CultureInfo.InvariantCulture), -1);
                // Only the exact number or the default is accepted. A damaged text that opened as
                // some other number would be worse than a lost one.
                Assert.True(value == 100 + i || value == -1);
                if (value >= 0)
                    kept++;
            }
            switch (damage)
            {
                case "truncated" or "garbled":
                    // The bounds are loose because the number of entries before the damage depends
                    // on their lengths. At least one must be lost and at least five recovered.
                    Assert.InRange(kept, 5, 19);
                    Assert.True(SecurePlayerPrefs.GetFlag("cell0", "_cell0_mod"));
                    break;
                // The other nineteen cells must be unaffected, and the cell that no longer opens
                // must count as absent, not just read as its default.
                case "one value flipped":
                    Assert.Equal(19, kept);
                    Assert.Equal(-1, SecurePlayerPrefs.GetInt("cell3", -1));
                    Assert.False(SecurePlayerPrefs.HasKey("cell3"));
                    break;
                case "foreign":
                    Assert.Equal(0, kept);
                    // The flags live with entries named under the other key, so they go with the values.
                    Assert.False(SecurePlayerPrefs.GetFlag("cell0", "_cell0_mod"));
                    break;
                case "not json":
                    Assert.Equal(0, kept);
                    break;
            }
            // The store keeps working after the damage.
            SecurePlayerPrefs.SetInt("after", 1);
            Assert.True(SecurePlayerPrefs.Save());
        });

        Assert.Null(exception);
        Assert.NotEmpty(Errors);
        // The damaged original is kept beside the new file, never overwritten.
        if (damage is "truncated" or "garbled" or "not json")
            Assert.Single(Directory.GetFiles(folder, PlayerPrefs.fileName + ".corrupt-*"));
    }

    /// <summary>
    /// Separates a key that is missing from one that exists but cannot be read. Replacing the
    /// latter would make every value sealed with it unreadable for good.
    /// </summary>
    [Fact]
    public void AKeyThatCannotBeReadNow_IsNeverReplaced()
    {
        InitStore();
        SecurePlayerPrefs.SetInt("coins", 12);
        Restart();
        string keyFile = Path.Combine(secretsFolder, SecurePlayerPrefs.keySecretName);
        byte[] key = File.ReadAllBytes(keyFile);
        // The protected storage refuses to read a file this large, as it would one it may not open.
        byte[] unreadable = new byte[ProtectedFileStore.maxValueLength + 1];
        // The file starts with the real content and is one byte over the limit, so its size is
        // what keeps it from being read.
        key.CopyTo(unreadable, 0);
        File.WriteAllBytes(keyFile, unreadable);

        InitStore();
        Assert.Equal(0, SecurePlayerPrefs.GetInt("coins", 0));
        // This write must not reach the stored entry: once the key is back, the test expects 12
        // and not 99.
        SecurePlayerPrefs.SetInt("coins", 99);
        Assert.Contains(Errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
        Restart();

        // Compared byte for byte after two initialisations' worth of chances to rewrite it were
        // passed up, before the test itself puts the readable key back.
        Assert.Equal(unreadable, File.ReadAllBytes(keyFile));
        File.WriteAllBytes(keyFile, key);
        InitStore();
        Assert.Equal(12, SecurePlayerPrefs.GetInt("coins", 0));
    }

    /// <summary>
    /// The text opens correctly but is no number or truth value, so the failure lies in parsing.
    /// Each of the three reads returns its own default and logs once, hence the count of three.
    /// </summary>
    [Fact]
    public void UnparsableText_ReadsAsTheDefault_AndIsLogged()
    {
        InitStore();
        SecurePlayerPrefs.SetString("n", "twelve");
        Assert.Equal(3, SecurePlayerPrefs.GetInt("n", 3));
        Assert.Equal(2.5f, SecurePlayerPrefs.GetFloat("n", 2.5f));
        Assert.True(SecurePlayerPrefs.GetBool("n", true));
        Assert.Equal(3, Errors.Count);
    }
}
