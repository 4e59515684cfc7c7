namespace Content.Synth.Music;

public enum ScaleKind
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    Phrygian,
    Lydian,
}

/// <summary>
/// A tonic and a seven-note mode. Melodies and chords are written in scale degrees (0 = tonic, 7 = the tonic an
/// octave up, negatives below), so every note a generator picks is in the key by construction.
/// </summary>
public readonly record struct MusicKey(int Tonic, ScaleKind Scale)
{
    private static readonly int[][] s_steps =
    [
        [0, 2, 4, 5, 7, 9, 11],
        [0, 2, 3, 5, 7, 8, 10],
        [0, 2, 3, 5, 7, 9, 10],
        [0, 2, 4, 5, 7, 9, 10],
        [0, 1, 3, 5, 7, 8, 10],
        [0, 2, 4, 6, 7, 9, 11],
    ];

    private static readonly string[] s_names = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    /// <summary>MIDI note of a degree, counted from the tonic in the given octave (octave 4 holds middle C, 60).</summary>
    public int Midi(int _degree, int _octave)
    {
        int[] steps = s_steps[(int)Scale];
        int octaveShift = FloorDiv(_degree, 7);
        int step = _degree - octaveShift * 7;
        return 12 * (_octave + 1) + Tonic + steps[step] + 12 * octaveShift;
    }

    /// <summary>Degree 0..6 within the octave.</summary>
    public static int Wrap(int _degree) => _degree - FloorDiv(_degree, 7) * 7;

    public bool IsMinorThird(int _degree)
    {
        int[] steps = s_steps[(int)Scale];
        int root = Wrap(_degree);
        int third = steps[(root + 2) % 7] - steps[root];
        return (third + 12) % 12 == 3;
    }

    public override string ToString() => s_names[Tonic] + " " + Scale.ToString().ToLowerInvariant();

    private static int FloorDiv(int _a, int _b) => _a >= 0 ? _a / _b : -((-_a + _b - 1) / _b);
}
