namespace Engine;

/// <summary>A bus of the software mixer: every source routed to it, or to a group below it, is scaled by its volume.</summary>
public sealed class AudioMixerGroup
{
    float m_volume = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }
    /// <summary>The group this one feeds; null for the mixer's master group.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Linear gain, 0 or above (1 leaves the signal as it is).</summary>
    public float volume
    {
        get => m_volume;
        set => m_volume = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public bool mute { get; set; }

    /// <summary>The gain of this group and every group above it.</summary>
    internal float effectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group is not null; group = group.parent)
                g *= group.mute ? 0f : group.m_volume;
            return g;
        }
    }

    public override string ToString() => name;
}
