using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the header bar. Each entry point says so in one log line.</summary>
public static class HeaderController
{
    public static void SoftRefresh() => Debug.Log("HeaderController.SoftRefresh: the header is not built yet");
}
