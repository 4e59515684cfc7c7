namespace Engine.UI;

/// <summary>
/// The safe area's twin: fits its rectangle to the part of the screen outside the safe area, either
/// the whole screen (a background that runs under the notch even when it hangs inside a safe-area
/// frame) or the one strip beyond the safe area's edge on a side (a bar filling the notch). The safe area is cut to
/// the canvas first, so a strip never reaches past a camera canvas's viewport into the letterbox bars.
/// </summary>
public sealed class OutsideSafeAreaFitter : Behaviour
{
    public enum Area { FullScreen, Top, Bottom, Left, Right }

    public Area area { get; set; }

    protected override void Awake() => UIRuntime.EnsureRect(gameObject);

    protected override void LateUpdate() => Fit(Screen.safeArea);

    internal void Fit(Rect safe)
    {
        var rt = UIRuntime.EnsureRect(gameObject);
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var screen = canvas.rootCanvas.pixelRect;
        safe = SafeAreaFitter.CutTo(safe, screen);
        var target = area switch
        {
            Area.Top => Rect.MinMaxRect(screen.xMin, safe.yMax, screen.xMax, screen.yMax),
            Area.Bottom => Rect.MinMaxRect(screen.xMin, screen.yMin, screen.xMax, safe.yMin),
            Area.Left => Rect.MinMaxRect(screen.xMin, screen.yMin, safe.xMin, screen.yMax),
            Area.Right => Rect.MinMaxRect(safe.xMax, screen.yMin, screen.xMax, screen.yMax),
            _ => screen,
        };
        SafeAreaFitter.FitToScreenArea(rt, target);
    }
}
