using Engine;
using Kestal.Audio;

namespace Game.Sound;

/// <summary>
/// A pooled voice on its own object "VexaSound": plays one sound with its delay, fades and holds. <see cref="semaphore"/>
/// counts the starts it holds; it stops at 0 and goes back to the free list, from which the next pooled start takes it.
/// An instakill sound holds one start at the most; music is played before effects when voices run short; a sound that
/// ends of itself raises its end trigger. Stepped on the game's scaled time.
/// </summary>
public sealed class VexaAudioInstance : AudioInstanceBase<VexaAudioSound, VexaAudioSoundTrigger>
{
    internal VexaAudio? owner;

    protected override AudioMixerGroup? outputGroup => owner?.mixer;

    protected override void ReturnToPool() => owner?.freeInstances.Add(this);

    protected override bool HoldsOneStart(VexaAudioSound _template) => _template.instakill;

    protected override void ConfigureSource(AudioSource _source, VexaAudioSound _template) =>
        _source.priority = _template.music ? 0 : 128;

    protected override void OnStopped(VexaAudioSound _template)
    {
        if (!canceled && _template.hasTriggerEnd)
            VexaAudio.WEvent(_template.endedTrig, 0f, 1f, 1f);
    }
}
