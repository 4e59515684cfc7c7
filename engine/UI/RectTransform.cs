namespace Engine.UI;

/// <summary>
/// A transform that is also a rectangle laid out against its parent's rectangle: anchors (fractions
/// of the parent), a pivot (fraction of itself), the anchored position (the pivot's offset from the
/// anchor reference point) and the size delta (size beyond the anchored span). The anchored position
/// is kept when the parent's rectangle changes, so a widget anchored to a corner stays in that corner;
/// game code may still move the object through <see cref="Transform.position"/> as with any transform.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left, Right, Top, Bottom }
    public enum Axis { Horizontal, Vertical }

    Vector2 m_anchorMin = new(0.5f, 0.5f);
    Vector2 m_anchorMax = new(0.5f, 0.5f);
    Vector2 m_pivot = new(0.5f, 0.5f);
    Vector2 m_sizeDelta = new(100f, 100f);
    Vector2 m_anchoredPosition;
    // The local position this rect last wrote; a different value means someone moved the transform directly.
    Vector2 m_writtenLocal;
    bool m_written;

    /// <summary>Bumped whenever the rectangle's size or pivot may have changed (meshes and layouts compare it).</summary>
    internal int m_rectVersion;

    public Vector2 anchorMin
    {
        get => m_anchorMin;
        set { if (!m_anchorMin.Equals(value)) ChangeLayout(ref m_anchorMin, value); }
    }

    public Vector2 anchorMax
    {
        get => m_anchorMax;
        set { if (!m_anchorMax.Equals(value)) ChangeLayout(ref m_anchorMax, value); }
    }

    public Vector2 pivot
    {
        get => m_pivot;
        set { if (!m_pivot.Equals(value)) ChangeLayout(ref m_pivot, value); }
    }

    public Vector2 sizeDelta
    {
        get => m_sizeDelta;
        set { if (!m_sizeDelta.Equals(value)) ChangeLayout(ref m_sizeDelta, value); }
    }

    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return m_anchoredPosition;
        }
        set
        {
            Sync();
            if (m_anchoredPosition.Equals(value)) return;
            m_anchoredPosition = value;
            WritePosition();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get
        {
            var a = anchoredPosition;
            return new Vector3(a.x, a.y, localPosition.z);
        }
        set
        {
            anchoredPosition = new Vector2(value.x, value.y);
            var lp = localPosition;
            if (lp.z != value.z) localPosition = new Vector3(lp.x, lp.y, value.z);
            m_writtenLocal = localPosition;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get
        {
            var a = anchoredPosition;
            return new Vector2(a.x - m_sizeDelta.x * m_pivot.x, a.y - m_sizeDelta.y * m_pivot.y);
        }
        set
        {
            var change = value - offsetMin;
            SetSizeAndPosition(m_sizeDelta - change, anchoredPosition + new Vector2(change.x * (1f - m_pivot.x), change.y * (1f - m_pivot.y)));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get
        {
            var a = anchoredPosition;
            return new Vector2(a.x + m_sizeDelta.x * (1f - m_pivot.x), a.y + m_sizeDelta.y * (1f - m_pivot.y));
        }
        set
        {
            var change = value - offsetMax;
            SetSizeAndPosition(m_sizeDelta + change, anchoredPosition + new Vector2(change.x * m_pivot.x, change.y * m_pivot.y));
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-m_pivot.x * size.x, -m_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The world positions of the corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetWorldCorners needs an array of four corners");
            return;
        }
        GetLocalCorners(fourCornersArray);
        for (int i = 0; i < 4; i++) fourCornersArray[i] = TransformPoint(fourCornersArray[i]);
    }

    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            Debug.LogError("GetLocalCorners needs an array of four corners");
            return;
        }
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var delta = m_sizeDelta;
        delta[i] = size - parentSize[i] * (m_anchorMax[i] - m_anchorMin[i]);
        sizeDelta = delta;
    }

    /// <summary>Pins the rect to one edge of the parent at an inset, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var min = m_anchorMin; var max = m_anchorMax;
        min[axis] = anchor; max[axis] = anchor;
        var delta = m_sizeDelta; delta[axis] = size;
        var pos = anchoredPosition;
        pos[axis] = end ? -inset - size * (1f - m_pivot[axis]) : inset + size * m_pivot[axis];
        Sync();
        CaptureChildren();
        m_anchorMin = min; m_anchorMax = max; m_sizeDelta = delta; m_anchoredPosition = pos;
        Relayout();
    }

    // Arithmetic ---------------------------------------------------------------------------

    internal Vector2 Size()
    {
        var p = ParentRect().size;
        return new Vector2(p.x * (m_anchorMax.x - m_anchorMin.x) + m_sizeDelta.x, p.y * (m_anchorMax.y - m_anchorMin.y) + m_sizeDelta.y);
    }

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    Vector2 AnchorReference()
    {
        var pr = ParentRect();
        float ax = Mathf.LerpUnclamped(m_anchorMin.x, m_anchorMax.x, m_pivot.x);
        float ay = Mathf.LerpUnclamped(m_anchorMin.y, m_anchorMax.y, m_pivot.y);
        return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
    }

    /// <summary>Takes over a position written to the transform directly, so the anchored position reads it back.</summary>
    void Sync()
    {
        var lp = localPosition;
        if (m_written && lp.x == m_writtenLocal.x && lp.y == m_writtenLocal.y) return;
        var r = AnchorReference();
        m_anchoredPosition = new Vector2(lp.x - r.x, lp.y - r.y);
        m_writtenLocal = new Vector2(lp.x, lp.y);
        m_written = true;
    }

    void WritePosition()
    {
        var r = AnchorReference();
        var lp = localPosition;
        var target = new Vector2(r.x + m_anchoredPosition.x, r.y + m_anchoredPosition.y);
        if (lp.x != target.x || lp.y != target.y) localPosition = new Vector3(target.x, target.y, lp.z);
        m_writtenLocal = target;
        m_written = true;
    }

    void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        Sync();
        CaptureChildren();
        field = value;
        Relayout();
    }

    void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        Sync();
        CaptureChildren();
        m_sizeDelta = size;
        m_anchoredPosition = position;
        Relayout();
    }

    /// <summary>Children read their anchored positions against this rect before it changes.</summary>
    void CaptureChildren()
    {
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            child.Sync();
            child.CaptureChildren();
        }
    }

    void Relayout()
    {
        m_rectVersion++;
        WritePosition();
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.ParentRectChanged();
    }

    void ParentRectChanged()
    {
        if (m_anchorMin.x != m_anchorMax.x || m_anchorMin.y != m_anchorMax.y) Relayout();
        else WritePosition();
    }

    /// <summary>Applies a new parent rect to the subtree after its size was changed from outside (a canvas fitting the screen).</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (m_sizeDelta.Equals(size) && m_anchorMin.Equals(m_anchorMax)) return;
        CaptureChildren();
        m_anchorMin = m_anchorMax = Vector2.zero;
        m_sizeDelta = size;
        m_rectVersion++;
        m_writtenLocal = new Vector2(localPosition.x, localPosition.y);
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) child.ParentRectChanged();
    }

    protected override void OnBeforeParentChange()
    {
        Sync();
        CaptureChildren();
    }

    protected override void OnParentChanged()
    {
        if (parentChangeKeptWorld)
        {
            // The world position was kept: read the anchored position back against the new parent.
            m_written = false;
            Sync();
        }
        Relayout();
    }

    protected override void OnSiblingOrderChanged() => m_rectVersion++;
}
