using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The stand-in backend: the realtime database's REST form ("/path.json" with GET, PUT, PATCH, POST, DELETE and
/// "?auth=" id tokens), anonymous sign-in and token refresh in the identity service's REST form, the remote
/// configuration fetch, and the web functions. Started in-process or by <c>dotnet run --project server</c>.
/// </summary>
public sealed partial class StandInServer : IAsyncDisposable
{
    const string PushChars = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    readonly WebApplication m_app;
    readonly ServerSettings m_settings;
    readonly Accounts m_accounts;
    readonly JsonStore m_store;
    readonly AccessRules m_rules;
    readonly Action<string> m_log;
    long m_requests;
    long m_bytesIn;

    StandInServer(WebApplication app, ServerSettings settings, Action<string> log)
    {
        m_app = app;
        m_settings = settings;
        m_log = log;
        Directory.CreateDirectory(settings.dataFolder);
        m_store = new JsonStore(Path.Combine(settings.dataFolder, "database.json"), log);
        m_accounts = new Accounts(Path.Combine(settings.dataFolder, "accounts.json"), () => utcNow(), log);
        m_rules = new AccessRules(m_accounts, m_store);
        services = new ServiceRoutes(settings, () => utcNow());
    }

    /// <summary>The framework services' desks: analytics collector, store receipts, promo codes, game profiles.</summary>
    public ServiceRoutes services { get; }

    /// <summary>The test switches; changing them takes effect with the next request.</summary>
    public FaultSwitches faults { get; } = new();

    /// <summary>The clock behind token expiry; tests move it.</summary>
    public Func<DateTime> utcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string baseUrl { get; private set; } = "";

    public int port { get; private set; }

    public string dataFolder => m_settings.dataFolder;

    public long requestCount => Interlocked.Read(ref m_requests);

    public long bytesReceived => Interlocked.Read(ref m_bytesIn);

    public static async Task<StandInServer> StartAsync(ServerSettings settings, Action<string>? log = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var address = IPAddress.Parse(settings.host);
        builder.WebHost.UseKestrel(o => o.Listen(address, settings.port));
        var app = builder.Build();
        var server = new StandInServer(app, settings, log ?? (static _ => { }));
        app.Run(server.Handle);
        await app.StartAsync().ConfigureAwait(false);
        string url = app.Services.GetService(typeof(IServer)) is IServer s
            && s.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() is { } bound ? bound : "";
        var uri = new Uri(url);
        server.port = uri.Port;
        server.baseUrl = "http://" + settings.host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
        return server;
    }

