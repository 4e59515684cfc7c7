using Engine;
using Kestal.Web;
using Server;

namespace Kestal.CloudSync;

/// <summary>
/// Where the online services are. With the settings asset naming a database or functions address, those (and the
/// identity, token and configuration services beside them) are used. With neither, the stand-in server is started
/// in this process on 127.0.0.1 with a free port, its data under the persistent data folder, so cloud save and
/// remote configuration work on a fresh machine; the framework talks to it only over HTTP.
/// </summary>
public sealed class OnlineEndpoints
{
    public string databaseUrl = "";
    public string authUrl = "";
    public string tokenUrl = "";
    public string remoteConfigUrl = "";
    public string functionsUrl = "";
    public string apiKey = "";
    public string projectId = "";
    public string appId = "";

    static Task<OnlineEndpoints?>? s_ready;
    static StandInServer? s_embedded;

    /// <summary>The addresses, once known; null when they are unusable (logged once).</summary>
    public static Task<OnlineEndpoints?> ready => s_ready ??= Resolve(Main.data);

    /// <summary>Whether the settings can give usable addresses, without starting anything.</summary>
    public static bool Usable(Data _data)
    {
        if (UseEmbedded(_data))
            return true;
        return WebText.IsAllowed(_data.firebaseUrl, out _);
    }

    static bool UseEmbedded(Data data) => string.IsNullOrWhiteSpace(data.firebaseUrl) && string.IsNullOrWhiteSpace(data.firebaseFunctionsURL);

    static async Task<OnlineEndpoints?> Resolve(Data data)
    {
        if (!UseEmbedded(data))
        {
            if (!WebText.IsAllowed(data.firebaseUrl, out _))
            {
                Debug.LogError("KESTAL: the database address is not https (nor loopback); the cloud stays off");
                return null;
            }
            return new OnlineEndpoints
            {
                databaseUrl = data.firebaseUrl.TrimEnd('/'),
                authUrl = Or(data.firebaseAuthUrl, "https://identitytoolkit.googleapis.com"),
                tokenUrl = Or(data.firebaseTokenUrl, "https://securetoken.googleapis.com"),
                remoteConfigUrl = Or(data.firebaseRemoteConfigUrl, "https://firebaseremoteconfig.googleapis.com"),
                functionsUrl = data.firebaseFunctionsURL,
                apiKey = data.firebaseApiKey,
                projectId = data.firebaseProjectId,
                appId = data.firebaseAppId,
            };
        }
        try
        {
            var settings = new ServerSettings
            {
                dataFolder = Path.Combine(Application.persistentDataPath, "server"),
                // Nobody in this process acts as operator; a random token keeps the switch closed.
                operatorToken = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
            };
            s_embedded = await StandInServer.StartAsync(settings, static line => Debug.LogError("KESTAL SERVER: " + line)).ConfigureAwait(false);
            string url = s_embedded.baseUrl;
            var endpoints = Local(url);
            // Web functions are read from the asset's address; the embedded server gives it one for this run.
            Main.SetPending(() => Main.data.firebaseFunctionsURL = endpoints.functionsUrl);
            return endpoints;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            Debug.LogError("KESTAL: the local server could not start (" + e.Message + "); the cloud stays off");
            return null;
        }
    }

    static string Or(string value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.TrimEnd('/');

    /// <summary>Every service at one stand-in server address.</summary>
    public static OnlineEndpoints Local(string _baseUrl) => new()
    {
        databaseUrl = _baseUrl,
        authUrl = _baseUrl,
        tokenUrl = _baseUrl,
        remoteConfigUrl = _baseUrl,
        functionsUrl = _baseUrl + "/functions/",
        apiKey = "local",
        projectId = "local",
        appId = "local",
    };

    /// <summary>Points every later request at the given addresses (tests use their own server).</summary>
    internal static void Use(OnlineEndpoints? _endpoints) => s_ready = _endpoints is null ? null : Task.FromResult<OnlineEndpoints?>(_endpoints);

    internal static async Task ResetForTests()
    {
        s_ready = null;
        if (s_embedded is not null)
        {
            await s_embedded.DisposeAsync().ConfigureAwait(false);
            s_embedded = null;
        }
    }
}
