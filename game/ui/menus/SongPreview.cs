using Engine;

namespace Game.Ui.Menus;

/// <summary>
/// The selected song's preview on the song screen's preview source: it starts at the song's preview start with a
/// fade-in, fades out at the end of the preview span and starts over with a fade-in, and follows the music volume.
/// </summary>
public sealed class SongPreview : Behaviour
{
    public static SongPreview? instance;

    public AudioSource? audioSource;
    public float fadeMusicDuration = 0.5f;
    public float progMusic = -1f;
    public float initialVolume;
    public float endVolume;
    public bool resetSong;
    public float endPreviewTime;
    public float startPreviewTime;
    public bool playMusic;
    public bool preloadFinished;
    public SongController? targetClip;
    /// <summary>The disc whose song the preview plays.</summary>
    public SongController? playing;
    bool m_preloadSeen;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    static float MusicVolume => SettingsManager.musicVolume?.content ?? 1f;

    /// <summary>A paging ended on <paramref name="_centre"/>: plays its clip, or waits for it to load.</summary>
    public void StartPreview(SongController? _centre)
    {
        if (_centre is null || audioSource is null)
            return;
        playMusic = true;
        if (_centre.clip is not null)
        {
            audioSource.clip = _centre.clip;
            playing = _centre;
            PlaySelectedMusic();
        }
        else
        {
            audioSource.clip = null;
            targetClip = _centre;
        }
    }

    public void PlaySelectedMusic()
    {
        if (audioSource is null)
            return;
        progMusic = 0f;
        resetSong = false;
        initialVolume = 0f;
        audioSource.volume = 0f;
        endVolume = MusicVolume;
        audioSource.Play();
        targetClip = null;
        var song = playing?.songStored;
        startPreviewTime = song?.GetStartTimePreview() ?? 0f;
        endPreviewTime = startPreviewTime + (song?.durationPreview ?? 0f);
        // A span that runs past the clip's end would stop the source there instead of looping: end it with the clip.
        // (A disc's clip holds only the preview's excerpt of its song, in the song's time.)
        if (audioSource.clip is { length: > 0f } clip)
        {
            if (startPreviewTime >= clip.endTime || startPreviewTime < clip.startTime) startPreviewTime = clip.startTime;
            endPreviewTime = Math.Min(endPreviewTime, clip.endTime - fadeMusicDuration);
        }
        audioSource.time = startPreviewTime;
    }

    public void StopSelectedMusic()
    {
        progMusic = 0f;
        resetSong = false;
        initialVolume = audioSource?.volume ?? 0f;
        endVolume = 0f;
    }

    /// <summary>Stops at once for play.</summary>
    public void PauseForPlay()
    {
        progMusic = -1f;
        audioSource?.Stop();
        playMusic = false;
    }

    /// <summary>
    /// The music volume changed: the next fades end there, a silent source starts playing, and a preview that plays
    /// without a fade takes the new volume at once (so the slider is heard, down to silence).
    /// </summary>
    public void ChangeVolume(float _volume)
    {
        endVolume = _volume;
        if (audioSource is null)
            return;
        if (progMusic < 0f && audioSource.isPlaying)
            audioSource.volume = _volume;
        if (_volume > 0f && !audioSource.isPlaying && audioSource.clip is not null)
        {
            audioSource.Play();
            playMusic = true;
        }
    }

    /// <summary>The splash has finished: the first time, outside the first-launch tutorial, the source takes the centre's clip.</summary>
    public void PreloadFinished(SongController? _centre)
    {
        if (!m_preloadSeen && !TutorialManager.FirstLoadTutorial() && audioSource is not null)
            audioSource.clip = _centre?.clip;
        m_preloadSeen = true;
        preloadFinished = true;
    }

    protected override void Update() => Step(Time.deltaTime);

    internal void Step(float _dt)
    {
        if (audioSource is null)
            return;
        if (targetClip is not null && targetClip.clip is not null)
        {
            if (playMusic)
            {
                audioSource.clip = targetClip.clip;
                playing = targetClip;
                PlaySelectedMusic();
            }
            targetClip = null;
        }
        if (audioSource.isPlaying && audioSource.time > endPreviewTime && !resetSong && progMusic < 0f)
        {
            StopSelectedMusic();
            resetSong = true;
        }
        if (progMusic < 0f)
            return;
        progMusic = Mathf.Clamp01(progMusic + _dt / fadeMusicDuration);
        audioSource.volume = Mathf.Lerp(initialVolume, endVolume, progMusic);
        if (progMusic < 1f)
            return;
        if (resetSong)
        {
            progMusic = 0f;
            initialVolume = 0f;
            audioSource.volume = 0f;
            endVolume = MusicVolume;
            resetSong = false;
            // A source that reached its clip's end during the fade-out has stopped: the repeat starts it again.
            if (!audioSource.isPlaying)
                audioSource.Play();
            audioSource.time = startPreviewTime;
            return;
        }
        progMusic = -1f;
        if (endVolume <= 0f)
        {
            audioSource.Stop();
            // A fade-out that ends while the next disc's clip is still loading must not cancel that preview.
            if (targetClip is null) playMusic = false;
        }
        else if (!audioSource.isPlaying)
        {
            audioSource.Play();
            playMusic = true;
        }
    }
}
