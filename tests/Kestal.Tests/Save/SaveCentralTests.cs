/*
 * Checks the registry of cells and its exchange with a cloud copy: creating cells, saving them
 * from frames, merging, uploading and setting them by code. A test calls InitRegistry, gets its
 * cells with GetPref, then feeds Merge a copy built in memory or runs an upload as CollectUpload
 * followed by EndedUpload. Local and server save counters, both bookkeeping cells, decide together
 * with marker keys how a merge treats the cells. Tests about lasting values end with Restart and a
 * second InitRegistry, so that they read from the store.
 */
using Engine;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;
using Kestal.Storage;
using M = Kestal.Prefs.Pref.MergeType;
using S = Kestal.Save.SaveCentral.SyncState;

namespace Kestal.Tests.Save;

public sealed class SaveCentralTests : KestalTestBase
{
    /// <summary>
    /// Builds a cloud copy from key and value pairs; a key given twice keeps its last value. Whole
    /// numbers are passed as long, even for int cells.
    /// </summary>
    static CloudData Copy(params (string key, object? value)[] children)
    {
        var data = new CloudData();
        foreach (var (key, value) in children)
            data.children[key] = value;
        return data;
    }

    // A plain thread, joined: the frames must go on running on this test's own thread.
    internal static void OnWorker(Action action)
    {
        // Join returns only when the action has ended, so its effects can be checked straight
        // after. An exception in the action would not reach the caller but end the process, so
        // assertions belong outside it.
        var worker = new Thread(() => action());
        worker.Start();
        worker.Join();
    }

    /// <summary>
    /// Gathers an upload under a fixed path prefix, so monedas becomes /users/u/g/monedas. It
    /// matters even where the result is ignored: a later EndedUpload(true) settles the values
    /// collected here.
    /// </summary>
    static Dictionary<string, object?> CollectUpload()
    {
        var updater = new Dictionary<string, object?>();
        SaveCentral.CollectUpload(updater, "/users/u/g/");
        return updater;
    }

    [Fact]
    public void Initialize_MakesTheBookkeepingCells_AndRunsTheWaitingCallbacksAtEveryCall()
    {
        int early = 0;
        int late = 0;
        // A callback registered before initialisation is kept and runs at each InitRegistry, so
        // early ends at 2 after two calls. Registering null is accepted and has no effect.
        SaveCentral.RegisterOnInitialisation(() => early++);
        SaveCentral.RegisterOnInitialisation(null);

        InitRegistry();
        Assert.Equal(1, early);
        // Registered once the registry is ready: it runs at once and is not kept for later calls.
        SaveCentral.RegisterOnInitialisation(() => late++);
        InitRegistry();

        Assert.Equal((2, 1), (early, late));
        // The list is exact, so a bookkeeping cell added to initialisation must be added here too.
        // The second InitRegistry leaves the save count at 1.
        Assert.Equal(["kestal_syncedOnce", "kestal_saveCount", "kestal_forceDownload", "kestal_saveCountServer"], SaveCentral.prefs.Keys);
        Assert.Equal(1, SaveCentral.saveCount!.content);
        Assert.True(SaveCentral.needsDownload);
    }

