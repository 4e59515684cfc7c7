namespace Content.Synth.Sfx;

/// <summary>
/// How one of the five characters sounds: speaking pitch and size (which scale the vowel formants), a robot buzz,
/// the key of its little motifs and the wave of its signature instrument.
/// </summary>
public sealed record CharacterVoice(double Pitch, double Size, bool Robot, int Tonic, SfxWave Signature)
{
    /// <summary>By the game's character sound index 0..4.</summary>
    public static IReadOnlyList<CharacterVoice> All { get; } =
    [
        new(300, 1.15, false, 72, SfxWave.Pulse),
        new(210, 1.0, false, 74, SfxWave.Triangle),
        new(120, 0.85, false, 65, SfxWave.Saw),
        new(470, 1.35, false, 81, SfxWave.Square),
        new(150, 1.0, true, 76, SfxWave.Square),
    ];
}
