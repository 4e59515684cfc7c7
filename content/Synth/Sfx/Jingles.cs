/*
 * Renders the win and lose music and three short stingers to stereo buffers, with the caller's Rng
 * as the source of randomness. WinMusic, LoseMusic and Success write notes on a Sheet: each
 * instrument method renders one note into scratch arrays, Place mixes it into the sheet's buffer,
 * and Finish adds reverb, fades, scales and limits. Rise and Fail chain timed effects on an
 * SfxBuilder instead. A Sheet serves one piece, and Finish must come last because it reworks the
 * mix in place.
 */
using Content.Synth.Dsp;
using Content.Synth.Instruments;

namespace Content.Synth.Sfx;

/// <summary>
/// The win and lose jingles and the stingers: a few bars played on the song instruments, written note by note on a
/// beat grid like a tiny score.
/// </summary>
public static class Jingles
{
    private const int Rate = StereoBuffer.SampleRate;

    public static StereoBuffer WinMusic(Rng _rng)
    {
        const double bpm = 132;
        // At 132 BPM, 4.8 s is about 10.6 beats. The final notes start on beat 6 and are held 2.5
        // beats, to about 3.9 s, which leaves almost a second for the reverb to die away.
        var j = new Sheet(4.8, bpm, _rng);
        var brass = new LeadSynth
        {
            Wave = LeadWave.Saw, Detune = 10, Cutoff = 1400, EnvAmount = 3000, FilterDecay = 0.15,
            Envelope = new(0.01, 0.2, 0.75, 0.15), VibratoCents = 10,
        };
        // C: I - IV - V - I with a rising fanfare on top.
        (double Beat, double Length, int Midi)[] melody =
        [
            (0, 0.5, 67), (0.5, 0.5, 72), (1, 1, 76), (2, 0.5, 74), (2.5, 0.5, 76), (3, 1, 77),
            (4, 0.5, 79), (4.5, 0.5, 77), (5, 0.5, 76), (5.5, 0.5, 74), (6, 2.5, 84),
        ];
        foreach ((double beat, double length, int midi) in melody)
            j.Lead(brass, beat, length, midi, 0.9, 0.5);
        int[][] chords = [[60, 64, 67], [60, 65, 69], [59, 62, 67], [60, 64, 67, 72]];
        double[] at = [0, 2, 4, 6];
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (int note in chords[c])
                j.Chord(ChordTone.Stab, at[c], c == 3 ? 2.5 : 1.8, note, 0.9, 0.25);
            // The bass takes the first note of the voicing two octaves down, so 60 becomes 36.
            // Reordering the notes of a chord therefore changes the bass line.
            j.Bass(at[c], c == 3 ? 2.5 : 1.8, chords[c][0] - 24, 0.5);
        }
        // Kicks land on beats 0 to 5 and snares on 1, 3 and 5. Beat 6 is left out so that the
        // final chord gets its own louder kick and a crash.
        for (int beat = 0; beat < 6; beat++)
        {
            j.Kick(beat, 0.8);
            if (beat % 2 == 1)
                j.Snare(beat, 0.6);
        }
        j.Kick(6, 1.0);
        j.Crash(0, 0.3);
        j.Crash(6, 0.4);
        return j.Finish();
    }

    public static StereoBuffer LoseMusic(Rng _rng)
    {
        const double bpm = 80;
        var j = new Sheet(4.6, bpm, _rng);
        var voice = new LeadSynth
        {
            Wave = LeadWave.Triangle, Cutoff = 1800, EnvAmount = 500, Envelope = new(0.02, 0.4, 0.7, 0.3),
            VibratoCents = 12,
        };
        // A minor, falling: E D C B, then home on A over F - E - Am.
        (double Beat, double Length, int Midi)[] melody =
            [(0, 1, 76), (1, 1, 74), (2, 1, 72), (3, 1.5, 71), (4.5, 1.5, 69)];
        foreach ((double beat, double length, int midi) in melody)
            j.Lead(voice, beat, length, midi, 0.8, 0.45);
        int[][] chords = [[57, 60, 65], [56, 59, 64], [57, 60, 64]];
        double[] at = [0, 2, 4];
        // The last chord runs from beat 4 to beat 6.2, which at 80 BPM is 4.65 s, just past the
        // 4.6 s sheet. Place drops the excess and the fade in Finish hides the cut.
        double[] lengths = [2, 2, 2.2];
        for (int c = 0; c < chords.Length; c++)
        {
            foreach (int note in chords[c])
                j.Chord(ChordTone.Warm, at[c], lengths[c], note, 0.7, 0.3);
            j.Bass(at[c], lengths[c], chords[c][0] - 24, 0.45);
        }
        return j.Finish();
    }

    /// <summary>
    /// The 1.2 s attacks make the noise and both saws swell until just before they stop at 1.3 s,
    /// where the thump lands. A thump lasts five times its decay, here 0.3 s, so it ends exactly
    /// with the 1.6 s buffer. The saws stay in an 81:80 ratio, so their beating speeds up from 1 Hz
    /// to 8 Hz as they climb.
    /// </summary>
    public static StereoBuffer Rise(Rng _rng)
    {
        var b = new SfxBuilder(1.6, _rng)
            .Noise(0, 1.3, 200, 9000, 1.3, 0.5, 3.0, 0, 1.2)
            .Tone(0, 1.3, 80, 640, SfxWave.Saw, 0.25, 3.0, -0.2, 1.2)
            .Tone(0, 1.3, 81, 648, SfxWave.Saw, 0.25, 3.0, 0.2, 1.2)
            .Thump(1.3, 170, 50, 0.06, 0.9);
        return b.Finish();
    }

    public static StereoBuffer Success(Rng _rng)
    {
        var j = new Sheet(1.8, 120, _rng);
        foreach (int note in new[] { 60, 64, 67, 72 })
            j.Chord(ChordTone.Stab, 0, 0.4, note, 1.0, 0.3);
        // The + 2 is part of the harmony: 65, 69, 72, 77 sound as 67, 71, 74, 79, a G major chord
        // after the C major one. Beat 0.5 at 120 BPM is 0.25 s in.
        foreach (int note in new[] { 65, 69, 72, 77 })
            j.Chord(ChordTone.Stab, 0.5, 2.0, note + 2, 1.0, 0.3);
        j.Kick(0, 0.9);
        j.Kick(0.5, 0.9);
        j.Crash(0.5, 0.35);
        return j.Finish();
    }

    /// <summary>
    /// Each tone starts at the pitch where the previous one ended (370, then 349), so the three
    /// read as one falling line. Moving one end means moving its neighbour too.
    /// </summary>
    public static StereoBuffer Fail(Rng _rng) => new SfxBuilder(1.3, _rng)
        .Tone(0, 0.3, 392, 370, SfxWave.Square, 0.3, 0.3, -0.1)
        .Tone(0.3, 0.3, 370, 349, SfxWave.Square, 0.3, 0.3, 0.1)
        .Tone(0.6, 0.65, 349, 260, SfxWave.Square, 0.35, 0.4, 0, 0.001, 30)
        .Finish(0.75);

    /// <summary>A little score on a beat grid, played on the song instruments.</summary>
    private sealed class Sheet(double _seconds, double _bpm, Rng _rng)
    {
        private readonly StereoBuffer m_buffer = new((int)(_seconds * Rate));
        /// <summary>
        /// Scratch space shared by the instrument methods: a note has to be placed before the next
        /// one is rendered over it. Six seconds is the room a single note has, release included.
        /// </summary>
        private readonly float[] m_left = new float[Rate * 6];
        private readonly float[] m_right = new float[Rate * 6];
        private readonly DrumKit m_kit = new();
        private readonly BassSynth m_bass = new() { Saw = 0.5, Sub = 0.8, Cutoff = 300, EnvAmount = 800 };

        /// <summary>
        /// Converts from beat zero for each note rather than adding up steps, so rounding errors do
        /// not accumulate along the piece.
        /// </summary>
        private int At(double _beat) => (int)Math.Round(_beat * 60.0 / _bpm * Rate);

        private double Seconds(double _beats) => _beats * 60.0 / _bpm;

        /// <summary>
        /// The lead renders a single channel, which is passed to Place as both left and right. Bass
        /// and drums do the same; only Chord fills both arrays.
        /// </summary>
        public void Lead(LeadSynth _synth, double _beat, double _length, int _midi, double _velocity, double _gain)
        {
            int n = _synth.Render(m_left, Osc.MidiToHz(_midi), Seconds(_length), (float)_velocity, _rng);
            Place(m_left, m_left, n, At(_beat), _gain);
        }

        public void Chord(ChordTone _tone, double _beat, double _length, int _midi, double _velocity, double _gain)
        {
            ChordSynth synth = ChordSynth.For(_tone);
            int n = synth.Render(m_left, m_right, Osc.MidiToHz(_midi), Seconds(_length), (float)_velocity);
            Place(m_left, m_right, n, At(_beat), _gain);
        }

        public void Bass(double _beat, double _length, int _midi, double _gain)
        {
            int n = m_bass.Render(m_left, Osc.MidiToHz(_midi), Seconds(_length), 0.9f);
            Place(m_left, m_left, n, At(_beat), _gain);
        }

        /// <summary>
        /// The drum is rendered while the arguments are evaluated, so the scratch array is already
        /// filled when Place reads it.
        /// </summary>
        public void Kick(double _beat, double _gain) => Place(m_left, m_left, m_kit.Kick(m_left), At(_beat), _gain);

        public void Snare(double _beat, double _gain) =>
            Place(m_left, m_left, m_kit.Snare(m_left, _rng), At(_beat), _gain);

        public void Crash(double _beat, double _gain) =>
            Place(m_left, m_left, m_kit.Crash(m_left, _rng), At(_beat), _gain);

        /// <summary>
        /// Returns the sheet's own buffer, not a copy. A second call would add reverb and fade
        /// again. The sheet must be at least a quarter second long, or the fade would index before
        /// its start.
        /// </summary>
        public StereoBuffer Finish()
        {
            var room = new StereoBuffer(m_buffer.Length);
            new Reverb(0.7, 0.5).Process(m_buffer, room, 0.25);
            m_buffer.Add(room, 1.0);
            // Fade the last quarter second so the tail ends in silence rather than a cut.
            int fade = Rate / 4;
            for (int i = 0; i < fade; i++)
            {
                // The index runs backwards from the end: the very last sample is multiplied by 0,
                // and the gain approaches 1 a quarter second earlier.
                float g = (float)i / fade;
                m_buffer.Left[m_buffer.Length - 1 - i] *= g;
                m_buffer.Right[m_buffer.Length - 1 - i] *= g;
            }
            float peak = m_buffer.Peak();
            // A silent sheet is left alone to avoid dividing by zero. Otherwise the peak is set 20
            // percent above the ceiling, so the limiter that follows has peaks to hold down and
            // the jingle comes out louder.
            if (peak > 0)
                m_buffer.Scale(Limiter.DefaultCeiling / peak * 1.2);
            Limiter.Process(m_buffer);
            return m_buffer;
        }

        private void Place(float[] _left, float[] _right, int _count, int _start, double _gain)
        {
            float g = (float)(_gain * 0.707);
            // Cuts a note at the end of the sheet. A start beyond the end gives a negative count,
            // so nothing is written.
            int n = Math.Min(_count, m_buffer.Length - _start);
            for (int i = 0; i < n; i++)
            {
                m_buffer.Left[_start + i] += _left[i] * g;
                m_buffer.Right[_start + i] += _right[i] * g;
            }
        }
    }
}
