/*
 * Adding or removing builds a new array and then swaps the field, so an array is not changed once
 * Invoke can see it.
 */
namespace Engine.UI;

/// <summary>A list of listeners taking one argument, with the same rules as <see cref="UIEvent"/>.</summary>
[Serializable]
public class UIEvent<T>
{
    Action<T>[] m_listeners = Array.Empty<Action<T>>();

    public int listenerCount => m_listeners.Length;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var next = new Action<T>[m_listeners.Length + 1];
        m_listeners.CopyTo(next, 0);
        next[^1] = call;
        m_listeners = next;
    }

    public void RemoveListener(Action<T> call)
    {
        // Only the first equal entry goes, so a listener added twice needs two removals; an
        // unknown one changes nothing.
        int i = Array.IndexOf(m_listeners, call);
        if (i < 0) return;
        var next = new Action<T>[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, next.Length - i);
        m_listeners = next;
    }

    public void RemoveAllListeners() => m_listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        // Pins the current array: a listener removed by an earlier one during this call still runs
        // this time.
        var list = m_listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
