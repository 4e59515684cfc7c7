/*
 * Starts the server as a child process on a temporary folder, loads it with five concurrent
 * request loops, kills it and starts it again on the same folder. Each loop records an item only
 * after the server has acknowledged it, and those records outlive the rounds, so every restart is
 * checked against all earlier rounds too. A round must run in order: kill, cancel the loops, await
 * them, start again, then count what is missing. A second test checks that two processes can't
 * share one data folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>
/// The server as its own process, killed at random moments while writers, sign-ups, purchases, redemptions and
/// analytics senders run, then started again on its folder: everything it acknowledged must still be there. The short
/// form runs here; KILL_ROUNDS sets how many kills (the long form in server/README.md).
/// </summary>
public sealed class KillTests(ITestOutputHelper _output) : IAsyncLifetime
{
    const string Operator = "kill-test-operator-token-0123456789";

    /// <summary>
    /// The random name gives each test instance its own data folder, while all restarts within a
    /// test reuse it.
    /// </summary>
    readonly string m_folder = Path.Combine(Path.GetTempPath(), "kill-tests-" + Guid.NewGuid().ToString("N"));
    readonly HttpClient m_http = new() { Timeout = TimeSpan.FromSeconds(20) };
    Process? m_process;
    /// <summary>
    /// Set again by each Start, since the port can change; requests read it when they are built.
    /// </summary>
    string m_base = "";

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(m_folder);
        // The settings, promo code and catalogue must exist before the first Start. The two
        // per-minute limits are set very high because the loops send without pausing.
        File.WriteAllText(Path.Combine(m_folder, "settings.json"),
            "{\"operatorToken\":\"" + Operator + "\",\"signUpsPerMinute\":1000000,\"promoAttemptsPerMinute\":1000000}");
        Directory.CreateDirectory(Path.Combine(m_folder, "promo"));
        File.WriteAllText(Path.Combine(m_folder, "promo", "codes.json"), "{\"KILL\":{\"reward\":\"pref|gold&1\",\"uses\":-1}}");
        Directory.CreateDirectory(Path.Combine(m_folder, "store"));
        File.WriteAllText(Path.Combine(m_folder, "store", "catalogue.json"), "{\"products\":{\"gems\":{\"title\":\"Gems\",\"price\":\"1.99\"}}}");
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The process goes first, as it may hold files in the folder open. A folder that still
        // can't be deleted is left behind without failing the test.
        Kill();
        m_http.Dispose();
        await Task.Yield();
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
        }
    }

    async Task Start()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // server's output.
        foreach (string a in new[] { RepoPaths.serverDll, "--data", m_folder, "--port", "0" })
            start.ArgumentList.Add(a);
        m_process = Process.Start(start)!;
        // The error text is discarded, but it must be drained or a full pipe could stall the
        // server.
        m_process.ErrorDataReceived += (_, _) => { };
        m_process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            // Null means the output closed before the server listened. The 60 seconds cover the
            // whole startup, not each line.
            string? line = await m_process.StandardOutput.ReadLineAsync(limit.Token);
            Assert.True(line is not null, "the server process ended before it listened");
            if (line!.StartsWith("listening on ", StringComparison.Ordinal))
            {
                // Keeps the text up to the next space: "listening on A B" gives "A".
                m_base = line["listening on ".Length..].Split(' ')[0];
                return;
            }
        }
    }

    /// <summary>
    /// Does nothing when no process is held, so cleanup can always call it. It waits for the exit
    /// because a new server refuses a folder that another one still uses.
    /// </summary>
    void Kill()
    {
        if (m_process is null)
            return;
        try
        {
            m_process.Kill(true);
            m_process.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }
        m_process.Dispose();
        m_process = null;
    }

    /// <summary>
    /// Returns error statuses to the caller instead of throwing, and null for an empty body. A body
    /// that isn't JSON throws, and Repeat doesn't catch that.
    /// </summary>
    async Task<(int status, JsonNode? body)> Post(string _path, string _body, string? _token = null, string _type = "application/json", CancellationToken _cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, m_base + _path) { Content = new StringContent(_body, Encoding.UTF8, _type) };
        if (_token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        using var answer = await m_http.SendAsync(request, _cancel);
        string text = await answer.Content.ReadAsStringAsync(_cancel);
        return ((int)answer.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }

    async Task<JsonNode> SignUp(CancellationToken _cancel = default)
    {
        var (status, body) = await Post("/identitytoolkit.googleapis.com/v1/accounts:signUp?key=x", "{}", _cancel: _cancel);
        Assert.Equal(200, status);
        return body!;
    }

    /// <summary>Runs one kind of request again and again until the server is gone; each acknowledged one is kept.</summary>
    static async Task Repeat(Func<int, CancellationToken, Task> _one, CancellationToken _cancel)
    {
        // Connection failures, timeouts and cancellation end the loop quietly, as a kill causes
        // them. Anything else, such as a failed assertion in SignUp, stays in the task and fails
        // the test when the round awaits its loops.
        for (int n = 0; !_cancel.IsCancellationRequested; n++)
        {
            try
            {
                await _one(n, _cancel);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                return;
            }
        }
    }

    [Fact]
    public async Task ASecondServerProcessOnTheSameFolder_RefusesToStart_WithAClearMessage()
    {
        await Start();
        // Started directly rather than through Start, which would fail on a process that ends
        // before listening and would replace the first one in m_process.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { RepoPaths.serverDll, "--data", m_folder, "--port", "0" })
            start.ArgumentList.Add(a);
        using var second = Process.Start(start)!;
        var errors = second.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await second.WaitForExitAsync(limit.Token);

        Assert.Equal(3, second.ExitCode);
        Assert.Contains("another server already runs on the data folder", await errors);
        // The refused start must leave the first server working.
        var (status, _) = await Post("/identitytoolkit.googleapis.com/v1/accounts:signUp?key=x", "{}");
        Assert.Equal(200, status);
    }

    [Fact]
    public async Task EveryAcknowledgedRequest_SurvivesRandomKills()
    {
        // Unset, unreadable, zero or negative values give 3 rounds.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("KILL_ROUNDS"), out int r) && r > 0 ? r : 3;
        // The fixed seed repeats the sequence of delays, though what the server is doing at each
        // kill still varies.
        var random = new Random(17);
        // The loops add to these from several threads at once, hence the concurrent collections.
        var writes = new ConcurrentDictionary<string, int>();
        var signUps = new ConcurrentBag<(string refresh, string uid)>();
        var receipts = new ConcurrentBag<(string json, string signature)>();
        var redemptions = new ConcurrentBag<string>();
        var events = new ConcurrentBag<string>();
        var missing = new Dictionary<string, int> { ["writes"] = 0, ["sign-ups"] = 0, ["purchases"] = 0, ["redemptions"] = 0, ["events"] = 0 };

        await Start();
        // One account serves all rounds, so its token must still be accepted after each restart.
        var writer = await SignUp();
        string uid = (string)writer["localId"]!;
        string token = (string)writer["idToken"]!;
        int counter = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var stop = new CancellationTokenSource();
            // Loop numbers restart at 0 each round, so the tag keeps names apart: the fifth write
            // of the second round is "r1w4".
            string tag = "r" + round;
            var work = new List<Task>
            {
                Repeat(async (n, c) =>
                {
                    int value = Interlocked.Increment(ref counter);
                    string key = tag + "w" + n;
                    using var request = new HttpRequestMessage(HttpMethod.Patch, m_base + "/users/" + uid + "/g.json?auth=" + token)
                    {
                        Content = new StringContent("{\"" + key + "\":" + value + ",\"last\":" + value + "}"),
                    };
                    using var answer = await m_http.SendAsync(request, c);
                    // A write cut off by the kill isn't recorded, so it may be stored or lost
                    // without counting either way. The "last" field is overwritten each time and
                    // isn't checked.
                    if (answer.IsSuccessStatusCode)
                        writes[key] = value;
                }, stop.Token),
                Repeat(async (_, c) =>
                {
                    var account = await SignUp(c);
                    signUps.Add(((string)account["refreshToken"]!, (string)account["localId"]!));
                }, stop.Token),
                Repeat(async (_, c) =>
                {
                    var (status, receipt) = await Post("/store/purchase", "{\"id\":\"gems\"}", token, _cancel: c);
                    if (status == 200)
                    {
                        // The payload is JSON held in a string, so it is parsed a second time. The
                        // receipt inside stays a string and is sent back unchanged with its
                        // signature.
                        var payload = JsonNode.Parse((string)receipt!["Payload"]!)!;
                        receipts.Add(((string)payload["json"]!, (string)payload["signature"]!));
                    }
                }, stop.Token),
                Repeat(async (n, c) =>
                {
                    string installation = tag + "i" + n;
                    var (status, answer) = await Post("/promo/redeem", "{\"code\":\"KILL\",\"installation\":\"" + installation + "\"}", _cancel: c);
                    if (status == 200 && answer?["reward"] is not null)
                        redemptions.Add(installation);
                }, stop.Token),
                Repeat(async (n, c) =>
                {
                    // Two events share a request, so an acknowledged batch must survive whole.
                    string a = tag + "e" + n + "a", b = tag + "e" + n + "b";
                    var (status, _) = await Post("/collect/gameanalytics/v2/k/events",
                        "[{\"category\":\"design\",\"event_uuid\":\"" + a + "\"},{\"category\":\"design\",\"event_uuid\":\"" + b + "\"}]", _cancel: c);
                    if (status == 200)
                    {
                        events.Add(a);
                        events.Add(b);
                    }
                }, stop.Token),
            };
            // Each kind gets acknowledged at least once in the round, then the kill comes at a random moment after.
            int[] before = [writes.Count, signUps.Count, receipts.Count, redemptions.Count, events.Count];
            // The limit stops a kind that is never acknowledged from holding the round forever;
            // the last assertion can then report it.
            var waited = Stopwatch.StartNew();
            while ((writes.Count == before[0] || signUps.Count == before[1] || receipts.Count == before[2] || redemptions.Count == before[3]
                || events.Count == before[4]) && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(5);
            await Task.Delay(random.Next(0, 400));
            // The kill comes before the cancel so that it strikes requests in progress. The loops
            // must finish before Start, or they would send to the new server and add records
            // during the count.
            Kill();
            stop.Cancel();
            await Task.WhenAll(work);
            await Start();

            missing["writes"] = 0;
            // If the answer isn't an object, node is null and every write counts as missing.
            var node = JsonNode.Parse(await m_http.GetStringAsync(m_base + "/users/" + uid + "/g.json?auth=" + Operator)) as JsonObject;
            foreach (var (key, value) in writes)
            {
                if ((int?)node?[key] != value)
                    missing["writes"]++;
            }
            missing["sign-ups"] = 0;
            foreach (var (refresh, account) in signUps)
            {
                var (status, body) = await Post("/securetoken.googleapis.com/v1/token?key=x", "grant_type=refresh_token&refresh_token=" + Uri.EscapeDataString(refresh),
                    _type: "application/x-www-form-urlencoded");
                // The token must still refresh and must lead to the same account.
                if (status != 200 || (string?)body?["user_id"] != account)
                    missing["sign-ups"]++;
            }
            missing["purchases"] = 0;
            foreach (var (json, signature) in receipts)
            {
                var (_, verdict) = await Post("/store/verify", new JsonObject { ["json"] = json, ["signature"] = signature, ["installation"] = "kill" }.ToJsonString(), token);
                if ((bool?)verdict?["valid"] != true)
                    missing["purchases"]++;
            }
            missing["redemptions"] = 0;
            foreach (string installation in redemptions)
            {
                var (_, answer) = await Post("/promo/redeem", "{\"code\":\"KILL\",\"installation\":\"" + installation + "\"}");
                // Redeeming again must be refused as already used. If the redemption was lost, the
                // server would accept this one instead.
                if ((string?)answer?["error"] != PromoDesk.usedHere)
                    missing["redemptions"]++;
            }
            var all = new JsonArray();
            foreach (string id in events)
                all.Add(new JsonObject { ["category"] = "design", ["event_uuid"] = id });
            // Resends every acknowledged event and takes the number ingested as the number lost:
            // if 2 of 10 were forgotten, the answer is 2. An answer without the figure counts them
            // all as missing.
            var (_, taken) = await Post("/collect/gameanalytics/v2/k/events", all.ToJsonString());
            missing["events"] = (int?)taken?["events_ingested"] ?? events.Count;
            // Stops at the first loss, because the redemption and event checks store again what
            // was lost and a later round would no longer see it.
            if (missing.Values.Any(v => v > 0))
                break;
        }
        string report = "after " + rounds + " kills: acknowledged / missing: writes " + writes.Count + "/" + missing["writes"]
            + ", sign-ups " + signUps.Count + "/" + missing["sign-ups"] + ", purchases " + receipts.Count + "/" + missing["purchases"]
            + ", redemptions " + redemptions.Count + "/" + missing["redemptions"] + ", events " + events.Count + "/" + missing["events"];
        _output.WriteLine(report);
        Console.WriteLine("KILL TEST: " + report);
        Assert.All(missing, m => Assert.True(m.Value == 0, report));
        // Nothing missing proves little if nothing was acknowledged, so each kind needs at least
        // one record per round: with 3 rounds, 2 purchases fail.
        Assert.True(writes.Count >= rounds && signUps.Count >= rounds && receipts.Count >= rounds && redemptions.Count >= rounds && events.Count >= rounds,
            "every kind was acknowledged in every round: " + report);
    }
}
