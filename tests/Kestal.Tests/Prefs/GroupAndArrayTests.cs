/*
 * Checks how cells behave inside groups and numbered arrays: the names they get, how the dirty
 * flag travels between parent and members, what is uploaded, and how older stored names are
 * recovered. Cells are mostly made through SaveCentral.GetPref, which registers them, while some
 * are built directly to stay outside the registry or to reach the array types. Results are read
 * from the cell, from SecurePlayerPrefs, or from the dictionary that Upload collects.
 */
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;
using M = Kestal.Prefs.Pref.MergeType;
using S = Kestal.Save.SaveCentral.SyncState;

namespace Kestal.Tests.Prefs;

public sealed class GroupAndArrayTests : KestalTestBase
{
    /// <summary>
    /// The registry has to be open before a test asks for its first cell.
    /// </summary>
    public GroupAndArrayTests() => InitRegistry();

    /// <summary>
    /// UploadReq adds an entry of cloud path and value for what needs sending, so a clean cell
    /// gives an empty dictionary. Names are appended straight to the path, which must therefore end
    /// in a slash.
    /// </summary>
    static Dictionary<string, object?> Upload(Pref pref, string path = "/users/u/g/")
    {
        var updater = new Dictionary<string, object?>();
        pref.UploadReq(updater, path, false);
        return updater;
    }

    [Fact]
    public void GroupMembers_AreNamedAfterTheirAncestors_InStoreFlagAndCloudPath()
    {
        var albums = SaveCentral.GetPref("albums", false, false, null)!;
        var s = SaveCentral.GetPref("s", 0, false, M.Greater, albums)!;
        var a = SaveCentral.GetPref("a", false, false, null)!;
        var b = SaveCentral.GetPref("b", false, false, a)!;
        var c = SaveCentral.GetPref("c", 0, false, M.Greater, b)!;

        s.SetValue(1);
        c.SetValue(2);

        // Three ways of joining the same names: the store key has no separator ("albums" + "s" =
        // "albumss"), the flag uses underscores, and the cloud path uses slashes.
        Assert.Equal(("albumss", "albums_s_mod"), (s.fullKey, s.dirtyName));
        Assert.Equal("abc", c.fullKey);
        Assert.Equal(1, SecurePlayerPrefs.GetInt("albumss", 0));
        Assert.True(SecurePlayerPrefs.GetFlag("albumss", "albums_s_mod"));
        Assert.Equal(2, SecurePlayerPrefs.GetInt("abc", 0));
        Assert.Equal(new Dictionary<string, object?> { ["/users/u/g/albums/s"] = 1 }, Upload(albums));
        Assert.Equal(new Dictionary<string, object?> { ["/users/u/g/a/b/c"] = 2 }, Upload(a));
    }

