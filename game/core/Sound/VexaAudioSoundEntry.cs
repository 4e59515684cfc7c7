using Kestal.Audio;

namespace Game.Sound;

/// <summary>One sound of the table as the component runs it: the sound, its subscriptions and its voices, oldest first.</summary>
public sealed class VexaAudioSoundEntry
    : AudioBase<VexaAudioSound, VexaAudioSoundTrigger, VexaAudioInstance, VexaAudioSoundEntry, VexaAudioData>.SoundEntryBase
{
    public VexaAudioSoundEntry(VexaAudio _owner, VexaAudioSound _template) : base(_owner, _template) { }
}
