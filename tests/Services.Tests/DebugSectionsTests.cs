/*
 * Drives the debug overlay as a user would: a test opens a section by name, presses labels found
 * in the drawn text, then checks both the redrawn text and the service behind it. Work that
 * reaches the local server ends later, so those tests wait on a condition before they assert. The
 * services keep their state in statics, so a test sets up what it needs before it shows the
 * section. The cloud tests share a connection helper and a count of finished sync cycles.
 */
using System.Text.Json.Nodes;
using Kestal;
using Kestal.CloudSync;
using Kestal.Events;
using Kestal.Prefs;
using Kestal.Remote;
using Kestal.Save;
using Kestal.Storage;

namespace Services.Tests;

/// <summary>Each section of the debug overlay, pressed through its buttons, against the stand-in server.</summary>
public sealed class DebugSectionsTests : DebugOverlayFixture
{
    /// <summary>
    /// Raised when a sync cycle ends. Tests note its value before a press and wait for it to grow,
    /// which tells the new cycle from earlier ones.
    /// </summary>
    int m_cycles;

    async Task ConnectCloud()
    {
        // These statics outlive a test, so they are cleared before connecting; otherwise
        // references from an earlier connection could still be in place.
        Cloud_Firebase.reference = Cloud_Firebase.auth = null;
        Cloud.Initialize();
        // The end callback is set before the load starts, so the first cycle cannot finish
        // uncounted and leave the wait below hanging.
        Cloud.actionEnd = _ => m_cycles++;
        Cloud.Load(new Cloud_Firebase());
        await Until(() => m_cycles > 0, "the first cycle");
    }

    async Task<JsonNode?> CloudNode()
    {
        // Asks the server directly instead of going through Cloud, so the answer shows what is
        // really stored. A body of "null" parses to a C# null, which is how a missing node
        // appears.
        string text = await http.GetStringAsync(server.baseUrl + "/users/" + Cloud.currentCloudID + "/" + Main.data.game + ".json?auth=" + OperatorToken);
        Adopt();
        return JsonNode.Parse(text);
    }

    void PressTimes(string _label, int _times)
    {
        for (int i = 0; i < _times; i++)
            Press(_label);
    }

    static bool StoreHolds(string _key) => SecurePlayerPrefs.HasKey(_key);

    // LIGHT ---------------------------------------------------------------------------------------------------

    [Fact]
    public void Light_shows_the_ad_state_and_its_toggles_reach_the_ad_facade()
    {
        Publi.Initialize();
        Publi.RegisterNetwork(new Publi_Test());
        Show("LIGHT");
        string shown = Shown();
        foreach (string line in new[] { "No ADS: False", "Override debug: False", "Codes: False", "Override: False", "Videos ready: True",
            "Avoid Test aAds: False", "App Key: null", "Original: configuredKey" })
            Assert.Contains(line, shown);

        Press("No ADS");
        Assert.True(Publi.noadsDebug);
        Assert.Contains("Override debug: True", Shown());

        // While test ads are avoided the test network is not asked, so no video is ready.
        Press("Avoid Test aAds");
        Assert.True(Publi.avoidTestAds);
        Assert.Contains("Videos ready: False", Shown());
        Press("Avoid Test aAds");
        Assert.False(DebugMenu_Light.avoidTestAds);

        // The row that reports readiness is also a button: pressing it starts a video on the
        // registered network.
        var network = (Publi_Test)Publi.networks[0];
        Press("Videos ready");
        Assert.True(network.onVideo);
    }

