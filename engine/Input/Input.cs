namespace Engine;

/// <summary>
/// Keys and pointers as of this frame. The mouse's left button is also pointer 0, so code written
/// for touches works with a mouse. With <see cref="multiTouchEnabled"/> off only the first pointer
/// down is reported until it is released.
/// </summary>
/// <remarks>
/// Every change a source saw is handed on, one a frame: a key or button that went down and up again
/// between two polls reads as down in this frame and up in the next (so it still makes a press, a
/// click, a tap), and a pointer's press and release keep the places where they happened. Changes that
/// pile up wait for the following frames, at most <see cref="MaxPendingChanges"/> of them (older whole
/// presses are dropped beyond that), so a burst never leaves the game lagging behind the device.
/// </remarks>
public static class Input
{
    /// <summary>Changes of one key, button or pointer waiting for later frames, at most (two full presses).</summary>
    public const int MaxPendingChanges = 4;

    static readonly RawInput s_raw = new();
    // What the source said last poll, and the changes of each key and mouse button still to hand on.
    static readonly bool[] s_rawKeys = new bool[512];
    static readonly byte[] s_keyPending = new byte[512];
    static readonly bool[] s_rawMouse = new bool[3];
    static readonly byte[] s_mousePending = new byte[3];
    // Each pointer's presses and releases still to hand on, oldest first, and its state this frame.
    static readonly List<(bool down, Vector2 position)>[] s_pointerQueue = NewQueues();
    static readonly bool[] s_pointerNow = new bool[RawInput.MaxPointers];
    static readonly Vector2[] s_pointerNowAt = new Vector2[RawInput.MaxPointers];
    static bool s_mouseQueued;
    static readonly bool[] s_held = new bool[512];
    static readonly bool[] s_prevHeld = new bool[512];
    static readonly bool[] s_mouse = new bool[3];
    static readonly bool[] s_prevMouse = new bool[3];
    static readonly bool[] s_pointerWasPressed = new bool[RawInput.MaxPointers];
    static readonly Vector2[] s_pointerLast = new Vector2[RawInput.MaxPointers];
    static readonly Touch[] s_touches = new Touch[RawInput.MaxPointers];
    static int s_touchCount;
    static int s_primaryPointer = -1;
    static string s_inputString = "";

    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static int touchCount => s_touchCount;
    public static Touch[] touches
    {
        get
        {
            var copy = new Touch[s_touchCount];
            Array.Copy(s_touches, copy, s_touchCount);
            return copy;
        }
    }
    /// <summary>Text typed this frame.</summary>
    public static string inputString => s_inputString;
    public static bool anyKey { get; private set; }
    public static bool anyKeyDown { get; private set; }

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touchCount) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return s_touches[index];
    }

    public static bool GetKey(KeyCode key) => Held((int)key, s_held);
    public static bool GetKeyDown(KeyCode key) => Held((int)key, s_held) && !Held((int)key, s_prevHeld);
    public static bool GetKeyUp(KeyCode key) => !Held((int)key, s_held) && Held((int)key, s_prevHeld);

    static bool Held(int key, bool[] table)
    {
        if (key >= (int)KeyCode.Mouse0 && key <= (int)KeyCode.Mouse2)
        {
            int b = key - (int)KeyCode.Mouse0;
            return ReferenceEquals(table, s_held) ? s_mouse[b] : s_prevMouse[b];
        }
        return (uint)key < (uint)table.Length && table[key];
    }

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_mouse[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_mouse[button] && !s_prevMouse[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !s_mouse[button] && s_prevMouse[button];

    internal static void BeginFrame(IInputSource source)
    {
        Array.Copy(s_held, s_prevHeld, s_held.Length);
        Array.Copy(s_mouse, s_prevMouse, s_mouse.Length);
        s_raw.Clear();
        source.Poll(s_raw);

        for (int i = 0; i < s_held.Length; i++)
            s_held[i] = Step(s_raw.keys[i], s_raw.keyPresses[i], ref s_rawKeys[i], ref s_keyPending[i], s_held[i]);
        StepPointers();
        s_mouse[0] = s_pointerNow[0];
        for (int b = 1; b < 3; b++)
            s_mouse[b] = Step(s_raw.mouseButtons[b], s_raw.mousePresses[b], ref s_rawMouse[b], ref s_mousePending[b], s_mouse[b]);
        // While the left button's presses and releases are handed on late, the mouse is where each happened.
        mousePosition = s_mouseQueued ? s_pointerNowAt[0] : s_raw.mousePosition;
        mouseScrollDelta = s_raw.mouseScrollDelta;
        s_inputString = s_raw.typed.Length == 0 ? "" : s_raw.typed.ToString();

        bool any = false, anyDown = false;
        for (int i = 1; i < s_held.Length; i++)
        {
            if (!s_held[i]) continue;
            any = true;
            if (!s_prevHeld[i]) anyDown = true;
        }
        for (int b = 0; b < 3; b++)
        {
            if (!s_mouse[b]) continue;
            any = true;
            if (!s_prevMouse[b]) anyDown = true;
        }
        anyKey = any;
        anyKeyDown = anyDown;

        BuildTouches();
    }

    /// <summary>
    /// One frame of a key or button: the changes the source made since the last poll (a press that was let go
    /// again counts two) join those still waiting, and one of them is handed on. Returns the state this frame.
    /// </summary>
    static bool Step(bool now, byte presses, ref bool last, ref byte pending, bool shown)
    {
        int downs = Math.Max((int)presses, now && !last ? 1 : 0);
        // Each press is a change down and one up; a key held at the last poll was let go first, one held now is not yet.
        int changes = pending + 2 * downs + (last ? 1 : 0) - (now ? 1 : 0);
        last = now;
        // Beyond the cap whole presses go, so the state handed on still ends where the source is.
        while (changes > MaxPendingChanges) changes -= 2;
        if (changes <= 0)
        {
            pending = 0;
            return shown;
        }
        pending = (byte)(changes - 1);
        return !shown;
    }

    /// <summary>
    /// One frame of each pointer: its presses and releases since the last poll queue up behind those still waiting
    /// (and one more when the source's state differs from where the queue ends), and the oldest is handed on with the
    /// place it happened. With nothing queued the pointer is as the source says.
    /// </summary>
    static void StepPointers()
    {
        var edges = s_raw.pointerEdges;
        for (int id = 0; id < RawInput.MaxPointers; id++)
        {
            var queue = s_pointerQueue[id];
            bool end = queue.Count > 0 ? queue[^1].down : s_pointerNow[id];
            for (int e = 0; e < edges.Count; e++)
            {
                var edge = edges[e];
                if (edge.pointer != id || edge.down == end) continue;
                queue.Add((edge.down, edge.position));
                end = edge.down;
            }
            bool now = s_raw.pointerPressed[id];
            if (now != end) queue.Add((now, s_raw.pointerPosition[id]));
            while (queue.Count > MaxPendingChanges) queue.RemoveRange(0, 2);
            if (id == 0) s_mouseQueued = queue.Count > 0;
            if (queue.Count > 0)
            {
                (s_pointerNow[id], s_pointerNowAt[id]) = queue[0];
                queue.RemoveAt(0);
            }
            else
            {
                s_pointerNow[id] = now;
                s_pointerNowAt[id] = s_raw.pointerPosition[id];
            }
        }
    }

    static List<(bool, Vector2)>[] NewQueues()
    {
        var queues = new List<(bool, Vector2)>[RawInput.MaxPointers];
        for (int i = 0; i < queues.Length; i++) queues[i] = new List<(bool, Vector2)>(MaxPendingChanges + 2);
        return queues;
    }

    static void BuildTouches()
    {
        s_touchCount = 0;
        if (s_primaryPointer >= 0 && !s_pointerWasPressed[s_primaryPointer]) s_primaryPointer = -1;
        for (int id = 0; id < RawInput.MaxPointers; id++)
        {
            bool now = s_pointerNow[id];
            bool before = s_pointerWasPressed[id];
            if (!now && !before) continue;
            // A release keeps the place where the pointer was let go: what it moved in its last frame is not lost.
            var pos = s_pointerNowAt[id];
            TouchPhase phase;
            if (now && !before) phase = TouchPhase.Began;
            else if (!now) phase = TouchPhase.Ended;
            else phase = pos == s_pointerLast[id] ? TouchPhase.Stationary : TouchPhase.Moved;

            if (phase == TouchPhase.Began && s_primaryPointer < 0) s_primaryPointer = id;
            bool report = multiTouchEnabled || id == s_primaryPointer;
            if (report)
            {
                s_touches[s_touchCount++] = new Touch
                {
                    fingerId = id,
                    position = pos,
                    deltaPosition = phase == TouchPhase.Began ? Vector2.zero : pos - s_pointerLast[id],
                    phase = phase,
                    tapCount = 1,
                };
            }
            s_pointerWasPressed[id] = now;
            s_pointerLast[id] = pos;
        }
        if (s_primaryPointer >= 0 && !s_pointerWasPressed[s_primaryPointer]) s_primaryPointer = -1;
    }

    internal static void Reset()
    {
        Array.Clear(s_held);
        Array.Clear(s_prevHeld);
        Array.Clear(s_mouse);
        Array.Clear(s_prevMouse);
        Array.Clear(s_pointerWasPressed);
        Array.Clear(s_rawKeys);
        Array.Clear(s_keyPending);
        Array.Clear(s_rawMouse);
        Array.Clear(s_mousePending);
        Array.Clear(s_pointerNow);
        s_mouseQueued = false;
        foreach (var queue in s_pointerQueue) queue.Clear();
        s_touchCount = 0;
        s_primaryPointer = -1;
        multiTouchEnabled = true;
        mousePosition = default;
        s_inputString = "";
    }
}
