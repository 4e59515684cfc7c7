namespace Content.Synth.Songs;

/// <summary>A song in the catalogue: its clip name, mood, tempo and the length of music wanted.</summary>
public sealed record SongEntry(string Name, string Mood, double Bpm, double Seconds);
