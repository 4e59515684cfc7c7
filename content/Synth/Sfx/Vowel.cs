namespace Content.Synth.Sfx;

/// <summary>Vowels for <see cref="SfxBuilder.Voice"/>.</summary>
public enum Vowel
{
    A,
    E,
    I,
    O,
    U,
}
