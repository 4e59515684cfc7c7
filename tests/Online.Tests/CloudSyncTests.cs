/*
 * Runs the cloud sync client against a test server and compares the local cells with what the
 * server holds. UseDevice selects a device and its game service id, Connect signs in and syncs,
 * and Sync runs a further cycle and tells whether it succeeded. ServerGet and ServerPatch reach
 * the server's tree without going through the sync client. Cells are fetched anew after each
 * change of device, before the sync that should include them. Tests of failures set server.faults,
 * or move a clock, and follow the cycles with cycleEnds and lastSuccess.
 */
using System.Text.Json.Nodes;
using Kestal;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Save;

namespace Online.Tests;

public sealed class CloudSyncTests : OnlineTestBase
{
    /// <summary>
    /// On a merge the larger number wins, so a test can foretell the result from the two values
    /// alone.
    /// </summary>
    static PrefInt Coins() => SaveCentral.GetPref("coins", 0, true, Pref.MergeType.Greater)!;

    /// <summary>
    /// Here a device's own change decides: a device that never set the name takes over the server's
    /// text.
    /// </summary>
    static PrefString Name() => SaveCentral.GetPref("name", "", true, Pref.MergeType.UploadChanges)!;

    /// <summary>
    /// Follows a player with no game service id from nothing to a registered save: the device
    /// reference points to the new id, and the game node under that id holds the cells.
    /// </summary>
    [Fact]
    public async Task AFirstSync_RegistersThePlayer_AndUploadsItsCells()
    {
        UseDevice("a", null);
        Coins().SetValue(5);

        Assert.True(await Connect());

        Assert.True(Cloud.hasCloudID);
        Assert.Equal(cloudId, (string?)await ServerGet("references_devices/DEVICE-a"));
        var node = await ServerGet("users/" + cloudId + "/" + game);
        Assert.Equal(5, (int)node!["coins"]!);
        Assert.Equal(2, (long)node["kestal_saveCountServer"]!);
        // The local counter must equal the server's after an upload, since equal counters are how
        // a later cycle finds that there is nothing to do.
        Assert.Equal(2, SaveCentral.saveCount!.content);
        // The dirty flag marks a change still to be uploaded, so a successful upload has to clear
        // it.
        Assert.False(Coins().GetDirty());
        Assert.True(Logged("SYNCING SERVER -> LOCAL"));
        Assert.True(Logged("QUILLSTONE UPLOADED"));
        // The identity cells never travel.
        Assert.Null(node["kestal_cloud_firebase_id"]);
    }

