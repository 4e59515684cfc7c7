namespace Content.Synth.Music;

public enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Break,
    Outro,
}

/// <summary>A run of whole bars with one role in the song; energy 0..1 drives how much plays.</summary>
public sealed record Section(SectionKind Kind, int StartBar, int Bars, double Energy)
{
    public int EndBar => StartBar + Bars;

    public string Name => Kind.ToString().ToLowerInvariant();
}
