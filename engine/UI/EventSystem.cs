using Engine.IMGUI;

namespace Engine.UI;

/// <summary>
/// Turns touches and mouse buttons into pointer events on widgets, once a frame in its Update. The
/// widget hit is the topmost pressable one across all canvases and sorting layers (see
/// <see cref="SortKey"/>); a press over an immediate-mode control is left to that control.
/// Events go to the nearest object up the hierarchy that handles them. Switched off, it sends
/// nothing: presses and drags under way end (released without a click) and pointers already down
/// when it comes back are ignored until they lift.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> s_systems = new(2);

    static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
    static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, d) => h.OnScroll(d);

    sealed class PointerState
    {
        public PointerEventData data = null!;
        public bool down;
    }

    const int MouseRight = RawInput.MaxPointers, MouseMiddle = RawInput.MaxPointers + 1;
    PointerState[] m_pointers = new PointerState[RawInput.MaxPointers + 2];
    PointerEventData? m_scrollData;
    GameObject? m_selected;

    public EventSystem()
    {
        for (int i = 0; i < m_pointers.Length; i++) m_pointers[i] = new PointerState { data = new PointerEventData(this) };
    }

    /// <summary>The event system in charge: the one enabled last.</summary>
    public static EventSystem? current
    {
        get => s_systems.Count > 0 ? s_systems[^1] : null;
        set
        {
            if (value is null || !s_systems.Remove(value)) return;
            s_systems.Add(value);
        }
    }

    /// <summary>Screen pixels a pressed pointer moves before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject => m_selected != null ? m_selected : null;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        // The copied field still points at the original's pointer states.
        m_pointers = new PointerState[m_pointers.Length];
        for (int i = 0; i < m_pointers.Length; i++) m_pointers[i] = new PointerState { data = new PointerEventData(null) };
        m_scrollData = null;
        m_selected = null;
    }

    protected override void OnEnable()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
        for (int i = 0; i < m_pointers.Length; i++) m_pointers[i].data.eventSystem = this;
    }

    protected override void OnDisable()
    {
        s_systems.Remove(this);
        for (int i = 0; i < m_pointers.Length; i++) Cancel(m_pointers[i]);
    }

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (m_selected == selected) return;
        var old = m_selected;
        m_selected = selected;
        if (old != null) CallSelection(old, false);
        if (selected != null) CallSelection(selected, true);
    }

    static void CallSelection(GameObject go, bool select)
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ISelectionHandler h || comps[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try
            {
                if (select) h.OnSelect();
                else h.OnDeselect();
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Every pressable widget under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        UIRuntime.Raycast(eventData.position, out _, raycastResults);
    }

    /// <summary>Whether the pointer (a touch's finger id; 0 is also the mouse) is over a pressable widget now.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        Vector2 pos;
        if ((uint)pointerId < RawInput.MaxPointers && m_pointers[pointerId].down) pos = m_pointers[pointerId].data.position;
        else pos = Input.mousePosition;
        return UIRuntime.Raycast(pos, out _, null);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        int n = Input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = Input.GetTouch(i);
            if ((uint)touch.fingerId >= RawInput.MaxPointers) continue;
            var state = m_pointers[touch.fingerId];
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Press(state, touch.fingerId, PointerEventData.InputButton.Left, touch.position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (state.down) Move(state, touch.position);
                    break;
                default:
                    if (state.down) Release(state, touch.position);
                    break;
            }
        }
        MouseButton(1, MouseRight, -2, PointerEventData.InputButton.Right);
        MouseButton(2, MouseMiddle, -3, PointerEventData.InputButton.Middle);
        var wheel = Input.mouseScrollDelta;
        if (wheel.x != 0f || wheel.y != 0f) Scroll(Input.mousePosition, wheel);
    }

    void MouseButton(int button, int slot, int id, PointerEventData.InputButton which)
    {
        var state = m_pointers[slot];
        Vector2 pos = Input.mousePosition;
        if (Input.GetMouseButtonDown(button)) Press(state, id, which, pos);
        else if (Input.GetMouseButtonUp(button) && state.down) Release(state, pos);
        else if (state.down) Move(state, pos);
    }

    void Press(PointerState state, int id, PointerEventData.InputButton button, Vector2 pos)
    {
        var d = state.data;
        d.Reset();
        d.pointerId = id;
        d.button = button;
        d.position = pos;
        d.pressPosition = pos;
        d.delta = Vector2.zero;
        d.dragging = false;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
        state.down = true;
        if (GUI.BlocksPointer(pos))
        {
            d.pointerCurrentRaycast = default;
            d.eligibleForClick = false;
            return;
        }
        UIRuntime.Raycast(pos, out var hit, null);
        d.pointerCurrentRaycast = hit;
        d.pointerPressRaycast = hit;
        d.pressEventCamera = hit.canvas?.eventCamera;
        d.enterEventCamera = d.pressEventCamera;
        var go = hit.gameObject;

        SetSelectedGameObject(FindHandler<ISelectionHandler>(go));
        var pressed = Execute(go, d, s_down) ?? FindHandler<IPointerClickHandler>(go);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = go;
        d.eligibleForClick = true;
        d.pointerDrag = FindHandler<IDragHandler>(go) ?? FindHandler<IBeginDragHandler>(go);
    }

    void Move(PointerState state, Vector2 pos)
    {
        var d = state.data;
        d.Reset();
        d.delta = pos - d.position;
        d.position = pos;
        var drag = d.pointerDrag;
        if (drag == null) return;
        if (!d.dragging)
        {
            float threshold = pixelDragThreshold;
            if (d.useDragThreshold && (pos - d.pressPosition).sqrMagnitude < threshold * threshold) return;
            d.dragging = true;
            // The drag begins where the press did: handlers that measure from the drag's start, or add up its deltas,
            // get the whole way the pointer went, however far it jumped in one frame.
            d.position = d.pressPosition;
            d.delta = Vector2.zero;
            ExecuteOn(drag!, d, s_beginDrag);
            d.position = pos;
            d.delta = pos - d.pressPosition;
            // A drag that another object handles takes the press away from the one pressed: no click follows.
            if (d.pointerPress != null && d.pointerPress != drag)
            {
                ExecuteOn(d.pointerPress!, d, s_up);
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.delta.x != 0f || d.delta.y != 0f) ExecuteOn(drag!, d, s_drag);
    }

    void Release(PointerState state, Vector2 pos)
    {
        var d = state.data;
        // What the pointer moved in the frame it was let go drags first, so a quick flick is not lost.
        if (pos != d.position) Move(state, pos);
        d.Reset();
        d.delta = pos - d.position;
        d.position = pos;
        state.down = false;
        UIRuntime.Raycast(pos, out var hit, null);
        d.pointerCurrentRaycast = hit;
        var pressed = d.pointerPress;
        if (pressed != null) ExecuteOn(pressed!, d, s_up);
        var clickTarget = FindHandler<IPointerClickHandler>(hit.gameObject);
        if (pressed != null && d.eligibleForClick && clickTarget == pressed) ExecuteOn(pressed!, d, s_click);
        if (d.dragging && d.pointerDrag != null) ExecuteOn(d.pointerDrag!, d, s_endDrag);
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
    }

    void Cancel(PointerState state)
    {
        if (!state.down) return;
        var d = state.data;
        state.down = false;
        d.Reset();
        if (d.pointerPress != null) ExecuteOn(d.pointerPress!, d, s_up);
        if (d.dragging && d.pointerDrag != null) ExecuteOn(d.pointerDrag!, d, s_endDrag);
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = d.rawPointerPress = d.pointerDrag = null;
    }

    void Scroll(Vector2 pos, Vector2 wheel)
    {
        if (GUI.BlocksPointer(pos)) return;
        if (!UIRuntime.Raycast(pos, out var hit, null)) return;
        var d = m_scrollData ??= new PointerEventData(this);
        d.Reset();
        d.pointerId = 0;
        d.position = pos;
        d.scrollDelta = wheel;
        d.pointerCurrentRaycast = hit;
        d.enterEventCamera = hit.canvas?.eventCamera;
        Execute(hit.gameObject, d, s_scroll);
    }

    // Dispatch --------------------------------------------------------------------------

    /// <summary>The nearest object at or above <paramref name="go"/> with an enabled handler of the kind.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    static bool IsLive(Component c) => !c.m_destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that took it.</summary>
    static GameObject? Execute<T>(GameObject? go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target is not null) ExecuteOn(target, d, call);
        return target;
    }

    static void ExecuteOn<T>(GameObject go, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        if (go == null) return;
        var comps = go.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !IsLive(comps[i])) continue;
            try { call(h, d); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
