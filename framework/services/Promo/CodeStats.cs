using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Kestal.CloudSync;
using Kestal.Prefs;
using Kestal.Remote;

namespace Kestal;

/// <summary>
/// Promo codes: one redemption at a time through the stand-in server's redemption service, whose reward text
/// ("key|value|key|value...") goes to the handlers. A "pref" reward may only set the cells of
/// <see cref="allowedCells"/>, and a code is never written to the log in the clear.
/// </summary>
public static class CodeStats
{
    public const float timeOutSeconds = 10f;

    static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(timeOutSeconds) };

    public static bool initialized;
    public static bool processing;
    public static List<Code> codes = new();
    static readonly List<Code> s_registered = new();
    public static Action<string>? onSuccess;
    public static Action<int>? onFailure;
    static ServerBool? m_codesSwitch;
    public static bool overrideCodesSwitch;
    static int s_request;

    /// <summary>The top-level cells a reward may set; the game names them (for instance the wallet cells).</summary>
    public static readonly HashSet<string> allowedCells = new(StringComparer.Ordinal);

    public static ServerBool codesSwitch => m_codesSwitch ??= ServerConfigs.GetVar("activeCode", false, ServerConfigs.ProviderType.Any);

    public static bool activeCodes => codesSwitch.content || overrideCodesSwitch;

    /// <summary>Makes the built-in handlers anew; handlers added with <see cref="RegisterCodes"/> stay after them.</summary>
    public static void Initialize()
    {
        initialized = true;
        codes = new List<Code>(2 + s_registered.Count) { new PrefCode(allowedCells), new DebugCode() };
        codes.AddRange(s_registered);
    }

    public static void RegisterCodes(IEnumerable<Code> _codes)
    {
        foreach (var c in _codes)
        {
            s_registered.Add(c);
            codes.Add(c);
        }
    }

    /// <summary>A short digest standing for a code in the log.</summary>
    public static string Masked(string _code) => "#" + Tools.SHA256(_code)[..8];

    public static void Redeem(string _code, Action<string>? _onSuccess, Action<int>? _onFailure)
    {
        Initialize();
        if (processing)
            return;
        onSuccess = _onSuccess;
        onFailure = _onFailure;
        string code = _code.Trim().ToUpperInvariant();
        processing = true;
        int request = ++s_request;
        Debug.Log("SEND CODE: " + Masked(code));
        _ = Send(code, request);
    }

    static async Task Send(string _code, int _request)
    {
        string? reward = null;
        string message = "The redemption service did not answer";
        try
        {
            OnlineEndpoints? endpoints = FirebaseGeneral.firebaseDeps ? await OnlineEndpoints.ready.ConfigureAwait(false) : null;
            if (endpoints is not null)
            {
                var body = new JsonObject { ["code"] = _code, ["installation"] = Identifier.unique };
                using var request = new HttpRequestMessage(HttpMethod.Post, endpoints.databaseUrl.TrimEnd('/') + "/promo/redeem");
                request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
                using var response = await s_client.SendAsync(request).ConfigureAwait(false);
                string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var answer = JsonNode.Parse(text) as JsonObject;
                if (answer?["reward"] is JsonValue r && r.TryGetValue(out string? rs))
                    reward = rs;
                else if (answer?["error"] is JsonValue e && e.TryGetValue(out string? es))
                    message = es;
                else
                    message = "The redemption service answered in an unknown form";
            }
        }
        catch (JsonException)
        {
            message = "The redemption service answered in an unknown form";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            message = "The redemption service did not answer";
        }
        Main.SetPending(() =>
        {
            // A stale answer from a request that is no longer in flight is dropped.
            if (!processing || _request != s_request)
                return;
            if (reward is not null)
                Success(reward);
            else
                Failure(message);
        });
    }

    public static void Success(string _id)
    {
        Debug.Log("CODE SUCCESS: " + _id);
        try
        {
            ProcessCode(_id);
        }
        finally
        {
            processing = false;
        }
        onSuccess?.Invoke(_id);
    }

    public static void ProcessCode(string _code)
    {
        Debug.Log(_code);
        string[] pieces = _code.Split('|');
        var pairs = new List<KeyValuePair<string, string>>(pieces.Length / 2);
        for (int i = 0; i + 1 < pieces.Length; i += 2)
            pairs.Add(new KeyValuePair<string, string>(pieces[i], pieces[i + 1]));
        foreach (var handler in codes)
            handler.Process(pairs);
    }

    // The flag is cleared before the caller hears of the failure, so a retry from the failure callback is taken.
    public static void Failure(string _message)
    {
        int error = _message.Contains("this device", StringComparison.Ordinal) ? 1 : _message.Contains("longer available", StringComparison.Ordinal) ? 2 : 0;
        Debug.Log("CODE FAILURE: " + _message);
        processing = false;
        onFailure?.Invoke(error);
    }

    internal static void ResetForTests()
    {
        initialized = processing = overrideCodesSwitch = false;
        codes = new List<Code>();
        s_registered.Clear();
        onSuccess = null;
        onFailure = null;
        m_codesSwitch = null;
        allowedCells.Clear();
    }
}
