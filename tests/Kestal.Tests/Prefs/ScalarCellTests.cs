/*
 * Checks how cells holding one int, long, float, bool or string behave when set, clamped, tracked,
 * recovered, erased and turned into text. The constructor opens the registry before each test, as
 * xUnit builds a new instance per test. The tests then get cells from SaveCentral.GetPref, or
 * build them directly, and compare content with what SecurePlayerPrefs holds or what was logged.
 */
using Engine;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;
using M = Kestal.Prefs.Pref.MergeType;

namespace Kestal.Tests.Prefs;

public sealed class ScalarCellTests : KestalTestBase
{
    public ScalarCellTests() => InitRegistry();

    [Fact]
    public void AMainThreadChange_IsWrittenAtOnce_AndAnEqualValueWritesNothing()
    {
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        coins.SetValue(30);
        Assert.Equal(30, SecurePlayerPrefs.GetInt("monedas", 0));
        Assert.True(SecurePlayerPrefs.GetFlag("monedas", "_monedas_mod"));
        Assert.False(SaveCentral.needsSave);

        // The flag is cleared by hand so that only the second SetValue(30) could raise it again;
        // it does not, because the value is equal.
        coins.SetDirty(false, false);
        coins.SetValue(30);
        Assert.False(coins.GetDirty());

        coins.Add(5);
        // The last two arguments bound the result: 30 + 5 = 35, then 35 + 100 = 135 is cut to 50.
        coins.Add(100, 0, 50);
        Assert.Equal(50, coins.content);
    }

    [Fact]
    public void AClampedCell_ReadsWithinItsBounds_AndWarnsWithoutChangingTheStore()
    {
        var cell = SaveCentral.GetPref("level", 0, false, M.Greater)!;
        cell.SetValue(9);
        cell.SetClamp(0, 5, true);

        // The bounds act on reading: content gives 5 while the store keeps the 9 that was set.
        Assert.Equal(5, cell.content);
        Assert.True(Logged("WARNING: PrefInt level was clamped with value 9"));
        Assert.Equal(9, SecurePlayerPrefs.GetInt("level", 0));
    }

    [Fact]
    public void ATrackedCell_LogsEveryChange()
    {
        var cell = SaveCentral.GetPref("gems", 2, false, M.Greater)!;
        cell.SetTrack(true);
        cell.SetValue(3);
        Assert.True(Logged("KST TRACK: now tracking gems with value 2"));
        Assert.True(Logged("KST TRACK: pref gems has been set to 3"));
    }

    [Fact]
    public void RecoverSources_HandTheirBetterValueOver_AgainAfterEveryMerge()
    {
        var oldInt = new PrefInt("oldLevel", M.Greater, 0, false, null);
        var oldFlag = new PrefBool("oldUnlocked", M.Greater, false, false, null);
        var oldFloat = new PrefFloat("oldBest", M.Greater, 0f, false, null);
        oldInt.SetValue(4);
        var level = SaveCentral.GetPref("level", 1, false, M.Server)!;
        var unlocked = SaveCentral.GetPref("unlocked", 0, false, M.Greater)!;
        var best = SaveCentral.GetPref("best", 0f, false, M.Greater)!;
        // level takes 4 from its source because that beats its own 1, although its merge rule is
        // Server; unlocked stays 0 while its source is false.
        level.Recover(oldInt);
        unlocked.Recover(oldFlag);
        best.Recover(oldFloat);
        Assert.Equal((4, 0), (level.content, unlocked.content));

        oldFlag.SetValue(true);
        oldFloat.SetValue(2.5f);
        // The server's 2 replaces the recovered 4 until AfterMerge consults the source again. The
        // other two sources changed after Recover, so AfterMerge has to read them anew; true
        // becomes 1 in an int cell.
        level.Merge(2L, SaveCentral.SyncState.Server, false, false);
        Assert.Equal(2, level.content);
        level.AfterMerge();
        unlocked.AfterMerge();
        best.AfterMerge();
        Assert.Equal((4, 1, 2.5f), (level.content, unlocked.content, best.content));
    }

    [Fact]
    public void Erase_ReturnsEveryKindToItsDefault_OnTheNextSave()
    {
        var i = SaveCentral.GetPref("i", 3, false, M.Greater)!;
        var l = SaveCentral.GetPref("l", -1L, false, M.Greater)!;
        var f = SaveCentral.GetPref("f", 0.25f, false, M.Incremental)!;
        var b = SaveCentral.GetPref("b", true, false, M.Greater)!;
        var s = SaveCentral.GetPref("s", "x", false, M.Server)!;
        i.SetValue(9);
        l.SetValue(99);
        f.SetValue(7.5f);
        b.SetValue(false);
        s.SetValue("y");

        SaveCentral.Clear();
        // The cells are created anew after the restart with the same defaults, so a value left in
        // the store, such as 9 for i, would show.
        Restart();
        InitRegistry();

        Assert.Equal(3, SaveCentral.GetPref("i", 3, false, M.Greater)!.content);
        Assert.Equal(-1L, SaveCentral.GetPref("l", -1L, false, M.Greater)!.content);
        Assert.Equal(0.25f, SaveCentral.GetPref("f", 0.25f, false, M.Incremental)!.content);
        Assert.True(SaveCentral.GetPref("b", true, false, M.Greater)!.content);
        Assert.Equal("x", SaveCentral.GetPref("s", "x", false, M.Server)!.content);
    }

    [Fact]
    public void TheSaveStrings_UseFixedForms()
    {
        // The form is key, newline, value, newline; a float gets five decimals, true becomes 1 and
        // text is percent-escaped.
        Assert.Equal("f\n0.50000\n", new PrefFloat("f", M.Greater, 0.5f, false, null).ToSaveString());
        Assert.Equal("b\n1\n", new PrefBool("b", M.Greater, true, false, null).ToSaveString());
        Assert.Equal("s\na%20b%26c\n", new PrefString("s", M.Greater, "a b&c", false, null).ToSaveString());
        Assert.Equal("l\n-1\n", new PrefLong("l", M.Greater, -1, false, null).ToSaveString());
    }

    [Fact]
    public void PreInitialize_OpensTheStoreAndTheDeviceIdentifier()
    {
        // Undoes the constructor's InitRegistry, so that PreInitialize has to open the store
        // itself.
        SaveCentral.ResetForTests();
        SecurePlayerPrefs.ResetForTests();
        Main.PreInitialize();
        Assert.True(SecurePlayerPrefs.initialized);
        Assert.Equal(32, Identifier.unique.Length);
        Assert.Empty(Errors);
    }
}
