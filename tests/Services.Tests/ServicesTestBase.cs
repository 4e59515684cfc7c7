using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Remote;
using Kestal.Save;
using Kestal.Storage;
using Server;

namespace Services.Tests;

/// <summary>
/// A stand-in server on 127.0.0.1 with a free port and a private data folder, and a framework over a private data
/// folder on a headless host. <see cref="Restart"/> starts the framework over on the same files, as a new process
/// would. The test's code stands for the game's main thread.
/// </summary>
public abstract class ServicesTestBase : TestBase, IAsyncLifetime
{
    public const string OperatorToken = "operator-test-token-0123456789";
    public const string ReceiptKey = "receipt-test-key-not-for-production";

    protected readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    protected StandInServer server = null!;

    protected ServicesTestBase()
        : base("services-tests-", _startHost: false)
    {
    }

    /// <summary>The fixture's folder: the server's data and the device's files live under it.</summary>
    protected string root => folder;

    protected string device => Path.Combine(root, "device");

    public virtual async Task InitializeAsync()
    {
        server = await StandInServer.StartAsync(new ServerSettings
        {
            dataFolder = Path.Combine(root, "server"),
            operatorToken = OperatorToken,
            receiptKey = ReceiptKey,
        });
        Start();
    }

    public async Task DisposeAsync()
    {
        await Analytics.FlushAll();
        ResetFramework();
        FrameworkReset.UseFolder(null);
        await server.DisposeAsync();
        http.Dispose();
        Release();
    }

    /// <summary>Everything is let go of at the end of <see cref="DisposeAsync"/>.</summary>
    public override void Dispose() => GC.SuppressFinalize(this);

    static void ResetFramework()
    {
        FrameworkReset.Core(true);
        Analytics.ResetForTests();
        Publi_IronSource.ResetForTests();
        Purchases.ResetForTests();
        Legal.ResetForTests();
        GCenter.ResetForTests();
        GameServiceScreen.ResetForTests();
        Notifications.ResetForTests();
        Notifications.platform.useDesktop = false;
        Tools.utcNow = static () => DateTime.UtcNow;
        Options.ResetForTests();
        CodeStats.ResetForTests();
        DebugMenu.ResetForTests();
        EngineLoop.Reset();
        Application.SetReachabilityOverride(null);
    }

    /// <summary>Starts the framework on the device folder (kept from earlier runs), with the settings a test gives.</summary>
    protected void Start(Action<Data>? _settings = null)
    {
        ResetFramework();
        StartHost();
        ListenToLog();
        Directory.CreateDirectory(device);
        Application.OverridePaths(persistent: device);
        Application.SetReachabilityOverride(NetworkReachability.ReachableViaLocalAreaNetwork);
        FrameworkReset.UseFolder(device);
        OnlineEndpoints.Use(OnlineEndpoints.Local(server.baseUrl));
        var data = Main.data;
        data.firebaseFunctionsURL = server.baseUrl + "/functions/";
        data.analyticsAmplitude = true;
        data.analyticsAmplitudeKey = "";
        data.analyticsGameKey = "";
        data.analyticsGameSecret = "";
        data.adsTest = false;
        data.adsTestBuild = false;
        data.adsIronsourceVideo = true;
        data.adsIronsourceInterstitial = true;
        data.adsIronsourceServerKey = false;
        data.adsIronsourceAndroidID = "configuredKey";
        _settings?.Invoke(data);
        Identifier.Initialize();
        SecurePlayerPrefs.Initialize();
        SaveCentral.Initialize();
        var go = new GameObject("host");
        go.AddComponent<SceneCore>();
        Adopt();
    }

    /// <summary>Saves what is in memory, then starts the framework over on the same files.</summary>
    protected async Task Restart(Action<Data>? _settings = null)
    {
        await Analytics.FlushAll();
        Adopt();
        SaveCentral.Save();
        PlayerPrefs.Save();
        Start(_settings);
    }

    /// <summary>Steps frames (no game time passes) until the condition holds, up to ten real seconds.</summary>
    protected Task Until(Func<bool> _condition, string _what, double _seconds = 10) => FrameWait.Until(host, log, _condition, _what, _seconds);

    /// <summary>The test's code is the game's main thread, whichever pool thread an await resumed it on.</summary>
    protected static void Adopt() => FrameWait.Adopt();

    protected async Task SetFaults(object _faults)
    {
        using var answer = await http.PostAsJsonAsync(server.baseUrl + "/_faults?auth=" + OperatorToken, _faults);
        Adopt();
        Assert.Equal(200, (int)answer.StatusCode);
    }

    protected async Task<JsonObject> Post(string _path, object _body, string? _token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, server.baseUrl + _path) { Content = JsonContent.Create(_body) };
        if (_token is not null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _token);
        using var answer = await http.SendAsync(request);
        string text = await answer.Content.ReadAsStringAsync();
        Adopt();
        return JsonNode.Parse(text) as JsonObject ?? new JsonObject();
    }

    protected void WriteServerFile(string _relative, string _text)
    {
        string path = Path.Combine(server.dataFolder, _relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, _text);
    }
}
