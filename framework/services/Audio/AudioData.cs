namespace Kestal.Audio;

/// <summary>The framework's sound table (resource "Kestal/Audio/data"): its sounds and every trigger they may use.</summary>
public sealed class AudioData : AudioDataBase<AudioSound>;
