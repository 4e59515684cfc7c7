/*
 * Turns drags, wheel steps and leftover speed into changes of the content's anchored position.
 * Each path ends the same way: the content is moved, Clamp pulls it back into range, and Notify
 * raises onValueChanged if the normalised position differs from the last one reported. Measuring
 * is done in the viewport's space through ContentBounds, while positions and velocity are in the
 * space of the content's parent, so moves are converted between the two. LateUpdate samples speed
 * during a drag, coasts after it, and clamps even when idle, so resized content is corrected too.
 */
namespace Engine.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by drag and mouse wheel, with inertia after
/// a release. Normalised positions run from 0 (bottom, left) to 1 (top, right) and are clamped to that
/// range; content smaller than the viewport sits at the top (left). Add a <see cref="RectMask2D"/> to
/// the viewport to clip what lies outside. Elastic movement is treated as clamped (no overshoot).
/// Runs on unscaled time so lists still scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    RectTransform? m_viewport;
    Vector2 m_pointerStart;
    Vector2 m_contentStart;
    Vector2 m_prevContent;
    /// <summary>
    /// NaN matches no real position, so the first Notify raises the event even at (0, 0).
    /// </summary>
    Vector2 m_lastNormalized = new(float.NaN, float.NaN);
    bool m_dragging;
    /// <summary>
    /// Scratch buffer refilled by each ContentBounds call, which avoids an allocation per
    /// measurement; its contents mean nothing between calls.
    /// </summary>
    readonly Vector3[] m_corners = new Vector3[4];

    public RectTransform? content { get; set; }
    /// <summary>
    /// Switching an axis off stops dragging and clamping on it, but the normalised setters still
    /// move that axis.
    /// </summary>
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Clamped;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 20f;
    /// <summary>
    /// In units of the content's anchored position per second. A value set from outside starts
    /// coasting only while inertia is on and no drag is running; with inertia off the next
    /// LateUpdate clears it.
    /// </summary>
    public Vector2 velocity { get; set; }
    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    public RectTransform viewport
    {
        get => m_viewport is not null && m_viewport ? m_viewport : UIRuntime.EnsureRect(gameObject);
        set => m_viewport = value;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Each axis is moved and reported separately, so a change of both can raise onValueChanged
        // twice, the first time with the old y.
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Ends coasting only. A drag in progress still moves the content and builds up new speed.
    /// </summary>
    public void StopMovement() => velocity = Vector2.zero;

    /// <summary>The content's rectangle in the viewport's space.</summary>
    Rect ContentBounds()
    {
        var c = content!;
        c.GetWorldCorners(m_corners);
        var vp = viewport;
        // Taking the extremes of all four corners gives an upright box even when the content is
        // rotated or flipped relative to the viewport.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = vp.InverseTransformPoint(m_corners[i]);
            x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x); y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    float GetNormalized(int axis)
    {
        if (content is null || !content) return 0f;
        var cb = ContentBounds();
        var vb = viewport.rect;
        float hidden = cb.size[axis] - vb.size[axis];
        // Nothing to scroll: vertical reads 1 (top) and horizontal 0 (left), unless the content
        // sticks out past the left edge, which reads 1. Returning here also keeps zero out of the
        // division below.
        if (hidden <= 0f) return vb.min[axis] > cb.min[axis] + 0.001f ? 1f : axis == 1 ? 1f : 0f;
        return Mathf.Clamp01((vb.min[axis] - cb.min[axis]) / hidden);
    }

    void SetNormalized(int axis, float value)
    {
        if (content is null || !content) return;
        value = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
        var cb = ContentBounds();
        var vb = viewport.rect;
        float hidden = cb.size[axis] - vb.size[axis];
        // With a viewport from 0 to 100 and content 300 high, hidden is 200, so 0.25 puts the
        // content's bottom at -50, and GetNormalized reads 50 / 200 = 0.25 back. Content that fits
        // ignores the value and is pinned to the top or left.
        float targetMin = hidden <= 0f ? (axis == 1 ? vb.max[axis] - cb.size[axis] : vb.min[axis]) : vb.min[axis] - value * hidden;
        float delta = targetMin - cb.min[axis];
        if (MathF.Abs(delta) < 1e-5f) return;
        var move = Vector2.zero;
        move[axis] = delta;
        MoveContent(move);
        Notify();
    }

    /// <summary>Moves the content by a distance measured in the viewport's space.</summary>
    void MoveContent(Vector2 viewportDelta)
    {
        var c = content!;
        // Converted as a vector, not a point, so scale and rotation count but the positions of the
        // two rectangles do not. The caller must have checked that content exists.
        var world = viewport.TransformVector(new Vector3(viewportDelta.x, viewportDelta.y, 0f));
        var local = c.parent is { } p ? p.InverseTransformVector(world) : world;
        c.anchoredPosition += new Vector2(local.x, local.y);
    }

    /// <summary>How far the content must move (in viewport space) to stay within the clamped range.</summary>
    Vector2 ClampOffset()
    {
        var cb = ContentBounds();
        var vb = viewport.rect;
        var offset = Vector2.zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float hidden = cb.size[axis] - vb.size[axis];
            if (hidden <= 0f)
            {
                offset[axis] = axis == 1 ? vb.max[axis] - cb.max[axis] : vb.min[axis] - cb.min[axis];
                continue;
            }
            // Larger content may not leave a gap at either edge. With a viewport from 0 to 100,
            // content from 20 to 320 gets an offset of -20.
            if (cb.min[axis] > vb.min[axis]) offset[axis] = vb.min[axis] - cb.min[axis];
            else if (cb.max[axis] < vb.max[axis]) offset[axis] = vb.max[axis] - cb.max[axis];
        }
        return offset;
    }

    void Clamp()
    {
        if (movementType == MovementType.Unrestricted) return;
        var o = ClampOffset();
        if (MathF.Abs(o.x) > 1e-4f || MathF.Abs(o.y) > 1e-4f)
        {
            MoveContent(o);
            var v = velocity;
            // Only the axis that hit its limit loses its speed, so a diagonal fling goes on
            // sliding along the edge.
            if (MathF.Abs(o.x) > 1e-4f) v.x = 0f;
            if (MathF.Abs(o.y) > 1e-4f) v.y = 0f;
            velocity = v;
        }
    }

    void Notify()
    {
        var n = normalizedPosition;
        if (n.Equals(m_lastNormalized)) return;
        // Stored before the event is raised, so a listener that sets the same position again does
        // not cause endless calls.
        m_lastNormalized = n;
        onValueChanged.Invoke(n);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null || !content) return;
        // The grab point is kept in viewport space, which the content's own movement does not
        // shift.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, eventData.pressEventCamera, out m_pointerStart);
        m_contentStart = content.anchoredPosition;
        m_prevContent = m_contentStart;
        velocity = Vector2.zero;
        m_dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.button != PointerEventData.InputButton.Left || content is null || !content) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, eventData.pressEventCamera, out var local);
        var delta = local - m_pointerStart;
        if (!horizontal) delta.x = 0f;
        if (!vertical) delta.y = 0f;
        var world = viewport.TransformVector(new Vector3(delta.x, delta.y, 0f));
        var inParent = content.parent is { } p ? p.InverseTransformVector(world) : world;
        // Placed from the start of the drag, not from the last event, so rounding does not build
        // up. After pulling 30 units past a limit, the pointer must come back those 30 units
        // before the content moves again.
        content.anchoredPosition = m_contentStart + new Vector2(inParent.x, inParent.y);
        Clamp();
        Notify();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is; LateUpdate coasts on it from the next frame.
        m_dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !content) return;
        var d = eventData.scrollDelta;
        // Wheel up shows what lies above: the content moves down. A one-axis list takes either wheel axis.
        d.y = -d.y;
        if (vertical && !horizontal)
        {
            // The stronger wheel axis wins: in a vertical list (3, -1) becomes (0, 3).
            if (MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x;
            d.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y;
            d.y = 0f;
        }
        MoveContent(d * scrollSensitivity);
        Clamp();
        Notify();
    }

    protected override void LateUpdate()
    {
        if (content is null || !content) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (m_dragging)
        {
            if (inertia && dt > 0f)
            {
                var frameVelocity = (pos - m_prevContent) / dt;
                // Blends towards this frame's speed, by 0.2 at a frame of 0.02 s, which smooths
                // jitter. Holding the pointer still feeds in zeros, so a release after a pause
                // does not fling.
                velocity = Vector2.Lerp(velocity, frameVelocity, dt * 10f);
            }
        }
        else if (inertia && velocity.sqrMagnitude > 1f && dt > 0f)
        {
            // Raising the rate to dt makes the slowdown independent of frame rate: at 0.135, two
            // frames of half a second multiply to 0.135, the same as one of a full second. Below
            // one unit per second the branch is skipped and the speed drops to zero.
            var v = velocity * MathF.Pow(decelerationRate, dt);
            velocity = v;
            content.anchoredPosition = pos + v * dt;
        }
        else
        {
            velocity = Vector2.zero;
        }
        Clamp();
        // Taken after clamping, so the next speed sample counts only distance the content really
        // moved.
        m_prevContent = content.anchoredPosition;
        Notify();
    }
}
