using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>The start-up benchmark's first figure: process start to the first frame a host has presented.</summary>
public static class StartupReport
{
    static bool s_reported;

    /// <summary>Logs "STARTUP: first frame N ms after the process started", once per process.</summary>
    public static void FirstFrame()
    {
        if (s_reported) return;
        s_reported = true;
        Debug.Log("STARTUP: first frame " + SinceProcessStart().ToString("0", CultureInfo.InvariantCulture) +
            " ms after the process started");
    }

    /// <summary>Milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
    }
}
