using Content.Synth.Dsp;

namespace Content.Synth.Music;

/// <summary>
/// The lead melody. A theme is a few one-bar rhythms and the pitch shape of its opening bar; a section plays it in
/// eight-bar blocks laid out A B A C A B A cadence. The opening motif returns transposed onto whatever chord is
/// under it (a sequence), so its notes on the strong beats stay chord tones; the other bars walk the scale by steps.
/// Every note sits on the sixteenth grid (eighths at fast tempos) and every pitch is a scale degree of the key.
/// </summary>
public static class MelodyWriter
{
    private readonly record struct Slot(int Step, int Steps);

    private sealed class Theme(ulong _seed, List<Slot>[] _rhythms)
    {
        public ulong Seed { get; } = _seed;
        public List<Slot>[] Rhythms { get; } = _rhythms;
        /// <summary>Degrees of the opening motif relative to the chord root under each note; set on first use.</summary>
        public int[]? Contour { get; set; }
    }

    private const int MotifA = 0;
    private const int MotifB = 1;
    private const int MotifC = 2;
    private const int Cadence = 3;
    private static readonly int[] s_block8 = [MotifA, MotifB, MotifA, MotifC, MotifA, MotifB, MotifA, Cadence];
    private static readonly int[] s_block4 = [MotifA, MotifB, MotifA, Cadence];

    public static void Write(Score _score, SongStyle _style, Rng _rng)
    {
        int unit = _score.Bpm >= 135 ? 2 : 1;
        Theme verse = NewTheme(_rng, _style.MelodyDensity * 0.75, unit);
        Theme chorus = NewTheme(_rng, _style.MelodyDensity, unit);
        int octaveShift = (_style.LeadOctave - 4) * 12;
        foreach (Section section in _score.Sections)
        {
            int bars = section.Bars;
            if (section == _score.Sections[^1])
                bars -= 1;
            switch (section.Kind)
            {
                case SectionKind.Verse:
                    Realize(_score, _style, verse, section.StartBar, bars, 60 + octaveShift, 79 + octaveShift, 0.8);
                    break;
                case SectionKind.Chorus:
                    Realize(_score, _style, chorus, section.StartBar, bars, 65 + octaveShift, 86 + octaveShift, 0.95);
                    break;
                case SectionKind.Outro when bars >= 8:
                    Realize(_score, _style, verse, section.StartBar, 4, 60 + octaveShift, 79 + octaveShift, 0.65);
                    break;
            }
        }
    }

    private static Theme NewTheme(Rng _rng, double _density, int _unit)
    {
        Rng rng = _rng.Fork(0x7E3E);
        var rhythms = new List<Slot>[4];
        rhythms[MotifA] = Rhythm(rng, _density, _unit);
        rhythms[MotifB] = Rhythm(rng, _density, _unit);
        rhythms[MotifC] = Rhythm(rng, _density * 1.15, _unit);
        rhythms[Cadence] = rng.Pick<List<Slot>>(
        [
            [new(0, 4), new(4, 4), new(8, 8)],
            [new(0, 2), new(2, 2), new(4, 12)],
            [new(0, 6), new(6, 2), new(8, 8)],
            [new(0, 12)],
        ]);
        return new Theme(rng.NextULong(), rhythms);
    }

    private static List<Slot> Rhythm(Rng _rng, double _density, int _unit)
    {
        var steps = new List<int>();
        for (int step = 0; step < 16; step += _unit)
        {
            double weight = step % 8 == 0 ? 0.95 : step % 4 == 0 ? 0.7 : step % 2 == 0 ? 0.4 : 0.2;
            if (_rng.Chance(Math.Min(0.97, weight * (0.35 + _density))))
                steps.Add(step);
        }
        if (!steps.Contains(0) && _rng.Chance(0.6))
            steps.Insert(0, 0);
        if (steps.Count < 2)
            steps = [0, 8];
        var slots = new List<Slot>();
        for (int i = 0; i < steps.Count; i++)
        {
            int gap = (i + 1 < steps.Count ? steps[i + 1] : 16) - steps[i];
            int length = gap <= 4 ? gap : (_rng.Chance(0.5) ? gap : Math.Max(2, gap / 2));
            slots.Add(new Slot(steps[i], length));
        }
        return slots;
    }

    private static void Realize(Score _score, SongStyle _style, Theme _theme, int _startBar, int _bars, int _lowMidi,
        int _highMidi, double _velocity)
    {
        MusicKey key = _score.Key;
        int octave = 4;
        int low = DegreeAtLeast(key, octave, _lowMidi);
        int high = DegreeAtMost(key, octave, _highMidi);
        int previous = (low + high) / 2;
        for (int blockStart = 0; blockStart < _bars; blockStart += 8)
        {
            int blockBars = Math.Min(8, _bars - blockStart);
            int[] layout = blockBars >= 8 ? s_block8 : s_block4;
            // The same seed for every block: a chorus over the same chords comes back note for note.
            var rng = new Rng(_theme.Seed);
            for (int b = 0; b < blockBars; b++)
            {
                int motif = b < layout.Length ? layout[b] : MotifA;
                if (blockBars < 4 && b == blockBars - 1)
                    motif = Cadence;
                int bar = _startBar + blockStart + b;
                double barBeat = bar * Score.BeatsPerBar;
                List<Slot> rhythm = _theme.Rhythms[motif];
                var degrees = new int[rhythm.Count];
                if (motif == MotifA && _theme.Contour is { } contour && contour.Length == rhythm.Count)
                {
                    for (int i = 0; i < rhythm.Count; i++)
                        degrees[i] = _score.ChordAt(barBeat + rhythm[i].Step / 4.0).Root + contour[i];
                    Fit(degrees, previous, low, high);
                }
                else
                {
                    // The opening motif is drawn from its own stream, so whether it is drawn or recalled does not
                    // change the draws (and so the notes) of the bars after it.
                    Rng walkRng = motif == MotifA ? new Rng(_theme.Seed ^ 0xA5A5) : rng;
                    Walk(_score, _style, rhythm, barBeat, degrees, previous, low, high, walkRng, motif == Cadence);
                    if (motif == MotifA)
                    {
                        var shape = new int[rhythm.Count];
                        for (int i = 0; i < rhythm.Count; i++)
                            shape[i] = degrees[i] - _score.ChordAt(barBeat + rhythm[i].Step / 4.0).Root;
                        _theme.Contour = shape;
                    }
                }
                for (int i = 0; i < rhythm.Count; i++)
                {
                    double beat = barBeat + rhythm[i].Step / 4.0;
                    ChordSpan chord = _score.ChordAt(beat);
                    int degree = Consonant(key, _style, chord, degrees[i], previous);
                    degrees[i] = degree;
                    double length = rhythm[i].Steps / 4.0 * (rhythm[i].Steps >= 2 ? 0.92 : 0.8);
                    double accent = rhythm[i].Step % 8 == 0 ? 1.0 : rhythm[i].Step % 4 == 0 ? 0.9 : 0.8;
                    _score.Add(Part.Lead, beat, length, key.Midi(degree, octave), _velocity * accent);
                    previous = degree;
                }
            }
        }
    }