    public async Task StopAsync() => await m_app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
    }

    async Task Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref m_requests);
        var request = ctx.Request;
        string body = "";
        if (request.ContentLength is > 0 || request.Headers.TransferEncoding.Count > 0)
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
            Interlocked.Add(ref m_bytesIn, Encoding.UTF8.GetByteCount(body));
        }
        string path = request.Path.Value ?? "/";
        if (path == "/_faults")
        {
            await SetFaults(ctx, body).ConfigureAwait(false);
            return;
        }
        if (faults.Takes(request.Method))
        {
            if (faults.delayMs > 0)
            {
                try
                {
                    await Task.Delay(faults.delayMs, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            if (faults.garble)
            {
                await Answer(ctx, 200, "{\"trunc").ConfigureAwait(false);
                return;
            }
            if (faults.failStatus != 0)
            {
                await Answer(ctx, faults.failStatus, "{\"error\":\"Service unavailable\"}").ConfigureAwait(false);
                return;
            }
        }
        try
        {
            if (path == "/v1/accounts:signUp" && request.Method == "POST")
                await SignUp(ctx).ConfigureAwait(false);
            else if (path == "/v1/token" && request.Method == "POST")
                await RefreshToken(ctx, body).ConfigureAwait(false);
            else if (FetchPath().IsMatch(path) && request.Method == "POST")
                await FetchConfig(ctx).ConfigureAwait(false);
            else if (path.StartsWith("/functions/", StringComparison.Ordinal) && request.Method == "GET")
                await Function(ctx, path["/functions/".Length..]).ConfigureAwait(false);
            else if (ServiceRoutes.Owns(path))
                await services.Handle(ctx, path, body).ConfigureAwait(false);
            else if (path.EndsWith(".json", StringComparison.Ordinal))
                await Database(ctx, path[..^".json".Length], body).ConfigureAwait(false);
            else
                await Answer(ctx, 404, "{\"error\":\"Not found\"}").ConfigureAwait(false);
        }
        catch (JsonException)
        {
            await Answer(ctx, 400, "{\"error\":\"Invalid data; couldn't parse JSON object, array, or value.\"}").ConfigureAwait(false);
        }
        catch (IOException e)
        {
            m_log("a data file could not be written: " + e.Message);
            await Answer(ctx, 500, "{\"error\":\"Internal error\"}").ConfigureAwait(false);
        }
    }

    [GeneratedRegex("^/v1/projects/[^/]+/namespaces/firebase:fetch$")]
    private static partial Regex FetchPath();

    [GeneratedRegex("^[A-Za-z0-9_\\-]{1,100}$")]
    private static partial Regex FunctionName();

    static async Task Answer(HttpContext ctx, int status, string json, string type = "application/json; charset=utf-8")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        await ctx.Response.WriteAsync(json, ctx.RequestAborted).ConfigureAwait(false);
    }

    bool IsOperator(string? token)
    {
        string op = m_settings.operatorToken;
        if (string.IsNullOrEmpty(op) || string.IsNullOrEmpty(token))
            return false;
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(op), Encoding.UTF8.GetBytes(token));
    }

    async Task SetFaults(HttpContext ctx, string body)
    {
        if (!IsOperator(ctx.Request.Query["auth"]))
        {
            await Answer(ctx, 401, "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
            return;
        }
        var node = JsonNode.Parse(body.Length == 0 ? "{}" : body) as JsonObject ?? new JsonObject();
        lock (faults)
        {
            faults.Clear();
            faults.delayMs = (int?)node["delayMs"] ?? 0;
            faults.failStatus = (int?)node["failStatus"] ?? 0;
            faults.garble = (bool?)node["garble"] ?? false;
            faults.method = (string?)node["method"];
            faults.remaining = (int?)node["remaining"] ?? -1;
        }
        await Answer(ctx, 200, "{}").ConfigureAwait(false);
    }

    async Task SignUp(HttpContext ctx)
    {
        var (uid, idToken, refresh) = m_accounts.SignUp(m_settings.tokenSeconds);
        var answer = new JsonObject
        {
            ["kind"] = "identitytoolkit#SignupNewUserResponse",
            ["idToken"] = idToken,
            ["refreshToken"] = refresh,
            ["expiresIn"] = m_settings.tokenSeconds.ToString(CultureInfo.InvariantCulture),
            ["localId"] = uid,
        };
        await Answer(ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    async Task RefreshToken(HttpContext ctx, string body)
    {
        string? refresh = null;
        string? grant = null;
        if (ctx.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true)
        {
            var node = JsonNode.Parse(body) as JsonObject;
            refresh = (string?)node?["refresh_token"];
            grant = (string?)node?["grant_type"];
        }
        else
        {
            foreach (string pair in body.Split('&'))
            {
                int eq = pair.IndexOf('=', StringComparison.Ordinal);
                if (eq < 0)
                    continue;
                string name = WebUtility.UrlDecode(pair[..eq]);
                string value = WebUtility.UrlDecode(pair[(eq + 1)..]);
                if (name == "refresh_token")
                    refresh = value;
                else if (name == "grant_type")
                    grant = value;
            }
        }
        var issued = grant == "refresh_token" && refresh is not null ? m_accounts.Refresh(refresh, m_settings.tokenSeconds) : null;
        if (issued is not { } ok)
        {
            await Answer(ctx, 400, "{\"error\":{\"code\":400,\"message\":\"INVALID_REFRESH_TOKEN\"}}").ConfigureAwait(false);
            return;
        }
        var answer = new JsonObject
        {
            ["access_token"] = ok.idToken,
            ["expires_in"] = m_settings.tokenSeconds.ToString(CultureInfo.InvariantCulture),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = ok.idToken,
            ["user_id"] = ok.uid,
        };
        await Answer(ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>
    /// The remote-configuration document "remote-config.json" of the data folder: an object of keys to values, which
    /// the operator edits. Values are served as texts, as the configuration service serves them.
    /// </summary>
    async Task FetchConfig(HttpContext ctx)
    {
        string? text = AtomicFile.Read(Path.Combine(m_settings.dataFolder, "remote-config.json"));
        if (text is null)
        {
            await Answer(ctx, 200, "{\"state\":\"NO_TEMPLATE\"}").ConfigureAwait(false);
            return;
        }
        JsonObject? document;
        try
        {
            document = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            m_log("remote-config.json is not valid JSON: " + e.Message);
            document = null;
        }
        if (document is null)
        {
            await Answer(ctx, 500, "{\"error\":\"the configuration document is unreadable\"}").ConfigureAwait(false);
            return;
        }
        var entries = new JsonObject();
        foreach (var (key, value) in document)
        {
            entries[key] = value switch
            {
                null => "",
                JsonValue v when v.GetValueKind() == JsonValueKind.String => (string?)v,
                _ => value.ToJsonString(),
            };
        }
        var answer = new JsonObject { ["entries"] = entries, ["state"] = "UPDATE" };
        await Answer(ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>A web function's answer: the text file "functions/NAME.txt" of the data folder.</summary>
    async Task Function(HttpContext ctx, string name)
    {
        string? text = FunctionName().IsMatch(name) ? AtomicFile.Read(Path.Combine(m_settings.dataFolder, "functions", name + ".txt")) : null;
        if (text is null)
            await Answer(ctx, 404, "", "text/plain; charset=utf-8").ConfigureAwait(false);
        else
            await Answer(ctx, 200, text, "text/plain; charset=utf-8").ConfigureAwait(false);
    }

    async Task Database(HttpContext ctx, string path, string body)
    {
        string[] segments = JsonStore.Split(path);
        string? token = ctx.Request.Query["auth"];
        bool op = IsOperator(token);
        string? uid = null;
        if (!op)
        {
            uid = m_accounts.Resolve(token, out bool expired);
            if (uid is null)
            {
                await Answer(ctx, 401, expired ? "{\"error\":\"Auth token is expired\"}" : "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
                return;
            }
        }
        switch (ctx.Request.Method)
        {
            case "GET":
            {
                bool empty = false;
                if (!op && !m_rules.CanRead(uid!, segments, out empty))
                {
                    await Denied(ctx).ConfigureAwait(false);
                    return;
                }
                JsonNode? value = empty ? null : m_store.Get(segments);
                if (!op)
                    m_rules.AfterRead(uid!, segments, value);
                await Answer(ctx, 200, value?.ToJsonString() ?? "null").ConfigureAwait(false);
                return;
            }
            case "PUT":
            {
                JsonNode? value = JsonNode.Parse(body);
                await Write(ctx, uid, [(segments, value)], value?.ToJsonString() ?? "null").ConfigureAwait(false);
                return;
            }
            case "DELETE":
                await Write(ctx, uid, [(segments, null)], "null").ConfigureAwait(false);
                return;
            case "PATCH":
            {
                if (JsonNode.Parse(body) is not JsonObject changes)
                {
                    await Answer(ctx, 400, "{\"error\":\"Invalid data; an update must be an object.\"}").ConfigureAwait(false);
                    return;
                }
                var writes = new List<(string[], JsonNode?)>(changes.Count);
                foreach (var (key, value) in changes)
                    writes.Add(([.. segments, .. JsonStore.Split(key)], value));
                await Write(ctx, uid, writes, body).ConfigureAwait(false);
                return;
            }
            case "POST":
            {
                JsonNode? value = JsonNode.Parse(body);
                string key = PushKey();
                await Write(ctx, uid, [([.. segments, key], value)], "{\"name\":\"" + key + "\"}").ConfigureAwait(false);
                return;
            }
            default:
                await Answer(ctx, 405, "{\"error\":\"Method not allowed\"}").ConfigureAwait(false);
                return;
        }
    }

    async Task Write(HttpContext ctx, string? uid, List<(string[] segments, JsonNode? value)> writes, string answer)
    {
        if (uid is not null)
        {
            if (!m_rules.CanWrite(uid, writes, out var claims))
            {
                await Denied(ctx).ConfigureAwait(false);
                return;
            }
            foreach (string node in claims)
                m_accounts.AddOwner(node, uid);
        }
        m_store.Update(writes);
        await Answer(ctx, 200, answer).ConfigureAwait(false);
    }

    static Task Denied(HttpContext ctx) => Answer(ctx, 401, "{\"error\":\"Permission denied\"}");

    static string PushKey()
    {
        Span<char> key = stackalloc char[20];
        long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 7; i >= 0; i--)
        {
            key[i] = PushChars[(int)(ms % 64)];
            ms /= 64;
        }
        Span<byte> random = stackalloc byte[12];
        System.Security.Cryptography.RandomNumberGenerator.Fill(random);
        for (int i = 0; i < 12; i++)
            key[8 + i] = PushChars[random[i] & 63];
        return new string(key);
    }
}
