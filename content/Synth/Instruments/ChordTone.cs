namespace Content.Synth.Instruments;

/// <summary>The sound of a <see cref="ChordSynth"/>.</summary>
public enum ChordTone
{
    /// <summary>Detuned saws, slow attack, soft low-pass: a wide bed under the song.</summary>
    Pad,
    /// <summary>Like the pad with vibrato and a brighter filter.</summary>
    Strings,
    /// <summary>Frequency-modulated electric piano: struck, then fading.</summary>
    Keys,
    /// <summary>Short filtered saw chord for off-beat hits.</summary>
    Stab,
    /// <summary>Sine drawbars with a fast key click.</summary>
    Organ,
    /// <summary>Soft triangles, for calm songs.</summary>
    Warm,
}
