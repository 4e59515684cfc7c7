using RL = Raylib_cs.Raylib;
using RlConfig = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;
using RlLogLevel = Raylib_cs.TraceLogLevel;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a resizable Raylib window. Frames wait for the display's vertical sync where the driver
/// offers it and are paced to <see cref="Application.targetFrameRate"/> by sleeping (<see cref="FramePacer"/>; Raylib's
/// own frame limiter is off, as it spins); each frame's time is the measured length of the one before. Frames are
/// drawn straight to the window, through the backend's off-screen target only when a screenshot is asked for. Losing focus is reported to the game (which opens its own
/// pause); only while the window is minimised are no frames stepped, the last one staying on screen. Stepping on
/// without focus keeps a window that a window manager opened unfocused from standing still.
/// Exit codes: 0 after a normal close, 1 when no window could be opened or the screenshot could not be written.
/// </summary>
public sealed class RaylibHost : IHost
{
    const float FirstFrameTime = 1f / 60f;

    public RaylibRenderBackend? renderer { get; private set; }
    public RaylibInput? input { get; private set; }

    public int Run(HostOptions options)
    {
        if (!HasDisplay(out string reason))
        {
            Debug.LogError($"No window can be opened: {reason}. Run with --headless instead.");
            return 1;
        }

        RL.SetTraceLogLevel(RlLogLevel.Warning);
        RL.SetConfigFlags(RlConfig.ResizableWindow | RlConfig.VSyncHint);
        RL.InitWindow(options.width, options.height, options.title);
        if (!RL.IsWindowReady())
        {
            Debug.LogError("No window can be opened: Raylib could not create a window or its OpenGL 3.3 context");
            return 1;
        }

        int exitCode = 0;
        try
        {
            RL.SetExitKey(RlKey.Null); // Escape is a game key (back, pause), not a way out.
            RL.SetTargetFPS(0);

            renderer = new RaylibRenderBackend { keepsFrames = options.screenshotPath is not null || options.keepFrames };
            input = new RaylibInput();
            EngineLoop.clock = new SystemClock();
            EngineLoop.renderer = renderer;
            EngineLoop.input = input;
            // Without a sound server the simulated players stand in, so the game still runs (the audio layer says so).
            RaylibAudio.TryInitDevice();
            options.onStart?.Invoke();

            var pacer = new FramePacer();
            var clock = EngineLoop.clock;
            double frameStart = clock.Now;
            bool focused = true, paused = false, first = true;
            for (int frame = 0; options.frames is not { } limit || frame < limit; frame++)
            {
                if (frame > 0) FramePacer.Sleep(pacer.SleepBeforeNextFrame(clock.Now, Application.targetFrameRate));
                if (RL.WindowShouldClose() || Application.isQuitting) break;
                double now = clock.Now;
                // No frame has been measured before the first one; a frame of the target length stands in.
                float dt = first ? FirstFrameTime : (float)(now - frameStart);
                frameStart = now;

                bool minimized = RL.IsWindowMinimized();
                bool nowFocused = RL.IsWindowFocused() && !minimized;
                bool nowPaused = minimized;
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    EngineLoop.SendApplicationFocus(focused);
                }
                if (nowPaused != paused)
                {
                    paused = nowPaused;
                    EngineLoop.SendApplicationPause(paused);
                }

                if (paused)
                {
                    // Keeps events flowing and the pacing while the game stands still.
                    renderer.PresentLastFrame();
                    continue;
                }
                EngineLoop.Step(dt);
                if (first) StartupReport.FirstFrame();
                first = false;
            }

            if (options.screenshotPath is { } path && !renderer.TakeScreenshot(path)) exitCode = 1;
            EngineLoop.SendApplicationQuit();
            PlayerPrefs.Save();
        }
        finally
        {
            RaylibAudio.Close();
            renderer?.Shutdown();
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>On Linux a window needs an X or Wayland display; Raylib would only fail deep inside with a vague line.</summary>
    static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "neither DISPLAY nor WAYLAND_DISPLAY is set";
        return false;
    }
}
