/*
 * Runs a Node script as a child process against the test server and judges it by its exit code and
 * the last line it prints, a JSON object of results. The script is copied beside the installed
 * package first, then started with the server's address as its argument. The final check reads the
 * stored value through the test's own request, so the client's report isn't the sole evidence.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Server.Tests;

/// <summary>
/// The identity service's public JavaScript client, in its emulator mode, against this server. scripts/test.sh
/// installs the pinned package into .cache/js-client (or the folder KESTAL_JS_CLIENT names).
/// </summary>
public sealed class JsClientTests : ServerTestBase
{
    /// <summary>
    /// A variable that is set but empty counts as unset, so the repository's cache folder is used.
    /// </summary>
    static string clientFolder => Environment.GetEnvironmentVariable("KESTAL_JS_CLIENT") is { Length: > 0 } set ? set : Path.Combine(RepoPaths.root, ".cache", "js-client");

    [Fact]
    public async Task TheJavaScriptClient_SignsInAnonymously_RefreshesItsToken_AndReadsAndWritesItsNode()
    {
        string folder = clientFolder;
        Assert.True(File.Exists(Path.Combine(folder, "node_modules", "firebase", "package.json")),
            "the JavaScript identity client is not installed in " + folder + "; scripts/test.sh installs it");
        // Bare imports resolve from the script's folder, so the script runs beside the installed package.
        string script = Path.Combine(folder, "identity-client.mjs");
        File.Copy(Path.Combine(RepoPaths.root, "tests", "Server.Tests", "js", "identity-client.mjs"), script, true);

        var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(server.baseUrl);
        using var node = Process.Start(start)!;
        // Both pipes are read before the wait, because a full pipe would block node until the time
        // limit.
        var output = node.StandardOutput.ReadToEndAsync();
        var errors = node.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await node.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing the Process object doesn't end the process, so it is killed with its
            // children before the timeout fails the test.
            node.Kill(true);
            throw;
        }
        Assert.True(node.ExitCode == 0, "node failed: " + await errors + await output);

        // Trim drops the closing newline, which would otherwise make the last element empty.
        string line = (await output).Trim().Split('\n')[^1];
        var seen = JsonNode.Parse(line)!;
        Assert.True((bool?)seen["anonymous"], line);
        Assert.True((bool?)seen["refreshed"], line);
        Assert.Equal(200, (int?)seen["put"]);
        Assert.Equal(200, (int?)seen["get"]);
        Assert.Equal("hello", (string?)seen["read"]);
        Assert.Equal(401, (int?)seen["stranger"]);
        Assert.Equal("hello", (string?)await Get("users/" + (string?)seen["uid"] + "/g/greeting"));
    }
}
