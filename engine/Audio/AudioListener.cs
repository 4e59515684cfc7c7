namespace Engine;

/// <summary>
/// The ear of the scene. Its static members act on the engine's mixed output, whether or not a
/// listener component exists: <see cref="pause"/> and <see cref="volume"/> for every source, and the
/// output and spectrum of what is being played (the same signal the device plays).
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float s_volume = 1f;

    /// <summary>Pauses every source (except those with ignoreListenerPause): they stay where they are and are silent.</summary>
    public static bool pause { get; set; }

    /// <summary>Master volume of the mixed output, 0 to 1.</summary>
    public static float volume
    {
        get => s_volume;
        set => s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The latest samples.Length samples of one output channel (0 left, 1 right), oldest first.</summary>
    public static void GetOutputData(float[] samples, int channel)
    {
        if (samples is null || !CheckChannel(channel, "GetOutputData")) return;
        if (samples.Length > AudioSystem.HistoryFrames)
        {
            Debug.LogError($"GetOutputData: at most {AudioSystem.HistoryFrames} samples can be read");
            return;
        }
        AudioSystem.CopyHistory(samples, channel);
    }

    /// <summary>
    /// The magnitude spectrum of one output channel in samples.Length bins (a power of two from 64 to
    /// 8192) from 0 Hz to half the output rate; the window shapes the latest 2 × samples.Length samples.
    /// </summary>
    public static void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        if (samples is null || !CheckChannel(channel, "GetSpectrumData")) return;
        if (!SpectrumAnalyzer.IsValidSize(samples.Length))
        {
            Debug.LogError($"GetSpectrumData: the array must hold a power of two from {SpectrumAnalyzer.MinBins} to {SpectrumAnalyzer.MaxBins} values, not {samples.Length}");
            return;
        }
        var signal = AudioSystem.SpectrumScratch(samples.Length * 2);
        AudioSystem.CopyHistory(signal, channel);
        SpectrumAnalyzer.Compute(signal, samples, window);
    }

    static bool CheckChannel(int channel, string what)
    {
        if (channel is >= 0 and < AudioSettings.outputChannels) return true;
        Debug.LogError($"{what}: channel {channel} does not exist (the output has {AudioSettings.outputChannels})");
        return false;
    }

    internal static void ResetStatics()
    {
        pause = false;
        s_volume = 1f;
    }
}
