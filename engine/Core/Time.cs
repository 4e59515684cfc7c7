namespace Engine;

/// <summary>
/// The frame clock. Everything here is advanced once per frame by <see cref="EngineLoop"/>; game rules
/// read it instead of the wall clock so that tests can step it.
/// </summary>
public static class Time
{
    static float s_timeScale = 1f;

    /// <summary>Scaled seconds of the last frame (0 while the time scale is 0).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Scaled seconds since the last single scene load.</summary>
    public static float timeSinceLevelLoad => time - levelLoadTime;
    internal static float levelLoadTime;
    /// <summary>Real seconds since start-up, read from the host's clock at the moment of the call.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => EngineLoop.clock.Now;
    public static int frameCount { get; internal set; }
    /// <summary>Frame times above this are cut to it, so a stall does not throw the game forward.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                Debug.LogError("Time.timeScale must be 0 or above");
                return;
            }
            s_timeScale = value;
        }
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = levelLoadTime = 0f;
        frameCount = 0;
        maximumDeltaTime = 1f / 3f;
    }

    internal static void Advance(float unscaled)
    {
        if (unscaled < 0f || float.IsNaN(unscaled)) unscaled = 0f;
        if (unscaled > maximumDeltaTime) unscaled = maximumDeltaTime;
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * s_timeScale;
        unscaledTime += unscaled;
        time += deltaTime;
        frameCount++;
    }
}
