using Content.Synth.Dsp;
using Content.Synth.Music;

namespace Content.Synth.Songs;

/// <summary>A finished song: the samples, the score they came from and the onsets for the level generator.</summary>
public sealed class RenderedSong
{
    public required string Name { get; init; }
    public required string Mood { get; init; }
    public required Score Score { get; init; }
    public required StereoBuffer Audio { get; init; }
    public required IReadOnlyList<Onset> Onsets { get; init; }
    /// <summary>Where the first beat falls; 0 for the menu loop, 5000 for songs (the game's song time 0).</summary>
    public required double FirstBeatMs { get; init; }
    public required bool Loop { get; init; }

    public double DurationMs => Audio.Length * 1000.0 / StereoBuffer.SampleRate;

    public double MsOfBeat(double _beat) => FirstBeatMs + _beat * 60000.0 / Score.Bpm;
}
