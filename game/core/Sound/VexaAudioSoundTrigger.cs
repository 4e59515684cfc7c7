using Kestal.Audio;

namespace Game.Sound;

/// <summary>A start or cancel trigger of a sound; with <see cref="fade"/> it fades in (start) or out (cancel).</summary>
public sealed class VexaAudioSoundTrigger : AudioTriggerBase<VexaAudioSoundTrigger>;
