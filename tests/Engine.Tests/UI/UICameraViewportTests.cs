using Engine;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A camera whose viewport is narrower or shorter than the window (letterbox bars): its view, its sprites, its
/// canvases and the safe-area frames inside them all stay within the viewport.
/// </summary>
public sealed class UICameraViewportTests : UIFixture
{
    public override void Dispose()
    {
        Screen.SetSafeAreaOverride(null);
        base.Dispose();
    }

    Camera Letterboxed(int width, int height, Rect viewport)
    {
        host.renderer.screenWidth = width;
        host.renderer.screenHeight = height;
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.rect = viewport;
        return cam;
    }

    static Sprite Tex(string name, float pixelsPerUnit) =>
        Sprite.Create(new Texture2D(4, 4, name), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    Canvas CameraCanvas(Camera cam, Vector2 reference, float match)
    {
        var canvas = MakeCanvas(mode: RenderMode.ScreenSpaceCamera);
        canvas.worldCamera = cam;
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference;
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>The rectangle's corners in window pixels from the bottom-left.</summary>
    static Rect PixelCorners(RectTransform rt, Camera cam)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var a = cam.WorldToScreenPoint(corners[0]);
        var b = cam.WorldToScreenPoint(corners[2]);
        return Rect.MinMaxRect(a.x, a.y, b.x, b.y);
    }

    static void AssertRect(Rect expected, Rect actual, float tolerance = 0.5f)
    {
        AssertNear(expected.min, actual.min, tolerance);
        AssertNear(expected.max, actual.max, tolerance);
    }

    [Fact]
    public void A_camera_draws_only_in_its_viewport_and_maps_its_world_into_it()
    {
        // A landscape window showing a 3:4 picture: 810 of 1920 pixels wide, bars of 555 left and right.
        var cam = Letterboxed(1920, 1080, new Rect(555f / 1920f, 0f, 810f / 1920f, 1f));
        var sprite = new GameObject("Centre").AddComponent<SpriteRenderer>();
        sprite.sprite = Tex("centre", 4f); // one world unit wide
        var edge = new GameObject("Edge").AddComponent<SpriteRenderer>();
        edge.sprite = Tex("edge", 4f);
        edge.transform.position = new Vector3(-cam.orthographicSize * cam.aspect, cam.orthographicSize, 0f);

        host.renderer.record = true;
        host.Step();

        var view = Assert.Single(host.renderer.viewRecords);
        Assert.Equal(new PixelRect(555, 0, 810, 1080), view.viewport);
        Assert.True(view.clear);
        AssertNear(0.75f, cam.aspect, 0.001f);

        // 1080 pixels over 10 world units: the centre sprite spans 108 pixels round the window's centre, and the
        // view's top-left corner in the world lands on the viewport's top-left pixel.
        var centre = host.renderer.records.Single(r => r.texture == "centre");
        AssertNear(54f, MathF.Abs(centre.x - 960f));
        AssertNear(54f, MathF.Abs(centre.y - 540f));
        var corner = host.renderer.records.Single(r => r.texture == "edge");
        Assert.Contains(corner.x, new[] { 555f - 54f, 555f + 54f });
        Assert.Contains(corner.y, new[] { -54f, 54f });
    }

    [Theory]
    [InlineData(1920, 1080, 555, 0, 810, 1080, 1f)] // bars left and right, canvas matched on height
    [InlineData(1080, 2400, 0, 30, 1080, 2340, 0f)] // bars above and below, canvas matched on width
    public void A_camera_canvas_covers_its_viewport_and_scales_by_the_viewport(int sw, int sh, int vx, int vy, int vw, int vh, float match)
    {
        var cam = Letterboxed(sw, sh, new Rect((float)vx / sw, (float)vy / sh, (float)vw / sw, (float)vh / sh));
        var canvas = CameraCanvas(cam, new Vector2(1080f, 1920f), match);
        var corner = MakeRect("TopLeft", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(0f, 1f);
        host.Step();

        AssertRect(new Rect(vx, vy, vw, vh), PixelCorners(canvas.rectTransform, cam));
        float scale = match == 1f ? vh / 1920f : vw / 1080f;
        AssertNear(scale, canvas.scaleFactor, 0.0001f);
        AssertNear(new Vector2(vw / scale, vh / scale), canvas.rectTransform.rect.size, 0.5f);
        AssertRect(new Rect(vx, vy + vh - 100f * scale, 100f * scale, 100f * scale), PixelCorners(corner, cam));
    }

    [Fact]
    public void Safe_frames_and_their_twins_are_cut_to_a_camera_canvas_viewport()
    {
        // A 9:20 window showing 9:19.5: bars of 30 pixels above and below.
        var cam = Letterboxed(1080, 2400, new Rect(0f, 30f / 2400f, 1f, 2340f / 2400f));
        var canvas = CameraCanvas(cam, new Vector2(1080f, 1920f), 0f);
        var safe = MakeRect("Safe", canvas.transform, Vector2.zero, Vector2.zero);
        safe.gameObject.AddComponent<SafeAreaFitter>();
        var background = MakeRect("Background", safe, Vector2.zero, Vector2.zero);
        background.gameObject.AddComponent<OutsideSafeAreaFitter>();
        var notch = MakeRect("Notch", canvas.transform, Vector2.zero, Vector2.zero);
        notch.gameObject.AddComponent<OutsideSafeAreaFitter>().area = OutsideSafeAreaFitter.Area.Top;
        var chin = MakeRect("Chin", canvas.transform, Vector2.zero, Vector2.zero);
        chin.gameObject.AddComponent<OutsideSafeAreaFitter>().area = OutsideSafeAreaFitter.Area.Bottom;

        // An 80-pixel notch reaches 50 pixels into the picture; the bottom bar covers the whole unsafe strip there.
        Screen.SetSafeAreaOverride(new Rect(0f, 20f, 1080f, 2300f));
        host.Step(2);
        AssertRect(Rect.MinMaxRect(0f, 30f, 1080f, 2320f), PixelCorners(safe, cam));
        AssertRect(Rect.MinMaxRect(0f, 30f, 1080f, 2370f), PixelCorners(background, cam));
        AssertRect(Rect.MinMaxRect(0f, 2320f, 1080f, 2370f), PixelCorners(notch, cam));
        AssertRect(Rect.MinMaxRect(0f, 30f, 1080f, 30f), PixelCorners(chin, cam));

        // A notch that lies wholly in the bar leaves the frame the whole picture and its strip empty, not turned over.
        Screen.SetSafeAreaOverride(new Rect(0f, 0f, 1080f, 2380f));
        host.Step();
        AssertRect(Rect.MinMaxRect(0f, 30f, 1080f, 2370f), PixelCorners(safe, cam));
        AssertRect(Rect.MinMaxRect(0f, 2370f, 1080f, 2370f), PixelCorners(notch, cam));
        Assert.Empty(Errors);
    }
}
