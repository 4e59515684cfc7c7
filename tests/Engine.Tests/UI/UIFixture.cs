/*
 * Gives the UI test classes their building blocks. MakeCanvas creates a root, MakeRect and
 * MakeImage hang nodes beneath it, and MakeEventSystem adds the component that turns pointer input
 * into widget events. Input set on the host takes effect when it is stepped, which Tap does
 * itself, so it moves the test on by two frames.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Builds small interface trees on the headless host (540 x 960) and drives pointers frame by frame.</summary>
public abstract class UIFixture : EngineTestBase
{
    /// <summary>
    /// Without a raycaster the canvas is still drawn, but its widgets are not hit-tested.
    /// </summary>
    protected Canvas MakeCanvas(string name = "Canvas", RenderMode mode = RenderMode.ScreenSpaceOverlay, string layer = "GUI", int order = 0, bool raycaster = true)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingLayerName = layer;
        canvas.sortingOrder = order;
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    protected static RectTransform MakeRect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // The parent is set first because the anchored position and size that follow are relative
        // to it.
        rt.SetParent(parent, false);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    protected static Image MakeImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = MakeRect(name, parent, anchoredPosition, size);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>
    /// Half of the 540 x 960 screen, in pixels from the bottom-left corner.
    /// </summary>
    protected static Vector2 Centre => new(270f, 480f);

    protected EventSystem MakeEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>Presses pointer 0 at a screen point for one frame and releases it the next.</summary>
    protected void Tap(Vector2 screen)
    {
        host.input.PointerDown(0, screen);
        host.Step();
        host.input.PointerUp(0);
        host.Step();
    }

    /// <summary>
    /// A NaN on either side fails, since no comparison with NaN is true.
    /// </summary>
    protected static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        AssertNear(expected.x, actual.x, tolerance);
        AssertNear(expected.y, actual.y, tolerance);
    }
}
