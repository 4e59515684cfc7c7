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
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data":
                    settings.dataFolder = args[i + 1];
                    break;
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
        settings.operatorToken = Environment.GetEnvironmentVariable("KESTAL_OPERATOR_TOKEN") ?? ReadOperatorToken(settings.dataFolder);
        // Receipts are signed with this key when given; otherwise with the key the data folder keeps.
        settings.receiptKey = Environment.GetEnvironmentVariable("KESTAL_RECEIPT_KEY") ?? "";
        await using var server = await StandInServer.StartAsync(settings, static line => Console.Error.WriteLine("server: " + line));
        Console.WriteLine("listening on " + server.baseUrl + " (data in " + Path.GetFullPath(settings.dataFolder) + ")");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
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

    static string ReadOperatorToken(string folder)
    {
        string path = Path.Combine(folder, "settings.json");
        if (!File.Exists(path))
            return "";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty("operatorToken", out var token) ? token.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            Console.Error.WriteLine("server: settings.json is not valid JSON; no operator token");
            return "";
        }
    }
}
