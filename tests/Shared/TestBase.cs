using Engine;

namespace Tests.Shared;

/// <summary>
/// What every test fixture shares: a private folder of its own (deleted afterwards unless <see cref="keepFolder"/>
/// is set, so a failed run's files stay for a look), the engine's log captured, and a fresh engine on a headless
/// host, started in the constructor or later by <see cref="StartHost"/>.
/// </summary>
public abstract class TestBase : IDisposable
{
    protected readonly string folder;
    protected readonly List<(string text, LogType type)> log = new();
    protected HeadlessHost host = null!;
    /// <summary>Set while a test runs and cleared when it passed: a failed test's folder stays.</summary>
    protected bool keepFolder;
    readonly Action<string, LogType> m_listener;

    /// <param name="_prefix">The start of the folder's name in the temporary folder.</param>
    /// <param name="_startHost">Whether the engine starts now; fixtures that bring it up later call <see cref="StartHost"/>.</param>
    protected TestBase(string _prefix, bool _startHost = true)
    {
        folder = Path.Combine(Path.GetTempPath(), _prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        m_listener = (text, type) =>
        {
            lock (log)
                log.Add((text, type));
        };
        if (_startHost)
            StartHost();
        ListenToLog();
    }

    /// <summary>A clean engine on a new headless host.</summary>
    protected void StartHost()
    {
        EngineLoop.Reset();
        host = new HeadlessHost();
        host.Attach();
    }

    /// <summary>Captures the log (once, however often it is called) and keeps it off the console.</summary>
    protected void ListenToLog()
    {
        Debug.writeToConsole = false;
        Debug.RemoveListener(m_listener);
        Debug.AddListener(m_listener);
    }

    protected List<string> Errors
    {
        get
        {
            lock (log)
                return log.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.text).ToList();
        }
    }

    protected bool Logged(string _part)
    {
        lock (log)
            return log.Any(l => l.text.Contains(_part, StringComparison.Ordinal));
    }

    protected string AllLog()
    {
        lock (log)
            return string.Join("\n", log.Select(l => l.text));
    }

    public virtual void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Stops capturing the log, clears the engine and deletes the folder. Fixtures that end asynchronously call it
    /// last in their own clean-up rather than leave it to <see cref="Dispose"/>, whose order against theirs the test
    /// runner does not promise.
    /// </summary>
    protected void Release()
    {
        Debug.RemoveListener(m_listener);
        EngineLoop.Reset();
        if (!keepFolder)
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
