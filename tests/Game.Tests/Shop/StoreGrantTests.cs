using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Engine;
using Kestal;
using Kestal.CloudSync;
using Server;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Game.Tests.Shop;

/// <summary>The catalogue bought through the desktop store's dialog against the stand-in server, which signs and verifies receipts.</summary>
public sealed class StoreGrantTests : ShopTestBase, IAsyncLifetime
{
    StandInServer m_server = null!;
    string Device => Path.Combine(folder, "device");

    public async Task InitializeAsync()
    {
        m_server = await StandInServer.StartAsync(new ServerSettings
        {
            dataFolder = Path.Combine(folder, "server"),
            operatorToken = "operator-test-token-0123456789",
            receiptKey = "receipt-test-key-not-for-production",
        });
        Online();
        StartEconomy();
        Analytics.Initialize();
        Analytics_Marzolette.Initialize();
        Purchases_Marzolette.RegisterPurchases();
        await Until(() => Purchases.isReady, "the store's catalogue");
    }

    void Online()
    {
        Directory.CreateDirectory(Device);
        Application.OverridePaths(persistent: Device);
        Application.SetReachabilityOverride(NetworkReachability.ReachableViaLocalAreaNetwork);
        FirebaseGeneral.Force(true);
        OnlineEndpoints.Use(OnlineEndpoints.Local(m_server.baseUrl));
        Main.data.firebaseFunctionsURL = m_server.baseUrl + "/functions/";
        Identifier.Initialize();
        // The framework's per-frame host runs the main-thread queue the store's answers arrive on.
        new GameObject("host").AddComponent<SceneCore>();
    }

    public async Task DisposeAsync()
    {
        await Analytics.FlushAll();
        Analytics.ResetForTests();
        OnlineEndpoints.Use(null);
        FirebaseGeneral.Force(false);
        Application.SetReachabilityOverride(null);
        await m_server.DisposeAsync();
    }