    [Fact]
    public async Task Light_redeems_a_typed_promo_code_at_the_server_and_shows_the_reward_or_the_error()
    {
        // The code is stored in capitals and typed below in small letters, so the redemption also
        // shows that case does not matter.
        WriteServerFile("promo/codes.json", """{ "GIFT100": { "reward": "pref|monedas&100" } }""");
        var coins = SaveCentral.GetPref("monedas", 0, true, Pref.MergeType.Server)!;
        CodeStats.Initialize();
        // The reward pays into the pref monedas, so that cell is put on the allowed list before
        // the code is sent.
        CodeStats.allowedCells.Add("monedas");
        Show("LIGHT");
        // The send button is not drawn until the codes switch has been pressed.
        Assert.Null(Find(DebugMenu_Light.sendLabel));

        Press("Codes:");
        Assert.True(CodeStats.overrideCodesSwitch);
        var send = Find(DebugMenu_Light.sendLabel)!.Value;
        // The field sits right above the send button, on a row of its own below the last full row.
        Tap(send.x, send.y - 0.05f * height + 2f);
        host.input.Type("gift100");
        Frame();
        Assert.Equal("gift100", Section<DebugMenu_Light>().code);

        Press(DebugMenu_Light.sendLabel);
        await Until(() => !CodeStats.processing, "the redemption");
        Frame();
        Assert.Equal("pref|monedas&100", Section<DebugMenu_Light>().codeMes);
        Assert.Equal(100, coins.content);

        // The button is now found by the reward text it shows, and pressing it sends the same code
        // again. The server answers with an error and the coins stay at 100, so one code does not
        // pay twice.
        Press("pref|monedas");
        await Until(() => !CodeStats.processing, "the second redemption");
        Frame();
        Assert.Equal("ERROR: 1", Section<DebugMenu_Light>().codeMes);
        Assert.Equal(100, coins.content);
    }

    // CLOUD ---------------------------------------------------------------------------------------------------

    [Fact]
    public async Task Cloud_shows_when_the_next_sync_is_due_and_sync_now_and_force_sync_run_cycles_against_the_server()
    {
        await ConnectCloud();
        Show("CLOUD");
        string shown = Shown();
        // Minutes 14 and 15 both match, because seconds may pass between the end of the cycle and
        // the drawn frame: 15:00 can already read 14:59.
        Assert.Matches(@"Next sync: 00:1[45]:\d\d", shown);
        Assert.Contains("Allowed: True Delayed: False", shown);

        // Emptied so that the check for a download below cannot match a line logged while
        // connecting.
        lock (log)
            log.Clear();
        // Two counters are noted before the press: Cloud.cycle moves when a cycle starts, m_cycles
        // when one ends.
        int before = m_cycles, started = Cloud.cycle;
        Press("SYNC NOW");
        // Against the local server the cycle may already be over by the time the press's frames are drawn.
        Assert.True(Cloud.cycle > started, "the press starts a cycle");
        await Until(() => m_cycles > before, "the sync");
        // Nothing was saved since the first cycle, so a plain sync has no reason to download.
        Assert.False(Logged("SYNCING SERVER -> LOCAL"));

        long count = SaveCentral.saveCount!.content;
        before = m_cycles;
        Press("FORCE SYNC");
        // The counter goes up during the press itself, so it can be checked before the cycle has
        // ended.
        Assert.Equal(count + 1, SaveCentral.saveCount.content);
        await Until(() => m_cycles > before, "the forced sync");
        Assert.True(Logged("SYNCING SERVER -> LOCAL"), "the raised counter differs from the server's, so the cycle downloads");
    }

