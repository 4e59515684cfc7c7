namespace Engine.UI;

/// <summary>
/// Runs the layouts of a tree. Every canvas is laid out once a frame after LateUpdate; code that
/// reads positions right after changing a layout's children rebuilds at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the tree under <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? layoutRoot)
    {
        if (layoutRoot is null || !layoutRoot) return;
        Run(layoutRoot);
    }

    /// <summary>Layouts run every frame; this only exists so that callers written for deferred rebuilds read naturally.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect) { }

    internal static void Run(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Apply(root, axis);
        }
    }

    static void Calculate(Transform t, int axis)
    {
        var children = t.m_children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Calculate(children[i], axis);
        var comps = t.gameObject.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled && !g.m_destroyed) g.CalculateLayoutInput(axis);
    }

    static void Apply(Transform t, int axis)
    {
        var comps = t.gameObject.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.enabled && !f.m_destroyed) f.Fit(axis);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.enabled && !g.m_destroyed) g.SetLayout(axis);
        var children = t.m_children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) Apply(children[i], axis);
    }
}
