/*
 * Takes purchases through the whole path: the store dialog, verification of the receipt by the
 * local server, the grant, and the analytics report. Catalogue registers two products whose grant
 * callbacks raise m_gems and m_packs, and must run before anything is bought; BuyAndWait then
 * completes one purchase. Later tests feed ProcessPurchase repeated, altered or forged deliveries,
 * or make the server fail, and check that the counters move once or not at all. The counters
 * belong to the test, so they outlive a Restart of the framework.
 */
using System.Text.Json.Nodes;
using Kestal;
using Kestal.CloudSync;
using Server;

namespace Services.Tests;

public sealed class PurchasesTests : ServicesTestBase
{
    int m_gems;
    int m_packs;

    async Task Catalogue()
    {
        Analytics.Initialize();
        Purchases.Initialize(
        [
            new HProduct("com.game.gems1", HProduct.IAPType.Consumable, "Gems", () => m_gems++, 4.99f),
            new HProduct("com.game.pack", HProduct.IAPType.NonConsumable, "Pack", () => m_packs++, 9.99f),
        ]);
        // Initialize returns before the store is ready, so the price is still the fallback given
        // by the caller.
        Assert.Equal("--", Purchases.GetPrice("com.game.gems1", "--"));
        await Until(() => Purchases.isReady, "the store");
    }

    async Task<StorePurchase> BuyAndWait(string _sku)
    {
        StorePurchase? delivered = null;
        // lastPurchase may still hold an earlier purchase, so the wait also needs the sum of both
        // counters to grow past this value.
        int before = m_gems + m_packs;
        Assert.True(Purchases.Buy(_sku, "shop"));
        Assert.True(Purchases.m_Controller!.dialog.open);
        Purchases.m_Controller.dialog.Buy();
        await Until(() => Purchases.lastPurchase is not null && m_gems + m_packs > before, "the grant");
        delivered = Purchases.lastPurchase!;
        return delivered;
    }

    [Fact]
    public async Task The_catalogue_is_kept_by_id_with_each_record_as_the_game_wrote_it()
    {
        // Before Initialize there is no catalogue at all, and asking for a product answers false
        // instead of throwing.
        Assert.Null(Purchases.hProducts);
        Assert.False(Purchases.HasHProduct("com.game.gems1"));
        await Catalogue();

        Assert.Equal(["com.game.gems1", "com.game.pack"], Purchases.hProducts!.Keys);
        var pack = Purchases.hProducts["com.game.pack"];
        Assert.Equal(("com.game.pack", HProduct.IAPType.NonConsumable, "Pack"), (pack.sku, pack.iapType, pack.group));
        Assert.Equal(9.99f, pack.dollars.content);
        Assert.Same(pack, Purchases.GetHProduct("com.game.pack"));
    }

    [Fact]
    public async Task A_bought_product_is_verified_granted_counted_reported_and_makes_the_game_ad_free()
    {
        await Catalogue();
        Assert.Equal("4.99 USD", Purchases.GetPrice("com.game.gems1", "--"));
        await BuyAndWait("com.game.gems1");
        await BuyAndWait("com.game.gems1");
        await BuyAndWait("com.game.pack");
        Assert.Equal(2, m_gems);
        Assert.Equal(2, Purchases.GetHProduct("com.game.gems1")!.timesPurchased.content);
        Assert.True(Publi.noadsPref.content);
        Assert.Equal(0, Purchases.m_Controller!.pendingCount);
        // The saved count lives under the product id with its dots turned into underscores, so
        // changing that form would lose the counts of existing saves.
        Assert.Equal(1, Kestal.Save.SaveCentral.GetInt("kestal_purchases_com_game_pack", 0));

        // Sends what is queued; without it the collector could be read before the events arrive.
        await Analytics.FlushAll();
        var business = server.services.collector.Events(Collector.gameAnalytics).Where(e => (string?)e["category"] == "business").ToList();
        Assert.Equal(3, business.Count);
        Assert.Equal("Gems:com.game.gems1", (string?)business[0]["event_id"]);
        // Amounts are whole cents: 4.99 becomes 499.
        Assert.Equal(499, (int?)business[0]["amount"]);
        Assert.Equal("USD", (string?)business[0]["currency"]);
        Assert.Equal("unknown", (string?)business[0]["cart_type"]);
        Assert.Contains("\"productId\":\"com.game.gems1\"", (string?)business[0]["receipt_info"]!["receipt"]);
        var revenue = server.services.collector.Events(Collector.amplitude).Where(e => (string?)e["event_type"] == "revenue_amount").ToList();
        // Index 2 is the third purchase, the pack, since events arrive in buying order.
        Assert.Equal(9.99f, (float?)revenue[2]["price"]);
        Assert.Equal(1, (int?)revenue[2]["quantity"]);
        Assert.DoesNotContain(Purchases.lastPurchase!.receipt, AllLog());
    }

