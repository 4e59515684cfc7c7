using Engine;

namespace Kestal.Audio;

/// <summary>A pooled voice of the framework's sound component, on its own object "Sound".</summary>
public sealed class AudioInstance : Behaviour
{
    public AudioSound? template;
    public AudioSource? source;
    public float receivedPan;
    public float receivedVolume;
    public float receivedPitch;
    public float fadeout;
    public float fadeoutMax;
    public float fadein;
    public float fadeinMax;
    public float delay;
    public bool canceled;
    public int semaphore;
    public bool paused;

    internal Audio? owner;

    public bool isSourceEnabled => source != null && source.isActiveAndEnabled;

    public void Setup(AudioSound _template, float _pan, float _volume, float _pitch, string _trigger)
    {
        EnsureSource();
        template = _template;
        semaphore++;
        fadeout = 0f;
        fadein = 0f;
        canceled = false;
        MatchFadeIn(_template, _trigger);
        receivedPan = _pan;
        receivedVolume = _volume;
        receivedPitch = _pitch;
        // A reused voice forgets the delay of the sound it played before (see the game's voice).
        delay = _template.useDelay ? _template.delay : 0f;
        Refresh();
        source!.enabled = true;
        if (!(_template.useDelay && _template.delay > 0f))
            source.Play();
    }

    public void Replay(float _pan, float _volume, float _pitch, string _trigger)
    {
        if (template is null)
            return;
        semaphore++;
        if (fadeout > 0f)
        {
            if (MatchFadeIn(template, _trigger) && fadeoutMax > 0f)
                fadein *= 1f - fadeout / fadeoutMax;
            fadeout = 0f;
        }
    }

    bool MatchFadeIn(AudioSound _template, string _trigger)
    {
        bool matched = false;
        int n = _template.startTriggerCount;
        for (int i = 0; i < n; i++)
        {
            var t = _template.triggers[i];
            if (t.trigger != _trigger || !t.fade)
                continue;
            fadein = fadeinMax = t.fadeTime;
            matched = true;
        }
        return matched;
    }

    public void Refresh()
    {
        if (template is null || source is null)
            return;
        source.clip = template.GetClip();
        source.loop = template.loop;
        source.pitch = template.GetPitch(receivedPitch);
        source.volume = GetVolume();
        source.panStereo = template.GetPan(receivedPan);
    }

    public void Pause()
    {
        paused = true;
        source?.Pause();
    }

    public void UnPause()
    {
        paused = false;
        source?.UnPause();
    }

    public void Cancel(string _trigger)
    {
        semaphore--;
        if (semaphore > 0)
            return;
        canceled = true;
        float time = 0f;
        if (template is not null)
        {
            foreach (var t in template.triggerCancels)
                if (t.trigger == _trigger && t.fade)
                    time = t.fadeTime;
        }
        if (time > 0f && delay <= 0f)
            fadeout = fadeoutMax = time;
        else
            ReturnObject();
    }

    public float GetVolume()
    {
        if (template is null)
            return 0f;
        float v = template.volumeAuto ? receivedVolume : template.volume * receivedVolume;
        if (fadein > 0f && fadeinMax > 0f)
            v *= 1f - fadein / fadeinMax;
        else if (fadeout > 0f && fadeoutMax > 0f)
            v *= fadeout / fadeoutMax;
        return v * (template.music ? Audio.musicVolume : Audio.sfxVolume);
    }

    public void ReturnObject()
    {
        if (source == null || !source.enabled)
            return;
        semaphore = 0;
        source.enabled = false;
        owner?.freeInstances.Add(this);
    }

    /// <summary>One frame of the voice; the framework's end of a sound raises no trigger.</summary>
    public void AudioUpdate(float _deltaTime)
    {
        if (template is null || source is null)
            return;
        if (template.useDelay && delay > 0f)
        {
            if (paused)
                return;
            delay -= _deltaTime;
            if (delay <= 0f && !source.isPlaying && fadeout <= 0f)
                source.Play();
            return;
        }
        if (fadeout > 0f)
        {
            fadeout -= _deltaTime;
            if (fadeout <= 0f)
                ReturnObject();
        }
        if (fadein > 0f)
            fadein -= _deltaTime;
        if (!template.loop && !source.isPlaying && source.enabled && !paused)
            semaphore--;
        if (semaphore <= 0 && !source.isPlaying)
            ReturnObject();
        source.volume = GetVolume();
    }

    void EnsureSource()
    {
        if (source != null)
            return;
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = owner?.mixer;
    }
}
