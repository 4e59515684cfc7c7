/*
 * Checks which widget receives a pointer and which events it is sent. Tests build canvases and an
 * event system with the UIFixture helpers, step once so the tree is ready, then drive host input
 * through Tap or single down, move and up calls with a step after each. Results are read from
 * click counters or from the lines kept by a UIPointerLog. Most buttons are stacked on the screen
 * centre, so one tap there shows which of them counts as topmost.
 */
using Engine;
using Engine.IMGUI;
using Engine.UI;

namespace Engine.Tests;

public sealed class UIEventSystemTests : UIFixture
{
    (Button button, Func<int> clicks) CentreButton(Canvas canvas, string name = "Button")
    {
        // At 200 x 200 around the canvas centre, the button reaches 100 units to each side of
        // Centre, so buttons from this helper overlap fully.
        var button = MakeImage(name, canvas.transform, Vector2.zero, new Vector2(200f, 200f)).gameObject.AddComponent<Button>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        // The count is returned as a function because the listener changes it later; a plain int
        // would stay at 0.
        return (button, () => count);
    }

    /// <summary>
    /// Counts are cumulative, so each expected pair differs from the one before it only at the
    /// button that took the latest tap.
    /// </summary>
    [Fact]
    public void The_topmost_widget_across_sorting_layers_takes_the_tap_and_sorting_can_change_at_run_time()
    {
        var es = MakeEventSystem();
        var gui = MakeCanvas("Menus", layer: "GUI");
        var (_, menuClicks) = CentreButton(gui);
        // The order of -5 is lower than the menu's 0, yet this canvas wins, because the layer is
        // compared before the order.
        var popup = MakeCanvas("Popup", layer: "Popup", order: -5);
        var (_, veilClicks) = CentreButton(popup, "Veil");
        host.Step();

        Tap(Centre);
        Assert.Equal((0, 1), (menuClicks(), veilClicks()));

        // Default lies below GUI, so the menu button is now on top without any canvas being
        // rebuilt.
        popup.sortingLayerName = "Default";
        Tap(Centre);
        Assert.Equal((1, 1), (menuClicks(), veilClicks()));

        // Same layer: the higher order is on top; equal keys: the canvas enabled later.
        popup.sortingLayerName = "GUI";
        popup.sortingOrder = 1;
        Tap(Centre);
        Assert.Equal((1, 2), (menuClicks(), veilClicks()));

        // The raycast reports every button under the point, topmost first, although a tap goes to
        // the first alone.
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = Centre }, hits);
        Assert.Equal(new[] { "Veil", "Button" }, hits.ConvertAll(h => h.gameObject!.name));
    }

    [Fact]
    public void A_widget_scaled_to_nothing_takes_no_tap_and_the_widget_under_it_does()
    {
        MakeEventSystem();
        var canvas = MakeCanvas("Screen");
        var (_, underClicks) = CentreButton(canvas, "Under");
        // Far from the tap, but at scale 0 every point would map into its rect.
        var hidden = MakeImage("Hidden", canvas.transform, new Vector2(0f, -300f), new Vector2(72f, 72f));
        int hiddenClicks = 0;
        hidden.gameObject.AddComponent<Button>().onClick.AddListener(() => hiddenClicks++);
        hidden.rectTransform.localScale = Vector3.zero;
        host.Step();

        Tap(Centre);
        Assert.Equal((1, 0), (underClicks(), hiddenClicks));

        hidden.rectTransform.localScale = Vector3.one;
        // At full scale the button covers 72 x 72 units around a point 300 below the centre. The
        // other button ends 100 below the centre, so this tap can only reach the restored one.
        Tap(Centre + new Vector2(0f, -300f));
        Assert.Equal(1, hiddenClicks);
    }

    /// <summary>
    /// A nested canvas needs both its own sorting and its own raycaster before it can take a press
    /// through the veil. The steps add these one at a time, with a tap after each.
    /// </summary>
    [Fact]
    public void A_widget_lifted_above_the_veil_with_its_own_canvas_and_raycaster_stays_pressable()
    {
        MakeEventSystem();
        var gui = MakeCanvas("Screen", layer: "GUI");
        var (card, cardClicks) = CentreButton(gui, "Card");
        var veilCanvas = MakeCanvas("VeilCanvas", layer: "Popup");
        // The veil has no button but fills the 540 x 960 screen. Being a hit-testable image is
        // enough to stop the tap from reaching the card.
        var veil = MakeImage("Veil", veilCanvas.transform, Vector2.zero, new Vector2(540f, 960f));
        veil.color = new Color(0f, 0f, 0f, 0.6f);
        host.Step();

        Tap(Centre);
        Assert.Equal(0, cardClicks());

        var lift = card.gameObject.AddComponent<Canvas>();
        lift.overrideSorting = true;
        // The Veil layer sorts above Popup, where the dimming image is, so the card is now drawn
        // over it.
        lift.sortingLayerName = "Veil";
        host.Step();
        Tap(Centre);
        Assert.Equal(0, cardClicks()); // lifted but without a raycaster: its widgets are not hit-tested

        card.gameObject.AddComponent<GraphicRaycaster>();
        Tap(Centre);
        Assert.Equal(1, cardClicks());

        lift.overrideSorting = false; // back inside its screen's canvas, under the veil again
        Tap(Centre);
        Assert.Equal(1, cardClicks());
    }

    [Fact]
    public void Overlay_canvases_are_above_camera_canvases_and_camera_canvases_hit_in_world_units()
    {
        MakeEventSystem();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // The view is 9.6 units high over 960 pixels, so a hit test must convert between pixels
        // and world units at 100 to 1.
        cam.orthographicSize = 4.8f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var world = MakeCanvas("World", RenderMode.ScreenSpaceCamera, layer: "Veil", order: 100);
        world.worldCamera = cam;
        var (_, worldClicks) = CentreButton(world, "WorldButton");
        host.Step();
        Tap(Centre + new Vector2(90f, 90f)); // inside the 200-unit square: 100 units = 100 pixels here
        Assert.Equal(1, worldClicks());

        // The world canvas has the Veil layer and order 100, the overlay just Default and 0. The
        // overlay still takes the tap, so render mode outranks both sorting keys.
        var overlay = MakeCanvas("Overlay", layer: "Default");
        var (_, overlayClicks) = CentreButton(overlay, "OverlayButton");
        host.Step();
        Tap(Centre);
        Assert.Equal((1, 1), (worldClicks(), overlayClicks()));
    }

    /// <summary>
    /// Every input change is followed by its own step, so the log shows what a single frame
    /// delivers.
    /// </summary>
    [Fact]
    public void Pointer_events_arrive_in_order_with_id_button_and_delta()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var target = MakeImage("Pad", canvas.transform, Vector2.zero, new Vector2(300f, 300f)).gameObject.AddComponent<UIPointerLog>();
        host.Step();

        host.input.PointerDown(0, Centre);
        host.Step();
        host.input.PointerMove(0, Centre + new Vector2(15f, 0f));
        host.Step();
        host.input.PointerMove(0, Centre + new Vector2(15f, -5f));
        host.Step();
        host.input.PointerUp(0);
        host.Step();
        // The first move yields both "begin" and a drag with the full 15 pixels. Later deltas are
        // frame to frame, hence 0 -5 and not 15 -5. A click still follows the drag because the
        // pointer is released over the pad, and "end" comes after it.
        Assert.Equal(new[] { "down 0 Left", "begin", "drag 15 0", "drag 0 -5", "up", "click", "end" }, target.lines);

        target.lines.Clear();
        host.input.PointerDown(0, Centre);
        host.Step();
        // The pad is 300 wide and so reaches 150 to each side; 400 to the right is well outside
        // it.
        host.input.PointerMove(0, Centre + new Vector2(400f, 0f)); // released outside: no click
        host.Step();
        host.input.PointerUp(0);
        host.Step();
        Assert.DoesNotContain("click", target.lines);
        Assert.Equal("end", target.lines[^1]);
    }

    /// <summary>
    /// Disabling acts at once, without a step: EventSystem.current becomes null and a press in
    /// progress is closed.
    /// </summary>
    [Fact]
    public void Switched_off_the_event_system_sends_nothing_and_ends_what_was_under_way()
    {
        var es = MakeEventSystem();
        var canvas = MakeCanvas();
        var log = MakeImage("Pad", canvas.transform, Vector2.zero, new Vector2(300f, 300f)).gameObject.AddComponent<UIPointerLog>();
        host.Step();

        es.enabled = false;
        Tap(Centre);
        Assert.Empty(log.lines);
        Assert.Null(EventSystem.current);

        es.enabled = true;
        Assert.Same(es, EventSystem.current);
        host.input.PointerDown(0, Centre);
        host.Step();
        host.input.PointerMove(0, Centre + new Vector2(30f, 0f));
        host.Step();
        // The pad gets "up" and "end" so that it is not left pressed or dragging, but no "click",
        // since the user did not release the pointer.
        es.enabled = false; // mid-drag
        Assert.Equal(new[] { "down 0 Left", "begin", "drag 30 0", "up", "end" }, log.lines);

        es.enabled = true; // the pointer is still down: ignored until it lifts
        host.input.PointerMove(0, Centre);
        host.Step();
        host.input.PointerUp(0);
        host.Step();
        // Neither the move nor the release added a line to the five above, so a press cut short is
        // not picked up again.
        Assert.Equal(5, log.lines.Count);
    }

    /// <summary>
    /// The two switches differ in what happens to the tap: interactable off makes the button
    /// swallow it without a click, while blocksRaycasts off lets it pass to the widget below.
    /// </summary>
    [Fact]
    public void Canvas_groups_let_pointers_through_or_switch_controls_off()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var (_, below) = CentreButton(canvas, "Below");
        var panel = MakeRect("Panel", canvas.transform, Vector2.zero, new Vector2(300f, 300f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var top = MakeImage("Top", panel, Vector2.zero, new Vector2(200f, 200f)).gameObject.AddComponent<Button>();
        int topClicks = 0;
        top.onClick.AddListener(() => topClicks++);
        host.Step();

        Tap(Centre);
        Assert.Equal((1, 0), (topClicks, below()));

        group.interactable = false;
        Tap(Centre);
        Assert.Equal((1, 0), (topClicks, below())); // still hit, but the control is off
        Assert.False(top.IsInteractable());

        group.blocksRaycasts = false;
        Tap(Centre);
        Assert.Equal((1, 1), (topClicks, below()));
    }

    /// <summary>
    /// A still tap must click the row, while a drag that starts on the row must scroll and cost it
    /// the click.
    /// </summary>
    [Fact]
    public void A_drag_inside_a_scroll_list_takes_the_press_from_the_row()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = MakeImage("View", canvas.transform, Vector2.zero, new Vector2(300f, 300f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = MakeRect("Content", view.transform, Vector2.zero, new Vector2(300f, 900f));
        scroll.content = content;
        var (row, rowClicks) = CentreButton(canvas, "Row");
        // The row is built on the canvas and then moved into the content. Passing false keeps its
        // local placement, so it is centred in the content.
        row.transform.SetParent(content, false);
        host.Step();

        Tap(Centre);
        Assert.Equal(1, rowClicks());

        host.input.PointerDown(0, Centre);
        host.Step();
        // Moving by 40 keeps the pointer within the row's half height of 100. Leaving the row
        // therefore cannot explain the missing click; it is lost because the scroll list takes
        // over the drag.
        host.input.PointerMove(0, Centre + new Vector2(0f, 40f));
        host.Step();
        host.input.PointerUp(0);
        host.Step();
        Assert.Equal(1, rowClicks());
    }

    sealed class OverlayButton : Behaviour
    {
        public int presses;
        protected override void OnGUI()
        {
            // This rect counts from the top, and 380 + 100 = 480 is the middle of the 960-pixel
            // height from either edge. It covers the same 200 x 200 square as a button from
            // CentreButton.
            if (GUI.Button(new Rect(170f, 380f, 200f, 200f), "OVER")) presses++;
        }
    }

    [Fact]
    public void A_press_on_an_immediate_mode_button_does_not_reach_the_widget_below()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var (_, below) = CentreButton(canvas, "Below");
        var overlay = new GameObject("Overlay").AddComponent<OverlayButton>();
        host.Step(2);

        Tap(Centre);
        Assert.Equal(1, overlay.presses);
        Assert.Equal(0, below());

        // A disabled behaviour no longer gets OnGUI, so its button stops claiming the press and
        // the widget below receives the next tap.
        overlay.enabled = false;
        host.Step(2);
        Tap(Centre);
        Assert.Equal(1, below());
    }
}
