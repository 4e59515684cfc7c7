namespace Kestal.Audio;

/// <summary>
/// What a start or cancel trigger of a sound holds, shared by the framework's triggers and the game's: with
/// <see cref="fade"/> it fades in (start) or out (cancel) over <see cref="fadeTime"/> seconds.
/// </summary>
public abstract class AudioTriggerBase<TTrigger> where TTrigger : AudioTriggerBase<TTrigger>, new()
{
    public string trigger = AudioDataBase.noneTrigger;
    public bool fade;
    public float fadeTime = 1f;

    public TTrigger Clone() => new() { trigger = trigger, fade = fade, fadeTime = fadeTime };
}
