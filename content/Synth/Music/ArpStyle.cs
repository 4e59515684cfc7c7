namespace Content.Synth.Music;

/// <summary>The order in which an arpeggio walks the chord tones.</summary>
public enum ArpStyle
{
    None,
    Up,
    UpDown,
    /// <summary>Root, top, second, third: a figure that skips, common in pop arpeggios.</summary>
    Skip,
}
