using Engine;
using Engine.UI;
using Game.Music;

namespace Game.Ui.Menus;

/// <summary>
/// A disc of the song carousel: the song's cover and lock marks, a pulse on the song's beat while it is the centre,
/// and the song's preview clip, streamed from the package on demand and released when the disc leaves the centre.
/// </summary>
public sealed class SongController : Behaviour
{
    public Image? fillDisc;
    public Image? blockedIcon;
    public Image? blockedVeil;
    public Button? discButton;
    public AudioSyncScale? audioSyncController;

    public SongMeta? songStored;
    public int discIndex;

    public AudioClip? clip;
    public AudioClip? resourceRequest;
    public bool loading;
    public bool abort;
    /// <summary>Where the preview files are read; the application's assets folder unless a test points elsewhere.</summary>
    public static string? clipsFolder;
    /// <summary>How many preview loads the discs have started, for the check that passing discs load nothing.</summary>
    public static int loadsStarted;

    protected override void Awake()
    {
        if (discButton is not null)
            discButton.onClick.AddListener(SelectSong);
    }

    public void PrepareSong(SongMeta? _meta, AudioSpectrum? _audioSpectrum, int _discIndex)
    {
        if (audioSyncController is not null)
            audioSyncController.audioSpectrum = _audioSpectrum;
        songStored = _meta;
        discIndex = _discIndex;
        PrepareSong();
    }

    public void PrepareSong()
    {
        bool unlocked = songStored?.IsUnlocked() ?? false;
        if (fillDisc is not null)
            fillDisc.sprite = CoverOf(songStored);
        if (blockedIcon is not null)
            blockedIcon.gameObject.SetActive(!unlocked);
        if (blockedVeil is not null)
            blockedVeil.gameObject.SetActive(!unlocked);
        if (discButton is not null)
            discButton.interactable = unlocked;
    }

    public void PrepareSongForLevelUp(SongMeta? _meta)
    {
        songStored = _meta;
        transform.localScale = Vector3.one;
        if (fillDisc is not null)
            fillDisc.sprite = CoverOf(_meta);
        if (discButton is not null)
            discButton.interactable = false;
        if (blockedVeil is not null)
            blockedVeil.gameObject.SetActive(false);
    }

    /// <summary>The song's own cover; the shared disc picture for a song without one.</summary>
    static Sprite? CoverOf(SongMeta? _meta)
    {
        if (_meta is null)
            return null;
        return _meta.sprite ?? Resources.Load<Sprite>(CoverPath(_meta)) ?? Resources.Load<Sprite>("Art/Menus/disc");
    }

    // A cover's resource path, built once per song: a disc takes a new song at every page.
    static readonly Dictionary<string, string> s_coverPaths = new(StringComparer.Ordinal);

    static string CoverPath(SongMeta _meta)
    {
        if (!s_coverPaths.TryGetValue(_meta.clipName, out var path))
            s_coverPaths[_meta.clipName] = path = "Art/Menus/Covers/" + _meta.clipName;
        return path;
    }

    /// <summary>Reads the covers of the given songs ahead on a worker, so that a disc taking one of them later does not decode it.</summary>
    public static void PrefetchCovers(IReadOnlyList<SongMeta> _songs)
    {
        for (int i = 0; i < _songs.Count; i++)
            if (_songs[i].sprite is null)
                Resources.Prefetch<Sprite>(CoverPath(_songs[i]));
    }

    public void PrepareAudio()
    {
        abort = false;
        if (clip is not null || resourceRequest is not null || loading || songStored is null)
            return;
        // Only the preview's excerpt of the song is read: from its start, its span and the fade-out after it.
        resourceRequest = AudioClip.LoadStreamed(ClipPath(clipsFolder ?? Application.dataPath, songStored.clipName),
            songStored.GetStartTimePreview(), songStored.durationPreview + PreviewTail);
        loading = true;
        loadsStarted++;
    }

    /// <summary>Seconds of the song read past the preview's span: its fade-out runs there before the preview starts over.</summary>
    public const float PreviewTail = 1.5f;

    static readonly Dictionary<(string folder, string clip), string> s_clipPaths = new();

    static string ClipPath(string _folder, string _clipName)
    {
        if (!s_clipPaths.TryGetValue((_folder, _clipName), out var path))
            s_clipPaths[(_folder, _clipName)] = path = System.IO.Path.Combine(_folder, "Clips", _clipName + ".ogg");
        return path;
    }

    public void UnloadClip()
    {
        if (clip is not null)
        {
            clip.UnloadAudioData();
            clip = null;
            resourceRequest = null;
            loading = false;
        }
        else if (resourceRequest is not null || loading)
        {
            abort = true;
        }
    }

    protected override void Update() => PollLoad();

    /// <summary>The load routine's frame: the clip is taken when its request is done, and dropped at once when aborted.</summary>
    internal void PollLoad()
    {
        if (!loading || resourceRequest is null || resourceRequest.loadState == AudioDataLoadState.Loading)
            return;
        loading = false;
        if (resourceRequest.loadState != AudioDataLoadState.Loaded)
        {
            Debug.LogError("[PREVIEW] The preview of " + songStored?.clipName + " could not be loaded: the disc stays silent");
            resourceRequest = null;
            return;
        }
        clip = resourceRequest;
        if (abort)
            UnloadClip();
    }

    public void RunAudioSync(bool _run)
    {
        var song = songStored;
        var source = SongPreview.instance?.audioSource;
        if (audioSyncController is not null)
        {
            audioSyncController.EnableRun(_run);
            if (song is not null)
                audioSyncController.SetBPM(song.bpm, song.offset, source);
            if (!_run)
                transform.localScale = Vector3.one;
        }
        // The bars follow a disc only while the panel shows it: in the lobby they stay on the menu music, where a
        // disc's stop (a side disc tapped, an album switched) would otherwise leave them on the silent preview.
        if (song is not null && SongCarousel.instance is { } carousel && carousel.inSelectSong())
            carousel.SetAudioBarSetup(_run, song.bpm / 2, song.offset, source);
    }

    public void SelectSong() => SongCarousel.instance?.SelectPlayButton(this);

    public void SetLocked(bool _locked) { }
}
