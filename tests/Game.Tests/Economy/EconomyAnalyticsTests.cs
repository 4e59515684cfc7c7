/*
 * Drives the game's analytics calls and checks what arrives at a collector running in a local
 * server. Each test gets its own server: InitializeAsync starts it, points the endpoints at it and
 * only then brings up the game and its events. A test raises events, awaits FlushAll so that they
 * leave the hub, and reads them back by name through Taken. The counters, endpoints and network
 * overrides are static, so DisposeAsync puts them back for the next test.
 */
using System.Text.Json.Nodes;
using Engine;
using Kestal;
using Kestal.CloudSync;
using Server;

namespace Game.Tests.Economy;

/// <summary>The game's events as the stand-in server's collector receives them from the framework's hub.</summary>
public sealed class EconomyAnalyticsTests : EconomyTestBase, IAsyncLifetime
{
    StandInServer server = null!;

    /// <summary>
    /// The server has to be up first because its base URL goes into both the endpoints and the
    /// functions address. The hub is initialised before the game's own events, which the tests
    /// later find registered in Analytics.events.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await StandInServer.StartAsync(new ServerSettings
        {
            dataFolder = Path.Combine(folder, "server"),
            operatorToken = "operator-test-token-0123456789",
            receiptKey = "receipt-test-key-not-for-production",
        });
        Application.SetReachabilityOverride(NetworkReachability.ReachableViaLocalAreaNetwork);
        FirebaseGeneral.Force(true);
        OnlineEndpoints.Use(OnlineEndpoints.Local(server.baseUrl));
        var data = Main.data;
        data.firebaseFunctionsURL = server.baseUrl + "/functions/";
        data.analyticsAmplitude = true;
        data.analyticsAmplitudeKey = "";
        data.analyticsGameKey = "";
        data.analyticsGameSecret = "";
        Identifier.Initialize();
        InitGame();
        Analytics.Initialize();
        Analytics_Marzolette.Initialize();
    }

    /// <summary>
    /// Flushes while the server can still answer, then lifts the static overrides, and stops the
    /// server last.
    /// </summary>
    public async Task DisposeAsync()
    {
        await Analytics.FlushAll();
        Analytics.ResetForTests();
        OnlineEndpoints.Use(null);
        FirebaseGeneral.Force(false);
        Application.SetReachabilityOverride(null);
        await server.DisposeAsync();
    }

    /// <summary>
    /// The two services name an event under different fields: event_type for amplitude, event_id
    /// for the other. The match is exact and covers only what the collector has already received,
    /// so a flush must come first.
    /// </summary>
    List<JsonObject> Taken(string _service, string _type) =>
        server.services.collector.Events(_service).Where(e => (string?)e[_service == Collector.amplitude ? "event_type" : "event_id"] == _type).ToList();

    /// <summary>
    /// Gives null when the properties or the key are missing. Numbers come back as text, which is
    /// why a score of 1200 is compared with "1200".
    /// </summary>
    static string? S(JsonObject _e, string _key) => _e["event_properties"]?[_key]?.ToString();

    [Fact]
    public async Task Thirty_nine_events_are_registered_once_in_their_order()
    {
        Assert.Equal(39, Analytics_Marzolette.allEvents.Count);
        Assert.Equal("LevelStart", Analytics_Marzolette.allEvents[0].id);
        // Ids differ by case: LevelStart and levelStart are two separate registrations.
        Assert.Equal("levelStart", Analytics_Marzolette.allEvents[7].id);
        Assert.Equal("adGainHC", Analytics_Marzolette.allEvents[^1].id);
        Assert.All(Analytics_Marzolette.allEvents, e => Assert.Same(e, Analytics.events[e.id]));
        await Analytics.FlushAll();
    }

    [Fact]
    public async Task A_level_event_reaches_game_analytics_three_times_and_the_product_service_once()
    {
        Analytics_Marzolette.LevelWin("Oru", "neon_rain", "Tuffo", 0.9f, "Hard", 1200);
        await Analytics.FlushAll();
        // The same win is sent under three leading dimensions, character, song and pet, each
        // followed by the other two values. Song and difficulty are joined into one part,
        // neon_rain_Hard.
        Assert.Single(Taken(Collector.gameAnalytics, "LevelWin:character:Oru:neon_rain_Hard:Tuffo"));
        Assert.Single(Taken(Collector.gameAnalytics, "LevelWin:song:neon_rain_Hard:Oru:Tuffo"));
        var pet = Assert.Single(Taken(Collector.gameAnalytics, "LevelWin:pet:Tuffo:Oru:neon_rain_Hard"));
        Assert.Equal(0.9f, (float?)pet["value"]);
        var progression = Assert.Single(Taken(Collector.gameAnalytics, "Complete:neon_rain:Hard"));
        Assert.Equal(1200, (int?)progression["score"]);
        // Only the lower-case event goes to this service; the capitalised one must not arrive as
        // well, or a win would count twice.
        var amplitude = Assert.Single(Taken(Collector.amplitude, "levelWin"));
        Assert.Equal(("Oru", "neon_rain", "Tuffo", "Hard", "1200"), (S(amplitude, "character"), S(amplitude, "song"), S(amplitude, "pet"), S(amplitude, "difficulty"), S(amplitude, "score")));
        Assert.Empty(Taken(Collector.amplitude, "LevelWin"));
        Assert.Equal(1, Analytics_Marzolette.totalGames!.content);
        // The counter travels as a user property. The last identify is read because earlier ones
        // can carry an older count.
        var identify = Taken(Collector.amplitude, "$identify").Last();
        Assert.Equal(1, (int?)identify["user_properties"]!["$set"]!["totalGames"]);
    }

    [Fact]
    public async Task Chest_and_economy_events_carry_their_lists_values_and_resource_events()
    {
        Analytics_Marzolette.ChestGiven("2", "neon_rain_Normal");
        Analytics_Marzolette.ChestReward("tutorialChest_1", "Gemas", "null", 3);
        Analytics_Marzolette.GainSC("Quest", 75, "4");
        Analytics_Marzolette.SpendHC("ForceOpenChest_Lobby", "null", 12, "1");
        Analytics_Marzolette.LevelMiss("neon_rain_Hard", 12.3f);
        Analytics_Marzolette.LevelMissTap("neon_rain_Hard", 0.25f);
        await Analytics.FlushAll();

        Assert.Single(Taken(Collector.gameAnalytics, "ChestGiven:2:neon_rain_Normal"));
        Assert.Equal(3f, (float?)Assert.Single(Taken(Collector.gameAnalytics, "ChestReward:tutorialChest_1:Gemas:null"))["value"]);
        // The third argument is joined to the first in the design event (Quest_4) but stays a
        // separate part in the resource event checked next (Quest:4).
        Assert.Equal(75f, (float?)Assert.Single(Taken(Collector.gameAnalytics, "GainSC:Quest_4"))["value"]);
        Assert.Equal(75f, (float?)Assert.Single(Taken(Collector.gameAnalytics, "Source:Soft:Quest:4"))["amount"]);
        Assert.Single(Taken(Collector.gameAnalytics, "SpendHC:ForceOpenChest_Lobby_1:null"));
        Assert.Single(Taken(Collector.gameAnalytics, "Sink:Hard:ForceOpenChest_Lobby:1"));
        // The miss time is reported as a step, 12.3 becoming 10, while the tap offset below keeps
        // its exact 0.25.
        Assert.Single(Taken(Collector.gameAnalytics, "LevelMiss:neon_rain_Hard:10"));
        Assert.Single(Taken(Collector.gameAnalytics, "LevelMissTap:neon_rain_Hard:0.25"));
        var given = Assert.Single(Taken(Collector.amplitude, "ChestGiven"));
        Assert.Equal(("2", "neon_rain_Normal"), (S(given, "type"), S(given, "song")));
        var miss = Assert.Single(Taken(Collector.amplitude, "LevelMiss"));
        Assert.Equal("2", S(miss, "timeTier"));
    }

    [Theory]
    // placement: rewarded, chest speed-up, continue
    [InlineData("ChestSpeedUp_Win", 1, 1, 0)]
    [InlineData("ChestSpeedUp_Lobby", 1, 1, 0)]
    [InlineData("Continue", 1, 0, 1)]
    [InlineData("RestartBoosted", 1, 0, 0)]
    public async Task Rewarded_videos_count_by_placement(string _placement, int _rewarded, int _speedUp, int _continue)
    {
        Analytics_Marzolette.SeenRewarded(_placement);
        // Every placement here raises the rewarded total; both speed-up placements share one
        // counter, and RestartBoosted raises nothing beyond the total.
        Assert.Equal((_rewarded, _speedUp, _continue), (Analytics_Marzolette.totalRewardeds!.content, Analytics_Marzolette.adsChestSpeedup!.content, Analytics_Marzolette.adsContinue!.content));
        await Analytics.FlushAll();
    }

    [Fact]
    public async Task Wallet_changes_feed_the_spend_and_earn_counters_and_a_zero_change_sends_nothing()
    {
        // Sends whatever the start-up queued before counting, so that a late identify is not
        // mistaken for one caused by the zero change.
        await Analytics.FlushAll();
        int identifies = Taken(Collector.amplitude, "$identify").Count;
        Analytics_Marzolette.ChangedSoft(0);
        await Analytics.FlushAll();
        Assert.Equal(identifies, Taken(Collector.amplitude, "$identify").Count);
        GeneralStats.AddMonedas(300);
        GeneralStats.AddMonedas(-150);
        GeneralStats.AddGemas(-5);
        // Spending is kept as a negative sum: +300 and -150 coins give 300 earned and -150 spent,
        // not a net 150. The five gems touch only the spend counter.
        Assert.Equal((300, -150, 0, -5), (Analytics_Marzolette.softEarn!.content, Analytics_Marzolette.softSpend!.content, Analytics_Marzolette.hardEarn!.content, Analytics_Marzolette.hardSpend!.content));
        await Analytics.FlushAll();
        var last = (JsonObject)Taken(Collector.amplitude, "$identify").Last()["user_properties"]!["$set"]!;
        // The comparison covers order as well as names, so adding, removing or moving a user
        // property fails here.
        Assert.Equal(new[] { "level", "totalChests", "softSpend", "hardSpend", "softEarn", "hardEarn", "totalGames", "softCurrent", "hardCurrent",
            "totalInterstitials", "totalRewardeds", "adsChestSpeedup", "adsContinue", "adsFreeChest", "adsFreeGems" }, last.Select(p => p.Key));
        // The current balance is the net, 300 - 150 = 150, beside the separate spend total.
        Assert.Equal((150, -150), ((int?)last["softCurrent"], (int?)last["softSpend"]));
    }
}
