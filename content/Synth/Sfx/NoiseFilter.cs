namespace Content.Synth.Sfx;

/// <summary>Which output of the swept filter <see cref="SfxBuilder.Noise"/> takes.</summary>
public enum NoiseFilter
{
    BandPass,
    LowPass,
    HighPass,
}
