/*
 * Builds play-field and reward effects by layering simple parts. Each public method opens an
 * SfxBuilder with a total length in seconds, adds tones, bells, noise and thumps at chosen start
 * times, and returns the buffer from Finish. Larger effects tend to have two stages, a rise or a
 * run of notes and then a hit or chord, so the start times of the second stage depend on the
 * lengths in the first. ShieldBroken also draws random values itself.
 */
using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>Play-field and reward sounds. Pitched sounds stay in C major, like the interface sounds.</summary>
public static class GameSounds
{
    /// <summary>
    /// Notes are written as MIDI numbers so that intervals show as sums: 12 more is an octave, 7
    /// more a fifth.
    /// </summary>
    private static double Hz(int _midi) => Osc.MidiToHz(_midi);

    /// <summary>
    /// Two upward chirps, the second starting at 0.12 s after the first has ended at 0.09 s,
    /// answered by a bell at 0.2 s.
    /// </summary>
    public static StereoBuffer TuffoSelected(Rng _rng) => new SfxBuilder(0.55, _rng)
        .Tone(0, 0.09, 320, 1300, SfxWave.Sine, 0.8, 0.05)
        .Tone(0.12, 0.1, 420, 1700, SfxWave.Sine, 0.6, 0.05, 0.2)
        .Bell(0.2, 0.34, Hz(84), 3.0, 0.8, 0.35, 0.1, -0.2)
        .Noise(0, 0.3, 1200, 2500, 3.0, 0.2, 0.1)
        .Finish(0.8);

    public static StereoBuffer LevelUp(Rng _rng)
    {
        var b = new SfxBuilder(1.3, _rng);
        int[] notes = [72, 76, 79, 84];
        // C, E, G, C start at 0, 0.07, 0.14 and 0.21 s, spread across the stereo field from -0.3
        // to 0.3.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.07, 0.5, Hz(notes[i]), Hz(notes[i]), SfxWave.Pulse, 0.35, 0.2, -0.3 + 0.2 * i);
        b.Noise(0, 0.9, 1500, 9000, 1.5, 0.25, 0.8, 0, 0.3);
        // The full chord enters at 0.3 s, just after the last note of the run has started, and its
        // 1.0 s ends exactly at the builder's 1.3 s.
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
            b.Bell(0.3, 1.0, Hz(note), 2.0, 1.0, 0.2, 0.35);
        return b.Finish();
    }

    /// <summary>
    /// The three layers start together and all fall in pitch, which makes them read as one blow.
    /// </summary>
    public static StereoBuffer SmashHit(Rng _rng) => new SfxBuilder(0.3, _rng)
        .Thump(0, 140, 48, 0.06, 1.0)
        .Noise(0, 0.2, 2200, 900, 0.8, 0.9, 0.04)
        .Tone(0, 0.12, 300, 120, SfxWave.Square, 0.3, 0.03)
        .Finish();

    public static StereoBuffer ShieldRegenerate(Rng _rng)
    {
        // The second glide keeps close to a fifth above the first, 452 against 300 Hz at the start
        // and 1880 against 1250 Hz at the end, on the opposite side.
        var b = new SfxBuilder(0.8, _rng)
            .Tone(0, 0.7, 300, 1250, SfxWave.Triangle, 0.5, 0.5, -0.2, 0.02, 25)
            .Tone(0, 0.7, 452, 1880, SfxWave.Sine, 0.35, 0.5, 0.2, 0.02, 25);
        // Climbs in whole tones, 84, 86, 88 up to 94, so the upper notes leave C major. Alternate
        // bells sit on opposite sides.
        for (int i = 0; i < 6; i++)
            b.Bell(0.25 + i * 0.07, 0.3, Hz(84 + 2 * i), 2.0, 0.8, 0.15, 0.08, i % 2 == 0 ? -0.4 : 0.4);
        return b.Finish(0.8);
    }

    public static StereoBuffer ShieldBroken(Rng _rng)
    {
        var b = new SfxBuilder(0.75, _rng)
            .Thump(0, 180, 60, 0.05, 0.6)
            .Noise(0, 0.5, 7000, 3000, 0.8, 0.7, 0.12, 0, 0.0005, NoiseFilter.HighPass)
            .Bell(0, 0.6, 1250, 2.41, 4.0, 0.4, 0.15, -0.2)
            .Bell(0.02, 0.6, 1710, 2.93, 4.0, 0.3, 0.12, 0.2);
        // Shards: short grains at scattered times, bright and panned about.
        for (int i = 0; i < 14; i++)
        {
            // Draw order matters: time, frequency, then pan for each shard. Adding or moving a
            // draw changes the shards produced from the same seed. The latest start, 0.35 s, plus
            // 0.05 s still ends well inside the 0.75 s.
            double at = _rng.Range(0.01, 0.35);
            double hz = _rng.Range(3000, 9000);
            b.Noise(at, 0.05, hz, hz, 4.0, 0.5, 0.012, _rng.Range(-0.7, 0.7));
        }
        return b.Finish();
    }

