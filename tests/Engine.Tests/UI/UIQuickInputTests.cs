/*
 * Checks that presses, releases and moves falling between two polls still reach the game, spread
 * over several frames when one can't show them. Evented puts an EventedInput into
 * EngineLoop.input; a test queues key or pointer changes on it, then calls host.Step, after which
 * Input or the UI shows the next change. Changes are queued before the step that should deliver
 * them, and the number of steps matters, since a press and its release take a frame each. DragLog
 * keeps what a drag handler was told, for the last test.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A source that reports, as a window backend does, the state at each poll plus the presses and releases that came
/// between two polls: a click or key tap quicker than a frame, a flick that moves and lets go in one frame.
/// </summary>
internal sealed class EventedInput : IInputSource
{
    readonly bool[] m_keys = new bool[512];
    /// <summary>
    /// Presses per key since the last Poll. The held state can't show a tap, because it is false
    /// again by the time it is read.
    /// </summary>
    readonly byte[] m_keyPresses = new byte[512];
    /// <summary>
    /// Presses and releases in the order they came, each with its own position, so a later Move
    /// can't change where a click happened.
    /// </summary>
    readonly List<RawInput.PointerEdge> m_edges = new();
    bool m_down;
    Vector2 m_at;

    public void KeyDown(KeyCode key)
    {
        m_keys[(int)key] = true;
        m_keyPresses[(int)key]++;
    }

    /// <summary>
    /// Leaves the press count alone, so after a tap Poll reports one press of a key that is not
    /// held.
    /// </summary>
    public void KeyUp(KeyCode key) => m_keys[(int)key] = false;

    public void KeyTap(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void Down(Vector2 at)
    {
        m_down = true;
        m_at = at;
        m_edges.Add(new RawInput.PointerEdge(0, true, at));
    }

    /// <summary>
    /// Adds no edge: Poll reports just the last position, and stops made earlier in the same frame
    /// are not passed on.
    /// </summary>
    public void Move(Vector2 at) => m_at = at;

    /// <summary>
    /// The release takes the position last given to Down or Move, so Move must come before Up to
    /// let go somewhere else.
    /// </summary>
    public void Up()
    {
        m_down = false;
        m_edges.Add(new RawInput.PointerEdge(0, false, m_at));
    }

    public void Click(Vector2 at)
    {
        Down(at);
        Up();
    }

    /// <summary>
    /// Held keys and the pointer's state are copied as they stand and kept for the next poll. Press
    /// counts and edges are handed over once and then cleared, or the same tap would be reported
    /// again every frame. The key arrays in state must have at least 512 entries, or Array.Copy
    /// throws.
    /// </summary>
    public void Poll(RawInput state)
    {
        Array.Copy(m_keys, state.keys, m_keys.Length);
        Array.Copy(m_keyPresses, state.keyPresses, m_keyPresses.Length);
        Array.Clear(m_keyPresses);
        foreach (var e in m_edges) state.AddPointerEdge(e.pointer, e.down, e.position);
        m_edges.Clear();
        // Pointer 0 and mouse button 0 get the same state, so a test can ask through touches or
        // through the mouse.
        state.pointerPressed[0] = state.mouseButtons[0] = m_down;
        state.pointerPosition[0] = state.mousePosition = m_at;
    }
}

public sealed class UIQuickInputTests : UIFixture
{
    /// <summary>
    /// Replaces the loop's input source, so a test that calls this must feed the returned object
    /// and not the fixture's own input.
    /// </summary>
    EventedInput Evented()
    {
        var source = new EventedInput();
        EngineLoop.input = source;
        return source;
    }

    /// <summary>
    /// Joins the letters for down, held and up: the first frame of a press reads "DH", the frame of
    /// the release "U", and an idle frame gives no letters.
    /// </summary>
    static string KeyFrame(KeyCode key) =>
        $"{(Input.GetKeyDown(key) ? "D" : "")}{(Input.GetKey(key) ? "H" : "")}{(Input.GetKeyUp(key) ? "U" : "")}";

    /// <summary>
    /// In "down up down" the key ends held with two presses counted, so the frames read press,
    /// release, press and then held.
    /// </summary>
    public static TheoryData<string, int, string> KeyBursts => new()
    {
        // What happens before the first poll, how many frames to watch, what each frame reads.
        { "tap", 3, "DH U -" },
        { "tap tap", 5, "DH U DH U -" },
        // Beyond two whole presses the oldest go: the game never falls behind the keyboard.
        { "tap tap tap tap tap", 6, "DH U DH U - -" },
        { "down", 3, "DH H H" },
        { "down up down", 4, "DH U DH H" },
    };

    [Theory]
    [MemberData(nameof(KeyBursts))]
    public void Key_presses_between_two_polls_reach_the_game_one_change_a_frame(string burst, int frames, string expected)
    {
        var source = Evented();
        foreach (var step in burst.Split(' '))
        {
            if (step == "tap") source.KeyTap(KeyCode.Space);
            else if (step == "down") source.KeyDown(KeyCode.Space);
            else source.KeyUp(KeyCode.Space);
        }
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            string f = KeyFrame(KeyCode.Space);
            // An idle frame is written as "-" so that it still takes a place in the joined string.
            seen.Add(f.Length == 0 ? "-" : f);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// The key is held at both polls, so its held state shows no change. The new press count is
    /// what reveals the release and the second press, which then take one frame each.
    /// </summary>
    [Fact]
    public void A_key_let_go_and_pressed_again_within_a_frame_is_a_second_press()
    {
        var source = Evented();
        source.KeyDown(KeyCode.UpArrow);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.UpArrow));
        source.KeyUp(KeyCode.UpArrow);
        source.KeyDown(KeyCode.UpArrow);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.UpArrow));
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.UpArrow));
        Assert.True(Input.anyKeyDown);
    }

    /// <summary>
    /// Both phases must report the edge's own position, (100, 200), although the pointer is at
    /// (400, 400) when polled. The touch lasts two frames and is gone in the third.
    /// </summary>
    [Fact]
    public void A_click_within_one_poll_is_a_touch_that_begins_and_then_ends_where_it_happened()
    {
        var source = Evented();
        var at = new Vector2(100f, 200f);
        source.Click(at);
        source.Move(new Vector2(400f, 400f)); // the pointer went on after the click
        host.Step();
        Assert.Equal((1, TouchPhase.Began, at), (Input.touchCount, Input.GetTouch(0).phase, Input.GetTouch(0).position));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(at, (Vector2)Input.mousePosition);
        host.Step();
        Assert.Equal((1, TouchPhase.Ended, at), (Input.touchCount, Input.GetTouch(0).phase, Input.GetTouch(0).position));
        Assert.True(Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Quick_clicks_on_buttons_click_once_each()
    {
        var source = Evented();
        MakeEventSystem();
        var canvas = MakeCanvas();
        int left = 0, right = 0;
        // The buttons are 150 wide and centred 150 either side of the middle, so they span -225 to
        // -75 and 75 to 225, and the clicks below land on their centres.
        MakeImage("Left", canvas.transform, new Vector2(-150f, 0f), new Vector2(150f, 150f)).gameObject.AddComponent<Button>().onClick.AddListener(() => left++);
        MakeImage("Right", canvas.transform, new Vector2(150f, 0f), new Vector2(150f, 150f)).gameObject.AddComponent<Button>().onClick.AddListener(() => right++);
        host.Step();

        source.Click(Centre + new Vector2(-150f, 0f));
        host.Step(3);
        Assert.Equal((1, 0), (left, right));

        // A click on each in the same frame: both count, in order.
        source.Click(Centre + new Vector2(-150f, 0f));
        source.Click(Centre + new Vector2(150f, 0f));
        // Two clicks are four edges, down and up twice, which at one a frame need four steps; the
        // fifth is spare.
        host.Step(5);
        Assert.Equal((2, 1), (left, right));

        // Pressed on one, let go over the other within a frame: no click, as with a slow one.
        source.Down(Centre + new Vector2(-150f, 0f));
        source.Move(Centre + new Vector2(150f, 0f));
        source.Up();
        host.Step(3);
        Assert.Equal((2, 1), (left, right));
    }

    /// <summary>
    /// The slider is 200 wide for values 0 to 100, so a pixel is half a unit. It starts at the far
    /// end, so a low value can come only from the drag.
    /// </summary>
    Slider MakeSlider(Canvas canvas)
    {
        var slider = MakeImage("Slider", canvas.transform, Vector2.zero, new Vector2(200f, 20f)).gameObject.AddComponent<Slider>();
        slider.maxValue = 100f;
        slider.SetValueWithoutNotify(100f);
        return slider;
    }

    public static TheoryData<string> QuickDrags => new() { "all in one frame", "pressed a frame before", "moved a frame before the release" };

    /// <summary>
    /// The text in how decides where an extra step falls, so press, move and release come in one
    /// poll or are split over two. The final value must not depend on that.
    /// </summary>
    [Theory]
    [MemberData(nameof(QuickDrags))]
    public void A_quick_drag_moves_a_slider_to_where_the_pointer_was_let_go(string how)
    {
        var source = Evented();
        MakeEventSystem();
        var slider = MakeSlider(MakeCanvas());
        host.Step();

        // From near the right end to a quarter of the way along.
        source.Down(Centre + new Vector2(90f, 0f));
        if (how == "pressed a frame before") host.Step();
        source.Move(Centre + new Vector2(-10f, 0f));
        if (how == "moved a frame before the release") host.Step();
        source.Move(Centre + new Vector2(-50f, 0f));
        source.Up();
        host.Step(3);
        // The release is 50 pixels from the left end, which lies at -100: 50 / 200 * 100 = 25.
        Assert.Equal(25f, slider.value, 1);
    }

    [Fact]
    public void A_scroll_list_follows_the_whole_way_of_a_quick_flick()
    {
        var source = Evented();
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = MakeImage("Scroll", canvas.transform, Vector2.zero, new Vector2(200f, 300f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stays where the drag left it, so its offset can be compared
        // after the release.
        scroll.inertia = false;
        var content = MakeRect("Content", view.transform, Vector2.zero, new Vector2(0f, 1000f));
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        host.Step();

        source.Down(Centre);
        source.Move(Centre + new Vector2(0f, 150f));
        source.Up();
        host.Step(3);
        // The content can travel 1000 - 300 = 700, so 150 is not clamped and the offset equals the
        // pointer's travel.
        AssertNear(150f, content.anchoredPosition.y);
    }

    /// <summary>
    /// The begin event must carry the press point, not the place where the movement was noticed.
    /// The pointer travels 90 and then 40 more, the second part in the same poll as the release,
    /// and none of it may be lost.
    /// </summary>
    [Fact]
    public void A_drag_handler_sees_the_drag_begin_at_the_press_and_its_deltas_add_up_to_the_travel()
    {
        var source = Evented();
        MakeEventSystem();
        var canvas = MakeCanvas();
        var pad = MakeImage("Pad", canvas.transform, Vector2.zero, new Vector2(400f, 400f)).gameObject.AddComponent<DragLog>();
        host.Step();

        source.Down(Centre);
        host.Step();
        source.Move(Centre + new Vector2(90f, 0f));
        host.Step();
        source.Move(Centre + new Vector2(130f, 0f));
        source.Up();
        host.Step(2);
        Assert.Equal(Centre, pad.began);
        Assert.Equal(new Vector2(130f, 0f), pad.travelled);
        Assert.True(pad.ended);
    }

    sealed class DragLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public Vector2 began, travelled;
        public bool ended;

        public void OnBeginDrag(PointerEventData eventData) => began = eventData.position;
        public void OnDrag(PointerEventData eventData) => travelled += eventData.delta;
        public void OnEndDrag(PointerEventData eventData) => ended = true;
    }
}
