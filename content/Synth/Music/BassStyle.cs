namespace Content.Synth.Music;

/// <summary>How the bass walks through a bar.</summary>
public enum BassStyle
{
    /// <summary>Eighth notes on the root.</summary>
    Pulse,
    /// <summary>Between the kicks (house).</summary>
    Offbeat,
    /// <summary>Eighths jumping between root and octave (disco).</summary>
    Octave,
    /// <summary>Syncopated sixteenths with octave pops.</summary>
    Funk,
    /// <summary>Long notes with an approach note into the next chord.</summary>
    Sustain,
    /// <summary>Sixteenths everywhere except under the kicks (trance).</summary>
    Rolling,
    /// <summary>Long, heavy notes on one and late in the bar.</summary>
    Heavy,
}
