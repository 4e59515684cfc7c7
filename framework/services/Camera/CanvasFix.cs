using Engine;
using Engine.UI;

namespace Kestal;

/// <summary>
/// Puts its canvas under the camera fitting: registered once (when created, enabled or started, whichever comes
/// first), it is shown by the main camera, its scaler follows the window's shape and its safe-area frame the safe
/// area. It stays registered while disabled and leaves when destroyed. The frame is fitted here, so it carries no
/// <see cref="SafeAreaFitter"/>; backgrounds and bars under the notch are its <see cref="OutsideSafeAreaFitter"/> twins.
/// </summary>
public sealed class CanvasFix : Behaviour
{
    public Canvas? canvas;
    public CanvasScaler? canvasScaler;
    /// <summary>Optional rectangle fitted to the safe area within the camera's view; stretch it (zero offsets).</summary>
    public RectTransform? safeAreaTransform;
    /// <summary>Registered with the camera fitting.</summary>
    public bool done;

    protected override void Awake() => Register();

    protected override void OnEnable() => Register();

    protected override void Start() => Register();

    protected override void OnDestroy() => CameraController.UnsubscribeCanvas(this);

    /// <summary>Finds the canvas and scaler on this object when none were given (scenes built in code seldom set them).</summary>
    public void Reset()
    {
        if (canvasScaler != null)
            return;
        canvas = gameObject.GetComponent<Canvas>();
        canvasScaler = gameObject.GetComponent<CanvasScaler>();
    }

    void Register()
    {
        if (done)
            return;
        Reset();
        CameraController.SubscribeCanvas(this);
        if (canvasScaler != null && !canvasScaler.enabled)
            canvasScaler.enabled = true;
        done = true;
        if (canvas != null)
            canvas.worldCamera = Camera.main;
    }
}
