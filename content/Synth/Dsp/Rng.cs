namespace Content.Synth.Dsp;

/// <summary>
/// SplitMix64. Our own generator rather than System.Random so that a seed gives the same song on every runtime:
/// the committed files are reproduced from the default seed.
/// </summary>
public sealed class Rng
{
    private ulong m_state;

    public Rng(ulong _seed)
    {
        m_state = _seed;
    }

    public ulong NextULong()
    {
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1), the shape every noise source wants.</summary>
    public float NextNoise() => (float)(NextDouble() * 2.0 - 1.0);

    /// <summary>Whole number in [_min, _max) (upper bound exclusive).</summary>
    public int Range(int _min, int _max)
    {
        if (_max <= _min)
            return _min;
        return _min + (int)(NextULong() % (ulong)(_max - _min));
    }

    public double Range(double _min, double _max) => _min + (_max - _min) * NextDouble();

    public bool Chance(double _probability) => NextDouble() < _probability;

    public T Pick<T>(IReadOnlyList<T> _items) => _items[Range(0, _items.Count)];

    /// <summary>An independent stream, so adding a draw in one part of a song does not reshuffle every other part.</summary>
    public Rng Fork(ulong _salt) => new(Mix(NextULong() ^ (_salt * 0xD1B54A32D192ED03UL)));

    public static ulong Mix(ulong _value)
    {
        ulong z = _value + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A stable hash of a name (FNV-1a), for deriving per-song seeds; string.GetHashCode is randomised per run.</summary>
    public static ulong Hash(string _text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in _text)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return h;
    }
}
