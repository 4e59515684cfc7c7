namespace Engine;

/// <summary>The window's size in pixels and the safe area (the whole window on a desktop).</summary>
public static class Screen
{
    static Rect? s_safeAreaOverride;

    public static int width => EngineLoop.renderer.screenWidth;
    public static int height => EngineLoop.renderer.screenHeight;
    public static float dpi { get; set; } = 96f;

    /// <summary>The part of the screen free of notches and bars, in pixels from the bottom-left.</summary>
    public static Rect safeArea => s_safeAreaOverride ?? new Rect(0, 0, width, height);

    /// <summary>Simulates a device's safe area (tests, screenshots of notched layouts); null for the whole window.</summary>
    public static void SetSafeAreaOverride(Rect? area) => s_safeAreaOverride = area;
}
