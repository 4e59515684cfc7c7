namespace Content.Synth.Music;

/// <summary>Every voice a song can play. The game's onset kinds are coarser; see <see cref="PartKinds"/>.</summary>
public enum Part
{
    Kick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Crash,
    Bass,
    Pad,
    Stab,
    Lead,
    Arp,
}
