/*
 * Checks web reads at two levels. SceneCore.ReadFirebaseWS runs against a replaced request whose
 * answer the test releases when it likes, with frames stepped by hand and both callbacks recorded
 * in lists. WebText is tested on its own, first its rule for addresses and then real requests to a
 * socket on this machine. The constructor installs the replaced request and a host, so a test just
 * calls Read and steps.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Kestal.Web;

namespace Kestal.Tests.Host;

public sealed class WebReadTests : KestalTestBase
{
    /// <summary>
    /// Stays pending until a test sets a result, which is how a slow or missing answer is played.
    /// </summary>
    readonly TaskCompletionSource<string?> m_answer = new();
    readonly List<string> m_texts = new();
    /// <summary>
    /// One entry per end callback, true for success. Comparing the whole list also catches a read
    /// that reports its end twice.
    /// </summary>
    readonly List<bool> m_ends = new();
    string? m_asked;

    public WebReadTests()
    {
        SceneCore.webRequest = (url, _) =>
        {
            m_asked = url;
            return m_answer.Task;
        };
        var go = new GameObject("host");
        go.AddComponent<SceneCore>().minimal = true;
    }

    void Read(float timeOut = 3f) => SceneCore.ReadFirebaseWS("https://functions.example/swapAd_ANDROID", m_texts.Add, m_ends.Add, timeOut, null);

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AnAnswerWithText_IsApplied_AnEmptyOrFailedOneReportsFailure(string? answer, bool ok)
    {
        Read();
        // Frames pass without an answer, and the read must neither finish nor fail early.
        host.Step(3);
        Assert.Empty(m_ends);

        m_answer.SetResult(answer);
        host.Step();

        Assert.Equal("https://functions.example/swapAd_ANDROID", m_asked);
        // The text callback is skipped on failure, but the end callback still runs with false, so
        // a caller can rely on the latter to go on.
        Assert.Equal(ok ? ["1"] : [], m_texts);
        Assert.Equal([ok], m_ends);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void NoAnswerWithinThreeRealSeconds_EndsInFailure_EvenWhilePaused(float timeScale)
    {
        Time.timeScale = timeScale;
        Read();
        // The three seconds run out between 170 and 190 frames, that is at about 60 frames a
        // second. The limit is measured in unscaled time, so a time scale of 0 gives the same
        // result.
        host.Step(170);
        Assert.Empty(m_ends);

        host.Step(20);
        Assert.Equal([false], m_ends);
        Assert.Empty(m_texts);

        // An answer after the time limit is ignored: the end was already reported and must not be
        // reported again.
        m_answer.SetResult("late");
        host.Step();
        Assert.Equal([false], m_ends);
    }

    [Fact]
    public void WithoutAnyHost_TheReadIsLoggedAndNoCallbackRuns()
    {
        // Drops the host made by the constructor, leaving the read nothing to run on.
        SceneCore.ResetForTests();
        SceneCore.ReadFirebaseWS("https://x.example/f", m_texts.Add, m_ends.Add, 3f, null);
        host.Step();
        Assert.Empty(m_ends);
        Assert.Contains(Errors, e => e.Contains("no scene host", StringComparison.Ordinal));
    }

    /// <summary>
    /// Scheme and host decide together: https may go anywhere, http just to a loopback name or
    /// address. Text that is no address gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://functions.example/f", true)]
    [InlineData("http://127.0.0.1:5000/f", true)]
    [InlineData("http://localhost/f", true)]
    [InlineData("http://functions.example/f", false)]
    [InlineData("ftp://functions.example/f", false)]
    [InlineData("not an address", false)]
    public void PlainHttp_IsOnlyAllowedToThisMachine(string url, bool allowed) => Assert.Equal(allowed, WebText.IsAllowed(url, out _));

    [Theory]
    [InlineData("200 OK", "true", "true")]
    [InlineData("200 OK", "", null)]
    [InlineData("500 Internal Server Error", "oops", null)]
    [InlineData("404 Not Found", "", null)]
    public async Task TheRealRequest_GivesTheTextOfASuccessOnly(string status, string body, string? expected)
    {
        // Port 0 lets the system pick a free port, which is read back below.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The server runs as a task of its own because the request below waits for its answer.
        var serve = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var stream = client.GetStream();
            var buffer = new byte[4096];
            int read = 0;
            // A request may arrive in pieces, so reading goes on until the blank line that ends
            // its headers.
            while (!Encoding.ASCII.GetString(buffer, 0, read).Contains("\r\n\r\n", StringComparison.Ordinal))
                read += await stream.ReadAsync(buffer.AsMemory(read));
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            // Content-Length counts the encoded bytes, not the characters, so the client knows
            // where the body ends.
            string head = "HTTP/1.1 " + status + "\r\nContent-Type: text/plain\r\nContent-Length: " + bytes.Length + "\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(bytes);
        });

        string? text = await WebText.Get("http://127.0.0.1:" + port + "/GC_override", CancellationToken.None);
        // Awaited so that an exception in the server fails the test instead of going unseen.
        await serve;

        Assert.Equal(expected, text);
    }

    [Fact]
    public async Task ARefusedConnection_GivesNoText()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Once stopped, the port is known to have no listener, so the connection is refused.
        listener.Stop();

        Assert.Null(await WebText.Get("http://127.0.0.1:" + port + "/f", CancellationToken.None));
    }
}
