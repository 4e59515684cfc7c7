namespace Engine;

/// <summary>A set of root objects loaded together. Objects of a scene wake up only once it is activated.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> m_roots = new();
    static int s_nextHandle;

    internal Scene(string name, bool activated, bool templateSpace = false, bool persistent = false)
    {
        this.name = name;
        isActivated = activated;
        isTemplateSpace = templateSpace;
        isPersistent = persistent;
        handle = ++s_nextHandle;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>False while an asynchronous load is still building the scene.</summary>
    public bool isActivated { get; internal set; }
    internal bool isTemplateSpace { get; }
    internal bool isPersistent { get; }
    public int rootCount => m_roots.Count;
    public IReadOnlyList<GameObject> rootObjects => m_roots;

    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!m_roots.Contains(go)) m_roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    public override string ToString() => name;
}
