/*
 * Keeps one stored value that goes through Clamp and Set, and mirrors it in the anchors of the
 * fill and the handle. A press or drag becomes a fraction of the track in SetFromPointer, then
 * goes through normalizedValue and value to Set, which redraws and then notifies. Range changes
 * and SetValueWithoutNotify take the same route silently. Set the range before the value: 50 given
 * while the maximum is 1 is stored as 1, and raising the maximum later does not bring it back.
 */
namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by stretching <see cref="fillRect"/> (or filling it,
/// when it is a filled image) and placing <see cref="handleRect"/>. Pressing or dragging sets the value
/// where the pointer is; with interactable off it is a progress bar.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float m_min, m_max = 1f, m_value;
    bool m_wholeNumbers;
    RectTransform? m_fillRect, m_handleRect;
    Direction m_direction;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => m_fillRect; set { m_fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => m_handleRect; set { m_handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => m_direction; set { m_direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Set returns early when the value survives the new range, yet its fraction has changed (5 is
    /// 0.5 of 0 to 10 but 0.25 of 0 to 20), hence the separate redraw.
    /// </summary>
    public float minValue { get => m_min; set { m_min = value; Set(m_value, false); UpdateVisuals(); } }
    public float maxValue { get => m_max; set { m_max = value; Set(m_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Set(m_value, false); UpdateVisuals(); } }

    public float value
    {
        get => m_wholeNumbers ? MathF.Round(m_value) : m_value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => m_min == m_max ? 0f : Mathf.InverseLerp(m_min, m_max, value);
        // With whole numbers the result snaps: 0.26 on 0 to 10 gives 2.6, is stored as 3 and reads
        // back as 0.3.
        set => this.value = Mathf.Lerp(m_min, m_max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Clamp(float input)
    {
        // The bounds are sorted because Math.Clamp throws when the lower one is greater, which
        // happens when minValue is raised before maxValue. NaN becomes the lower bound, and halves
        // round to the even number, so 2.5 gives 2.
        float lo = MathF.Min(m_min, m_max), hi = MathF.Max(m_min, m_max);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        return m_wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (v == m_value) return;
        // Stored and drawn before the event, so listeners see the new state; they receive the
        // clamped value, not the raw input.
        m_value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    int axis => m_direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reversed => m_direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (m_fillRect is not null && m_fillRect)
        {
            var img = m_fillRect.gameObject.GetComponent<Image>();
            var min = Vector2.zero;
            var max = Vector2.one;
            // A filled image keeps its full rectangle and shows the value by fillAmount; others
            // are stretched by anchors. At 0.25, left to right spans 0 to 0.25 and right to left
            // 0.75 to 1.
            if (img is not null && img.type == Image.Type.Filled)
            {
                img.fillAmount = n;
            }
            else if (reversed) min[a] = 1f - n;
            else max[a] = n;
            m_fillRect.anchorMin = min;
            m_fillRect.anchorMax = max;
        }
        if (m_handleRect is not null && m_handleRect)
        {
            var min = Vector2.zero;
            var max = Vector2.one;
            // Equal anchors on the sliding axis pin the handle to a single point of its parent.
            min[a] = max[a] = reversed ? 1f - n : n;
            m_handleRect.anchorMin = min;
            m_handleRect.anchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each event, so a slider blocked in the middle of a drag stops following the
        // pointer.
        if (eventData.button == PointerEventData.InputButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    void SetFromPointer(PointerEventData eventData)
    {
        // Anchors are fractions of the parent's rectangle, so the pointer is measured in that same
        // rectangle: the handle's parent first, then the fill's, then the slider itself.
        var area = (m_handleRect?.parent ?? m_fillRect?.parent) as RectTransform ?? rectTransform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local);
        var r = area.rect;
        int a = axis;
        float size = r.size[a];
        if (size <= 0f) return;
        // On a track from -100 to 100, a pointer at -50 gives 0.25, or 0.75 when reversed. Past
        // either end it stays at 0 or 1.
        float n = Mathf.Clamp01((local[a] - r.min[a]) / size);
        normalizedValue = reversed ? 1f - n : n;
    }
}
