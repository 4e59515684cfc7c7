namespace Engine.UI;

/// <summary>
/// Makes the widgets of the canvas on its object pressable. A nested canvas needs its own: widgets
/// belong to their nearest canvas, and only canvases with a raycaster take part in hit-testing.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Widgets seen from behind (mirrored by a negative scale or turned over) are not hit when set.</summary>
    public bool ignoreReversedGraphics { get; set; }

    internal static bool On(GameObject go)
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is GraphicRaycaster r && r.enabled && !r.m_destroyed) return true;
        return false;
    }
}
