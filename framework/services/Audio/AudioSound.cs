using Engine;

namespace Kestal.Audio;

/// <summary>One sound of the framework's table: its clips, volume class, volume, pitch, pan, delay, loop and triggers.</summary>
public sealed class AudioSound : AudioSoundBase<AudioSoundTrigger>
{
    public AudioClip? clip;
    public List<AudioClip?> variations = new();

    /// <summary>The framework reads no clip files: the main clip is always the packed one.</summary>
    public override AudioClip? clipEffective => clip;

    protected override List<AudioClip?> clipVariations => variations;

    protected internal override float classVolume => music ? Audio.musicVolume : Audio.sfxVolume;

    public AudioSound Clone()
    {
        var copy = new AudioSound { clip = clip, variations = new List<AudioClip?>(variations) };
        CopyTo(copy);
        return copy;
    }
}
