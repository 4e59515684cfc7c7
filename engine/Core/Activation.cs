namespace Engine;

/// <summary>
/// Wakes, enables and disables components as objects become active or inactive in the hierarchy.
/// Awake and OnEnable run per component, parents before children and components in order; a
/// callback that changes the hierarchy is safe because each pass works on a snapshot.
/// </summary>
internal static class Activation
{
    static readonly Stack<List<GameObject>> s_scratch = new();

    static List<GameObject> Rent() => s_scratch.Count > 0 ? s_scratch.Pop() : new List<GameObject>(16);

    static void Return(List<GameObject> list)
    {
        list.Clear();
        s_scratch.Push(list);
    }

    internal static bool ParentActive(GameObject go)
    {
        var parent = go.transform.parent;
        if (parent is not null) return parent.gameObject.m_activeInHierarchy;
        return go.m_scene is { isActivated: true };
    }

    /// <summary>Recomputes the active state of the object's subtree and runs the callbacks it causes.</summary>
    public static void Refresh(GameObject root)
    {
        bool now = !root.m_destroyed && root.m_activeSelf && ParentActive(root);
        if (now == root.m_activeInHierarchy) return;

        var list = Rent();
        Collect(root.transform, list);
        if (now)
        {
            foreach (var go in list) go.m_activeInHierarchy = go.m_activeSelf && ParentActive(go);
            foreach (var go in list)
            {
                if (!go.m_activeInHierarchy || go.m_destroyed) continue;
                var comps = go.m_components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (!go.m_activeInHierarchy) break; // a callback deactivated it again
                    Wake(comps[i]);
                }
            }
        }
        else
        {
            foreach (var go in list)
            {
                if (!go.m_activeInHierarchy) continue;
                go.m_activeInHierarchy = false;
                var comps = go.m_components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Behaviour b) Disable(b);
                }
                Routines.StopAllOnObject(go);
            }
        }
        Return(list);
    }

    static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.gameObject);
        var children = t.m_children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    /// <summary>Awake (once) and, when enabled, OnEnable of a component on an active object.</summary>
    public static void Wake(Component component)
    {
        if (component is not Behaviour b || b.m_destroyed) return;
        if (!b.m_awoken)
        {
            b.m_awoken = true;
            Safe.Call(b, static x => x.CallAwake());
            if (b.m_destroyed || !b.gameObject.m_activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    public static void Enable(Behaviour b)
    {
        if (b.m_enabledCalled || !b.m_awoken || b.m_destroyed) return;
        b.m_enabledCalled = true;
        EngineLoop.Register(b);
        b.EngineEnabled();
        if (!b.m_started && !b.m_startQueued)
        {
            b.m_startQueued = true;
            EngineLoop.QueueStart(b);
        }
        Safe.Call(b, static x => x.CallOnEnable());
    }

    public static void Disable(Behaviour b)
    {
        if (!b.m_enabledCalled) return;
        b.m_enabledCalled = false;
        EngineLoop.Unregister(b);
        Safe.Call(b, static x => x.CallOnDisable());
        b.EngineDisabled();
    }
}

/// <summary>Runs a callback and logs what it throws, so one faulty component does not stop the frame.</summary>
internal static class Safe
{
    public static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try { callback(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void Call(Action action)
    {
        try { action(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
