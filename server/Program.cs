/*
 * Starts the server as a console process and keeps it running until Ctrl+C or SIGTERM. Main builds
 * the settings in layers, each able to override the one before: built-in defaults, command line
 * options, settings.json through ReadSettingsFile, then the environment's operator token. It then
 * starts the server, prints the address and waits on a task that either signal completes. The exit
 * code is 0 after a requested stop, 2 for bad options or settings, 3 when the server reports
 * itself busy and 4 for the other handled start failures.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Server;

/// <summary>
/// Runs the stand-in alone, for several game instances at once: "--data DIR" (default "server-data"), "--port N"
/// (default 8790), "--host ADDRESS" (default 127.0.0.1). The operator token comes from the environment variable
/// KESTAL_OPERATOR_TOKEN or from "operatorToken" in DIR/settings.json.
/// </summary>
internal static class Program
{
    static async Task<int> Main(string[] args)
    {
        var settings = new ServerSettings { dataFolder = "server-data", port = 8790 };
        // Options are read as name and value pairs, hence the step of two.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data":
                    settings.dataFolder = args[i + 1];
                    break;
                // A value that is not an integer fails this guard and falls to the default case,
                // which ends the process with code 2.
                case "--port" when int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p):
                    settings.port = p;
                    break;
                case "--host":
                    settings.host = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }
        // Must follow the option loop, since --data decides which folder's file is read, and
        // precede the environment lookup, which overrides the file's token.
        if (!ReadSettingsFile(settings))
            return 2;
        string? operatorToken = Environment.GetEnvironmentVariable("KESTAL_OPERATOR_TOKEN");
        // An unset variable is passed over silently; a blank one is reported and leaves the token
        // from settings.json in place.
        if (operatorToken is not null && operatorToken.Trim().Length == 0)
            Console.Error.WriteLine("server: KESTAL_OPERATOR_TOKEN is set but empty; it is ignored" + (settings.operatorToken.Length > 0 ? " and the settings' operator token is used" : ""));
        else if (operatorToken is not null)
            settings.operatorToken = operatorToken;
        // Receipts are signed with this key when given; otherwise with the key the data folder keeps.
        settings.receiptKey = Environment.GetEnvironmentVariable("KESTAL_RECEIPT_KEY") ?? "";
        StandInServer server;
        try
        {
            // Log lines go to standard error, which leaves standard output to the "listening on"
            // line.
            server = await StandInServer.StartAsync(settings, static line => Console.Error.WriteLine("server: " + line));
        }
        catch (ServerBusyException busy)
        {
            Console.Error.WriteLine("server: " + busy.Message);
            return 3;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException
            or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // Exception types outside the filter are not handled here and end the process as
            // unhandled errors.
            Console.Error.WriteLine("server: cannot start on " + Path.GetFullPath(settings.dataFolder) + ": " + e.Message);
            return 4;
        }
        // Disposal runs when Main returns, after the stop task completes, so the server closes
        // before the process exits.
        await using var _ = server;
        Console.WriteLine("listening on " + server.baseUrl + " (data in " + Path.GetFullPath(settings.dataFolder) + ")");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once, and Main would not get to
            // dispose the server.
            e.Cancel = true;
            // Both handlers may fire, or one repeatedly; TrySetResult ignores every call after the
            // first, where SetResult would throw.
            stop.TrySetResult();
        };
        // A service manager stops it with SIGTERM: the data is written after each change, so it only has to close.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }

    /// <summary>
    /// DIR/settings.json, when present: "operatorToken" and the limits ("maxDepth", "maxKeyBytes", "maxValueBytes",
    /// "maxBodyBytes", "signUpsPerMinute", "promoAttemptsPerMinute"), each a positive whole number.
    /// </summary>
    static bool ReadSettingsFile(ServerSettings settings)
    {
        string path = Path.Combine(settings.dataFolder, "settings.json");
        // The file is optional: without it the settings stay as Main prepared them.
        if (!File.Exists(path))
            return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // catch below does not cover, so an array or a bare number is turned into a
            // JsonException here.
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            if (root.TryGetProperty("operatorToken", out var token) && token.ValueKind == JsonValueKind.String)
                settings.operatorToken = token.GetString() ?? "";
            // Each row ties a JSON name to its setter, and the loop applies one check to them all.
            // Rows before a bad one are already applied when false is returned, which does no harm
            // because Main then exits.
            foreach (var (name, set) in new (string, Action<int>)[]
            {
                ("maxDepth", v => settings.maxDepth = v),
                ("maxKeyBytes", v => settings.maxKeyBytes = v),
                ("maxValueBytes", v => settings.maxValueBytes = v),
                ("maxBodyBytes", v => settings.maxBodyBytes = v),
                ("maxWritesPerRequest", v => settings.maxWritesPerRequest = v),
                ("maxBytesPerAccount", v => settings.maxBytesPerAccount = v),
                ("signUpsPerMinute", v => settings.signUpsPerMinute = v),
                ("promoAttemptsPerMinute", v => settings.promoAttemptsPerMinute = v),
            })
            {
                if (!root.TryGetProperty(name, out var value))
                    continue;
                // The kind is tested first because TryGetInt32 throws on a non-number. "64" in
                // quotes, 1.5, 0 and 3000000000 (beyond int) are all refused.
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n) || n <= 0)
                {
                    Console.Error.WriteLine("server: settings.json: \"" + name + "\" must be a positive whole number");
                    return false;
                }
                set(n);
            }
            return true;
        }
        catch (JsonException e)
        {
            Console.Error.WriteLine("server: settings.json is not valid JSON (" + e.Message + "); the server does not start");
            return false;
        }
    }
}
