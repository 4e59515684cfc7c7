using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Engine;

namespace Kestal;

/// <summary>
/// The platform's notification service on the desktop: it keeps the planned notifications and, when one is due
/// while the game runs, shows it through the desktop's notification service ("notify-send") where a session bus
/// answers. Every planning, cancel and display is written to the log. Title and text go to the program as separate
/// arguments, never through a shell.
/// </summary>
public sealed class DesktopNotifier
{
    // A plain map: walking a sorted one allocates its enumerator's stack, and this is walked once a second.
    readonly Dictionary<int, PlannedNotification> m_planned = new();
    readonly List<int> m_due = new(8);
    bool? m_daemon;

    public IReadOnlyDictionary<int, PlannedNotification> planned => m_planned;

    public readonly List<PlannedNotification> shown = new();

    public int sent { get; private set; }

    /// <summary>Whether notifications are shown on the desktop; tests and headless runs switch it off.</summary>
    public bool useDesktop = true;

    public void Send(PlannedNotification _notification)
    {
        sent++;
        m_planned[_notification.id] = _notification;
        Debug.Log("NOTIFICATION PLANNED " + _notification.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " in " + _notification.delaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s: " + _notification.title);
    }

    public void Cancel(int _id)
    {
        if (m_planned.Remove(_id))
            Debug.Log("NOTIFICATION CANCELLED " + _id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void CancelAll()
    {
        if (m_planned.Count > 0)
            Debug.Log("NOTIFICATIONS CANCELLED");
        m_planned.Clear();
    }

    public void ClearDisplayed() => shown.Clear();

    /// <summary>Shows the notifications due at <paramref name="_now"/> (Unix seconds).</summary>
    public void Tick(long _now)
    {
        m_due.Clear();
        foreach (var (id, n) in m_planned)
        {
            if (n.fireAt <= _now)
                m_due.Add(id);
        }
        if (m_due.Count > 1)
            m_due.Sort();
        for (int i = 0; i < m_due.Count; i++)
        {
            var n = m_planned[m_due[i]];
            m_planned.Remove(m_due[i]);
            shown.Add(n);
            Debug.Log("NOTIFICATION SHOWN " + n.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + n.title + " / " + n.message);
            if (useDesktop)
                ShowOnDesktop(n);
        }
    }

    void ShowOnDesktop(PlannedNotification n)
    {
        m_daemon ??= !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) && Find("notify-send") is not null;
        if (m_daemon != true)
            return;
        try
        {
            var start = new ProcessStartInfo(Find("notify-send")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add("--app-name=" + Application.productName);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(n.title);
            start.ArgumentList.Add(n.message);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            m_daemon = false;
            Debug.LogError("NOTIFICATIONS: the desktop notification service did not start: " + e.Message);
        }
    }

    static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
