using Content.Synth.Dsp;

namespace Content.Synth.Sfx;

/// <summary>
/// Each character's hurt, win, lose and selection sounds and its hold loop: a short formant voice plus a motif on
/// its signature instrument, so a player can tell the characters apart by ear.
/// </summary>
public static class CharacterSounds
{
    private static double Hz(int _midi) => Osc.MidiToHz(_midi);

    public static StereoBuffer Hurt(Rng _rng, CharacterVoice _voice) => new SfxBuilder(0.4, _rng)
        .Noise(0, 0.08, 1400, 700, 0.9, 0.6, 0.02)
        .Thump(0, 200, 70, 0.04, 0.5)
        .Voice(0.01, 0.32, _voice.Pitch * 1.35, _voice.Pitch * 0.8, Vowel.A, Vowel.O, _voice.Size, 0.9, 0,
            _voice.Robot)
        .Finish();

    public static StereoBuffer Win(Rng _rng, CharacterVoice _voice)
    {
        var b = new SfxBuilder(1.3, _rng)
            .Voice(0, 0.5, _voice.Pitch, _voice.Pitch * 1.5, Vowel.E, Vowel.A, _voice.Size, 0.8, 0, _voice.Robot);
        int[] steps = [0, 4, 7, 12];
        for (int i = 0; i < steps.Length; i++)
        {
            double hz = Hz(_voice.Tonic + steps[i]);
            b.Tone(0.35 + i * 0.09, i == steps.Length - 1 ? 0.9 : 0.3, hz, hz, _voice.Signature, 0.32,
                i == steps.Length - 1 ? 0.35 : 0.12, -0.3 + 0.2 * i);
        }
        return b.Finish();
    }

    public static StereoBuffer Lose(Rng _rng, CharacterVoice _voice)
    {
        var b = new SfxBuilder(1.4, _rng)
            .Voice(0, 0.75, _voice.Pitch * 1.2, _voice.Pitch * 0.7, Vowel.A, Vowel.U, _voice.Size, 0.8, 0,
                _voice.Robot);
        int[] steps = [7, 3, 0];
        for (int i = 0; i < steps.Length; i++)
        {
            double hz = Hz(_voice.Tonic - 12 + steps[i]);
            b.Tone(0.5 + i * 0.22, i == steps.Length - 1 ? 0.85 : 0.3, hz, i == steps.Length - 1 ? hz * 0.97 : hz,
                _voice.Signature, 0.3, i == steps.Length - 1 ? 0.4 : 0.15, 0.2 - 0.2 * i);
        }
        return b.Finish();
    }

    public static StereoBuffer Selected(Rng _rng, CharacterVoice _voice)
    {
        double root = Hz(_voice.Tonic);
        return new SfxBuilder(0.75, _rng)
            .Voice(0, 0.28, _voice.Pitch * 1.1, _voice.Pitch * 1.45, Vowel.E, Vowel.I, _voice.Size, 0.8, 0, _voice.Robot)
            .Tone(0.2, 0.5, root, root, _voice.Signature, 0.3, 0.2, -0.25)
            .Tone(0.28, 0.47, root * 1.5, root * 1.5, _voice.Signature, 0.3, 0.2, 0.25)
            .Finish();
    }

    /// <summary>
    /// One second that repeats without a seam while a hold note is held. Every partial and every tremolo is a whole
    /// number of hertz, so the last sample runs into the first exactly; the character sets the chord and harmonics.
    /// </summary>
    public static StereoBuffer HoldLoop(Rng _rng, CharacterVoice _voice, int _index)
    {
        const int rate = StereoBuffer.SampleRate;
        double root = Math.Round(Hz(_voice.Tonic - 12));
        double[] chord = [root, Math.Round(root * 1.5), Math.Round(root * 2.0), Math.Round(root * 2.5)];
        double[] harmonics = _index switch
        {
            0 => [1, 0.5, 0.33, 0.25, 0.2, 0.16],
            1 => [1, 0.1, 0.05],
            2 => [1, 0.7, 0.5, 0.4, 0.3, 0.25, 0.2, 0.15],
            3 => [1, 0, 0.33, 0, 0.2, 0, 0.14],
            _ => [1, 0.3, 0, 0.4, 0, 0, 0.3],
        };
        double tremolo = 4 + _index;
        var b = new SfxBuilder(1.0, _rng);
        b.Add(i =>
        {
            double t = (double)i / rate;
            double left = 0;
            double right = 0;
            for (int c = 0; c < chord.Length; c++)
            {
                for (int h = 0; h < harmonics.Length; h++)
                {
                    if (harmonics[h] == 0)
                        continue;
                    double hz = chord[c] * (h + 1);
                    if (hz > 12000)
                        break;
                    // A copy 1 Hz apart on each side gives a slow, wide shimmer that still repeats every second.
                    double a = harmonics[h] / (c + 1.5);
                    left += a * Math.Sin(Osc.TwoPi * hz * t);
                    right += a * Math.Sin(Osc.TwoPi * (hz + 1) * t);
                }
            }
            double trem = 0.8 + 0.2 * Math.Sin(Osc.TwoPi * tremolo * t);
            return (left * trem, right * trem);
        });
        return b.FinishLinear(0.7);
    }
}
