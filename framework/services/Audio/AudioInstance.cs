using Engine;

namespace Kestal.Audio;

/// <summary>A pooled voice of the framework's sound component, on its own object "Sound"; the end of its sound raises no trigger.</summary>
public sealed class AudioInstance : AudioInstanceBase<AudioSound, AudioSoundTrigger>
{
    internal Audio? owner;

    protected override AudioMixerGroup? outputGroup => owner?.mixer;

    protected override void ReturnToPool() => owner?.freeInstances.Add(this);
}
