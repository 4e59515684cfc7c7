using Engine;
using Kestal.Web;

namespace Kestal.CloudSync;

/// <summary>
/// Where the online services are. With the settings asset naming a database or functions address, those (and the
/// identity, token and configuration services beside them) are used. With neither, the addresses are the ones the
/// app hands over with <see cref="Provide"/> (the stand-in server it starts in this process); the framework talks to
/// that server only over HTTP, and every request made before the hand-over waits for it.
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

    static readonly Lock s_lock = new();
    static Task<OnlineEndpoints?>? s_ready;
    static TaskCompletionSource<OnlineEndpoints?>? s_provided;

    /// <summary>The addresses, once known; null when they are unusable (logged once).</summary>
    public static Task<OnlineEndpoints?> ready
    {
        get
        {
            lock (s_lock)
                return s_ready ??= Resolve(Main.data);
        }
    }

    /// <summary>Whether the settings can give usable addresses, without starting anything.</summary>
    public static bool Usable(Data _data)
    {
        if (UseEmbedded(_data))
            return true;
        return WebText.IsAllowed(_data.firebaseUrl, out _);
    }

    /// <summary>Whether the settings name no addresses, so the app's embedded server is to be used.</summary>
    public static bool UseEmbedded(Data _data) => string.IsNullOrWhiteSpace(_data.firebaseUrl) && string.IsNullOrWhiteSpace(_data.firebaseFunctionsURL);

    /// <summary>
    /// The app hands over the embedded server's addresses (null: it could not start; the app logged why). Requests
    /// made earlier wait for them; the web functions' address of the settings follows on the main thread.
    /// </summary>
    public static void Provide(Task<OnlineEndpoints?> _endpoints)
    {
        TaskCompletionSource<OnlineEndpoints?> target;
        lock (s_lock)
            target = s_provided ??= new TaskCompletionSource<OnlineEndpoints?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = _endpoints.ContinueWith(t =>
        {
            OnlineEndpoints? endpoints = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null;
            if (t.IsFaulted)
                Debug.LogError("KESTAL: the server's addresses could not be had (" + t.Exception?.GetBaseException().Message + "); the cloud stays off");
            if (endpoints is not null)
                Main.SetPending(() => Main.data.firebaseFunctionsURL = endpoints.functionsUrl);
            target.TrySetResult(endpoints);
        }, TaskScheduler.Default);
    }

    static Task<OnlineEndpoints?> Resolve(Data data)
    {
        if (UseEmbedded(data))
        {
            TaskCompletionSource<OnlineEndpoints?> provided;
            lock (s_lock)
                provided = s_provided ??= new TaskCompletionSource<OnlineEndpoints?>(TaskCreationOptions.RunContinuationsAsynchronously);
            return provided.Task;
        }
        if (!WebText.IsAllowed(data.firebaseUrl, out _))
        {
            Debug.LogError("KESTAL: the database address is not https (nor loopback); the cloud stays off");
            return Task.FromResult<OnlineEndpoints?>(null);
        }
        return Task.FromResult<OnlineEndpoints?>(new OnlineEndpoints
        {
            databaseUrl = data.firebaseUrl.TrimEnd('/'),
            authUrl = Or(data.firebaseAuthUrl, "https://identitytoolkit.googleapis.com"),
            tokenUrl = Or(data.firebaseTokenUrl, "https://securetoken.googleapis.com"),
            remoteConfigUrl = Or(data.firebaseRemoteConfigUrl, "https://firebaseremoteconfig.googleapis.com"),
            functionsUrl = data.firebaseFunctionsURL,
            apiKey = data.firebaseApiKey,
            projectId = data.firebaseProjectId,
            appId = data.firebaseAppId,
        });
    }

    static string Or(string value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.TrimEnd('/');

    /// <summary>
    /// Every service at one stand-in server address, the identity services in the path form their emulator uses
    /// (the service's host name as the first path segment).
    /// </summary>
    public static OnlineEndpoints Local(string _baseUrl) => new()
    {
        databaseUrl = _baseUrl,
        authUrl = _baseUrl + "/identitytoolkit.googleapis.com",
        tokenUrl = _baseUrl + "/securetoken.googleapis.com",
        remoteConfigUrl = _baseUrl,
        functionsUrl = _baseUrl + "/functions/",
        apiKey = "local",
        projectId = "local",
        appId = "local",
    };

    /// <summary>The web function's address for a name, once the functions' address is known; null when it never is.</summary>
    public static async Task<string?> FunctionUrl(string _name)
    {
        string known = Main.data.firebaseFunctionsURL;
        if (!string.IsNullOrEmpty(known))
            return known + _name;
        var endpoints = await ready.ConfigureAwait(false);
        return endpoints is null || string.IsNullOrEmpty(endpoints.functionsUrl) ? null : endpoints.functionsUrl + _name;
    }

    /// <summary>Points every later request at the given addresses (tests use their own server).</summary>
    internal static void Use(OnlineEndpoints? _endpoints)
    {
        lock (s_lock)
        {
            s_ready = _endpoints is null ? null : Task.FromResult<OnlineEndpoints?>(_endpoints);
            s_provided = null;
        }
    }

    internal static Task ResetForTests()
    {
        lock (s_lock)
        {
            s_ready = null;
            s_provided = null;
        }
        return Task.CompletedTask;
    }
}