    /// <summary>
    /// E, B and the next E, each 0.04 s after the last, so they blur into one upward sparkle.
    /// </summary>
    public static StereoBuffer StarPickup(Rng _rng) => new SfxBuilder(0.5, _rng)
        .Bell(0, 0.3, Hz(88), 2.0, 1.2, 0.5, 0.1, -0.2)
        .Bell(0.04, 0.35, Hz(95), 2.0, 1.2, 0.45, 0.1, 0.1)
        .Bell(0.08, 0.4, Hz(100), 2.0, 1.0, 0.4, 0.12, 0.3)
        .Noise(0, 0.3, 6000, 10000, 2.0, 0.15, 0.1)
        .Finish(0.8);

    public static StereoBuffer FeverStart(Rng _rng)
    {
        // The noise and the two-octave saw glide both last 0.6 s and end just as the thump, crash
        // and chord begin. Move one of these times and the others have to follow.
        var b = new SfxBuilder(1.7, _rng)
            .Noise(0, 0.6, 300, 8000, 1.5, 0.5, 2.0, 0, 0.55)
            .Tone(0, 0.6, 110, 440, SfxWave.Saw, 0.2, 2.0, 0, 0.5)
            .Thump(0.6, 170, 48, 0.1, 1.0)
            .Noise(0.6, 1.1, 6000, 4000, 0.7, 0.4, 0.4, -0.2, 0.002, NoiseFilter.HighPass);
        foreach (int note in new[] { 45, 52, 57, 64 })
        {
            // Each note is doubled 0.5 percent sharp on the other side. The slight mistuning beats
            // slowly, about 1.1 Hz apart for a 220 Hz note, and widens the chord.
            b.Tone(0.6, 1.0, Hz(note), Hz(note), SfxWave.Saw, 0.28, 0.45, -0.25)
                .Tone(0.6, 1.0, Hz(note) * 1.005, Hz(note) * 1.005, SfxWave.Saw, 0.28, 0.45, 0.25);
        }
        return b.Finish();
    }

    public static StereoBuffer FullCombo(Rng _rng)
    {
        var b = new SfxBuilder(2.2, _rng);
        int[] run = [60, 64, 67, 72];
        // Notes start at 0, 0.11, 0.22 and 0.33 s, leading into the chord, thump and crash at 0.45
        // s.
        for (int i = 0; i < run.Length; i++)
            b.Tone(i * 0.11, 0.3, Hz(run[i]), Hz(run[i]), SfxWave.Saw, 0.35, 0.15, 0, 0.004);
        foreach (int note in new[] { 60, 64, 67, 72, 76 })
        {
            b.Tone(0.45, 1.7, Hz(note), Hz(note), SfxWave.Saw, 0.18, 0.8, -0.3, 0.01)
                .Tone(0.45, 1.7, Hz(note) * 1.004, Hz(note) * 1.004, SfxWave.Saw, 0.18, 0.8, 0.3, 0.01);
        }
        b.Thump(0.45, 160, 50, 0.09, 0.9)
            .Noise(0.45, 1.6, 6000, 4500, 0.7, 0.35, 0.5, -0.2, 0.002, NoiseFilter.HighPass);
        // The remainder repeats 84, 88, 92 twice; 92 is a G sharp, outside C major.
        for (int i = 0; i < 6; i++)
            b.Bell(0.6 + i * 0.09, 0.6, Hz(84 + (i % 3) * 4), 2.0, 1.0, 0.15, 0.2, i % 2 == 0 ? -0.5 : 0.5);
        return b.Finish();
    }

    /// <summary>
    /// The fall from 1600 Hz begins at 0.3 s, while the rise towards 1600 Hz still has 0.1 s to
    /// run, so the two overlap at the top.
    /// </summary>
    public static StereoBuffer TuffoSkill(Rng _rng) => new SfxBuilder(0.85, _rng)
        .Tone(0, 0.4, 400, 1600, SfxWave.Triangle, 0.5, 0.6, -0.3, 0.01, 60)
        .Tone(0.3, 0.5, 1600, 700, SfxWave.Sine, 0.45, 0.3, 0.3, 0.01, 60)
        .Noise(0, 0.8, 2000, 9000, 2.5, 0.25, 0.4, 0, 0.05)
        .Bell(0.35, 0.45, Hz(91), 3.0, 1.5, 0.25, 0.15)
        .Finish(0.8);

