/*
 * Holds a song's tempo, key, form and chords, and collects notes through Add. Sections and Chords
 * must be non-empty and in time order: the last section's end gives the song length, which bounds
 * Add, and ChordAt searches by start beat. Events stay in the order added, not sorted by beat.
 */
namespace Content.Synth.Music;

/// <summary>What the composer writes and the renderer plays: tempo, key, form, harmony and notes in beats.</summary>
public sealed class Score
{
    public const int BeatsPerBar = 4;
    public const int StepsPerBeat = 4;

    public required double Bpm { get; init; }
    public required MusicKey Key { get; init; }
    public required IReadOnlyList<Section> Sections { get; init; }
    public required IReadOnlyList<ChordSpan> Chords { get; init; }
    public List<NoteEvent> Events { get; } = [];

    public int Bars => Sections[^1].EndBar;

    public double Beats => Bars * BeatsPerBar;

    public double SecondsPerBeat => 60.0 / Bpm;

    public ChordSpan ChordAt(double _beat)
    {
        int lo = 0;
        int hi = Chords.Count - 1;
        while (lo < hi)
        {
            // Rounds up so that lo = mid always advances; with lo 0 and hi 1, rounding down would
            // loop forever.
            int mid = (lo + hi + 1) / 2;
            if (Chords[mid].Beat <= _beat + 1e-9)
                lo = mid;
            else
                hi = mid - 1;
        }
        // A beat before the first chord gets the first one.
        return Chords[lo];
    }

    public Section SectionAtBar(int _bar)
    {
        foreach (Section section in Sections)
        {
            if (_bar < section.EndBar)
                return section;
        }
        return Sections[^1];
    }

    public void Add(Part _part, double _beat, double _length, int _midi, double _velocity)
    {
        if (_beat < 0 || _beat >= Beats)
            return;
        Events.Add(new NoteEvent(_part, _beat, _length, _midi, (float)Math.Clamp(_velocity, 0.05, 1.0)));
    }
}
