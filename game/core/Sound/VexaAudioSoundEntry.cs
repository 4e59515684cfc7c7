namespace Game.Sound;

/// <summary>One sound of the table as the component runs it: the sound, its subscriptions and its voices, oldest first.</summary>
public sealed class VexaAudioSoundEntry
{
    public VexaAudioSound template;
    public readonly List<VexaAudioInstance> instances = new(2);

    readonly VexaAudio m_owner;

    public VexaAudioSoundEntry(VexaAudio _owner, VexaAudioSound _template)
    {
        m_owner = _owner;
        template = _template;
        Register();
    }

    public void UpdateTemplate(VexaAudioSound _template)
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
            if (!voice.isSourceEnabled)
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
            instances[i].Cancel(VexaAudioData.noneTrigger);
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
            list.Add(this);
        else
            Engine.Debug.LogError("[VEXAAUDIO] Sound '" + template.namet + "' uses a trigger missing from the trigger list: " + _trigger);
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
            if (!instances[i].isSourceEnabled)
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
