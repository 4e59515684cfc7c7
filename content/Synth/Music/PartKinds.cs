namespace Content.Synth.Music;

/// <summary>The onset kinds the level generator reads, and how strongly each part marks the beat.</summary>
public static class PartKinds
{
    public static string Kind(Part _part) => _part switch
    {
        Part.Kick => "kick",
        Part.Snare or Part.Clap => "snare",
        Part.HatClosed or Part.HatOpen or Part.Crash => "hat",
        Part.Bass => "bass",
        Part.Lead => "lead",
        _ => "chord",
    };

    /// <summary>Weight of a part in an onset's strength: a kick at full velocity is the strongest mark a song has.</summary>
    public static double Weight(Part _part) => _part switch
    {
        Part.Kick => 1.0,
        Part.Snare => 0.9,
        Part.Clap => 0.85,
        Part.Crash => 0.7,
        Part.Lead => 0.75,
        Part.Bass => 0.65,
        Part.Pad or Part.Stab => 0.6,
        Part.HatOpen => 0.45,
        Part.Arp => 0.4,
        _ => 0.35,
    };

    public static bool IsPitched(Part _part) => _part is Part.Bass or Part.Pad or Part.Stab or Part.Lead or Part.Arp;

    public static bool IsChordPart(Part _part) => _part is Part.Pad or Part.Stab;
}
