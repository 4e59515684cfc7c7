/*
 * Turns a mood name and a tempo into a SongStyle: scales, chord progressions, drum and bass
 * patterns, instrument settings and mix levels. Style is the way in; it picks one private method
 * per mood, and each call builds a new style with new instruments. Some moods also use the tempo
 * to choose patterns, while others ignore it. A property that a mood does not set keeps whatever
 * SongStyle gives it, so changing a default there reaches the moods that leave it out.
 */
using Content.Synth.Instruments;
using Content.Synth.Music;

namespace Content.Synth.Songs;

/// <summary>
/// The styles behind each mood. Tempo picks the groove where a mood spans genres: dark is half-time when slow,
/// four-on-the-floor in the middle and drum and bass when fast.
/// </summary>
public static class Moods
{
    /// <summary>
    /// These strings are the keys that Style matches, and each style also carries its own key in
    /// Mood. The match is exact, so "Bright" with a capital is not recognised.
    /// </summary>
    public const string Bright = "bright";
    public const string Happy = "happy";
    public const string Chill = "chill";
    public const string Funky = "funky";
    public const string Dark = "dark";
    public const string Epic = "epic";
    public const string Electronic = "electronic";
    public const string Tutorial = "tutorial";
    public const string Menu = "menu";

    /// <summary>
    /// Tutorial and Menu are left out, so code that picks from this list cannot land on them, yet
    /// Style accepts both by name. A new mood needs a constant, a case in Style and, if it is to be
    /// offered with the others, a place here.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = [Bright, Happy, Chill, Funky, Dark, Epic, Electronic];

    /// <summary>
    /// Only the chosen mood's method runs. An unknown or null name throws an ArgumentException
    /// rather than falling back to some other mood. The tempo is not range-checked: it is merely
    /// compared with thresholds, so any value gets a style. Chill, Funky, Tutorial and Menu do not
    /// receive it and sound the same in style at every tempo.
    /// </summary>
    public static SongStyle Style(string _mood, double _bpm) => _mood switch
    {
        Bright => BrightStyle(_bpm),
        Happy => HappyStyle(_bpm),
        Chill => ChillStyle(),
        Funky => FunkyStyle(),
        Dark => DarkStyle(_bpm),
        Epic => EpicStyle(_bpm),
        Electronic => ElectronicStyle(_bpm),
        Tutorial => TutorialStyle(),
        Menu => MenuStyle(),
        _ => throw new ArgumentException($"Unknown mood '{_mood}'."),
    };

