namespace Engine;

/// <summary>Interleaved float samples of a decoded file, or of an excerpt of it starting at <c>firstFrame</c>.</summary>
internal sealed record DecodedAudio(float[] samples, int channels, int frequency, int firstFrame = 0)
{
    public int frames => samples.Length / channels;
}