    [Fact]
    public async Task A_cancelled_purchase_is_reported_and_grants_nothing()
    {
        await Catalogue();
        string? reason = null;
        Purchases.onPurchaseFailed = (_, r) => reason = r;
        Assert.True(Purchases.Buy("com.game.gems1", "shop"));
        Purchases.m_Controller!.dialog.Cancel();
        // No frame is stepped between Cancel and this check, so the failure callback has to run
        // inside Cancel.
        Assert.Equal("UserCancelled", reason);
        Assert.False(Purchases.Buy("com.game.unknown", "shop"));
        Assert.Equal(0, m_gems);
        Assert.False(Publi.noadsPref.content);
    }

    [Fact]
    public async Task A_purchase_delivered_twice_or_again_after_a_restart_is_granted_once()
    {
        await Catalogue();
        var bought = await BuyAndWait("com.game.gems1");
        // Hands over the very same transaction again; the grant must be recognised by its
        // transaction id and not repeated.
        Purchases.ProcessPurchase(bought);
        await Until(() => Purchases.m_Controller!.pendingCount == 0, "the second delivery");
        for (int i = 0; i < 10; i++)
            await Until(() => true, "frames");
        Assert.Equal(1, m_gems);

        await Restart();
        // Restart doesn't touch this field, so it is zeroed by hand to count the grants of the new
        // session alone.
        m_gems = 0;
        await Catalogue();
        Purchases.ProcessPurchase(bought);
        for (int i = 0; i < 30; i++)
            await Until(() => true, "frames");
        Assert.Equal(0, m_gems);
        // The granted id and the count of 1 come back from the device folder, which Restart keeps.
        Assert.True(Purchases.IsGranted(bought.transactionID));
        Assert.Equal(1, Purchases.GetHProduct("com.game.gems1")!.timesPurchased.content);
    }

    /// <summary>
    /// A null keeps the genuine value: the first case swaps the product, the second the transaction
    /// id.
    /// </summary>
    [Theory]
    [InlineData("com.game.pack", null)]
    [InlineData(null, "DS.OTHER")]
    public async Task A_delivered_purchase_naming_another_product_or_transaction_than_its_verified_receipt_grants_nothing(string? product, string? transaction)
    {
        await Catalogue();
        var bought = await BuyAndWait("com.game.gems1");
        int gems = m_gems;
        // The receipt is genuine, so its signature can't be what stops this delivery; the refusal
        // comes from comparing the verified receipt with what the delivery claims.
        var altered = new StorePurchase
        {
            product = Purchases.m_Controller!.products[product ?? "com.game.gems1"],
            transactionID = transaction ?? bought.transactionID,
            receipt = bought.receipt,
        };

        Purchases.ProcessPurchase(altered);
        await Until(() => Logged("another product or transaction"), "the refusal");

        Assert.Equal(gems, m_gems);
        Assert.Equal(0, m_packs);
        // Applies to the second case, where the made-up id must not be recorded. In the first the
        // id is the genuine one, which BuyAndWait already had granted.
        Assert.False(transaction is not null && Purchases.IsGranted(transaction));
    }

