/*
 * Builds menu and flow effects, each by adding layers to a fresh SfxBuilder and returning the
 * buffer from Finish. Melodic cues take their pitches from Hz as note numbers, while clicks and
 * slides use plain hertz. Direction carries meaning: entering a menu rises and cancelling falls.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>Menu and flow sounds: short, soft-edged, pitched in one key (C) so sequences of them agree.</summary>
public static class InterfaceSounds
{
    private static double Hz(int _midi) => Osc.MidiToHz(_midi);

    public static StereoBuffer Button(Rng _rng) => new SfxBuilder(0.12, _rng)
        .Tone(0, 0.1, 1150, 900, SfxWave.Sine, 0.8, 0.025)
        .Noise(0, 0.012, 4000, 4000, 1.0, 0.35, 0.002)
        .Finish(0.7);

    public static StereoBuffer EnterMenu(Rng _rng) => new SfxBuilder(0.45, _rng)
        .Bell(0, 0.3, Hz(76), 2.0, 1.2, 0.6, 0.12, -0.15)
        .Bell(0.08, 0.36, Hz(83), 2.0, 1.2, 0.6, 0.14, 0.15)
        .Finish(0.7);

    /// <summary>
    /// The two notes of EnterMenu in reverse order, 83 then 76, so change both methods together.
    /// </summary>
    public static StereoBuffer CancelMenu(Rng _rng) => new SfxBuilder(0.4, _rng)
        .Tone(0, 0.2, Hz(83), Hz(83), SfxWave.Triangle, 0.5, 0.08, 0.15)
        .Tone(0.08, 0.3, Hz(76), Hz(76), SfxWave.Triangle, 0.5, 0.1, -0.15)
        .Finish(0.6);

    public static StereoBuffer ReturnToMenu(Rng _rng) => new SfxBuilder(0.6, _rng)
        .Noise(0, 0.45, 3500, 500, 1.5, 0.5, 0.25, 0, 0.08)
        .Bell(0.12, 0.45, Hz(67), 2.0, 1.0, 0.5, 0.16)
        .Bell(0.2, 0.4, Hz(74), 2.0, 1.0, 0.45, 0.15)
        .Finish(0.7);

    public static StereoBuffer ReadyGo(Rng _rng)
    {
        // The beeps at 0 and 0.35 s set an even pulse whose third beat, 0.7 s, is the hit. The
        // noise sweep runs from 0.1 s for 0.6 s and so ends right there.
        var b = new SfxBuilder(1.5, _rng)
            .Tone(0, 0.18, Hz(81), Hz(81), SfxWave.Triangle, 0.6, 0.07)
            .Tone(0.35, 0.18, Hz(81), Hz(81), SfxWave.Triangle, 0.6, 0.07)
            .Noise(0.1, 0.6, 400, 6000, 1.2, 0.3, 1.0, 0, 0.5)
            .Thump(0.7, 160, 50, 0.08, 1.0)
            .Noise(0.7, 0.8, 6000, 5000, 0.7, 0.35, 0.3, -0.2, 0.002, NoiseFilter.HighPass);
        foreach (int note in new[] { 60, 64, 67, 72 })
        {
            // Each note is paired with a copy 0.4 percent sharp on the other side for width. Both
            // last from 0.7 to 1.5 s, the end of the buffer.
            b.Tone(0.7, 0.8, Hz(note), Hz(note), SfxWave.Saw, 0.22, 0.35, -0.3)
                .Tone(0.7, 0.8, Hz(note) * 1.004, Hz(note) * 1.004, SfxWave.Saw, 0.22, 0.35, 0.3);
        }
        return b.Finish();
    }

    /// <summary>
    /// Any number other than 1 gets the lower pitch; the range is not checked.
    /// </summary>
    public static StereoBuffer Countdown(Rng _rng, int _number)
    {
        // Three and two share a pitch; one is a fifth higher, the cue that play resumes next.
        double hz = _number == 1 ? Hz(88) : Hz(81);
        return new SfxBuilder(0.3, _rng)
            .Tone(0, 0.28, hz, hz, SfxWave.Triangle, 0.7, 0.09)
            .Tone(0, 0.2, hz * 2, hz * 2, SfxWave.Sine, 0.2, 0.05)
            .Finish(0.75);
    }

    /// <summary>
    /// The tones start 5 Hz apart and end 2 Hz apart, so their rough beating slows as the pitch
    /// drops.
    /// </summary>
    public static StereoBuffer CountdownCancel(Rng _rng) => new SfxBuilder(0.4, _rng)
        .Tone(0, 0.35, 620, 190, SfxWave.Square, 0.5, 0.15)
        .Tone(0, 0.35, 625, 192, SfxWave.Square, 0.3, 0.15, 0.3)
        .Finish(0.65);

    /// <summary>
    /// Slides down exactly one octave, 820 to 410 Hz, while the noise darkens with it.
    /// </summary>
    public static StereoBuffer LongTapLoopEnd(Rng _rng) => new SfxBuilder(0.35, _rng)
        .Tone(0, 0.3, 820, 410, SfxWave.Sine, 0.7, 0.1)
        .Noise(0, 0.25, 3000, 800, 1.0, 0.3, 0.08)
        .Finish(0.7);
}
