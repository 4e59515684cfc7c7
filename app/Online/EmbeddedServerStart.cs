using Engine;
using Kestal;
using Kestal.CloudSync;
using Server;

namespace App.Online;

/// <summary>
/// Starts the stand-in server for this run when the settings asset names no online addresses, on a worker thread,
/// and hands its addresses to the framework, whose requests wait for them. A second game window on the same data
/// folder uses the server the first one runs.
/// </summary>
internal static class EmbeddedServerStart
{
    static StandInServer? s_own;

    public static void Begin()
    {
        if (!OnlineEndpoints.UseEmbedded(Main.data))
            return;
        var settings = new ServerSettings
        {
            dataFolder = Path.Combine(Application.persistentDataPath, "server"),
            // Nobody in this process acts as operator; a random token keeps the switch closed.
            operatorToken = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)),
        };
        OnlineEndpoints.Provide(Task.Run(async () =>
        {
            var started = await EmbeddedStart.StartOrJoin(settings, static line => Engine.Debug.LogError("KESTAL SERVER: " + line)).ConfigureAwait(false);
            if (started.url is null)
            {
                Engine.Debug.LogWarning("KESTAL: the local server could not start (" + started.problem + "); the cloud stays off");
                return null;
            }
            if (started.own is null)
                Engine.Debug.Log("KESTAL: another window's local server is used, at " + started.url);
            s_own = started.own;
            return OnlineEndpoints.Local(started.url);
        }));
    }
}
