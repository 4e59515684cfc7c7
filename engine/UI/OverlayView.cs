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

    public static void Hook()
    {
        EngineLoop.afterGUI -= s_end;
        EngineLoop.afterGUI += s_end;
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
