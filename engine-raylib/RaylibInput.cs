using RL = Raylib_cs.Raylib;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Engine.Raylib;

/// <summary>
/// Keyboard, mouse and touch from the Raylib window. Raylib gathers the events when a frame is presented, so a
/// poll reads the state as of the end of the previous frame. Positions are turned to the engine's bottom-left
/// origin. The mouse's left button is pointer 0; touch points take pointers 1 and up, each keeping its pointer for
/// as long as it stays down. Presses and releases that came and went between two polls are reported too (key presses
/// from Raylib's queue, mouse buttons from <see cref="GlfwMouseEvents"/>), so a quick click or key tap is not lost.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    const int NoTouch = int.MinValue;

    // Touch id held by each pointer slot; slot 0 is the mouse and never holds a touch.
    readonly int[] m_slotTouch = new int[RawInput.MaxPointers];
    readonly bool[] m_slotSeen = new bool[RawInput.MaxPointers];

    readonly List<GlfwMouseEvents.Event> m_mouseEvents = new(16);

    /// <summary>Made once the window is open: it puts the mouse-button recorder on the window.</summary>
    public RaylibInput()
    {
        Array.Fill(m_slotTouch, NoTouch);
        if (!GlfwMouseEvents.Install(out string reason))
            Debug.LogWarning("Mouse clicks are read once a frame only (" + reason + "): a click quicker than a frame may be missed");
    }

    public void Poll(RawInput state)
    {
        var pairs = RaylibKeys.pairs;
        for (int i = 0; i < pairs.Length; i++) state.keys[(int)pairs[i].code] = RL.IsKeyDown(pairs[i].key);
        // Raylib queues every key press of the frame's events, also those let go again before the poll.
        for (int key = RL.GetKeyPressed(); key > 0; key = RL.GetKeyPressed())
        {
            var code = RaylibKeys.FromRaylib((RlKey)key);
            if (code != KeyCode.None && state.keyPresses[(int)code] < byte.MaxValue) state.keyPresses[(int)code]++;
        }

        float height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        var mousePosition = new Vector2(mouse.X, height - mouse.Y);
        state.mousePosition = mousePosition;
        state.mouseButtons[0] = RL.IsMouseButtonDown(RlMouse.Left);
        state.mouseButtons[1] = RL.IsMouseButtonDown(RlMouse.Right);
        state.mouseButtons[2] = RL.IsMouseButtonDown(RlMouse.Middle);
        state.pointerPressed[0] = state.mouseButtons[0];
        state.pointerPosition[0] = mousePosition;
        GlfwMouseEvents.Drain(m_mouseEvents);
        foreach (var e in m_mouseEvents)
        {
            if (e.button == 0) state.AddPointerEdge(0, e.down, new Vector2(e.x, height - e.y));
            else if (e.button is 1 or 2 && e.down && state.mousePresses[e.button] < byte.MaxValue) state.mousePresses[e.button]++;
        }

        var wheel = RL.GetMouseWheelMoveV();
        state.mouseScrollDelta = new Vector2(wheel.X, wheel.Y);

        PollTouches(state, height, mouse, state.mouseButtons[0]);
        PollTyped(state);
    }

    void PollTouches(RawInput state, float height, System.Numerics.Vector2 mouse, bool mouseDown)
    {
        Array.Clear(m_slotSeen);
        int count = RL.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            // Raylib's desktop window repeats the pressed mouse as touch point 0; that one is pointer 0 already.
            if (mouseDown && p.X == mouse.X && p.Y == mouse.Y) continue;
            int slot = SlotOf(RL.GetTouchPointId(i));
            if (slot < 0) continue;
            m_slotSeen[slot] = true;
            state.pointerPressed[slot] = true;
            state.pointerPosition[slot] = new Vector2(p.X, height - p.Y);
        }
        for (int slot = 1; slot < m_slotTouch.Length; slot++)
        {
            if (!m_slotSeen[slot]) m_slotTouch[slot] = NoTouch;
        }
    }

    /// <summary>The slot a touch already holds, else a free one; -1 when more fingers are down than there are slots.</summary>
    int SlotOf(int touchId)
    {
        int free = -1;
        for (int slot = 1; slot < m_slotTouch.Length; slot++)
        {
            if (m_slotTouch[slot] == touchId) return slot;
            if (free < 0 && m_slotTouch[slot] == NoTouch && !m_slotSeen[slot]) free = slot;
        }
        if (free >= 0) m_slotTouch[free] = touchId;
        return free;
    }

    /// <summary>
    /// Typed characters in order, then a backspace or a line break for each press of those keys (Raylib reports only
    /// printable characters, and text fields read editing keys from the typed text too).
    /// </summary>
    static void PollTyped(RawInput state)
    {
        for (int cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x10000)
            {
                state.typed.Append((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                int v = cp - 0x10000;
                state.typed.Append((char)(0xD800 + (v >> 10)));
                state.typed.Append((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        // Counted from the presses of the poll, so a key tapped quicker than a frame still edits.
        int backspaces = state.keyPresses[(int)KeyCode.Backspace] + (RL.IsKeyPressedRepeat(RlKey.Backspace) ? 1 : 0);
        state.typed.Append('\b', backspaces);
        state.typed.Append('\n', state.keyPresses[(int)KeyCode.Return] + state.keyPresses[(int)KeyCode.KeypadEnter]);
    }
}
