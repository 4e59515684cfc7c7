namespace Content.Synth.Sfx;

/// <summary>Oscillator shapes for effect tones.</summary>
public enum SfxWave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Pulse,
}
