/*
 * Checks how CameraController fits the picture to a window and how canvases follow it through
 * CanvasFix. A test sets the window, and where needed the safe area, then makes a controller and
 * canvases and steps frames, in which a changed window or camera size is noticed. The controller
 * limits the picture to shapes between 9:19.5 and 3:4, leaves bars around it, and shares the
 * height multiplier, the proportion and the canvas lists as static state. Canvases read these for
 * their scaling and for the anchors of their safe frame.
 */
using Engine;
using Engine.UI;
using Kestal;

namespace Services.Tests;

public sealed class CameraControllerTests : CameraFixture
{
    const float Tall = 19.5f / 16f; // the height multiplier at 9:19.5 and beyond

    /// <summary>
    /// Expected values follow from the window's aspect. The multiplier is the picture's height for
    /// its width compared with 16:9, and at least 1. The proportion runs from 0 at 9:16 to 1 at
    /// 9:19.5: for 9:18 it is (0.5625 - 0.5) / (0.5625 - 0.4615) = 0.619. A viewport side shrinks
    /// where the window passes a limit: 9:20 keeps 19.5 / 20 = 0.975 of the height, with half of
    /// the remaining 0.025 on either side.
    /// </summary>
    public static TheoryData<string, int, int, float, Rect, float, float, float> Windows => new()
    {
        // window, width, height, camera aspect, viewport, height multiplier, proportion, match
        { "9:16", 1080, 1920, 0.5625f, new Rect(0f, 0f, 1f, 1f), 1f, 0f, 1f },
        { "9:16 small", 540, 960, 0.5625f, new Rect(0f, 0f, 1f, 1f), 1f, 0f, 1f },
        { "9:17, tall handling below the tall test", 1080, 2040, 9f / 17f, new Rect(0f, 0f, 1f, 1f), 17f / 16f, 0.3277f, 1f },
        { "9:18, past the tall test", 1080, 2160, 0.5f, new Rect(0f, 0f, 1f, 1f), 1.125f, 0.6190f, 0f },
        { "9:19.5", 1080, 2340, 9f / 19.5f, new Rect(0f, 0f, 1f, 1f), Tall, 1f, 0f },
        { "9:20", 1080, 2400, 9f / 19.5f, new Rect(0f, 0.0125f, 1f, 0.975f), Tall, 1f, 0f },
        { "very tall 1:4", 500, 2000, 9f / 19.5f, new Rect(0f, (1f - 0.25f * 19.5f / 9f) / 2f, 1f, 0.25f * 19.5f / 9f), Tall, 1f, 0f },
        { "3:4 tablet", 1536, 2048, 0.75f, new Rect(0f, 0f, 1f, 1f), 1f, 0f, 1f },
        { "4:5", 1080, 1350, 0.75f, new Rect(0.03125f, 0f, 0.9375f, 1f), 1f, 0f, 1f },
        { "square", 1000, 1000, 0.75f, new Rect(0.125f, 0f, 0.75f, 1f), 1f, 0f, 1f },
        { "landscape 16:9", 1920, 1080, 0.75f, new Rect((1f - 0.421875f) / 2f, 0f, 0.421875f, 1f), 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_window_shape_gets_its_picture_bars_proportion_and_canvas_scaling(string _window, int _width, int _height, float _aspect, Rect _viewport, float _multiplier, float _proportion, float _match)
    {
        Window(_width, _height);
        var controller = MakeController();
        var canvas = MakeCanvas("Canvas");
        // Recording has to be on before the frame is drawn, or there would be no view to inspect
        // at the end.
        host.renderer.record = true;
        host.Step();

        Near(_aspect, controller.aspect, 0.0005f, _window + " aspect");
        Near(_viewport, controller.cam!.rect, 0.0005f, _window + " viewport");
        Near(_multiplier, CameraController.heightMultiplier, 0.0005f, _window + " multiplier");
        Near(_proportion, CameraController.afterLimitProportion, 0.0005f, _window + " proportion");
        // The tall test begins at a proportion of 0.5625, so 9:17 with 0.3277 fails it and 9:18
        // with 0.6190 passes. The canvas match switches from 1 to 0 at the same point.
        Assert.Equal(_proportion >= 0.5625f, CameraController.IsAfterLimitProportion());
        Near(_match, canvas.canvasScaler!.matchWidthOrHeight, 0f, _window + " match");
        Assert.True(canvas.canvasScaler.enabled);
        Assert.Same(controller.cam, canvas.canvas!.worldCamera);
        // The size in pixels is cut to a whole number: at 4:5 the picture is 0.9375 * 1080 =
        // 1012.5 wide, which gives 1012.
        Assert.Equal((int)(_viewport.width * _width), controller.effectiveScreenWidth);
        Assert.Equal((int)(_viewport.height * _height), controller.effectiveScreenHeight);
        // Dividing by the viewport's height makes up for the bars. At 9:20 this is 1.21875 * 1920
        // / 0.975 = 2400, while the width stays at 1080.
        Near(new Vector2(1080f, _multiplier * 1920f / _viewport.height), canvas.canvasScaler.referenceResolution, 0.5f, _window + " reference");
        // The frame spans the viewport when the whole window is safe.
        Near(Vector2.zero, canvas.safeAreaTransform!.anchorMin, 0.0005f, _window + " frame");
        Near(Vector2.one, canvas.safeAreaTransform.anchorMax, 0.0005f, _window + " frame");

        // The camera really draws into that part of the window only; the rest stays a black bar.
        var view = Assert.Single(host.renderer.viewRecords).viewport;
        // A pixel of leeway on either side allows for rounding to whole pixels.
        Assert.InRange(view.x, (int)(_viewport.x * _width) - 1, (int)(_viewport.x * _width) + 1);
        Assert.InRange(view.width, (int)(_viewport.width * _width) - 1, (int)(_viewport.width * _width) + 1);
        Assert.InRange(view.height, (int)(_viewport.height * _height) - 1, (int)(_viewport.height * _height) + 1);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_from_tall_to_normal_and_back()
    {
        Window(1080, 2340);
        var controller = MakeController();
        var framed = MakeCanvas("Framed");
        // Without a safe frame, this canvas shows that the match is set on such canvases too.
        var plain = MakeCanvas("Plain", _frame: false);
        int changes = 0;
        // The first fit is not announced to this listener, so the count reaches 1 only with the
        // resize below.
        CameraController.RegisterOnChange(() => changes++);
        host.Step();
        Assert.True(CameraController.IsAfterLimitProportion());
        Near(2340f, framed.canvasScaler!.referenceResolution.y, 0.5f);
        Assert.Equal(0f, plain.canvasScaler!.matchWidthOrHeight);

        // Back to 9:16: nothing of the tall window is kept.
        Window(1080, 1920);
        host.Step();
        Assert.Equal(1, changes);
        Assert.Equal(0f, CameraController.afterLimitProportion);
        Assert.Equal(1f, CameraController.heightMultiplier);
        Assert.False(CameraController.IsAfterLimitProportion());
        Near(new Rect(0f, 0f, 1f, 1f), controller.cam!.rect);
        Near(new Vector2(1080f, 1920f), framed.canvasScaler.referenceResolution, 0.5f);
        Assert.Equal(1f, framed.canvasScaler.matchWidthOrHeight);
        Assert.Equal(1f, plain.canvasScaler.matchWidthOrHeight);

        // Taller than allowed: bars above and below, and the tall layout again.
        Window(1080, 2400);
        host.Step();
        host.Step(); // an unchanged window re-fits nothing
        Assert.Equal(2, changes);
        Assert.Equal(1f, CameraController.afterLimitProportion);
        Near(new Rect(0f, 0.0125f, 1f, 0.975f), controller.cam.rect);
        Near(2400f, framed.canvasScaler.referenceResolution.y, 0.5f);
        Assert.Equal(0f, plain.canvasScaler.matchWidthOrHeight);
        // The list keeps the reference size a canvas came with. Each fit starts from it, so
        // repeated resizes do not multiply the height again and again.
        Assert.Equal((1080f, 1920f), (CameraController.canvasesRect[0].x, CameraController.canvasesRect[0].y));
    }

    [Fact]
    public void Canvases_registered_before_and_after_the_controller_are_fitted_alike()
    {
        // 9:17: the reference height matters here, as canvases still scale with the height.
        Window(1080, 2040);
        // Cuts 80 pixels off the top, which makes the frame end at 1960 / 2040, about 0.961 of the
        // picture.
        Screen.SetSafeAreaOverride(new Rect(0f, 0f, 1080f, 1960f));
        var early = MakeCanvas("Early");
        host.Step();
        // Registered, its match set, but nothing to fit into until the controller comes.
        Assert.Single(CameraController.canvases);
        Assert.Equal(1f, early.canvasScaler!.matchWidthOrHeight);
        Near(Vector2.one, early.safeAreaTransform!.anchorMax);
        Near(1920f, early.canvasScaler.referenceResolution.y);

        MakeController();
        // Making the controller fits the canvases that registered earlier, as the changed anchor
        // and reference height show.
        Near(1960f / 2040f, early.safeAreaTransform.anchorMax.y);
        Near(2040f, early.canvasScaler.referenceResolution.y, 0.5f);

        var late = MakeCanvas("Late");
        // Checked without a frame in between: with a controller present, a canvas is fitted as it
        // registers.
        Near(1960f / 2040f, late.safeAreaTransform!.anchorMax.y);
        Near(2040f, late.canvasScaler!.referenceResolution.y, 0.5f);
        Assert.Equal(1f, late.canvasScaler.matchWidthOrHeight);
        Assert.Equal(2, CameraController.canvases.Count);
        Assert.Equal(new Vector2(1080f, 1920f), CameraController.canvasesRect[1]);

        // Registered once, whatever wakes it again.
        late.gameObject.SetActive(false);
        late.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(2, CameraController.canvases.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Destroyed_canvases_leave_the_lists_and_disabled_ones_stay_fitted()
    {
        Window(1080, 1920);
        MakeController();
        // The differing reference sizes tell the entries apart, so the check below can see whether
        // the right ones were removed.
        var gone = MakeCanvas("Gone", _reference: new Vector2(720f, 1280f));
        var kept = MakeCanvas("Kept");
        var scalerless = MakeCanvas("Scalerless", _reference: new Vector2(640f, 1136f));
        var hidden = MakeCanvas("Hidden", _reference: new Vector2(800f, 1400f));
        host.Step();
        Assert.Equal(4, CameraController.canvases.Count);

        EngineObject.Destroy(gone.gameObject);
        EngineObject.Destroy(scalerless.canvasScaler); // a canvas without its scaler can no longer be fitted: the next fit drops it
        hidden.gameObject.SetActive(false);
        // Lets the destruction take effect before the resize starts a new fit.
        host.Step();
        Window(1080, 2340);
        host.Step();

        // Both lists are matched by index and must shrink together, keeping their order. Otherwise
        // a canvas would be scaled from another one's reference size.
        Assert.Equal(new[] { kept, hidden }, CameraController.canvases);
        Assert.Equal(new[] { new Vector2(1080f, 1920f), new Vector2(800f, 1400f) }, CameraController.canvasesRect);
        Near(2340f, kept.canvasScaler!.referenceResolution.y, 0.5f);
        // Scaled from its own reference: 1400 * 1.21875 = 1706.25, although the canvas is inactive
        // during the fit.
        Near(1400f * 19.5f / 16f, hidden.canvasScaler!.referenceResolution.y, 0.5f);
        Assert.Equal(0f, hidden.canvasScaler.matchWidthOrHeight);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Anchors are fractions of the picture and not of the window. At 1080 by 2400 the picture
    /// spans 30 to 2370, so a safe top of 2320 becomes (2320 - 30) / 2340. A safe top of 2380 lies
    /// beyond the picture and cuts nothing. In the square window the picture starts at 125, so a
    /// cut at 200 takes 75 of its 750 pixels.
    /// </summary>
    public static TheoryData<string, int, int, Rect, Vector2, Vector2> Notches => new()
    {
        // window, width, height, safe area in pixels, frame anchors min and max (in the viewport's terms)
        { "80-pixel notch, full-height picture", 1080, 2340, new Rect(0f, 0f, 1080f, 2260f), Vector2.zero, new Vector2(1f, 2260f / 2340f) },
        { "notch and chin, full-height picture", 1080, 2340, new Rect(0f, 60f, 1080f, 2200f), new Vector2(0f, 60f / 2340f), new Vector2(1f, 2260f / 2340f) },
        { "80-pixel notch over a 30-pixel bar", 1080, 2400, new Rect(0f, 0f, 1080f, 2320f), Vector2.zero, new Vector2(1f, 2290f / 2340f) },
        { "notch wholly in the bar", 1080, 2400, new Rect(0f, 0f, 1080f, 2380f), Vector2.zero, Vector2.one },
        { "side notch in the landscape bar", 1920, 1080, new Rect(100f, 0f, 1820f, 1080f), Vector2.zero, Vector2.one },
        { "side notch into the picture", 1000, 1000, new Rect(200f, 0f, 800f, 1000f), new Vector2(75f / 750f, 0f), Vector2.one },
    };

    [Theory]
    [MemberData(nameof(Notches))]
    public void The_safe_area_is_cut_to_the_picture_and_given_in_its_terms(string _case, int _width, int _height, Rect _safe, Vector2 _min, Vector2 _max)
    {
        Window(_width, _height);
        Screen.SetSafeAreaOverride(_safe);
        MakeController();
        var canvas = MakeCanvas("Canvas");
        host.Step();
        Near(_min, canvas.safeAreaTransform!.anchorMin, 0.0005f, _case);
        Near(_max, canvas.safeAreaTransform.anchorMax, 0.0005f, _case);
    }

    [Fact]
    public void The_frame_and_its_outside_twin_share_the_notch_of_the_picture()
    {
        Window(1080, 2400);
        Screen.SetSafeAreaOverride(new Rect(0f, 0f, 1080f, 2320f));
        var controller = MakeController();
        var canvas = MakeCanvas("Canvas");
        // The strip fills the part of the picture that the safe frame leaves free at the top.
        var strip = new GameObject("Notch").AddComponent<RectTransform>();
        strip.SetParent(canvas.transform, false);
        strip.gameObject.AddComponent<OutsideSafeAreaFitter>().area = OutsideSafeAreaFitter.Area.Top;
        host.Step(2);

        var corners = new Vector3[4];
        var cam = controller.cam!;
        canvas.safeAreaTransform!.GetWorldCorners(corners);
        // Corner 0 is at the bottom and corner 1 at the top. The frame starts at 30, above the
        // lower bar, and ends at the safe top of 2320.
        Near(30f, cam.WorldToScreenPoint(corners[0]).y, 0.5f, "frame bottom");
        Near(2320f, cam.WorldToScreenPoint(corners[1]).y, 0.5f, "frame top");
        strip.GetWorldCorners(corners);
        // The strip begins where the frame ends and stops at 2370, the top of the picture, so it
        // stays out of the upper bar.
        Near(2320f, cam.WorldToScreenPoint(corners[0]).y, 0.5f, "strip bottom");
        Near(2370f, cam.WorldToScreenPoint(corners[1]).y, 0.5f, "strip top");
    }

    /// <summary>
    /// Only a cut along the longer side counts as a notch: height when upright, width when lying
    /// down. The loss is the share of that side, so 80 of 2340 pixels give about 0.034.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 0f, 1080f, 2260f, true, 80f / 2340f)]
    [InlineData(1080, 2340, 0f, 0f, 1080f, 2340f, false, 0f)]
    [InlineData(1080, 2340, 40f, 0f, 1000f, 2340f, false, 0f)] // upright, only the width is cut
    [InlineData(2340, 1080, 80f, 0f, 2260f, 1080f, true, 80f / 2340f)]
    [InlineData(2340, 1080, 0f, 40f, 2340f, 1000f, false, 0f)] // lying down, only the height is cut
    public void The_notch_tests_follow_the_window_orientation(int _width, int _height, float _x, float _y, float _w, float _h, bool _notch, float _loss)
    {
        Window(_width, _height);
        Screen.SetSafeAreaOverride(new Rect(_x, _y, _w, _h));
        // Asked before a controller exists, so these tests work from the screen alone. The field
        // checked last is read only after one is made.
        Assert.Equal(_notch, CameraController.HaveSafeArea());
        Assert.Equal(_notch, CameraController.IsNotch());
        Near(_loss, CameraController.LossSafeScreenAmount());
        MakeController();
        Assert.Equal(_notch, CameraController.hasSafeArea);
    }

    [Fact]
    public void The_desktop_safe_area_is_the_whole_window()
    {
        Window(700, 900);
        // No safe area is set here, so the window's own size is the answer.
        Assert.Equal(new Rect(0f, 0f, 700f, 900f), CameraController.ScreenSafeArea());
        Assert.False(CameraController.HaveSafeArea());
    }

    [Fact]
    public void Camera_size_changes_are_announced_once_and_destruction_empties_the_listeners()
    {
        Window(1080, 1920);
        var controller = MakeController();
        int changes = 0;
        CameraController.RegisterOnChange(() => changes++);
        host.Step();
        Assert.Equal(0, changes);

        // Set directly on the camera, past the controller, which notices it at the next frame. The
        // second frame finds nothing new and announces nothing.
        controller.cam!.orthographicSize = 7f;
        host.Step();
        host.Step();
        Assert.Equal(1, changes);

        CameraController.ChangeCameraOrthographicSize(9f);
        host.Step();
        Assert.Equal(2, changes);
        Assert.Equal(9f, controller.cam.orthographicSize);

        // At 9:16 the camera is not below 0.56 wide, so the size stays.
        CameraController.ChangeOrthographicSize();
        Assert.Equal(9f, controller.cam.orthographicSize);
        // A size set by hand without a frame after it does not become the size to return to: the
        // revert gives 9 again.
        controller.cam.orthographicSize = 4f;
        CameraController.RevertOrthographicSize();
        Assert.Equal(9f, controller.cam.orthographicSize);

        EngineObject.Destroy(controller);
        // The destruction takes effect with this frame. Clearing the static listeners keeps
        // callbacks of a finished scene from being called by the next controller.
        host.Step();
        Assert.Null(CameraController.onScreenChange);
    }

    [Fact]
    public void A_narrow_camera_gets_the_taller_size_and_it_is_put_back()
    {
        Window(1080, 2340);
        var controller = MakeController();
        CameraController.ChangeOrthographicSize();
        // The camera's aspect is 9 / 19.5 = 0.4615, which is below 0.56, so the size becomes 8.43
        // / (0.4615 * 1.77), about 10.32. Reverting restores the 5 it had before.
        Near(8.43f / (9f / 19.5f * 1.77f), controller.cam!.orthographicSize, 0.001f);
        CameraController.RevertOrthographicSize();
        Assert.Equal(5f, controller.cam.orthographicSize);
    }

    /// <summary>
    /// The size grows from 5 to 6 with the proportion: 9:18 has 0.6190 and gets 5.6190, and 9:19.5
    /// has 1 and gets 6. Windows no taller than 9:16 have 0 and keep 5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1080, 2160, 5.6190f)]
    [InlineData(1080, 2340, 6f)]
    [InlineData(1920, 1080, 5f)]
    public void A_forced_camera_size_blends_with_the_proportion(int _width, int _height, float _size)
    {
        Window(_width, _height);
        var controller = MakeController(c => c.forceCameraSize = true);
        Near(_size, controller.cam!.orthographicSize, 0.0005f);
    }

    [Fact]
    public void The_main_controller_replaces_another_main_camera()
    {
        Window(1080, 1920);
        // Carries the main camera tag before the controller is made, so two cameras compete for
        // that role.
        var stray = new GameObject("Stray") { tag = "MainCamera" }.AddComponent<Camera>();
        stray.depth = -1f;
        var controller = MakeController();
        host.Step();
        // Compared with == because a destroyed engine object equals null while the variable still
        // holds a reference, which Assert.Null would see.
        Assert.True(stray == null);
        Assert.Same(controller, CameraController.instance);
        Assert.Same(controller.cam, Camera.main);
    }

    [Fact]
    public void Limits_without_a_shape_are_reported_and_the_defaults_used()
    {
        Window(1080, 2400);
        // A zero side gives no usable ratio. The error names the field and the default replaces
        // it, so 1080 by 2400 gets the same bars as under the usual limits.
        var controller = MakeController(c => c.portraitMinAspectRatio = new Vector2(19.5f, 0f));
        host.Step();
        Assert.Contains(Errors, e => e.Contains("portraitMinAspectRatio", StringComparison.Ordinal));
        Assert.Equal(new Vector2(19.5f, 9f), controller.portraitMinAspectRatio);
        Near(new Rect(0f, 0.0125f, 1f, 0.975f), controller.cam!.rect);
    }

    [Fact]
    public void A_canvas_without_a_scaler_is_reported_and_left_out()
    {
        Window(1080, 1920);
        MakeController();
        var go = new GameObject("Bare");
        go.AddComponent<Canvas>();
        // The missing scaler leaves nothing to adjust, so the canvas is not registered, and the
        // error names its object so that it can be found.
        go.AddComponent<CanvasFix>();
        host.Step();
        Assert.Empty(CameraController.canvases);
        Assert.Contains(Errors, e => e.Contains("'Bare' has no canvas scaler", StringComparison.Ordinal));
    }
}
