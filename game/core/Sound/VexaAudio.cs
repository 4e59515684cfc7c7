using System.Collections;
using Engine;
using Kestal.Audio;

namespace Game.Sound;

/// <summary>
/// The game's sound events. Code raises a named trigger (<see cref="WEvent"/>); the sound table "VexaAudio/data"
/// decides which sounds it starts and which it stops. Sounds without per-voice state play as one-shots on the shared
/// <see cref="AudioBase{S, T, V, E, D}.source"/>, made on creation; the others take pooled voices that are never
/// destroyed. One per scene, main thread only.
/// </summary>
public sealed class VexaAudio : AudioBase<VexaAudioSound, VexaAudioSoundTrigger, VexaAudioInstance, VexaAudioSoundEntry, VexaAudioData>
{
    public const string dataPath = "VexaAudio/data";
    const string VoiceName = "VexaSound";

    public static VexaAudio? instance;
    public static float sfxVolume;
    public static float musicVolume;
    public static bool debugActive;

    public int columnas = 4;
    public int filas = 8;
    public float sc = 1f;
    public int pagina;
    public bool alter;

    public VexaAudio() : base("[VEXAAUDIO] ", VoiceName) { }

    protected override void Awake()
    {
        instance = this;
        EnsureSource();
        Reload();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public static void WEvent(string _trigger, float _pan, float _volume, float _pitch) =>
        instance?.ReceiveEvent(_trigger, _pan, _volume, _pitch);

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

    protected override VexaAudioSoundEntry NewEntry(VexaAudioSound _sound) => new(this, _sound);

    protected override void Adopt(VexaAudioInstance _voice) => _voice.owner = this;

    /// <summary>A sound of the table asks for its clip file when it or the table loads them so.</summary>
    protected override void PrepareSound(VexaAudioSound _sound, VexaAudioData _table) => _sound.CheckResource(_table.loadAll);

    public static void ActivateDebugMenu() => debugActive = true;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < sounds.Count; i++)
            sounds[i].Update(dt);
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