    [Fact]
    public async Task Forged_and_replayed_receipts_are_refused()
    {
        await Catalogue();
        var bought = await BuyAndWait("com.game.gems1");
        var receipt = JsonNode.Parse(bought.receipt)!.AsObject();
        // Payload is JSON held as a string inside the receipt's JSON, so it takes a second parse
        // to reach the signed text and its signature.
        var payload = JsonNode.Parse((string)receipt["Payload"]!)!.AsObject();
        string json = (string)payload["json"]!;

        // Another installation of the buyer's account presenting the same receipt, and another account.
        var buyer = new FirebaseRest(OnlineEndpoints.Local(server.baseUrl));
        Assert.True(await buyer.SignIn());
        // The signature is valid and the account is right, so the different installation is what
        // gets it refused as replayed.
        var replay = await Post("/store/verify", new { json, signature = (string)payload["signature"]!, installation = "ANOTHER-MACHINE" }, await buyer.IdToken());
        Assert.False((bool)replay["valid"]!);
        Assert.Equal("replayed", (string?)replay["reason"]);
        // Signs up a fresh account; its token makes the server refuse on the buyer before the
        // receipt's use matters.
        string stranger = (string)(await Post("/identitytoolkit.googleapis.com/v1/accounts:signUp?key=x", new { returnSecureToken = true }))["idToken"]!;
        var stolen = await Post("/store/verify", new { json, signature = (string)payload["signature"]!, installation = "ANOTHER-MACHINE" }, stranger);
        Assert.Equal("buyer", (string?)stolen["reason"]);

        // The purchase data changed to a dearer product under the old signature.
        string forgedJson = json.Replace("com.game.gems1", "com.game.pack", StringComparison.Ordinal).Replace("DS.", "DS.F", StringComparison.Ordinal);
        var forged = new StorePurchase
        {
            product = Purchases.m_Controller!.products["com.game.pack"],
            transactionID = "forged-1",
            receipt = new JsonObject
            {
                ["Store"] = "DesktopStore",
                ["TransactionID"] = "forged-1",
                ["Payload"] = new JsonObject { ["json"] = forgedJson, ["signature"] = (string)payload["signature"]! }.ToJsonString(),
            }.ToJsonString(),
        };
        Purchases.ProcessPurchase(forged);
        await Until(() => Logged("was refused"), "the refusal");
        // Has no Payload, so there is no signed text to verify; it must end in a refusal and not
        // in an exception.
        var noPayload = new StorePurchase { product = forged.product, transactionID = "forged-2", receipt = "{\"Store\":\"x\"}" };
        Purchases.ProcessPurchase(noPayload);
        // Counts two messages, because the first refusal is already in the log and would satisfy a
        // plain search.
        await Until(() => Errors.Count(e => e.Contains("was refused", StringComparison.Ordinal)) == 2, "the second refusal");
        Assert.Equal(0, m_packs);
        Assert.Equal(1, m_gems);
    }

    [Fact]
    public async Task A_purchase_whose_verification_cannot_reach_the_server_is_asked_again_within_the_session_and_granted_once()
    {
        await Catalogue();
        var store = Purchases.m_Controller!;
        var now = DateTime.UtcNow;
        // Holds the clock still, so a retry falls due when the test moves now and not because the
        // machine is slow.
        Tools.utcNow = () => now;
        try
        {
            Assert.True(Purchases.Buy("com.game.gems1", "shop"));
            store.dialog.Buy();
            // Steps until the store holds the purchase and stops there, leaving room to set the
            // fault before verification gets its answer. Adopt is needed after the delay, since
            // the await may resume on another thread.
            for (int i = 0; i < 5000 && store.pendingCount == 0; i++)
            {
                host.Step(0f);
                await Task.Delay(2);
                Adopt();
            }
            Assert.Equal(1, store.pendingCount);
            await SetFaults(new { failStatus = 503, method = "POST" });
            // The second condition ends the wait at once if a grant slips through, so the check on
            // m_gems fails quickly instead of after a timeout.
            await Until(() => Logged("asked again in 5 s") || m_gems > 0, "the first verification");
            // Half a second past the first delay, so the retry is certainly due. The wait then
            // doubles from 5 to 10 seconds, which is why the next jump uses twice
            // firstRetrySeconds.
            now = now.AddSeconds(Purchases.firstRetrySeconds + 0.5);
            await Until(() => Logged("asked again in 10 s"), "the second verification");
            Assert.Equal(0, m_gems);
            // A verification that will be asked again must not be logged as an error yet.
            Assert.DoesNotContain(Errors, e => e.Contains("could not be verified", StringComparison.Ordinal));

            await SetFaults(new { });
            now = now.AddSeconds(2 * Purchases.firstRetrySeconds + 0.5);
            await Until(() => m_gems == 1, "the grant once the server answers");
            await Until(() => store.pendingCount == 0, "the confirmation");
            // Jumps past the longest retry delay to show that no leftover retry grants the
            // purchase again.
            now = now.AddSeconds(Purchases.longestRetrySeconds);
            for (int i = 0; i < 20; i++)
                host.Step(0f);
            Assert.Equal(1, m_gems);
        }
        finally
        {
            // The base's DisposeAsync flushes analytics before its own reset restores the clock,
            // so it is put back here even when a check fails.
            Tools.utcNow = static () => DateTime.UtcNow;
        }
    }

