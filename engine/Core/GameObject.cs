/*
 * Holds the components of one scene node and answers searches over them, over the children and
 * over the loaded scenes. The constructor puts the object into the current scene with a transform
 * already attached, and AddComponent then attaches further components and wakes them if the object
 * is active. SetActive only records the object's own flag and leaves the hierarchy state and the
 * callbacks to Activation. Searches read the component lists and transform links directly and skip
 * components marked destroyed.
 */
namespace Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a layer, a <see cref="Transform"/> and components.
/// Objects built while a template is being defined live outside every scene and never wake up;
/// <see cref="EngineObject.Instantiate{T}(T)"/> clones them into the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Slot 0 holds the transform: the constructor adds it first and ReplaceTransform writes its
    /// successor there.
    /// </summary>
    internal readonly List<Component> m_components = new(4);
    internal Scene? m_scene;
    internal bool m_activeSelf = true;
    /// <summary>
    /// Cached state that combines m_activeSelf with the parent's state, or with the scene's for a
    /// root; Activation.Refresh recomputes it for a whole subtree.
    /// </summary>
    internal bool m_activeInHierarchy;
    string m_name;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name)
    {
        m_name = name;
        m_scene = SceneManager.sceneForNewObjects;
        transform = new Transform();
        transform.Attach(this);
        m_components.Add(transform);
        m_scene.AddRoot(this);
        m_activeInHierarchy = m_scene.isActivated;
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // Each type is attached and, on an active object, woken before the next is created, so the
        // Awake of the first cannot find the second.
        foreach (var type in components)
            AddComponent(type);
    }

    public override string name { get => m_name; set => m_name = value ?? ""; }
    public Transform transform { get; private set; }
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    public bool activeSelf => m_activeSelf;
    public bool activeInHierarchy => m_activeInHierarchy;
    public Scene scene => m_scene!;
    public GameObject gameObject => this;

    /// <summary>True for template objects (outside every scene).</summary>
    public bool isTemplate => m_scene is { isTemplateSpace: true };

    public bool CompareTag(string tag) => this.tag == tag;

    public void SetActive(bool value)
    {
        if (m_destroyed || m_activeSelf == value) return;
        m_activeSelf = value;
        // Refresh reads m_activeSelf, so the flag is set first. Under an inactive parent the
        // hierarchy state stays false and no callback runs.
        Activation.Refresh(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    void AddComponentInstance(Component component)
    {
        if (m_destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {m_name}");
        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return;
        }
        component.Attach(this);
        m_components.Add(component);
        // On an active object Awake and OnEnable run before AddComponent returns; on an inactive
        // one they wait until Refresh activates it.
        if (m_activeInHierarchy) Activation.Wake(component);
    }

    /// <summary>
    /// A specialised transform (an interface rect, say) takes the place of the plain one, keeping the
    /// local values, the parent, the sibling index and the children.
    /// </summary>
    void ReplaceTransform(Transform replacement)
    {
        var old = transform;
        // Only a strict subclass of the current transform type may replace it; the same type or an
        // unrelated one throws before anything is changed.
        if (old.GetType() == replacement.GetType() || !old.GetType().IsAssignableFrom(replacement.GetType()))
            throw new InvalidOperationException($"{m_name} already has a {old.GetType().Name}");
        replacement.Attach(this);
        replacement.CopyLocalFrom(old);
        var parent = old.m_parent;
        if (parent is not null)
        {
            int index = parent.m_children.IndexOf(old);
            // Writing into the old slot keeps the sibling order. A root has no such slot to
            // update, as the scene was given the GameObject and not its transform.
            parent.m_children[index] = replacement;
            replacement.m_parent = parent;
        }
        // The children must be moved before the old list is cleared below, or the subtree would be
        // lost.
        foreach (var child in old.m_children)
        {
            child.m_parent = replacement;
            replacement.m_children.Add(child);
        }
        old.m_children.Clear();
        old.m_parent = null;
        // References still held to the old transform now compare equal to null.
        old.m_destroyed = true;
        m_components[0] = replacement;
        transform = replacement;
    }

    /// <summary>
    /// Attaches without waking, unlike AddComponent, so no callback runs in the middle of building
    /// a clone.
    /// </summary>
    internal void InsertClonedComponent(Component component)
    {
        component.Attach(this);
        m_components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = m_components;
        // T may be an interface, so the destroyed flag is read from the list entry and not from
        // the typed result, where the overloaded null comparison would not apply.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].m_destroyed) return found;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].m_destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = m_components;
        // Appends without clearing the list, which lets GetComponentsInChildren gather a whole
        // subtree into one list.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].m_destroyed) results.Add(found);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Template objects may be searched even though they are not active in the hierarchy; below
        // them the children's own flags still decide.
        if (!includeInactive && !m_activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: everything under the first child is searched before the second child is
        // looked at.
        var children = transform.m_children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!includeInactive && !go.m_activeSelf) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        // Tested again at each level of the recursion, so an object switched off hides its whole
        // subtree from the result.
        if (!includeInactive && !m_activeSelf) return;
        GetComponents(results);
        var children = transform.m_children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and pays no regard to active flags.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds a root object of the loaded scenes by name (a scan: not for per-frame use).</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManager.LoadedScenesAndPersistent())
        {
            foreach (var root in scene.rootObjects)
            {
                if (!root.m_activeInHierarchy) continue;
                if (root.m_name == name) return root;
                // Descendants are searched too, so a match deep under an earlier root wins over a
                // later root of the same name.
                var found = FindActiveInChildren(root.transform, name);
                if (found is not null) return found;
            }
        }
        return null;
    }

    static GameObject? FindActiveInChildren(Transform parent, string name)
    {
        foreach (var child in parent.m_children)
        {
            // An inactive object has no active descendants, so the whole branch can be skipped.
            if (!child.gameObject.m_activeInHierarchy) continue;
            if (child.gameObject.m_name == name) return child.gameObject;
            var found = FindActiveInChildren(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
