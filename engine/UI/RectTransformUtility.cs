namespace Engine.UI;

/// <summary>Screen and rectangle conversions. Pass the canvas's camera, or null for overlay canvases (where world units are pixels).</summary>
public static class RectTransformUtility
{
    /// <summary>The world point of a screen point on the plane of the rect.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        if (cam is null || !cam)
        {
            worldPoint = new Vector3(screenPoint.x, screenPoint.y, rect.position.z);
            return true;
        }
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, 0f));
        worldPoint = new Vector3(w.x, w.y, rect.position.z);
        return true;
    }

    /// <summary>The point of the rect's own space under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world);
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local);
        return rect.rect.Contains(local);
    }

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || !cam) return new Vector2(worldPoint.x, worldPoint.y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }
}