    [Fact]
    public async Task Erase_cloud_counts_down_three_presses_erases_the_players_node_at_the_fourth_and_starts_again()
    {
        await ConnectCloud();
        // The node must exist before the presses, or the erase would have nothing to remove.
        Assert.NotNull(await CloudNode());
        Show("CLOUD");
        var cloud = Section<DebugMenu_Cloud>();
        // With three taps the loop sees 3, 2 and 1 and leaves the counter at 0. The label then
        // asks for one more press, and that fourth press erases and puts the counter back to 3.
        for (int left = DebugMenu_Cloud.maxTaps; left > 0; left--)
        {
            Assert.Equal(left, cloud.sureCloud);
            Press("ERASE CLOUD");
        }
        // Line breaks become spaces so that the label matches even where it is drawn over two
        // lines.
        Assert.Contains("ERASE CLOUD? 1", Shown().Replace("\n", " ", StringComparison.Ordinal));
        Press("ERASE CLOUD");
        Assert.Equal(DebugMenu_Cloud.maxTaps, cloud.sureCloud);
        // The cloud id becomes empty once the erase is done, which makes it the signal to wait
        // for.
        await Until(() => Cloud.currentCloudID.Length == 0, "the erase");
        Assert.Equal(0, quits);
        Assert.True(StoreHolds("kestal_saveCount"), "erasing the cloud copy leaves the local one");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Erase_all_erases_the_cloud_copy_when_it_can_and_always_the_local_store_before_quitting(bool _backend)
    {
        await ConnectCloud();
        // Kept now because the erase empties the current id, and the node's address is still
        // needed at the end.
        string id = Cloud.currentCloudID;
        // The backend is switched off only after connecting, so a node already exists on the
        // server that the erase cannot reach.
        if (!_backend)
            FirebaseGeneral.Force(false);
        Show("CLOUD");
        PressTimes("ERASE ALL", DebugMenu_Cloud.maxTaps + 1);
        await Until(() => quits > 0, "the quit");
        // The quit must come once, whether or not the cloud part succeeded.
        Assert.Equal(1, quits);
        Assert.False(StoreHolds("kestal_saveCount"));
        Assert.Equal(!_backend, Logged("the cloud copy could not be erased (no cloud backend)"));
        string node = await http.GetStringAsync(server.baseUrl + "/users/" + id + "/" + Main.data.game + ".json?auth=" + OperatorToken);
        // The server answers the text null for a node that is gone. With a backend that is
        // expected; without one the data must still be there.
        Assert.Equal(_backend, node.Trim() == "null");
    }

    [Fact]
    public void Erase_local_empties_the_store_and_quits_and_erase_cloud_without_a_cloud_id_erases_nothing()
    {
        Cloud.Initialize();
        Show("CLOUD");
        var cloud = Section<DebugMenu_Cloud>();
        // Cloud was initialized but nothing was loaded, so there is no cloud id. The presses still
        // run the countdown through and reset it, but the local store is untouched.
        PressTimes("ERASE CLOUD", DebugMenu_Cloud.maxTaps + 1);
        Assert.Equal(DebugMenu_Cloud.maxTaps, cloud.sureCloud);
        Assert.True(StoreHolds("kestal_saveCount"));

        // These three presses only count down, so no quit may have happened yet; the next one
        // erases.
        PressTimes("ERASE LOCAL", DebugMenu_Cloud.maxTaps);
        Assert.Equal(0, quits);
        Press("ERASE LOCAL");
        Assert.Equal(1, quits);
        Assert.False(StoreHolds("kestal_saveCount"));
        // Reads the preferences file itself, which shows that the erase reached the disk and not
        // just the values in memory.
        Assert.False(File.ReadAllText(Path.Combine(device, Engine.PlayerPrefs.fileName)).Contains("kestal", StringComparison.Ordinal));

        // Leaving and entering the section again starts every countdown over.
        cloud.Enter();
        Assert.Equal((3, 3, 3), (cloud.sureLocal, cloud.sureCloud, cloud.sureAll));
    }

    /// <summary>
    /// A full counter gives no suffix; below that the suffix is the counter plus one. A counter of
    /// 2 gives "? 3" and 0 gives "? 1", so the number includes the press that erases.
    /// </summary>
    [Theory]
    [InlineData(3, "")]
    [InlineData(2, "? 3")]
    [InlineData(1, "? 2")]
    [InlineData(0, "? 1")]
    [InlineData(-1, "? 0")]
    public void The_erase_labels_count_the_presses_left(int _sure, string _suffix) => Assert.Equal(_suffix, DebugMenu_Cloud.Countdown(_sure));

    [Fact]
    public void The_semaphore_buttons_switch_all_of_them_or_one()
    {
        Cloud.Initialize();
        var menu = Cloud.MakeSemaphore("menu", true);
        var song = Cloud.MakeSemaphore("song", true);
        Show("CLOUD");
        // The first button shows the joint state and switches all semaphores together.
        Press("SEMAPHORE: True");
        Assert.False(menu.allowed || song.allowed);
        Assert.Contains("Allowed: False", Shown());
        Press("menu: False");
        Assert.True(menu.allowed);
        Assert.False(song.allowed);
        // With menu allowed and song still blocked the joint label reads False, so this press
        // allows both instead of blocking both.
        Press("SEMAPHORE: False");
        Assert.True(menu.allowed && song.allowed);
    }

    // CONFIG --------------------------------------------------------------------------------------------------

    [Fact]
    public async Task Config_lists_every_variable_and_marks_those_a_provider_delivered()
    {
        // Only count is in the server's file, so flag keeps its default and serves as the variable
        // no provider delivered.
        WriteServerFile("remote-config.json", """{"count": 42}""");
        var count = ServerConfigs.GetVar("count", 1, ServerConfigs.ProviderType.Any);
        var flag = ServerConfigs.GetVar("flag", true, ServerConfigs.ProviderType.Any);
        ServerConfigs.Initialize();
        await Until(() => Logged("Remote data loaded and ready."), "the fetch");
        Show("CONFIG");

        // Single also proves that the variable has one row. Yellow marks a value that came from a
        // provider.
        var row = Texts().Where(r => r.text!.StartsWith("count | 42", StringComparison.Ordinal)).Single();
        Assert.Equal((Engine.Color32)Engine.Color.yellow, row.color);
        Assert.Contains("firebase: 42", Shown());
        // An undelivered variable's text ends after the default line; a delivered one gets a
        // further line naming the provider and its value.
        Assert.Equal("flag | True \ndefault: True\n", DebugMenu_ServerConfigs.Row(flag, out bool delivered));
        Assert.False(delivered);
        Assert.Equal("count | 42 \ndefault: 1\nfirebase: 42", DebugMenu_ServerConfigs.Row(count, out delivered));
        Assert.True(delivered);

        // One provider: "ALL" and its tab share the row; the provider's own page is empty.
        var all = Find("ALL")!.Value;
        Assert.InRange(all.x, 0f, width / 2f);
        Assert.InRange(Find("firebase")!.Value.x, width / 2f, width);
        Press("firebase");
        // Mode 0 stands for ALL, and the providers follow from 1 in the order of their tabs.
        Assert.Equal(1, Section<DebugMenu_ServerConfigs>().mode);
        Assert.DoesNotContain("count | 42", Shown());
        Press("ALL");
        Assert.Equal(0, Section<DebugMenu_ServerConfigs>().mode);
    }

    [Theory]
    [InlineData(10, 10, 0, "")]
    [InlineData(11, 9, 2, "1/2")]
    [InlineData(18, 9, 9, "1/2")]
    [InlineData(1, 1, 1, "1/1")]
    public void Config_pages_nine_variables_at_a_time_unless_there_are_exactly_ten(int _vars, int _first, int _second, string _label)
    {
        // Drawing the other sections on the way registers their own variables, so the list is made afterwards.
        Show("CONFIG");
        ServerConfigs.ResetForTests();
        for (int i = 0; i < _vars; i++)
            ServerConfigs.GetVar("v" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), i, ServerConfigs.ProviderType.Any);
        Frame();
        // Counts variable rows only: the leading v and the bar between name and value keep tabs,
        // arrows and the page label out. It reads the drawn texts anew at each call.
        int Rows() => Texts().Count(r => r.text!.StartsWith('v') && r.text.Contains(" | ", StringComparison.Ordinal));
        Assert.Equal(_first, Rows());
        // An empty label stands for the case of exactly ten variables, where all rows fit and
        // there is no bar, so there are no arrows to press.
        if (_label.Length == 0)
        {
            Assert.Null(Find("/"));
            return;
        }
        Assert.NotNull(Find(_label));
        // Enough for the cases above: 11 and 18 variables make two pages, 1 makes one. Page
        // indexes start at 0, so the last is pages - 1.
        int pages = _vars > 10 ? 2 : 1;
        Press(">", true);
        Assert.Equal(pages - 1, Section<DebugMenu_ServerConfigs>().page);
        Assert.Equal(_second, Rows());
        // One press more than there are pages to turn: the arrow must stop at the last page and
        // not wrap round.
        Press(">", true);
        Assert.Equal(pages - 1, Section<DebugMenu_ServerConfigs>().page);
        // The second press back finds the first page already shown and must leave the index at 0.
        Press("<", true);
        Press("<", true);
        Assert.Equal(0, Section<DebugMenu_ServerConfigs>().page);
    }

