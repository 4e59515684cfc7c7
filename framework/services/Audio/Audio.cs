using Engine;

namespace Kestal.Audio;

/// <summary>
/// The framework's reusable sound-event component, the same design as the game's but inert: creating it only
/// publishes <see cref="instance"/>, <see cref="WEvent"/> does nothing, and nothing steps its sounds. The game uses
/// its own component; this one stays silent.
/// </summary>
public sealed class Audio : Behaviour
{
    public const string dataPath = "Kestal/Audio/data";
    const string voiceName = "Sound";

    /// <summary>One sound of the table as the component would run it: the sound and its voices, oldest first.</summary>
    public sealed class AudioSoundEntry
    {
        public AudioSound template;
        public readonly List<AudioInstance> instances = new(2);

        readonly Audio m_owner;

        public AudioSoundEntry(Audio _owner, AudioSound _template)
        {
            m_owner = _owner;
            template = _template;
            Register();
        }

        public void UpdateTemplate(AudioSound _template)
        {
            Unregister();
            template = _template;
            Register();
        }

        public void Update(float _deltaTime)
        {
            for (int i = instances.Count - 1; i >= 0; i--)
            {
                var voice = instances[i];
                if (voice.source == null || !voice.source.enabled)
                    instances.RemoveAt(i);
                else
                    voice.AudioUpdate(_deltaTime);
            }
        }

        public void Remove()
        {
            Unregister();
            for (int i = instances.Count - 1; i >= 0; i--)
                instances[i].Cancel(AudioData.noneTrigger);
            instances.Clear();
        }

        public void Register()
        {
            int n = template.startTriggerCount;
            for (int i = 0; i < n; i++)
                Subscribe(template.triggers[i].trigger);
            if (template.cancel)
                foreach (var t in template.triggerCancels)
                    Subscribe(t.trigger);
        }

        public void Unregister()
        {
            foreach (var list in m_owner.subscription.Values)
                list.RemoveAll(e => ReferenceEquals(e, this));
        }

        void Subscribe(string _trigger)
        {
            if (m_owner.subscription.TryGetValue(_trigger ?? "", out var list))
                list.Add(this);
            else
                Debug.LogError("[KESTAL AUDIO] Sound '" + template.namet + "' uses a trigger missing from the trigger list: " + _trigger);
        }

        public void Receive(string _trigger, float _pan, float _volume, float _pitch)
        {
            var s = template;
            bool notRunningLoop = !s.loop || instances.Count == 0 || instances[0].semaphore == 0;
            bool isCancel = s.IsCancel(_trigger);
            bool isStart = s.IsStart(_trigger);
            bool cancelApplies;
            if (isStart)
            {
                StartSound(_pan, _volume, _pitch, _trigger);
                cancelApplies = !notRunningLoop && s.cancel;
            }
            else
            {
                cancelApplies = s.cancel;
            }
            if (!cancelApplies || !isCancel)
                return;
            for (int i = instances.Count - 1; i >= 0; i--)
            {
                instances[i].Cancel(_trigger);
                if (!instances[i].isActiveAndEnabled)
                    instances.RemoveAt(i);
            }
        }

        public void StartSound(float _pan, float _volume, float _pitch, string _trigger)
        {
            var s = template;
            if (!s.NeedGameOBject(_pitch))
            {
                m_owner.PlaySimple(s, _pan, _volume);
                return;
            }
            if (s.loop && instances.Count > 0)
            {
                instances[0].Replay(_pan, _volume, _pitch, _trigger);
                return;
            }
            var voice = m_owner.TakeVoice();
            voice.Setup(s, _pan, _volume, _pitch, _trigger);
            instances.Add(voice);
        }
    }

    public static Audio? instance;
    public static float sfxVolume;
    public static float musicVolume;

    public AudioData? data;
    public readonly Dictionary<string, List<AudioSoundEntry>> subscription = new(StringComparer.Ordinal);
    public readonly List<AudioSoundEntry> sounds = new();
    public readonly List<AudioInstance> freeInstances = new();
    public AudioMixerGroup? mixer;
    public AudioSource? source;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Nothing raises events on the framework's component.</summary>
    public static void WEvent(string _trigger, float _pan, float _volume, float _pitch) { }

    public void ReceiveEvent(string _trigger, float _pan, float _volume, float _pitch)
    {
        if (_trigger is null || !subscription.TryGetValue(_trigger, out var list))
        {
            Debug.LogError("[KESTAL AUDIO] Unrecognized trigger: " + _trigger);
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

    public void PlaySound(AudioSound _sound)
    {
        foreach (var entry in sounds)
            if (ReferenceEquals(entry.template, _sound) && _sound.triggers.Count > 0)
                entry.Receive(_sound.triggers[0].trigger, 0f, 1f, 1f);
    }

    public void CancelSound(AudioSound _sound)
    {
        foreach (var entry in sounds)
            if (ReferenceEquals(entry.template, _sound) && _sound.cancel && _sound.triggerCancels.Count > 0)
                entry.Receive(_sound.triggerCancels[0].trigger, 0f, 1f, 1f);
    }

    public void Reload()
    {
        var table = Resources.Load<AudioData>(dataPath);
        LoadData(table ?? new AudioData());
    }

    public void LoadData(AudioData _data)
    {
        _data.OnEnable();
        data = _data;
        foreach (var name in _data.triggerOptionsList)
            if (name is not null && !subscription.ContainsKey(name))
                subscription[name] = new List<AudioSoundEntry>();
        var leftOver = new List<AudioSoundEntry>(sounds);
        foreach (var sound in _data.sounds)
        {
            if (sound is null)
                continue;
            if (sound.version != AudioData.version)
                sound.CheckVersion();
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
                sounds.Add(new AudioSoundEntry(this, sound));
        }
        foreach (var entry in leftOver)
        {
            entry.Remove();
            sounds.Remove(entry);
        }
    }

    internal void PlaySimple(AudioSound _sound, float _pan, float _volume)
    {
        if (source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = mixer;
        }
        var clip = _sound.GetClip();
        if (clip is null)
            return;
        source.panStereo = _sound.GetPan(_pan);
        source.PlayOneShot(clip, _sound.GetVolume(_volume));
    }

    internal AudioInstance TakeVoice()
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
        var voice = go.AddComponent<AudioInstance>();
        voice.owner = this;
        return voice;
    }
}
