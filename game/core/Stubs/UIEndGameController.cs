using Engine;

namespace Game.Stubs;

/// <summary>Not built yet: the end-of-song screen. It keeps the result it was given and says so in one log line.</summary>
public sealed class UIEndGameController : Behaviour
{
    public EndSongStatus? endSongStatus;

    public void PrepareEndGameWindow(EndSongStatus _endSongStatus)
    {
        endSongStatus = _endSongStatus;
        Debug.Log("UIEndGameController.PrepareEndGameWindow: the end-of-song screen is not built yet");
    }
}