    /// <summary>Pitches for one bar: chord tones on the strong beats and long notes, scale steps between.</summary>
    private static void Walk(Score _score, SongStyle _style, List<Slot> _rhythm, double _barBeat, int[] _degrees,
        int _previous, int _low, int _high, Rng _rng, bool _cadence)
    {
        int previous = _previous;
        int centre = (_low + _high) / 2;
        for (int i = 0; i < _rhythm.Count; i++)
        {
            Slot slot = _rhythm[i];
            ChordSpan chord = _score.ChordAt(_barBeat + slot.Step / 4.0);
            bool strong = slot.Step % 8 == 0 || i == 0 || slot.Steps >= 4;
            int degree;
            if (_cadence && i == _rhythm.Count - 1)
            {
                degree = Nearest(chord.Root, previous);
            }
            else if (strong)
            {
                // Lean back towards the middle of the range so the line breathes instead of climbing away.
                int target = previous + _rng.Range(-2, 3) + Math.Sign(centre - previous);
                degree = NearestChordTone(chord, target, previous, _rng);
            }
            else
            {
                double r = _rng.NextDouble();
                int step = r < 0.35 ? 1 : r < 0.7 ? -1 : r < 0.82 ? 2 : r < 0.94 ? -2 : 0;
                if (previous >= _high - 1)
                    step = -Math.Abs(step);
                else if (previous <= _low + 1)
                    step = Math.Abs(step);
                degree = previous + step;
            }
            degree = Reflect(degree, _low, _high);
            _degrees[i] = degree;
            previous = degree;
        }
    }

    /// <summary>Keeps a pentatonic melody off the scale's half steps, except where the chord itself has that note.</summary>
    private static int Consonant(MusicKey _key, SongStyle _style, ChordSpan _chord, int _degree, int _previous)
    {
        if (!_style.Pentatonic || _chord.Contains(_degree))
            return _degree;
        int wrapped = MusicKey.Wrap(_degree);
        bool majorLike = _key.Scale is ScaleKind.Major or ScaleKind.Lydian or ScaleKind.Mixolydian;
        bool avoid = majorLike ? wrapped is 3 or 6 : wrapped is 1 or 5;
        if (!avoid)
            return _degree;
        return _degree + (_degree >= _previous ? 1 : -1);
    }

    private static int NearestChordTone(ChordSpan _chord, int _target, int _previous, Rng _rng)
    {
        int best = _target;
        int bestCost = int.MaxValue;
        foreach (int tone in _chord.Tones())
        {
            int candidate = Nearest(tone, _target);
            int cost = Math.Abs(candidate - _target) * 4 + (candidate == _previous ? 3 : 0) + _rng.Range(0, 3);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>The octave of a degree (a multiple of seven away) nearest the target.</summary>
    private static int Nearest(int _degree, int _target)
    {
        int d = MusicKey.Wrap(_degree);
        int baseOctave = _target - MusicKey.Wrap(_target);
        int best = baseOctave + d;
        foreach (int candidate in new[] { best - 7, best + 7 })
        {
            if (Math.Abs(candidate - _target) < Math.Abs(best - _target))
                best = candidate;
        }
        return best;
    }

    /// <summary>Moves a whole motif by octaves so it starts near the previous note and stays in range.</summary>
    private static void Fit(int[] _degrees, int _previous, int _low, int _high)
    {
        if (_degrees.Length == 0)
            return;
        int shift = Nearest(_degrees[0], _previous) - _degrees[0];
        for (int i = 0; i < _degrees.Length; i++)
            _degrees[i] = Reflect(_degrees[i] + shift, _low, _high);
    }

    private static int Reflect(int _degree, int _low, int _high)
    {
        while (_degree > _high || _degree < _low)
        {
            if (_degree > _high)
                _degree -= 7;
            else if (_degree < _low)
                _degree += 7;
            if (_high - _low < 7)
                return Math.Clamp(_degree, _low, _high);
        }
        return _degree;
    }

    private static int DegreeAtLeast(MusicKey _key, int _octave, int _midi)
    {
        int degree = -14;
        while (_key.Midi(degree, _octave) < _midi)
            degree++;
        return degree;
    }

    private static int DegreeAtMost(MusicKey _key, int _octave, int _midi)
    {
        int degree = 21;
        while (_key.Midi(degree, _octave) > _midi)
            degree--;
        return degree;
    }
}
