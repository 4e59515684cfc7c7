namespace Engine;

/// <summary>
/// Steps frames with a fixed clock and no native library: tests, autoplay checks and benchmarks.
/// Real time (routines waiting real seconds, the simulated audio clock) advances with the frames.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    readonly ManualClock m_clock = new();

    public HeadlessHost(int width = 540, int height = 960, ScriptedInput? input = null)
    {
        renderer = new HeadlessRenderBackend(width, height);
        this.input = input ?? new ScriptedInput();
    }

    public HeadlessRenderBackend renderer { get; }
    public ScriptedInput input { get; }
    public ManualClock clock => m_clock;

    /// <summary>Points the engine at this host's clock, renderer and input.</summary>
    public void Attach()
    {
        EngineLoop.clock = m_clock;
        EngineLoop.renderer = renderer;
        EngineLoop.input = input;
    }

    /// <summary>Advances the clock by one frame time and runs one frame.</summary>
    public void Step(float deltaTime = FrameTime)
    {
        m_clock.Advance(deltaTime);
        EngineLoop.Step(deltaTime);
    }

    public void Step(int frames, float deltaTime = FrameTime)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public int Run(HostOptions options)
    {
        renderer.screenWidth = options.width;
        renderer.screenHeight = options.height;
        Attach();
        options.onStart?.Invoke();
        int frames = options.frames ?? 600;
        for (int i = 0; i < frames && !Application.isQuitting; i++)
        {
            Step();
            if (i == 0) StartupReport.FirstFrame();
        }
        EngineLoop.SendApplicationQuit();
        PlayerPrefs.Save();
        if (options.screenshotPath is not null)
        {
            Debug.LogError("--screenshot needs the window: a headless run has no pixels");
            return 2;
        }
        return 0;
    }
}
