namespace Content.Synth.Instruments;

/// <summary>The source of a <see cref="LeadSynth"/> voice.</summary>
public enum LeadWave
{
    Saw,
    Square,
    Pulse,
    Triangle,
    /// <summary>Two-operator frequency modulation: bells, electric pianos, glassy plucks.</summary>
    Fm,
}
