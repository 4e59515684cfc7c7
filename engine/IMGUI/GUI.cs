using Engine.UI;

namespace Engine.IMGUI;

/// <summary>
/// Immediate-mode controls for debug panels and test overlays: call them from OnGUI each frame with
/// rectangles in screen pixels from the top-left. They draw above every canvas. A button reacts
/// when pressed and released inside it. Controls drawn last frame also claim the pointer from the
/// retained interface, so a press on an immediate-mode button never reaches a widget below it.
/// </summary>
public static class GUI
{
    static readonly BackendTextMeasurer s_measurer = new();
    static readonly TextLayout s_layout = new();
    static readonly Vertex[] s_quad = new Vertex[4];
    static List<Rect> s_rects = new(32);
    static List<Rect> s_drawing = new(32);
    static GUISkin? s_skin;
    static int s_frame = int.MinValue;
    static IRenderBackend? s_passRenderer;
    static int s_controlId;
    static int s_hot;
    static Rect s_hotRect;
    static int s_keyboard;
    static Rect s_keyboardRect;
    static bool s_pressTaken;
    static Vector2 s_mouse;
    static bool s_down, s_up, s_held;

    public static GUISkin skin
    {
        get => s_skin ??= GUISkin.CreateDefault();
        set => s_skin = value;
    }

    /// <summary>Multiplies everything drawn.</summary>
    public static Color color { get; set; } = Color.white;
    /// <summary>Multiplies backgrounds.</summary>
    public static Color backgroundColor { get; set; } = Color.white;
    /// <summary>Multiplies text.</summary>
    public static Color contentColor { get; set; } = Color.white;
    /// <summary>Controls drawn while false show but do not react.</summary>
    public static bool enabled { get; set; } = true;

    // Controls -------------------------------------------------------------------------

    public static void Label(Rect position, string? text) => Label(position, text, skin.label);

    public static void Label(Rect position, string? text, GUIStyle style)
    {
        BeginControl();
        DrawText(position, text, style, style.normal.textColor);
    }

    public static void Box(Rect position, string? text) => Box(position, text, skin.box);

    public static void Box(Rect position, string? text, GUIStyle style)
    {
        BeginControl();
        Claim(position);
        DrawBackground(position, style.normal.background);
        DrawText(position, text, style, style.normal.textColor);
    }

    public static void DrawTexture(Rect position, Texture2D? image)
    {
        BeginControl();
        if (image is null) return;
        DrawQuad(position, image, color);
    }

    /// <summary>True in the frame the pointer is released inside after being pressed inside.</summary>
    public static bool Button(Rect position, string? text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string? text, GUIStyle style)
    {
        BeginControl();
        int id = ++s_controlId;
        Claim(position);
        bool clicked = Press(id, position);
        var state = s_hot == id && s_held ? style.active : position.Contains(s_mouse) && enabled ? style.hover : style.normal;
        DrawBackground(position, state.background ?? style.normal.background);
        DrawText(position, text, style, state.background is null ? style.normal.textColor : state.textColor);
        return clicked;
    }

    public static bool Toggle(Rect position, bool value, string? text) => Toggle(position, value, text, skin.toggle);

    public static bool Toggle(Rect position, bool value, string? text, GUIStyle style)
    {
        BeginControl();
        int id = ++s_controlId;
        Claim(position);
        if (Press(id, position)) value = !value;
        var state = value ? style.onNormal : style.normal;
        DrawBackground(position, state.background ?? style.normal.background);
        DrawText(position, text, style, state.textColor);
        return value;
    }

    public static string TextField(Rect position, string? text) => TextField(position, text, -1, skin.textField);

    public static string TextField(Rect position, string? text, GUIStyle style) => TextField(position, text, -1, style);

    /// <summary>The text as edited this frame; the field takes the keyboard when pressed and gives it up on Return or a press elsewhere.</summary>
    public static string TextField(Rect position, string? text, int maxLength, GUIStyle style)
    {
        BeginControl();
        text ??= "";
        int id = ++s_controlId;
        Claim(position);
        if (enabled && s_down)
        {
            if (position.Contains(s_mouse))
            {
                s_keyboard = id;
                s_keyboardRect = position;
            }
            else if (s_keyboard == id)
            {
                s_keyboard = 0;
            }
        }
        bool focused = s_keyboard == id && s_keyboardRect == position;
        if (focused) text = Edit(text, maxLength);
        var state = focused ? style.focused : style.normal;
        DrawBackground(position, state.background ?? style.normal.background);
        DrawText(position, focused ? text + "|" : text, style, style.normal.textColor);
        return text;
    }

