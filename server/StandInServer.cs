/*
 * Runs an HTTP server on one data folder and answers each request through a single entry point,
 * Handle. StartAsync locks the folder, builds the instance, starts listening and only then writes
 * the address note that FindRunning reads; DisposeAsync undoes this in reverse, with the lock
 * last. Handle reads the body, applies the test switches and picks a branch by path; database
 * requests go on to Database, which checks token and limits and passes changes to Write. Requests
 * run concurrently and share the database, the rate limits, the switches and two counters.
 * Refusals travel as RefusedException and become answers in Handle.
 */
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
    /// <summary>
    /// 64 characters in ascending character-code order, so keys built from them sort by ordinal
    /// comparison as the numbers they encode. Reordering them would break the time order of pushed
    /// keys.
    /// </summary>
    const string PushChars = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    /// <summary>The file of the data folder held open (and locked) by the server that runs on it.</summary>
    public const string lockFileName = "server.lock";

    /// <summary>The file of the data folder naming the running server's address and instance.</summary>
    public const string addressFileName = "server.address";

    readonly WebApplication m_app;
    readonly ServerSettings m_settings;
    readonly ServerDatabase m_db;
    readonly Accounts m_accounts;
    readonly TreeLimits m_limits;
    readonly RateLimit m_signUps;
    /// <summary>
    /// Held open without sharing from StartAsync until the end of DisposeAsync; while it is open,
    /// no second server can start on the folder.
    /// </summary>
    readonly FileStream m_lock;
    readonly Action<string> m_log;
    /// <summary>
    /// Made anew for each instance. It goes into the address note and is answered at "/_instance",
    /// which ties a note to the very server that wrote it.
    /// </summary>
    readonly string m_instance = Accounts.NewSecret(16);
    /// <summary>
    /// Both counters are changed by concurrent requests, so they are touched through Interlocked
    /// only.
    /// </summary>
    long m_requests;
    long m_bytesIn;

    /// <summary>
    /// Takes over the folder lock, which must already be held, because opening the database may
    /// create or move files in the folder. The clock is passed as a lambda that reads utcNow at
    /// each call; passing the current delegate itself would leave the accounts and limits on the
    /// old clock after a test replaces it.
    /// </summary>
    StandInServer(WebApplication app, ServerSettings settings, FileStream folderLock, Action<string> log)
    {
        m_app = app;
        m_settings = settings;
        m_lock = folderLock;
        m_log = log;
        m_db = new ServerDatabase(settings.dataFolder, log);
        m_accounts = new Accounts(m_db, () => utcNow());
        m_limits = new TreeLimits(settings);
        m_signUps = new RateLimit(settings.signUpsPerMinute, () => utcNow());
        services = new ServiceRoutes(settings, m_db, m_accounts, () => utcNow(), log);
    }

    /// <summary>The framework services' desks: analytics collector, store receipts, promo codes, game profiles.</summary>
    public ServiceRoutes services { get; }

    /// <summary>The test switches; changing them takes effect with the next request.</summary>
    public FaultSwitches faults { get; } = new();

    /// <summary>The clock behind token expiry and the rate limits; tests move it.</summary>
    public Func<DateTime> utcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>"http://127.0.0.1:port", no trailing slash.</summary>
    public string baseUrl { get; private set; } = "";

    /// <summary>
    /// The port really bound, which differs from the setting when that is 0; it stays 0 until
    /// StartAsync has finished listening.
    /// </summary>
    public int port { get; private set; }

    public string dataFolder => m_settings.dataFolder;

    /// <summary>
    /// Counts requests on arrival, so refused, failed and test-switch requests are included.
    /// </summary>
    public long requestCount => Interlocked.Read(ref m_requests);

    /// <summary>
    /// Counts bodies read to their end within the limit. A body cut off as too long adds nothing,
    /// while one that then proves not to be UTF-8 is counted.
    /// </summary>
    public long bytesReceived => Interlocked.Read(ref m_bytesIn);

    /// <summary>
    /// Starts a server on the settings' data folder. A folder another server (of this or another process) runs on is
    /// refused with <see cref="ServerBusyException"/>; its address is in the folder's "server.address".
    /// </summary>
    public static async Task<StandInServer> StartAsync(ServerSettings settings, Action<string>? log = null)
    {
        // The folder must exist before the lock file can be made in it.
        PrivateFile.Folder(settings.dataFolder);
        FileStream folderLock;
        string lockPath = Path.Combine(settings.dataFolder, lockFileName);
        try
        {
            // Created first through PrivateFile, so the file has its owner-only mode before it is
            // opened as the lock.
            PrivateFile.Create(lockPath);
            // FileShare.None makes this open fail with an IOException while another server holds
            // the file. The lock goes with the stream, so a server that ends abruptly leaves the
            // file behind but not the lock.
            folderLock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            // The full path keeps the message clear when the folder was given relative to the
            // current directory.
            throw new ServerBusyException(Path.GetFullPath(settings.dataFolder), e);
        }
        // Stays null until the constructor has returned; the catch below uses that to tell who
        // must release the lock.
        StandInServer? server = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            // Takes an IP address only: a name such as "localhost" throws FormatException, and the
            // start fails through the catch below.
            var address = IPAddress.Parse(settings.host);
            builder.WebHost.UseKestrel(o =>
            {
                o.Listen(address, settings.port);
                // Bodies are capped while they are read, so the answer can say which limit was reached.
                o.Limits.MaxRequestBodySize = null;
            });
            var app = builder.Build();
            server = new StandInServer(app, settings, folderLock, log ?? (static _ => { }));
            // Registers Handle as the end of the pipeline for all paths; it neither blocks nor
            // listens, which begins with StartAsync on the next line.
            app.Run(server.Handle);
            await app.StartAsync().ConfigureAwait(false);
            // The bound address is known only after the start, because port 0 is replaced by a
            // free one then. If none is reported, the empty text makes the Uri constructor throw,
            // and the start is undone.
            string url = app.Services.GetService(typeof(IServer)) is IServer s
                && s.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() is { } bound ? bound : "";
            var uri = new Uri(url);
            server.port = uri.Port;
            server.baseUrl = "http://" + settings.host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);
            var note = new JsonObject { ["url"] = server.baseUrl, ["instance"] = server.m_instance, ["pid"] = Environment.ProcessId };
            // Written last, when the server already answers, so whoever reads the note can connect
            // at once. The write replaces the file by a rename, so a reader sees the old note or
            // the new one, not half of one.
            PrivateFile.Write(Path.Combine(settings.dataFolder, addressFileName), note.ToJsonString());
            return server;
        }
        catch
        {
            // A constructed server owns the lock and releases it with the rest. If construction
            // did not finish, the lock is released here; otherwise the folder would stay busy for
            // the life of this process.
            if (server is not null)
                await server.DisposeAsync().ConfigureAwait(false);
            else
                folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The address of the server running on the data folder, read from its "server.address" and confirmed by asking
    /// that address for its instance; null when none answers as the one that wrote the file.
    /// </summary>
    public static async Task<string?> FindRunning(string _dataFolder, HttpClient _http, CancellationToken _cancel = default)
    {
        // No note means no server has announced itself, and the network is not asked.
        string? text = PrivateFile.Read(Path.Combine(_dataFolder, addressFileName));
        if (text is null)
            return null;
        try
        {
            var note = StrictJson.Parse(text) as JsonObject;
            // Both fields must be texts and the address an absolute http one before anything is
            // sent to it.
            if (StrictJson.Text(note?["url"]) is not { } url || StrictJson.Text(note?["instance"]) is not { } instance
                || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
                return null;
            string answer = await _http.GetStringAsync(url + "/_instance", _cancel).ConfigureAwait(false);
            // The note may outlive a server that ended abruptly, and its port may since belong to
            // another program. Only an equal instance proves the writer is still there.
            return StrictJson.Text((StrictJson.Parse(answer) as JsonObject)?["instance"]) == instance ? url : null;
        }
        catch (Exception e) when (e is RefusedException or HttpRequestException or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Gives requests in progress up to two seconds to finish.
    /// </summary>
    public async Task StopAsync() => await m_app.StopAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);

    /// <summary>
    /// The order matters: requests end before the database closes, and the lock is released last,
    /// so a new server cannot start while this one still uses the folder.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (baseUrl.Length > 0)
            await StopAsync().ConfigureAwait(false);
        await m_app.DisposeAsync().ConfigureAwait(false);
        m_db.Dispose();
        try
        {
            string note = Path.Combine(m_settings.dataFolder, addressFileName);
            // Deletes the note only if it carries this instance. After a start that failed before
            // writing its own, the file may hold an earlier server's note, which is left alone.
            // The lock is still held here, so no successor can have written one yet.
            if (PrivateFile.Read(note)?.Contains(m_instance, StringComparison.Ordinal) == true)
                File.Delete(note);
        }
        catch (IOException)
        {
        }
        m_lock.Dispose();
    }

    /// <summary>The calling address, for the per-address limits.</summary>
    internal static string Address(HttpContext _ctx) => _ctx.Connection.RemoteIpAddress?.ToString() ?? "";

    /// <summary>The id token of a request: "?auth=" or "Authorization: Bearer".</summary>
    internal static string? Token(HttpContext _ctx)
    {
        // The query wins over the header; an empty "auth" falls through to the header.
        string? query = _ctx.Request.Query["auth"];
        if (!string.IsNullOrEmpty(query))
            return query;
        string? header = _ctx.Request.Headers.Authorization;
        // The scheme is matched with its exact case and one space; another scheme gives null, as
        // if no token had been sent.
        return header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
    }

    /// <summary>The body as text, or null when it is longer than the limit (the rest is not read).</summary>
    async Task<string?> ReadBody(HttpContext ctx)
    {
        var request = ctx.Request;
        // A declared length over the limit is refused before any byte is read.
        if (request.ContentLength is > 0 && request.ContentLength > m_settings.maxBodyBytes)
            return null;
        // Neither a positive length nor a transfer encoding means there is no body; the empty text
        // is distinct from null, which means too long.
        if (request.ContentLength is not > 0 && request.Headers.TransferEncoding.Count == 0)
            return "";
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16384];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, ctx.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Checked before the chunk is stored, for bodies sent without a declared length. With
            // a limit of 1048576, 1040000 bytes held and 16384 more read, the sum 1056384 is over
            // and null is returned; a body of exactly the limit passes.
            if (buffer.Length + read > m_settings.maxBodyBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        Interlocked.Add(ref m_bytesIn, buffer.Length);
        try
        {
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters, which would be stored as if the client had sent them. GetBuffer is
            // longer than the content, so the length is given.
            return new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new RefusedException(400, "Invalid data; the body is not UTF-8.");
        }
    }

    /// <summary>The identity services' paths, with or without the host name the emulator form puts first.</summary>
    static string IdentityPath(string path)
    {
        foreach (string host in new[] { "/identitytoolkit.googleapis.com", "/securetoken.googleapis.com" })
        {
            // The slash after the host is required, so a longer first segment that merely begins
            // with it is not cut. "/securetoken.googleapis.com/v1/token" becomes "/v1/token".
            if (path.StartsWith(host + "/", StringComparison.Ordinal))
                return path[host.Length..];
        }
        return path;
    }

    /// <summary>
    /// Answers one request from start to end. The branches either write an answer or throw, and the
    /// catches below turn a refusal, a vanished client or a storage failure into the right ending.
    /// </summary>
    async Task Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref m_requests);
        var request = ctx.Request;
        string path = IdentityPath(request.Path.Value ?? "/");
        // Worked out before the try, because the catch needs it to pick the error form that
        // identity clients parse.
        bool identity = path is "/v1/accounts:signUp" or "/v1/accounts:lookup" or "/v1/token";
        try
        {
            // Read ahead of all routing, so the size limit and the UTF-8 check hold for each path
            // alike.
            string? body = await ReadBody(ctx).ConfigureAwait(false);
            if (body is null)
            {
                // The same limit is reported in two forms: database paths get 400 with the
                // database's wording, other paths get 413.
                if (path.EndsWith(".json", StringComparison.Ordinal))
                    await Answer(ctx, 400, "{\"error\":\"Data to write exceeds the maximum size that can be modified with a single request.\"}").ConfigureAwait(false);
                else
                    await Answer(ctx, 413, "{\"error\":\"Request body too large\"}").ConfigureAwait(false);
                return;
            }
            // This and "/_instance" come before the test switches, so an operator can still turn
            // the switches off and FindRunning still gets its answer while they are on.
            if (path == "/_faults")
            {
                await SetFaults(ctx, body).ConfigureAwait(false);
                return;
            }
            if (path == "/_instance" && request.Method == "GET")
            {
                await Answer(ctx, 200, new JsonObject { ["instance"] = m_instance }.ToJsonString()).ConfigureAwait(false);
                return;
            }
            // The delay comes first and can be joined with either failure; garble is tested before
            // failStatus and wins when both are set. With a delay alone the request then goes on
            // as usual.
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
                    // Status 200 with JSON that breaks off in the middle of a string, so the
                    // client's parser is what fails.
                    await Answer(ctx, 200, "{\"trunc").ConfigureAwait(false);
                    return;
                }
                if (faults.failStatus != 0)
                {
                    await Answer(ctx, faults.failStatus, "{\"error\":\"Service unavailable\"}").ConfigureAwait(false);
                    return;
                }
            }
            // The first matching branch wins, so order counts: a path under "/games/" goes to the
            // service routes even if it ends in ".json". The method is part of several tests, so a
            // GET of "/v1/token" matches none and gets 404.
            if (path == "/v1/accounts:signUp" && request.Method == "POST")
                await SignUp(ctx).ConfigureAwait(false);
            else if (path == "/v1/accounts:lookup" && request.Method == "POST")
                await Lookup(ctx, body).ConfigureAwait(false);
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
        catch (RefusedException e)
        {
            if (identity)
                await IdentityError(ctx, e.status, e.Message).ConfigureAwait(false);
            else
                await Answer(ctx, e.status, new JsonObject { ["error"] = e.Message }.ToJsonString()).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            // The request's transaction was rolled back: nothing of it is kept, and the client is told so.
            m_log("a request could not be stored: " + e.Message);
            // Once the response has begun, its status can no longer change, so the failure is then
            // only logged.
            if (!ctx.Response.HasStarted)
                await Answer(ctx, 500, "{\"error\":\"Internal error\"}").ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Any project name fits, but the path must match as a whole.
    /// </summary>
    [GeneratedRegex("^/v1/projects/[^/]+/namespaces/firebase:fetch$")]
    private static partial Regex FetchPath();

    /// <summary>
    /// Neither a dot nor a slash fits, so the name cannot point outside the "functions" folder:
    /// "../x" gets 404 without a file being read.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_\\-]{1,100}$")]
    private static partial Regex FunctionName();

    /// <summary>
    /// Status and type are set before the body, since the first write sends the headers. When the
    /// client has gone, the write is cancelled, and Handle swallows that.
    /// </summary>
    internal static async Task Answer(HttpContext ctx, int status, string json, string type = "application/json; charset=utf-8")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = type;
        await ctx.Response.WriteAsync(json, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>An error in the identity services' form: {"error": {"code", "message", "errors"}}.</summary>
    static Task IdentityError(HttpContext ctx, int status, string message)
    {
        var error = new JsonObject
        {
            ["code"] = status,
            ["message"] = message,
            ["errors"] = new JsonArray(new JsonObject { ["message"] = message, ["domain"] = "global", ["reason"] = "invalid" }),
        };
        return Answer(ctx, status, new JsonObject { ["error"] = error }.ToJsonString());
    }

    /// <summary>
    /// With no operator token configured nobody is the operator, not even a caller with an empty
    /// token. The comparison's time does not tell where two tokens of equal length differ.
    /// </summary>
    bool IsOperator(string? token)
    {
        string op = m_settings.operatorToken;
        if (string.IsNullOrEmpty(op) || string.IsNullOrEmpty(token))
            return false;
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(op), Encoding.UTF8.GetBytes(token));
    }

    /// <summary>
    /// Replaces all switches at once rather than merging: whatever the body leaves out goes back to
    /// its default, so an empty body, or one that is not an object, turns them off.
    /// </summary>
    async Task SetFaults(HttpContext ctx, string body)
    {
        if (!IsOperator(ctx.Request.Query["auth"]))
        {
            await Answer(ctx, 401, "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
            return;
        }
        var node = StrictJson.Parse(body.Length == 0 ? "{}" : body) as JsonObject ?? new JsonObject();
        // The lock keeps two of these requests from mixing their settings.
        lock (faults)
        {
            faults.Clear();
            faults.delayMs = (int)(StrictJson.Integer(node["delayMs"]) ?? 0);
            faults.failStatus = (int)(StrictJson.Integer(node["failStatus"]) ?? 0);
            faults.garble = node["garble"] is JsonValue g && g.GetValueKind() == JsonValueKind.True;
            faults.method = StrictJson.Text(node["method"]);
            // Left out, this becomes -1, not 0 as the other numbers do.
            faults.remaining = (int)(StrictJson.Integer(node["remaining"]) ?? -1);
        }
        await Answer(ctx, 200, "{}").ConfigureAwait(false);
    }

    async Task SignUp(HttpContext ctx)
    {
        // Taken before the transaction, so a refused sign-up creates no account. The client gets
        // 400 with this text in the identity error form.
        if (!m_signUps.Take(Address(ctx)))
            throw new RefusedException(400, "TOO_MANY_ATTEMPTS_TRY_LATER");
        // Account and refresh token are made in one transaction; if it fails, no tokens are handed
        // out.
        var (uid, idToken, refresh) = m_db.Run(tx => m_accounts.SignUp(tx, m_settings.tokenSeconds));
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

    /// <summary>The account behind an id token, in the identity service's lookup form.</summary>
    async Task Lookup(HttpContext ctx, string body)
    {
        string? token = StrictJson.Text((StrictJson.Parse(body.Length == 0 ? "{}" : body) as JsonObject)?["idToken"]);
        var (uid, _) = await m_accounts.Resolve(token).ConfigureAwait(false);
        // A token can resolve while no creation time is stored for its account; that gets the same
        // error as a bad token.
        long? created = uid is null ? null : m_db.Run(tx => Accounts.Created(tx, uid));
        if (uid is null || created is null)
            throw new RefusedException(400, "INVALID_ID_TOKEN");
        // One stored time serves both fields below: the last login is reported as the moment the
        // account was created.
        string millis = created.Value.ToString(CultureInfo.InvariantCulture);
        var user = new JsonObject
        {
            ["localId"] = uid,
            ["providerUserInfo"] = new JsonArray(),
            ["createdAt"] = millis,
            ["lastLoginAt"] = millis,
        };
        var answer = new JsonObject { ["kind"] = "identitytoolkit#GetAccountInfoResponse", ["users"] = new JsonArray(user) };
        await Answer(ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the fields from JSON or, for any other content type, from a form-encoded body, then
    /// trades the refresh token for a new id token.
    /// </summary>
    async Task RefreshToken(HttpContext ctx, string body)
    {
        string? refresh = null;
        string? grant = null;
        if (ctx.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) == true)
        {
            var node = StrictJson.Parse(body) as JsonObject;
            refresh = StrictJson.Text(node?["refresh_token"]);
            grant = StrictJson.Text(node?["grant_type"]);
        }
        else
        {
            foreach (string pair in body.Split('&'))
            {
                // Splits at the first equals sign only, so a value may contain more of them:
                // "a=b=c" gives "b=c". A pair without one is skipped, and of repeated names the
                // last counts.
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
        // One test, three messages, decided in order: no grant type, then no refresh token, then a
        // wrong grant type. The grant "password" without a refresh token is reported as
        // MISSING_REFRESH_TOKEN, and with one as INVALID_GRANT_TYPE.
        if (grant != "refresh_token" || string.IsNullOrEmpty(refresh))
            throw new RefusedException(400, grant is null ? "MISSING_GRANT_TYPE" : string.IsNullOrEmpty(refresh) ? "MISSING_REFRESH_TOKEN" : "INVALID_GRANT_TYPE");
        var issued = m_db.Run(tx => m_accounts.Refresh(tx, refresh, m_settings.tokenSeconds));
        if (issued is not { } ok)
            throw new RefusedException(400, "INVALID_REFRESH_TOKEN");
        // The same id token is given under both names, and the refresh token goes back unchanged,
        // so the client keeps the one it has.
        var answer = new JsonObject
        {
            ["access_token"] = ok.idToken,
            ["expires_in"] = m_settings.tokenSeconds.ToString(CultureInfo.InvariantCulture),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = ok.idToken,
            ["user_id"] = ok.uid,
            ["project_id"] = "local",
        };
        await Answer(ctx, 200, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>
    /// The remote-configuration document "remote-config.json" of the data folder: an object of keys to values, which
    /// the operator edits. Values are served as texts, as the configuration service serves them.
    /// </summary>
    async Task FetchConfig(HttpContext ctx)
    {
        // Read anew at each fetch, so an operator's edit is served without a restart. A missing
        // file is a normal state, not an error.
        string? text = PrivateFile.Read(Path.Combine(m_settings.dataFolder, "remote-config.json"));
        if (text is null)
        {
            await Answer(ctx, 200, "{\"state\":\"NO_TEMPLATE\"}").ConfigureAwait(false);
            return;
        }
        JsonObject? document;
        try
        {
            document = StrictJson.Parse(text) as JsonObject;
        }
        catch (RefusedException)
        {
            m_log("remote-config.json is not valid JSON");
            document = null;
        }
        // Reached for invalid JSON and also for valid JSON that is not an object, such as a list.
        if (document is null)
        {
            await Answer(ctx, 500, "{\"error\":\"the configuration document is unreadable\"}").ConfigureAwait(false);
            return;
        }
        var entries = new JsonObject();
        foreach (var (key, value) in document)
        {
            // Texts pass as they are and other values as their JSON: true becomes "true", 3
            // becomes "3". A null becomes an empty text, so its key still appears.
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
        // The name is checked before it becomes part of a file path; a bad name and a missing file
        // get the same empty 404.
        string? text = FunctionName().IsMatch(name) ? PrivateFile.Read(Path.Combine(m_settings.dataFolder, "functions", name + ".txt")) : null;
        if (text is null)
            await Answer(ctx, 404, "", "text/plain; charset=utf-8").ConfigureAwait(false);
        else
            await Answer(ctx, 200, text, "text/plain; charset=utf-8").ConfigureAwait(false);
    }

    /// <summary>
    /// Path limits are checked first, then the caller, then the method. A write is fully checked
    /// against the limits before Write opens its transaction.
    /// </summary>
    async Task Database(HttpContext ctx, string path, string body)
    {
        string[] segments = m_limits.Path(path);
        string? token = ctx.Request.Query["auth"];
        // An operator skips the account lookup and keeps a null uid; from here on, and in Write, a
        // null uid means the access rules do not apply.
        bool op = IsOperator(token);
        string? uid = null;
        if (!op)
        {
            var (resolved, expired) = await m_accounts.Resolve(token).ConfigureAwait(false);
            uid = resolved;
            if (uid is null)
            {
                await Answer(ctx, 401, expired ? "{\"error\":\"Auth token is expired\"}" : "{\"error\":\"Permission denied\"}").ConfigureAwait(false);
                return;
            }
        }
        bool silent = ctx.Request.Query["print"] == "silent";
        switch (ctx.Request.Method)
        {
            case "GET":
            {
                bool shallow = ctx.Request.Query["shallow"] == "true";
                var damaged = new List<string>();
                // A null result means the read is denied, while a Box holding null means it is
                // allowed and finds no value; without the wrapper the two would look alike.
                var value = m_db.RunOrRollBack(tx =>
                {
                    // CanRead may allow a read and yet set this; the store is then not asked. For
                    // a player AfterRead has the last word on what is returned, even then.
                    bool empty = false;
                    var rules = new AccessRules(tx);
                    if (!op && !rules.CanRead(uid!, segments, out empty))
                        return null;
                    JsonNode? found = empty ? null : shallow ? NodeStore.Shallow(tx, segments, damaged) : NodeStore.Get(tx, segments, damaged);
                    if (!op)
                        found = rules.AfterRead(uid!, segments, found);
                    return new Box(found);
                });
                // Logged after the transaction has ended, so the database lock is not held
                // meanwhile.
                if (damaged.Count > 0)
                {
                    m_log("the value at /" + damaged[0] + (damaged.Count > 1 ? " and " + (damaged.Count - 1) + " more" : "")
                        + " cannot be read from the database file (damaged); the rest of the node is answered");
                }
                if (value is null)
                {
                    await Denied(ctx).ConfigureAwait(false);
                }
                else if (value.node is null && damaged.Count > 0)
                {
                    // Nothing readable is left: the answer says which value is damaged instead of answering no value.
                    await Answer(ctx, 500, new JsonObject { ["error"] = "the value at /" + damaged[0] + " cannot be read (damaged in the database file)" }.ToJsonString()).ConfigureAwait(false);
                }
                else if (silent)
                    ctx.Response.StatusCode = 204;
                else
                    await Answer(ctx, 200, value.node?.ToJsonString() ?? "null").ConfigureAwait(false);
                return;
            }
            case "PUT":
            {
                // A JSON null parses to a null node, the same value DELETE writes, so putting null
                // deletes.
                JsonNode? value = StrictJson.Parse(body);
                m_limits.CheckValue(value, segments.Length);
                m_limits.CheckWriteCount([value]);
                await Write(ctx, uid, [(segments, value)], silent ? null : value?.ToJsonString() ?? "null").ConfigureAwait(false);
                return;
            }
            case "DELETE":
                await Write(ctx, uid, [(segments, null)], silent ? null : "null").ConfigureAwait(false);
                return;
            case "PATCH":
            {
                if (StrictJson.Parse(body) is not JsonObject changes)
                    throw new RefusedException(400, "Invalid data; an update must be an object.");
                // All changes are checked and collected first, so one bad key refuses the whole
                // update before anything is written.
                var writes = new List<(string[], JsonNode?)>(changes.Count);
                foreach (var (key, value) in changes)
                {
                    // A key may itself be a path: "a/b" in an update of "/users/x" writes to
                    // users/x/a/b. The joined length is checked again, since 30 keys plus 3 more
                    // exceed a limit of 32 though each part fits.
                    string[] target = [.. segments, .. m_limits.Path(key)];
                    if (target.Length > m_settings.maxDepth)
                        throw new RefusedException(400, "Invalid path: deeper than " + m_settings.maxDepth + " keys.");
                    m_limits.CheckValue(value, target.Length);
                    writes.Add((target, value));
                }
                // Counted over all changes together, so splitting a large write into many keys
                // does not get past the limit.
                m_limits.CheckWriteCount(writes.Select(w => w.Item2));
                await Write(ctx, uid, writes, silent ? null : body).ConfigureAwait(false);
                return;
            }
            case "POST":
            {
                JsonNode? value = StrictJson.Parse(body);
                string key = PushKey();
                m_limits.CheckValue(value, segments.Length + 1);
                // The new key takes one level itself: with a limit of 32, a push under a path of
                // 32 keys is refused.
                if (segments.Length + 1 > m_settings.maxDepth)
                    throw new RefusedException(400, "Invalid path: deeper than " + m_settings.maxDepth + " keys.");
                await Write(ctx, uid, [([.. segments, key], value)], silent ? null : "{\"name\":\"" + key + "\"}").ConfigureAwait(false);
                return;
            }
            default:
                await Answer(ctx, 405, "{\"error\":\"Method not allowed\"}").ConfigureAwait(false);
                return;
        }
    }

    /// <summary>
    /// Wraps a value that may be null, since RunOrRollBack takes a null result as the order to roll
    /// back.
    /// </summary>
    sealed record Box(JsonNode? node);

    /// <summary>Checks, claims and applies every write in one transaction: all of it is stored, or none.</summary>
    async Task Write(HttpContext ctx, string? uid, List<(string[] segments, JsonNode? value)> writes, string? answer)
    {
        // Null rolls back and becomes 401; an exception rolls back too and is answered in Handle.
        var done = m_db.RunOrRollBack(tx =>
        {
            if (uid is not null)
            {
                if (!new AccessRules(tx).CanWrite(uid, writes, out var claims))
                    return null;
                // The claimed nodes are recorded before the first measurement, so they count as
                // the account's in both measurements.
                foreach (string node in claims)
                    Accounts.AddOwner(tx, node, uid);
            }
            // Operators and pure deletions skip the quota, and with it the cost of measuring
            // twice.
            bool grows = uid is not null && writes.Exists(w => w.value is not null);
            long before = grows ? Accounts.StoredBytes(tx, uid!) : 0;
            // The writer is disposed at the end of this block, before the second measurement, so
            // nothing it still has to do is missed there.
            using (var writer = new NodeStore.Writer(tx))
            {
                foreach (var (segments, value) in writes)
                    writer.Set(segments, value);
            }
            if (grows)
            {
                // Over the quota, a write may still shrink what the account stores, never add to it.
                long after = Accounts.StoredBytes(tx, uid!);
                // With 16777216 allowed, going from 17000000 to 16900000 passes, while going from
                // 16777000 to 16777300 is refused. The throw leaves the transaction uncommitted,
                // so claims and writes are both undone.
                if (after > m_settings.maxBytesPerAccount && after > before)
                    throw new RefusedException(400, "Quota exceeded: an account may store at most " + m_settings.maxBytesPerAccount + " bytes.");
            }
            // Carries no value; being non-null is what commits the transaction.
            return new Box(null);
        });
        if (done is null)
            await Denied(ctx).ConfigureAwait(false);
        else if (answer is null)
            ctx.Response.StatusCode = 204;
        else
            await Answer(ctx, 200, answer).ConfigureAwait(false);
    }

    static Task Denied(HttpContext ctx) => Answer(ctx, 401, "{\"error\":\"Permission denied\"}");

    /// <summary>
    /// Builds a 20-character key: 8 for the time in milliseconds, then 12 random ones. Keys from
    /// different milliseconds sort by time, those from the same one in random order. It reads the
    /// system clock, so moving utcNow does not affect it.
    /// </summary>
    static string PushKey()
    {
        Span<char> key = stackalloc char[20];
        long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Filled from the right, so the highest digit comes first. 130 ms is 2 * 64 + 2 and would
        // give "------11", as index 2 is "1" and index 0 is "-". Eight digits hold 2^48
        // milliseconds, several thousand years.
        for (int i = 7; i >= 0; i--)
        {
            key[i] = PushChars[(int)(ms % 64)];
            ms /= 64;
        }
        Span<byte> random = stackalloc byte[12];
        System.Security.Cryptography.RandomNumberGenerator.Fill(random);
        // Masking keeps the low six bits, 0 to 63; 256 is a multiple of 64, so each character is
        // equally likely.
        for (int i = 0; i < 12; i++)
            key[8 + i] = PushChars[random[i] & 63];
        return new string(key);
    }
}
