/*
 * Maps points between world, screen pixel and viewport space for an orthographic view, and keeps
 * the shared list of enabled cameras. The enable and disable hooks add and remove entries in that
 * list, which is sorted by ascending depth. Every conversion starts from pixelRect, worked out
 * anew from the current screen size on each read, so a resized window needs no notification. World
 * conversions also use pixelsPerUnit and the transform's position.
 */
namespace Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic camera looking down +z. <see cref="orthographicSize"/> is half the view's height
/// in world units; <see cref="rect"/> is the normalised viewport (bottom-left origin), so letterbox
/// bars are a viewport smaller than the window. Screen points are pixels from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> s_cameras = new();
    static readonly CameraComparer s_comparer = new();

    public float orthographicSize = 5f;
    public bool orthographic = true;
    public Color backgroundColor = new(0.08f, 0.08f, 0.12f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>
    /// Sort key of s_cameras, lowest first. Assigning it moves nothing in the list; the order
    /// catches up at the next SortByDepth or when a camera is enabled.
    /// </summary>
    public float depth;
    public int cullingMask = -1;
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        // Walks the list in depth order, so among several tagged cameras the one with the lowest
        // depth wins. Null when no camera is enabled.
        get
        {
            Camera? first = null;
            foreach (var c in s_cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount => s_cameras.Count;
    /// <summary>
    /// A fresh copy per call, so callers may enable or disable cameras while looping over it.
    /// </summary>
    public static Camera[] allCameras => s_cameras.ToArray();

    internal override void EngineEnabled()
    {
        s_cameras.Add(this);
        // List.Sort is not stable: cameras of equal depth may end up in either order.
        s_cameras.Sort(s_comparer);
    }

    internal override void EngineDisabled() => s_cameras.Remove(this);

    internal static void SortByDepth() => s_cameras.Sort(s_comparer);

    sealed class CameraComparer : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b) => a!.depth.CompareTo(b!.depth);
    }

    /// <summary>The viewport in pixels, bottom-left origin.</summary>
    public Rect pixelRect
    {
        get
        {
            float sw = Screen.width, sh = Screen.height;
            // Edges are clamped rather than sizes, so a viewport hanging off the window is cut at
            // its border. With xMin 0.125 and xMax 0.875 on an 800 pixel wide screen, x runs from
            // 100 to 700.
            float x0 = Mathf.Clamp01(rect.xMin) * sw, x1 = Mathf.Clamp01(rect.xMax) * sw;
            float y0 = Mathf.Clamp01(rect.yMin) * sh, y1 = Mathf.Clamp01(rect.yMax) * sh;
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect
    {
        get
        {
            var r = pixelRect;
            // An empty viewport yields 1 instead of dividing by zero.
            return r.height <= 0f ? 1f : r.width / r.height;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float h = pixelRect.height;
            // The view is twice orthographicSize units high: 960 pixels at size 5 give 96 pixels
            // per unit.
            return orthographicSize <= 0f ? 0f : h / (2f * orthographicSize);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = pixelRect;
        var c = transform.position;
        float ppu = pixelsPerUnit;
        // The camera's position lands on the viewport's centre; z becomes the distance in front of
        // the camera, which ScreenToWorldPoint adds back.
        return new Vector3(r.x + r.width * 0.5f + (world.x - c.x) * ppu, r.y + r.height * 0.5f + (world.y - c.y) * ppu, world.z - c.z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        var c = transform.position;
        float ppu = pixelsPerUnit;
        // With no scale there is nothing to invert, so the camera's own position is returned and
        // the screen z is ignored.
        if (ppu <= 0f) return c;
        return new Vector3(c.x + (screen.x - r.x - r.width * 0.5f) / ppu, c.y + (screen.y - r.y - r.height * 0.5f) / ppu, c.z + screen.z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = pixelRect;
        return new Vector3(r.width <= 0 ? 0 : (s.x - r.x) / r.width, r.height <= 0 ? 0 : (s.y - r.y) / r.height, s.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return ScreenToWorldPoint(new Vector3(r.x + viewport.x * r.width, r.y + viewport.y * r.height, viewport.z));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3(r.width <= 0 ? 0 : (screen.x - r.x) / r.width, r.height <= 0 ? 0 : (screen.y - r.y) / r.height, screen.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.x * r.width, r.y + viewport.y * r.height, viewport.z);
    }
}
