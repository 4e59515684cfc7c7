namespace Engine;

/// <summary>How a host runs the frame loop.</summary>
public sealed class HostOptions
{
    public string title { get; set; } = "Game";
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public int? frames { get; set; }
    /// <summary>Write a PNG of the last frame here before closing.</summary>
    public string? screenshotPath { get; set; }
    /// <summary>Keep each presented frame readable, so screenshots can be taken between frames while the game runs.</summary>
    public bool keepFrames { get; set; }
    /// <summary>Called once the backend is ready and before the first frame (register scenes, load the first).</summary>
    public Action? onStart { get; set; }
}

/// <summary>Runs the engine's frames on some backend; returns the process exit code.</summary>
public interface IHost
{
    int Run(HostOptions options);
}
