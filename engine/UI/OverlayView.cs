namespace Engine.UI;

/// <summary>
/// The full-window view that overlay canvases and the immediate-mode layer draw into after the
/// cameras: opened by the first of them in a frame, closed once the immediate-mode pass is over.
/// </summary>
internal static class OverlayView
{
    static readonly Action s_end = End;
    static bool s_open;
    static IRenderBackend? s_backend;
    // The handler list as it stood right after the end was last hooked in (last): while it is unchanged the end is
    // still hooked and still last, and hooking again would only build the same list anew every frame.
    static Action? s_hookedList;

    /// <summary>Makes sure the view's end runs after every other handler of the frame's afterGUI.</summary>
    public static void Hook()
    {
        if (s_hookedList is not null && ReferenceEquals(EngineLoop.afterGUIHandlers, s_hookedList)) return;
        EngineLoop.afterGUI -= s_end;
        EngineLoop.afterGUI += s_end;
        s_hookedList = EngineLoop.afterGUIHandlers;
    }

    public static void Ensure(IRenderBackend backend)
    {
        if (s_open && ReferenceEquals(s_backend, backend)) return;
        Hook();
        s_open = true;
        s_backend = backend;
        backend.BeginView(new PixelRect(0, 0, backend.screenWidth, backend.screenHeight), false, Color.clear);
    }

    static void End()
    {
        if (!s_open) return;
        s_open = false;
        s_backend?.EndView();
        s_backend = null;
    }
}
