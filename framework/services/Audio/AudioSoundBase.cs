using System.Text.Json.Serialization;
using Engine;

namespace Kestal.Audio;

/// <summary>
/// One sound of a table, as the framework's sounds and the game's share it: its volume class, volume, pitch, pan,
/// delay, loop and triggers, and how a start picks its clip, volume, pitch and pan. The clips themselves, and how the
/// volume class maps to the player's volumes, belong to each kind of sound.
/// </summary>
public abstract class AudioSoundBase<TTrigger> where TTrigger : AudioTriggerBase<TTrigger>, new()
{
    public string namet = "New Sound";
    public string trigger = AudioDataBase.noneTrigger;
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
    public string triggerCancel = AudioDataBase.noneTrigger;
    public string endedTrig = AudioDataBase.noneTrigger;
    public int version;
    public List<TTrigger> triggers = new() { new TTrigger() };
    public List<TTrigger> triggerCancels = new();
    public bool manage;
    public bool variationsEnabled;
    public bool hide;

    /// <summary>The main clip a start plays when no variation is picked.</summary>
    public abstract AudioClip? clipEffective { get; }

    /// <summary>The alternatives to the main clip, used with <see cref="variationsEnabled"/>.</summary>
    protected abstract List<AudioClip?> clipVariations { get; }

    /// <summary>The player's volume for this sound's class, music or effects.</summary>
    protected internal abstract float classVolume { get; }

    /// <summary>How many start triggers count: all of them with <see cref="extraTriggers"/>, else the first.</summary>
    [JsonIgnore]
    public int startTriggerCount => extraTriggers ? triggers.Count : Math.Min(1, triggers.Count);

    /// <summary>The main clip or one of the variations, each as likely.</summary>
    public AudioClip? GetClip()
    {
        var variations = clipVariations;
        if (variationsEnabled && variations.Count > 0)
        {
            int r = Engine.Random.Range(0, variations.Count + 1);
            if (r < variations.Count)
                return variations[r];
        }
        return clipEffective;
    }

    public float GetVolume(float _receivedVolume) => OwnVolume(_receivedVolume) * classVolume;

    /// <summary>The volume before fades and the player's volume: the raised one, scaled by the sound's own unless automatic.</summary>
    internal float OwnVolume(float _receivedVolume) => volumeAuto ? _receivedVolume : volume * _receivedVolume;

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
        triggers = new List<TTrigger> { new() { trigger = trigger, fade = fadein, fadeTime = 1f } };
        triggerCancels = new List<TTrigger>();
        if (cancel)
            triggerCancels.Add(new TTrigger { trigger = triggerCancel, fade = fadeout, fadeTime = 1f });
        version = AudioDataBase.version;
    }

    /// <summary>
    /// Copies what a clone of any sound takes over into <paramref name="_copy"/>, triggers cloned one by one; the clips
    /// and whatever else a kind of sound clones are its own to copy.
    /// </summary>
    protected void CopyTo(AudioSoundBase<TTrigger> _copy)
    {
        _copy.namet = namet + " (Clone)";
        _copy.loop = loop;
        _copy.music = music;
        _copy.volume = volume;
        _copy.volumeAuto = volumeAuto;
        _copy.pitch = pitch;
        _copy.useDelay = useDelay;
        _copy.delay = delay;
        _copy.pitch2 = pitch2;
        _copy.pitchAuto = pitchAuto;
        _copy.pitchRandom = pitchRandom;
        _copy.pan = pan;
        _copy.panAuto = panAuto;
        _copy.hasTriggerEnd = hasTriggerEnd;
        _copy.endedTrig = endedTrig;
        _copy.extraTriggers = extraTriggers;
        _copy.cancel = cancel;
        _copy.variationsEnabled = variationsEnabled;
        _copy.version = version;
        _copy.triggers = new List<TTrigger>(triggers.Count);
        _copy.triggerCancels = new List<TTrigger>(triggerCancels.Count);
        foreach (var t in triggers)
            _copy.triggers.Add(t.Clone());
        foreach (var t in triggerCancels)
            _copy.triggerCancels.Add(t.Clone());
    }
}
