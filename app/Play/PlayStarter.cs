using Engine;
using Game.Play;

namespace App.Play;

/// <summary>Starts the play scene's song in the first frame, when the play field and its manager are awake.</summary>
internal sealed class PlayStarter : Behaviour
{
    public GameSongManager? manager;

    protected override void Start()
    {
        if (manager is not null) PlayScene.StartSong(manager);
    }
}
