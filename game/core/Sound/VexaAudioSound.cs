using System.Text.Json.Serialization;
using Engine;
using Kestal.Audio;

namespace Game.Sound;

/// <summary>One sound of the table: its clips, volume class, volume, pitch, pan, delay, loop and triggers.</summary>
public sealed class VexaAudioSound : AudioSoundBase<VexaAudioSoundTrigger>
{
    [JsonConverter(typeof(ClipReferenceConverter))]
    public AudioClip? clip;
    [JsonIgnore]
    public AudioClip? clipLoaded;
    public bool loadResource;
    public string resource = "";
    public bool instakill;
    [JsonConverter(typeof(ClipListReferenceConverter))]
    public List<AudioClip?> variations = new();

    bool m_external;

    /// <summary>The main clip: the one read from the data folder when this sound or the whole table loads them so.</summary>
    [JsonIgnore]
    public override AudioClip? clipEffective => loadResource || m_external ? clipLoaded : clip;

    protected override List<AudioClip?> clipVariations => variations;

    protected override float classVolume => music ? VexaAudio.musicVolume : VexaAudio.sfxVolume;

    /// <summary>Asks for the clip file below the application's data folder when this sound or the table loads them so.</summary>
    public void CheckResource(bool _override)
    {
        m_external = _override;
        if (!loadResource && !_override)
            return;
        VexaAudio.instance?.LoadExternalClip(this);
    }

    public VexaAudioSound Clone()
    {
        var copy = new VexaAudioSound
        {
            clip = clip,
            variations = new List<AudioClip?>(variations),
            loadResource = loadResource,
            resource = resource,
        };
        CopyTo(copy);
        return copy;
    }
}
