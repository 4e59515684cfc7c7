/*
 * Starts a server inside this process and times HTTP requests to it, one at a time or from several
 * players at once. Main picks the path: a client count above zero runs Load alone, otherwise Sync,
 * Latency and LargestUpdate follow one another against the same server. Each step signs up its own
 * players, and the token and uid it gets back go into the URLs it sends through Send. Latency and
 * LargestUpdate share a pattern: discarded warm-up writes, a run of small writes alone, then the
 * same run while a background task sends large bodies. Only the results of Load and Latency can
 * change the exit code; the other two steps just print.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Server;

namespace ServerBench;

/// <summary>
/// The stand-in server on loopback, measured over HTTP:
///   dotnet ServerBench.dll [--quick]
/// 1. a sync of 1,000 changed cells as the cloud layer makes it (handshake read, one multi-path update);
/// 2. one player's small write alone, then while another player keeps storing its largest allowed value: the
///    median under load must stay within 2x of the median alone (exit code 1 otherwise);
/// 3. the same small write while another player keeps sending its largest allowed multi-path update (the most paths
///    one write may set): its 99th percentile is printed;
/// 4. "--clients N [--seconds S]": N players at once, each syncing (handshake read, update of 20 cells) in a loop for
///    S seconds (20 by default), then every player's last values read back: requests, errors, lost writes and the
///    percentiles of a sync are printed; an error or a lost write gives exit code 1.
/// </summary>
internal static class Program
{
    /// <summary>
    /// One client serves the whole run, so its connections are reused between requests. A request
    /// that passes the 60 seconds ends in a TaskCanceledException, which Load counts as an error
    /// and the other steps let through.
    /// </summary>
    static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(60) };

    static async Task<int> Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        int clients = Option(args, "--clients", 0);
        int seconds = Option(args, "--seconds", 20);
        string folder = Path.Combine(Path.GetTempPath(), "server-bench-" + Guid.NewGuid().ToString("N"));
        // Load signs up one player per client in quick succession, so a client count near this
        // sign-up limit needs a higher one here.
        var settings = new ServerSettings { dataFolder = folder, signUpsPerMinute = 1000 };
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it keeps its data in.
            await using var server = await StandInServer.StartAsync(settings);
            if (clients > 0)
                return await Load(server.baseUrl, clients, seconds) ? 0 : 1;
            await Sync(server.baseUrl, quick ? 3 : 30);
            bool met = await Latency(server.baseUrl, settings, quick ? 20 : 300);
            await LargestUpdate(server.baseUrl, settings, quick ? 20 : 300);
            // The quick pass checks that the benchmark runs; its short figures are printed, not judged.
            return met || quick ? 0 : 1;
        }
        finally
        {
            // A folder that can't be deleted is left behind, so that cleaning up doesn't replace
            // the exit code or hide an exception from the benchmark.
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Returns the whole number after the option's name. A missing option, a missing or unreadable
    /// number, zero and negatives all give the default, so "--clients 0" means no load run.
    /// </summary>
    static int Option(string[] _args, string _name, int _default)
    {
        int at = Array.IndexOf(_args, _name);
        return at >= 0 && at + 1 < _args.Length && int.TryParse(_args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : _default;
    }

    /// <summary>
    /// Nearest-rank percentile, which sorts the caller's list in place. With 20 values, 0.99 gives
    /// ceil(19.8) - 1 = 19, the largest, and 0.5 gives index 9. The list must hold at least one
    /// value, since an empty one leads to index -1.
    /// </summary>
    static double Percentile(List<double> _values, double _p)
    {
        _values.Sort();
        return _values[Math.Min(_values.Count - 1, (int)Math.Ceiling(_p * _values.Count) - 1)];
    }

    static async Task LargestUpdate(string _base, ServerSettings _settings, int _writes)
    {
        var (token, uid) = await SignUp(_base);
        var (bigToken, bigUid) = await SignUp(_base);
        var big = new JsonObject();
        // Each member name is a full path from the root, so the number of members is the number of
        // paths in the write, here exactly the setting's limit.
        for (int i = 0; i < _settings.maxWritesPerRequest; i++)
            big["/users/" + bigUid + "/game/k" + i.ToString(CultureInfo.InvariantCulture)] = i;
        string bigBody = big.ToJsonString();
        // Warm-up: these times are dropped so that first-use costs don't fall on the run measured
        // alone.
        await SmallWrites(_base, token, uid, 10);
        var alone = await SmallWrites(_base, token, uid, _writes);
        using var stop = new CancellationTokenSource();
        int sent = 0;
        var bigTimes = new List<double>();
        // Only this task touches sent and bigTimes while it runs, and they are read after it has
        // been awaited, so they need no lock. The stop is checked between requests: the one under
        // way finishes and is counted. A refused request ends the task, and its exception surfaces
        // at the await.
        var heavy = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var clock = Stopwatch.StartNew();
                await Send(HttpMethod.Patch, _base + "/.json?auth=" + bigToken, bigBody);
                bigTimes.Add(clock.Elapsed.TotalMilliseconds);
                sent++;
            }
        });
        var loaded = await SmallWrites(_base, token, uid, _writes);
        stop.Cancel();
        await heavy;
        Console.WriteLine("small write alone: p50 " + Ms(Percentile(alone, 0.5)) + ", p99 " + Ms(Percentile(alone, 0.99))
            + "; while another player sends its largest update (" + _settings.maxWritesPerRequest.ToString("N0", CultureInfo.InvariantCulture) + " paths, "
            + bigBody.Length.ToString("N0", CultureInfo.InvariantCulture) + " bytes, " + sent + " sent, median " + Ms(Percentile(bigTimes, 0.5)) + " each): p50 "
            + Ms(Percentile(loaded, 0.5)) + ", p99 " + Ms(Percentile(loaded, 0.99)));
    }

    static async Task<bool> Load(string _base, int _clients, int _seconds)
    {
        var players = new List<(string token, string uid)>();
        for (int i = 0; i < _clients; i++)
            players.Add(await SignUp(_base));
        var times = new List<double>();
        long errors = 0, syncs = 0;
        // The last round each player had confirmed, with one slot per task. Rounds start at 1, so
        // 0 means that none succeeded.
        var last = new int[_clients];
        // The time starts running here, after the sign-ups, so they don't eat into the measured
        // seconds.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(_seconds));
        var work = new List<Task>();
        for (int c = 0; c < _clients; c++)
        {
            // The loop variable is shared by the lambdas, so each task needs its own copy; without
            // it a task could read a later player's index, or one past the end.
            int me = c;
            work.Add(Task.Run(async () =>
            {
                var (token, uid) = players[me];
                var mine = new List<double>();
                for (int round = 1; !stop.IsCancellationRequested; round++)
                {
                    var update = new JsonObject();
                    // All 20 cells get the round number, so after a confirmed round 57 each cell
                    // must read 57. That lets one number per player stand for the expected state.
                    for (int k = 0; k < 20; k++)
                        update["/users/" + uid + "/game/cell" + k.ToString(CultureInfo.InvariantCulture)] = round;
                    var clock = Stopwatch.StartNew();
                    try
                    {
                        await Send(HttpMethod.Get, _base + "/users/" + uid + "/game/kestal_saveCountServer.json?auth=" + token, null);
                        await Send(HttpMethod.Patch, _base + "/.json?auth=" + token, update.ToJsonString());
                        // Reached only when both requests succeeded; a failed round keeps the
                        // previous number and adds no time.
                        last[me] = round;
                        mine.Add(clock.Elapsed.TotalMilliseconds);
                    }
                    catch (Exception e) when (e is InvalidOperationException or HttpRequestException or TaskCanceledException)
                    {
                        // Failed statuses, connection failures and timeouts are counted and the
                        // loop goes on. The tasks share this counter, hence the interlocked add.
                        Interlocked.Increment(ref errors);
                    }
                }
                // Each task gathers its times privately and merges them once at its end, so the
                // lock isn't contended during the measurement.
                lock (times)
                {
                    times.AddRange(mine);
                    syncs += mine.Count;
                }
            }));
        }
        await Task.WhenAll(work);
        int lost = 0;
        for (int c = 0; c < _clients; c++)
        {
            var (token, uid) = players[c];
            using var answer = await s_http.GetAsync(_base + "/users/" + uid + "/game.json?auth=" + token);
            var node = JsonNode.Parse(await answer.Content.ReadAsStringAsync()) as JsonObject;
            for (int k = 0; k < 20; k++)
            {
                // Counts cells, not updates: a player whose data is missing altogether adds 20. A
                // missing cell reads as null, which differs from any number and so counts as lost.
                // Players without a confirmed round are skipped, as nothing is known to have been
                // stored for them.
                if (last[c] > 0 && (int?)node?["cell" + k.ToString(CultureInfo.InvariantCulture)] != last[c])
                    lost++;
            }
        }
        Console.WriteLine(_clients + " clients for " + _seconds + " s: " + syncs.ToString("N0", CultureInfo.InvariantCulture) + " syncs ("
            + (syncs * 2).ToString("N0", CultureInfo.InvariantCulture) + " requests, " + (syncs / (double)_seconds).ToString("0", CultureInfo.InvariantCulture)
            + " syncs/s), " + errors + " errors, " + lost + " lost values; a sync p50 " + Ms(Percentile(times, 0.5)) + ", p99 " + Ms(Percentile(times, 0.99)));
        return errors == 0 && lost == 0;
    }

    static async Task<(string token, string uid)> SignUp(string _base)
    {
        using var answer = await s_http.PostAsync(_base + "/identitytoolkit.googleapis.com/v1/accounts:signUp?key=bench", new StringContent("{}"));
        var node = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return ((string)node["idToken"]!, (string)node["localId"]!);
    }

    /// <summary>
    /// Returns once the whole answer has arrived, so a caller's clock covers the full exchange. Any
    /// status outside the success range throws, with the server's answer in the message.
    /// </summary>
    static async Task Send(HttpMethod _method, string _url, string? _body)
    {
        using var request = new HttpRequestMessage(_method, _url);
        if (_body is not null)
            request.Content = new StringContent(_body, Encoding.UTF8, "application/json");
        using var answer = await s_http.SendAsync(request);
        if (!answer.IsSuccessStatusCode)
            throw new InvalidOperationException(_method + " " + _url + " answered " + (int)answer.StatusCode + ": " + await answer.Content.ReadAsStringAsync());
        await answer.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even (index 10 of 20), where
    /// Percentile at 0.5 takes the lower. It sorts the caller's list too.
    /// </summary>
    static double Median(List<double> _values)
    {
        _values.Sort();
        return _values[_values.Count / 2];
    }

    static string Ms(double _ms) => _ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms";

    static async Task Sync(string _base, int _runs)
    {
        var (token, uid) = await SignUp(_base);
        var times = new List<double>();
        long bytes = 0;
        for (int run = 0; run < _runs; run++)
        {
            var update = new JsonObject();
            // The values differ from run to run, so that each run really changes the cells: cell 5
            // goes from 1005 in run 1 to 2005 in run 2.
            for (int i = 0; i < 1000; i++)
                update["/users/" + uid + "/game/cell" + i.ToString(CultureInfo.InvariantCulture)] = run * 1000 + i;
            update["/users/" + uid + "/game/%3F"] = null;
            string body = update.ToJsonString();
            bytes = Encoding.UTF8.GetByteCount(body);
            // Started after the body is built, so only the two requests are timed.
            var clock = Stopwatch.StartNew();
            await Send(HttpMethod.Get, _base + "/users/" + uid + "/game/saveCount.json?auth=" + token, null);
            await Send(HttpMethod.Patch, _base + "/.json?auth=" + token, body);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine("sync of 1,000 cells: median " + Ms(Median(times)) + " over " + _runs + " runs (2 requests, " + bytes.ToString(CultureInfo.InvariantCulture) + " bytes sent)");
    }

    /// <summary>
    /// Sends the writes one after another, each changing 10 cells of one player, and returns a time
    /// per write in milliseconds. The clock also covers turning the update into text, equally in
    /// the runs alone and under load.
    /// </summary>
    static async Task<List<double>> SmallWrites(string _base, string _token, string _uid, int _count)
    {
        var times = new List<double>(_count);
        for (int i = 0; i < _count; i++)
        {
            var update = new JsonObject();
            for (int c = 0; c < 10; c++)
                update["cell" + c.ToString(CultureInfo.InvariantCulture)] = i * 10 + c;
            var clock = Stopwatch.StartNew();
            await Send(HttpMethod.Patch, _base + "/users/" + _uid + "/game.json?auth=" + _token, update.ToJsonString());
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    static async Task<bool> Latency(string _base, ServerSettings _settings, int _writes)
    {
        var (token, uid) = await SignUp(_base);
        var (bigToken, bigUid) = await SignUp(_base);
        // The largest value one request may store: texts of the largest allowed size, up to the body limit.
        var big = new JsonObject();
        // Each text is reckoned at 16 bytes over its own size for its name and punctuation, and
        // 4096 bytes are kept spare. With a body limit of 1,000,000 and a value limit of 100,000
        // this gives 995,904 / 100,016, rounded down to 9 texts.
        int texts = (_settings.maxBodyBytes - 4096) / (_settings.maxValueBytes + 16);
        for (int i = 0; i < texts; i++)
            big["t" + i.ToString(CultureInfo.InvariantCulture)] = new string('x', _settings.maxValueBytes);
        string bigBody = big.ToJsonString();

        await SmallWrites(_base, token, uid, 10);
        double alone = Median(await SmallWrites(_base, token, uid, _writes));

        using var stop = new CancellationTokenSource();
        int stored = 0;
        var heavy = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await Send(HttpMethod.Put, _base + "/users/" + bigUid + "/game/blob.json?auth=" + bigToken, bigBody);
                stored++;
            }
        });
        // Measured while the other player's large writes are running. The task is stopped and
        // awaited before its count is read, which also brings out any failure in it.
        double loaded = Median(await SmallWrites(_base, token, uid, _writes));
        stop.Cancel();
        await heavy;
        double ratio = loaded / alone;
        Console.WriteLine("small write alone: median " + Ms(alone) + "; while another player stores " + bigBody.Length.ToString("N0", CultureInfo.InvariantCulture)
            + " bytes at a time (" + stored + " stored): median " + Ms(loaded) + " = " + ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x (target: within 2x)");
        // A ratio of exactly 2 still passes: 0.40 ms alone and 0.80 ms under load meet the target.
        return ratio <= 2;
    }
}
