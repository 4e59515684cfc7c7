using Kestal.Audio;

namespace Game.Sound;

/// <summary>The sound table made by the designers (resource "VexaAudio/data"): its sounds and every trigger they may use.</summary>
public sealed class VexaAudioData : AudioDataBase<VexaAudioSound>
{
    /// <summary>Every sound reads its main clip from the data folder, as if each asked for it.</summary>
    public bool loadAll;
}
