using Engine;

namespace Kestal.Audio;

/// <summary>
/// A sound-event component: code raises a named trigger; the sound table decides which sounds it starts and which it
/// stops. Sounds without per-voice state play as one-shots on the shared <see cref="source"/>; the others take pooled
/// voices that are never destroyed. The framework's component and the game's are both made of it; what they do apart
/// (where the table comes from, what steps the voices, what a log line starts with, what a voice's object is named)
/// is theirs. Main thread only.
/// </summary>
public abstract class AudioBase<TSound, TTrigger, TVoice, TEntry, TData> : Behaviour
    where TSound : AudioSoundBase<TTrigger>
    where TTrigger : AudioTriggerBase<TTrigger>, new()
    where TVoice : AudioInstanceBase<TSound, TTrigger>, new()
    where TEntry : AudioBase<TSound, TTrigger, TVoice, TEntry, TData>.SoundEntryBase
    where TData : AudioDataBase<TSound>
{
    /// <summary>One sound of the table as the component runs it: the sound, its subscriptions and its voices, oldest first.</summary>
    public abstract class SoundEntryBase
    {
        public TSound template;
        public readonly List<TVoice> instances = new(2);

        readonly AudioBase<TSound, TTrigger, TVoice, TEntry, TData> m_owner;

        protected SoundEntryBase(AudioBase<TSound, TTrigger, TVoice, TEntry, TData> _owner, TSound _template)
        {
            m_owner = _owner;
            template = _template;
            Register();
        }

        /// <summary>Whether a voice about to be stepped has already stopped and leaves the sound.</summary>
        protected virtual bool IsStopped(TVoice _voice) => !_voice.isSourceEnabled;

        /// <summary>Whether a voice just cancelled has stopped and leaves the sound.</summary>
        protected virtual bool IsStoppedByCancel(TVoice _voice) => !_voice.isSourceEnabled;

        public void UpdateTemplate(TSound _template)
        {
            Unregister();
            template = _template;
            Register();
        }

        public void Update(float _deltaTime)
        {
            for (int i = instances.Count - 1; i >= 0; i--)
            {
                // An end trigger raised by a voice below may have cancelled and dropped others of this sound.
                if (i >= instances.Count)
                    continue;
                var voice = instances[i];
                if (IsStopped(voice))
                    instances.RemoveAt(i);
                else
                    voice.AudioUpdate(_deltaTime);
            }
        }

        /// <summary>Unregisters the sound and stops its voices, newest first.</summary>
        public void Remove()
        {
            Unregister();
            for (int i = instances.Count - 1; i >= 0; i--)
                instances[i].Cancel(AudioDataBase.noneTrigger);
            instances.Clear();
        }

        /// <summary>
        /// Lists the sound under each of its start triggers (the first only unless extraTriggers) and, when it can be
        /// cancelled, its cancel triggers. A name the table's trigger list lacks cannot be subscribed: it is reported
        /// and left out, and the rest of the sound still works.
        /// </summary>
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
                list.Add((TEntry)this);
            else
                Debug.LogError(m_owner.m_logPrefix + "Sound '" + template.namet + "' uses a trigger missing from the trigger list: " + _trigger);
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
                if (IsStoppedByCancel(instances[i]))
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

    public TData? data;
    public readonly Dictionary<string, List<TEntry>> subscription = new(StringComparer.Ordinal);
    public readonly List<TEntry> sounds = new();
    public readonly List<TVoice> freeInstances = new();
    public AudioMixerGroup? mixer;
    public AudioSource? source;

    readonly string m_logPrefix;
    readonly string m_voiceName;

    /// <param name="_logPrefix">What the component's log lines start with, its own name and a space.</param>
    /// <param name="_voiceName">The name of each voice's object.</param>
    protected AudioBase(string _logPrefix, string _voiceName)
    {
        m_logPrefix = _logPrefix;
        m_voiceName = _voiceName;
    }

    /// <summary>The entry that runs a sound new to the component.</summary>
    protected abstract TEntry NewEntry(TSound _sound);

    /// <summary>Makes a new voice the component's own, so that it goes back to this component's free list.</summary>
    protected abstract void Adopt(TVoice _voice);

    /// <summary>What a kind of component does with each sound of a table it takes, before the sound runs.</summary>
    protected virtual void PrepareSound(TSound _sound, TData _table) { }

    /// <summary>The output one-shots play on, or none to drop them.</summary>
    protected virtual AudioSource? OneShotOutput() => source;

    /// <summary>The shared output, added to this object on first need.</summary>
    protected AudioSource EnsureSource()
    {
        if (source == null)
        {
            source = gameObject.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.outputAudioMixerGroup = mixer;
        }
        return source;
    }

    /// <summary>
    /// Hands the event to every sound subscribed to the trigger, in list order. A sound listed twice under one name
    /// (a name it uses twice, or one that both starts and cancels it) receives the raise twice.
    /// </summary>
    public void ReceiveEvent(string _trigger, float _pan, float _volume, float _pitch)
    {
        if (_trigger is null || !subscription.TryGetValue(_trigger, out var list))
        {
            Debug.LogError(m_logPrefix + "Unrecognized trigger: " + _trigger);
            return;
        }
        for (int i = 0; i < list.Count; i++)
            list[i].Receive(_trigger, _pan, _volume, _pitch);
    }

    public void PlaySound(TSound _sound)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var entry = sounds[i];
            if (ReferenceEquals(entry.template, _sound) && _sound.triggers.Count > 0)
                entry.Receive(_sound.triggers[0].trigger, 0f, 1f, 1f);
        }
    }

    public void CancelSound(TSound _sound)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var entry = sounds[i];
            if (ReferenceEquals(entry.template, _sound) && _sound.cancel && _sound.triggerCancels.Count > 0)
                entry.Receive(_sound.triggerCancels[0].trigger, 0f, 1f, 1f);
        }
    }

    /// <summary>Takes a table, also over a running one: sounds still in it keep their voices, the others stop.</summary>
    public void LoadData(TData _data)
    {
        _data.OnEnable();
        data = _data;
        foreach (var name in _data.triggerOptionsList)
            if (name is not null && !subscription.ContainsKey(name))
                subscription[name] = new List<TEntry>();
        var leftOver = new List<TEntry>(sounds);
        foreach (var sound in _data.sounds)
        {
            if (sound is null)
                continue;
            if (sound.version != AudioDataBase.version)
                sound.CheckVersion();
            PrepareSound(sound, _data);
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
                sounds.Add(NewEntry(sound));
        }
        foreach (var entry in leftOver)
        {
            entry.Remove();
            sounds.Remove(entry);
        }
    }

    internal void PlaySimple(TSound _sound, float _pan, float _volume)
    {
        var output = OneShotOutput();
        if (output == null)
            return;
        var clip = _sound.GetClip();
        if (clip is null)
            return;
        output.panStereo = _sound.GetPan(_pan);
        output.PlayOneShot(clip, _sound.GetVolume(_volume));
    }

    /// <summary>The oldest free voice, or a new one under this object at its position.</summary>
    internal TVoice TakeVoice()
    {
        if (freeInstances.Count > 0)
        {
            var free = freeInstances[0];
            freeInstances.RemoveAt(0);
            return free;
        }
        var go = new GameObject(m_voiceName);
        go.transform.SetParent(transform, false);
        go.transform.position = transform.position;
        var voice = go.AddComponent<TVoice>();
        Adopt(voice);
        return voice;
    }
}
