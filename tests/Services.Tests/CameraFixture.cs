/*
 * Builds a small scene in code for camera and canvas tests and gives them tolerant comparisons. A
 * test picks a window size, makes a controller and canvases, and checks the resulting numbers with
 * the Near overloads. CameraController and the screen's safe-area override hold static state that
 * outlives a test object, so it is cleared both before and after each test.
 */
using Engine;
using Engine.UI;
using Kestal;

namespace Services.Tests;

/// <summary>
/// A headless window of a chosen size with a camera under a main <see cref="CameraController"/> and camera canvases
/// carrying <see cref="CanvasFix"/>, each with a stretched safe-area frame. Objects are built inactive and switched
/// on once their fields are set, as a scene builder's objects wake.
/// </summary>
public abstract class CameraFixture : TestBase
{
    protected CameraFixture()
        : base("camera-tests-")
    {
        CameraController.ResetForTests();
        Screen.SetSafeAreaOverride(null);
    }

    public override void Dispose()
    {
        Screen.SetSafeAreaOverride(null);
        CameraController.ResetForTests();
        base.Dispose();
    }

    protected void Window(int _width, int _height)
    {
        host.renderer.screenWidth = _width;
        host.renderer.screenHeight = _height;
    }

    /// <summary>
    /// _settings runs while the object is still inactive, so whatever it sets is in place before
    /// SetActive(true) wakes the controller.
    /// </summary>
    protected CameraController MakeController(Action<CameraController>? _settings = null)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.SetActive(false);
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        var controller = go.AddComponent<CameraController>();
        controller.main = true;
        controller.cam = cam;
        _settings?.Invoke(controller);
        go.SetActive(true);
        return controller;
    }

    /// <summary>
    /// With _frame false the fix is left without a safeAreaTransform. The reference resolution
    /// falls back to 1080 x 1920, a portrait layout.
    /// </summary>
    protected CanvasFix MakeCanvas(string _name, bool _frame = true, Vector2? _reference = null)
    {
        var go = new GameObject(_name);
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = _reference ?? new Vector2(1080f, 1920f);
        scaler.enabled = false; // the fitting switches it on
        var fix = go.AddComponent<CanvasFix>();
        if (_frame)
        {
            var frame = new GameObject("Safe").AddComponent<RectTransform>();
            frame.SetParent(go.transform, false);
            // Anchors from zero to one with a zero sizeDelta make the frame exactly as large as
            // its parent.
            frame.anchorMin = Vector2.zero;
            frame.anchorMax = Vector2.one;
            frame.sizeDelta = Vector2.zero;
            fix.safeAreaTransform = frame;
        }
        go.SetActive(true);
        return fix;
    }

    /// <summary>
    /// The tolerance is inclusive, and a NaN on either side fails because the comparison is then
    /// false.
    /// </summary>
    protected static void Near(float _expected, float _actual, float _tolerance = 0.0005f, string _what = "") =>
        Assert.True(MathF.Abs(_expected - _actual) <= _tolerance, $"{_what}: expected {_expected}, got {_actual}");

    protected static void Near(Vector2 _expected, Vector2 _actual, float _tolerance = 0.0005f, string _what = "")
    {
        Near(_expected.x, _actual.x, _tolerance, _what + " x");
        Near(_expected.y, _actual.y, _tolerance, _what + " y");
    }

    /// <summary>
    /// Comparing corners means a wrong width or height shows up as a wrong max even when min
    /// agrees.
    /// </summary>
    protected static void Near(Rect _expected, Rect _actual, float _tolerance = 0.0005f, string _what = "")
    {
        Near(_expected.min, _actual.min, _tolerance, _what + " min");
        Near(_expected.max, _actual.max, _tolerance, _what + " max");
    }
}
