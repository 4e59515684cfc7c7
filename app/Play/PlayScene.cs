using Engine;
using Engine.Skeletal;
using Game;
using Game.Play;
using Game.Sound;
using Game.Stubs;

namespace App.Play;

/// <summary>
/// A play field on its own: one song at Normal from the level package, played with the keyboard (up/left: top lane,
/// down/right: bottom lane) or touches, or by itself with autoplay. Started by "--play SONG [--autoplay]".
/// </summary>
internal static class PlayScene
{
    public const string Name = "play";
    public static string song = "neon_rain";
    public static Difficulties difficulty = Difficulties.Normal;
    public static bool autoplay;

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 4.8f;
        cam.backgroundColor = new Color(0.1f, 0.08f, 0.19f, 1f);
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        // Any window shape: the picture keeps to the allowed portrait shapes, with bars around it.
        var fitting = camGo.AddComponent<Kestal.CameraController>();
        fitting.main = true;
        fitting.cam = cam;

        var go = new GameObject("Gameplay");
        var gameplay = go.AddComponent<Gameplay>();
        gameplay.screenLimitTop = 4.8f;
        // The field is drawn for a camera of 4.8: the play and smash sizes keep their proportions at that scale.
        gameplay.mainCamera = cam;
        gameplay.cameraPlaySize = cam.orthographicSize;
        gameplay.cameraZoom = cam.orthographicSize * 7f / 9f;
        Sprite("Art/Notes/hit_line", new Vector3(0f, gameplay.gameZoneOffset - 7f, 0f), 1f, 4);
        Sprite("Art/Notes/lane_target_top", new Vector3(-gameplay.tapBaseDistance, gameplay.gameZoneOffset - 7f, 0f), 0.4f, 5);
        Sprite("Art/Notes/lane_target_bottom", new Vector3(gameplay.tapBaseDistance, gameplay.gameZoneOffset - 7f, 0f), 0.4f, 5);

        var character = new GameObject("Oru");
        character.transform.position = new Vector3(0f, -4.1f, 0f);
        character.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
        var view = character.AddComponent<SkeletonAnimation>();
        view.skeletonDataPath = "Skeletons/Oru";
        view.initialSkinName = "Oru";
        view.animationName = "Playing";
        view.loop = true;
        view.Initialize(true);

        var notes = new GameObject("Notes").transform;
        gameplay.tapContainter = notes;
        // The level's background replaces these skins when it is read.
        gameplay.noteViews.Use(notes, "Meadow");
        var manager = go.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = go.AddComponent<LevelLoader>();
        go.AddComponent<PlayZoneController>().controller = gameplay;

        PlayFieldDisplays.Build(gameplay, cam);

        go.AddComponent<PlayStarter>().manager = manager;
    }

    /// <summary>Once every component of the scene is awake: the levels, the song, play.</summary>
    internal static void StartSong(GameSongManager _manager)
    {
        AndroidStreamingAssets.Extract();
        // Started on its own, the scene has no stored settings: the music and the hit clicks play at full volume.
        VexaAudio.musicVolume = 1f;
        VexaAudio.sfxVolume = 1f;
        Gameplay.autoPlay = autoplay;
        UISongManager.actualDifficultySelectedIndex = difficulty;
        if (!_manager.PlayGameplaySong(song, song + "_" + difficulty + ".mzlvl"))
            Engine.Debug.LogError("--play: the song " + song + " could not start");
    }

    static void Sprite(string path, Vector3 position, float scale, int order)
    {
        var go = new GameObject(path);
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(path);
        sr.sortingOrder = order;
    }

}