    [Fact]
    public async Task A_store_that_cannot_reach_the_server_warns_and_logs_no_error()
    {
        // Stops the server before the store starts. Catalogue can't be used here, since it waits
        // for a readiness that never comes.
        await server.DisposeAsync();
        Adopt();
        Analytics.Initialize();
        bool failed = false;
        Purchases.Initialize([new HProduct("com.game.gems1", HProduct.IAPType.Consumable, "Gems", () => m_gems++, 4.99f)]);
        await Until(() => failed = Logged("the store could not start"), "the store's start");

        Assert.True(failed);
        Assert.False(Purchases.isReady);
        // Looks at the prefixes of the store and of purchases; being offline is expected there and
        // may warn, but not log an error.
        Assert.DoesNotContain(Errors, e => e.StartsWith("STORE:", StringComparison.Ordinal) || e.StartsWith("PURCHASES:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_purchase_that_cannot_be_verified_waits_for_the_next_start()
    {
        await Catalogue();
        var store = Purchases.m_Controller!;
        Assert.True(Purchases.Buy("com.game.gems1", "shop"));
        store.dialog.Buy();
        // The store has the purchase on disk; its delivery (and verification) comes a frame later.
        for (int i = 0; i < 5000 && store.pendingCount == 0; i++)
        {
            host.Step(0f);
            await Task.Delay(2);
            Adopt();
        }
        Assert.Equal(1, store.pendingCount);
        await SetFaults(new { failStatus = 503, method = "POST" });
        // Also ends on a grant, so a purchase wrongly accepted during the fault shows up in the
        // next check at once.
        await Until(() => Logged("could not be verified") || m_gems > 0, "the verification");
        Assert.Equal(0, m_gems);

        // The fault is lifted before the restart, so the redelivered purchase meets a working
        // server.
        await SetFaults(new { });
        await Restart();
        await Catalogue();
        // Nothing is bought in this session: the gem comes from the pending purchase that the
        // store kept on disk and delivers again once Catalogue starts it.
        await Until(() => m_gems == 1, "the redelivery");
        await Until(() => Purchases.m_Controller!.pendingCount == 0, "the confirmation");
    }

    [Fact]
    public async Task Prices_come_from_the_server_catalogue_and_cents_are_truncated()
    {
        // Written before Catalogue, because the store takes its products from the server when it
        // starts. The pack is left out on purpose.
        WriteServerFile("store/catalogue.json", "{\"currency\":\"EUR\",\"products\":{\"com.game.gems1\":{\"title\":\"Gems\",\"price\":\"4.999\"}}}");
        await Catalogue();
        Assert.False(Purchases.HasStoreProduct("com.game.pack"));
        Assert.False(Purchases.Buy("com.game.pack", "shop"));
        // The game knows the pack but the store doesn't, so it can't be bought and its price falls
        // back to the 9.99 dollars in its own record.
        Assert.Equal("$9.99", Purchases.GetPrice("com.game.pack"));
        await BuyAndWait("com.game.gems1");
        await Analytics.FlushAll();
        var business = Assert.Single(server.services.collector.Events(Collector.gameAnalytics), e => (string?)e["category"] == "business");
        // 4.999 makes 499.9 cents, and the expected 499 shows truncation where rounding would give
        // 500.
        Assert.Equal(499, (int?)business["amount"]);
        Assert.Equal("EUR", (string?)business["currency"]);
    }
}
