namespace Engine.UI;

/// <summary>
/// Where a widget lands in the frame's drawing order: overlay canvases after every camera, then the
/// camera's depth, the sorting layer, the order in the layer, nearer before farther, the canvas's
/// enable order and finally the widget's place in its canvas. Larger compares later, that is on top.
/// </summary>
internal struct SortKey : IComparable<SortKey>
{
    public int overlay;
    public float cameraDepth;
    public int layer;
    public int order;
    public float nearness;
    public int sequence;
    public int index;

    public readonly int CompareTo(SortKey o)
    {
        if (overlay != o.overlay) return overlay.CompareTo(o.overlay);
        if (cameraDepth != o.cameraDepth) return cameraDepth.CompareTo(o.cameraDepth);
        if (layer != o.layer) return layer.CompareTo(o.layer);
        if (order != o.order) return order.CompareTo(o.order);
        if (nearness != o.nearness) return nearness.CompareTo(o.nearness);
        if (sequence != o.sequence) return sequence.CompareTo(o.sequence);
        return index.CompareTo(o.index);
    }
}
