using System.Text.Json.Serialization;
using Engine;

namespace Game.Sound;

/// <summary>One sound of the table: its clips, volume class, volume, pitch, pan, delay, loop and triggers.</summary>
public sealed class VexaAudioSound
{
    [JsonConverter(typeof(ClipReferenceConverter))]
    public AudioClip? clip;
    [JsonIgnore]
    public AudioClip? clipLoaded;
    public string namet = "New Sound";
    public string trigger = VexaAudioData.noneTrigger;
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
    public string triggerCancel = VexaAudioData.noneTrigger;
    public string endedTrig = VexaAudioData.noneTrigger;
    public int version;
    public bool loadResource;
    public string resource = "";
    public bool instakill;
    public List<VexaAudioSoundTrigger> triggers = new() { new VexaAudioSoundTrigger() };
    public List<VexaAudioSoundTrigger> triggerCancels = new();
    public bool manage;
    public bool variationsEnabled;
    [JsonConverter(typeof(ClipListReferenceConverter))]
    public List<AudioClip?> variations = new();
    public bool hide;

    bool m_external;

    /// <summary>The main clip: the one read from the data folder when this sound or the whole table loads them so.</summary>
    [JsonIgnore]
    public AudioClip? clipEffective => loadResource || m_external ? clipLoaded : clip;

    /// <summary>How many start triggers count: all of them with <see cref="extraTriggers"/>, else the first.</summary>
    [JsonIgnore]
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
        return v * (music ? VexaAudio.musicVolume : VexaAudio.sfxVolume);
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
        triggers = new List<VexaAudioSoundTrigger> { new() { trigger = trigger, fade = fadein, fadeTime = 1f } };
        triggerCancels = new List<VexaAudioSoundTrigger>();
        if (cancel)
            triggerCancels.Add(new VexaAudioSoundTrigger { trigger = triggerCancel, fade = fadeout, fadeTime = 1f });
        version = VexaAudioData.version;
    }

    /// <summary>Asks for the clip file below the application's data folder when this sound or the table loads them so.</summary>
    public void CheckResource(bool _override)
    {
        m_external = _override;
        if (!loadResource && !_override)
            return;
        VexaAudio.instance?.LoadExternalClip(this);
    }

    public VexaAudioSound Clone()
    {
        var copy = new VexaAudioSound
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
            loadResource = loadResource,
            resource = resource,
            triggers = new List<VexaAudioSoundTrigger>(triggers.Count),
            triggerCancels = new List<VexaAudioSoundTrigger>(triggerCancels.Count),
        };
        foreach (var t in triggers)
            copy.triggers.Add(t.Clone());
        foreach (var t in triggerCancels)
            copy.triggerCancels.Add(t.Clone());
        return copy;
    }
}
