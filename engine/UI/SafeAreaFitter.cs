namespace Engine.UI;

/// <summary>
/// Fits its rectangle to the screen's safe area (away from notches and bars), as seen by the root
/// canvas; re-fitted each frame so a resized window or a new safe area takes effect at once. A camera canvas
/// covers only its camera's viewport, so the safe area is first cut to it (a notch inside a letterbox bar leaves
/// the frame whole).
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    protected override void Awake() => UIRuntime.EnsureRect(gameObject);

    protected override void LateUpdate() => Fit(Screen.safeArea);

    internal void Fit(Rect screenArea)
    {
        var rt = UIRuntime.EnsureRect(gameObject);
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        FitToScreenArea(rt, CutTo(screenArea, canvas.rootCanvas.pixelRect));
    }

    /// <summary>The part of <paramref name="area"/> inside <paramref name="bounds"/>; empty at its nearest edge when they do not meet.</summary>
    internal static Rect CutTo(Rect area, Rect bounds)
    {
        float x0 = Mathf.Clamp(area.xMin, bounds.xMin, bounds.xMax), x1 = Mathf.Clamp(area.xMax, x0, bounds.xMax);
        float y0 = Mathf.Clamp(area.yMin, bounds.yMin, bounds.yMax), y1 = Mathf.Clamp(area.yMax, y0, bounds.yMax);
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Makes <paramref name="rt"/> cover a rectangle of screen pixels through its root canvas.</summary>
    internal static void FitToScreenArea(RectTransform rt, Rect screenArea)
    {
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null || !(rt.parent is RectTransform parent)) return;
        var root = canvas.rootCanvas;
        var rootRect = root.rectTransform;
        var pr = root.pixelRect;
        if (pr.width <= 0f || pr.height <= 0f) return;
        var rr = rootRect.rect;
        float fx0 = (screenArea.xMin - pr.x) / pr.width, fx1 = (screenArea.xMax - pr.x) / pr.width;
        float fy0 = (screenArea.yMin - pr.y) / pr.height, fy1 = (screenArea.yMax - pr.y) / pr.height;
        var worldMin = rootRect.TransformPoint(new Vector3(rr.x + rr.width * fx0, rr.y + rr.height * fy0, 0f));
        var worldMax = rootRect.TransformPoint(new Vector3(rr.x + rr.width * fx1, rr.y + rr.height * fy1, 0f));
        var min = parent.InverseTransformPoint(worldMin);
        var max = parent.InverseTransformPoint(worldMax);
        var prc = parent.rect;
        if (!rt.anchorMin.Equals(Vector2.zero)) rt.anchorMin = Vector2.zero;
        if (!rt.anchorMax.Equals(Vector2.one)) rt.anchorMax = Vector2.one;
        var offMin = new Vector2(min.x - prc.xMin, min.y - prc.yMin);
        var offMax = new Vector2(max.x - prc.xMax, max.y - prc.yMax);
        if (!rt.offsetMin.Equals(offMin)) rt.offsetMin = offMin;
        if (!rt.offsetMax.Equals(offMax)) rt.offsetMax = offMax;
    }
}