    /// <summary>
    /// Below 135 BPM the drums are four-on-the-floor, and from 135 up they switch to the pop beat:
    /// 134 gives the first, 135 the second. The bass moves from a pulse in the verse to octaves in
    /// the chorus to lift it. This mood sets no Kit, so its drums are those SongStyle provides.
    /// </summary>
    private static SongStyle BrightStyle(double _bpm) => new()
    {
        Mood = Bright,
        Scales = [ScaleKind.Major, ScaleKind.Mixolydian],
        Progressions = [[0, 4, 5, 3], [5, 3, 0, 4], [0, 5, 3, 4], [3, 4, 0, 0]],
        Drums = _bpm < 135 ? DrumStyle.FourOnFloor : DrumStyle.Pop,
        VerseBass = BassStyle.Pulse,
        ChorusBass = BassStyle.Octave,
        Chords = ChordTone.Pad,
        Stabs = true,
        Arp = ArpStyle.Up,
        MelodyDensity = 0.55,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Pulse, PulseWidth = 0.3, Detune = 6, Cutoff = 2600, EnvAmount = 2500, FilterDecay = 0.25,
            Envelope = new(0.005, 0.2, 0.75, 0.1),
        },
        ArpPluck = new PluckSynth { Brightness = 0.7, Sustain = 0.995 },
        Bass = new BassSynth { Saw = 0.7, Sub = 0.6, Cutoff = 320, EnvAmount = 1500, FilterDecay = 0.1 },
        Sidechain = 0.35,
        ReverbSize = 0.6,
    };

    /// <summary>
    /// The tempo switch runs the opposite way to the one in BrightStyle: pop drums below 150 BPM
    /// and four-on-the-floor from 150. At 120 BPM the two moods therefore get different beats, and
    /// at 160 they have swapped. The arpeggio uses a short square-wave LeadSynth instead of a
    /// plucked string, with its vibrato at 0 while the lead has 8 cents.
    /// </summary>
    private static SongStyle HappyStyle(double _bpm) => new()
    {
        Mood = Happy,
        Scales = [ScaleKind.Major],
        Progressions = [[0, 3, 4, 0], [0, 5, 1, 4], [0, 4, 5, 3], [3, 4, 2, 5]],
        Drums = _bpm < 150 ? DrumStyle.Pop : DrumStyle.FourOnFloor,
        VerseBass = BassStyle.Octave,
        ChorusBass = BassStyle.Octave,
        Chords = ChordTone.Keys,
        Arp = ArpStyle.Skip,
        MelodyDensity = 0.6,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Fm, FmRatio = 1.0, FmIndex = 2.2, FmIndexDecay = 0.15, Envelope = new(0.002, 0.35, 0.45, 0.12),
            VibratoCents = 8,
        },
        ArpSynth = new LeadSynth
        {
            Wave = LeadWave.Square, Cutoff = 1800, EnvAmount = 2500, FilterDecay = 0.05, Envelope = new(0.002, 0.1, 0.25, 0.05),
            VibratoCents = 0,
        },
        Bass = new BassSynth { Saw = 0.3, Square = 0.5, Sub = 0.5, Cutoff = 450, EnvAmount = 1200, FilterDecay = 0.08 },
        Kit = new DrumKit { KickDecay = 0.28, SnareToneHz = 210, HatHz = 9000 },
        ArpLevel = 0.16,
        Sidechain = 0.2,
        ReverbSize = 0.5,
    };

    /// <summary>
    /// Softens the sound at several points at once: low filter cutoffs on lead and bass, a dull
    /// pluck, a darker kit and a 9000 Hz low-pass on the master, which no other mood sets. Raising
    /// a single instrument's brightness will therefore still be held back by MasterLowPass. Verse
    /// and chorus share the sustained bass, so the contrast between them has to come from other
    /// parts.
    /// </summary>
    private static SongStyle ChillStyle() => new()
    {
        Mood = Chill,
        Scales = [ScaleKind.Dorian, ScaleKind.Minor, ScaleKind.Major],
        Progressions = [[1, 4, 0, 5], [0, 5, 3, 4], [3, 2, 1, 0], [0, 3, 5, 4]],
        Sevenths = true,
        Drums = DrumStyle.BoomBap,
        VerseBass = BassStyle.Sustain,
        ChorusBass = BassStyle.Sustain,
        Chords = ChordTone.Keys,
        Arp = ArpStyle.UpDown,
        MelodyDensity = 0.4,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Triangle, Cutoff = 2200, EnvAmount = 800, Breath = 0.04, VibratoCents = 14,
            Envelope = new(0.03, 0.3, 0.8, 0.2),
        },
        ArpPluck = new PluckSynth { Brightness = 0.35, Sustain = 0.994, Release = 0.15 },
        Bass = new BassSynth { Saw = 0.3, Sub = 0.9, Cutoff = 220, EnvAmount = 500, FilterDecay = 0.15, Drive = 1.2 },
        Kit = new DrumKit
        {
            KickDecay = 0.4, KickClick = 0.12, KickStartHz = 120, SnareToneHz = 170, SnareNoiseHz = 2200, HatHz = 6500,
            HatDecay = 0.05,
        },
        ArpLevel = 0.14,
        LeadLevel = 0.3,
        ReverbSize = 0.7,
        ReverbWet = 0.32,
        DelayWet = 0.25,
        MasterLowPass = 9000,
    };

    /// <summary>
    /// Arp is not set, so the style leaves the rhythm to the drums, the organ stabs and the bass,
    /// which keeps the same funk pattern in verse and chorus. The bass filter has a short decay of
    /// 0.07 s, a wide sweep and a high resonance, which together give each note its plucked attack.
    /// </summary>
    private static SongStyle FunkyStyle() => new()
    {
        Mood = Funky,
        Scales = [ScaleKind.Dorian, ScaleKind.Mixolydian],
        Progressions = [[0, 3, 0, 3], [0, 3, 0, 6], [0, 6, 3, 0], [3, 4, 0, 0]],
        Sevenths = true,
        Drums = DrumStyle.Funk,
        VerseBass = BassStyle.Funk,
        ChorusBass = BassStyle.Funk,
        Chords = ChordTone.Organ,
        Stabs = true,
        MelodyDensity = 0.55,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Saw, Detune = 8, Cutoff = 1500, EnvAmount = 3000, FilterDecay = 0.14, Resonance = 1.3,
            Envelope = new(0.01, 0.2, 0.7, 0.08), VibratoCents = 10, Drive = 1.4,
        },
        Bass = new BassSynth
        {
            Saw = 0.5, Square = 0.3, Sub = 0.5, Cutoff = 380, EnvAmount = 2600, FilterDecay = 0.07, Resonance = 2.6,
        },
        Kit = new DrumKit { KickDecay = 0.26, KickClick = 0.45, SnareToneHz = 200, SnareNoiseDecay = 0.13 },
        ChordLevel = 0.22,
        ReverbSize = 0.45,
        ReverbWet = 0.18,
    };

    /// <summary>
    /// Two separate thresholds meet here. ChordBeats doubles from 4 to 8 at 150 BPM, so a chord
    /// lasts 3.2 s there instead of 1.6 s, while the drums change at 100 and 160. At 90 BPM the
    /// result is half-time drums and a heavy chorus bass; at 155 it is 8-beat chords over
    /// four-on-the-floor with a rolling bass; at 170 it is a breakbeat and the heavy bass again.
    /// The chorus bass repeats the drum limits, so move them together.
    /// </summary>
    private static SongStyle DarkStyle(double _bpm) => new()
    {
        Mood = Dark,
        Scales = [ScaleKind.Minor, ScaleKind.Phrygian],
        Progressions = [[0, 5, 6, 0], [0, 1, 0, 6], [0, 3, 5, 4], [0, 5, 2, 6]],
        ChordBeats = _bpm >= 150 ? 8 : 4,
        Drums = _bpm >= 160 ? DrumStyle.Breakbeat : _bpm < 100 ? DrumStyle.HalfTime : DrumStyle.FourOnFloor,
        VerseBass = BassStyle.Heavy,
        ChorusBass = _bpm >= 160 || _bpm < 100 ? BassStyle.Heavy : BassStyle.Rolling,
        Chords = ChordTone.Strings,
        Arp = ArpStyle.UpDown,
        MelodyDensity = 0.45,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Saw, Detune = 12, Cutoff = 1300, EnvAmount = 1800, FilterDecay = 0.3,
            Envelope = new(0.01, 0.3, 0.7, 0.15), VibratoCents = 10,
        },
        ArpSynth = new LeadSynth
        {
            Wave = LeadWave.Saw, Cutoff = 600, EnvAmount = 2200, FilterDecay = 0.07, Resonance = 2.0,
            Envelope = new(0.002, 0.12, 0.2, 0.06), VibratoCents = 0,
        },
        Bass = new BassSynth
        {
            Saw = 0.8, Sub = 0.7, Detune = 16, Cutoff = 300, EnvAmount = 700, FilterDecay = 0.25, Drive = 2.0,
        },
        Kit = new DrumKit { KickEndHz = 44, KickDecay = 0.4, KickDrive = 2.4, SnareToneHz = 160, HatHz = 7500 },
        ArpLevel = 0.16,
        Sidechain = 0.3,
        ReverbSize = 0.8,
        ReverbWet = 0.28,
    };

    /// <summary>
    /// The drums stay on the anthem pattern at every tempo. At 150 BPM two things change together:
    /// chords stretch from 4 to 8 beats, and the chorus bass drops from the rolling pattern to the
    /// pulse that the verse already uses. So 140 BPM has a busier bass in the chorus, while 160
    /// keeps one pattern throughout and changes harmony half as often per beat.
    /// </summary>
    private static SongStyle EpicStyle(double _bpm) => new()
    {
        Mood = Epic,
        Scales = [ScaleKind.Minor, ScaleKind.Major],
        Progressions = [[0, 5, 2, 6], [5, 3, 0, 4], [0, 6, 5, 6], [0, 3, 5, 4]],
        ChordBeats = _bpm >= 150 ? 8 : 4,
        Drums = DrumStyle.Anthem,
        VerseBass = BassStyle.Pulse,
        ChorusBass = _bpm >= 150 ? BassStyle.Pulse : BassStyle.Rolling,
        Chords = ChordTone.Strings,
        Arp = ArpStyle.Up,
        MelodyDensity = 0.45,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Saw, Detune = 14, Cutoff = 3200, EnvAmount = 1500, FilterDecay = 0.3,
            Envelope = new(0.015, 0.3, 0.8, 0.2), VibratoCents = 14,
        },
        ArpPluck = new PluckSynth { Brightness = 0.6, Sustain = 0.995 },
        Bass = new BassSynth { Saw = 0.8, Sub = 0.7, Cutoff = 300, EnvAmount = 1200, FilterDecay = 0.15 },
        Kit = new DrumKit { KickDecay = 0.42, KickDrive = 2.2, SnareToneHz = 175, SnareNoiseDecay = 0.22, ClapDecay = 0.16 },
        ChordLevel = 0.32,
        ReverbSize = 0.88,
        ReverbWet = 0.32,
        Sidechain = 0.25,
    };

    /// <summary>
    /// Has three tempo bands. At 128 BPM the verse bass is offbeat and the chorus bass rolling; at
    /// 150 both are offbeat; at 170 both are heavy, with a breakbeat and 8-beat chords. The chorus
    /// test checks 165 before 140, because in the other order fast songs would stop at the offbeat
    /// case. The 165 limit appears in four properties that have to agree. It asks for an arpeggio,
    /// in the verse too, but names no instrument for it, so SongStyle decides which one plays.
    /// </summary>
    private static SongStyle ElectronicStyle(double _bpm) => new()
    {
        Mood = Electronic,
        Scales = [ScaleKind.Minor, ScaleKind.Dorian, ScaleKind.Major],
        Progressions = [[0, 5, 2, 6], [5, 3, 0, 4], [0, 6, 5, 4], [0, 3, 4, 3]],
        ChordBeats = _bpm >= 165 ? 8 : 4,
        Drums = _bpm >= 165 ? DrumStyle.Breakbeat : DrumStyle.FourOnFloor,
        VerseBass = _bpm >= 165 ? BassStyle.Heavy : BassStyle.Offbeat,
        ChorusBass = _bpm >= 165 ? BassStyle.Heavy : _bpm >= 140 ? BassStyle.Offbeat : BassStyle.Rolling,
        Chords = ChordTone.Pad,
        Stabs = true,
        Arp = ArpStyle.Skip,
        ArpInVerse = true,
        MelodyDensity = 0.5,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Pulse, PulseWidth = 0.25, Detune = 10, Cutoff = 2000, EnvAmount = 3000, FilterDecay = 0.18,
            Envelope = new(0.004, 0.2, 0.7, 0.1), VibratoCents = 8,
        },
        Bass = new BassSynth { Saw = 0.8, Sub = 0.6, Cutoff = 260, EnvAmount = 1800, FilterDecay = 0.09, Resonance = 2.0 },
        Kit = new DrumKit { KickDecay = 0.3, KickDrive = 2.0, HatHz = 9500 },
        ArpLevel = 0.18,
        Sidechain = 0.5,
    };

    /// <summary>
    /// Keeps the texture sparse: the lowest MelodyDensity of the moods, no arpeggio, a straight
    /// beat and just two progressions in a major scale. The kick has a strong click and the drums
    /// are set to 0.85 while chords and reverb stay low, so the beat stands out. Raising the chord
    /// level or the reverb works against that.
    /// </summary>
    private static SongStyle TutorialStyle() => new()
    {
        Mood = Tutorial,
        Scales = [ScaleKind.Major],
        Progressions = [[0, 3, 4, 0], [0, 5, 3, 4]],
        Drums = DrumStyle.Straight,
        VerseBass = BassStyle.Pulse,
        ChorusBass = BassStyle.Octave,
        Chords = ChordTone.Warm,
        MelodyDensity = 0.3,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Fm, FmRatio = 1.0, FmIndex = 1.6, FmIndexDecay = 0.2, Envelope = new(0.003, 0.4, 0.5, 0.15),
            VibratoCents = 6,
        },
        Bass = new BassSynth { Saw = 0.5, Sub = 0.8, Cutoff = 300, EnvAmount = 900, FilterDecay = 0.1 },
        Kit = new DrumKit { KickDecay = 0.3, KickClick = 0.5, KickDrive = 2.0 },
        DrumLevel = 0.85,
        ChordLevel = 0.22,
        ReverbWet = 0.18,
    };

    /// <summary>
    /// Uses the same offbeat bass in verse and chorus, a thin melody and drums at 0.6, so the music
    /// stays even instead of building towards a chorus. The arpeggio also plays in the verse,
    /// filling the space the sparse lead leaves. As in the other moods, a progression is four chord
    /// numbers between 0 and 6; keep that shape when adding one.
    /// </summary>
    private static SongStyle MenuStyle() => new()
    {
        Mood = Menu,
        Scales = [ScaleKind.Major],
        Progressions = [[0, 5, 3, 4], [3, 4, 2, 5]],
        Sevenths = true,
        Drums = DrumStyle.FourOnFloor,
        VerseBass = BassStyle.Offbeat,
        ChorusBass = BassStyle.Offbeat,
        Chords = ChordTone.Pad,
        Arp = ArpStyle.UpDown,
        ArpInVerse = true,
        MelodyDensity = 0.35,
        Pentatonic = true,
        Lead = new LeadSynth
        {
            Wave = LeadWave.Fm, FmRatio = 2.0, FmIndex = 1.5, FmIndexDecay = 0.25, Envelope = new(0.004, 0.5, 0.4, 0.2),
            VibratoCents = 6,
        },
        ArpPluck = new PluckSynth { Brightness = 0.5, Sustain = 0.995 },
        Bass = new BassSynth { Saw = 0.5, Sub = 0.8, Cutoff = 260, EnvAmount = 900, FilterDecay = 0.1 },
        Kit = new DrumKit { KickDecay = 0.3, KickClick = 0.25, HatHz = 9000 },
        DrumLevel = 0.6,
        Sidechain = 0.4,
        ReverbWet = 0.3,
    };
}
