using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the extraction of the level files. Each entry point says so in one log line.</summary>
public static class AndroidStreamingAssets
{
    public static void Extract() => Debug.Log("AndroidStreamingAssets.Extract: the level files are not built yet");
}
