namespace Kestal.Audio;

/// <summary>A start or cancel trigger of a sound; with <see cref="fade"/> it fades in (start) or out (cancel).</summary>
public sealed class AudioSoundTrigger : AudioTriggerBase<AudioSoundTrigger>;