    static string Edit(string text, int maxLength)
    {
        var typed = Input.inputString;
        bool sawBackspace = false;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                sawBackspace = true;
                if (text.Length > 0) text = text[..^1];
            }
            else if (c is '\n' or '\r')
            {
                s_keyboard = 0;
                return text;
            }
            else if (!char.IsControl(c) && (maxLength < 0 || text.Length < maxLength))
            {
                text += c;
            }
        }
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) s_keyboard = 0;
        return text;
    }

    // Input ----------------------------------------------------------------------------

    /// <summary>Starts a frame's pass on its first control: input is read once, the control rects of the last pass are kept for hit-tests.</summary>
    static void BeginControl()
    {
        int frame = Time.frameCount;
        if (frame == s_frame && ReferenceEquals(s_passRenderer, EngineLoop.renderer)) return;
        s_frame = frame;
        s_passRenderer = EngineLoop.renderer;
        (s_rects, s_drawing) = (s_drawing, s_rects);
        s_drawing.Clear();
        s_controlId = 0;
        s_pressTaken = false;
        var m = Input.mousePosition;
        s_mouse = new Vector2(m.x, Screen.height - m.y);
        s_down = Input.GetMouseButtonDown(0);
        s_up = Input.GetMouseButtonUp(0);
        s_held = Input.GetMouseButton(0);
        if (!s_held && !s_up) s_hot = 0;
        OverlayView.Ensure(EngineLoop.renderer);
    }

    /// <summary>The first control under a new press takes it; the release inside the same control clicks.</summary>
    static bool Press(int id, Rect position)
    {
        if (!enabled) return false;
        if (s_down && !s_pressTaken && position.Contains(s_mouse))
        {
            s_pressTaken = true;
            s_hot = id;
            s_hotRect = position;
        }
        if (s_up && s_hot == id && s_hotRect == position)
        {
            s_hot = 0;
            return position.Contains(s_mouse);
        }
        return false;
    }

    static void Claim(Rect position) => s_drawing.Add(position);

    /// <summary>Whether a screen point (pixels from the bottom-left) is on a control of the latest pass.</summary>
    internal static bool BlocksPointer(Vector2 screenPoint)
    {
        // The latest pass: last frame's while the event system runs, this frame's once OnGUI has run.
        int frame = Time.frameCount;
        // A pass of another host (an earlier run in the same process) says nothing about this one.
        if (!ReferenceEquals(s_passRenderer, EngineLoop.renderer) || s_frame < frame - 1 || s_frame > frame) return false;
        var list = s_drawing;
        var p = new Vector2(screenPoint.x, Screen.height - screenPoint.y);
        for (int i = 0; i < list.Count; i++)
            if (list[i].Contains(p)) return true;
        return false;
    }

    // Drawing --------------------------------------------------------------------------

    static void DrawBackground(Rect position, Texture2D? background)
    {
        if (background is null) return;
        DrawQuad(position, background, color * backgroundColor);
    }

    static void DrawQuad(Rect r, Texture2D texture, Color tint)
    {
        if (tint.a <= 0f) return;
        Color32 c = tint;
        s_quad[0] = new Vertex(r.xMin, r.yMin, 0f, 0f, c);
        s_quad[1] = new Vertex(r.xMax, r.yMin, 1f, 0f, c);
        s_quad[2] = new Vertex(r.xMax, r.yMax, 1f, 1f, c);
        s_quad[3] = new Vertex(r.xMin, r.yMax, 0f, 1f, c);
        EngineLoop.renderer.DrawTriangles(texture, s_quad, RenderContext.QuadIndices, DrawState.Default);
    }

    static void DrawText(Rect position, string? text, GUIStyle style, Color textColor)
    {
        if (string.IsNullOrEmpty(text)) return;
        var c = textColor * color * contentColor;
        if (c.a <= 0f) return;
        var font = style.font ?? skin.font ?? Font.defaultFont;
        s_measurer.font = font;
        var pad = style.padding;
        float w = position.width - pad.horizontal, h = position.height - pad.vertical;
        s_layout.Build(text, null, style.resolvedFontSize, 1f, w, h, style.wordWrap, false, 1f, style.alignment, s_measurer);
        var backend = EngineLoop.renderer;
        var segs = s_layout.segments;
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            var pos = new Vector2(position.x + pad.left + s.x, position.y + pad.top + s.y);
            backend.DrawText(font, text.AsSpan(s.start, s.length), pos, s.size, s.size * BackendTextMeasurer.SpacingFactor, c, 0f);
        }
    }
}
