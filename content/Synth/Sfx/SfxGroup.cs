namespace Content.Synth.Sfx;

/// <summary>What an effect is for, which decides the rules it must meet (hit sounds are short and start at once).</summary>
public enum SfxGroup
{
    /// <summary>Played on a tap with low latency: under 0.4 s, loud from the first sample.</summary>
    Hit,
    Interface,
    Game,
    Character,
    /// <summary>Seamless loops of about a second.</summary>
    Loop,
    Jingle,
    Stinger,
    /// <summary>The menu music, written by the song generator.</summary>
    Music,
}
