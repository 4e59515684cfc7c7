/*
 * Sends reads and writes to the database over HTTP and checks what is stored, what is refused and
 * with which status. Most tests sign up an account, write below its node and read back, and after
 * a refused write they look for traces of it. Restart comes before a read where the point is that
 * data reached the disk and still loads. QuotaTests at the end lowers the storage limit through
 * Configure, so a few small writes are enough to reach it.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

public sealed class DatabaseTests : ServerTestBase
{
    /// <summary>
    /// The cases lie on both sides of the limit. With 29, the path's four keys and the 28 passed to
    /// Nested make 32, which is taken. With 30 they make 33, which is refused, and 61 is far
    /// beyond.
    /// </summary>
    [Theory]
    [InlineData(29, HttpStatusCode.OK)]
    [InlineData(30, HttpStatusCode.BadRequest)]
    [InlineData(61, HttpStatusCode.BadRequest)]
    public async Task AWriteDeeperThanTheLimit_IsRefused_AndTheDatabaseStillReadsAfterARestart(int levels, HttpStatusCode expected)
    {
        var (token, _, uid) = await SignUp();
        // A neighbour stored before the deep write shows after the restart that the database still
        // loads as a whole.
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/kept", token, "\"yes\"")).status);

        // "users/<id>/g/deep" is four keys; the value's own levels come below it.
        Assert.Equal(expected, (await Put("users/" + uid + "/g/deep", token, Nested(levels - 1))).status);
        await Restart();

        Assert.Equal("yes", (string?)await Get("users/" + uid + "/g/kept"));
        var deep = await Get("users/" + uid + "/g/deep");
        Assert.Equal(expected == HttpStatusCode.OK, deep is not null);
    }

    [Fact]
    public async Task AnUpdateKeyOfThousandsOfSegments_IsRefused_AndLaterWritesOfEveryPlayerAreStored()
    {
        var (mine, _, me) = await SignUp();
        var (theirs, _, them) = await SignUp();
        // The key of an update is itself a path, so this one text asks for 1100 nested nodes below
        // the account.
        string key = string.Join('/', Enumerable.Repeat("a", 1100));

        var (status, _) = await Patch("users/" + me, mine, new JsonObject { [key] = 1 }.ToJsonString());
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // Both accounts write after the refusal, the sender and a bystander, so an update that
        // jammed the storing of later writes would be noticed.
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + them + "/g/k", theirs, "2")).status);
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + me + "/g/k", mine, "3")).status);
        // Before a restart the reads could be answered from memory. After it the values must come
        // from the file.
        await Restart();

        Assert.Equal(2, (int?)await Get("users/" + them + "/g/k"));
        Assert.Equal(3, (int?)await Get("users/" + me + "/g/k"));
    }

    /// <summary>
    /// Each case puts a bad key inside the second value: a forbidden character, a control character
    /// or an empty name. The doubled backslash sends the JSON escape itself, which becomes the
    /// control character only when the server parses the body.
    /// </summary>
    [Theory]
    [InlineData("{\"x.y\":1}")]
    [InlineData("{\"x$\":1}")]
    [InlineData("{\"x#\":1}")]
    [InlineData("{\"x[\":1}")]
    [InlineData("{\"\\u0001\":1}")]
    [InlineData("{\"\":1}")]
    public async Task AMultiPathUpdate_WithABadSecondValue_ChangesNothing(string bad)
    {
        var (token, _, uid) = await SignUp();
        // The first path is valid and comes first, so a server that applied paths while still
        // checking them would leave g/first behind.
        string update = "{\"g/first\":1,\"g/second\":" + bad + "}";

        var (status, body) = await Patch("users/" + uid, token, update);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.NotNull(JsonNode.Parse(body)!["error"]);
        Assert.Null(await Get("users/" + uid));
    }

    /// <summary>
    /// The escapes decode to a dollar sign, the two square brackets and a control character. The
    /// check therefore has to look at the decoded key.
    /// </summary>
    [Theory]
    [InlineData("a.b")]
    [InlineData("a%24b")]
    [InlineData("a%5Bb")]
    [InlineData("a%5Db")]
    [InlineData("a%01b")]
    public async Task APathWithAForbiddenCharacter_IsRefused(string key)
    {
        var (token, _, uid) = await SignUp();
        var (status, _) = await Send(HttpMethod.Put, server.baseUrl + "/users/" + uid + "/g/" + key + ".json?auth=" + token, "1");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Null(await Get("users/" + uid));
    }

    [Fact]
    public async Task TextsAndBodiesOverTheirLimits_AreRefused_WithTheProtocolsStatus()
    {
        var (token, _, uid) = await SignUp();
        // One byte over the limit, as each x is a single byte in UTF-8. The limit is read from the
        // default settings, so the test follows if it changes.
        string longText = new('x', new ServerSettings().maxValueBytes + 1);
        Assert.Equal(HttpStatusCode.BadRequest, (await Put("users/" + uid + "/g/k", token, "\"" + longText + "\"")).status);

        // Nine texts of 120,000 characters make a body of more than 1,080,000 bytes.
        var big = new JsonObject();
        for (int i = 0; i < 9; i++)
            big["k" + i] = new string('y', 120_000);
        Assert.Equal(HttpStatusCode.BadRequest, (await Patch("users/" + uid + "/g", token, big.ToJsonString())).status);
        Assert.Null(await Get("users/" + uid));

        // The same kind of excess is answered differently here: the collector gives 413, the
        // database 400.
        var (collector, _) = await Send(HttpMethod.Post, server.baseUrl + "/collect/amplitude/2/httpapi", "[" + new string(' ', 1_100_000) + "]");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, collector);
    }

    /// <summary>An update of <paramref name="_paths"/> paths in the given form; the leaves are counted, not the keys.</summary>
    static string ManyPaths(string _form, string _uid, int _paths)
    {
        var update = new JsonObject();
        switch (_form)
        {
            case "paths":
                for (int i = 0; i < _paths; i++)
                    update["users/" + _uid + "/g/k" + i] = i;
                break;
            // One key at the top holds all the leaves, and each one-element array counts as one:
            // k0 with [0] is the single path g/k0/0. Counting only the update's keys would see one
            // path here.
            case "nested":
                var inner = new JsonObject();
                for (int i = 0; i < _paths; i++)
                    inner["k" + i] = new JsonArray(i);
                update["users/" + _uid + "/g"] = inner;
                break;
            // The deletion counts as a path too, so the loop stops one short: for 3 paths it
            // writes k0 and k1, and "gone" is the third.
            default:
                for (int i = 0; i + 1 < _paths; i++)
                    update["users/" + _uid + "/g/k" + i] = i;
                update["users/" + _uid + "/g/gone"] = null;
                break;
        }
        return update.ToJsonString();
    }

    [Theory]
    [InlineData("paths")]
    [InlineData("nested")]
    [InlineData("deletions")]
    public async Task AWriteOfMorePathsThanTheLimit_IsRefusedWhole_AndOneAtTheLimitIsStored(string form)
    {
        var (token, _, uid) = await SignUp();
        int limit = new ServerSettings().maxWritesPerRequest;

        // The write over the limit goes first, while the account is still empty, so the null read
        // shows that no part of it was stored.
        var (refused, body) = await Patch("", token, ManyPaths(form, uid, limit + 1));
        Assert.Equal(HttpStatusCode.BadRequest, refused);
        Assert.Contains("paths in one write", body, StringComparison.Ordinal);
        Assert.Null(await Get("users/" + uid));

        Assert.Equal(HttpStatusCode.OK, (await Patch("", token, ManyPaths(form, uid, limit))).status);
        // The limit holds for a plain write as well. The inner object is taken out of the nested
        // form and put as one value at a single path.
        Assert.Equal(HttpStatusCode.BadRequest, (await Put("users/" + uid + "/h", token, JsonNode.Parse(ManyPaths("nested", uid, limit + 1))!["users/" + uid + "/g"]!.ToJsonString())).status);
    }

    [Fact]
    public async Task TwoAccountsClaimingOneNodeAtOnce_NeverBothOwnIt()
    {
        var accounts = new List<string>();
        // Each round uses up two fresh accounts: round 0 takes 0 and 1, round 9 takes 18 and 19.
        for (int i = 0; i < 20; i++)
            accounts.Add((await SignUp()).idToken);
        for (int n = 0; n < 10; n++)
        {
            // A node without an owner falls to the first account that writes to it, so every round
            // needs a node nobody has touched.
            string node = "users/unclaimed" + n + "/g/k";
            // Neither call is awaited before the other is sent, so the two can overlap. Ten rounds
            // give a race more chances to show.
            var a = Put(node, accounts[2 * n], "1");
            var b = Put(node, accounts[2 * n + 1], "2");
            var results = await Task.WhenAll(a, b);
            // Either account may win. What matters is that exactly one is accepted and the other
            // is turned away as not the owner.
            Assert.Single(results, r => r.status == HttpStatusCode.OK);
            Assert.Single(results, r => r.status == HttpStatusCode.Unauthorized);
        }
    }

    [Fact]
    public async Task ShallowReadsGiveTheKeys_AndSilentWritesAnswerNoContent()
    {
        var (token, _, uid) = await SignUp();
        var (status, body) = await Send(HttpMethod.Put, Url("users/" + uid + "/g", token) + "&print=silent", "{\"a\":{\"b\":1},\"c\":\"x\"}");
        Assert.Equal(HttpStatusCode.NoContent, status);
        Assert.Equal("", body);

        // A shallow read puts true in place of each child, whether object or text. A leaf has no
        // children, so the read below gives its value.
        var (_, shallow) = await Send(HttpMethod.Get, Url("users/" + uid + "/g", token) + "&shallow=true");
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"a\":true,\"c\":true}"), JsonNode.Parse(shallow)));
        var (_, leaf) = await Send(HttpMethod.Get, Url("users/" + uid + "/g/c", token) + "&shallow=true");
        Assert.Equal("\"x\"", leaf);
    }

    [Fact]
    public async Task WritesReplaceLeavesAndObjects_AndEmptiedNodesVanish()
    {
        var (token, _, uid) = await SignUp();
        string g = "users/" + uid + "/g";
        Assert.Equal(HttpStatusCode.OK, (await Put(g + "/a", token, "1")).status);
        // A write below a leaf turns it into an object; a write of a leaf over an object replaces it whole.
        Assert.Equal(HttpStatusCode.OK, (await Put(g + "/a/b", token, "2")).status);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"a\":{\"b\":2}}"), await Get(g)));
        // A list is stored as an object keyed by index. The null at index 1 stores nothing, which
        // leaves "0" and "2", and the empty object leaves no node at all.
        Assert.Equal(HttpStatusCode.OK, (await Patch(g, token, "{\"a\":3,\"l\":[5,null,6],\"e\":{}}")).status);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"a\":3,\"l\":{\"0\":5,\"2\":6}}"), await Get(g)));
        // The paths of one update apply in order, a leaf and the object over it included.
        Assert.Equal(HttpStatusCode.OK, (await Patch(g, token, "{\"x/b\":1,\"x\":2,\"x/c\":3}")).status);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"c\":3}"), await Get(g + "/x")));
        // Null deletes. Once its last child is gone a parent goes too, so g and the account's own
        // node vanish with these three.
        Assert.Equal(HttpStatusCode.OK, (await Patch(g, token, "{\"a\":null,\"l\":null,\"x\":null}")).status);
        Assert.Null(await Get("users/" + uid));
    }

    [Fact]
    public async Task ForgedOrExpiredTokens_AreRefused_AndASignInOutlivesARestart()
    {
        var (token, refresh, uid) = await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/k", token, "1")).status);
        // The token has three parts separated by dots: header, payload and signature.
        string[] parts = token.Split('.');
        // Tokens use the URL form of Base64: no padding, with - and _ in place of + and /.
        string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var (stranger, _, _) = await SignUp();
        string[] other = stranger.Split('.');
        // The first keeps the real payload but claims to need no signature. The second joins
        // another account's header and payload to this token's signature. The last two are not
        // tokens at all.
        var forged = new[]
        {
            Encode("{\"alg\":\"none\",\"typ\":\"JWT\"}") + "." + parts[1] + ".",
            other[0] + "." + other[1] + "." + parts[2],
            "not-a-token",
            "",
        };
        foreach (string f in forged)
            Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("users/" + uid + "/g/k", f))).status);

        // This server has a data folder of its own. Its token is well formed and properly signed
        // there, yet it must not open anything on the first server.
        await using (var elsewhere = await StandInServer.StartAsync(new ServerSettings { dataFolder = Path.Combine(root, "elsewhere") }))
        {
            var answer = await Send(HttpMethod.Post, elsewhere.baseUrl + "/v1/accounts:signUp?key=x", "{}");
            string foreign = (string)JsonNode.Parse(answer.body)!["idToken"]!;
            Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, Url("users/" + uid + "/g/k", foreign))).status);
        }

        // The old token is still accepted after the restart, so what it is checked against must
        // outlast the process.
        await Restart();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, Url("users/" + uid + "/g/k", token))).status);
        // The server's clock is moved instead of waiting. The refresh below runs under the same
        // moved clock, so the refresh token has to outlive the sign-in token, and the new token
        // has to count from the new time.
        server.utcNow = () => DateTime.UtcNow.AddHours(2);
        var (status, body) = await Send(HttpMethod.Get, Url("users/" + uid + "/g/k", token));
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Contains("Auth token is expired", body);

        var (refreshed, text) = await Send(HttpMethod.Post, server.baseUrl + "/securetoken.googleapis.com/v1/token?key=x",
            "grant_type=refresh_token&refresh_token=" + Uri.EscapeDataString(refresh), "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.OK, refreshed);
        string fresh = (string)JsonNode.Parse(text)!["id_token"]!;
        Assert.Equal(1, (int?)JsonNode.Parse((await Send(HttpMethod.Get, Url("users/" + uid + "/g/k", fresh))).body));
    }
}

/// <summary>
/// Limits each account to 20,000 bytes and counts against it with texts of 6,000 characters: three
/// fit at about 18,000, and a fourth would make about 24,000.
/// </summary>
public sealed class QuotaTests : ServerTestBase
{
    protected override void Configure(ServerSettings _settings) => _settings.maxBytesPerAccount = 20_000;

    [Fact]
    public async Task AnAccount_StoresUpToItsQuota_OverAllItsNodes_AndIsRefusedBeyond_WhileOthersAndShrinkingWritesGoOn()
    {
        var (token, _, uid) = await SignUp();
        string text = "\"" + new string('x', 6_000) + "\"";
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/a", token, text)).status);
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/b", token, text)).status);
        // A second node of the same account counts toward the same quota.
        Assert.Equal(HttpStatusCode.OK, (await Put("users/-Nsecond00000000000/g/c", token, text)).status);

        // Refused although this node holds only two texts, because the one in the second node
        // counts as well.
        var (status, body) = await Put("users/" + uid + "/g/d", token, text);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("Quota exceeded", body, StringComparison.Ordinal);
        Assert.Null(await Get("users/" + uid + "/g/d"));
        // A new node does not help, as the quota belongs to the account and not to the node.
        Assert.Equal(HttpStatusCode.BadRequest, (await Put("users/-Nthird000000000000/g/c", token, text)).status);

        // Replacing a value with a smaller one, and deleting, go on; another account has a quota of its own.
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/a", token, "1")).status);
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/d", token, text)).status);
        var (other, _, otherUid) = await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + otherUid + "/g/a", other, text)).status);
    }
}
