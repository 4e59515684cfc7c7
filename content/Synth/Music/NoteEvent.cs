namespace Content.Synth.Music;

/// <summary>One note of the score, placed in beats from the song's first beat. Drum parts ignore the pitch.</summary>
public readonly record struct NoteEvent(Part Part, double Beat, double Length, int Midi, float Velocity);
