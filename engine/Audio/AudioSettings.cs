namespace Engine;

/// <summary>The format of the engine's mixed output, which both the device and the spectrum see.</summary>
public static class AudioSettings
{
    /// <summary>Frames per second of the mixed output.</summary>
    public const int outputSampleRate = 48000;
    /// <summary>The mixed output is always stereo, interleaved left then right.</summary>
    public const int outputChannels = 2;
    /// <summary>Voices mixed at once; beyond it the least important (highest priority number) only advance, silent.</summary>
    public const int maxRealVoices = 32;

    /// <summary>Seconds of output mixed since start-up (the audio clock, not the frame clock).</summary>
    public static double dspTime => AudioSystem.mixedFrames / (double)outputSampleRate;
}
