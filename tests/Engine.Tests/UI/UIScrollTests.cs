/*
 * Checks scrolling of a vertical list by code, drag and wheel, and what the viewport does to hits
 * and drawing. List builds the event system, canvas, masked view and content, and each test then
 * drives it through the scroll position or the host's input and steps. The view is 300 high, so
 * content 1000 high can move 700.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIScrollTests : UIFixture
{
    (ScrollRect scroll, RectTransform content) List(float contentHeight)
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = MakeImage("Scroll", canvas.transform, Vector2.zero, new Vector2(200f, 300f));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Keeps the content from gliding on, so each offset follows from the input alone.
        scroll.inertia = false;
        var content = MakeRect("Content", view.transform, Vector2.zero, new Vector2(0f, contentHeight));
        // Anchored and pivoted at the top, the content takes the view's width, and
        // anchoredPosition.y is the distance scrolled: 0 at the top, growing towards the end.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        return (scroll, content);
    }

    /// <summary>
    /// The position runs against the offset, 1 being the top: the offset is (1 - value) * 700, so
    /// 0.5 gives 350. Values outside 0 to 1 act as the nearer end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    [InlineData(1.5f, 0f)]
    [InlineData(-0.3f, 700f)]
    public void The_vertical_position_is_clamped_to_0_and_1(float set, float expectedOffset)
    {
        var (scroll, content) = List(1000f);
        scroll.verticalNormalizedPosition = set;
        AssertNear(expectedOffset, content.anchoredPosition.y);
        AssertNear(Mathf.Clamp01(set), scroll.verticalNormalizedPosition);
    }

    [Fact]
    public void Dragging_moves_the_content_and_stops_at_the_ends()
    {
        var (scroll, content) = List(1000f);
        host.Step();
        float moved = 0f;
        scroll.onValueChanged.AddListener(v => moved = v.y);

        host.input.PointerDown(0, Centre);
        host.Step();
        host.input.PointerMove(0, Centre + new Vector2(0f, 20f));
        host.Step();
        host.input.PointerMove(0, Centre + new Vector2(0f, 120f));
        host.Step();
        // The content follows the whole way from the press, the drag threshold's part too.
        AssertNear(120f, content.anchoredPosition.y);
        Assert.True(moved < 1f);

        // The pointer is far past the 700 of travel, so the offset must stop at the end; the move
        // below does the same for the top within the same press.
        host.input.PointerMove(0, Centre + new Vector2(0f, 2000f));
        host.Step();
        AssertNear(700f, content.anchoredPosition.y);
        AssertNear(0f, scroll.verticalNormalizedPosition);

        host.input.PointerMove(0, Centre - new Vector2(0f, 2000f));
        host.Step();
        AssertNear(0f, content.anchoredPosition.y);
        host.input.PointerUp(0);
        host.Step();
    }

    [Fact]
    public void The_wheel_scrolls_and_short_content_stays_at_the_top()
    {
        var (scroll, content) = List(1000f);
        // The wheel goes to what lies under the pointer, so the pointer is first placed over the
        // view.
        host.input.PointerMove(0, Centre);
        host.input.Scroll(new Vector2(0f, -3f));
        host.Step();
        // Three units of wheel move the list 60, or 20 for each; a negative y scrolls towards the
        // end.
        AssertNear(60f, content.anchoredPosition.y);

        var (shortScroll, shortContent) = List(100f);
        shortContent.anchoredPosition = new Vector2(0f, 50f);
        // Content 100 high has no room to scroll in a view of 300, so one step must undo the
        // offset of 50.
        host.Step();
        AssertNear(0f, shortContent.anchoredPosition.y);
        AssertNear(1f, shortScroll.verticalNormalizedPosition);
    }

    [Fact]
    public void The_viewport_clips_hits_to_its_rectangle()
    {
        var (_, content) = List(1000f);
        var row = MakeImage("Far row", content, new Vector2(0f, -500f), new Vector2(200f, 40f)).gameObject.AddComponent<Button>();
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        host.Step();
        // The row sits 500 below the viewport's top: outside the 300-high viewport, so not pressable there.
        Tap(new Vector2(270f, 480f + 150f - 500f));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_not_drawn()
    {
        var (scroll, content) = List(1000f);
        for (int i = 0; i < 10; i++)
        {
            var row = MakeImage("Row " + i, content, new Vector2(0f, -50f - 100f * i), new Vector2(200f, 100f));
            // From the top anchor, row i covers 100 * i to 100 * i + 100 below the content's top,
            // so rows 0 to 2 fill the view and row3 begins right at its lower edge.
            row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 1f);
            // Each row has a texture with its own name, which is how the records below are matched
            // to rows.
            row.sprite = Sprite.Create(new Texture2D(2, 2, "row" + i), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        }
        host.renderer.record = true;
        host.Step();
        var drawn = host.renderer.records.ConvertAll(r => r.texture).FindAll(t => t.StartsWith("row", StringComparison.Ordinal));
        Assert.Equal(new[] { "row0", "row1", "row2", "row3" }, drawn); // row3 is within the cull margin below the 300-high view

        // At the end the view shows 700 to 1000, which is rows 7 to 9. The check for row0 relies
        // on the records holding just the latest frame, as row0 was drawn in the one before.
        scroll.verticalNormalizedPosition = 0f;
        host.Step();
        drawn = host.renderer.records.ConvertAll(r => r.texture).FindAll(t => t.StartsWith("row", StringComparison.Ordinal));
        Assert.Contains("row9", drawn);
        Assert.DoesNotContain("row0", drawn);
    }
}
