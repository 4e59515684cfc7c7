namespace Game.Sound;

/// <summary>A start or cancel trigger of a sound; with <see cref="fade"/> it fades in (start) or out (cancel).</summary>
public sealed class VexaAudioSoundTrigger
{
    public string trigger = VexaAudioData.noneTrigger;
    public bool fade;
    public float fadeTime = 1f;

    public VexaAudioSoundTrigger Clone() => new() { trigger = trigger, fade = fade, fadeTime = fadeTime };
}
