using Engine;

namespace Engine.Tests;

/// <summary>A clean engine on a headless host for each test, with the log captured.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly HeadlessHost host;
    protected readonly List<(string text, LogType type)> log = new();
    readonly Action<string, LogType> m_listener;

    protected EngineTestBase()
    {
        EngineLoop.Reset();
        host = new HeadlessHost();
        host.Attach();
        Debug.writeToConsole = false;
        m_listener = (text, type) => log.Add((text, type));
        Debug.AddListener(m_listener);
    }

    protected IEnumerable<string> Errors
    {
        get
        {
            foreach (var (text, type) in log)
                if (type is LogType.Error or LogType.Exception) yield return text;
        }
    }

    public virtual void Dispose()
    {
        Debug.RemoveListener(m_listener);
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
