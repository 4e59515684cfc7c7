namespace Engine.UI;

/// <summary>What one pointer did, handed to every pointer handler. One instance lives per pointer and is reused.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; internal set; }
    /// <summary>The touch's finger id; -1, -2, -3 for the mouse's left, right and middle buttons.</summary>
    public int pointerId { get; set; }
    public InputButton button { get; set; }
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the last event of this pointer, in screen pixels.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public GameObject? pointerPress { get; set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    /// <summary>The camera of the canvas pressed (null for overlay canvases), for screen-to-rect conversions.</summary>
    public Camera? pressEventCamera { get; set; }
    public Camera? enterEventCamera { get; set; }
    public bool used { get; private set; }

    public void Use() => used = true;
    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
}
