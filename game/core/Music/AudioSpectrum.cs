using Engine;

namespace Game.Music;

/// <summary>Samples the frequency spectrum of everything the listener hears, by itself each frame or when driven.</summary>
public sealed class AudioSpectrum : Behaviour
{
    const int DefaultSamples = 128;

    public int samples = DefaultSamples;
    public FFTWindow window = FFTWindow.Hamming;
    public bool automaticRun;
    public float[] spectrums = Array.Empty<float>();

    public float spectrumValue { get; private set; }

    public float[] m_audioSpectrum => spectrums;

    protected override void Awake()
    {
        // The spectrum comes in a power of two of bins from 64 to 8192; any other count would fail every frame.
        if (samples < 64 || samples > 8192 || (samples & (samples - 1)) != 0)
        {
            Debug.LogError("[SPECTRUM] " + samples + " bins is not a power of two from 64 to 8192; using " + DefaultSamples);
            samples = DefaultSamples;
        }
        spectrums = new float[samples];
    }

    public void OnUpdate()
    {
        if (spectrums.Length == 0)
            return;
        AudioListener.GetSpectrumData(spectrums, 0, window);
        spectrumValue = spectrums[0] * 100f;
    }

    protected override void Update()
    {
        if (automaticRun)
            OnUpdate();
    }
}
