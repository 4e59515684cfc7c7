namespace Content.Synth.Songs;

/// <summary>A note start as the synthesiser played it, in milliseconds from the start of the file.</summary>
public readonly record struct Onset(double Ms, string Kind, double Strength, int? Pitch);
