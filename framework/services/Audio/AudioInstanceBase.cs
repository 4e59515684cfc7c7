using Engine;

namespace Kestal.Audio;

/// <summary>
/// A pooled voice on its own object: plays one sound with its delay, fades and holds. <see cref="semaphore"/> counts
/// the starts it holds; it stops at 0 and goes back to its component's free list. What a kind of voice adds (a cap
/// on the holds, output settings, something to do when a sound ends) comes in through the hooks.
/// </summary>
public abstract class AudioInstanceBase<TSound, TTrigger> : Behaviour
    where TSound : AudioSoundBase<TTrigger>
    where TTrigger : AudioTriggerBase<TTrigger>, new()
{
    public TSound? template;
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

    public bool isSourceEnabled => source != null && source.isActiveAndEnabled;

    /// <summary>The mixer group of the component the voice belongs to, read when the voice makes its output.</summary>
    protected abstract AudioMixerGroup? outputGroup { get; }

    /// <summary>Hands the voice, just stopped, to its component's free list.</summary>
    protected abstract void ReturnToPool();

    /// <summary>Whether the sound holds one start at the most, however often it is started.</summary>
    protected virtual bool HoldsOneStart(TSound _template) => false;

    /// <summary>Output settings of the sound, before the voice's output is enabled.</summary>
    protected virtual void ConfigureSource(AudioSource _source, TSound _template) { }

    /// <summary>Called when a step finds the voice holding no start and silent, right after it has gone back to the pool.</summary>
    protected virtual void OnStopped(TSound _template) { }

    public void Setup(TSound _template, float _pan, float _volume, float _pitch, string _trigger)
    {
        EnsureSource();
        template = _template;
        Hold(_template);
        fadeout = 0f;
        fadein = 0f;
        canceled = false;
        MatchFadeIn(_template, _trigger);
        receivedPan = _pan;
        receivedVolume = _volume;
        receivedPitch = _pitch;
        ConfigureSource(source!, _template);
        // A reused voice forgets the delay of the sound it played before: left over, it would make the next cancel
        // return the voice at once instead of fading it out.
        delay = _template.useDelay ? _template.delay : 0f;
        Refresh();
        source!.enabled = true;
        if (!(_template.useDelay && _template.delay > 0f))
            source.Play();
    }

    /// <summary>Another start of a running loop: one more hold; a fade-out in progress turns back from where it is.</summary>
    public void Replay(float _pan, float _volume, float _pitch, string _trigger)
    {
        if (template is null)
            return;
        Hold(template);
        if (fadeout > 0f)
        {
            if (MatchFadeIn(template, _trigger) && fadeoutMax > 0f)
                fadein *= 1f - fadeout / fadeoutMax;
            fadeout = 0f;
        }
    }

    void Hold(TSound _template)
    {
        semaphore++;
        if (HoldsOneStart(_template))
            semaphore = Math.Min(semaphore, 1);
    }

    bool MatchFadeIn(TSound _template, string _trigger)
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
        float v = template.OwnVolume(receivedVolume);
        if (fadein > 0f && fadeinMax > 0f)
            v *= 1f - fadein / fadeinMax;
        else if (fadeout > 0f && fadeoutMax > 0f)
            v *= fadeout / fadeoutMax;
        return v * template.classVolume;
    }

    public void ReturnObject()
    {
        if (source == null || !source.enabled)
            return;
        semaphore = 0;
        source.enabled = false;
        ReturnToPool();
    }

    /// <summary>One frame of the voice.</summary>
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
        {
            ReturnObject();
            OnStopped(template);
        }
        source.volume = GetVolume();
    }

    void EnsureSource()
    {
        if (source != null)
            return;
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = outputGroup;
    }
}
