/*
 * Checks PreferenceStore, a typed key-value store kept in one JSON file: what survives a save,
 * when a save writes at all, and how damaged files, blocked folders and concurrent writers are
 * handled. The usual pattern is to fill one store, save it, and open a second on the same path,
 * since only a new instance shows what reached the disk. Tests share no file, because each gets a
 * fresh folder, and m_log shows whether the store reported an error. The platform collection keeps
 * them apart from other tests that log to the same static listener.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine.Tests;

[Collection(PlatformCollection.name)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly PlatformTestFolder m_folder = new();
    private readonly PlatformLogCapture m_log = new();
    private readonly string m_file;

    /// <summary>
    /// Assigned here because a field initialiser cannot read another instance field. Only the path
    /// is built: the file does not exist until a test or a store writes it.
    /// </summary>
    public PreferenceStoreTests() => m_file = m_folder.Combine("prefs.json");

    public void Dispose()
    {
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void Values_SurviveASaveAndAFreshStore_WhateverTheCulture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma culture must not leak into the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var first = new PreferenceStore(m_file);
            first.SetInt("coins", -42);
            first.SetInt("max", int.MaxValue);
            first.SetFloat("volume", 0.5f);
            first.SetString("name", "Ana");
            // An empty key is legal and must come back like others; only null is refused.
            first.SetString("", "empty key");
            Assert.True(first.Save());

            var second = new PreferenceStore(m_file);
            Assert.Equal(-42, second.GetInt("coins"));
            Assert.Equal(int.MaxValue, second.GetInt("max"));
            Assert.Equal(0.5f, second.GetFloat("volume"));
            Assert.Equal("Ana", second.GetString("name"));
            Assert.Equal("empty key", second.GetString(""));
            // Reads the raw text, because a store that wrote and parsed a decimal comma
            // consistently would still pass the value checks above.
            Assert.Contains("0.5", File.ReadAllText(m_file), StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// JSON numbers cannot express NaN or the infinities, so those rows need another form in the
    /// file. The others test the extremes, the smallest subnormal, negative zero and a fraction
    /// without an exact binary form.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(1f / 3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_ReadBackBitForBit(float value)
    {
        var first = new PreferenceStore(m_file);
        first.SetFloat("f", value);
        Assert.True(first.Save());

        // The fallback 99 matches no row, so a lost entry cannot pass as a value that was read
        // back.
        float read = new PreferenceStore(m_file).GetFloat("f", 99f);
        // Compares bits because ordinary float comparison treats -0 and 0 as equal and would hide
        // a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// The rows mix quotes, backslashes, line breaks, a NUL, non-Latin scripts, characters beyond
    /// 16 bits and texts that look like the store's own JSON.
    /// </summary>
    [Theory]
    [InlineData("quote\"inside", "say \"hi\"\\ and \\\"")]
    [InlineData("line\nbreak", "one\r\ntwo\tthree\0four")]
    [InlineData("ключ", "значение")]
    [InlineData("日本語", "🎵🎶 emoji")]
    [InlineData("{\"t\":\"i\"}", "{\"k\":{\"t\":\"f\",\"v\":1}}")]
    [InlineData("</script>", "<b>&amp;</b> \u2028\u2029")]
    public void Strings_WithAnyUnicodeInKeysAndValues_RoundTrip(string key, string value)
    {
        var first = new PreferenceStore(m_file);
        first.SetString(key, value);
        // A second entry after the awkward one shows that the reader finds its place again once
        // the escaped text ends.
        first.SetInt(key + "#int", 7);
        Assert.True(first.Save());

        var second = new PreferenceStore(m_file);
        Assert.Equal(value, second.GetString(key));
        Assert.Equal(7, second.GetInt(key + "#int"));
    }

    /// <summary>
    /// Selects the getter a data row goes through. It is public because it appears in the signature
    /// of a public test method.
    /// </summary>
    public enum Getter
    {
        Int,
        Float,
        String,
    }

    // The store holds i=5, f=2.5 and s="text"; reading a key through another type's getter gives the default.
    public static TheoryData<string, Getter, object> TypedReads => new()
    {
        { "i", Getter.Int, 5 },
        { "i", Getter.Float, -1f },
        { "i", Getter.String, "dflt" },
        { "f", Getter.Float, 2.5f },
        { "f", Getter.Int, -1 },
        { "f", Getter.String, "dflt" },
        { "s", Getter.String, "text" },
        { "s", Getter.Int, -1 },
        { "s", Getter.Float, -1f },
        { "missing", Getter.Int, -1 },
        { "missing", Getter.Float, -1f },
        { "missing", Getter.String, "dflt" },
    };

    [Theory]
    [MemberData(nameof(TypedReads))]
    public void Getters_ReturnTheValueOnlyForTheirOwnType(string key, Getter getter, object expected)
    {
        var first = new PreferenceStore(m_file);
        first.SetInt("i", 5);
        first.SetFloat("f", 2.5f);
        first.SetString("s", "text");
        first.Save();

        // Both the live store and a reloaded one must agree.
        foreach (PreferenceStore store in new[] { first, new PreferenceStore(m_file) })
        {
            // The string arm rules out a common type for the arms, so each value is boxed as its
            // own type. With only int and float arms, the int would silently become a float and no
            // longer equal the expected boxed int.
            object actual = getter switch
            {
                Getter.Int => store.GetInt(key, -1),
                Getter.Float => store.GetFloat(key, -1f),
                _ => store.GetString(key, "dflt"),
            };
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Defaults_WithoutArguments_AreZeroAndEmpty()
    {
        var store = new PreferenceStore(m_file);
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal("", store.GetString("none"));
        Assert.False(store.HasKey("none"));
    }

    /// <summary>
    /// A key holds one entry, whatever its type: after the string replaces the int, GetInt finds no
    /// int under that key and returns its default of 0.
    /// </summary>
    [Fact]
    public void SettingAnotherType_ReplacesTheEntry()
    {
        var store = new PreferenceStore(m_file);
        store.SetInt("k", 3);
        store.SetString("k", "now a string");
        store.Save();

        var reloaded = new PreferenceStore(m_file);
        Assert.Equal("now a string", reloaded.GetString("k"));
        Assert.Equal(0, reloaded.GetInt("k"));
    }

    [Fact]
    public void HandWrittenFile_InTheDocumentedFormat_Loads()
    {
        // A leading byte-order mark, as some editors add.
        File.WriteAllText(m_file, """
            {"coins":{"t":"i","v":12},"vol":{"t":"f","v":0.25},"name":{"t":"s","v":"Zoë"},"n":{"t":"f","v":"NaN"}}
            """, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        // Loads a file the store did not write, including NaN spelled as a string under the float
        // type. The empty error list shows that the byte-order mark was not taken for corruption.
        var store = new PreferenceStore(m_file);
        Assert.Equal(12, store.GetInt("coins"));
        Assert.Equal(0.25f, store.GetFloat("vol"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.True(float.IsNaN(store.GetFloat("n")));
        Assert.Empty(m_log.errors);
    }

    /// <summary>
    /// Parses the file with JsonDocument instead of the store, so a mistake made alike in writing
    /// and reading cannot hide. In each entry t names the type (i, f or s) and v holds the value as
    /// a JSON number or string.
    /// </summary>
    [Fact]
    public void SavedFile_HoldsTypedEntries()
    {
        var store = new PreferenceStore(m_file);
        store.SetInt("a", 1);
        store.SetFloat("b", 1.5f);
        store.SetString("c", "x");
        store.Save();

        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(m_file));
        JsonElement root = document.RootElement;
        Assert.Equal("i", root.GetProperty("a").GetProperty("t").GetString());
        Assert.Equal(1, root.GetProperty("a").GetProperty("v").GetInt32());
        Assert.Equal("f", root.GetProperty("b").GetProperty("t").GetString());
        Assert.Equal(1.5f, root.GetProperty("b").GetProperty("v").GetSingle());
        Assert.Equal("s", root.GetProperty("c").GetProperty("t").GetString());
        Assert.Equal("x", root.GetProperty("c").GetProperty("v").GetString());
    }

    [Fact]
    public void Save_WritesOnlyWhenSomethingChanged()
    {
        var store = new PreferenceStore(m_file);
        // Nothing was set, so Save succeeds without creating a file: true means that nothing is
        // left to write, not that a write took place.
        Assert.True(store.Save());
        Assert.False(File.Exists(m_file));

        store.SetInt("k", 1);
        Assert.True(store.Save());
        // With the file gone, its reappearance is the sign that a later Save really wrote.
        File.Delete(m_file);

        // Nothing new, and setting an equal value is no change either.
        store.SetInt("k", 1);
        Assert.True(store.Save());
        Assert.False(File.Exists(m_file));

        // A real change makes the store write again, even though the file it last wrote no longer
        // exists.
        store.SetInt("k", 2);
        Assert.True(store.Save());
        Assert.Equal(2, new PreferenceStore(m_file).GetInt("k"));
    }

    /// <summary>
    /// The new content goes through a file named after the target plus .tmp, which must be gone
    /// once Save returns. A leftover one must neither be read as data nor block the next save.
    /// </summary>
    [Fact]
    public void Save_IsAtomic_AndAStrayTemporaryFromACrashLosesNothing()
    {
        var first = new PreferenceStore(m_file);
        first.SetInt("level", 9);
        Assert.True(first.Save());
        Assert.False(File.Exists(m_file + ".tmp"));

        // A save that died half-way leaves a truncated temporary beside the intact file.
        File.WriteAllText(m_file + ".tmp", "{\"level\":{\"t\":\"i\",");

        // Opening must take 9 from the intact file and ignore the truncated temporary; the save
        // that follows then clears the leftover away.
        var second = new PreferenceStore(m_file);
        Assert.Equal(9, second.GetInt("level"));
        second.SetInt("level", 10);
        Assert.True(second.Save());

        Assert.False(File.Exists(m_file + ".tmp"));
        Assert.Equal(10, new PreferenceStore(m_file).GetInt("level"));
        Assert.Empty(m_log.errors);
    }

    /// <summary>
    /// Damage of several kinds: empty or cut-off text, a root that is not an object, an entry
    /// without a type or with an unknown one, and a value that does not fit its type. For instance,
    /// 1.5 and 99999999999 are no int, 1e39 exceeds the largest float of about 3.4e38, and an
    /// escaped half of a surrogate pair is no valid text.
    /// </summary>
    public static TheoryData<byte[]> CorruptFiles => new()
    {
        Array.Empty<byte>(),
        "{"u8.ToArray(),
        "{\"coins\":{\"t\":\"i\",\"v\":1"u8.ToArray(),
        "null"u8.ToArray(),
        "[1,2,3]"u8.ToArray(),
        "{\"coins\":5}"u8.ToArray(),
        "{\"coins\":{\"v\":5}}"u8.ToArray(),
        "{\"coins\":{\"t\":\"q\",\"v\":5}}"u8.ToArray(),
        "{\"coins\":{\"t\":\"i\",\"v\":\"5\"}}"u8.ToArray(),
        "{\"coins\":{\"t\":\"i\",\"v\":1.5}}"u8.ToArray(),
        "{\"coins\":{\"t\":\"i\",\"v\":99999999999}}"u8.ToArray(),
        "{\"vol\":{\"t\":\"f\",\"v\":1e39}}"u8.ToArray(),
        "{\"s\":{\"t\":\"s\",\"v\":\"\\uD800\"}}"u8.ToArray(),
        new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' },
        new byte[] { 0, 0, 0, 0 },
    };

    /// <summary>
    /// Loading never throws for these rows. The file is renamed, not copied or deleted, so its
    /// bytes stay available for recovery while the path becomes free for a new file.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFile_IsMovedAsideAndLogged_AndTheStoreStartsEmpty(byte[] content)
    {
        File.WriteAllBytes(m_file, content);

        var store = new PreferenceStore(m_file);
        Assert.False(store.HasKey("coins"));
        // Exactly one line per bad file, and opening the store is enough to produce it: no getter
        // has to find the damage first.
        Assert.Single(m_log.errors);
        Assert.Contains("corrupt", m_log.errors[0], StringComparison.Ordinal);

        string aside = Assert.Single(Directory.GetFiles(m_folder.path, "prefs.json.corrupt-*"));
        // The suffix is exactly fourteen digits at the end of the name; anything that looks for
        // kept files can rely on this pattern.
        Assert.Matches(@"prefs\.json\.corrupt-\d{14}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(m_file));

        // The new file is written beside the kept one.
        store.SetInt("coins", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new PreferenceStore(m_file).GetInt("coins"));
        // Checked again after the save, because writing the new file must not overwrite the kept
        // one.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void UnwritableFolder_SaveReturnsFalse_LogsAndKeepsTheValues()
    {
        // A file where the folder should be fails for every user, root included.
        File.WriteAllText(m_folder.Combine("blocker"), "");
        // The path runs through a regular file, so its folder can never be created. The
        // constructor must still succeed and give a usable empty store; the trouble shows only in
        // Save.
        var store = new PreferenceStore(m_folder.Combine("blocker", "prefs.json"));
        store.SetInt("k", 5);

        // The failure comes back as false with one logged error, not as an exception, and the
        // value stays readable in memory.
        Assert.False(store.Save());
        Assert.Single(m_log.errors);
        Assert.Equal(5, store.GetInt("k"));
        // Still dirty: the next attempt tries again instead of claiming success.
        Assert.False(store.Save());
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_ArePersisted()
    {
        var store = new PreferenceStore(m_file);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.Save();

        var second = new PreferenceStore(m_file);
        second.DeleteKey("a");
        // Deleting a key that does not exist must do nothing: no exception, and no harm to the
        // save that follows.
        second.DeleteKey("never there");
        Assert.True(second.Save());
        // Reopened so that the checks show the deletion on disk, not only in the memory of the
        // second store.
        var third = new PreferenceStore(m_file);
        Assert.False(third.HasKey("a"));
        Assert.True(third.HasKey("b"));

        // Clears the entries the third store loaded from disk, not ones it set itself. The fourth
        // store then proves that the empty state was written, since a skipped save would bring b
        // and c back.
        third.DeleteAll();
        Assert.False(third.HasKey("b"));
        Assert.True(third.Save());
        var fourth = new PreferenceStore(m_file);
        Assert.False(fourth.HasKey("b"));
        Assert.False(fourth.HasKey("c"));
    }

    [Fact]
    public void WritesFromSeveralThreads_AreAllKept()
    {
        var store = new PreferenceStore(m_file);
        // Sets 400 distinct keys in parallel while 8 of the iterations (0, 50, up to 350) also
        // save, so saves overlap with changes. A change arriving during a save must stay pending,
        // or the final Save would leave it out.
        Parallel.For(0, 400, i =>
        {
            store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
            if (i % 50 == 0)
                store.Save();
        });
        Assert.True(store.Save());

        var reloaded = new PreferenceStore(m_file);
        // The fallback of -1 matters for key 0: with the usual default of 0, a lost entry would
        // look correct.
        for (int i = 0; i < 400; i++)
            Assert.Equal(i, reloaded.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1));
    }

    /// <summary>
    /// Runs 60 rounds of random changes against both the store and a plain dictionary, then saves,
    /// reopens the file and compares the two. The seed is fixed, so a failure can be repeated with
    /// the same sequence of operations.
    /// </summary>
    [Fact]
    public void SavesAfterAnyMixOfChangesAndDeletions_WriteExactlyWhatTheStoreHolds()
    {
        // Each save copies the unchanged entries from the last file image: deletions move entries, changes cut runs.
        var random = new System.Random(1234);
        var store = new PreferenceStore(m_file);
        // The model of what the store should hold. Each branch below must apply the same change to
        // both, or the comparison loses its meaning.
        var expected = new Dictionary<string, object>();
        for (int round = 0; round < 60; round++)
        {
            // Between 1 and 11 changes per round, so that most of the 40 possible keys stay
            // unchanged and have to be carried over from the previous save.
            for (int change = random.Next(1, 12); change > 0; change--)
            {
                // With just 40 names, keys soon repeat, which makes deletions hit existing entries
                // and lets a value replace one of another type.
                string key = "k" + random.Next(40).ToString(CultureInfo.InvariantCulture);
                switch (random.Next(5))
                {
                    case 0:
                        store.DeleteKey(key);
                        expected.Remove(key);
                        break;
                    case 1:
                        store.SetInt(key, round);
                        expected[key] = round;
                        break;
                    case 2:
                        // Quarters have an exact binary form, so the equality check at the end
                        // needs no tolerance.
                        store.SetFloat(key, round / 4f);
                        expected[key] = round / 4f;
                        break;
                    case 3:
                        // Needs escaping in the file.
                        store.SetString(key, "a\"b\\c\n" + round.ToString(CultureInfo.InvariantCulture));
                        expected[key] = "a\"b\\c\n" + round.ToString(CultureInfo.InvariantCulture);
                        break;
                    // Text without quotes, backslashes or control characters, in contrast to the
                    // case above, so both kinds of string lie side by side in the file.
                    default:
                        store.SetString(key, "AQ+/=:" + round.ToString(CultureInfo.InvariantCulture));
                        expected[key] = "AQ+/=:" + round.ToString(CultureInfo.InvariantCulture);
                        break;
                }
            }
            // Clearing after the changes of this round makes its save write an empty store, and
            // the remaining rounds build up again from nothing.
            if (round == 30)
            {
                store.DeleteAll();
                expected.Clear();
            }
            Assert.True(store.Save());

            var reloaded = new PreferenceStore(m_file);
            var keys = new List<string>();
            reloaded.CopyKeysTo(keys);
            // Comparing the key sets catches entries that should have been deleted, which the
            // value loop below would miss. Both sides are sorted because the order of keys is not
            // being tested.
            Assert.Equal(expected.Keys.Order(), keys.Order());
            foreach (var (key, value) in expected)
            {
                // The type of the expected value picks the getter, so an entry stored under the
                // wrong type returns the fallback. The fallbacks -1 and "?" are never stored, as
                // round starts at 0.
                object read = value switch
                {
                    int => reloaded.GetInt(key, -1),
                    float => reloaded.GetFloat(key, -1f),
                    _ => reloaded.GetString(key, "?"),
                };
                Assert.Equal(value, read);
            }
        }
        Assert.Empty(m_log.errors);
    }

    /// <summary>
    /// Null is refused with an exception at the call, for keys when writing and reading and for
    /// string values. Setting a null string is therefore no way to delete an entry; DeleteKey does
    /// that.
    /// </summary>
    [Fact]
    public void NullKeyOrValue_IsAProgrammingError()
    {
        var store = new PreferenceStore(m_file);
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
    }
}
