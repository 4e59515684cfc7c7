/*
 * Checks how the server treats its data folder: who may run on it, what becomes of a database file
 * it cannot use, and who can read its files. The base class provides a running server with its
 * folder, settings and log. Several tests dispose that server, change the files while nothing
 * holds them, start a new one on the same folder and assign it to the shared server field, which
 * the request helpers then use. RunAlone instead starts the built server as a separate process,
 * for what shows only from outside: its exit code and error output.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Server.Tests;

public sealed class DataFolderTests : ServerTestBase
{
    [Fact]
    public async Task ASecondServerOnTheSameFolder_RefusesToStart_AndTheGameJoinsTheRunningOne()
    {
        // The settings name the folder that the base class's server already holds. The refusal has
        // to mention the address file, which is where the running server can be found.
        var busy = await Assert.ThrowsAsync<ServerBusyException>(() => StandInServer.StartAsync(Settings()));
        Assert.Contains(StandInServer.addressFileName, busy.Message);

        // A null own server means that none was started here and that the address belongs to the
        // one already running.
        var joined = await EmbeddedStart.StartOrJoin(Settings(), Log);
        Assert.Null(joined.own);
        Assert.Equal(server.baseUrl, joined.url);

        // Writes through either window land in the one database.
        var (token, _, uid) = await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, joined.url + "/users/" + uid + "/g/k.json?auth=" + token, "1")).status);
        // Reading after a restart shows that the value written through the joined address reached
        // the database on disk.
        await Restart();
        Assert.Equal(1, (int?)await Get("users/" + uid + "/g/k"));
    }

    [Fact]
    public async Task AStaleAddressFile_IsNotTrusted_AndTheLockDiesWithItsServer()
    {
        // The running server has to go first, as it holds the lock that the later start needs.
        await server.DisposeAsync();
        // The file names an address and an instance that no running server answers for, so
        // FindRunning has to give null instead of repeating what the file says.
        File.WriteAllText(Path.Combine(dataFolder, StandInServer.addressFileName), "{\"url\":\"http://127.0.0.1:1\",\"instance\":\"old\"}");
        Assert.Null(await StandInServer.FindRunning(dataFolder, http));

        // Getting an own server shows that the lock was free again, although an address file was
        // still lying in the folder.
        var started = await EmbeddedStart.StartOrJoin(Settings(), Log);
        Assert.NotNull(started.own);
        server = started.own!;
        Assert.Equal(server.baseUrl, await StandInServer.FindRunning(dataFolder, http));
    }

    [Fact]
    public async Task ADamagedDatabaseFile_IsKeptAside_AndTheServerStartsOnAnEmptyOne()
    {
        await server.DisposeAsync();
        string db = Path.Combine(dataFolder, "server.db");
        // These are SQLite's side files. Left in place, they could bring pages of the old database
        // back into the new content. File.Delete does nothing if they are already gone.
        File.Delete(db + "-wal");
        File.Delete(db + "-shm");
        File.WriteAllText(db, "this is not a database, just some text that is long enough to be read as a header....");

        var started = await EmbeddedStart.StartOrJoin(Settings(), Log);

        // Damage is not reported as a start problem. It shows in the renamed file and in the log
        // line checked below.
        Assert.Null(started.problem);
        server = started.own!;
        Assert.Single(Directory.GetFiles(dataFolder, "server.db.damaged-*"));
        // The server may write to the log from its own threads, and a list that changes while it
        // is searched throws, hence the lock.
        lock (log)
            Assert.Contains(log, l => l.Contains("could not be read", StringComparison.Ordinal));
        await SignUp();
    }

    [Fact]
    public async Task DamagedValuesInsideThePages_AreFoundAtStart_LeftOutOfReads_AndNamedWhenReadAlone()
    {
        var (token, _, uid) = await SignUp();
        var values = new JsonObject();
        // Three-digit numbers give the texts one length and make each unique, so one value can be
        // found in the raw file by its bytes: k007 holds "value-007-abcdefgh".
        for (int i = 0; i < 300; i++)
            values["k" + i.ToString("000")] = "value-" + i.ToString("000") + "-abcdefgh";
        Assert.Equal(HttpStatusCode.OK, (await Patch("users/" + uid + "/g", token, values.ToJsonString())).status);
        // The file is read and rewritten as a whole below, so the server must have let go of it
        // and finished its writes.
        await server.DisposeAsync();

        // Bytes of some stored texts changed in place, as a failing disk changes them: the pages stay well formed.
        string db = Path.Combine(dataFolder, "server.db");
        byte[] file = File.ReadAllBytes(db);
        int damaged = 0;
        foreach (int i in new[] { 7, 42, 199 })
        {
            // The search text ends with the closing quote because strings are stored in their JSON
            // form.
            byte[] text = System.Text.Encoding.UTF8.GetBytes("value-" + i.ToString("000") + "-abcdefgh\"");
            int found = 0;
            // Every copy of it: a page may also sit in the file as an older copy.
            for (int at = file.AsSpan().IndexOf(text); at >= 0; at = file.AsSpan().IndexOf(text))
            {
                // The closing quote becomes 0xFF, a byte that never occurs in UTF-8. The length
                // stays the same, so the page layout is untouched. It also ends the loop, since a
                // changed copy no longer matches the search.
                file[at + text.Length - 1] = 0xFF;
                found++;
            }
            Assert.True(found > 0, "the stored text " + i + " is in the file");
            damaged++;
        }
        File.WriteAllBytes(db, file);
        server = await StandInServer.StartAsync(Settings(), Log);

        lock (log)
            Assert.Contains(log, l => l.Contains("3 value(s) in server.db cannot be read", StringComparison.Ordinal));
        var node = (await Get("users/" + uid + "/g", token))!.AsObject();
        // Three of the 300 values were damaged, so 297 are left. The parent's read succeeds
        // without them.
        Assert.Equal(300 - damaged, node.Count);
        Assert.Equal("value-008-abcdefgh", (string?)node["k008"]);
        Assert.Null(node["k042"]);
        // Asked for by its own path, a damaged value gives an error that names the path. An answer
        // of null would look as if nothing had ever been stored there.
        var (status, body) = await Send(HttpMethod.Get, Url("users/" + uid + "/g/k042", token));
        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Contains("users/" + uid + "/g/k042", (string?)JsonNode.Parse(body)!["error"], StringComparison.Ordinal);
        lock (log)
            Assert.Contains(log, l => l.Contains("cannot be read from the database file", StringComparison.Ordinal));
        // A write over a damaged value replaces it.
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/k042", token, "\"mended\"")).status);
        Assert.Equal("mended", (string?)await Get("users/" + uid + "/g/k042", token));
    }

    [Fact]
    public async Task AnotherProgramsDatabaseFile_IsKeptAside_Untouched_AndTheServerStartsOnAnEmptyOne()
    {
        await server.DisposeAsync();
        string db = Path.Combine(dataFolder, "server.db");
        File.Delete(db + "-wal");
        File.Delete(db + "-shm");
        File.Delete(db);
        // Without pooling, disposing the connection really closes the file, so the server can move
        // it aside.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + db + ";Pooling=False"))
        {
            other.Open();
            using var make = other.CreateCommand();
            make.CommandText = "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('a', '1');";
            make.ExecuteNonQuery();
        }

        server = await StandInServer.StartAsync(Settings(), Log);

        // Assert.Single also returns the one path it found, which is opened again below.
        string aside = Assert.Single(Directory.GetFiles(dataFolder, "server.db.damaged-*"));
        lock (log)
            Assert.Contains(log, l => l.Contains("another program's database", StringComparison.Ordinal));
        var (token, _, uid) = await SignUp();
        Assert.Equal(HttpStatusCode.OK, (await Put("users/" + uid + "/g/k", token, "1")).status);
        using var kept = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + aside + ";Mode=ReadOnly;Pooling=False");
        kept.Open();
        using var read = kept.CreateCommand();
        // One table means that only contacts is there: the server created none of its own in the
        // other program's file before setting it aside.
        read.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table'";
        Assert.Equal(1L, read.ExecuteScalar());
    }

    /// <summary>The built server as its own process on the data folder, to its end; gives its exit code and its error output.</summary>
    async Task<(int code, string errors)> RunAlone(string _folder, string? _operatorVariable, TimeSpan _for)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 lets the system choose a free port, so the address has to be read from the
        // server's first output line.
        foreach (string a in new[] { RepoPaths.serverDll, "--data", _folder, "--port", "0" })
            start.ArgumentList.Add(a);
        // Null leaves the variable as it is, while an empty text is passed on as set but empty.
        // The two are different cases for the server.
        if (_operatorVariable is not null)
            start.Environment["KESTAL_OPERATOR_TOKEN"] = _operatorVariable;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading starts before the wait, because a process that fills an unread pipe would block
        // and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadLineAsync();
        using var limit = new CancellationTokenSource(_for);
        try
        {
            // Running out of time only gives up the wait. The process goes on until it is killed
            // below.
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Still running, as a server should: its address is checked, then it is stopped.
            string? line = await output;
            Assert.StartsWith("listening on ", line);
            string url = line!["listening on ".Length..].Split(' ')[0];
            using var answer = await http.GetAsync(url + "/users.json?auth=" + OperatorToken);
            process.Kill(true);
            await process.WaitForExitAsync();
            // On this path the number is the HTTP status of the operator's read, not an exit code.
            // The error text is awaited after the kill, since it is complete only when the stream
            // closes.
            return ((int)answer.StatusCode, await errors);
        }
        return (process.ExitCode, await errors);
    }

    [Fact]
    public async Task ADatabasePathThatIsAFolder_EndsTheServerWithOneLine_AndItsExitCode()
    {
        string folder = Path.Combine(root, "folder-db");
        // A directory that bears the database's name makes opening it fail whatever the rights of
        // the user running the test.
        Directory.CreateDirectory(Path.Combine(folder, "server.db"));

        // The minute is an upper bound, as the wait ends when the process does. A server that kept
        // running would give an HTTP status here and fail the check for 4.
        var (code, errors) = await RunAlone(folder, null, TimeSpan.FromSeconds(60));

        Assert.Equal(4, code);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("is a folder, not a database file", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnEmptyOperatorVariable_IsIgnored_WithALogLine_AndTheSettingsTokenStaysTheOperators()
    {
        string folder = Path.Combine(root, "empty-operator");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), "{\"operatorToken\":\"" + OperatorToken + "\"}");

        // The server is meant to keep running, so these five seconds are always spent in full. The
        // 200 comes from a read with the token in settings.json.
        var (status, errors) = await RunAlone(folder, "", TimeSpan.FromSeconds(5));

        Assert.Equal(200, status);
        Assert.Contains("KESTAL_OPERATOR_TOKEN is set but empty", errors, StringComparison.Ordinal);
    }

    [Fact]
    public async Task DataFiles_AreReadableByTheirOwnerOnly()
    {
        // File.GetUnixFileMode is not supported on Windows.
        if (OperatingSystem.IsWindows())
            return;
        var (token, _, uid) = await SignUp();
        await Put("users/" + uid + "/g/k", token, "1");
        // The folder must be exactly 0700. For the files, the read and write bits of group and
        // others must be clear, so 0600 passes and 0644 fails.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataFolder));
        foreach (string file in Directory.GetFiles(dataFolder))
            Assert.True((File.GetUnixFileMode(file) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0, file);
    }

    [Fact]
    public async Task TheServerListensOnLoopbackOnly()
    {
        // IPAddress.Parse throws on a host name, so the address has to hold a literal IP as well
        // as a loopback one.
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(server.baseUrl).Host)));
        var lookup = await Send(HttpMethod.Post, server.baseUrl + "/identitytoolkit.googleapis.com/v1/accounts:lookup?key=x",
            new JsonObject { ["idToken"] = (await SignUp()).idToken }.ToJsonString());
        Assert.Equal(HttpStatusCode.OK, lookup.status);
        Assert.NotNull(JsonNode.Parse(lookup.body)!["users"]![0]!["localId"]);
    }
}
