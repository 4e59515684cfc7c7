using Content.Synth.Instruments;

namespace Content.Synth.Music;

/// <summary>
/// Everything that makes a mood: the harmony and grooves the composer may choose from, and the sounds and mix the
/// renderer uses. A song is a style, a tempo and a seed.
/// </summary>
public sealed class SongStyle
{
    public required string Mood { get; init; }
    public required ScaleKind[] Scales { get; init; }
    /// <summary>Chord roots as scale degrees, one chord per <see cref="ChordBeats"/>.</summary>
    public required int[][] Progressions { get; init; }
    public int ChordBeats { get; init; } = 4;
    public bool Sevenths { get; init; }

    public DrumStyle Drums { get; init; } = DrumStyle.Pop;
    public BassStyle VerseBass { get; init; } = BassStyle.Pulse;
    public BassStyle ChorusBass { get; init; } = BassStyle.Pulse;
    public ChordTone Chords { get; init; } = ChordTone.Pad;
    /// <summary>Off-beat chord hits in the chorus on top of (or instead of) the sustained chords.</summary>
    public bool Stabs { get; init; }
    public ArpStyle Arp { get; init; } = ArpStyle.None;
    public bool ArpInVerse { get; init; }

    /// <summary>0..1, how many of the grid's slots the melody fills.</summary>
    public double MelodyDensity { get; init; } = 0.5;
    /// <summary>Keep the melody to the five-note subset of the scale: no half steps, always consonant.</summary>
    public bool Pentatonic { get; init; }
    public int LeadOctave { get; init; } = 4;

    public DrumKit Kit { get; init; } = new();
    public BassSynth Bass { get; init; } = new();
    public LeadSynth Lead { get; init; } = new();
    /// <summary>The arpeggio's voice: a pluck when set, else <see cref="ArpSynth"/>.</summary>
    public PluckSynth? ArpPluck { get; init; }
    public LeadSynth ArpSynth { get; init; } = new()
    {
        Wave = LeadWave.Saw, Cutoff = 900, EnvAmount = 3500, FilterDecay = 0.08, Envelope = new(0.002, 0.15, 0.2, 0.08),
        VibratoCents = 0,
    };

    public double DrumLevel { get; init; } = 0.75;
    public double BassLevel { get; init; } = 0.55;
    public double ChordLevel { get; init; } = 0.28;
    public double LeadLevel { get; init; } = 0.35;
    public double ArpLevel { get; init; } = 0.22;
    public double ReverbSize { get; init; } = 0.6;
    public double ReverbWet { get; init; } = 0.25;
    public double DelayWet { get; init; } = 0.2;
    /// <summary>0..1, how far kicks duck the chords and bass: the pumping that makes electronic beats felt.</summary>
    public double Sidechain { get; init; }
    /// <summary>Low-pass on the whole mix for a dusty, lo-fi colour; 0 for none.</summary>
    public double MasterLowPass { get; init; }
}
