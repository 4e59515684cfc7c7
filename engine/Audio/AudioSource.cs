namespace Engine;

/// <summary>
/// Plays a clip through the engine's software mixer. The main clip plays with <see cref="Play"/>
/// (restarting it when already playing); <see cref="PlayOneShot(AudioClip, float)"/> layers further
/// clips over it on the same source, which share its volume, pitch, pan and group and stop with it.
/// Disabling the source stops it; enabling it plays the clip again when <see cref="playOnAwake"/>.
/// Positions advance only as output is mixed (by the device, or by the frame clock when headless).
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? m_clip;
    float m_volume = 1f;
    float m_pitch = 1f;
    float m_pan;
    int m_priority = 128;

    // Playback of the main clip, advanced by the mixer on the main thread.
    internal double m_position;
    internal bool m_playing;
    internal bool m_paused;
    internal long m_delayFrames;
    internal int m_slot = -1;

    public AudioClip? clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            m_clip = value;
            // Another clip means another timeline: the old position means nothing in it.
            m_playing = m_paused = false;
            m_position = 0;
            m_delayFrames = 0;
        }
    }

    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool mute { get; set; }
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (interface sounds over a paused game).</summary>
    public bool ignoreListenerPause { get; set; }
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => m_volume;
        set => m_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate, -3 to 3: 2 plays an octave up and twice as fast; below 0 plays backwards.</summary>
    public float pitch
    {
        get => m_pitch;
        set => m_pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    /// <summary>-1 (left) to 1 (right).</summary>
    public float panStereo
    {
        get => m_pan;
        set => m_pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>0 (most important) to 256; when too many voices play, the highest numbers are not heard.</summary>
    public int priority
    {
        get => m_priority;
        set => m_priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>True from Play until the clip ends or is stopped, also while a delayed start waits; false while paused.</summary>
    public bool isPlaying => m_playing && !m_paused;

    /// <summary>Playback position in seconds of the clip's file (an excerpt starts at its own time, not at 0).</summary>
    public float time
    {
        get => m_clip is { frequency: > 0 } c ? (float)((m_position + c.firstFrame) / c.frequency) : 0f;
        set
        {
            if (m_clip is not { frequency: > 0 } c) return;
            SetPosition(float.IsFinite(value) ? value * (double)c.frequency - c.firstFrame : 0);
        }
    }

    /// <summary>Playback position in sample frames of the clip's file (an excerpt's first frame is not 0).</summary>
    public int timeSamples
    {
        get => (int)m_position + (m_clip?.firstFrame ?? 0);
        set => SetPosition(value - (double)(m_clip?.firstFrame ?? 0));
    }

    void SetPosition(double frames)
    {
        int length = m_clip?.samples ?? 0;
        m_position = length == 0 ? 0 : Math.Clamp(frames, 0, length - 1);
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip after the given seconds of output (counted in mixed samples, so sample-exact).</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay("Play")) return;
        // Play over a running or paused clip starts it again; a stopped source keeps a position set before Play.
        if (m_playing) m_position = 0;
        m_playing = true;
        m_paused = false;
        m_delayFrames = float.IsFinite(delay) && delay > 0f ? (long)Math.Round(delay * (double)AudioSettings.outputSampleRate) : 0;
        if (m_pitch < 0f && m_position == 0 && m_clip is not null) m_position = Math.Max(0, m_clip.samples - 1);
        m_clip?.HurryLoad();
    }

    public void Stop()
    {
        m_playing = m_paused = false;
        m_position = 0;
        m_delayFrames = 0;
        AudioSystem.StopOneShots(this);
    }

    public void Pause()
    {
        if (m_playing) m_paused = true;
        AudioSystem.PauseOneShots(this, true);
    }

    public void UnPause()
    {
        m_paused = false;
        AudioSystem.PauseOneShots(this, false);
    }

    public void PlayOneShot(AudioClip? clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays the clip once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        if (clip is null)
        {
            Debug.LogError($"PlayOneShot on '{SafeName()}' was called with a null clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        clip.HurryLoad();
        AudioSystem.StartOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
    }

    bool CanPlay(string what)
    {
        if (m_destroyed) return false;
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"{what}: can not play a disabled audio source ('{SafeName()}')");
            return false;
        }
        if (m_clip is null && what == "Play") return false;
        return true;
    }

    string SafeName() => m_destroyed ? "destroyed" : name;

    /// <summary>Called by the mixer when a clip without loop has run out.</summary>
    internal void Ended()
    {
        m_playing = m_paused = false;
        m_position = 0;
    }

    internal override void EngineEnabled()
    {
        AudioSystem.Register(this);
        if (playOnAwake && m_clip is not null) Play();
    }

    internal override void EngineDisabled()
    {
        Stop();
        AudioSystem.Unregister(this);
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        m_playing = m_paused = false;
        m_position = 0;
        m_delayFrames = 0;
        m_slot = -1;
    }
}