    [Fact]
    public void GetPref_GetsOrCreates_AndRefusesAnotherKind()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 10, true, M.Greater)!;
        // The existing cell wins: the new default 99 and the Server rule are ignored. Asking for a
        // float under an int's key gives null instead of replacing the cell.
        Assert.Same(coins, SaveCentral.GetPref("monedas", 99, false, M.Server));
        Assert.Null(SaveCentral.GetPref("monedas", 1.5f, false, M.Server));
        Assert.Same(coins, SaveCentral.GetPref("monedas"));
        Assert.Null(SaveCentral.GetPref("unknown"));

        // The second argument counts only when the key is missing, so this gives the cell's 10 and
        // not 0.
        Assert.Equal(10, SaveCentral.GetInt("monedas", 0));
        Assert.Equal(7, SaveCentral.GetInt("nothing", 7));
        Assert.True(Logged("No nothing pref! :("));
        SaveCentral.SetInt("monedas", 12);
        Assert.Equal(12, coins.content);
        Assert.Equal("monedas\n12\n", coins.ToSaveString());
        Assert.Contains("monedas\n12\n", SaveCentral.GetAllString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptiedRegistry_TakesCellsAgainUnderTheSameKeys()
    {
        InitRegistry();
        SaveCentral.GetPref("monedas", 0, false, M.Greater)!.SetValue(4);
        // Only the cell objects go; the store still holds 4, which the new cell must read back.
        SaveCentral.prefs.Clear();
        InitRegistry();

        var again = SaveCentral.GetPref("monedas", 0, false, M.Greater);
        Assert.NotNull(again);
        Assert.Equal(4, again.content);
        // The new cell's stored name is claimed again: a group member that would share it is refused.
        var group = SaveCentral.GetPref("mon", false, false, null)!;
        // The group name and the member key join to "monedas", the name the int cell already
        // holds.
        Assert.Null(SaveCentral.GetPref("edas", 1, false, M.Greater, group));
    }

    [Fact]
    public void AChangeFromAWorkerThread_IsWrittenByTheNextFramesSave()
    {
        InitRegistry();
        new GameObject("host").AddComponent<SceneCore>().minimal = true;
        host.Step();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;

        OnWorker(() => coins.SetValue(25));

        // Off the main thread the change stays in the cell, marked deferred, and the store still
        // reads 0 until a frame runs.
        Assert.True(coins.deferred);
        Assert.Equal(0, SecurePlayerPrefs.GetInt("monedas", 0));
        host.Step();
        Assert.False(coins.deferred);
        Assert.Equal(25, SecurePlayerPrefs.GetInt("monedas", 0));
        // Restarting without a save means that 25 can be there only if the frame had it saved.
        Restart(save: false);
        InitRegistry();
        Assert.Equal(25, SaveCentral.GetPref("monedas", 0, false, M.Greater)!.content);
    }

    [Fact]
    public void MainThreadWrites_ReachTheDiskWithinTheFlushInterval()
    {
        InitRegistry();
        new GameObject("host").AddComponent<SceneCore>().minimal = true;
        host.Step();
        SaveCentral.GetPref("monedas", 0, false, M.Greater)!.SetValue(3);
        // Counts the interval as seconds of 60 frames; the two extra frames cover the fraction
        // lost in the cast and the edge of the interval.
        host.Step((int)(SaveCentral.flushInterval * 60) + 2);

        Restart(save: false);
        InitRegistry();
        Assert.Equal(3, SaveCentral.GetPref("monedas", 0, false, M.Greater)!.content);
    }

    [Fact]
    public void MergeWithEqualCounters_MergesEachCellByItsRule_RaisesBothCountersAndUploads()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var name = SaveCentral.GetPref("name", "", false, M.Server)!;
        var absent = SaveCentral.GetPref("absent", 0, false, M.Greater)!;
        coins.SetValue(5);
        S? raised = null;
        SaveCentral.onMerge += s => raised = s;
        SaveCentral.EndedUpload(true);

        // The count 1 equals the local save count, which makes the state Same. Greater takes 8
        // over 5, Server takes "Oru", and the unknown key "stranger" is passed over. The cell
        // missing from the copy becomes dirty, so that the cloud gets it.
        SaveCentral.Merge(Copy(("monedas", 8L), ("name", "Oru"), ("stranger", 1L), ("kestal_saveCountServer", 1L)), 1);

        Assert.Equal(S.Same, raised);
        Assert.Equal((8, "Oru"), (coins.content, name.content));
        Assert.True(absent.GetDirty());
        Assert.Equal((2L, 2L), (SaveCentral.saveCount!.content, SaveCentral.saveCountServer!.content));
        Assert.Equal(1, Cloud.uploadsRequested);
        Assert.True(SaveCentral.syncedOnce!.content);
        Assert.False(SaveCentral.needsDownload);
        Assert.True(Logged("SAVECENTRAL MERGE"));
    }

    [Fact]
    public void ANewerCloudCopy_KeepsWrittenLocalCells_AndFirstMergeIsOnlyTheFirst()
    {
        InitRegistry();
        var local = SaveCentral.GetPref("lang", 2, false, M.Local)!;
        var server = SaveCentral.GetPref("srv", 0, false, M.Server)!;
        var first = SaveCentral.GetPref("tut", 0, false, M.UploadChangesFirst)!;
        local.SetValue(4);

        // Count 10 is above the local 1, so the cloud is newer. The Local cell still keeps its
        // written 4, while the Server cell and the not yet merged UploadChangesFirst cell take 9.
        SaveCentral.Merge(Copy(("lang", 9L), ("srv", 9L), ("tut", 9L)), 10);
        Assert.Equal((4, 9, 9), (local.content, server.content, first.content));

        // By now a merge has taken place, so the UploadChangesFirst cell ignores 20. The save
        // count goes one past the cloud's: 30 + 1 = 31.
        SaveCentral.Merge(Copy(("tut", 20L), ("kestal_saveCountServer", 30L)), 30);
        Assert.Equal(9, first.content);
        Assert.Equal(31L, SaveCentral.saveCount!.content);
    }

    [Fact]
    public void TheClearMarker_ResetsEveryCell_IncrementalBasesIncluded()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var plays = SaveCentral.GetPref("plays", 0, false, M.Incremental)!;
        coins.SetValue(50);
        plays.SetValue(7);
        // Collecting and ending an upload moves the 7 into m_base, so the reset below has to clear
        // the base as well as the unsent part.
        CollectUpload();
        SaveCentral.EndedUpload(true);
        Assert.Equal(7, plays.m_base);
        S? raised = null;
        SaveCentral.onMerge += s => raised = s;

        // The "?" key outranks the rest of the copy: monedas becomes 0 and not 80, and the
        // counters return to 1 instead of following the 5.
        SaveCentral.Merge(Copy(("?", true), ("monedas", 80L)), 5);

        Assert.Equal(S.Server, raised);
        Assert.Equal((0, 0), (coins.content, plays.content));
        Assert.Equal((1L, 1L), (SaveCentral.saveCount!.content, SaveCentral.saveCountServer!.content));
        Assert.True(Logged("SAVECENTRAL CLEAR"));
        // A base left behind in the store would bring 7 back here.
        Restart();
        InitRegistry();
        Assert.Equal(0, SaveCentral.GetPref("plays", 0, false, M.Incremental)!.content);
    }

    [Fact]
    public void TheOverrideMarker_AdoptsCloudValues_AndLeavesThemClean()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var plays = SaveCentral.GetPref("plays", 0, false, M.Incremental)!;
        coins.SetValue(50);
        plays.SetValue(7);

        // The "!" key sets the merge rules aside: 3 replaces 50 despite Greater, and 2 replaces
        // the unsent 7. The cells end clean, so the adopted values are not due for upload.
        SaveCentral.Merge(Copy(("!", true), ("monedas", 3L), ("plays", 2L)), 1);

        Assert.Equal((3, 2), (coins.content, plays.content));
        Assert.False(coins.GetDirty());
        Assert.False(plays.GetDirty());
    }

    [Fact]
    public void AnEmptyCopy_OnlyRaisesTheCountersAndUploads()
    {
        InitRegistry();
        int merges = 0;
        SaveCentral.onMerge += _ => merges++;

        // With no children there is nothing to merge: no listener is called and syncedOnce stays
        // false, yet the count goes from 1 to 2 and an upload is requested.
        SaveCentral.Merge(new CloudData(), 0);

        Assert.Equal(0, merges);
        Assert.Equal(2L, SaveCentral.saveCount!.content);
        Assert.Equal(1, Cloud.uploadsRequested);
        Assert.False(SaveCentral.syncedOnce!.content);
    }

    [Fact]
    public void ThrowingMergeListeners_AreLogged_AndTheMergeCompletes()
    {
        InitRegistry();
        int second = 0;
        // The throwing listener is registered first on purpose. A plain multicast call would stop
        // at it, so the second listener runs only if each one is called and guarded separately.
        SaveCentral.onMerge += _ => throw new InvalidOperationException("listener");
        SaveCentral.onMerge += _ => second++;

        SaveCentral.Merge(Copy(("x", 1L)), 1);

        Assert.Equal(1, second);
        Assert.Equal(1, Cloud.uploadsRequested);
        Assert.Contains(Errors, e => e.Contains("listener", StringComparison.Ordinal));
    }

    [Fact]
    public void ASuccessfulUpload_CleansWhatItCarried_AndFoldsIncrements()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var plays = SaveCentral.GetPref("plays", 0, false, M.Incremental)!;
        coins.SetValue(5);
        plays.SetValue(3);
        Assert.True(SaveCentral.NeedsUpdate());

        var sent = CollectUpload();
        // A failed upload leaves the cells dirty and the collected batch in place, so the success
        // reported next settles that batch without a new collection.
        SaveCentral.EndedUpload(false);
        Assert.True(coins.GetDirty());
        SaveCentral.EndedUpload(true);

        Assert.Equal(5, sent["/users/u/g/monedas"]);
        Assert.Equal(3, sent["/users/u/g/plays"]);
        Assert.False(SaveCentral.NeedsUpdate());
        Assert.All(SaveCentral.prefs.Values, p => Assert.False(p.GetDirty()));
        // The sent 3 moves from the unsent part into the base, leaving the total at 3.
        Assert.Equal((3, 0), (plays.m_base, plays.m_content));
    }

    [Fact]
    public void AChangeMadeWhileTheUploadIsInFlight_StaysDirty_AndItsIncrementIsNotFoldedAway()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var plays = SaveCentral.GetPref("plays", 0, false, M.Incremental)!;
        var other = SaveCentral.GetPref("other", 0, false, M.Greater)!;
        coins.SetValue(5);
        plays.SetValue(3);
        other.SetValue(1);
        var sent = CollectUpload();

        // These changes come after the collection, so the batch still carries 5 and 3. Ending the
        // upload may clean only cells unchanged since then, and may fold only the 3 that was sent:
        // base 3, unsent 4, total 7.
        coins.SetValue(6);
        plays.Add(4);
        // The result is reported from a worker thread, and a frame runs before the checks so that
        // work left to the main thread can be done.
        OnWorker(() => SaveCentral.EndedUpload(true));
        new GameObject("host").AddComponent<SceneCore>().minimal = true;
        host.Step();

        Assert.False(other.GetDirty());
        Assert.True(coins.GetDirty());
        Assert.True(plays.GetDirty());
        Assert.Equal((3, 4, 7), (plays.m_base, plays.m_content, plays.content));

        // The next upload carries the late changes; a merge in state Same keeps the unsent increment.
        var next = CollectUpload();
        Assert.Equal(6, next["/users/u/g/monedas"]);
        Assert.Equal(7, next["/users/u/g/plays"]);
        Assert.False(next.ContainsKey("/users/u/g/other"));
        Assert.Equal(3, sent["/users/u/g/plays"]);
        // The cloud holds the 3 already sent; adding the unsent 4 keeps the total at 7.
        plays.Merge(3L, S.Same, false, false);
        Assert.Equal(7, plays.content);
    }

    [Fact]
    public void PromoCodes_SetOnlyAllowedCells_AndMarkThemForUpload()
    {
        InitRegistry();
        var coins = SaveCentral.GetPref("monedas", 0, false, M.Greater)!;
        var flag = SaveCentral.GetPref("vip", false, false, M.Greater)!;
        var code = new PrefCode(["monedas", "vip"]);
        coins.SetValue(900);

        // Spaces around key and value are ignored. The code sets the cell outright, so 500
        // replaces 900 although the merge rule is Greater.
        code.ProcessOne(" monedas & 500 ");
        Assert.Equal(500, coins.content);
        Assert.True(coins.GetDirty());

        // A value that is no number, a key outside the allowed list, a missing separator and a
        // capitalised "True" each leave the cells as they were.
        code.ProcessOne("monedas&abc");
        code.ProcessOne("nobody&1");
        code.ProcessOne("monedas500");
        code.ProcessOne("vip&True");
        Assert.Equal(500, coins.content);
        Assert.False(flag.content);
        code.ProcessOne("vip&true");
        Assert.True(flag.content);

        // The save count exists as a cell but is not in the list given to PrefCode, so it keeps
        // its 1 and the refusal is logged.
        code.ProcessOne("kestal_saveCount&0");
        Assert.Equal(1L, SaveCentral.saveCount!.content);
        Assert.True(Logged("may not be set by a code"));
    }
}
