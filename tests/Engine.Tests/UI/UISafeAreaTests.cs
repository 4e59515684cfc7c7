/*
 * Checks that UI frames follow the screen's safe area. The test overrides the area, builds one
 * frame fitted inside it and two fitted outside, steps the host and compares world corners in
 * pixels, then removes the override and checks that the safe frame grows back.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UISafeAreaTests : UIFixture
{
    /// <summary>
    /// The override is set on Screen itself and would outlive this test object, so it is cleared
    /// here even when an assertion has failed.
    /// </summary>
    public override void Dispose()
    {
        Screen.SetSafeAreaOverride(null);
        base.Dispose();
    }

    [Fact]
    public void The_safe_frame_fits_the_safe_area_and_its_twin_fills_the_rest()
    {
        // A notch of 80 pixels at the top of the 960-pixel window, a bar of 40 at the bottom.
        Screen.SetSafeAreaOverride(new Rect(0f, 40f, 540f, 840f));
        var canvas = MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 1f;
        var safe = MakeRect("Safe", canvas.transform, Vector2.zero, Vector2.zero);
        safe.gameObject.AddComponent<SafeAreaFitter>();
        var background = MakeRect("Background", safe, Vector2.zero, Vector2.zero);
        background.gameObject.AddComponent<OutsideSafeAreaFitter>();
        var notch = MakeRect("Notch", canvas.transform, Vector2.zero, Vector2.zero);
        notch.gameObject.AddComponent<OutsideSafeAreaFitter>().area = OutsideSafeAreaFitter.Area.Top;
        host.Step(2);

        var corners = new Vector3[4];
        safe.GetWorldCorners(corners);
        // The area starts 40 pixels up and is 840 high, so its top is at 880, which leaves 80
        // below the window's top.
        AssertNear(new Vector2(0f, 40f), (Vector2)corners[0]);
        AssertNear(new Vector2(540f, 880f), (Vector2)corners[2]);
        AssertNear(new Vector2(1080f, 1680f), safe.rect.size); // in reference units

        // The background is a child of the safe frame, yet it must reach past its parent to the
        // edges of the window.
        background.GetWorldCorners(corners);
        AssertNear(new Vector2(0f, 0f), (Vector2)corners[0]);
        AssertNear(new Vector2(540f, 960f), (Vector2)corners[2]);

        notch.GetWorldCorners(corners);
        AssertNear(new Vector2(0f, 880f), (Vector2)corners[0]);
        AssertNear(new Vector2(540f, 960f), (Vector2)corners[2]);

        Screen.SetSafeAreaOverride(null);
        host.Step();
        safe.GetWorldCorners(corners);
        AssertNear(new Vector2(540f, 960f), (Vector2)corners[2]);
    }
}