    /// <summary>Steps frames (no game time passes) until the condition holds, up to ten real seconds.</summary>
    async Task Until(Func<bool> _condition, string _what)
    {
        var clock = Stopwatch.StartNew();
        SceneCore.mainThread = null;
        while (!_condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "timed out waiting for " + _what + "\n" + AllLog());
            host.Step(0f);
            await Task.Delay(2);
            SceneCore.mainThread = null;
        }
        host.Step(0f);
    }

    async Task Frames(int _count)
    {
        for (int i = 0; i < _count; i++)
            await Until(() => true, "a frame");
    }

    /// <summary>Buys through the store's dialog and waits until the store has finished the purchase.</summary>
    async Task<StorePurchase> Buy(string _sku)
    {
        var before = Purchases.lastPurchase;
        Assert.True(Purchases.Buy(_sku, Purchases.lastLocation));
        var store = Purchases.m_Controller!;
        Assert.True(store.dialog.open);
        store.dialog.Buy();
        await Until(() => Purchases.lastPurchase is { } p && !ReferenceEquals(p, before) && Purchases.IsGranted(p.transactionID) && store.pendingCount == 0, "the grant of " + _sku);
        return Purchases.lastPurchase!;
    }

    [Fact]
    public async Task Every_registered_product_bought_through_the_dialog_is_granted_exactly_once()
    {
        // The five gem packs and the four offer packs, in that order; chests and packs 5 to 7 are not for sale.
        var registered = Purchases.hProducts!.Keys.ToArray();
        Assert.Equal(new[] { "marzolette.gems1", "marzolette.gems2", "marzolette.gems3", "marzolette.gems4", "marzolette.gems5",
            "marzolette.pack1", "marzolette.pack2", "marzolette.pack3", "marzolette.pack4" }, registered);
        Assert.False(Purchases_Marzolette.BuyChest(0));
        Assert.False(Purchases_Marzolette.BuyPack(4));

        for (int i = 0; i < Purchases_Marzolette.gemsQty.Length; i++)
        {
            int gems = Gems;
            await Buy(Purchases_Marzolette.GemsSKUIndex(i));
            Assert.Equal(gems + Purchases_Marzolette.gemsQty[i], Gems);
        }

        for (int p = 0; p < Purchases_Marzolette.soldPacks; p++)
        {
            var (coins, gems) = (Coins, Gems);
            int screens = shown.Count;
            await Buy(Purchases_Marzolette.PacksSKUIndex(p));
            Assert.True(PackBought(p));
            // What the screens show is what the wallet got: the draw's own grants plus the pack's additions.
            var lists = shown.Skip(screens).ToList();
            Assert.Equal(p == 2 ? 2 : 1, lists.Count);
            var got = Currency(lists.SelectMany(l => l.rewards));
            Assert.Equal((coins + got.coins, gems + got.gems), (Coins, Gems));
            Assert.True(got.coins >= Purchases_Marzolette.packCoins[p]);
            Assert.True(got.gems >= Purchases_Marzolette.packGems[p]);
        }
        Assert.Equal(1, Purchases.GetHProduct("marzolette.pack3")!.timesPurchased.content);
        Assert.Equal(3, shown[^1].face);
        Assert.Contains(shown[^1].rewards, r => r.prizeType == PrizeTypes.CharacterFragments && r.prizeQuantity == 1);
    }

    [Fact]
    public async Task A_purchase_delivered_again_or_after_a_restart_grants_nothing_more()
    {
        var bought = await Buy(Purchases_Marzolette.GemsSKUIndex(2));
        var pack = await Buy(Purchases_Marzolette.PacksSKUIndex(1));
        var wallet = (Coins, Gems);
        int screens = shown.Count;

        Purchases.ProcessPurchase(bought);
        Purchases.ProcessPurchase(pack);
        await Frames(30);
        Assert.Equal(wallet, (Coins, Gems));

        // A new process on the same files: the ledger of granted transactions came back with the save.
        SaveCentral_Save();
        Restart();
        ResetShop();
        Online();
        StartEconomy();
        Purchases_Marzolette.RegisterPurchases();
        await Until(() => Purchases.isReady, "the store after the restart");
        Assert.Equal(wallet, (Coins, Gems));
        Purchases.ProcessPurchase(bought);
        Purchases.ProcessPurchase(pack);
        await Frames(30);
        Assert.Equal(wallet, (Coins, Gems));
        Assert.Equal(screens, shown.Count);
        Assert.True(PackBought(1));
    }

    static void SaveCentral_Save() => Kestal.Save.SaveCentral.Save();

    [Fact]
    public async Task Forged_and_replayed_receipts_grant_nothing()
    {
        var bought = await Buy(Purchases_Marzolette.GemsSKUIndex(0));
        int gems = Gems;
        var receipt = JsonNode.Parse(bought.receipt)!.AsObject();
        var payload = JsonNode.Parse((string)receipt["Payload"]!)!.AsObject();
        string json = (string)payload["json"]!;
        var store = Purchases.m_Controller!;

        // The dearest pack's id written into the cheapest pack's signed data.
        string forgedJson = json.Replace("marzolette.gems1", "marzolette.gems5", StringComparison.Ordinal).Replace("DS.", "DS.F", StringComparison.Ordinal);
        Purchases.ProcessPurchase(new StorePurchase
        {
            product = store.products["marzolette.gems5"],
            transactionID = "forged-1",
            receipt = new JsonObject
            {
                ["Store"] = "DesktopStore",
                ["TransactionID"] = "forged-1",
                ["Payload"] = new JsonObject { ["json"] = forgedJson, ["signature"] = (string)payload["signature"]! }.ToJsonString(),
            }.ToJsonString(),
        });
        await Until(() => Logged("was refused"), "the forged receipt's refusal");

        // The genuine receipt again under a new transaction id.
        Purchases.ProcessPurchase(new StorePurchase { product = bought.product, transactionID = "replay-1", receipt = bought.receipt });
        await Until(() => Logged("another product or transaction"), "the replay's refusal");

        // The same receipt shown by another installation, without its buyer's token, is refused by the server.
        using var http = new HttpClient();
        using var answer = await http.PostAsJsonAsync(m_server.baseUrl + "/store/verify", new { json, signature = (string)payload["signature"]!, installation = "ANOTHER-MACHINE" });
        var verdict = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
        SceneCore.mainThread = null;
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Null(verdict["valid"]);

        await Frames(10);
        Assert.Equal(gems, Gems);
        Assert.False(Purchases.IsGranted("forged-1"));
        Assert.False(Purchases.IsGranted("replay-1"));
    }

    [Fact]
    public async Task Gem_and_pack_cells_buy_through_the_store_and_the_free_switch_needs_a_test_build()
    {
        var cell = new GameObject("Gems").AddComponent<Gems_StoreProduct>();
        cell.index = 1;
        cell.Refresh();
        Assert.Equal("5.99 USD", cell.normalQtyText);

        // The switch alone, in a shipped build: the cell still goes through the store's dialog.
        Game.DebugMenu_Gameplay.debugUpgrades = true;
        int gems = Gems;
        cell.Buy();
        Assert.True(Purchases.m_Controller!.dialog.open);
        Purchases.m_Controller.dialog.Cancel();
        Purchases_Marzolette.ProcessGems(cell.sku);
        Assert.Equal(gems, Gems);
        Assert.True(Logged("granted only through a verified purchase"));

        Main.data.adsTestBuild = true;
        // The switch holds only when turned on in a test build.
        Game.DebugMenu_Gameplay.debugUpgrades = true;
        try
        {
            cell.Buy();
            Assert.False(Purchases.m_Controller.dialog.open);
            Assert.Equal(gems + 440, Gems);
            // An id that matches no gem pack grants nothing and is still reported as the purchase, with an error line.
            Purchases_Marzolette.ProcessGems("marzolette.gems9");
            Assert.Equal(gems + 440, Gems);
            Assert.True(Logged("no gem pack has the id marzolette.gems9"));
            Assert.Equal("marzolette.gems9", Analytics_Marzolette.purchaseIAP!.parameters["product"]);
        }
        finally
        {
            Main.data.adsTestBuild = false;
        }
        await Frames(1);
    }
}
