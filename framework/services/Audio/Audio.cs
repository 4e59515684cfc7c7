using Engine;

namespace Kestal.Audio;

/// <summary>
/// The framework's reusable sound-event component, the same design as the game's but inert: creating it only
/// publishes <see cref="instance"/>, <see cref="WEvent"/> does nothing, and nothing steps its sounds. The game uses
/// its own component; this one stays silent.
/// </summary>
public sealed class Audio : AudioBase<AudioSound, AudioSoundTrigger, AudioInstance, Audio.AudioSoundEntry, AudioData>
{
    public const string dataPath = "Kestal/Audio/data";
    const string VoiceName = "Sound";

    /// <summary>One sound of the table as the component would run it: the sound and its voices, oldest first.</summary>
    public sealed class AudioSoundEntry : SoundEntryBase
    {
        public AudioSoundEntry(Audio _owner, AudioSound _template) : base(_owner, _template) { }

        protected override bool IsStopped(AudioInstance _voice) => _voice.source == null || !_voice.source.enabled;

        protected override bool IsStoppedByCancel(AudioInstance _voice) => !_voice.isActiveAndEnabled;
    }

    public static Audio? instance;
    public static float sfxVolume;
    public static float musicVolume;

    public Audio() : base("[KESTAL AUDIO] ", VoiceName) { }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Nothing raises events on the framework's component.</summary>
    public static void WEvent(string _trigger, float _pan, float _volume, float _pitch) { }

    public void Reload()
    {
        var table = Resources.Load<AudioData>(dataPath);
        LoadData(table ?? new AudioData());
    }

    protected override AudioSoundEntry NewEntry(AudioSound _sound) => new(this, _sound);

    protected override void Adopt(AudioInstance _voice) => _voice.owner = this;

    /// <summary>The shared output is made on the first one-shot.</summary>
    protected override AudioSource OneShotOutput() => EnsureSource();
}
