namespace Smoke.Tests;

/// <summary>Whether this run can open windows: an X or Wayland display (a desktop session or Xvfb).</summary>
internal static class Display
{
    public static bool available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string SkipReason =
        "No DISPLAY or WAYLAND_DISPLAY: the window tests need a display (run them under xvfb-run -a).";
}
