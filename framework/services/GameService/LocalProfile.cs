/*
 * Posts sign-in, score, achievement and profile requests as JSON to the game server and gives each
 * outcome to a callback. Authenticate comes first: it stores the player id and token that later
 * requests carry, and without a player id those requests report failure at once, with no network
 * call. The requests share Call, which resolves the server address, sends the body and queues the
 * handling of the answer through Main.SetPending. SignOut drops the sign-in values but leaves the
 * stored secret in place for the next Authenticate.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Kestal.CloudSync;

namespace Kestal;

/// <summary>
/// The desktop's game service: a local profile (the user's name and a random secret kept in protected storage)
/// signs in to the stand-in server, which keeps its scores and achievements. Completions reach the caller on the
/// main thread; the token and the proof never reach the log.
/// </summary>
public sealed class LocalProfile
{
    public const string secretName = "gameservice-profile";

    /// <summary>
    /// Shared by all requests so connections are reused. A request that exceeds the 10 seconds ends
    /// as a TaskCanceledException, which Call turns into a plain false.
    /// </summary>
    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(10) };

    string? m_token;

    public string? playerId { get; private set; }

    /// <summary>The server's signed proof that this sign-in holds <see cref="playerId"/>; the cloud links with it.</summary>
    public string? proof { get; private set; }
    public string profileName { get; } = string.IsNullOrWhiteSpace(Environment.UserName) ? "player" : Environment.UserName;
    public bool authenticated => playerId is not null;

    public static bool IsSupported() => true;

    /// <summary>
    /// The secret is what ties this machine to its server profile, so a stored value of at least 16
    /// bytes is reused. A missing or shorter one is replaced by 32 random bytes, stored before use
    /// and sent as 64 hex characters.
    /// </summary>
    static string Secret()
    {
        if (SecretStore.TryGet(secretName, out byte[] value) && value.Length >= 16)
            return Convert.ToHexString(value);
        byte[] fresh = RandomNumberGenerator.GetBytes(32);
        SecretStore.Set(secretName, fresh);
        return Convert.ToHexString(fresh);
    }

    public void Authenticate(Action<bool> _onEnd)
    {
        var body = new JsonObject { ["profile"] = profileName, ["secret"] = Secret() };
        _ = Call("/games/signin", body, answer =>
        {
            // Both values must be non-empty strings before any field changes, so an incomplete
            // answer leaves the previous sign-in state as it was.
            if ((string?)answer?["player"] is { Length: > 0 } player && (string?)answer?["token"] is { Length: > 0 } token)
            {
                playerId = player;
                m_token = token;
                // The proof is optional: without it the sign-in still succeeds and the property is
                // null.
                proof = (string?)answer?["proof"];
                return true;
            }
            return false;
        }, _onEnd);
    }

    public void SignOut()
    {
        playerId = null;
        m_token = null;
        proof = null;
    }

    public void ReportScore(long _score, string _board, Action<bool> _onEnd)
    {
        if (!authenticated)
        {
            _onEnd(false);
            return;
        }
        // A success status alone is not enough: the answer must also contain "best" for the score
        // to count as accepted.
        _ = Call("/games/score", new JsonObject { ["player"] = playerId, ["token"] = m_token, ["leaderboard"] = _board, ["score"] = _score }, a => a?["best"] is not null, _onEnd);
    }

    public void ReportProgress(string _achievement, double _percent, Action<bool> _onEnd)
    {
        if (!authenticated)
        {
            _onEnd(false);
            return;
        }
        _ = Call("/games/achievement", new JsonObject { ["player"] = playerId, ["token"] = m_token, ["achievement"] = _achievement, ["percent"] = _percent }, a => a?["percent"] is not null, _onEnd);
    }

    public void LoadProfile(Action<JsonObject?> _onEnd)
    {
        JsonObject? loaded = null;
        if (!authenticated)
        {
            _onEnd(null);
            return;
        }
        // Call runs the first lambda before the second, so the captured variable is already filled
        // when the caller receives it; on failure it is still null.
        _ = Call("/games/profile", new JsonObject { ["player"] = playerId, ["token"] = m_token }, a =>
        {
            loaded = a;
            return a is not null;
        }, _ => _onEnd(loaded));
    }

    static async Task Call(string _path, JsonObject _body, Func<JsonObject?, bool> _take, Action<bool> _onEnd)
    {
        JsonObject? answer = null;
        bool ok = false;
        try
        {
            // Without the Firebase dependencies the endpoints are not awaited; null endpoints skip
            // the request and leave ok false.
            OnlineEndpoints? endpoints = FirebaseGeneral.firebaseDeps ? await OnlineEndpoints.ready.ConfigureAwait(false) : null;
            if (endpoints is not null)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoints.databaseUrl.TrimEnd('/') + _path);
                request.Content = new StringContent(_body.ToJsonString(), Encoding.UTF8, "application/json");
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var response = await s_client.SendAsync(request).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                    answer = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) as JsonObject;
                // A successful answer that is valid JSON but not an object arrives here as ok with
                // a null answer, so the _take functions must accept null.
                ok = response.IsSuccessStatusCode;
            }
        }
        catch (JsonException)
        {
            Debug.LogError("GAMESERVICE: the answer to " + _path + " is not JSON");
            ok = false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            ok = false;
        }
        Main.SetPending(() =>
        {
            // The take function runs only after a successful response, and inside the queued
            // action, so the profile's fields change there and not on the network continuation.
            bool taken = ok && _take(answer);
            _onEnd(taken);
        });
    }
}
