namespace Engine;

/// <summary>
/// Keys and pointers as of this frame. The mouse's left button is also pointer 0, so code written
/// for touches works with a mouse. With <see cref="multiTouchEnabled"/> off only the first pointer
/// down is reported until it is released.
/// </summary>
public static class Input
{
    static readonly RawInput s_raw = new();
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

        Array.Copy(s_raw.keys, s_held, s_held.Length);
        Array.Copy(s_raw.mouseButtons, s_mouse, s_mouse.Length);
        mousePosition = s_raw.mousePosition;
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

    static void BuildTouches()
    {
        s_touchCount = 0;
        if (s_primaryPointer >= 0 && !s_pointerWasPressed[s_primaryPointer]) s_primaryPointer = -1;
        for (int id = 0; id < RawInput.MaxPointers; id++)
        {
            bool now = s_raw.pointerPressed[id];
            bool before = s_pointerWasPressed[id];
            if (!now && !before) continue;
            var pos = now ? s_raw.pointerPosition[id] : s_pointerLast[id];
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
        s_touchCount = 0;
        s_primaryPointer = -1;
        multiTouchEnabled = true;
        mousePosition = default;
        s_inputString = "";
    }
}
