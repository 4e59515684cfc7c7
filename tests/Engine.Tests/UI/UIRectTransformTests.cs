/*
 * Checks RectTransform and canvas geometry against numbers worked out by hand. The layout tests
 * build objects under Parent, which sits at the world origin, so world and parent-local
 * coordinates agree; they set anchors, pivot, size and position and read the results back without
 * a step. The canvas tests set up a canvas with a panel, scaler or camera and call host.Step
 * before reading. Their numbers rest on a window of 540 x 960, whose centre is (270, 480).
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIRectTransformTests : UIFixture
{
    /// <summary>A 400 x 300 parent whose pivot is its centre, at the world origin.</summary>
    RectTransform Parent()
    {
        var go = new GameObject("Parent");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(400f, 300f);
        return rt;
    }

    /// <summary>
    /// The rect starts at -pivot * size, its size is the parent's span between the anchors plus
    /// sizeDelta, and the local position is the anchor point plus anchoredPosition. In the last
    /// row, 0.25 to 0.75 of 400 gives a width of 200 and 0 to 0.5 of 300 a height of 150, placed
    /// from (-100, -150).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in own space, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10f, 20f), new(100f, 50f), new Rect(-50f, -25f, 100f, 50f), new(10f, 20f) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(5f, 5f), new(100f, 50f), new Rect(0f, 0f, 100f, 50f), new(-195f, -145f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-10f, -10f), new(80f, 40f), new Rect(-80f, -40f, 80f, 40f), new(190f, 140f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(0f, 0f), new Rect(-200f, -150f, 400f, 300f), new(0f, 0f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(-20f, -40f), new Rect(-190f, -130f, 380f, 260f), new(0f, 0f) },
        { new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 60f), new Rect(-200f, -60f, 400f, 60f), new(0f, 140f) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 0f), new(0f, 0f), new(0f, 0f), new Rect(0f, 0f, 200f, 150f), new(-100f, -150f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_give_the_rect_and_place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocal)
    {
        var parent = Parent();
        var child = new GameObject("Child").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = anchored;

        var r = child.rect;
        AssertNear(expectedRect.position, r.position);
        AssertNear(expectedRect.size, r.size);
        AssertNear(expectedLocal, (Vector2)child.localPosition);
        AssertNear(anchored, child.anchoredPosition);

        // Corner 0 is the lower left and corner 2 the upper right. As the parent is at the origin,
        // local position plus the rect's own corner gives the world corner: in the second row
        // (-195, -145) + (100, 50) = (-95, -95).
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        AssertNear(expectedLocal + expectedRect.min, (Vector2)corners[0]);
        AssertNear(expectedLocal + expectedRect.max, (Vector2)corners[2]);
    }

    [Fact]
    public void A_corner_widget_stays_in_its_corner_when_the_parent_grows_and_stretched_children_follow()
    {
        var parent = Parent();
        var corner = new GameObject("Corner").AddComponent<RectTransform>();
        corner.SetParent(parent, false);
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.one;
        corner.sizeDelta = new Vector2(50f, 50f);
        corner.anchoredPosition = new Vector2(-10f, -10f);
        var fill = new GameObject("Fill").AddComponent<RectTransform>();
        fill.SetParent(corner, false);
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = Vector2.one;
        fill.sizeDelta = new Vector2(-10f, -10f);

        // The parent's upper right corner moves from (200, 150) to (300, 250), so the widget's
        // local position becomes (290, 240) while its anchored position stays the same.
        parent.sizeDelta = new Vector2(600f, 500f);

        AssertNear(new Vector2(-10f, -10f), corner.anchoredPosition);
        AssertNear(new Vector2(290f, 240f), (Vector2)corner.localPosition);
        // With stretched anchors a sizeDelta of -10 is a margin: 50 - 10 = 40 here, and 100 - 10
        // by 20 - 10 after the next resize.
        AssertNear(new Vector2(40f, 40f), fill.rect.size);

        corner.sizeDelta = new Vector2(100f, 20f);
        AssertNear(new Vector2(90f, 10f), fill.rect.size);
    }

    [Fact]
    public void Offsets_move_the_edges_and_size_with_anchors_keeps_them()
    {
        var parent = Parent();
        var child = new GameObject("Child").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        child.sizeDelta = Vector2.zero;
        // Offsets are measured from the anchors, here the parent's edges, so the width is 400 - 10
        // - 30 = 360 and the height 300 - 20 - 40 = 240.
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);
        AssertNear(new Vector2(360f, 240f), child.rect.size);
        AssertNear(new Vector2(10f, 20f), child.offsetMin);
        AssertNear(new Vector2(-30f, -40f), child.offsetMax);

        // The anchors are still 400 apart, so a width of 100 has to come from a sizeDelta.x of
        // -300 and not from moving the anchors.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        AssertNear(100f, child.rect.width);
        Assert.Equal(Vector2.zero, child.anchorMin);
        Assert.Equal(Vector2.one, child.anchorMax);
    }

    [Fact]
    public void Moving_the_transform_directly_is_read_back_and_parenting_keeps_what_it_promises()
    {
        var parent = Parent();
        var child = MakeRect("Child", parent, new Vector2(10f, 10f), new Vector2(20f, 20f));

        // Game code parks widgets by world position; the anchored position must follow.
        child.position = new Vector3(20f, 20f, 0f);
        AssertNear(new Vector2(20f, 20f), child.anchoredPosition);

        // A template's child keeps its anchored position under a new parent when local values are kept.
        var other = Parent();
        other.sizeDelta = new Vector2(100f, 100f);
        var item = new GameObject("Item").AddComponent<RectTransform>();
        item.anchorMin = item.anchorMax = new Vector2(0.5f, 1f);
        item.anchoredPosition = new Vector2(0f, -25f);
        // The top anchor of a parent 100 high is at 50, so the local y becomes 50 - 25 = 25.
        item.SetParent(other, false);
        AssertNear(new Vector2(0f, -25f), item.anchoredPosition);
        AssertNear(new Vector2(0f, 25f), (Vector2)item.localPosition);

        // Keeping the world position instead rewrites the anchored position.
        var world = item.position;
        // The item's world y is 25 and this parent's top is at 150, so the anchored y must become
        // 25 - 150 = -125.
        item.SetParent(parent, true);
        AssertNear((Vector2)world, (Vector2)item.position);
        AssertNear(new Vector2(0f, -125f), item.anchoredPosition);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_of_an_overlay_rect()
    {
        var canvas = MakeCanvas();
        var rt = MakeRect("Panel", canvas.transform, new Vector2(100f, 0f), new Vector2(100f, 100f));
        host.Step();
        // The panel's centre is at (270 + 100, 480), so (380, 490) is (10, 10) away from it. The
        // panel spans 320 to 420 across and 430 to 530 up, which puts (330, 440) inside and (300,
        // 480) outside.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(380f, 490f), null, out var local));
        AssertNear(new Vector2(10f, 10f), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(330f, 440f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(300f, 480f)));
    }

    [Fact]
    public void A_scaled_canvas_covers_the_screen_in_reference_units()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        // A value of 1 matches the height alone: 960 / 1920 = 0.5, and the canvas is then 540 /
        // 0.5 = 1080 units wide.
        scaler.matchWidthOrHeight = 1f;
        host.Step();
        AssertNear(0.5f, canvas.scaleFactor);
        AssertNear(new Vector2(1080f, 1920f), canvas.rectTransform.rect.size);

        // Halfway between width and height matching blends in log space: equal ratios give the same scale.
        scaler.referenceResolution = new Vector2(1080f, 960f);
        scaler.matchWidthOrHeight = 0.5f;
        host.Step();
        // The width ratio is 540 / 1080 = 0.5 and the height ratio 960 / 960 = 1. Averaging their
        // logs gives the square root of 0.5, about 0.707; a plain average would give 0.75.
        AssertNear(MathF.Sqrt(0.5f), canvas.scaleFactor, 0.001f);
    }

    [Fact]
    public void A_camera_canvas_covers_the_camera_view_in_world_units()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // This is half the view's height in world units, so half the width is 4.8 * 540 / 960 =
        // 2.7.
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var canvas = MakeCanvas(mode: RenderMode.ScreenSpaceCamera);
        canvas.worldCamera = cam;
        var rt = MakeRect("Corner", canvas.transform, Vector2.zero, new Vector2(10f, 10f));
        // With an anchored position of zero, the rect's pivot lies exactly on the canvas's upper
        // right corner.
        rt.anchorMin = rt.anchorMax = Vector2.one;
        host.Step();
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        AssertNear(new Vector2(-2.7f, -4.8f), (Vector2)corners[0], 0.001f);
        AssertNear(new Vector2(2.7f, 4.8f), (Vector2)corners[2], 0.001f);
        AssertNear(new Vector2(2.7f, 4.8f), (Vector2)rt.position, 0.001f);
    }
}
