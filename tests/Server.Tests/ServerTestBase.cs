/*
 * Gives each test a running server, an HTTP client, a captured log and a temporary folder of its
 * own. xUnit creates a new instance per test, awaits InitializeAsync before it and DisposeAsync
 * after it. Requests go through Send, with Url forming the database addresses that Put, Patch and
 * Get use.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>A server on loopback with a free port and a private data folder, restartable on the same folder.</summary>
public abstract class ServerTestBase : IAsyncLifetime
{
    public const string OperatorToken = "operator-test-token-0123456789";

    protected readonly string root = Path.Combine(Path.GetTempPath(), "server-tests-" + Guid.NewGuid().ToString("N"));
    protected readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    protected readonly List<string> log = new();
    protected StandInServer server = null!;

    protected string dataFolder => Path.Combine(root, "data");

    /// <summary>
    /// Runs last in Settings, on the first start and again on every Restart, so an override can
    /// replace the defaults set there. Get relies on the operator token staying as it is.
    /// </summary>
    protected virtual void Configure(ServerSettings _settings)
    {
    }

    protected ServerSettings Settings()
    {
        var settings = new ServerSettings { dataFolder = dataFolder, operatorToken = OperatorToken };
        Configure(settings);
        return settings;
    }

    public virtual async Task InitializeAsync()
    {
        Directory.CreateDirectory(root);
        server = await StandInServer.StartAsync(Settings(), Log);
    }

    protected void Log(string _line)
    {
        // The server may log from other threads and List is not thread-safe, so code reading the
        // list while the server runs needs this lock too.
        lock (log)
            log.Add(_line);
    }

    /// <summary>Stops the server and starts a new one on the same folder, as after a restart.</summary>
    protected async Task Restart()
    {
        // The old server is fully stopped before the new one opens the same folder. Its base
        // address may differ afterwards, so build URLs again after a restart.
        await server.DisposeAsync();
        server = await StandInServer.StartAsync(Settings(), Log);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        http.Dispose();
        try
        {
            // Comes after the server has stopped, since files still open can block deletion. An
            // IOException only leaves the folder behind; it does not fail the test.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Url("/users/a/", "t") ends in /users/a.json?auth=t, and an empty path gives /.json, the
    /// root. A null token leaves the query out.
    /// </summary>
    protected string Url(string _path, string? _token) => server.baseUrl + "/" + _path.Trim('/') + ".json" + (_token is null ? "" : "?auth=" + Uri.EscapeDataString(_token));

    protected async Task<(HttpStatusCode status, string body)> Send(HttpMethod _method, string _url, string? _body = null, string _type = "application/json")
    {
        using var request = new HttpRequestMessage(_method, _url);
        if (_body is not null)
            request.Content = new StringContent(_body, Encoding.UTF8, _type);
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    protected Task<(HttpStatusCode status, string body)> Put(string _path, string _token, string _json) => Send(HttpMethod.Put, Url(_path, _token), _json);

    protected Task<(HttpStatusCode status, string body)> Patch(string _path, string _token, string _json) => Send(HttpMethod.Patch, Url(_path, _token), _json);

    /// <summary>
    /// Reads as the operator unless a token is given, so pass one to test an account's access. A
    /// JSON null comes back as a C# null.
    /// </summary>
    protected async Task<JsonNode?> Get(string _path, string _token = OperatorToken)
    {
        var (status, body) = await Send(HttpMethod.Get, Url(_path, _token));
        Assert.Equal(HttpStatusCode.OK, status);
        return JsonNode.Parse(body);
    }

    /// <summary>A new anonymous account: its id token, refresh token and id.</summary>
    protected async Task<(string idToken, string refresh, string uid)> SignUp()
    {
        var (status, body) = await Send(HttpMethod.Post, server.baseUrl + "/identitytoolkit.googleapis.com/v1/accounts:signUp?key=x", "{\"returnSecureToken\":true}");
        Assert.Equal(HttpStatusCode.OK, status);
        var node = JsonNode.Parse(body)!;
        return ((string)node["idToken"]!, (string)node["refreshToken"]!, (string)node["localId"]!);
    }

    protected void WriteDataFile(string _relative, string _text)
    {
        string path = Path.Combine(dataFolder, _relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, _text);
    }

    /// <summary>A JSON object nested <paramref name="_levels"/> deep, "a" in "a" in ..., a number at the bottom.</summary>
    protected static string Nested(int _levels)
    {
        // Nested(2) gives {"a":{"a":1}}; zero levels give the bare number 1.
        var text = new StringBuilder();
        for (int i = 0; i < _levels; i++)
            text.Append("{\"a\":");
        text.Append('1');
        text.Append('}', _levels);
        return text.ToString();
    }
}
