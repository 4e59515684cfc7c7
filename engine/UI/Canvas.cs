namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a tree of widgets. A canvas draws its widgets in hierarchy order as one item of the
/// render pipeline, so its sorting layer and order interleave with sprites. Overlay canvases (and
/// camera canvases without a camera) draw after every camera, with one canvas unit per screen pixel
/// times the scale factor. A nested canvas draws as part of its parent unless it overrides sorting,
/// in which case it takes its own place in the order (a widget lifted above a veil, say).
/// </summary>
public sealed class Canvas : Renderer
{
    internal static readonly List<Canvas> s_active = new(16);

    RenderMode m_renderMode = RenderMode.ScreenSpaceOverlay;
    internal int m_activeSlot = -1;

    public RenderMode renderMode
    {
        get => m_renderMode;
        set => m_renderMode = value;
    }

    public Camera? worldCamera { get; set; }
    /// <summary>Distance in front of the camera of a camera canvas.</summary>
    public float planeDistance { get; set; } = 100f;
    public bool overrideSorting { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Canvas units to screen pixels; set by a <see cref="CanvasScaler"/> when there is one.</summary>
    public float scaleFactor { get; set; } = 1f;

    public RectTransform rectTransform => UIRuntime.EnsureRect(gameObject);

    /// <summary>The nearest enabled canvas above this one, if any.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }

    public bool isRootCanvas => parentCanvas is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = parentCanvas; p is not null; p = p.parentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Draws as its own item of the frame (a root, or a nested canvas overriding sorting).</summary>
    internal bool isDrawRoot => overrideSorting || isRootCanvas;

    /// <summary>True when the root draws above the cameras in screen pixels.</summary>
    internal bool drawsAsOverlay
    {
        get
        {
            var root = rootCanvas;
            return root.m_renderMode == RenderMode.ScreenSpaceOverlay || (root.m_renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera == null);
        }
    }

    /// <summary>The camera that shows this canvas (null for overlays); world-space canvases answer the main camera.</summary>
    internal Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.m_renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera,
                _ => root.worldCamera ?? Camera.main,
            };
        }
    }

    /// <summary>The part of the screen the canvas covers, in pixels from the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            var cam = rootCanvas.m_renderMode == RenderMode.ScreenSpaceCamera ? rootCanvas.worldCamera : null;
            return cam is not null ? cam.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        }
    }

    /// <summary>Lays out every canvas now instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => UIRuntime.UpdateCanvases();

    protected override void Awake() => UIRuntime.EnsureRect(gameObject);

    internal override void EngineEnabled()
    {
        base.EngineEnabled();
        UIRuntime.AddCanvas(this);
        if (isRootCanvas) UIRuntime.FitRoot(this);
    }

    internal override void EngineDisabled()
    {
        base.EngineDisabled();
        UIRuntime.RemoveCanvas(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_activeSlot = -1;
    }

    internal override void Draw(RenderContext context)
    {
        if (!isDrawRoot || drawsAsOverlay) return;
        if (rootCanvas.m_renderMode == RenderMode.ScreenSpaceCamera && !ReferenceEquals(context.camera, rootCanvas.worldCamera)) return;
        var o = context.ToPixel(0f, 0f);
        UIRuntime.DrawCanvas(this, context.backend, o.x, o.y, context.pixelsPerUnit);
    }

    internal SortKey BaseKey()
    {
        bool overlay = drawsAsOverlay;
        var cam = overlay ? null : eventCamera;
        return new SortKey
        {
            overlay = overlay ? 1 : 0,
            cameraDepth = cam is null ? 0f : cam.depth,
            layer = SortingLayer.GetLayerValueFromID(sortingLayerID),
            order = sortingOrder,
            nearness = cam is null ? 0f : -(transform.position.z - cam.transform.position.z),
            sequence = m_enableSequence,
        };
    }
}
