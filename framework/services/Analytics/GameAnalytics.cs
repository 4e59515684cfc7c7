namespace Kestal;

/// <summary>
/// The game-analytics service itself, started by the full scene host when it starts and again whenever the
/// consent state changes. Each start opens a new session of the service: its provider sends the session's "user"
/// event, at once when the provider exists, else as soon as the analytics hub creates it.
/// </summary>
public static class GameAnalytics
{
    /// <summary>The service has been started at least once in this run.</summary>
    public static bool initialized { get; private set; }

    /// <summary>How many times the service was started in this run.</summary>
    public static int starts { get; private set; }

    /// <summary>A start the provider has not turned into a session yet.</summary>
    internal static bool sessionPending;

    public static void Initialize()
    {
        initialized = true;
        starts++;
        sessionPending = true;
        Analytics_GameAnalytics.current?.StartSession();
    }

    internal static void ResetForTests()
    {
        initialized = false;
        starts = 0;
        sessionPending = false;
    }
}