    public static StereoBuffer GameplayNotification(Rng _rng) => new SfxBuilder(0.55, _rng)
        .Bell(0, 0.3, Hz(79), 4.0, 1.5, 0.6, 0.08, -0.1)
        .Bell(0.11, 0.42, Hz(84), 4.0, 1.5, 0.6, 0.12, 0.1)
        .Finish(0.7);

    public static StereoBuffer ChestOpen(Rng _rng)
    {
        // The low creak and its noise fill the first 0.4 s; the thump at 0.4 s marks the lid, and
        // the bells follow from 0.45 s.
        var b = new SfxBuilder(1.4, _rng)
            .Tone(0, 0.4, 85, 130, SfxWave.Saw, 0.35, 0.5, 0, 0.05, 80)
            .Noise(0, 0.4, 600, 900, 4.0, 0.25, 0.5, 0, 0.05)
            .Thump(0.4, 200, 60, 0.06, 0.9)
            .Noise(0.4, 0.3, 3000, 1500, 0.8, 0.6, 0.06);
        int[] notes = [72, 76, 79, 84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
            b.Bell(0.45 + i * 0.06, 0.7, Hz(notes[i]), 2.0, 1.0, 0.25, 0.25, -0.5 + 0.2 * i);
        return b.Finish();
    }

    public static StereoBuffer ChestPrizeBig(Rng _rng)
    {
        var b = new SfxBuilder(1.7, _rng)
            .Thump(0, 150, 50, 0.09, 0.8)
            .Noise(0, 1.4, 6000, 4500, 0.7, 0.3, 0.5, 0.2, 0.002, NoiseFilter.HighPass);
        foreach (int note in new[] { 60, 67, 72, 76, 79 })
        {
            b.Tone(0, 1.5, Hz(note), Hz(note), SfxWave.Saw, 0.15, 0.7, -0.3, 0.02)
                .Tone(0, 1.5, Hz(note) * 1.005, Hz(note) * 1.005, SfxWave.Saw, 0.15, 0.7, 0.3, 0.02);
        }
        // Falls 96, 91, 86, 81 and then repeats, switching sides with each bell.
        for (int i = 0; i < 8; i++)
            b.Bell(0.1 + i * 0.07, 0.8, Hz(96 - (i % 4) * 5), 2.0, 1.0, 0.16, 0.25, i % 2 == 0 ? -0.6 : 0.6);
        return b.Finish();
    }

    public static StereoBuffer ChestPrizeSmall(Rng _rng) => new SfxBuilder(0.75, _rng)
        .Bell(0, 0.5, Hz(84), 2.0, 1.2, 0.5, 0.18, -0.2)
        .Bell(0.08, 0.6, Hz(91), 2.0, 1.2, 0.45, 0.2, 0.2)
        .Noise(0, 0.4, 7000, 11000, 2.0, 0.12, 0.15)
        .Finish(0.8);

    /// <summary>
    /// The second, higher bell enters at 0.06 s, before the first ends at 0.08 s, so there is no
    /// gap between them.
    /// </summary>
    public static StereoBuffer CollectCoins(Rng _rng) => new SfxBuilder(0.3, _rng)
        .Bell(0, 0.08, Hz(83), 2.76, 1.5, 0.5, 0.05)
        .Bell(0.06, 0.24, Hz(88), 2.76, 1.5, 0.55, 0.08)
        .Finish(0.75);

    public static StereoBuffer CollectGems(Rng _rng) => new SfxBuilder(0.35, _rng)
        .Bell(0, 0.3, Hz(96), 3.5, 2.0, 0.5, 0.08, -0.2)
        .Bell(0.05, 0.3, Hz(103), 3.5, 2.0, 0.4, 0.08, 0.2)
        .Finish(0.75);

    public static StereoBuffer CollectQuestPrize(Rng _rng)
    {
        var b = new SfxBuilder(0.8, _rng);
        int[] notes = [79, 83, 86, 91];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.08, 0.45, Hz(notes[i]), Hz(notes[i]), SfxWave.Triangle, 0.5, 0.15, -0.3 + 0.2 * i);
        // Starts at 0.32 s, which is 4 times 0.08, so it lands as the fifth step of the run.
        b.Bell(0.32, 0.45, Hz(98), 2.0, 1.0, 0.25, 0.15);
        return b.Finish(0.8);
    }
}
