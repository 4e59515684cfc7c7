namespace Engine;

/// <summary>Interleaved float samples of a decoded file.</summary>
internal sealed record DecodedAudio(float[] samples, int channels, int frequency)
{
    public int frames => samples.Length / channels;
}