    [Fact]
    public void AGroupIsDirtyExactlyWhenAMemberIs_AndAskingChangesNoMember()
    {
        var group = SaveCentral.GetPref("chestSlots", false, false, null)!;
        var one = SaveCentral.GetPref("one", 0, false, M.Greater, group)!;
        var two = SaveCentral.GetPref("two", 0, false, M.Greater, group)!;
        // Asked before any change as well, to show that the question itself leaves the members
        // clean.
        Assert.False(group.GetDirty());

        two.SetValue(5);
        Assert.True(group.GetDirty());
        Assert.False(one.GetDirty());
        Assert.True(two.GetDirty());

        // A group's flag comes from its members, so clearing the group has to clear "two" for the
        // next line to hold.
        group.SetDirty(false, false);
        Assert.False(group.GetDirty());
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void AnAtomicGroup_UploadsEveryMember_WhenOneIsDirty(bool atomic, int sent)
    {
        var group = SaveCentral.GetPref("g", atomic, false, null)!;
        // Never written, so it is clean. An atomic group sends it along with "y", making 2
        // entries, while an ordinary group sends "y" alone.
        SaveCentral.GetPref("x", 0, false, M.Greater, group);
        SaveCentral.GetPref("y", 0, false, M.Greater, group)!.SetValue(3);

        Assert.Equal(sent, Upload(group).Count);
    }

    [Fact]
    public void ADownloadedGroupLackingAMember_MarksThatMemberForUpload()
    {
        var group = SaveCentral.GetPref("g", false, false, null)!;
        var here = SaveCentral.GetPref("here", 0, false, M.Server, group)!;
        var missing = SaveCentral.GetPref("missing", 0, false, M.Server, group)!;

        // The cloud has no "missing", so that member is flagged and the next upload fills the gap.
        // The member that was present takes the cloud's 4 and stays clean.
        group.Merge(new Dictionary<string, object?> { ["here"] = 4L }, S.Server, false, false);

        Assert.Equal(4, here.content);
        Assert.False(here.GetDirty());
        Assert.True(missing.GetDirty());
    }

    [Fact]
    public void NoCloudCellsAndRecoverSources_NeverReportDirtyNorUpload()
    {
        var local = SaveCentral.GetPref("kst_local", 0, null)!;
        var old = new PrefInt("old", M.Greater, 0, false, null);
        old.SetValue(9);
        var current = SaveCentral.GetPref("current", 0, false, M.Greater)!;
        // "current" takes over the 9, the greater value. From here on "old" is just a source, so
        // it reports clean although it was written and never uploaded.
        current.Recover(old);
        local.SetValue(3);

        Assert.False(local.GetDirty());
        Assert.False(old.GetDirty());
        Assert.Empty(Upload(local));
        Assert.Empty(Upload(old));
        Assert.Equal(9, current.content);
    }

    [Fact]
    public void ADeferredFlag_StaysSetUntilTheSave_AndIsWrittenByIt()
    {
        var cell = SaveCentral.GetPref("c", 0, false, M.Greater)!;
        // The true defers the flag: the cell reports it from memory at once, and the store gets it
        // with the next save.
        cell.SetValue(1, true);

        Assert.True(cell.GetDirty());
        Assert.True(SaveCentral.needsSave);
        // A cell without a group has an empty parent part, hence the leading underscore in the
        // flag's name.
        Assert.False(SecurePlayerPrefs.GetFlag("c", "_c_mod"));

        SaveCentral.CheckSave();
        Assert.True(SecurePlayerPrefs.GetFlag("c", "_c_mod"));
        Assert.Equal(1, SecurePlayerPrefs.GetInt("c", 0));
    }

    [Fact]
    public void DuplicateMembersAndCollidingStoredNames_AreRefusedAndLogged()
    {
        var ab = SaveCentral.GetPref("ab", false, false, null)!;
        var first = SaveCentral.GetPref("c", 1, false, M.Greater, ab)!;
        // The object is built all the same, but the group keeps its first member of that name.
        var duplicate = new PrefInt("c", M.Greater, 2, false, ab);
        // Group "ab" with member "c" already has the store key "abc". A top-level cell of that
        // name would share its value, so GetPref refuses it and returns null.
        var collides = SaveCentral.GetPref("abc", 3, false, M.Greater);

        Assert.Same(first, ab.prefs["c"]);
        Assert.NotSame(duplicate, ab.prefs["c"]);
        Assert.Null(collides);
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void IntArray_StoresNumberedElements_AndUploadsThemUnderOneNode()
    {
        var rewards = new PrefIntArray("rewards", M.Greater, 0, 3, false);
        Assert.True(SaveCentral.RegisterPref(rewards));
        rewards.prefs[1].SetValue(5);

        Assert.Equal(["rewards_0", "rewards_1", "rewards_2"], rewards.prefs.Select(p => p.fullKey));
        Assert.Equal(5, SecurePlayerPrefs.GetInt("rewards_1", 0));
        Assert.True(SecurePlayerPrefs.GetFlag("rewards_1", "_rewards_1_mod"));
        // Just the changed element is sent, under a node named after the array.
        Assert.Equal(new Dictionary<string, object?> { ["base/rewards/rewards_1"] = 5 }, Upload(rewards, "base/"));
        // The save text holds the name, the length, and then a name and value for the elements in
        // turn, one item per line.
        Assert.StartsWith("rewards\n3\nrewards_0\n0\n", rewards.ToSaveString(), StringComparison.Ordinal);
        // A negative length gives an empty array, not an exception.
        Assert.Empty(new PrefIntArray("none", M.Greater, 0, -2, false).prefs);
    }

    [Fact]
    public void ADownloadedArrayLackingAnElement_MarksIt_AndTheOlderNamingIsRecovered()
    {
        var k = new PrefIntArray("k", M.Greater, 0, 3, false);
        // The older naming has no underscore: "k1" is what is now "k_1".
        SecurePlayerPrefs.SetInt("k1", 40);
        k.prefs[1].SetValue(10);
        k.RecoverV1();
        // Recovery follows the merge rule, so the older 40 beats the current 10 under Greater.
        Assert.Equal(40, k.prefs[1].content);

        // Clears the flags left by the writes above, so the ones checked below come from the
        // merge.
        k.SetDirty(false, false);
        // Element 1 arrives under both namings. Against the local 40, the 2 loses and the 50 under
        // the older name wins. Element 2 is missing altogether and is flagged for upload.
        k.Merge(new Dictionary<string, object?> { ["k_0"] = 1L, ["k_1"] = 2L, ["k1"] = 50L }, S.Same, false, false);

        Assert.Equal(1, k.prefs[0].content);
        Assert.Equal(50, k.prefs[1].content);
        Assert.True(k.prefs[2].GetDirty());
        Assert.False(k.prefs[0].GetDirty());
    }

    [Fact]
    public void BoolArray_RecoversTrueFromTheOlderNaming()
    {
        // Booleans are stored as integers, so 1 is read back as true. The two elements without an
        // older key keep the default.
        SecurePlayerPrefs.SetInt("flags2", 1);
        var flags = new PrefBoolArray("flags", M.Greater, false, 3, false);
        flags.RecoverV1();

        Assert.Equal([false, false, true], flags.prefs.Select(p => p.content));
        Assert.False(flags.prefsRecover![2].GetDirty());
    }
}
