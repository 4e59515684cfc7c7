namespace Engine.UI;

/// <summary>
/// Places its active children inside its rectangle less the padding. Layouts run for the whole tree
/// of every canvas after LateUpdate (and at once through <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>):
/// widths first, sizes bottom-up then positions top-down, then heights the same way, so a wrapped
/// text's height can follow the width its layout gave it.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    readonly float[] m_totalMin = new float[2];
    readonly float[] m_totalPreferred = new float[2];
    readonly float[] m_totalFlexible = new float[2];

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => UIRuntime.EnsureRect(gameObject);

    public float minWidth => m_totalMin[0];
    public float preferredWidth => m_totalPreferred[0];
    public float flexibleWidth => m_totalFlexible[0];
    public float minHeight => m_totalMin[1];
    public float preferredHeight => m_totalPreferred[1];
    public float flexibleHeight => m_totalFlexible[1];
    public int layoutPriority => 0;

    protected override void Awake() => UIRuntime.EnsureRect(gameObject);

    /// <summary>Computes this group's own sizes along an axis from its children's.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Sizes and places the children along an axis.</summary>
    internal abstract void SetLayout(int axis);

    protected void SetLayoutInput(float min, float preferred, float flexible, int axis)
    {
        m_totalMin[axis] = min;
        m_totalPreferred[axis] = preferred;
        m_totalFlexible[axis] = flexible;
    }

    protected float GetTotalMinSize(int axis) => m_totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => m_totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => m_totalFlexible[axis];

    /// <summary>The children that take part, in sibling order, into a reused list.</summary>
    protected List<RectTransform> rectChildren
    {
        get
        {
            m_children.Clear();
            var kids = transform.m_children;
            for (int i = 0; i < kids.Count; i++)
                if (LayoutUtility.TakesPart(kids[i])) m_children.Add((RectTransform)kids[i]);
            return m_children;
        }
    }
    List<RectTransform> m_children = new();

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = rectTransform.rect.size[axis];
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at a distance from the top-left corner (down for the vertical axis), optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var up = new Vector2(0f, 1f);
        if (!child.anchorMin.Equals(up)) child.anchorMin = up;
        if (!child.anchorMax.Equals(up)) child.anchorMax = up;
        if (size is { } s)
        {
            var delta = child.sizeDelta;
            if (delta[axis] != s)
            {
                delta[axis] = s;
                child.sizeDelta = delta;
            }
        }
        float sz = child.rect.size[axis];
        var p = child.anchoredPosition;
        float target = axis == 0 ? pos + sz * child.pivot.x : -pos - sz * (1f - child.pivot.y);
        if (p[axis] != target)
        {
            p[axis] = target;
            child.anchoredPosition = p;
        }
    }
}
