namespace Server;

/// <summary>What an embedded start came to: a server of this process, one already running on the folder, or neither.</summary>
public sealed record EmbeddedServer(StandInServer? own, string? url, string? problem);

/// <summary>
/// The game's embedded start: a server on the data folder, or, when another game window already runs one there, that
/// one's address (from the folder's "server.address", confirmed by a request). Never throws: a server that cannot
/// start is reported in <see cref="EmbeddedServer.problem"/>.
/// </summary>
public static class EmbeddedStart
{
    public static async Task<EmbeddedServer> StartOrJoin(ServerSettings _settings, Action<string> _log)
    {
        try
        {
            var server = await StandInServer.StartAsync(_settings, _log).ConfigureAwait(false);
            return new EmbeddedServer(server, server.baseUrl, null);
        }
        catch (ServerBusyException busy)
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            string? url = await StandInServer.FindRunning(_settings.dataFolder, http).ConfigureAwait(false);
            return url is null
                ? new EmbeddedServer(null, null, busy.Message + ", but no server answers there")
                : new EmbeddedServer(null, url, null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
            or System.Net.Sockets.SocketException or Microsoft.Data.Sqlite.SqliteException or FormatException or ArgumentException
            or NotSupportedException)
        {
            return new EmbeddedServer(null, null, e.Message);
        }
    }
}
