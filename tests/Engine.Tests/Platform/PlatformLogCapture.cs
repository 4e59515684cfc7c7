/*
 * Subscribes to the static log event on construction and unsubscribes on Dispose; without Dispose
 * the event would keep the capture alive and recording.
 */
namespace Engine.Tests;

/// <summary>Records what the platform services log while it is alive.</summary>
internal sealed class PlatformLogCapture : IDisposable
{
    private readonly List<(PlatformLogLevel level, string message)> m_messages = [];

    public PlatformLogCapture() => PlatformLog.messageLogged += Record;

    public IReadOnlyList<string> errors => Of(PlatformLogLevel.Error);
    public IReadOnlyList<string> warnings => Of(PlatformLogLevel.Warning);

    public void Dispose() => PlatformLog.messageLogged -= Record;

    private void Record(PlatformLogLevel level, string message)
    {
        // List is not safe for concurrent use, and messages may arrive from another thread while a
        // test reads.
        lock (m_messages)
            m_messages.Add((level, message));
    }

    private List<string> Of(PlatformLogLevel level)
    {
        // ToList runs inside the lock, so callers get a finished copy.
        lock (m_messages)
            return m_messages.Where(m => m.level == level).Select(m => m.message).ToList();
    }
}
