using Engine;

namespace Kestal.Audio;

/// <summary>One sound of the framework's table: its clips, volume class, volume, pitch, pan, delay, loop and triggers.</summary>
public sealed class AudioSound
{
    public AudioClip? clip;
    public string namet = "New Sound";
    public string trigger = AudioData.noneTrigger;
    public bool loop;
    public bool music;
    public bool volumeAuto = true;
    public float volume = 1f;
    public float delay;
    public bool useDelay;
    public bool pitchAuto = true;
    public bool pitchRandom = true;
    public float pitch = 1f;
    public float pitch2 = 1f;
    public bool panAuto = true;
    public float pan;
    public bool fadein;
    public bool fadeout;
    public bool cancel;
    public bool extraTriggers;
    public bool hasTriggerEnd;
    public string triggerCancel = AudioData.noneTrigger;
    public string endedTrig = AudioData.noneTrigger;
    public int version;
    public List<AudioSoundTrigger> triggers = new() { new AudioSoundTrigger() };
    public List<AudioSoundTrigger> triggerCancels = new();
    public bool manage;
    public bool variationsEnabled;
    public List<AudioClip?> variations = new();
    public bool hide;

    /// <summary>The framework reads no clip files: the main clip is always the packed one.</summary>
    public AudioClip? clipEffective => clip;

    /// <summary>How many start triggers count: all of them with <see cref="extraTriggers"/>, else the first.</summary>
    public int startTriggerCount => extraTriggers ? triggers.Count : Math.Min(1, triggers.Count);

    public AudioClip? GetClip()
    {
        if (variationsEnabled && variations.Count > 0)
        {
            int r = Engine.Random.Range(0, variations.Count + 1);
            if (r < variations.Count)
                return variations[r];
        }
        return clipEffective;
    }

    public float GetVolume(float _receivedVolume)
    {
        float v = volumeAuto ? _receivedVolume : volume * _receivedVolume;
        return v * (music ? Audio.musicVolume : Audio.sfxVolume);
    }

    public float GetPan(float _receivedPan) => panAuto ? _receivedPan : pan;

    public float GetPitch(float _receivedPitch)
    {
        if (pitchAuto)
            return _receivedPitch;
        return pitchRandom ? Engine.Random.Range(pitch, pitch2) : pitch;
    }

    public bool IsStart(string _trigger)
    {
        int n = startTriggerCount;
        for (int i = 0; i < n; i++)
            if (triggers[i].trigger == _trigger)
                return true;
        return false;
    }

    public bool IsCancel(string _trigger)
    {
        if (!cancel)
            return false;
        for (int i = 0; i < triggerCancels.Count; i++)
            if (triggerCancels[i].trigger == _trigger)
                return true;
        return false;
    }

    /// <summary>Whether the sound needs a voice of its own rather than a one-shot on the shared output.</summary>
    public bool NeedGameOBject(float _receivedPitch)
    {
        if (cancel)
            for (int i = 0; i < triggerCancels.Count; i++)
                if (triggerCancels[i].fade && triggerCancels[i].fadeTime > 0f)
                    return true;
        int n = startTriggerCount;
        for (int i = 0; i < n; i++)
            if (triggers[i].fade && triggers[i].fadeTime > 0f)
                return true;
        if (loop)
            return true;
        return GetPitch(_receivedPitch) != 1f || cancel || hasTriggerEnd || (useDelay && delay > 0f);
    }

    /// <summary>Brings a record of the old single-trigger layout to the list layout.</summary>
    public void CheckVersion()
    {
        if (version != 0)
            return;
        triggers = new List<AudioSoundTrigger> { new() { trigger = trigger, fade = fadein, fadeTime = 1f } };
        triggerCancels = new List<AudioSoundTrigger>();
        if (cancel)
            triggerCancels.Add(new AudioSoundTrigger { trigger = triggerCancel, fade = fadeout, fadeTime = 1f });
        version = AudioData.version;
    }

    public AudioSound Clone()
    {
        var copy = new AudioSound
        {
            namet = namet + " (Clone)",
            loop = loop,
            music = music,
            volume = volume,
            volumeAuto = volumeAuto,
            pitch = pitch,
            useDelay = useDelay,
            delay = delay,
            pitch2 = pitch2,
            pitchAuto = pitchAuto,
            pitchRandom = pitchRandom,
            pan = pan,
            panAuto = panAuto,
            hasTriggerEnd = hasTriggerEnd,
            endedTrig = endedTrig,
            extraTriggers = extraTriggers,
            cancel = cancel,
            clip = clip,
            variationsEnabled = variationsEnabled,
            variations = new List<AudioClip?>(variations),
            version = version,
            triggers = new List<AudioSoundTrigger>(triggers.Count),
            triggerCancels = new List<AudioSoundTrigger>(triggerCancels.Count),
        };
        foreach (var t in triggers)
            copy.triggers.Add(t.Clone());
        foreach (var t in triggerCancels)
            copy.triggerCancels.Add(t.Clone());
        return copy;
    }
}
