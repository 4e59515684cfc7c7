using System.Text;
using System.Text.Json;
using Engine;

namespace Kestal;

/// <summary>
/// A provider's outgoing events, one JSON object a line, kept in a file until its service has taken them. Sending
/// runs on a worker task, so a frame only appends to a list. Each event carries its own id and the collector drops
/// ids it has seen, so a batch resent after a lost answer is not counted twice.
/// </summary>
public sealed class AnalyticsQueue
{
    public const int batchSize = 100;
    const long RetryMs = 30_000;

    readonly string m_file;
    readonly Func<IReadOnlyList<string>, CancellationToken, Task<bool>> m_post;
    readonly Lock m_lock = new();
    readonly List<string> m_pending = new(64);
    Task m_worker = Task.CompletedTask;
    bool m_running;
    bool m_dirty;
    bool m_sendWanted;
    long m_retryAt;

    /// <param name="_name">File name of the queue inside the data folder's "analytics" folder.</param>
    /// <param name="_post">Sends one batch; true when the service took it.</param>
    public AnalyticsQueue(string _name, Func<IReadOnlyList<string>, CancellationToken, Task<bool>> _post)
    {
        m_file = Path.Combine(Application.persistentDataPath, "analytics", _name + ".queue");
        m_post = _post;
        Load();
    }

    public int count
    {
        get
        {
            lock (m_lock)
                return m_pending.Count;
        }
    }

    public string filePath => m_file;

    public void Enqueue(string _json)
    {
        lock (m_lock)
        {
            m_pending.Add(_json);
            m_dirty = true;
            if (!m_running)
                Start();
        }
    }

    /// <summary>Sends what waits now, whatever the back-off; the task ends when the queue is empty or a send failed.</summary>
    public Task Flush()
    {
        lock (m_lock)
        {
            m_retryAt = 0;
            m_sendWanted = true;
            if (!m_running)
                Start();
            return m_worker;
        }
    }

    void Start()
    {
        m_running = true;
        m_worker = Task.Run(Work);
    }

    // Every pass writes the whole queue before it sends, and passes go on while events keep arriving, so nothing
    // queued during a send or a back-off waits in memory only.
    async Task Work()
    {
        while (true)
        {
            List<string>? batch = null;
            string snapshot;
            lock (m_lock)
            {
                m_dirty = false;
                bool send = m_pending.Count > 0 && (m_sendWanted || Environment.TickCount64 >= m_retryAt);
                m_sendWanted = false;
                if (send)
                    batch = m_pending.GetRange(0, Math.Min(batchSize, m_pending.Count));
                snapshot = Join(m_pending);
            }
            Write(snapshot);
            if (batch is null)
            {
                lock (m_lock)
                {
                    if (!m_dirty && !m_sendWanted)
                    {
                        m_running = false;
                        return;
                    }
                }
                continue;
            }
            bool ok;
            try
            {
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(20));
                ok = await m_post(batch, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
            {
                ok = false;
            }
            lock (m_lock)
            {
                if (ok)
                {
                    m_pending.RemoveRange(0, batch.Count);
                    m_dirty = true;
                }
                else
                {
                    m_retryAt = Environment.TickCount64 + RetryMs;
                    m_sendWanted = false;
                    if (!m_dirty)
                    {
                        m_running = false;
                        return;
                    }
                }
            }
        }
    }

    static string Join(List<string> lines)
    {
        var text = new StringBuilder(lines.Count * 128);
        foreach (string line in lines)
            text.Append(line).Append('\n');
        return text.ToString();
    }

    void Write(string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_file)!);
            string temp = m_file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, m_file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("ANALYTICS QUEUE: " + m_file + " could not be written: " + e.Message);
        }
    }

    void Load()
    {
        if (!File.Exists(m_file))
            return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(m_file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("ANALYTICS QUEUE: " + m_file + " could not be read: " + e.Message);
            return;
        }
        int dropped = 0;
        foreach (string line in lines)
        {
            if (line.Length == 0)
                continue;
            if (IsObject(line))
                m_pending.Add(line);
            else
                dropped++;
        }
        if (dropped > 0)
            Debug.LogError("ANALYTICS QUEUE: " + dropped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " damaged lines dropped from " + m_file);
    }

    static bool IsObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
