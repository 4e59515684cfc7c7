/*
 * Builds the tap sounds by layering noise, tones, thumps and bells in an SfxBuilder and returning
 * the result of Finish. Every sound has layers starting at time 0, and its noise and opening tones
 * pass a very small value, 0.0002 or 0.0003, so that they start abruptly. Keep both when changing
 * a sound, or the response to a tap will feel late. Pitches are plain hertz here, not note
 * numbers.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>
/// The sounds of hitting notes. They are played the moment a lane is tapped, so each starts at full level on its
/// first sample and is over in a fraction of a second: any delay or soft attack would feel like input lag.
/// </summary>
public static class HitSounds
{
    public static StereoBuffer ShortTap(Rng _rng) => new SfxBuilder(0.14, _rng)
        .Noise(0, 0.03, 6000, 4000, 0.7, 0.9, 0.004, 0, 0.0002, NoiseFilter.HighPass)
        .Tone(0, 0.12, 1500, 900, SfxWave.Sine, 0.8, 0.025, 0, 0.0002)
        .Thump(0, 320, 160, 0.02, 0.6)
        .Finish();

    public static StereoBuffer BigTap(Rng _rng) => new SfxBuilder(0.32, _rng)
        .Thump(0, 190, 55, 0.07, 1.0)
        .Noise(0, 0.2, 2500, 1500, 0.8, 0.8, 0.04, 0, 0.0002)
        .Noise(0, 0.02, 7000, 5000, 0.7, 0.6, 0.003, 0, 0.0002, NoiseFilter.HighPass)
        .Tone(0, 0.15, 900, 500, SfxWave.Triangle, 0.35, 0.04, 0, 0.0002)
        .Finish();

    public static StereoBuffer BossHit(Rng _rng) => new SfxBuilder(0.36, _rng)
        .Thump(0, 130, 42, 0.09, 1.0)
        .Bell(0, 0.34, 220, 1.41, 5.0, 0.6, 0.09)
        .Bell(0, 0.3, 330, 2.76, 3.0, 0.35, 0.06, 0.2)
        .Noise(0, 0.25, 1800, 700, 0.9, 0.7, 0.05, -0.1, 0.0002)
        .Finish();

    /// <summary>
    /// A rising fifth, 1318.5 to 1975.5 Hz, with a bell an octave above the first tone. The second
    /// tone enters at 0.055 s, 5 ms before the first ends, so it needs no abrupt start of its own.
    /// </summary>
    public static StereoBuffer ScorePickup(Rng _rng) => new SfxBuilder(0.26, _rng)
        .Tone(0, 0.06, 1318.5, 1318.5, SfxWave.Square, 0.5, 0.2, 0, 0.0002)
        .Tone(0.055, 0.2, 1975.5, 1975.5, SfxWave.Square, 0.5, 0.07)
        .Bell(0, 0.25, 2637, 2.0, 1.0, 0.25, 0.06, 0.3)
        .Finish();

    public static StereoBuffer SpeedTap(Rng _rng) => new SfxBuilder(0.11, _rng)
        .Tone(0, 0.1, 2600, 500, SfxWave.Saw, 0.7, 0.03, 0, 0.0002)
        .Noise(0, 0.02, 8000, 6000, 0.7, 0.6, 0.004, 0, 0.0002, NoiseFilter.HighPass)
        .Finish();

    public static StereoBuffer GhostTap(Rng _rng) => new SfxBuilder(0.2, _rng)
        .Noise(0, 0.18, 3000, 6500, 1.2, 0.9, 0.045, 0, 0.0003)
        .Tone(0, 0.18, 1250, 1150, SfxWave.Sine, 0.55, 0.05, 0, 0.0003, 40)
        .Finish();

    /// <summary>
    /// 1710 Hz is 1.9 times 900 Hz, not a whole multiple, which gives a knock more than a clear
    /// note.
    /// </summary>
    public static StereoBuffer SneakTap(Rng _rng) => new SfxBuilder(0.09, _rng)
        .Tone(0, 0.08, 900, 860, SfxWave.Sine, 0.8, 0.015, 0, 0.0002)
        .Tone(0, 0.05, 1710, 1650, SfxWave.Sine, 0.4, 0.008, 0, 0.0002)
        .Noise(0, 0.01, 3000, 3000, 1.0, 0.5, 0.002, 0, 0.0002)
        .Finish();

    /// <summary>
    /// Both tones rise an octave, and the second is 1.5 times the first at either end, so they
    /// start and finish a fifth apart.
    /// </summary>
    public static StereoBuffer LongTapIntro(Rng _rng) => new SfxBuilder(0.3, _rng)
        .Noise(0, 0.02, 5000, 4000, 0.7, 0.6, 0.004, 0, 0.0002, NoiseFilter.HighPass)
        .Tone(0, 0.28, 520, 1040, SfxWave.Triangle, 0.8, 0.12, 0, 0.0002)
        .Tone(0, 0.28, 780, 1560, SfxWave.Sine, 0.35, 0.09, 0.2, 0.0002)
        .Finish();
}
