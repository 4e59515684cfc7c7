/*
 * Builds signals in memory with onsets placed at known times, so the detector is judged against
 * exact truth instead of a recording. The first test mixes notes, optionally over a steady drone,
 * and compares the detected times with the list of starts it wrote. The second checks that the
 * flatness measure separates noise from tones.
 */
using Content.Tests.Analysis;

namespace Content.Tests;

/// <summary>The detector the song checks rely on, tried on signals whose onsets are known exactly.</summary>
public class OnsetDetectorTests
{
    private const int Rate = 44100;

    [Theory]
    [InlineData("click", 0.0)]
    [InlineData("kick", 0.0)]
    [InlineData("pluck over a drone", 0.3)]
    public void Finds_each_note_start_within_a_few_milliseconds(string _sound, double _drone)
    {
        // The seed is fixed, so a failure repeats exactly. The click case also draws its noise
        // from this generator, so its later notes fall at other times than in the other cases.
        var rng = new Random(7);
        var signal = new float[Rate * 6];
        var truth = new List<double>();
        // Starts lie 230 to 429 ms apart and a note lasts 125 ms, so notes don't overlap, and the
        // last one ends before the 6 s buffer does.
        for (double ms = 300; ms < 5600; ms += 230 + rng.Next(0, 200))
        {
            truth.Add(ms);
            int start = (int)(ms * Rate / 1000);
            for (int i = 0; i < Rate / 8 && start + i < signal.Length; i++)
            {
                double t = (double)i / Rate;
                // The kick's pitch glides from 150 Hz down towards 50 Hz, the derivative of the
                // phase inside its sine.
                double value = _sound switch
                {
                    "click" => Math.Exp(-t / 0.004) * (rng.NextDouble() * 2 - 1),
                    "kick" => Math.Exp(-t / 0.08) * Math.Sin(2 * Math.PI * (50 * t + 100 * 0.03 * (1 - Math.Exp(-t / 0.03)))),
                    _ => Math.Exp(-t / 0.05) * Math.Sin(2 * Math.PI * 660 * t),
                };
                // Tapered at the end: a cut-off note would add an onset of its own.
                double taper = Math.Min(1.0, (Rate / 8 - i) / (0.02 * Rate));
                signal[start + i] += (float)(0.6 * value * taper);
            }
        }
        for (int i = 0; i < signal.Length; i++)
            signal[i] += (float)(_drone * Math.Sin(2 * Math.PI * 220 * i / Rate));

        var detector = new OnsetDetector(signal, Rate);
        // The drone's own start at 0 ms is an onset too, but not one of the notes under test.
        var found = (_sound == "kick" ? detector.LowBandOnsets() : detector.FullBandOnsets()).Where(t => t > 150).ToList();

        // MinBy compares magnitudes but returns the signed error, so a failure shows whether the
        // detector was early or late.
        var errors = truth.Select(t => found.Select(f => f - t).MinBy(Math.Abs)).ToList();
        Assert.All(errors, e => Assert.InRange(e, -3.0, 3.0));
        // Catches extra onsets, which the nearest-match check above would let pass.
        Assert.Equal(truth.Count, found.Count);
    }

    [Fact]
    public void White_noise_is_flat_and_a_chord_is_not()
    {
        var rng = new Random(3);
        var noise = new float[Rate * 2];
        var chord = new float[Rate * 2];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f;
            double t = (double)i / Rate;
            chord[i] = (float)(0.2 * (Math.Sin(2 * Math.PI * 261.6 * t) + Math.Sin(2 * Math.PI * 329.6 * t)
                + Math.Sin(2 * Math.PI * 392 * t)));
        }
        Assert.InRange(new OnsetDetector(noise, Rate).MeanFlatness, 0.4, 0.7);
        Assert.InRange(new OnsetDetector(chord, Rate).MeanFlatness, 0.0, 0.05);
    }
}
