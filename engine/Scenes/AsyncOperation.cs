namespace Engine;

/// <summary>Progress of work that spans frames (scene loads, resource loads); yield it to wait for it.</summary>
public class AsyncOperation
{
    Action<AsyncOperation>? m_completed;

    public bool isDone { get; private set; }
    /// <summary>0 to 1. A scene load stops at 0.9 while <see cref="allowSceneActivation"/> is false.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    /// <summary>Raised once when done; a listener added after that is called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) value(this);
            else m_completed += value;
        }
        remove => m_completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var callbacks = m_completed;
        m_completed = null;
        if (callbacks is null) return;
        try { callbacks(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
