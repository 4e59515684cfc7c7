using System.Collections;
using Engine;

namespace Kestal;

/// <summary>
/// The front for sharing a text, optionally with a picture rendered from a camera. The desktop has no share sheet,
/// so no share is made: the caller's after-share action runs at once, on the calling thread, and its flow goes on
/// as if the share had ended. The picture's places stay empty.
/// </summary>
public static class Share
{
    public static Action? afterShare;
    /// <summary>Registered with the analytics hub for a share implementation; this stub never sends it.</summary>
    public static AnalyticEvent? shareEvent;
    /// <summary>The engine has no render textures; a share with a picture would read the camera's frame into these.</summary>
    public static Texture2D? rt;
    public static Texture2D? texture;
    public static int rtHeight;
    public static int rtWidth;

    public static void NewShare(string _text, Camera? _camera, int _width, int _height, Action? _afterShare, string? _placement) =>
        _afterShare?.Invoke();

    public static void NewShare(string _text, Action? _afterShare) => _afterShare?.Invoke();

    public static void RegisterAnalytics()
    {
        shareEvent = new AnalyticEvent("Share", AnalyticsProvider.Provider.Any);
        Analytics.RegisterEvent(shareEvent);
    }

    public static void StartShare(string _text, Camera? _camera, int _width, int _height)
    {
    }

    public static void FinishedSharingB()
    {
    }

    public static void OnDestroy()
    {
    }

    /// <summary>No routine: nothing is rendered or shared.</summary>
    public static IEnumerator? PerformShare(string _text, Camera? _camera, int _width, int _height) => null;

    internal static void ResetForTests()
    {
        afterShare = null;
        shareEvent = null;
    }
}
