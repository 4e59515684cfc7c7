using Engine;
using Game;
using Game.Play;

namespace App.Play;

/// <summary>
/// "--play SONG [--autoplay]": once the start-up has run, plays the song as the song screen would: the song and its
/// Normal difficulty are selected, the lobby is parked, the play field comes to the origin and the song manager
/// starts the song; the song last started is recorded. The song is found by its clip name in the albums.
/// </summary>
internal sealed class PlayStarter : Behaviour
{
    public PlayScene.Field? field;
    public Transform? lobby;
    public string song = "";
    public bool started;

    protected override void Update()
    {
        if (started || !Director.initialized || field is null)
            return;
        started = true;
        enabled = false;
        Play();
    }

    void Play()
    {
        if (!Find(song, out var meta, out int songIndex))
        {
            Engine.Debug.LogError("--play: no album holds a song with the clip name " + song);
            return;
        }
        var difficulty = PlayScene.difficulty;
        if (!meta.HasDifficulty(difficulty))
        {
            Engine.Debug.LogError("--play: the song " + song + " has no " + difficulty + " level");
            return;
        }
        if (PlayScene.pet is int pet)
        {
            if (GeneralStats.GetPet(pet) is null)
            {
                Engine.Debug.LogError("--pet: the collection has no pet card " + pet);
                return;
            }
            GeneralStats.actualPetSelected?.SetValue(pet);
        }
        UISongManager.actualDifficultySelectedIndex = difficulty;
        GeneralStats.songInGame = meta;
        Gameplay.autoPlay = PlayScene.autoplay;
        UIController.PrepareEnterGame();
        if (lobby != null)
        {
            lobby.position = new Vector3(20f, 20f, 0f);
            // Until the menus exist, leaving the song comes back to the lobby.
            var back = lobby;
            field!.manager.exited += () => back.position = Vector3.zero;
        }
        PlayScene.Show(field!);
        if (!field!.manager.StartSong())
        {
            Engine.Debug.LogError("--play: the song " + song + " could not start");
            return;
        }
        GeneralStats.lastSongInGame?.SetValue(songIndex);
        GeneralStats.lastAlbumInGame?.SetValue(GeneralStats.actualAlbum?.content ?? 1);
        GeneralStats.lastDifficultyInGame?.SetValue((int)difficulty);
    }

    /// <summary>The first song with that clip name in album order, the favourites album left out, and its position there.</summary>
    static bool Find(string _clip, out SongMeta _song, out int _index)
    {
        foreach (var album in GeneralStats.idAlbums.Values)
        {
            if (album.id == 0)
                continue;
            for (int i = 0; i < album.songs.Count; i++)
            {
                if (album.songs[i].clipName != _clip)
                    continue;
                _song = album.songs[i];
                _index = i;
                return true;
            }
        }
        _song = null!;
        _index = -1;
        return false;
    }
}
