/*
 * Posts to the server's event collectors, promo codes, store and identity paths, and checks the
 * answers and what is kept afterwards. Catalogue and promo files are written into the data folder
 * before the requests that depend on them. In the store tests Buy returns a receipt whose payload
 * goes on to Verify, and both send the account's token as a bearer header. RateLimitTests at the
 * end uses low limits and a clock that it moves itself.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Server.Tests;

public sealed class DeskTests : ServerTestBase
{
    const string GameAnalytics = "/collect/gameanalytics/v2/key/events";
    const string Amplitude = "/collect/amplitude/2/httpapi";

    Task<(HttpStatusCode status, string body)> Post(string _path, string _body) => Send(HttpMethod.Post, server.baseUrl + _path, _body);

    [Fact]
    public async Task ABatchWithAMalformedSecondEvent_IsRefusedWhole_AndItsFirstEventIsTakenWhenSentAgain()
    {
        const string good = "{\"category\":\"design\",\"event_uuid\":\"e1\"}";
        // The first event is valid and the second has a number as its category, so taking events
        // one at a time would already have stored e1.
        var (status, _) = await Post(GameAnalytics, "[" + good + ",{\"category\":5,\"event_uuid\":\"e2\"}]");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Empty(server.services.collector.Events(Collector.gameAnalytics));

        // Had the refused batch left e1's id behind, this would count as a duplicate and the event
        // would be lost.
        var (again, body) = await Post(GameAnalytics, "[" + good + "]");
        Assert.Equal(HttpStatusCode.OK, again);
        Assert.Equal(1, (int?)JsonNode.Parse(body)!["events_ingested"]);
        // Sending the same event_uuid again is accepted but takes in nothing, so a client may
        // repeat a batch after a lost answer.
        Assert.Equal(0, (int?)JsonNode.Parse((await Post(GameAnalytics, "[" + good + "]")).body)!["events_ingested"]);
        await Restart();
        Assert.Single(server.services.collector.Events(Collector.gameAnalytics));
    }

    /// <summary>
    /// The bodies are valid JSON in the wrong shape: a member of the wrong type, an object where a
    /// list belongs or the reverse, or a name given twice.
    /// </summary>
    [Theory]
    [InlineData(GameAnalytics, "[{\"category\":[]}]")]
    [InlineData(GameAnalytics, "[{\"category\":\"design\",\"event_uuid\":7}]")]
    [InlineData(GameAnalytics, "[{\"category\":\"design\",\"category\":\"business\"}]")]
    [InlineData(GameAnalytics, "{\"category\":\"design\"}")]
    [InlineData(Amplitude, "{\"api_key\":1,\"events\":[]}")]
    [InlineData(Amplitude, "{\"api_key\":\"k\",\"events\":[{\"event_type\":true,\"device_id\":\"d\"}]}")]
    [InlineData(Amplitude, "{\"api_key\":\"k\",\"events\":[{\"event_type\":\"t\",\"device_id\":3}]}")]
    [InlineData(Amplitude, "{\"api_key\":\"k\",\"api_key\":\"k\",\"events\":[]}")]
    [InlineData("/store/catalogue", "{\"products\":[],\"products\":[]}")]
    [InlineData("/games/score", "{\"player\":\"p\",\"token\":\"t\",\"leaderboard\":\"b\",\"score\":\"high\"}")]
    [InlineData("/securetoken.googleapis.com/v1/token", "{\"grant_type\":\"refresh_token\",\"refresh_token\":12}")]
    [InlineData("/v1/token", "{\"grant_type\":\"refresh_token\",\"refresh_token\":\"a\",\"refresh_token\":\"b\"}")]
    [InlineData("/identitytoolkit.googleapis.com/v1/accounts:lookup", "{\"idToken\":[1]}")]
    public async Task MalformedRequests_AreAnsweredAsTheClientsFault_NeverAsAServerFailure(string path, string body)
    {
        var (status, text) = await Post(path, body);
        // Any status in the 400s will do, since the point is that bad input does not surface as a
        // 500. The body still has to be JSON with an error member.
        Assert.InRange((int)status, 400, 499);
        Assert.NotNull(JsonNode.Parse(text)!["error"]);
    }

    [Fact]
    public async Task IdentityErrors_HaveTheServicesBodyShape()
    {
        var (status, body) = await Send(HttpMethod.Post, server.baseUrl + "/securetoken.googleapis.com/v1/token?key=x",
            "grant_type=refresh_token&refresh_token=unknown", "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        var error = JsonNode.Parse(body)!["error"]!;
        Assert.Equal(400, (int?)error["code"]);
        Assert.Equal("INVALID_REFRESH_TOKEN", (string?)error["message"]);
        // The message has to appear twice, directly in the error and in the first entry of its
        // errors list.
        Assert.Equal("INVALID_REFRESH_TOKEN", (string?)error["errors"]![0]!["message"]);
    }

    [Fact]
    public async Task APromoRewardThatIsNotAText_IsAnUnusableCode()
    {
        // The file itself is valid, so one unusable entry must not spoil the code beside it.
        WriteDataFile("promo/codes.json", "{\"BAD\":{\"reward\":5},\"GOOD\":{\"reward\":\"pref|gold&5\"}}");
        var (status, body) = await Post("/promo/redeem", "{\"code\":\"bad\",\"installation\":\"i1\"}");
        // A refused code is still answered with 200, and the reason stands in the body. The codes
        // are sent in lower case although the file has them in capitals, so "good" is found
        // whatever its case.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(PromoDesk.unknown, (string?)JsonNode.Parse(body)!["error"]);
        Assert.Equal("pref|gold&5", (string?)JsonNode.Parse((await Post("/promo/redeem", "{\"code\":\"good\",\"installation\":\"i1\"}")).body)!["reward"]);
        // The redemption has to be on disk, or the same installation could collect the reward
        // again after each restart.
        await Restart();
        Assert.Equal(PromoDesk.usedHere, (string?)JsonNode.Parse((await Post("/promo/redeem", "{\"code\":\"good\",\"installation\":\"i1\"}")).body)!["error"]);
    }

    /// <summary>
    /// Null sends no authorization header, which is a different case from a header with a bad
    /// token. The receipt is null when the answer is not a JSON object.
    /// </summary>
    async Task<(HttpStatusCode status, JsonObject? receipt)> Buy(string _product, string? _token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.baseUrl + "/store/purchase");
        request.Content = new StringContent(new JsonObject { ["id"] = _product, ["installation"] = "i1" }.ToJsonString());
        if (_token is not null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _token);
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync()) as JsonObject);
    }

    [Fact]
    public async Task Receipts_AreSignedOnlyForCatalogueProducts_AndOnlyForASignedInAccount()
    {
        WriteDataFile("store/catalogue.json", "{\"currency\":\"USD\",\"products\":{\"gems\":{\"title\":\"Gems\",\"price\":\"1.99\"}}}");
        var (token, _, _) = await SignUp();

        Assert.Equal(HttpStatusCode.Unauthorized, (await Buy("gems", null)).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Buy("gems", "forged")).status);
        // The token is valid here, so the refusal can only concern the product.
        Assert.Equal(HttpStatusCode.BadRequest, (await Buy("anything.else", token)).status);
        var (status, receipt) = await Buy("gems", token);
        Assert.Equal(HttpStatusCode.OK, status);

        // The payload is a text that holds JSON of its own, so it needs a second parse to reach
        // its json and signature members.
        var payload = JsonNode.Parse((string)receipt!["Payload"]!)!;
        var (verdictStatus, verdict) = await Verify(payload, "i1", token);
        Assert.Equal(HttpStatusCode.OK, verdictStatus);
        Assert.True((bool?)verdict!["valid"]);
        Assert.Equal("gems", (string?)verdict["product"]);
        Assert.Equal((string?)receipt["TransactionID"], (string?)verdict["transaction"]);
    }

    /// <summary>
    /// The json and signature members are passed on as the texts they came as. Building the json
    /// text anew could change its bytes, and the signature would no longer match.
    /// </summary>
    async Task<(HttpStatusCode status, JsonObject? verdict)> Verify(JsonNode _payload, string _installation, string? _token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.baseUrl + "/store/verify");
        request.Content = new StringContent(new JsonObject
        {
            ["json"] = (string?)_payload["json"],
            ["signature"] = (string?)_payload["signature"],
            ["installation"] = _installation,
        }.ToJsonString());
        if (_token is not null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _token);
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync()) as JsonObject);
    }

    [Fact]
    public async Task AReceipt_IsVerifiedOnlyWithItsBuyersToken_AndAnotherAccountVerifyingFirstDoesNotTakeIt()
    {
        WriteDataFile("store/catalogue.json", "{\"products\":{\"gems\":{\"title\":\"Gems\",\"price\":\"1.99\"}}}");
        var (buyer, _, _) = await SignUp();
        var (other, _, _) = await SignUp();
        var (_, receipt) = await Buy("gems", buyer);
        var payload = JsonNode.Parse((string)receipt!["Payload"]!)!;

        // Refused before anyone owns it: no token, a forged one, another account's, an empty installation.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Verify(payload, "thief", null)).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Verify(payload, "thief", "forged")).status);
        // The other account is signed in and the receipt is genuine, so the answer is a verdict of
        // not valid, with the buyer as the reason.
        var (_, stolen) = await Verify(payload, "thief", other);
        Assert.False((bool?)stolen!["valid"]);
        Assert.Equal("buyer", (string?)stolen["reason"]);
        Assert.Equal(HttpStatusCode.BadRequest, (await Verify(payload, "", buyer)).status);

        // The first successful check ties the receipt to this installation. Had one of the refused
        // attempts already claimed it, this one would fail.
        var (_, mine) = await Verify(payload, "home", buyer);
        Assert.True((bool?)mine!["valid"]);
        // The same installation may ask again and still gets a valid verdict, marked as a repeat,
        // so a lost answer does no harm.
        var (_, again) = await Verify(payload, "home", buyer);
        Assert.True((bool?)again!["repeat"]);
        // The buyer's other installation is a replay: the receipt is owned by the first one.
        var (_, replay) = await Verify(payload, "laptop", buyer);
        Assert.Equal("replayed", (string?)replay!["reason"]);
    }

    [Fact]
    public async Task WithoutACatalogueFile_OnlyProductsTheGamePricedAreSold()
    {
        var (token, _, _) = await SignUp();
        // With no catalogue at all a product is unknown, even to a signed-in account.
        Assert.Equal(HttpStatusCode.BadRequest, (await Buy("gems", token)).status);
        await Post("/store/catalogue", "{\"products\":[{\"id\":\"gems\",\"dollars\":1.99}],\"locale\":\"en-US\"}");
        // The posted prices have to outlast the process, as the purchase below is made on the
        // restarted server.
        await Restart();
        Assert.Equal(HttpStatusCode.OK, (await Buy("gems", token)).status);
    }
}

/// <summary>
/// Sets both limits so low that a handful of requests reaches them.
/// </summary>
public sealed class RateLimitTests : ServerTestBase
{
    protected override void Configure(ServerSettings _settings)
    {
        _settings.signUpsPerMinute = 3;
        _settings.promoAttemptsPerMinute = 2;
    }

    [Fact]
    public async Task SignUpsAndPromoAttemptsOverTheirRate_AreRefused_UntilTheMinuteHasPassed()
    {
        DateTime now = DateTime.UtcNow;
        // The function reads the local variable at each call, so assigning to now later moves the
        // server's clock. Until then time stands still, and all requests fall into the same
        // minute.
        server.utcNow = () => now;
        for (int i = 0; i < 3; i++)
            await SignUp();
        // The fourth sign-up in the minute is one over the limit of 3. It is refused with 400 and
        // a message, where the promo path below answers 429.
        var (status, body) = await Send(HttpMethod.Post, server.baseUrl + "/identitytoolkit.googleapis.com/v1/accounts:signUp?key=x", "{}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal("TOO_MANY_ATTEMPTS_TRY_LATER", (string?)JsonNode.Parse(body)!["error"]!["message"]);

        // Neither code exists, yet each counts as an attempt and is answered with 200. The third
        // is turned away whatever its code, which slows down guessing.
        for (int i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, server.baseUrl + "/promo/redeem", "{\"code\":\"GUESS" + i + "\",\"installation\":\"i\"}")).status);
        Assert.Equal((HttpStatusCode)429, (await Send(HttpMethod.Post, server.baseUrl + "/promo/redeem", "{\"code\":\"GUESS9\",\"installation\":\"i\"}")).status);

        // One second more than a minute puts the earlier requests outside the limit, and both
        // paths have to accept again.
        now = now.AddSeconds(61);
        await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, server.baseUrl + "/promo/redeem", "{\"code\":\"GUESS9\",\"installation\":\"i\"}")).status);
    }
}
