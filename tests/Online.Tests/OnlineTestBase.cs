using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Kestal;
using Kestal.CloudSync;
using Kestal.Events;
using Kestal.Remote;
using Kestal.Save;
using Kestal.Storage;
using Server;

namespace Online.Tests;

/// <summary>
/// A stand-in server on 127.0.0.1 with a free port and a private data folder, and simulated devices: each has its
/// own store file, secrets folder and device id, and switching device starts the framework over on its files, as a
/// new process on that machine would. Frames are stepped with no game time passing unless a test asks for it, so
/// only the watchdog tests ever see it fire.
/// </summary>
public abstract class OnlineTestBase : TestBase, IAsyncLifetime
{
    public const string OperatorToken = "operator-test-token-0123456789";

    protected readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    protected StandInServer server = null!;

    /// <summary>Where the devices find the services: the in-process server, or a server process of the fixture's own.</summary>
    protected virtual string serviceUrl => server.baseUrl;
    protected string device = "";
    protected int cycleEnds;
    protected bool lastSuccess;

    protected OnlineTestBase()
        : base("online-tests-", _startHost: false)
    {
    }

    /// <summary>The fixture's folder: the server's data and every device's files live under it.</summary>
    protected string root => folder;

    protected string game => Main.data.game;

    protected virtual int tokenSeconds => 3600;

    public virtual async Task InitializeAsync()
    {
        await StartServer(0);
    }

    protected async Task StartServer(int port)
    {
        server = await StandInServer.StartAsync(new ServerSettings
        {
            dataFolder = Path.Combine(root, "server"),
            port = port,
            operatorToken = OperatorToken,
            tokenSeconds = tokenSeconds,
        });
        Adopt();
    }

    public async Task DisposeAsync()
    {
        if (Environment.GetEnvironmentVariable("ONLINE_TESTS_LOG") is { Length: > 0 } dump)
        {
            lock (log)
                File.AppendAllLines(dump, log.Select(l => l.type + ": " + l.text).Prepend("==== " + GetType().Name));
        }
        ResetFramework();
        FrameworkReset.UseFolder(null);
        if (server is not null)
            await server.DisposeAsync();
        await StopServices();
        http.Dispose();
        Release();
    }

    /// <summary>A fixture that runs its services otherwise stops them here.</summary>
    protected virtual Task StopServices() => Task.CompletedTask;

    /// <summary>Everything is let go of at the end of <see cref="DisposeAsync"/>.</summary>
    public override void Dispose() => GC.SuppressFinalize(this);

    static void ResetFramework()
    {
        FrameworkReset.Core(null);
        FirebaseRest.utcNow = static () => DateTime.UtcNow;
        Cloud_Firebase.reference = Cloud_Firebase.auth = null;
        GCenter.id = null;
        GCenter.proof = null;
        Tools.utcNow = static () => DateTime.UtcNow;
        EngineLoop.Reset();
        Application.SetReachabilityOverride(null);
    }

    /// <summary>Starts the framework over as device <paramref name="_name"/> (its files kept from earlier runs).</summary>
    protected void UseDevice(string _name, string? _gameServiceId)
    {
        if (SecurePlayerPrefs.initialized)
        {
            Adopt();
            SaveCentral.Save();
            PlayerPrefs.Save();
        }
        ResetFramework();
        device = _name;
        StartHost();
        Application.SetReachabilityOverride(NetworkReachability.ReachableViaLocalAreaNetwork);
        ListenToLog();
        string files = Path.Combine(folder, "device-" + _name);
        Directory.CreateDirectory(files);
        FrameworkReset.UseFolder(files);
        OnlineEndpoints.Use(OnlineEndpoints.Local(serviceUrl));
        Cloud.deviceIDOverride = "DEVICE-" + _name;
        if (_gameServiceId is null)
        {
            GCenter.id = null;
        }
        else
        {
            var (player, proof) = SignInToGameService(_gameServiceId);
            GCenter.id = player;
            GCenter.proof = proof;
        }
        SaveCentral.Initialize();
        var go = new GameObject("host");
        go.AddComponent<SceneCore>();
        Adopt();
        cycleEnds = 0;
        Cloud.actionEnd = ok =>
        {
            cycleEnds++;
            lastSuccess = ok;
        };
    }

    readonly Dictionary<string, (string player, string proof)> m_players = new(StringComparer.Ordinal);

    /// <summary>
    /// The game service's sign-in of the profile <paramref name="_profile"/> (the same on every device of the test):
    /// its player id and the server's proof of holding it.
    /// </summary>
    protected (string player, string proof) SignInToGameService(string _profile)
    {
        if (m_players.TryGetValue(_profile, out var known))
            return known;
        using var answer = http.PostAsJsonAsync(serviceUrl + "/games/signin", new { profile = _profile, secret = "secret-of-" + _profile + "-0123456789" })
            .GetAwaiter().GetResult();
        var node = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        var signedIn = ((string)node["player"]!, (string)node["proof"]!);
        m_players[_profile] = signedIn;
        return signedIn;
    }

    /// <summary>The game-service player id of a profile signed in by <see cref="SignInToGameService"/>.</summary>
    protected string Player(string _profile) => SignInToGameService(_profile).player;

    /// <summary>Loads the backend, which signs in and runs the first cycle; waits for that cycle to end.</summary>
    protected async Task<bool> Connect()
    {
        Cloud.Initialize();
        Cloud.actionEnd ??= _ => { };
        Cloud.Load(new Cloud_Firebase());
        await Until(() => cycleEnds > 0, "the first cycle to end");
        return lastSuccess;
    }

    /// <summary>A forced cycle, waited for to its end; gives its success.</summary>
    protected async Task<bool> Sync()
    {
        int before = cycleEnds;
        Cloud.Check(true, null);
        Assert.True(Cloud.processing, "a cycle should have started");
        await Until(() => cycleEnds > before, "the cycle to end");
        return lastSuccess;
    }

    /// <summary>Steps frames (no game time passes) until the condition holds, up to ten real seconds.</summary>
    protected Task Until(Func<bool> _condition, string _what, double _seconds = 10) => FrameWait.Until(host, log, _condition, _what, _seconds);

    /// <summary>The test's code is the game's main thread, whichever pool thread an await resumed it on.</summary>
    protected static void Adopt() => FrameWait.Adopt();

    protected string cloudId => Cloud.currentCloudID;

    /// <summary>Reads a node as the operator.</summary>
    protected async Task<JsonNode?> ServerGet(string _path)
    {
        string text = await http.GetStringAsync(serviceUrl + "/" + _path.Trim('/') + ".json?auth=" + OperatorToken);
        Adopt();
        return JsonNode.Parse(text);
    }

    protected async Task ServerPatch(string _path, JsonObject _update, string _token = OperatorToken, int _expect = 200)
    {
        using var content = new StringContent(_update.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = await http.PatchAsync(serviceUrl + "/" + _path.Trim('/') + ".json?auth=" + _token, content);
        Adopt();
        Assert.Equal(_expect, (int)answer.StatusCode);
    }

    /// <summary>A fresh anonymous account's id token, as any client could get one.</summary>
    protected async Task<string> SignUpToken()
    {
        using var answer = await http.PostAsJsonAsync(serviceUrl + "/v1/accounts:signUp?key=x", new { returnSecureToken = true });
        var node = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        Adopt();
        return (string)node["idToken"]!;
    }
}
