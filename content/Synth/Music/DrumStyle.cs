namespace Content.Synth.Music;

/// <summary>The groove family a song's drums are written in.</summary>
public enum DrumStyle
{
    /// <summary>Kick on every beat, claps on two and four, open hats between: house, disco, synth-pop.</summary>
    FourOnFloor,
    /// <summary>Kick on one and three with a push on the and of two, snare on two and four.</summary>
    Pop,
    /// <summary>Laid-back hip-hop: kick on one and late in the bar, snare on two and four.</summary>
    BoomBap,
    /// <summary>Syncopated kicks, ghost notes on the snare, sixteenth hats.</summary>
    Funk,
    /// <summary>Snare only on beat three: a slow, heavy feel over a fast tempo.</summary>
    HalfTime,
    /// <summary>Two-step drum and bass: kick on one and the and of three, snare on two and four.</summary>
    Breakbeat,
    /// <summary>Big, even hits that grow into four-on-the-floor in the chorus.</summary>
    Anthem,
    /// <summary>Kick on every beat and snare on two and four, nothing else: the tutorial's unmistakable pulse.</summary>
    Straight,
}
