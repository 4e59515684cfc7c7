using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Kestal.Web;

namespace Kestal.CloudSync;

/// <summary>
/// The database and identity services in their public REST forms: anonymous sign-up, token refresh, node reads and
/// multi-path updates at the root ("?auth=" id token), push keys made on the device. The id token is refreshed
/// before it expires and once more after an answer that calls it expired. Tokens never reach the log; the refresh
/// token is kept in protected storage so the same account comes back in the next run. Every method completes on a
/// worker thread and reports failure as a value, never by throwing.
/// </summary>
internal sealed class FirebaseRest
{
    /// <summary>A token with less than this left is refreshed before it is used.</summary>
    public const double refreshMargin = 300;

    const string RefreshSecret = "kestal_firebase_refresh";
    const string PushChars = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    /// <summary>One answer of the database; <see cref="denied"/> tells an ownership refusal from other failures.</summary>
    public readonly record struct Answer(bool ok, object? value, bool denied);

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = TimeSpan.FromSeconds(20),
        MaxResponseContentBufferSize = 16 << 20,
    };

    readonly OnlineEndpoints m_endpoints;
    readonly SemaphoreSlim m_tokenLock = new(1, 1);
    string? m_idToken;
    string? m_refreshToken;
    DateTime m_expiry;
    long m_lastPushTime;
    readonly byte[] m_lastRandom = new byte[12];

    public FirebaseRest(OnlineEndpoints _endpoints) => m_endpoints = _endpoints;

    /// <summary>The clock for token expiry; tests move it.</summary>
    internal static Func<DateTime> utcNow = static () => DateTime.UtcNow;

    /// <summary>Requests sent and body bytes sent, for the benchmark.</summary>
    public static long requests;
    public static long bytesSent;

    public string? uid { get; private set; }

    public bool signedIn => m_idToken is not null;

    /// <summary>Signs in with the kept refresh token when there is one, else as a new anonymous account.</summary>
    public async Task<bool> SignIn()
    {
        await m_tokenLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (m_refreshToken is null && SecretStore.TryGet(RefreshSecret, out byte[] kept))
                m_refreshToken = Encoding.UTF8.GetString(kept);
            if (m_refreshToken is not null && await RefreshLocked().ConfigureAwait(false))
                return true;
            return await SignUpLocked().ConfigureAwait(false);
        }
        finally
        {
            m_tokenLock.Release();
        }
    }

    async Task<bool> SignUpLocked()
    {
        string url = m_endpoints.authUrl + "/v1/accounts:signUp?key=" + Uri.EscapeDataString(m_endpoints.apiKey);
        var (status, text) = await Send(HttpMethod.Post, url, "{\"returnSecureToken\":true}", "application/json").ConfigureAwait(false);
        if (status != 200 || !TryRead(text, "idToken", "refreshToken", "expiresIn", "localId", out var a))
        {
            Report(status, "CLOUD: anonymous sign-in failed (" + Describe(status) + ")");
            return false;
        }
        Adopt(a.token, a.refresh, a.expires, a.uid);
        return true;
    }

    async Task<bool> RefreshLocked()
    {
        if (m_refreshToken is null)
            return false;
        string url = m_endpoints.tokenUrl + "/v1/token?key=" + Uri.EscapeDataString(m_endpoints.apiKey);
        string body = "grant_type=refresh_token&refresh_token=" + Uri.EscapeDataString(m_refreshToken);
        var (status, text) = await Send(HttpMethod.Post, url, body, "application/x-www-form-urlencoded").ConfigureAwait(false);
        if (status != 200 || !TryRead(text, "id_token", "refresh_token", "expires_in", "user_id", out var a))
        {
            Report(status, "CLOUD: the sign-in could not be renewed (" + Describe(status) + ")");
            if (status == 400)
            {
                // The service no longer knows this session: a new anonymous account takes over.
                m_refreshToken = null;
                SecretStore.Delete(RefreshSecret);
            }
            return false;
        }
        Adopt(a.token, a.refresh, a.expires, a.uid);
        return true;
    }

    void Adopt(string token, string refresh, string expires, string user)
    {
        double seconds = double.TryParse(expires, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 3600;
        m_idToken = token;
        m_expiry = utcNow().AddSeconds(seconds);
        uid = user;
        if (!string.Equals(m_refreshToken, refresh, StringComparison.Ordinal))
        {
            m_refreshToken = refresh;
            SecretStore.Set(RefreshSecret, Encoding.UTF8.GetBytes(refresh));
        }
    }

    static bool TryRead(string? text, string tokenName, string refreshName, string expiresName, string uidName,
        out (string token, string refresh, string expires, string uid) result)
    {
        result = default;
        if (text is null)
            return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(tokenName, out var t) || t.ValueKind != JsonValueKind.String
                || !root.TryGetProperty(refreshName, out var r) || r.ValueKind != JsonValueKind.String)
                return false;
            string expires = root.TryGetProperty(expiresName, out var e) ? (e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText()) : "3600";
            string user = root.TryGetProperty(uidName, out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() ?? "" : "";
            result = (t.GetString()!, r.GetString()!, expires, user);
            return result.token.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static bool TryReadText(string? text, string name, out string value)
    {
        value = "";
        if (text is null)
            return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
                return false;
            value = v.GetString() ?? "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A usable id token for other services of the same account (refreshed when about to expire).</summary>
    public Task<string?> IdToken() => Token(false);

    /// <summary>A usable id token: refreshed first when it is about to expire (or <paramref name="force"/>).</summary>
    async Task<string?> Token(bool force)
    {
        await m_tokenLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (m_idToken is null)
                return null;
            if ((force || (m_expiry - utcNow()).TotalSeconds < refreshMargin) && !await RefreshLocked().ConfigureAwait(false))
                return force ? null : m_idToken;
            return m_idToken;
        }
        finally
        {
            m_tokenLock.Release();
        }
    }

    readonly HashSet<string> m_held = new(StringComparer.Ordinal);

    /// <summary>
    /// Shows the game service's proof of holding <paramref name="_player"/> to the server, once per player and
    /// account; only then may this account read and write that player's reference.
    /// </summary>
    public async Task<bool> HoldPlayer(string _player, string? _proof)
    {
        lock (m_held)
        {
            if (m_held.Contains(_player))
                return true;
        }
        if (string.IsNullOrEmpty(_proof))
        {
            Debug.LogWarning("CLOUD: the game service gave no proof of its player; the save is not linked to it");
            return false;
        }
        string? token = await Token(false).ConfigureAwait(false);
        if (token is null)
            return false;
        string url = m_endpoints.databaseUrl + "/games/link";
        string body = new System.Text.Json.Nodes.JsonObject { ["proof"] = _proof }.ToJsonString();
        var (status, text) = await Send(HttpMethod.Post, url, body, "application/json", token).ConfigureAwait(false);
        if (status != 200 || !TryReadText(text, "player", out string linked) || !string.Equals(linked, _player, StringComparison.Ordinal))
        {
            Debug.LogWarning("CLOUD: the game service's proof was not taken (" + Describe(status) + "); the save is not linked to it");
            return false;
        }
        lock (m_held)
            m_held.Add(_player);
        return true;
    }

    /// <summary>Reads a node ("a/b/c", segments escaped here); no value reads as null.</summary>
    public Task<Answer> Get(string _path) => Database(HttpMethod.Get, _path, null);

    /// <summary>Writes every path of the update together; a null value deletes its node.</summary>
    public Task<Answer> Update(IReadOnlyDictionary<string, object?> _update, bool _encodeTexts)
        => Database(HttpMethod.Patch, "", DatabaseJson.WriteUpdate(_update, _encodeTexts));

    async Task<Answer> Database(HttpMethod method, string path, string? body)
    {
        string where = CloudKeys.EscapePath(path.Trim('/'));
        for (int attempt = 0; attempt < 2; attempt++)
        {
            string? token = await Token(attempt > 0).ConfigureAwait(false);
            if (token is null)
                return new Answer(false, null, false);
            string url = m_endpoints.databaseUrl + "/" + where + ".json?auth=" + Uri.EscapeDataString(token);
            var (status, text) = await Send(method, url, body, "application/json").ConfigureAwait(false);
            if (status == 401 && attempt == 0)
                continue;
            if (status != 200)
            {
                Report(status, "CLOUD: " + method.Method + " /" + CloudKeys.ForLog(where) + " failed (" + Describe(status) + ")");
                return new Answer(false, null, status == 401);
            }
            if (text is null || !DatabaseJson.TryParse(text, out object? value))
            {
                Debug.LogError("CLOUD: the answer to " + method.Method + " /" + CloudKeys.ForLog(where) + " is not JSON; nothing of it is used");
                return new Answer(false, null, false);
            }
            return new Answer(true, value, false);
        }
        return new Answer(false, null, true);
    }

    /// <summary>No answer at all is being offline, a warning; an answer that refuses is an error.</summary>
    static void Report(int status, string line)
    {
        if (status == 0)
            Debug.LogWarning(line);
        else
            Debug.LogError(line);
    }

    static string Describe(int status) => status == 0 ? "no answer" : "status " + status.ToString(CultureInfo.InvariantCulture);

    /// <summary>One request; status 0 for no answer at all. The address (which holds the token) is never logged.</summary>
    static async Task<(int status, string? text)> Send(HttpMethod method, string url, string? body, string type, string? bearer = null)
    {
        if (!WebText.IsAllowed(url, out Uri? uri))
            return (0, null);
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (bearer is not null)
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
            if (body is not null)
            {
                request.Content = new StringContent(body, Encoding.UTF8);
                request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type) { CharSet = "utf-8" };
                Interlocked.Add(ref bytesSent, Encoding.UTF8.GetByteCount(body));
            }
            Interlocked.Increment(ref requests);
            using var answer = await s_client.SendAsync(request).ConfigureAwait(false);
            string text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
            return ((int)answer.StatusCode, text);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return (0, null);
        }
    }

    /// <summary>
    /// A new child key made here, as the database client makes it: 8 characters of milliseconds then 12 random ones,
    /// so keys sort by creation; within one millisecond the random part counts up.
    /// </summary>
    public string PushKey()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        lock (m_lastRandom)
        {
            if (now == m_lastPushTime)
            {
                int i = 11;
                while (i >= 0 && m_lastRandom[i] == 63)
                    m_lastRandom[i--] = 0;
                if (i >= 0)
                    m_lastRandom[i]++;
            }
            else
            {
                RandomNumberGenerator.Fill(m_lastRandom);
                for (int i = 0; i < 12; i++)
                    m_lastRandom[i] &= 63;
                m_lastPushTime = now;
            }
            Span<char> key = stackalloc char[20];
            long t = now;
            for (int i = 7; i >= 0; i--)
            {
                key[i] = PushChars[(int)(t % 64)];
                t /= 64;
            }
            for (int i = 0; i < 12; i++)
                key[8 + i] = PushChars[m_lastRandom[i]];
            return new string(key);
        }
    }

    /// <summary>Forgets the session (tests: a new process).</summary>
    internal void Forget()
    {
        m_idToken = null;
        m_refreshToken = null;
    }
}
