using Engine;
using Engine.Skeletal;
using Game;
using Game.Music;
using Game.Play;

namespace App.Play;

/// <summary>
/// The main scene's play field: the track with its hit line and lane targets, the player character, the notes'
/// container, the play displays on their canvas and the song manager, drawn for the main camera (4.8 units). It is
/// built once with the scene and parked between songs: its root at (20, 20, 20) and inactive, the canvas hidden.
/// "--play SONG [--autoplay]" starts the song's Normal level on it through the song manager, as the song screen does.
/// </summary>
internal static class PlayScene
{
    public static string? song;
    public static Difficulties difficulty = Difficulties.Normal;
    public static bool autoplay;
    public static int? pet;

    public static readonly Vector3 parkedPosition = new(20f, 20f, 20f);

    /// <summary>What the scene keeps of the play field: its root, its canvas and its song manager.</summary>
    internal sealed record Field(GameObject root, GameObject canvas, GameSongManager manager);

    public static Field Build(Camera _camera)
    {
        var root = new GameObject("PlayField");
        var go = Child(root, "Gameplay");
        var gameplay = go.AddComponent<Gameplay>();
        gameplay.screenLimitTop = 4.8f;
        // The field is drawn for a camera of 4.8: the play and smash sizes keep their proportions at that scale.
        gameplay.mainCamera = _camera;
        // The reference size, not the camera's: on a tall window the menus may have grown the camera already.
        gameplay.cameraPlaySize = Game.Ui.Menus.MenuFit.designSize;
        gameplay.cameraZoom = Game.Ui.Menus.MenuFit.designSize * 7f / 9f;
        Sprite(root, "Art/Notes/hit_line", new Vector3(0f, gameplay.gameZoneOffset - 7f, 0f), 1f, 4);
        Sprite(root, "Art/Notes/lane_target_top", new Vector3(-gameplay.tapBaseDistance, gameplay.gameZoneOffset - 7f, 0f), 0.4f, 5);
        Sprite(root, "Art/Notes/lane_target_bottom", new Vector3(gameplay.tapBaseDistance, gameplay.gameZoneOffset - 7f, 0f), 0.4f, 5);

        PlayFigureViews.Build(root, gameplay);
        BossViews.Build(root, gameplay);

        var notes = Child(root, "Notes").transform;
        gameplay.tapContainter = notes;
        // The level's background replaces these skins when it is read.
        gameplay.noteViews.Use(notes, "Meadow");
        var manager = go.AddComponent<GameSongManager>();
        manager.gameplay = gameplay;
        manager.levelLoader = go.AddComponent<LevelLoader>();

        PlayFieldDisplays.Build(gameplay, _camera);
        TutorialViews.Build(gameplay, root, gameplay.ingameUIContainer!.GetComponent<Engine.UI.RectTransform>()!);
        PlayFieldPanels.Build(gameplay, manager, gameplay.ingameUIContainer!.GetComponent<Engine.UI.RectTransform>()!, _camera);
        // The displays' world objects go with the field, so parking it hides them too.
        var views = gameplay.views;
        Adopt(root, views.tapIndicatorTopPos);
        foreach (var flash in views.tapIndicators)
            Adopt(root, flash?.transform);
        Adopt(root, views.feverBackground?.transform);
        Adopt(root, gameplay.brightnessVeil?.transform);
        var canvas = gameplay.ingameUIContainer!;
        var field = new Field(root, canvas, manager);
        // Leaving a song parks the field until the next one.
        manager.exited += () => Park(field);
        Park(field);
        return field;
    }

    /// <summary>The song preview's source and the two spectrum samplers of the music-synced visuals.</summary>
    public static void BuildAudio(Director _director)
    {
        var go = new GameObject("SongPreview");
        _director.audioSource = go.AddComponent<AudioSource>();
        _director.bassAudioSpectrum = go.AddComponent<AudioSpectrum>();
        _director.melodyAudioSpectrum = go.AddComponent<AudioSpectrum>();
    }

    public static void Park(Field _field)
    {
        _field.root.transform.position = parkedPosition;
        _field.root.SetActive(false);
        _field.canvas.SetActive(false);
    }

    /// <summary>Brings the field to the world origin and shows it, as the song screen does before a song starts.</summary>
    public static void Show(Field _field)
    {
        _field.root.transform.position = Vector3.zero;
        _field.root.SetActive(true);
        // Leaving the last song parked and deactivated the song manager's own object.
        _field.manager.transform.localPosition = Vector3.zero;
        _field.manager.gameObject.SetActive(true);
        _field.canvas.SetActive(true);
    }

    static void Adopt(GameObject _root, Transform? _child) => _child?.SetParent(_root.transform, true);

    static GameObject Child(GameObject _root, string _name)
    {
        var go = new GameObject(_name);
        go.transform.SetParent(_root.transform, false);
        return go;
    }

    static void Sprite(GameObject _root, string _path, Vector3 _position, float _scale, int _order)
    {
        var go = Child(_root, _path);
        go.transform.position = _position;
        go.transform.localScale = new Vector3(_scale, _scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(_path);
        sr.sortingOrder = _order;
    }
}
