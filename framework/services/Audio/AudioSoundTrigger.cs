namespace Kestal.Audio;

/// <summary>A start or cancel trigger of a sound; with <see cref="fade"/> it fades in (start) or out (cancel).</summary>
public sealed class AudioSoundTrigger
{
    public string trigger = AudioData.noneTrigger;
    public bool fade;
    public float fadeTime = 1f;

    public AudioSoundTrigger Clone() => new() { trigger = trigger, fade = fade, fadeTime = fadeTime };
}
