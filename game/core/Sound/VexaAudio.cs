using System.Collections;
using Engine;

namespace Game.Sound;

/// <summary>
/// The game's sound events. Code raises a named trigger (<see cref="WEvent"/>); the sound table "VexaAudio/data"
/// decides which sounds it starts and which it stops. Sounds without per-voice state play as one-shots on the shared
/// <see cref="source"/>; the others take pooled voices that are never destroyed. One per scene, main thread only.
/// </summary>
public sealed class VexaAudio : Behaviour
{
    public const string dataPath = "VexaAudio/data";
    const string voiceName = "VexaSound";

    public static VexaAudio? instance;
    public static float sfxVolume;
    public static float musicVolume;
    public static bool debugActive;

    public VexaAudioData? data;
    public readonly Dictionary<string, List<VexaAudioSoundEntry>> subscription = new(StringComparer.Ordinal);
    public readonly List<VexaAudioSoundEntry> sounds = new();
    public readonly List<VexaAudioInstance> freeInstances = new();
    public AudioMixerGroup? mixer;
    public AudioSource? source;
    public int columnas = 4;
    public int filas = 8;
    public float sc = 1f;
    public int pagina;
    public bool alter;

    protected override void Awake()
    {
        instance = this;
        if (source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = mixer;
        }
        Reload();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public static void WEvent(string _trigger, float _pan, float _volume, float _pitch) =>
        instance?.ReceiveEvent(_trigger, _pan, _volume, _pitch);

    /// <summary>
    /// Hands the event to every sound subscribed to the trigger. A sound subscribed twice under one name (a name that
    /// both starts and cancels it) still receives one raise once: delivered twice, a toggle of a loop with instakill
    /// would stop the loop and start it again in the same raise.
    /// </summary>
    public void ReceiveEvent(string _trigger, float _pan, float _volume, float _pitch)
    {
        if (_trigger is null || !subscription.TryGetValue(_trigger, out var list))
        {
            Debug.LogError("[VEXAAUDIO] Unrecognized trigger: " + _trigger);
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (list.IndexOf(entry) < i)
                continue;
            entry.Receive(_trigger, _pan, _volume, _pitch);
        }
    }

    public void PlaySound(VexaAudioSound _sound)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var entry = sounds[i];
            if (ReferenceEquals(entry.template, _sound) && _sound.triggers.Count > 0)
                entry.Receive(_sound.triggers[0].trigger, 0f, 1f, 1f);
        }
    }

    public void CancelSound(VexaAudioSound _sound)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var entry = sounds[i];
            if (ReferenceEquals(entry.template, _sound) && _sound.cancel && _sound.triggerCancels.Count > 0)
                entry.Receive(_sound.triggerCancels[0].trigger, 0f, 1f, 1f);
        }
    }

    public void Pause()
    {
        foreach (var entry in sounds)
            foreach (var voice in entry.instances)
                voice.Pause();
    }

    public void Resume()
    {
        foreach (var entry in sounds)
            foreach (var voice in entry.instances)
                voice.UnPause();
    }

    /// <summary>Stops every voice of every effect. A loop that holds several starts is stopped too, not only loosened.</summary>
    public void DestroyAllSounds()
    {
        foreach (var entry in sounds)
        {
            if (entry.template.music)
                continue;
            for (int i = entry.instances.Count - 1; i >= 0; i--)
            {
                var voice = entry.instances[i];
                voice.semaphore = Math.Min(voice.semaphore, 1);
                voice.Cancel(VexaAudioData.noneTrigger);
                if (!voice.isSourceEnabled)
                    entry.instances.RemoveAt(i);
            }
        }
    }

    public void Reload()
    {
        var table = Resources.Load<VexaAudioData>(dataPath);
        if (table is null)
            Debug.LogError("[VEXAAUDIO] The sound table '" + dataPath + "' could not be read: no sound will play");
        LoadData(table ?? new VexaAudioData());
    }

    /// <summary>Takes a table, also over a running one: sounds still in it keep their voices, the others stop.</summary>
    public void LoadData(VexaAudioData _data)
    {
        _data.OnEnable();
        data = _data;
        foreach (var name in _data.triggerOptionsList)
            if (name is not null && !subscription.ContainsKey(name))
                subscription[name] = new List<VexaAudioSoundEntry>();
        var leftOver = new List<VexaAudioSoundEntry>(sounds);
        foreach (var sound in _data.sounds)
        {
            if (sound is null)
                continue;
            if (sound.version != VexaAudioData.version)
                sound.CheckVersion();
            sound.CheckResource(_data.loadAll);
            bool kept = false;
            for (int i = leftOver.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(leftOver[i].template, sound))
                    continue;
                leftOver[i].UpdateTemplate(sound);
                leftOver.RemoveAt(i);
                kept = true;
            }
            if (!kept)
                sounds.Add(new VexaAudioSoundEntry(this, sound));
        }
        foreach (var entry in leftOver)
        {
            entry.Remove();
            sounds.Remove(entry);
        }
    }

    public static void ActivateDebugMenu() => debugActive = true;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < sounds.Count; i++)
            sounds[i].Update(dt);
    }

    internal void PlaySimple(VexaAudioSound _sound, float _pan, float _volume)
    {
        if (source == null)
            return;
        var clip = _sound.GetClip();
        if (clip is null)
            return;
        source.panStereo = _sound.GetPan(_pan);
        source.PlayOneShot(clip, _sound.GetVolume(_volume));
    }

    /// <summary>The oldest free voice, or a new one under this object at its position.</summary>
    internal VexaAudioInstance TakeVoice()
    {
        if (freeInstances.Count > 0)
        {
            var free = freeInstances[0];
            freeInstances.RemoveAt(0);
            return free;
        }
        var go = new GameObject(voiceName);
        go.transform.SetParent(transform, false);
        go.transform.position = transform.position;
        var voice = go.AddComponent<VexaAudioInstance>();
        voice.owner = this;
        return voice;
    }

    /// <summary>
    /// Reads a sound's clip from its file below the application's data folder, polled every 0.1 s. The path is designer
    /// data; one that would leave the data folder is refused. A clip that cannot be read leaves the sound silent, and
    /// says so in the log with the sound's name.
    /// </summary>
    internal void LoadExternalClip(VexaAudioSound _sound)
    {
        var folder = Path.GetFullPath(Application.persistentDataPath);
        var full = Path.GetFullPath(Path.Combine(folder, _sound.resource ?? ""));
        if (!VexaClips.Inside(folder, full))
        {
            Debug.LogError("[VEXAAUDIO] The clip of sound '" + _sound.namet + "' is outside the data folder: " + _sound.resource);
            return;
        }
        var request = AudioClip.LoadStreamed(full);
        if (gameObject.activeInHierarchy)
            StartCoroutine(WaitForClip(_sound, request));
    }

    static IEnumerator WaitForClip(VexaAudioSound _sound, AudioClip _request)
    {
        var wait = new WaitForSecondsRealtime(0.1f);
        while (_request.loadState == AudioDataLoadState.Loading)
            yield return wait;
        if (_request.loadState == AudioDataLoadState.Loaded)
            _sound.clipLoaded = _request;
        else
            Debug.LogError("[VEXAAUDIO] The clip of sound '" + _sound.namet + "' could not be loaded: it stays silent");
    }
}
