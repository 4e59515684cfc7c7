namespace Engine;

/// <summary>
/// Input for headless runs and tests: state set directly or scheduled for a frame. A scheduled
/// action runs when that frame is polled, so "press on frame 10, release on frame 12" means the key
/// reads as down on frame 10 and up on frame 12.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] m_keys = new bool[512];
    readonly bool[] m_pressed = new bool[RawInput.MaxPointers];
    readonly Vector2[] m_positions = new Vector2[RawInput.MaxPointers];
    readonly List<(int frame, int order, Action<ScriptedInput> action)> m_schedule = new();
    readonly System.Text.StringBuilder m_typed = new();
    Vector2 m_scroll;
    int m_order;

    public void SetKey(KeyCode key, bool held) => m_keys[(int)key] = held;

    public void PointerDown(int id, Vector2 position)
    {
        m_pressed[id] = true;
        m_positions[id] = position;
    }

    public void PointerMove(int id, Vector2 position) => m_positions[id] = position;
    public void PointerUp(int id) => m_pressed[id] = false;
    public void Type(string text) => m_typed.Append(text);
    public void Scroll(Vector2 delta) => m_scroll += delta;

    /// <summary>Runs the action when the given frame (<see cref="Time.frameCount"/>) reads input.</summary>
    public void At(int frame, Action<ScriptedInput> action) => m_schedule.Add((frame, m_order++, action));

    /// <summary>Key held on <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public void PressKey(KeyCode key, int frame, int frames = 1)
    {
        At(frame, s => s.SetKey(key, true));
        At(frame + Math.Max(1, frames), s => s.SetKey(key, false));
    }

    /// <summary>Pointer pressed on <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public void Tap(int id, Vector2 position, int frame, int frames = 1)
    {
        At(frame, s => s.PointerDown(id, position));
        At(frame + Math.Max(1, frames), s => s.PointerUp(id));
    }

    public int pendingActions => m_schedule.Count;

    public void Poll(RawInput state)
    {
        int frame = Time.frameCount;
        if (m_schedule.Count > 0)
        {
            m_schedule.Sort(static (a, b) => a.frame != b.frame ? a.frame.CompareTo(b.frame) : a.order.CompareTo(b.order));
            int n = 0;
            while (n < m_schedule.Count && m_schedule[n].frame <= frame)
            {
                m_schedule[n].action(this);
                n++;
            }
            if (n > 0) m_schedule.RemoveRange(0, n);
        }
        Array.Copy(m_keys, state.keys, m_keys.Length);
        Array.Copy(m_pressed, state.pointerPressed, m_pressed.Length);
        Array.Copy(m_positions, state.pointerPosition, m_positions.Length);
        state.mousePosition = m_positions[0];
        state.mouseButtons[0] = m_pressed[0];
        state.mouseScrollDelta = m_scroll;
        m_scroll = default;
        state.typed.Clear();
        state.typed.Append(m_typed);
        m_typed.Clear();
    }
}
