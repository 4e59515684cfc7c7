using Engine;
using Engine.IMGUI;
using Kestal.CloudSync;
using Kestal.Save;
using Kestal.Storage;

namespace Kestal;

/// <summary>
/// Cloud sync: when the next check is due, a sync now or a forced download, the three erase buttons (each acts on
/// its fourth press) and the download semaphores.
/// </summary>
public sealed class DebugMenu_Cloud : DebugSection
{
    public const int maxTaps = 3;
    /// <summary>One third of the width, a hair over, so three buttons always fill a row.</summary>
    public const float unit = 0.33334f;

    public int sureLocal = maxTaps;
    public int sureCloud = maxTaps;
    public int sureAll = maxTaps;

    /// <summary>Ends the application after an erase; tests put a recorder here.</summary>
    internal static Action quit = Application.Quit;

    readonly Action m_eraseLocalAndQuit = EraseLocalAndQuit;

    public DebugMenu_Cloud() : base("CLOUD", "cloud") { }

    public override void Enter()
    {
        sureLocal = maxTaps;
        sureCloud = maxTaps;
        sureAll = maxTaps;
    }

    public override void Draw(float _y, float _x)
    {
        float x = _x;
        float y = _y;
        float width = Screen.width;
        float row = 0.1f * Screen.height;
        float u = unit * width;
        GUI.color = Color.white;

        if (Button(ref x, ref y, 2f * u, row, "Next sync: " + Tools.SecondsToText(SecondsToNextSync(), true, true)
            + "\nAllowed: " + Text(Cloud.allowed) + " Delayed: " + Text(Cloud.delayedResult is not null) + "\nSYNC NOW"))
            Cloud.Check(true, null);
        if (Button(ref x, ref y, u, row, "FORCE SYNC"))
            ForceSync();
        if (Button(ref x, ref y, u, row, "ERASE LOCAL" + Countdown(sureLocal)))
        {
            if (sureLocal > 0)
            {
                sureLocal--;
            }
            else
            {
                sureLocal--;
                EraseLocalAndQuit();
            }
        }
        if (Button(ref x, ref y, u, row, "ERASE CLOUD" + Countdown(sureCloud)))
        {
            if (sureCloud > 0)
            {
                sureCloud--;
            }
            else
            {
                sureCloud = maxTaps;
                Cloud.Erase(null);
            }
        }
        if (Button(ref x, ref y, u, row, "ERASE ALL" + Countdown(sureAll)))
        {
            if (sureAll > 0)
            {
                sureAll--;
            }
            else
            {
                sureAll--;
                EraseAll();
            }
        }

        bool allowed = Cloud.allowed;
        var semaphores = Cloud.semaphore;
        if (Button(ref x, ref y, 3f * u, 0.05f * Screen.height, "SEMAPHORE: " + Text(allowed)) && semaphores is not null)
        {
            for (int i = 0; i < semaphores.Count; i++)
                semaphores[i].allowed = !allowed;
        }
        if (semaphores is not null)
        {
            for (int i = 0; i < semaphores.Count; i++)
            {
                var s = semaphores[i];
                if (Button(ref x, ref y, u, 0.03f * Screen.height, s.name + ": " + Text(s.allowed)))
                    s.allowed = !s.allowed;
            }
        }
        Fill(ref x, ref y);
    }

    /// <summary>"? " and the presses left before the erase acts, once the first press has been made.</summary>
    public static string Countdown(int _sure) => _sure <= 2 ? "? " + (_sure + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    // Shown as 0 once due: the check is then overdue, and a negative count read as a garbled time.
    /// <summary>Whole seconds, rounded up, until the sync interval has passed since the last cycle.</summary>
    public static long SecondsToNextSync() => Math.Max(0L, (long)Math.Ceiling(Cloud.interval - (Cloud.realtimeSinceStartup - Cloud.lastTime)));

    /// <summary>Raises the local save counter so that it differs from the server's: the cycle then downloads and merges.</summary>
    public static void ForceSync()
    {
        var count = SaveCentral.saveCount;
        count?.SetValue(count.content + 1);
        Cloud.Check(true, null);
    }

    /// <summary>Erases the cloud copy, then the local store, then quits.</summary>
    void EraseAll()
    {
        var backend = Cloud.currentCloud;
        // Without a backend or a cloud id the erase never ends: say so, and still erase here so the press is not lost.
        if (backend is null || !backend.GetEnabled() || Cloud.currentCloudID.Length == 0)
        {
            Debug.LogError("DEBUGMENU: the cloud copy could not be erased (" + (backend is null || !backend.GetEnabled() ? "no cloud backend" : "no cloud id")
                + "); erasing the local store");
            EraseLocalAndQuit();
            return;
        }
        Cloud.Erase(m_eraseLocalAndQuit);
    }

    /// <summary>Deletes every entry of the local store, writes it and quits.</summary>
    public static void EraseLocalAndQuit()
    {
        // Deferred cells are written first, so the save that runs at quitting has nothing left to put back.
        SaveCentral.Save();
        SecurePlayerPrefs.DeleteAll();
        SecurePlayerPrefs.Save();
        Debug.Log("DEBUGMENU: the local store was erased");
        quit();
    }
}
