namespace Engine.UI;

/// <summary>
/// A list of parameterless listeners. Listeners live in an array replaced on every change, so a
/// listener may add or remove listeners while the event runs (the change applies from the next
/// invocation) and invoking allocates nothing. A listener that throws is logged; the rest still run.
/// </summary>
[Serializable]
public class UIEvent
{
    Action[] m_listeners = Array.Empty<Action>();

    public int listenerCount => m_listeners.Length;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = call;
        m_listeners = next;
    }

    public void RemoveListener(Action call)
    {
        int i = Array.IndexOf(m_listeners, call);
        if (i < 0) return;
        var next = new Action[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, next.Length - i);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = m_listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