    /// <summary>
    /// Device a uploads 10, device b joins with 3 and takes 10, then raises it to 20, which a
    /// receives on its next connection. Both must end with the same cloud id.
    /// </summary>
    [Fact]
    public async Task TwoDevicesWithOneGameServiceId_ConvergeOnOneSave_ByTheMergeRules()
    {
        // Holds characters with a special meaning in URLs and form data, so a missing or doubled
        // encoding step would change the text on its way.
        const string text = "a+b %41 100% ü &=?";
        UseDevice("a", "gs-player-1");
        Coins().SetValue(10);
        Name().SetValue(text);
        Assert.True(await Connect());
        string idA = cloudId;

        UseDevice("b", "gs-player-1");
        Coins().SetValue(3);
        // Fetching the cell without setting it makes it known to this device while leaving it
        // unchanged, so the server's text should win.
        _ = Name();
        Assert.True(await Connect());
        Assert.Equal(idA, cloudId);
        Assert.Equal(10, Coins().content);
        Assert.Equal(text, Name().content);
        Coins().SetValue(20);
        Assert.True(await Sync());

        UseDevice("a", "gs-player-1");
        _ = Coins();
        _ = Name();
        Assert.True(await Connect());
        Assert.Equal(idA, cloudId);
        Assert.Equal(20, Coins().content);
        Assert.Equal(text, Name().content);
        Assert.Equal(20, (int)(await ServerGet("users/" + idA + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// The save starts under the device alone. When a game service id turns up, that id must be
    /// linked to the existing save and not start a second one.
    /// </summary>
    [Fact]
    public async Task ADeviceRegisteredSave_LinksAGameServiceIdThatAppearsLater()
    {
        UseDevice("a", null);
        Coins().SetValue(7);
        Assert.True(await Connect());
        string id = cloudId;

        UseDevice("a", "gs-late-1");
        Assert.True(await Connect());

        Assert.Equal(id, cloudId);
        Assert.Equal(id, (string?)await ServerGet("references/" + Player("gs-late-1")));
        Assert.True(Cloud.hasCrossDevice);
    }

    /// <summary>
    /// Device b has a save of its own and then finds that its game service id belongs to a's save.
    /// Equal counters normally mean "in step", but these counted different nodes, so the change of
    /// node must force a download.
    /// </summary>
    [Fact]
    public async Task ADeviceSaveLinkedLaterToAnotherDevicesNode_MergesThatNode_EvenWhenTheCountersHappenToBeEqual()
    {
        UseDevice("a", "gs-shared-1");
        Coins().SetValue(10);
        Assert.True(await Connect());
        string idA = cloudId;
        UseDevice("b", null);
        Coins().SetValue(3);
        Assert.True(await Connect());
        Assert.NotEqual(idA, cloudId);
        // Checks the test's own starting point: if the counters were not equal here, the later
        // merge would prove nothing about this case.
        Assert.Equal(SaveCentral.saveCount!.content, (long)(await ServerGet("users/" + idA + "/" + game + "/kestal_saveCountServer"))!);

        UseDevice("b", "gs-shared-1");
        _ = Coins();
        Assert.True(await Connect());

        Assert.Equal(idA, cloudId);
        // 10 beats b's 3 under the merge rule; b's lower number must not reach the shared node
        // either.
        Assert.Equal(10, Coins().content);
        Assert.True(Logged("SYNCING SERVER -> LOCAL"));
        Assert.Equal(10, (int)(await ServerGet("users/" + idA + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// Plants one marker together with coins = 4 while the device holds 10, so each of the three
    /// outcomes leaves a different trace. The marker must be gone after one sync, or it would be
    /// obeyed again.
    /// </summary>
    [Theory]
    [InlineData("?")]
    [InlineData("!")]
    [InlineData("@")]
    public async Task EachOperatorMarker_IsObeyed_ThenRemovedByTheNextUpload(string marker)
    {
        UseDevice("a", null);
        Coins().SetValue(10);
        Assert.True(await Connect());
        string id = cloudId;
        string gameNode = "users/" + id + "/" + game;
        // The operator also raises the counter, so the device downloads instead of finding itself in step.
        await ServerPatch(gameNode, new JsonObject { [marker] = true, ["coins"] = 4, ["kestal_saveCountServer"] = 50 });

        Assert.True(await Sync());

        var node = await ServerGet(gameNode);
        Assert.Null(node![marker]);
        switch (marker)
        {
            // The local save is reset: the cell is back at its default, neither the 10 it had nor
            // the server's 4.
            case "?":
                Assert.Equal(0, Coins().content);
                break;
            // The server's 4 is taken although 10 is larger, so this marker sets the merge rule
            // aside.
            case "!":
                Assert.Equal(4, Coins().content);
                break;
            // The device forgets its cloud id but keeps its values. The next sync finds the same
            // id again, so no second save is made.
            case "@":
                Assert.Equal(10, Coins().content);
                Assert.False(Cloud.hasCloudID);
                Assert.True(await Sync());
                Assert.Equal(id, cloudId);
                break;
        }
    }

    /// <summary>
    /// The stranger is a properly signed-up account, so the refusals concern ownership and not a
    /// bad token. Reading, writing, redirecting a reference and replacing the whole users tree are
    /// tried, and also a read with no token at all.
    /// </summary>
    [Fact]
    public async Task AClient_CannotReadOrWrite_ANodeItDoesNotOwn()
    {
        UseDevice("a", "gs-owner-1");
        Coins().SetValue(10);
        Assert.True(await Connect());
        string gameNode = "users/" + cloudId + "/" + game;
        string stranger = await SignUpToken();

        using (var read = await http.GetAsync(server.baseUrl + "/" + gameNode + ".json?auth=" + stranger))
            Assert.Equal(401, (int)read.StatusCode);
        await ServerPatch(gameNode, new JsonObject { ["coins"] = 1 }, stranger, 401);
        // This patch is sent to the root with the path inside the key, so the server must judge
        // the place each key leads to and not just the address of the request.
        await ServerPatch("", new JsonObject { ["references/" + Player("gs-owner-1")] = "-Nstolen0000000000000" }, stranger, 401);
        await ServerPatch("", new JsonObject { ["users"] = new JsonObject() }, stranger, 401);
        using (var all = await http.GetAsync(server.baseUrl + "/users.json?auth=" + stranger))
            Assert.Equal(401, (int)all.StatusCode);
        using (var none = await http.GetAsync(server.baseUrl + "/" + gameNode + ".json"))
            Assert.Equal(401, (int)none.StatusCode);
        // A refusal must also leave no trace, so the value and the reference are read again.
        Assert.Equal(10, (int)(await ServerGet(gameNode + "/coins"))!);
        Assert.Equal(cloudId, (string?)await ServerGet("references/" + Player("gs-owner-1")));
    }

    /// <summary>
    /// The device names the first player's id but holds a proof issued for another one. The id
    /// alone must not link it: it gets its own node, and both the reference and the coins of the
    /// first player stay as they were.
    /// </summary>
    [Fact]
    public async Task ADeviceWithTheGameServiceIdButNoProof_GetsASaveOfItsOwn_AndThePlayersSaveIsUntouched()
    {
        UseDevice("a", "gs-victim-1");
        Coins().SetValue(10);
        Assert.True(await Connect());
        string victim = cloudId;

        UseDevice("evil", null);
        GCenter.id = Player("gs-victim-1");
        GCenter.proof = SignInToGameService("gs-other-1").proof;
        Coins().SetValue(1);
        Assert.True(await Connect());

        Assert.True(Cloud.hasCloudID);
        Assert.NotEqual(victim, cloudId);
        // The sync goes on for the device alone; the failed proof costs it only the link to other
        // devices.
        Assert.False(Cloud.hasCrossDevice);
        Assert.True(await Sync());
        Assert.Equal(1, Coins().content);
        Assert.Equal(victim, (string?)await ServerGet("references/" + Player("gs-victim-1")));
        Assert.Equal(10, (int)(await ServerGet("users/" + victim + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// The device id still leads to the first account's save, which the new account does not own.
    /// The client has to settle on a new id, leaving the earlier node and the device reference
    /// alone.
    /// </summary>
    [Fact]
    public async Task ANewAccountOnTheSameDevice_StartsASaveOfItsOwn_AndTheEarlierOneStaysItsOwners()
    {
        UseDevice("a", null);
        Coins().SetValue(10);
        Assert.True(await Connect());
        string first = cloudId;

        UseDevice("a", null);
        // The kept session is gone (a wiped keyring): the device signs up as a new account.
        Engine.SecretStore.Delete("kestal_firebase_refresh");
        Coins().SetValue(12);
        // The result is not checked, because the move to a new save may take more than one cycle.
        // The loop allows three more and stops early once there is a new id and the coins are
        // uploaded.
        await Connect();
        for (int i = 0; i < 3 && (!Cloud.hasCloudID || cloudId == first || Coins().GetDirty()); i++)
            await Sync();

        Assert.NotEqual(first, cloudId);
        Assert.Equal(12, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
        Assert.Equal(10, (int)(await ServerGet("users/" + first + "/" + game + "/coins"))!);
        Assert.Equal(first, (string?)await ServerGet("references_devices/DEVICE-a"));
    }

    /// <summary>
    /// Runs a normal connection, a sync and a failed request before reading the log, since error
    /// messages carry request paths and could reveal what the usual lines do not.
    /// </summary>
    [Fact]
    public async Task TheLog_ShowsNoIdentifier_OnlyShortDigests()
    {
        UseDevice("a", "gs-logged-1");
        Coins().SetValue(2);
        Assert.True(await Connect());
        Assert.True(await Sync());
        server.faults.failStatus = 503;
        server.faults.method = "GET";
        Assert.False(await Sync());
        server.faults.Clear();

        string all = AllLog();
        foreach (string id in new[] { cloudId, Player("gs-logged-1"), "DEVICE-a" })
            Assert.DoesNotContain(id, all, StringComparison.Ordinal);
        // These two checks make sure that the lines in question were logged at all, with a digest
        // after the # sign, so the absence of identifiers is not due to an empty log.
        Assert.Contains("CLOUD: registration check: game service #", all, StringComparison.Ordinal);
        Assert.Contains("/users/#", all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Markers are for the operator, so even the owner of a node is refused.
    /// </summary>
    [Theory]
    [InlineData("?")]
    [InlineData("!")]
    [InlineData("@")]
    public async Task APlayer_CannotSetAMarker_EvenInItsOwnNode(string marker)
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        string token = await OwnToken();
        string gameNode = "users/" + cloudId + "/" + game;

        await ServerPatch(gameNode, new JsonObject { [marker] = true }, token, 401);
        // The same marker, one level up and nested in the game's object: the server has to look
        // inside the written value too.
        await ServerPatch("users/" + cloudId, new JsonObject { [game] = new JsonObject { [marker] = 1 } }, token, 401);
        // An ordinary value with the same token is accepted, which shows that the marker caused
        // the refusals.
        await ServerPatch(gameNode, new JsonObject { ["coins"] = 3 }, token, 200);
        Assert.Null((await ServerGet(gameNode))![marker]);
    }

    /// <summary>The device's own id token, taken from its signed-in client.</summary>
    async Task<string> OwnToken()
    {
        // The token is a private field, so it is looked up by name. Renaming the field would make
        // the lookup return null and fail these tests only when they run.
        var field = typeof(FirebaseRest).GetField("m_idToken", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        return await Task.FromResult((string)field.GetValue(Cloud_Firebase.reference)!);
    }

    /// <summary>
    /// Two kinds of failure, an error status and an unreadable answer, are each applied first to
    /// the download and then to the upload.
    /// </summary>
    [Theory]
    [InlineData(0, 503, false)]
    [InlineData(0, 0, true)]
    public async Task AServerThatFailsOrAnswersGarbage_LeavesTheLocalSaveIntact_AndTheNextCycleRecovers(int delay, int status, bool garble)
    {
        UseDevice("a", null);
        Coins().SetValue(5);
        Assert.True(await Connect());
        Coins().SetValue(9);
        foreach (string method in new[] { "GET", "PATCH" })
        {
            server.faults.Clear();
            server.faults.delayMs = delay;
            server.faults.failStatus = status;
            server.faults.garble = garble;
            server.faults.method = method;

            Assert.False(await Sync());
            server.faults.Clear();

            Assert.Equal(9, Coins().content);
            // The flag must outlive the failure, as it is what makes the next good cycle upload
            // the 9.
            Assert.True(Coins().GetDirty());
            Assert.Equal(5, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
        }
        Assert.Contains(Errors, e => e.StartsWith("CLOUD:", StringComparison.Ordinal));
        server.faults.Clear();

        Assert.True(await Sync());
        Assert.Equal(9, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
        Assert.False(Coins().GetDirty());
    }

    /// <summary>
    /// One answer is held back for 3 s of real time while the client's clock runs 11 s ahead, so
    /// the watchdog ends the cycle first. The late answer then arrives during the second cycle and
    /// must be ignored.
    /// </summary>
    [Fact]
    public async Task AServerThatTimesOut_IsEndedByTheWatchdog_AndItsLateAnswerEndsNoLaterCycle()
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        Coins().SetValue(9);
        server.faults.delayMs = 3000;
        server.faults.method = "GET";
        // Limits the delay to a single request, so the second cycle is answered at normal speed.
        server.faults.remaining = 1;
        // The watchdog counts the wall clock: here it moves with the frames, 11 s past the cycle's start.
        var now = DateTime.UtcNow;
        Tools.utcNow = () => now;
        int before = cycleEnds;
        Cloud.Check(true, null);
        int first = Cloud.cycle;

        // 660 frames of a sixtieth of a second make 11 s.
        for (int i = 0; i < 11 * 60; i++)
        {
            now = now.AddSeconds(1.0 / 60.0);
            host.Step();
        }

        // Exactly one end is expected: the watchdog's, reported as a failure.
        Assert.Equal(before + 1, cycleEnds);
        Assert.False(lastSuccess);
        Assert.True(Coins().GetDirty());
        // A new cycle starts while the first one's answer is still on its way; that answer must not end it.
        Cloud.Check(true, null);
        // The cycle number changes with each new cycle, which lets a late answer be told from a
        // current one.
        Assert.NotEqual(first, Cloud.cycle);
        await Until(() => cycleEnds > before + 1, "the second cycle");
        Assert.True(lastSuccess);
        Assert.Equal(9, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// The counterpart of the previous test: 660 frames pass but the client's clock stands still. A
    /// watchdog that counted frames would end the cycle, while one that reads the clock must wait
    /// for the answer.
    /// </summary>
    [Fact]
    public async Task A_slow_answer_is_waited_for_while_the_frames_run_ahead_of_the_wall_clock()
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        Coins().SetValue(4);
        server.faults.delayMs = 1500;
        server.faults.method = "GET";
        server.faults.remaining = 1;
        // Eleven seconds of frames within a moment of the wall clock, as a headless run plays them.
        var now = DateTime.UtcNow;
        Tools.utcNow = () => now;
        int before = cycleEnds;
        Cloud.Check(true, null);
        for (int i = 0; i < 11 * 60; i++)
            host.Step();

        await Until(() => cycleEnds > before, "the slow cycle");
        Assert.True(lastSuccess);
        Assert.Equal(4, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// Cuts the connection during the upload, then brings a server back. The change must stay local
    /// and dirty in between, so that the next sync can deliver it.
    /// </summary>
    [Fact]
    public async Task AServerStoppedMidUpload_LeavesTheLocalSaveIntact_AndAServerBackOnItsDataRecovers()
    {
        UseDevice("a", null);
        Coins().SetValue(5);
        Assert.True(await Connect());
        Coins().SetValue(8);
        // Held far longer than the server's shutdown waits, so stopping it always cuts the upload off.
        server.faults.delayMs = 30_000;
        server.faults.method = "PATCH";
        long requests = server.requestCount;
        int before = cycleEnds;
        Cloud.Check(true, null);
        // Two more requests mean that the cycle's download has been made and its upload has
        // arrived, so the stop hits the upload and not an earlier step.
        await Until(() => server.requestCount >= requests + 2, "the upload to be in flight");

        // Read before the server is disposed, so the new one can listen where the client still
        // sends its requests.
        int port = server.port;
        await server.DisposeAsync();
        Adopt();
        await Until(() => cycleEnds > before, "the failed upload");

        Assert.False(lastSuccess);
        Assert.Equal(8, Coins().content);
        Assert.True(Coins().GetDirty());
        await StartServer(port);
        Assert.True(await Sync());
        Assert.Equal(8, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// The server refuses the old token while the client still thinks it good. The refresh and the
    /// repeated request must both fit into this one cycle, as Sync is expected to succeed at the
    /// first try.
    /// </summary>
    [Fact]
    public async Task AnExpiredToken_IsRefreshed_AndTheRequestGoesThrough()
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        Coins().SetValue(3);
        // The server's clock runs past the token's life; the client's has not noticed.
        var later = DateTime.UtcNow.AddHours(2);
        server.utcNow = () => later;

        Assert.True(await Sync());

        Assert.Equal(3, (int)(await ServerGet("users/" + cloudId + "/" + game + "/coins"))!);
        // Request addresses carry the token in this parameter, so a logged refusal must not
        // include it.
        Assert.DoesNotContain(Errors, e => e.Contains("?auth=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second UseDevice stands for a new run with the session kept from the first. The same uid
    /// shows that the client resumed its account and did not sign up again.
    /// </summary>
    [Fact]
    public async Task ANewRunOnTheSameDevice_KeepsItsAccount_AndItsNode()
    {
        UseDevice("a", null);
        Coins().SetValue(5);
        Assert.True(await Connect());
        string id = cloudId;
        string? uid = Cloud_Firebase.reference!.uid;

        UseDevice("a", null);
        Coins().SetValue(6);
        Assert.True(await Connect());

        Assert.Equal(id, cloudId);
        Assert.Equal(uid, Cloud_Firebase.reference!.uid);
        Assert.Equal(6, (int)(await ServerGet("users/" + id + "/" + game + "/coins"))!);
    }

    /// <summary>
    /// A cycle with nothing to do costs one request, the look at the server. A second one would
    /// mean a needless upload.
    /// </summary>
    [Fact]
    public async Task EqualCounters_WithNothingChanged_AreAllSynced_AndUploadNothing()
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        long requests = server.requestCount;

        Assert.True(await Sync());

        Assert.True(Logged("CLOUD ALL SYNCED"));
        Assert.Equal(requests + 1, server.requestCount);
    }

    /// <summary>
    /// The cycle must be marked as over before its listener is called. Otherwise a Check made
    /// inside the listener would find a cycle still running and start nothing.
    /// </summary>
    [Fact]
    public async Task ACycleEndListener_SeesTheCycleOver_AndCanStartTheNextOne()
    {
        UseDevice("a", null);
        Assert.True(await Connect());
        bool? processingAtEnd = null;
        bool chained = false;
        Action<bool> listener = _ =>
        {
            processingAtEnd = Cloud.processing;
            // Passes no listener, so the chain stops after the second cycle.
            Cloud.Check(true, null);
            chained = Cloud.processing;
        };
        int before = cycleEnds;
        Cloud.Check(true, listener);
        // Waits for two ends: the cycle with the listener and the one started from it.
        await Until(() => cycleEnds > before + 1, "the chained cycle to end");

        Assert.False(processingAtEnd);
        Assert.True(chained, "a check from the end listener starts the next cycle");
    }

    /// <summary>
    /// Erase removes the game node on the server and then the local id. Its callback means that
    /// something was erased, so a caller must not wait for it when there is no id.
    /// </summary>
    [Fact]
    public async Task Erase_DeletesTheGameNode_AndForgetsTheId_ButWithNoIdItNeverCallsBack()
    {
        UseDevice("a", null);
        Coins().SetValue(4);
        Assert.True(await Connect());
        string id = cloudId;
        int calls = 0;

        Cloud.Erase(() => calls++);
        await Until(() => calls > 0, "the erase");

        Assert.Null(await ServerGet("users/" + id + "/" + game));
        Assert.False(Cloud.hasCloudID);
        Cloud.Erase(() => calls++);
        // Gives a callback one frame in which to arrive; the count must stay at the first erase's
        // 1.
        host.Step(0f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Sign-in requests are POSTs, so failing that method stops the client before any cycle. The
    /// test starts the cloud by hand because it needs to see the state between the failed sign-in
    /// and the next check.
    /// </summary>
    [Fact]
    public async Task AFailedSignIn_SetsTheErrorFlag_AndTheNextCheckSignsInAgain()
    {
        UseDevice("a", null);
        server.faults.failStatus = 503;
        server.faults.method = "POST";
        Cloud.Initialize();
        Cloud.Load(new Cloud_Firebase());
        // Waits for the attempt to be over, not for its success: logging ends in both cases, and
        // logged tells them apart.
        await Until(() => !Cloud.currentCloud!.logging, "the failed sign-in");
        Assert.False(Cloud.currentCloud!.logged);
        Assert.True(Cloud.isOnError);

        server.faults.Clear();
        // There is no session at this point, so this check has to sign in first and then go on to
        // a full cycle, which also registers the player.
        Cloud.Check(false, null);
        await Until(() => cycleEnds > 0, "the first cycle after signing in");

        Assert.True(lastSuccess);
        Assert.True(Cloud.hasCloudID);
    }
}