    // GCENTER -------------------------------------------------------------------------------------------------

    [Fact]
    public void Gcenter_lists_the_achievements_or_the_leaderboards_with_their_progress()
    {
        var achievement = new Achievement("First song", "ach_first");
        var board = new LeaderBoard("Main", "lb_main");
        GCenter.RegisterItems([board], [achievement]);
        achievement.Check(0.5f);
        Show("GCENTER");
        Assert.Contains("First song  ach_first", Shown());
        // The expected figure is read from the achievement, since this checks how the row is put
        // together and not the value. Invariant culture keeps a decimal point whatever the
        // machine's language.
        Assert.Contains(achievement.progressPending.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / 0", Shown());
        // Yellow marks the chosen tab, and the section opens on the achievements.
        Assert.Equal((Engine.Color32)Engine.Color.yellow, Find("Achievements")!.Value.color);

        Press("Leaderboards");
        Assert.False(Section<DebugMenu_GCenter>().achievements);
        Assert.DoesNotContain("ach_first", Shown());
        Assert.Equal((Engine.Color32)Engine.Color.yellow, Find("Main  lb_main")!.Value.color);
    }

    // IAP -----------------------------------------------------------------------------------------------------

    [Fact]
    public async Task Iap_lists_the_products_green_once_the_store_knows_them_and_a_press_buys_through_a_verified_receipt()
    {
        // Raised by the product's grant callback, so it counts deliveries and not presses.
        int gems = 0;
        // The store sells the gems only, so the pack stays unknown to it.
        WriteServerFile("store/catalogue.json", """{ "currency": "USD", "products": { "com.game.gems1": { "title": "Gems", "price": "4.99" } } }""");
        Analytics.Initialize();
        Purchases.Initialize(
        [
            new HProduct("com.game.gems1", HProduct.IAPType.Consumable, "Gems", () => gems++, 4.99f),
            new HProduct("com.game.pack", HProduct.IAPType.NonConsumable, "Pack", null, 9.99f),
        ]);
        await Until(() => Purchases.isReady, "the store");
        Show("IAP");
        // The suffix follows the product type, C for consumable and NC for non-consumable. Green
        // means the store knows the product, white that it does not.
        Assert.Equal((Engine.Color32)Engine.Color.green, Find("com.game.gems1  C")!.Value.color);
        Assert.Equal((Engine.Color32)Engine.Color.white, Find("com.game.pack  NC")!.Value.color);

        Press("com.game.gems1  C");
        // The press only opens the store's dialog. The gems arrive after the purchase is confirmed
        // there and its receipt has been checked, so the count is still 0 here.
        Assert.True(Purchases.m_Controller!.dialog.open);
        Assert.Equal(0, gems);
        Purchases.m_Controller.dialog.Buy();
        await Until(() => gems > 0, "the verified grant");
        Assert.Equal(1, gems);
    }

    // NOTIFS --------------------------------------------------------------------------------------------------

    [Fact]
    public void Test_notif_adds_a_date_notification_15_seconds_ahead_and_each_notification_draws_its_row()
    {
        Show("NOTIFS");
        // Read before the presses, so no date can be earlier than now + 15. The upper bound of 16
        // leaves room for the clock to move on by a second.
        long now = Tools.NowSeconds();
        Press("TEST NOTIF");
        // The second press uses the same id, 1000, and must add another entry instead of replacing
        // the first.
        Press("TEST NOTIF");
        var list = Notifications.notifs;
        Assert.Equal(2, list.Count);
        foreach (var n in list)
        {
            var date = Assert.IsType<NotificationDate>(n);
            Assert.Equal((1000, "Test (date)", 1, 0), (date.id, date.name, date.minimumTime, date.thresholdSecondsChange));
            Assert.InRange(date.date, now + 15, now + 16);
        }
        Assert.Equal(2, Texts().Count(r => r.text == "1000"));
    }

    // ANALYTICS -----------------------------------------------------------------------------------------------

    [Fact]
    public async Task Analytics_gives_each_of_two_providers_and_all_a_third_and_lists_the_events_with_their_sends()
    {
        Analytics.Initialize();
        var level = new AnalyticEvent("level_up", ["Game"], AnalyticsProvider.Provider.Any);
        Analytics.RegisterEvent(level);
        // The cast picks the string overload, as a bare null could fit several.
        level.Send((string?)null);
        await Analytics.FlushAll();
        Adopt();
        Show("ANALYTICS");
        Assert.Equal(2, Analytics.providers.Count);
        // Two providers and ALL make three tabs, so each takes a third of the width: at 300 wide,
        // 0 to 100, 100 to 200 and 200 to 300.
        Assert.InRange(Find("ALL")!.Value.x, 0f, width / 3f);
        Assert.InRange(Find("GameAnalytics")!.Value.x, width / 3f, 2f * width / 3f);
        Assert.InRange(Find("Amplitude")!.Value.x, 2f * width / 3f, width);
        Assert.Contains("level_up | sent: 1", Shown());
        Assert.Contains("Game/level_up", Shown());
        Assert.Contains("token | sent: 1", Shown());

        Press("Amplitude");
        // Amplitude's tab is the second provider after ALL, hence mode 2.
        Assert.Equal(2, Section<DebugMenu_Analytics>().mode);
        Assert.Equal((Engine.Color32)Engine.Color.yellow, Find("Amplitude")!.Value.color);
        Assert.DoesNotContain("level_up", Shown());
    }

    [Fact]
    public void An_empty_list_is_one_page_whose_arrows_stay_on_it()
    {
        Show("ANALYTICS");
        Assert.Empty(Analytics.events);
        Assert.NotNull(Find("1/1"));
        Press(">", true);
        Press("<", true);
        Press(">", true);
        Assert.Equal(0, Section<DebugMenu_Analytics>().page);
        Assert.NotNull(Find("1/1"));
    }

    // TIME_EV -------------------------------------------------------------------------------------------------

    [Fact]
    public void Time_ev_exists_only_with_timed_events_and_lists_them()
    {
        Assert.DoesNotContain(DebugMenu.sections, s => s is DebugMenu_TimeEvents);
        TimeEvents.ResetForTests();
        // The override and the game's own flag are both set before Initialize, with old state
        // cleared first.
        TimeEvents.enabledOverride = true;
        Main.data.timeEvents = true;
        try
        {
            TimeEvents.Initialize();
            // The run's first check is behind us: a delay event waits for the next return to the game.
            TimeEvents.Check();
            TimeEvents.SetDelayTimer("chest_1", 60, TimeEvents.Trigger.AfterClosing, null, false);
            // The menu was built while timed events were off and has no section for them, so it is
            // reset and built again.
            DebugMenu.ResetForTests();
            DebugMenu.Initialize();
            Show("TIME_EV");
            Assert.Contains(TimeEvents.timeEvents[0].DebugText(), Shown());
            Assert.NotNull(Find("1/1"));

            // Eleven events take two pages; one dismissed while the second page is shown leaves ten, one page
            // without a bar, and the rows come back instead of an empty page with no way back.
            for (int i = 2; i <= 11; i++)
                TimeEvents.SetDelayTimer("chest_" + i, 60 + i, TimeEvents.Trigger.AfterClosing, null, false);
            Frame();
            Press(">", true);
            Assert.NotNull(Find("2/2"));
            TimeEvents.Dismiss(TimeEvents.timeEvents[0]);
            Frame();
            Assert.Equal(0, Section<DebugMenu_TimeEvents>().page);
            // Index 9 is the last of the ten remaining events; finding it shows that the single
            // page holds them all.
            Assert.Contains(TimeEvents.timeEvents[9].DebugText(), Shown());
        }
        finally
        {
            // Runs even when an assertion fails, so the override and the events do not leak into
            // later tests.
            TimeEvents.ResetForTests();
        }
    }
}
